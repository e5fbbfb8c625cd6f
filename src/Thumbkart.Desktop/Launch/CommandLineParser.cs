/*
 * Turns the argument list into a filled LaunchOptions or a single error message. Parse walks the
 * arguments from left to right, finds the table row for each name and calls its Apply, which for
 * an option with a value goes through one of the Set helpers that check the text before storing
 * it. Once the arguments are used up, CheckCombinations judges the options as a set. The first
 * problem ends the parse, and the half-filled options are dropped with it. Usage writes the help
 * from the same two tables.
 */
using System.Globalization;
using System.Text;

namespace Thumbkart.Desktop.Launch;

/// <summary>
/// The game's command line. Every option and command lives in the two tables below, so a new one is one row
/// there (and, where it combines with others, one rule in <see cref="CheckCombinations"/>).
/// Values may follow as the next argument or after '=' (<c>--seed 7</c> or <c>--seed=7</c>).
/// </summary>
internal static class CommandLineParser
{
    /// <summary>
    /// Program.Run returns this for a bad command line and for a --data-dir that names a file;
    /// broken prebuilt levels return 1 instead.
    /// </summary>
    public const int UsageExitCode = 2;


    /// <summary>Verbs that run a tool instead of the game; given first, before any option.</summary>
    public static readonly IReadOnlyList<(string Name, string Help)> Commands =
    [
        ("bake-levels", "regenerate the prebuilt levels in data/levels from their seeds, then exit"),
    ];

    /// <summary>
    /// Row order is the order of the help text. A null ValueName makes a row a flag, so Parse does
    /// not take the next argument for it. CheckCombinations names some of these options in string
    /// literals: rename a row here and there together, or its rule silently stops matching.
    /// </summary>
    public static readonly IReadOnlyList<CommandLineOption> Options =
    [
        new("--data-dir", "DIR", "folder of the save file (default: the per-user data folder)",
            (o, v) => SetText(v, s => o.DataDirectory = s)),
        new("--levels-dir", "DIR", "folder of the prebuilt levels (default: data/levels beside the program or above it)",
            (o, v) => SetText(v, s => o.LevelsDirectory = s)),
        new("--seed", "N", "seed of the game's random numbers, to reproduce a run",
            (o, v) => SetInt(v, int.MinValue, int.MaxValue, n => o.Seed = n)),
        new("--windowed", "WxH", "open a window of W by H pixels (default 1280x720)",
            (o, v) => SetSize(o, v)),
        new("--fullscreen", null, "start in full screen (F11 or Alt+Enter switch at any time)",
            (o, _) => { o.Fullscreen = true; return null; }),
        new("--screenshot", "PATH", "save the frame as a PNG file after --frames frames, then exit",
            (o, v) => SetText(v, s => o.ScreenshotPath = s)),
        new("--frames", "N", $"frames to render before --screenshot (default {LaunchOptions.DefaultScreenshotFrames})",
            (o, v) => SetInt(v, 1, 1_000_000, n => o.Frames = n)),
        new("--headless", null, "run without a window at the fixed frame time (needs --seconds)",
            (o, _) => { o.Headless = true; return null; }),
        new("--seconds", "S", "game seconds to run with --headless, then print frame statistics",
            (o, v) => SetSeconds(o, v)),
        new("--showcase", null, "show the renderer's showcase scene instead of the game",
            (o, _) => { o.Showcase = true; return null; }),
        new("--environment", "NAME[:top|:pieces]", "show one environment's scenery gallery (:top from above, :pieces every piece in a row)",
            (o, v) => SetEnvironment(o, v)),
        new("--skin-gallery", "VIEW", "show the skins instead of the game: karts, drivers, faces, race or drive",
            (o, v) => SetText(v, s => o.SkinGallery = s)),
        new("--demo", null, "the game plays by itself: presses Play, drives, goes on to the next race",
            (o, _) => { o.Demo = true; return null; }),
        new("--demo-finish", "S", "with --demo, end each race S seconds after the start as if the kart crossed the line",
            (o, v) => SetFloat(v, 0.1f, 3600f, f => o.DemoFinish = f)),
        new("--shop", "N", "open the skin shop once the main menu shows, moved N drivers to the right of the player's",
            (o, v) => SetInt(v, 0, 1_000, n => o.Shop = n)),
        new("--free-drive", null, "drive the sphere kart on a practice ground instead of the game",
            (o, _) => { o.FreeDrive = true; return null; }),
        new("--benchmark-frames", "N", "render N frames as fast as possible, print median and 99th-percentile frame time, exit",
            (o, v) => SetInt(v, 1, 10_000_000, n => o.BenchmarkFrames = n)),
        new("--statistics", null, "start with the frame statistics overlay shown (F3 switches it)",
            (o, _) => { o.ShowStatistics = true; return null; }),
        new("--view-level", "N", "fly along prebuilt level N (past the list's length: its mirrored pass)",
            (o, v) => SetInt(v, 1, 1_000_000, n => o.ViewLevel = n)),
        new("--view-generated", "SEED", "fly along a level generated from SEED (F5 new level, F6 pop-in, F7 destroy)",
            (o, v) => SetInt(v, int.MinValue, int.MaxValue, n => o.ViewGenerated = n)),
        new("--drive", "N", "race level N with every kart released; with --headless the computer steers the player's kart and each kart's result is printed",
            (o, v) => SetInt(v, 1, 1_000_000, n => o.Drive = n)),
        new("--record-audio", "PATH", "write everything the game plays to a WAV file (also with --headless)",
            (o, v) => SetText(v, s => o.RecordAudioPath = s)),
        new("--steer-player", null, "the computer steers the player's kart, which moves only while the drive input is held (for tests of the window)",
            (o, _) => { o.SteerPlayer = true; return null; }),
        new("--report-screens", null, "print a line for each screen shown, with the level, the coins and where its controls are",
            (o, _) => { o.ReportScreens = true; return null; }),
        new("--launch-time", null, "print the seconds from the process start to the first frame where the main menu takes Play, then exit (--statistics prints it too)",
            (o, _) => { o.LaunchTime = true; return null; }),
        new("--report-level-changes", null, "print a line when each change of level is over: its worst frame, the resident, managed and GPU memory",
            (o, _) => { o.ReportLevelChanges = true; return null; }),
        new("--help", null, "print this help and exit",
            (o, _) => { o.ShowHelp = true; return null; }),
    ];

