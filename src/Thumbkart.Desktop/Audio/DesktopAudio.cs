using Thumbkart.Audio;
using Thumbkart.Desktop.Launch;
using Thumbkart.Platform;
using Thumbkart.Platform.Audio;

namespace Thumbkart.Desktop.Audio;

/// <summary>
/// Gives the engine its sound at start-up: the settings file, the mixer service, the WAV recorder when asked
/// (<c>--record-audio</c>) and the device output when there is a device. Without one (a server, Xvfb: OpenAL
/// cannot open a device and MonoGame throws) the game runs silently, said once; headless runs never open one.
/// </summary>
internal static class DesktopAudio
{
    /// <summary>Sets up sound for <paramref name="engine"/>; returns the service to dispose at exit (it closes the recording).</summary>
    public static SoundService Start(Engine engine, string settingsPath, string? recordPath, bool openDevice, TextWriter log) =>
        Start(engine, settingsPath, recordPath, openDevice ? () => new DynamicSoundOutput(log) : null, log);

    /// <summary>As above, with the device made by <paramref name="device"/> (null: no device is tried).</summary>
    public static SoundService Start(Engine engine, string settingsPath, string? recordPath, Func<IAudioOutput>? device, TextWriter log)
    {
        // The window may have read the settings already, to open at the kept size.
        var settings = engine.TryGetService<SoundSettings>() ?? SoundSettings.Load(settingsPath, engine.Log);
        engine.SetService(settings);
        var service = new SoundService();
        settings.ApplyTo(service.Mixer);
        engine.SetService(service);
        if (recordPath is not null)
        {
            try
            {
                service.AddOutput(new WavWriter(recordPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.WriteLine($"--record-audio: cannot write '{recordPath}': {e.Message}");
            }
        }

        if (device is not null && TryOpen(device, log) is { } output)
        {
            service.AddOutput(output);
        }

        SoundDirector.Ensure(engine);
        return service;
    }

    /// <summary>Opens the window as the settings file says unless the command line chose (--windowed, --fullscreen);
    /// screenshot and benchmark runs keep the command line's size so they stay reproducible.</summary>
    public static void ApplyWindowSettings(Engine engine, LaunchOptions options)
    {
        if (options.Windowed || options.Fullscreen || options.ScreenshotPath is not null || options.BenchmarkFrames is not null
            || engine.TryGetService<SoundSettings>() is not { } kept)
        {
            return;
        }

        options.Width = kept.Settings.windowWidth;
        options.Height = kept.Settings.windowHeight;
        options.Fullscreen = kept.Settings.fullscreen;
    }

    /// <summary>Writes the window's last size and mode back, after play (screenshot and benchmark runs leave the file alone).</summary>
    public static void KeepWindowSettings(Engine engine, LaunchOptions options, (int Width, int Height, bool FullScreen) window)
    {
        if (options.ScreenshotPath is not null || options.BenchmarkFrames is not null || engine.TryGetService<SoundSettings>() is not { } kept)
        {
            return;
        }

        var s = kept.Settings;
        int width = Math.Clamp(window.Width, SettingsFile.MinWindowSize, SettingsFile.MaxWindowSize);
        int height = Math.Clamp(window.Height, SettingsFile.MinWindowSize, SettingsFile.MaxWindowSize);
        if (s.windowWidth == width && s.windowHeight == height && s.fullscreen == window.FullScreen)
        {
            return;
        }

        s.windowWidth = width;
        s.windowHeight = height;
        s.fullscreen = window.FullScreen;
        kept.Save();
    }

    /// <summary>The device output, or null after one log line when no sound device can be opened.</summary>
    public static IAudioOutput? TryOpen(Func<IAudioOutput> device, TextWriter log)
    {
        try
        {
            return device();
        }
        // MonoGame reports a missing device as NoAudioHardwareException, or wrapped in a type initialiser when
        // OpenAL cannot load or open; whatever the device code throws, the game goes on without sound.
        catch (Exception e)
        {
            log.WriteLine($"no audio device ({Describe(e)}): running silently");
            return null;
        }
    }

    private static string Describe(Exception e) =>
        e.InnerException is { } inner ? $"{e.GetType().Name}: {inner.GetType().Name}: {inner.Message}" : $"{e.GetType().Name}: {e.Message}";
}
