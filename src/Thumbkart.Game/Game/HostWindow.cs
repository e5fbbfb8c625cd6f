namespace Thumbkart.Game;

/// <summary>
/// What the game and the window tell each other, as an engine service: the window reports whether it has
/// the focus, the game asks it to close. Headless runs and tests have no window, so they have no service,
/// or a plain instance they can read.
/// </summary>
public sealed class HostWindow
{
    /// <summary>False while the window is in the background; a race pauses then.</summary>
    public bool hasFocus { get; set; } = true;

    /// <summary>Set by <see cref="Quit"/>; the window closes at the end of the frame.</summary>
    public bool quitRequested { get; private set; }

    /// <summary>The player confirmed leaving the game.</summary>
    public void Quit() => quitRequested = true;
}
