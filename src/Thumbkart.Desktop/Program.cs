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
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.IsValid)
        {
            error.WriteLine($"Thumbkart: {parsed.Error}");
            error.WriteLine();
            error.Write(CommandLineParser.Usage());
            return CommandLineParser.UsageExitCode;
        }

        var options = parsed.Options!;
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
        if (options.ViewLevel is not null && !Thumbkart.Tracks.PrebuiltLevels.Verify(error))
            return 1;

        var engine = GameStartup.CreateEngine(options, output, error);
        using var sound = DesktopAudio.Start(engine, Thumbkart.Audio.SettingsFile.DefaultPath(options.DataDirectory), options.RecordAudioPath, !options.Headless, output);
        DesktopAudio.ApplyWindowSettings(engine, options);
        if (options.Headless)
        {
            using (engine)
            {
                if (engine.TryGetService<Thumbkart.Race.DriveRace>() is { } race)
                    return Thumbkart.Race.DriveMode.RunHeadless(race, output, options.Seconds ?? 0f);
                return HeadlessRunner.Run(engine.Step, engine.Time.targetFrameRate, options.Seconds!.Value, output);
            }
        }

        using var host = new DesktopHost(options, new EngineSession(engine), output, error);
        host.Run();
        DesktopAudio.KeepWindowSettings(engine, options, host.WindowState);
        return host.ExitCode;
    }
}
