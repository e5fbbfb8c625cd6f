namespace Thumbkart.Platform.Rendering;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: follows the time scale.</summary>
    Normal,

    /// <summary>Real time: keeps animating while the game is paused (menus).</summary>
    UnscaledTime,
}
