namespace Thumbkart.Audio;

/// <summary>What the player sets outside the save record: sound and the window. Kept in <see cref="SettingsFile"/>.</summary>
public sealed class GameSettings
{
    public const float DefaultMasterVolume = 0.8f;
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;

    /// <summary>Overall sound volume in [0, 1].</summary>
    public float masterVolume = DefaultMasterVolume;

    public bool muted;

    /// <summary>Size of the window when not in full screen.</summary>
    public int windowWidth = DefaultWindowWidth;

    public int windowHeight = DefaultWindowHeight;

    public bool fullscreen;
}
