/*
 * Checks that presses shorter than a frame still reach the game. Window events go into a latch as
 * they happen, and once a frame the latch is given the state the device reads and answers with the
 * state the game should see. The first tests drive PressLatch alone, the next drives DeviceLatches
 * with mouse buttons and positions, and the last two send latched keys and clicks through
 * InputBridge into an action and a UI button. The order matters throughout: report the events
 * first, then make one read per frame, because each read moves the latch on.
 */
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Thumbkart.Desktop.Devices;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.UI;
using Keys = Microsoft.Xna.Framework.Input.Keys;
using Point = Microsoft.Xna.Framework.Point;
using Vector2 = System.Numerics.Vector2;

namespace Thumbkart.Desktop.Tests.Devices;

public sealed class PressLatchTests
{
    /// <summary>
    /// What happens between frames, one string a frame: 'd'/'u' a press/release the window reported (the
    /// device then reads so), 'D'/'U' a press/release the device reads with no event (missed, or no events at
    /// all). The expected states are what the game gets at each frame, 1 down.
    /// </summary>
    [Theory]
    [InlineData("a tap inside one frame", "du,,", "100")]
    [InlineData("two taps inside one frame", "dudu,,,,", "10100")]
    [InlineData("a press, release and press inside one frame", "dud,,", "101")]
    [InlineData("a press held across frames", "d,,,u,", "11100")]
    [InlineData("let go and pressed again inside one frame while held", "d,,ud,,u", "11010")]
    [InlineData("a key's repeats while held", "d,d,d,u", "1110")]
    [InlineData("a release with nothing pressed", "u,,", "000")]
    [InlineData("a release before its press inside one frame", "ud,,u", "110")]
    [InlineData("no events at all: the device as read", "D,D,U,D,U", "11010")]
    [InlineData("a release whose event never came (focus lost)", "d,,U,", "1100")]
    [InlineData("events that come after the read already showed them", "D,d,U,u,", "11000")]
    [InlineData("a tap, then a press seen only by the read", "du,D,,U", "1010")]
    public void Every_press_reaches_the_game_for_at_least_one_frame(string what, string frames, string expected)
    {
        var latch = new PressLatch();
        // Kept from frame to frame, so an empty frame reads the device as it was last left.
        var device = false;
        var got = "";
        // Commas separate the frames, so "du,," is three: the tap is reported in the first, the
        // device reads up in all three, and the answers are 1, 0, 0.
        foreach (var frame in frames.Split(','))
        {
            foreach (var c in frame)
            {
                device = c is 'd' or 'D';
                // Capitals change only what the device reads, so the latch learns of them through
                // Next alone.
                if (c is 'd' or 'u')
                    latch.Report(device);
            }

            got += latch.Next(device) ? '1' : '0';
        }

        // The message carries the case's description, which a plain comparison of strings would
        // leave out.
        Assert.True(expected == got, $"{what}: expected {expected}, got {got}");
    }

    [Fact]
    public void A_burst_of_taps_in_one_frame_is_bounded_and_ends_in_the_device_state()
    {
        var latch = new PressLatch();
        for (var i = 0; i < 50; i++)
        {
            latch.Report(true);
            latch.Report(false);
        }

        // The burst ends with a press that is never let go, so the device reads down in all the
        // frames below.
        latch.Report(true);
        var presses = 0;
        var frames = 0;
        var last = false;
        // Runs at least once, then until nothing is pending; the limit of 100 makes a latch that
        // never empties fail instead of hang.
        while (frames < 100 && (frames == 0 || latch.Pending > 0))
        {
            var down = latch.Next(true);
            // Counts changes from up to down, so a press lasting several frames counts once.
            if (down && !last)
                presses++;
            last = down;
            frames++;
        }

        // More than one press has to survive, but not all fifty.
        Assert.InRange(presses, 2, 5);
        // Five presses with a released frame between each pair take 5 + 4 = 9 frames.
        Assert.True(frames <= 9, $"{frames} frames to catch up");
        Assert.True(latch.Down, "still held at the end");
    }

    [Fact]
    public void A_tap_counts_where_it_was_made_and_a_held_press_follows_the_pointer_as_read()
    {
        var latches = new DeviceLatches();

        // Tapped at (10, 20), the pointer already at (300, 400) when the frame reads it.
        latches.ButtonChanged(1, true, 10, 20);
        latches.ButtonChanged(1, false, 10, 20);
        // Each call to Mouse stands for one frame. This one shows the tap at the place where it
        // was made, and the next returns to the pointer as read.
        var first = latches.Mouse(Mouse(300, 400, left: false));
        Assert.Equal((ButtonState.Pressed, 10, 20), (first.LeftButton, first.X, first.Y));
        var second = latches.Mouse(Mouse(300, 400, left: false));
        Assert.Equal((ButtonState.Released, 300, 400), (second.LeftButton, second.X, second.Y));

        // Pressed at (50, 60) and held: the frame sees it where the pointer is now, as without the events.
        latches.ButtonChanged(1, true, 50, 60);
        // The button is still down at the read, so the position comes from the read and a drag
        // isn't held back at its starting point.
        var held = latches.Mouse(Mouse(55, 66, left: true));
        Assert.Equal((ButtonState.Pressed, 55, 66), (held.LeftButton, held.X, held.Y));

        // The right button is latched as well; buttons SDL numbers past 3 are ignored.
        latches.ButtonChanged(3, true, 0, 0);
        latches.ButtonChanged(3, false, 0, 0);
        latches.ButtonChanged(4, true, 0, 0);
        // The first read shows the right button's tap and the second its release; the left button
        // stays held in both.
        Assert.Equal(ButtonState.Pressed, latches.Mouse(Mouse(55, 66, left: true)).RightButton);
        Assert.Equal(ButtonState.Released, latches.Mouse(Mouse(55, 66, left: true)).RightButton);
    }

