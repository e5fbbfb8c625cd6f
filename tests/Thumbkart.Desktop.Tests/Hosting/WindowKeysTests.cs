using Microsoft.Xna.Framework.Input;
using Thumbkart.Desktop.Hosting;

namespace Thumbkart.Desktop.Tests.Hosting;

public sealed class WindowKeysTests
{
    // Events between two frames: "+K" key down, "-K" key up; then what the frame is asked to do.
    [Theory]
    [InlineData("+F11 -F11", true, false)]
    [InlineData("+LeftAlt +Enter -Enter -LeftAlt", true, false)]
    [InlineData("+RightAlt +Enter", true, false)]
    [InlineData("+Enter -Enter", false, false)]
    [InlineData("+LeftAlt -LeftAlt +Enter", false, false)]
    [InlineData("+F3 -F3", false, true)]
    [InlineData("+F11 +F11 +F11 -F11", true, false)] // auto-repeat toggles once
    [InlineData("+F11 -F11 +F11 -F11", false, false)] // two taps in one frame go there and back
    [InlineData("+F3 +F11", true, true)]
    [InlineData("-F11", false, false)]
    public void A_frame_is_asked_for_what_the_presses_since_the_last_frame_toggled(string events, bool fullScreen, bool statistics)
    {
        var keys = new WindowKeys();
        foreach (var e in events.Split(' '))
        {
            var key = Enum.Parse<Keys>(e[1..]);
            if (e[0] == '+')
                keys.KeyDown(key);
            else
                keys.KeyUp(key);
        }

        Assert.Equal((fullScreen, statistics), keys.Take());
        Assert.Equal((false, false), keys.Take());
    }

    [Fact]
    public void A_key_still_down_when_the_window_lost_the_keyboard_toggles_again_on_its_next_press()
    {
        var keys = new WindowKeys();
        keys.KeyDown(Keys.F3);
        keys.Take();
        // Its key-up went to another window.
        keys.Release();
        keys.KeyDown(Keys.F3);
        Assert.Equal((false, true), keys.Take());
    }
}
