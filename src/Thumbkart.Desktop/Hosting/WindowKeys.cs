using Microsoft.Xna.Framework.Input;

namespace Thumbkart.Desktop.Hosting;

/// <summary>
/// The window's own keys (F11 and Alt+Enter for full screen, F3 for the statistics), taken from the window's key
/// events rather than from one reading a frame, so a tap shorter than a frame still counts. Auto-repeat while a
/// key is held does not toggle again; each press toggles once.
/// </summary>
internal sealed class WindowKeys
{
    private readonly HashSet<Keys> down = [];

    public bool FullScreenAsked { get; private set; }
    public bool StatisticsAsked { get; private set; }

    public void KeyDown(Keys key)
    {
        // A key already down is the keyboard repeating it.
        if (!down.Add(key))
            return;
        var alt = down.Contains(Keys.LeftAlt) || down.Contains(Keys.RightAlt);
        if (key == Keys.F11 || (key == Keys.Enter && alt))
            FullScreenAsked = !FullScreenAsked;
        if (key == Keys.F3)
            StatisticsAsked = !StatisticsAsked;
    }

    public void KeyUp(Keys key) => down.Remove(key);

    /// <summary>What was asked since the last call: an even number of presses asks for nothing.</summary>
    public (bool FullScreen, bool Statistics) Take()
    {
        var asked = (FullScreenAsked, StatisticsAsked);
        FullScreenAsked = false;
        StatisticsAsked = false;
        return asked;
    }

    /// <summary>Forgets what is held, for when the window loses the keyboard and its key-up events go elsewhere.</summary>
    public void Release() => down.Clear();
}