    /// <summary>
    /// Bad input comes back as a Failure rather than an exception. An empty list succeeds with the
    /// defaults of LaunchOptions.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        // Holds table names rather than the typed text. It catches repeats here and tells
        // CheckCombinations which options were really given.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;

        // Only the first argument can be a command. An empty first argument has no dash either, so
        // it fails here as an unknown command.
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            var command = FindCommand(args[0]);
            if (command is null)
                return CommandLineResult.Failure($"unknown command '{args[0]}'");
            options.Command = command;
            index = 1;
        }

        for (; index < args.Count; index++)
        {
            var arg = args[index];
            // Rewritten before the lookup so that both spellings share one row: "-h --help" is
            // therefore a repeat and fails.
            if (arg == "-h")
                arg = "--help";
            // Values are consumed further down, so a bare word that gets here belongs to no
            // option. A command after the first place and a single-dash name such as "-seed" also
            // end here.
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return CommandLineResult.Failure($"unexpected argument '{arg}'");

            string name = arg;
            string? inlineValue = null;
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". "--seed="
            // gives an empty value, not a missing one, and SetInt then rejects it.
            var equals = arg.IndexOf('=');
            if (equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            var option = FindOption(name);
            if (option is null)
                return CommandLineResult.Failure($"unknown option '{name}'");
            if (!seen.Add(option.Name))
                return CommandLineResult.Failure($"{option.Name} is given more than once");

            string value;
            if (option.TakesValue)
            {
                // A value after '=' skips the LooksLikeOption test, so "--data-dir=-old" is
                // accepted while "--data-dir -old" is reported as lacking its value.
                if (inlineValue is not null)
                {
                    value = inlineValue;
                }
                else if (index + 1 < args.Count && !LooksLikeOption(args[index + 1]))
                {
                    // The increment uses up the value, so the loop does not read it again as an
                    // argument of its own.
                    value = args[++index];
                }
                else
                {
                    return CommandLineResult.Failure($"{option.Name} needs a value {option.ValueName}");
                }
            }
            else
            {
                if (inlineValue is not null)
                    return CommandLineResult.Failure($"{option.Name} takes no value");
                value = "";
            }

            // Apply writes into options at once and returns only the reason for a refusal; the
            // option's name is put in front here, as in "--frames: 0 is not between 1 and
            // 1000000".
            var problem = option.Apply(options, value);
            if (problem is not null)
                return CommandLineResult.Failure($"{option.Name}: {problem}");
        }

        // Help skips the combination rules, so "--help --seconds 5" still prints it. An unknown
        // option or a bad value anywhere in the list has already failed by now.
        if (options.ShowHelp)
            return CommandLineResult.Success(options);
        var conflict = CheckCombinations(options, seen);
        return conflict is null ? CommandLineResult.Success(options) : CommandLineResult.Failure(conflict);
    }

    public static string Usage()
    {
        // One column for the help texts, just past the longest option with its value.
        var nameColumn = 0;
        foreach (var (name, _) in Commands)
            nameColumn = Math.Max(nameColumn, name.Length);
        // The extra 1 is the space between name and value, and must match how the rows are joined
        // below. The longest row now is "--environment NAME[:top|:pieces]": 13 + 1 + 18 = 32, so
        // the column becomes 34 with the gap.
        foreach (var option in Options)
            nameColumn = Math.Max(nameColumn, option.Name.Length + (option.TakesValue ? option.ValueName!.Length + 1 : 0));
        nameColumn += 2;

        var text = new StringBuilder();
        text.AppendLine("usage: Thumbkart [command] [options]");
        if (Commands.Count > 0)
        {
            text.AppendLine();
            text.AppendLine("commands:");
            foreach (var (name, help) in Commands)
                text.Append("  ").Append(name.PadRight(nameColumn)).AppendLine(help);
        }

        text.AppendLine();
        text.AppendLine("options:");
        foreach (var option in Options)
        {
            var left = option.TakesValue ? $"{option.Name} {option.ValueName}" : option.Name;
            text.Append("  ").Append(left.PadRight(nameColumn)).AppendLine(option.Help);
        }

        return text.ToString();
    }

    /// <summary>
    /// Runs after every option has been applied, so the order typed does not matter. Returns the
    /// first broken rule's message, or null when none is broken.
    /// </summary>
    private static string? CheckCombinations(LaunchOptions o, HashSet<string> seen)
    {
        if (o.Windowed && o.Fullscreen)
            return "--windowed and --fullscreen cannot be used together";
        if (seen.Contains("--frames") && o.ScreenshotPath is null)
            return "--frames needs --screenshot PATH";
        if (o.Seconds is not null && !o.Headless)
            return "--seconds needs --headless";
        if (o.Headless)
        {
            if (o.ShowStatistics)
                return "--headless cannot be used with --statistics, which needs a window";
            // A headless run needs an end. --drive is accepted in place of --seconds because
            // Program.Run passes 0 seconds to a race when none were given; its other headless path
            // reads Seconds without a null check and relies on this rule.
            if (o.Seconds is null && o.Drive is null)
                return "--headless needs --seconds S";
            // With several of these given, the message names the first in this list, not the first
            // typed.
            foreach (var windowOnly in (ReadOnlySpan<string>)["--screenshot", "--benchmark-frames", "--windowed", "--fullscreen", "--launch-time"])
            {
                if (seen.Contains(windowOnly))
                    return $"--headless cannot be used with {windowOnly}, which needs a window";
            }
        }

        if (o.ViewLevel is not null && o.ViewGenerated is not null)
            return "--view-level and --view-generated cannot be used together";
        if (o.FreeDrive && o.Showcase)
            return "--free-drive and --showcase cannot be used together";
        if (o.ScreenshotPath is not null && o.BenchmarkFrames is not null)
            return "--screenshot and --benchmark-frames cannot be used together";
        return null;
    }

    /// <summary>
    /// The match is exact and case-sensitive: "--Seed" and shortened names find nothing and give
    /// null.
    /// </summary>
    private static CommandLineOption? FindOption(string name)
    {
        foreach (var option in Options)
        {
            if (option.Name == name)
                return option;
        }

        return null;
    }

    /// <summary>
    /// Accepting a name does not run it: Program.Run compares Command with the literal name, so a
    /// new row in Commands needs a branch there too.
    /// </summary>
    private static string? FindCommand(string name)
    {
        foreach (var (commandName, _) in Commands)
        {
            if (commandName == name)
                return commandName;
        }

        return null;
    }

    // A negative number is a value, not an option ("--seed -3").
    private static bool LooksLikeOption(string arg) =>
        arg.StartsWith('-') && !(arg.Length > 1 && (char.IsDigit(arg[1]) || arg[1] == '.'));

    private static string? SetEnvironment(LaunchOptions o, string value)
    {
        var parts = value.Split(':');
        var known = Thumbkart.Content.Environments.EnvironmentLibrary.Names;
        // "NAME:" has an empty second part and is refused, as is a second colon. The view words
        // are case-sensitive, unlike the environment name.
        if (parts.Length > 2 || (parts.Length == 2 && parts[1] is not ("top" or "pieces")))
            return "expected NAME, NAME:top or NAME:pieces";
        if (!known.Contains(parts[0], StringComparer.OrdinalIgnoreCase))
            return $"unknown environment '{parts[0]}' (known: {string.Join(", ", known)})";
        // Keeps the letter case as typed, not the spelling in Names.
        o.Environment = parts[0];
        // The check above leaves only "top" and "pieces", so whatever is not "top" means pieces. A
        // new view word has to be added in both places.
        o.EnvironmentView = parts.Length < 2 ? Thumbkart.Content.Environments.GalleryView.Road
            : parts[1] == "top" ? Thumbkart.Content.Environments.GalleryView.Overview : Thumbkart.Content.Environments.GalleryView.Pieces;
        return null;
    }

    /// <summary>
    /// Refuses blank text but passes anything else on untrimmed; whether a path exists is not
    /// checked here.
    /// </summary>
    private static string? SetText(string value, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "the value is empty";
        set(value);
        return null;
    }

    private static string? SetInt(string value, int min, int max, Action<int> set)
    {
        // Parsed as a long so that 3000000000 is reported as out of range rather than as not a
        // number. The range check then keeps the cast to int from overflowing.
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return $"'{value}' is not a whole number";
        // A minimum of int.MinValue marks an option open to any int, where printing the bounds
        // would not help.
        if (n < min || n > max)
            return min == int.MinValue ? $"{value} is out of range" : $"{value} is not between {min} and {max}";
        set((int)n);
        return null;
    }

    private static string? SetFloat(string value, float min, float max, Action<float> set)
    {
        // "NaN" parses as a float and would pass the range test below, since its comparisons are
        // false; IsFinite stops it. The invariant culture makes "0.5" mean the same on every
        // system.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
            return $"'{value}' is not a number";
        if (f < min || f > max)
            return $"{value} is not between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}";
        set(f);
        return null;
    }

    private static string? SetSeconds(LaunchOptions o, string value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            || !float.IsFinite(seconds))
            return $"'{value}' is not a number of seconds";
        // Zero is refused, while 86400, a full day, is still allowed.
        if (seconds <= 0f || seconds > 24 * 3600)
            return $"{value} is not between 0 and 86400 seconds";
        o.Seconds = seconds;
        return null;
    }

    private static string? SetSize(LaunchOptions o, string value)
    {
        var x = value.IndexOfAny(['x', 'X']);
        // Covers a missing separator (-1) and a missing width (0), and must come first because the
        // slices need a valid index. "1280x" and "1280x720x2" fail on the height, and
        // NumberStyles.None refuses signs and spaces.
        if (x <= 0
            || !int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height))
            return $"'{value}' is not a size like 1280x720";
        if (width < 160 || height < 120 || width > 16384 || height > 16384)
            return $"{width}x{height} is outside 160x120 to 16384x16384";
        o.Width = width;
        o.Height = height;
        // Width and Height have defaults, so this flag is what shows that a size was asked for;
        // the --fullscreen rule reads it.
        o.Windowed = true;
        return null;
    }
}
