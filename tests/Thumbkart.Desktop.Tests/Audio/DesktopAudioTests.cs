/*
 * Checks how desktop audio starts, records, saves its settings and carries on when something
 * fails. Most tests call DesktopAudio.Start with a chosen device factory, or none, and step an
 * Engine by hand; one runs the whole program through Program.Run and examines the WAV it leaves.
 * Settings and recordings live in a temporary folder that the constructor creates and Dispose
 * deletes. The window settings are tested here as well, because they share the settings file that
 * the audio service loads.
 */
using System.Buffers.Binary;
using Microsoft.Xna.Framework.Audio;
using Thumbkart.Audio;
using Thumbkart.Desktop.Audio;
using Thumbkart.Platform;
using Thumbkart.Platform.Audio;

namespace Thumbkart.Desktop.Tests.Audio;

public sealed class DesktopAudioTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "thumbkart-audio-" + Guid.NewGuid().ToString("N"));

    public DesktopAudioTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A failed clean-up, for instance because a file is still open, must not turn a passing
        // test into a failing one.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Three shapes of failure: no hardware, a native library missing behind a static initialiser,
    /// and an error while opening the device.
    /// </summary>
    public static TheoryData<Exception> DeviceFailures => new()
    {
        new NoAudioHardwareException("no device"),
        new TypeInitializationException("OpenAL", new DllNotFoundException("libopenal.so")),
        new InvalidOperationException("alcOpenDevice failed"),
    };

    [Theory]
    [MemberData(nameof(DeviceFailures))]
    public void Without_a_device_the_game_runs_silently_says_so_once_and_still_records(Exception failure)
    {
        using var engine = new Engine(1);
        var log = new StringWriter();
        var wav = Path.Combine(folder, "out.wav");
        // The inner block disposes the service before the file's length is checked, so the
        // recording is complete by then.
        using (var service = DesktopAudio.Start(engine, Path.Combine(folder, "settings.json"), wav, () => throw failure, log))
        {
            Assert.Same(service, engine.TryGetService<SoundService>());
            engine.RunFrames(30);
            // Thirty frames have to mix one second of sound, give or take one sample frame,
            // although no device plays it.
            Assert.InRange(service.FramesMixed, Mixer.SampleRate - 1, Mixer.SampleRate + 1);
        }

        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A single line in the log proves that the failure is reported once and not on each frame.
        Assert.Single(lines);
        Assert.Contains("no audio device", lines[0], StringComparison.Ordinal);
        Assert.Contains("running silently", lines[0], StringComparison.Ordinal);
        // A 44-byte WAV header, then 4 bytes per sample frame: two channels of 16 bits.
        Assert.InRange(new FileInfo(wav).Length, 44 + (Mixer.SampleRate - 1) * 4, 44 + (Mixer.SampleRate + 1) * 4);
    }

    [Fact]
    public void The_real_device_output_opens_or_falls_back_without_throwing()
    {
        var log = new StringWriter();
        using var output = DesktopAudio.TryOpen(() => new DynamicSoundOutput(log), log);
        // Either outcome passes, since it depends on the machine; a null output must have been
        // explained in the log.
        if (output is null)
        {
            Assert.Contains("running silently", log.ToString(), StringComparison.Ordinal);
        }
        else
        {
            output.Write(new short[2940]);
        }
    }

    [Fact]
    public void The_settings_file_sets_the_mixer_and_M_toggles_mute_and_saves_it()
    {
        var path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, "{ \"masterVolume\": 0.25, \"muted\": false }");
        using var engine = new Engine(1);
        using var service = DesktopAudio.Start(engine, path, null, device: null, TextWriter.Null);
        Assert.Equal(0.25f, service.Mixer.MasterVolume);
        Assert.False(service.Mixer.Muted);

        // One step with the key up, one with it down and one after its release make a single
        // press, hence a single toggle.
        engine.Step(1f / 30f);
        engine.Input.keyboard.Press(Thumbkart.Platform.Input.Key.M);
        engine.Step(1f / 30f);
        engine.Input.keyboard.Release(Thumbkart.Platform.Input.Key.M);
        engine.Step(1f / 30f);
        Assert.True(service.Mixer.Muted);
        // Loaded from disk while the service is still running, so the toggle itself must have
        // saved. The volume check shows that saving kept the other setting.
        var saved = SettingsFile.Load(path, new Log());
        Assert.True(saved.muted);
        Assert.Equal(0.25f, saved.masterVolume);
    }

    [Fact]
    public void An_unwritable_recording_path_is_reported_and_the_game_goes_on()
    {
        using var engine = new Engine(1);
        var log = new StringWriter();
        // The parent folder is never created, so the recording can't be opened.
        var bad = Path.Combine(folder, "missing-folder", "x.wav");
        using var service = DesktopAudio.Start(engine, Path.Combine(folder, "settings.json"), bad, device: null, log);
        engine.RunFrames(3);
        // The message has to name both the option and the path, so that the user can tell what to
        // correct.
        Assert.Contains("--record-audio", log.ToString(), StringComparison.Ordinal);
        Assert.Contains(bad, log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_demo_run_with_record_audio_writes_the_whole_run_as_wav_with_the_countdown_heard()
    {
        var wav = Path.Combine(folder, "run.wav");
        var output = new StringWriter();
        var error = new StringWriter();
        // The data folder lies inside the temporary one, which keeps the run away from the
        // player's own files.
        int code = Program.Run(["--headless", "--seconds", "8", "--seed", "3", "--demo", "--data-dir", Path.Combine(folder, "data"), "--record-audio", wav], output, error);
        Assert.Equal(0, code);
        Assert.Equal("", error.ToString());
        Assert.DoesNotContain("audio device", output.ToString(), StringComparison.Ordinal);

        var bytes = File.ReadAllBytes(wav);
        // Eight seconds of 4-byte sample frames after the header, with two frames of tolerance.
        Assert.InRange(bytes.Length, 44 + (8 * Mixer.SampleRate - 2) * 4, 44 + (8 * Mixer.SampleRate + 2) * 4);
        Assert.False(File.Exists(Path.Combine(folder, "data", "gamesave.dat.bad")));
        // Loud somewhere in the second half (the countdown and the release) and never at full scale.
        int loud = 0;
        // The start stays on a sample boundary: a file of 44 + 4n bytes gives 66 + 2n, an even
        // offset. The loop condition makes sure that both bytes of a sample exist.
        for (int i = 44 + bytes.Length / 2; i + 1 < bytes.Length; i += 2)
        {
            short s = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i));
            Assert.NotEqual(short.MaxValue, s);
            // Widened to int first, because Math.Abs on a short throws for -32768.
            if (Math.Abs((int)s) > 6000)
            {
                loud++;
            }
        }

        // A minimum count, so that a few stray peaks can't pass for the countdown.
        Assert.True(loud > 1000, $"only {loud} loud samples");
    }

    [Fact]
    public void The_window_opens_as_last_left_unless_the_command_line_says_otherwise_and_is_kept_after_play()
    {
        var path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, "{ \"windowWidth\": 1600, \"windowHeight\": 900, \"fullscreen\": false }");
        using var engine = new Engine(1);
        using var service = DesktopAudio.Start(engine, path, null, device: null, TextWriter.Null);

        // Options without a size take over the one in the file.
        var plain = new Thumbkart.Desktop.Launch.LaunchOptions();
        DesktopAudio.ApplyWindowSettings(engine, plain);
        Assert.Equal((1600, 900, false), (plain.Width, plain.Height, plain.Fullscreen));

        var chosen = new Thumbkart.Desktop.Launch.LaunchOptions { Width = 800, Height = 600, Windowed = true };
        DesktopAudio.ApplyWindowSettings(engine, chosen);
        Assert.Equal((800, 600), (chosen.Width, chosen.Height));
        // A screenshot run keeps the default width even though the file says 1600.
        var screenshot = new Thumbkart.Desktop.Launch.LaunchOptions { ScreenshotPath = "x.png" };
        DesktopAudio.ApplyWindowSettings(engine, screenshot);
        Assert.Equal(Thumbkart.Desktop.Launch.LaunchOptions.DefaultWidth, screenshot.Width);

        // Tried before the plain run because that one overwrites the file: had this call saved,
        // the width would read 1000.
        DesktopAudio.KeepWindowSettings(engine, screenshot, (1000, 700, true));
        Assert.Equal(1600, SettingsFile.Load(path, new Log()).windowWidth);
        DesktopAudio.KeepWindowSettings(engine, plain, (1024, 768, true));
        var kept = SettingsFile.Load(path, new Log());
        Assert.Equal((1024, 768, true), (kept.windowWidth, kept.windowHeight, kept.fullscreen));
    }
}