    [Fact]
    public void A_key_tap_inside_one_frame_performs_the_action_then_cancels_it_on_the_next()
    {
        using var engine = new Engine();
        var asset = InputActionAsset.FromJson(engine.Input, """
        {
          "name": "Keys",
          "maps": [ { "name": "Race", "actions": [ { "name": "Pause", "type": "Button", "expectedControlType": "Button" } ],
                      "bindings": [ { "path": "<Keyboard>/escape", "action": "Pause" } ] } ]
        }
        """);
        var phases = new List<string>();
        // Both callbacks note the frame number, so the test can check their distance as well as
        // their order.
        var pause = asset["Race"].actions[0];
        pause.performed += _ => phases.Add($"performed@{engine.Time.frameCount}");
        pause.canceled += _ => phases.Add($"canceled@{engine.Time.frameCount}");
        asset["Race"].Enable();
        var latches = new DeviceLatches();
        var bridge = new InputBridge();

        void Frame(params Keys[] read)
        {
            // The frames below pass no keys as read, so Escape can only arrive through the
            // reported events.
            bridge.Push(engine.Input, Screen, Mouse(0, 0, false), latches.Keys(read), [], default(TouchCollection));
            engine.Step(1f / 30f);
        }

        // A frame with nothing pressed comes first, so the tap starts from a released key.
        Frame();
        latches.KeyChanged(Keys.Escape, down: true);
        latches.KeyChanged(Keys.Escape, down: false);
        Frame();
        // Sampled before the next frame, which already lets the key go.
        var pressed = engine.Input.keyboard[Key.Escape].isPressed;
        Frame();
        // One frame more than the tap needs, so that a repeated callback would show up in the
        // count.
        Frame();

        Assert.True(pressed, "Esc is down on the frame after the tap");
        Assert.Equal(2, phases.Count);
        Assert.StartsWith("performed@", phases[0]);
        Assert.StartsWith("canceled@", phases[1]);
        // The cancel comes exactly one frame after the press was performed.
        Assert.Equal(int.Parse(phases[0].Split('@')[1]) + 1, int.Parse(phases[1].Split('@')[1]));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_click_inside_one_frame_clicks_a_button_only_through_the_latch(bool latched, int clicks)
    {
        using var engine = new Engine { RethrowExceptions = true };
        // Gives the UI the same 1280 by 720 as the bridge, so that pointer and button share one
        // set of coordinates.
        UiScreen.Of(engine).SetSize(Screen.X, Screen.Y);
        EventSystem.Of(engine);
        var canvas = GameObject.CreateUI(engine, "Canvas").AddComponent<Canvas>();
        var go = GameObject.CreateUI(engine, "Play");
        go.rectTransform!.SetParent(canvas.rectTransform, false);
        go.rectTransform.sizeDelta = new Vector2(300, 120);
        go.AddComponent<Image>();
        var play = go.AddComponent<Button>();
        var clicked = 0;
        play.onClick.AddListener(() => clicked++);
        // Fits the canvas now that the button is in place, before the first frame looks for what
        // lies under the pointer.
        UiScreen.Of(engine).Refresh();

        var latches = new DeviceLatches();
        var bridge = new InputBridge();
        void Frame()
        {
            // The mouse as the frame reads it: the pointer on the button, the button already let go.
            var read = Mouse(Screen.X / 2, Screen.Y / 2, left: false);
            // The two cases differ only here. The raw read says the button is up in every frame,
            // so without the latch there is no press and no click.
            bridge.Push(engine.Input, Screen, latched ? latches.Mouse(read) : read, [], [], default(TouchCollection));
            engine.Step(1f / 30f);
        }

        // Brings the pointer onto the button before the press is reported.
        Frame();
        latches.ButtonChanged(1, true, Screen.X / 2, Screen.Y / 2);
        latches.ButtonChanged(1, false, Screen.X / 2, Screen.Y / 2);
        // The latched tap needs one frame down and one up; the frames after that would reveal a
        // second click.
        for (var i = 0; i < 4; i++)
            Frame();

        Assert.Equal(clicks, clicked);
    }

    private static readonly Point Screen = new(1280, 720);

    private static MouseState Mouse(int x, int y, bool left) =>
        new(x, y, 0, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);
}
