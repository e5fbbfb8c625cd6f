namespace Thumbkart.Desktop.Launch;

/// <summary>What the command line asked for. Defaults are a normal windowed game.</summary>
internal sealed class LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultScreenshotFrames = 5;

    /// <summary>A verb given before the options (e.g. a tool run instead of the game); null plays.</summary>
    public string? Command { get; set; }

    public bool ShowHelp { get; set; }
    public string? DataDirectory { get; set; }

    /// <summary>Folder of the prebuilt levels instead of the data/levels found beside the program.</summary>
    public string? LevelsDirectory { get; set; }
    public int? Seed { get; set; }
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool Windowed { get; set; }
    public bool Fullscreen { get; set; }
    public string? ScreenshotPath { get; set; }
    public int? Frames { get; set; }
    public bool Headless { get; set; }
    public float? Seconds { get; set; }
    public bool Showcase { get; set; }
    public bool FreeDrive { get; set; }
    public bool ShowStatistics { get; set; }

    /// <summary>An environment whose scenery gallery is shown instead of the showcase.</summary>
    public string? Environment { get; set; }

    public string? SkinGallery { get; set; }
    public Thumbkart.Content.Environments.GalleryView EnvironmentView { get; set; }

    /// <summary>The game plays by itself (presses Play, drives, goes on), for demos and screenshots.</summary>
    public bool Demo { get; set; }

    /// <summary>With <see cref="Demo"/>: each race ends this many seconds after the start, as if won there.</summary>
    public float? DemoFinish { get; set; }
    /// <summary>Drivers to browse right once the skin shop opens by itself; null: it does not open.</summary>
    public int? Shop { get; set; }
    public int? BenchmarkFrames { get; set; }

    /// <summary>Print the seconds from the process start to the first frame where the main menu takes Play, then exit.</summary>
    public bool LaunchTime { get; set; }

    /// <summary>Print a line at the end of each change of level: its worst frame and the memory in use.</summary>
    public bool ReportLevelChanges { get; set; }

    /// <summary>A WAV file that receives everything the mixer plays.</summary>
    public string? RecordAudioPath { get; set; }

    /// <summary>The computer steers the player's kart; it moves only while the drive input is held.</summary>
    public bool SteerPlayer { get; set; }

    /// <summary>A line on the output for each screen once it has settled, for tests that drive the window.</summary>
    public bool ReportScreens { get; set; }

    public int? ViewLevel { get; set; }
    public int? ViewGenerated { get; set; }
    public int? Drive { get; set; }

    /// <summary>Frames to render before the screenshot is taken.</summary>
    public int ScreenshotFrames => Frames ?? DefaultScreenshotFrames;
}
