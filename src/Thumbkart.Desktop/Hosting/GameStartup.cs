using Thumbkart.Desktop.Launch;
using Thumbkart.Platform;

namespace Thumbkart.Desktop.Hosting;

/// <summary>Builds the engine and its first scene from the launch options.</summary>
internal static class GameStartup
{
    public const int DefaultFrameRate = 30;

    /// <summary>The engine with its first scene; null, with each problem written, when the game or the drive mode
    /// would start on broken prebuilt levels (no scene is built then, and no level is registered).</summary>
    public static Engine? CreateEngine(LaunchOptions options, TextWriter output, TextWriter error)
    {
        var engine = NewEngine(options, output, error);
        if (options.FreeDrive)
        {
            Thumbkart.FreeDrive.FreeDriveScene.Build(engine);
            return engine;
        }

        if (options.Environment is { } environment)
        {
            Thumbkart.Content.Environments.EnvironmentGallery.Build(engine, environment, options.EnvironmentView);
            return engine;
        }

        if (options.SkinGallery is { } view)
        {
            if (!Thumbkart.Content.Skins.SkinGallery.Build(engine, view))
                error.WriteLine($"--skin-gallery: unknown view '{view}' (one of {string.Join(", ", Thumbkart.Content.Skins.SkinGallery.Views)})");
            return engine;
        }

        if (options.Drive is { } driveLevel)
        {
            // The levels come from --levels-dir when given; the race then finds them registered.
            if (!LevelsAreSound(engine, options, error))
                return null;
            engine.SetService(Thumbkart.Race.DriveMode.Start(engine, driveLevel, options.Headless));
            return engine;
        }

        if (options.ViewLevel is { } level)
        {
            Thumbkart.Tracks.LevelViewer.BuildForLevel(engine, level, error, options.LevelsDirectory);
            return engine;
        }

        if (options.ViewGenerated is { } generated)
        {
            Thumbkart.Tracks.LevelViewer.BuildForGenerated(engine, generated);
            return engine;
        }

        if (options.Showcase)
        {
            Thumbkart.Showcase.ShowcaseScene.Build(engine);
            Ui.UiShowcase.Build(engine);
            return engine;
        }

        // The game from its loading scene, saving where --data-dir says (or the per-user data folder).
        if (!LevelsAreSound(engine, options, error))
            return null;
        StartGame(engine, options, output);
        return engine;
    }

    /// <summary>True when the command line plays the game itself, not a gallery, a viewer or the drive mode.</summary>
    public static bool PlaysTheGame(LaunchOptions o) =>
        !o.FreeDrive && o.Environment is null && o.SkinGallery is null && o.Drive is null && o.ViewLevel is null
        && o.ViewGenerated is null && !o.Showcase;

    /// <summary>An engine with the seed, frame rate, console log and save folder of the options, and nothing in it.</summary>
    public static Engine NewEngine(LaunchOptions options, TextWriter output, TextWriter error)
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
        // The save manager looks the folder up when it first needs its file.
        if (options.DataDirectory is { } dataDirectory)
            engine.SetService(new Thumbkart.Game.SaveLocation(Path.GetFullPath(dataDirectory)));
        return engine;
    }

    /// <summary>Opens the game's loading scene on content already registered: the game as a player starts it.</summary>
    public static void StartGame(Engine engine, LaunchOptions options, TextWriter output)
    {
        engine.SetService(new Thumbkart.Game.HostWindow());
        // The save's flush to the disk off the frame (a race's finish waited up to a tenth of a second for it).
        engine.SetService(new Thumbkart.Game.BackgroundSaves());
        if (options.Demo || options.SteerPlayer)
        {
            var pilot = new GameObject(engine, "AutoPilot").AddComponent<Thumbkart.Game.AutoPilot>();
            pilot.finishAfter = options.DemoFinish ?? 0f;
            pilot.steerOnly = !options.Demo;
        }
        if (options.ReportScreens)
            new GameObject(engine, "ScreenReporter").AddComponent<Thumbkart.Game.ScreenReporter>().write = output.WriteLine;
        if (options.Shop is { } shop)
            new GameObject(engine, "ShopOpener").AddComponent<Thumbkart.Skins.ShopOpener>().browse = shop;
        Thumbkart.Content.GameScene.Start(engine, options.LevelsDirectory);
    }

    /// <summary>Writes each problem of the level files; true when there are none.</summary>
    public static bool ReportLevelProblems(IReadOnlyList<string> problems, TextWriter error)
    {
        if (problems.Count == 0)
            return true;
        foreach (var problem in problems)
            error.WriteLine($"Thumbkart: levels: {problem}");
        error.WriteLine("Thumbkart: the game does not start on broken level content");
        return false;
    }

    /// <summary>Registers the game's content with the prebuilt levels; false, with the problems written and the
    /// engine disposed, when a level file is missing, malformed or inconsistent.</summary>
    private static bool LevelsAreSound(Engine engine, LaunchOptions options, TextWriter error)
    {
        if (ReportLevelProblems(Thumbkart.Content.GameContent.Register(engine, options.LevelsDirectory), error))
            return true;
        engine.Dispose();
        return false;
    }
}
