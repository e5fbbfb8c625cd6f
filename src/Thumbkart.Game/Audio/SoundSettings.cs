using Thumbkart.Platform;
using Thumbkart.Platform.Audio;

namespace Thumbkart.Audio;

/// <summary>The settings in play and where they are kept: applies volume and mute to the mixer and writes every
/// change back at once. An engine service, set by the host that loaded the file.</summary>
public sealed class SoundSettings
{
    private readonly Log log;

    public SoundSettings(GameSettings settings, string? path, Log log)
    {
        Settings = settings;
        Path = path;
        this.log = log;
    }

    /// <summary>Reads <paramref name="path"/> (defaults when missing or broken) and keeps writing there.</summary>
    public static SoundSettings Load(string path, Log log) => new(SettingsFile.Load(path, log), path, log);

    public GameSettings Settings { get; }

    /// <summary>The settings file, or null when changes are not kept (tests, a read-only run).</summary>
    public string? Path { get; }

    public void ApplyTo(Mixer mixer)
    {
        mixer.MasterVolume = Settings.masterVolume;
        mixer.Muted = Settings.muted;
    }

    /// <summary>Mute on or off (the M key), applied and saved.</summary>
    public void ToggleMute(Mixer mixer)
    {
        Settings.muted = !Settings.muted;
        ApplyTo(mixer);
        log.Info(Settings.muted ? "sound muted" : "sound on");
        Save();
    }

    public void SetMasterVolume(Mixer mixer, float volume)
    {
        Settings.masterVolume = Math.Clamp(volume, 0f, 1f);
        ApplyTo(mixer);
        Save();
    }

    public void Save()
    {
        if (Path is not null)
        {
            SettingsFile.Save(Path, Settings, log);
        }
    }
}
