using Thumbkart.Desktop.Audio;
using Thumbkart.Desktop.Hosting;
using Thumbkart.Desktop.Launch;
using Thumbkart.Platform;

namespace Thumbkart.Desktop;

internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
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

        // Null when the prebuilt levels are broken: the problems are written and nothing was started.
        var engine = GameStartup.CreateEngine(options, output, error);
        if (engine is null)
            return 1;
        launch.Mark("content");
        engine.SetService(sounds!.GetAwaiter().GetResult());
        using var sound = DesktopAudio.Start(engine, Thumbkart.Audio.SettingsFile.DefaultPath(options.DataDirectory), options.RecordAudioPath, !options.Headless, output);
        DesktopAudio.ApplyWindowSettings(engine, options);
        launch.Mark("audio");
        if (options.Headless)
        {
            using (engine)
            {
                if (engine.TryGetService<Thumbkart.Race.DriveRace>() is { } race)
                    return Thumbkart.Race.DriveMode.RunHeadless(race, output, options.Seconds ?? 0f);
                return HeadlessRunner.Run(engine.Step, engine.Time.targetFrameRate, options.Seconds!.Value, output);
            }
        }

        using var host = new DesktopHost(options, new EngineSession(engine), output, error, launch);
        launch.Mark("host");
        host.Run();
        DesktopAudio.KeepWindowSettings(engine, options, host.WindowState);
        return host.ExitCode;
    }
}
