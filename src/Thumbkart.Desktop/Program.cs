using Thumbkart.Desktop.Audio;
using Thumbkart.Desktop.Hosting;
using Thumbkart.Desktop.Launch;
using Thumbkart.Platform;

namespace Thumbkart.Desktop;

internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error, keepJitProfile: true);

    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Run(args, output, error, keepJitProfile: false);

    private static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, bool keepJitProfile)
    {
        var launch = new LaunchTimeline();
        launch.Mark("main");
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.IsValid)
        {
            error.WriteLine($"Thumbkart: {parsed.Error}");
            error.WriteLine();
            error.Write(CommandLineParser.Usage());
            return CommandLineParser.UsageExitCode;
        }

        var options = parsed.Options!;
        // The sounds are synthesised from nothing but numbers: made on another thread while the content registers.
        var sounds = options.ShowHelp || options.Command is not null ? null : Task.Run(() => new Thumbkart.Audio.SoundBank());
        if (options.ShowHelp)
        {
            output.Write(CommandLineParser.Usage());
            return 0;
        }

        if (options.DataDirectory is { } dataDir && File.Exists(dataDir))
        {
            error.WriteLine($"Thumbkart: --data-dir: '{dataDir}' is a file, not a folder");
            return CommandLineParser.UsageExitCode;
        }

        if (options.Command == "bake-levels")
            return Thumbkart.Tracks.LevelBaker.RunCommand(output, error);
        if (options.ViewLevel is not null && !Thumbkart.Tracks.PrebuiltLevels.Verify(error, options.LevelsDirectory))
            return 1;

        if (!options.Headless && GameStartup.PlaysTheGame(options))
        {
            if (keepJitProfile)
                StartJitProfile(options.DataDirectory);
            return RunGameInWindow(options, output, error, launch, sounds!);
        }

        // Null when the prebuilt levels are broken: the problems are written and nothing was started.
        var engine = GameStartup.CreateEngine(options, output, error);
        if (engine is null)
            return 1;
        launch.Mark("content");
        var settingsPath = Thumbkart.Audio.SettingsFile.DefaultPath(options.DataDirectory);
        if (options.Headless)
        {
            engine.SetService(sounds!.GetAwaiter().GetResult());
            // Nothing is drawn: particles keep their lifetimes but are not moved, animators leave the poses alone.
            var world = Thumbkart.Platform.Rendering.RenderWorld.Of(engine);
            world.particleMotion = false;
            world.posesShown = false;
            using var silent = DesktopAudio.Start(engine, settingsPath, options.RecordAudioPath, openDevice: false, output);
            using (engine)
            {
                if (engine.TryGetService<Thumbkart.Race.DriveRace>() is { } race)
                    return Thumbkart.Race.DriveMode.RunHeadless(race, output, options.Seconds ?? 0f);
                return HeadlessRunner.Run(engine.Step, engine.Time.targetFrameRate, options.Seconds!.Value, output);
            }
        }

        engine.SetService(sounds!.GetAwaiter().GetResult());
        using var sound = DesktopAudio.Start(engine, settingsPath, options.RecordAudioPath, openDevice: true, output);
        DesktopAudio.ApplyWindowSettings(engine, options);
        using var host = new DesktopHost(options, new EngineSession(engine), output, error, launch);
        host.Run();
        DesktopAudio.KeepWindowSettings(engine, options, host.WindowState);
        return host.ExitCode;
    }

    /// <summary>
    /// Most of a launch is the runtime compiling methods the first time they run. The methods compiled at start-up
    /// are recorded beside the save, and the next launch compiles them on other threads before they are first
    /// called. Without a folder to write in there is no record, and the launch is only slower.
    /// </summary>
    private static void StartJitProfile(string? dataDirectory)
    {
        try
        {
            var folder = Thumbkart.Platform.Persistence.DataFolder.Resolve(Thumbkart.Game.SaveManager.GameFolderName, dataDirectory);
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }

    /// <summary>The start-up compilation record's file name in the data folder.</summary>
    internal const string JitProfileName = "startup.jitprofile";

    /// <summary>
    /// The game itself in a window. The content (procedural textures and meshes, the level files) registers on
    /// another thread while the window and its device open: it only fills the engine's resource store, which
    /// nothing reads before the first frame. Broken level files then close the window before its first frame.
    /// </summary>
    private static int RunGameInWindow(LaunchOptions options, TextWriter output, TextWriter error, LaunchTimeline launch, Task<Thumbkart.Audio.SoundBank> sounds)
    {
        var fonts = new FontLookupAhead(new Thumbkart.Desktop.Text.SystemFontProbe());
        var engine = GameStartup.NewEngine(options, output, error);
        var content = Task.Run(() => Thumbkart.Content.GameContent.Register(engine, options.LevelsDirectory, makeAhead: true));
        var settingsPath = Thumbkart.Audio.SettingsFile.DefaultPath(options.DataDirectory);
        // The window opens at the size the settings file keeps.
        engine.SetService(Thumbkart.Audio.SoundSettings.Load(settingsPath, engine.Log));
        DesktopAudio.ApplyWindowSettings(engine, options);
        Thumbkart.Platform.Audio.SoundService? sound = null;
        try
        {
            using var host = new DesktopHost(options, new EngineSession(engine, () =>
            {
                var problems = content.GetAwaiter().GetResult();
                launch.Mark("content");
                if (!GameStartup.ReportLevelProblems(problems, error))
                    return false;
                GameStartup.StartGame(engine, options, output);
                return true;
            }, shown: () =>
            {
                // The loading screen is silent: the sound starts once it shows, by when its sounds are made, and
                // long before the game scene opens.
                engine.SetService(sounds.GetAwaiter().GetResult());
                sound = DesktopAudio.Start(engine, settingsPath, options.RecordAudioPath, openDevice: true, output);
                launch.Mark("sound");
            }, fonts), output, error, launch);
            host.Run();
            if (host.ExitCode == 0)
                DesktopAudio.KeepWindowSettings(engine, options, host.WindowState);
            return host.ExitCode;
        }
        finally
        {
            sound?.Dispose();
        }
    }
}