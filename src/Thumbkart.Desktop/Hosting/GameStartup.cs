using Thumbkart.Desktop.Launch;
using Thumbkart.Platform;

namespace Thumbkart.Desktop.Hosting;

/// <summary>Builds the engine and its first scene from the launch options.</summary>
internal static class GameStartup
{
    public const int DefaultFrameRate = 30;

    public static Engine CreateEngine(LaunchOptions options, TextWriter output, TextWriter error)
    {
        var seed = options.Seed ?? Environment.TickCount;
        var engine = new Engine(seed);
        engine.Time.targetFrameRate = DefaultFrameRate;
        // The game's warnings and errors go to the console; information stays in the log.
        engine.Log.Written += entry =>
        {
            if (entry.Level != LogLevel.Info)
                error.WriteLine($"{entry.Level}: {entry.Text}");
        };
        if (options.Seed is null)
            output.WriteLine($"seed {seed}");
        if (options.FreeDrive)
        {
            Thumbkart.FreeDrive.FreeDriveScene.Build(engine);
            return engine;
        }

        // The race itself is not built yet: the showcase stands in for it.
        Thumbkart.Showcase.ShowcaseScene.Build(engine);
        Ui.UiShowcase.Build(engine);
        return engine;
    }
}
