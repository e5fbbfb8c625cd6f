/*
 * Tests the command line from the raw arguments to the exit code. Most cases call
 * CommandLineParser.Parse directly and compare either the exact error text or the filled options.
 * The last two tests go through Program.Run, where a refused line must give exit code 2 and write
 * its message to the error writer. The Split helper turns a readable line into arguments.
 */
using Thumbkart.Desktop.Launch;

namespace Thumbkart.Desktop.Tests.Launch;

public sealed class CommandLineParserTests
{
    /// <summary>
    /// Each line must yield exactly this one message. A following word that starts with two dashes
    /// is not taken as a value, so "--data-dir --showcase" lacks one, while the single dash in
    /// "--benchmark-frames -5" is read as a number and then fails the range. A whole number too
    /// large for the seed gets the range message, not the one for text. Zero seconds is refused, so
    /// the lower end of that range is exclusive.
    /// </summary>
    [Theory]
    [InlineData("--nope", "unknown option '--nope'")]
    [InlineData("-x", "unexpected argument '-x'")]
    [InlineData("race", "unknown command 'race'")]
    [InlineData("--seed", "--seed needs a value N")]
    [InlineData("--seed abc", "--seed: 'abc' is not a whole number")]
    [InlineData("--seed 99999999999", "--seed: 99999999999 is out of range")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("--data-dir --showcase", "--data-dir needs a value DIR")]
    [InlineData("--data-dir=", "--data-dir: the value is empty")]
    [InlineData("--windowed 800", "--windowed: '800' is not a size like 1280x720")]
    [InlineData("--windowed 800x-600", "--windowed: '800x-600' is not a size like 1280x720")]
    [InlineData("--windowed 100x100", "--windowed: 100x100 is outside 160x120 to 16384x16384")]
    [InlineData("--windowed 800x600 --fullscreen", "--windowed and --fullscreen cannot be used together")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value")]
    [InlineData("--frames 10", "--frames needs --screenshot PATH")]
    [InlineData("--screenshot a.png --frames 0", "--frames: 0 is not between 1 and 1000000")]
    [InlineData("--headless", "--headless needs --seconds S")]
    [InlineData("--seconds 3", "--seconds needs --headless")]
    [InlineData("--headless --seconds 0", "--seconds: 0 is not between 0 and 86400 seconds")]
    [InlineData("--headless --seconds nan", "--seconds: 'nan' is not a number of seconds")]
    [InlineData("--headless --seconds 2 --screenshot a.png", "--headless cannot be used with --screenshot, which needs a window")]
    [InlineData("--headless --seconds 2 --benchmark-frames 10", "--headless cannot be used with --benchmark-frames, which needs a window")]
    [InlineData("--headless --seconds 2 --statistics", "--headless cannot be used with --statistics, which needs a window")]
    [InlineData("--headless --seconds 2 --launch-time", "--headless cannot be used with --launch-time, which needs a window")]
    [InlineData("--screenshot a.png --benchmark-frames 10", "--screenshot and --benchmark-frames cannot be used together")]
    [InlineData("--benchmark-frames -5", "--benchmark-frames: -5 is not between 1 and 10000000")]
    [InlineData("--showcase extra", "unexpected argument 'extra'")]
    [InlineData("--environment Moon", "--environment: unknown environment 'Moon' (known: Desert, Snowfield, AutumnForest, Beach)")]
    [InlineData("--environment Desert:side", "--environment: expected NAME, NAME:top or NAME:pieces")]
    public void Bad_command_lines_say_what_is_wrong(string commandLine, string expected)
    {
        var result = CommandLineParser.Parse(Split(commandLine));

        Assert.False(result.IsValid);
        Assert.Equal(expected, result.Error);
    }

    [Fact]
    public void Good_command_lines_fill_the_options()
    {
        // An empty command line is valid: it gives a 1280x720 window and leaves the seed null,
        // which is how a later step can tell that none was given.
        var empty = CommandLineParser.Parse([]).Options!;
        Assert.Equal((1280, 720, false, false, false), (empty.Width, empty.Height, empty.Showcase, empty.Headless, empty.Fullscreen));
        Assert.Null(empty.Seed);

        // Passed as an array because Split would cut the path at its space. It also covers the
        // negative seed, which must not be taken for an option, and the form with an equals sign.
        var o = CommandLineParser.Parse(["--showcase", "--screenshot", "/tmp/a b.png", "--frames", "30", "--seed", "-3", "--windowed=800x600", "--data-dir", "/tmp/d"]).Options!;
        Assert.Equal(("/tmp/a b.png", 30, -3, 800, 600, true, "/tmp/d"),
            (o.ScreenshotPath, o.ScreenshotFrames, o.Seed, o.Width, o.Height, o.Windowed, o.DataDirectory));
        Assert.True(o.Showcase);

        // Environment names match without regard to case, and the option keeps the name as typed,
        // not in the spelling of the known list.
        var gallery = CommandLineParser.Parse(Split("--environment snowfield:top")).Options!;
        Assert.Equal(("snowfield", Thumbkart.Content.Environments.GalleryView.Overview), (gallery.Environment, gallery.EnvironmentView));

        var headless = CommandLineParser.Parse(Split("--headless --seconds 2.5")).Options!;
        Assert.Equal((true, 2.5f), (headless.Headless, headless.Seconds));

        var bench = CommandLineParser.Parse(Split("--showcase --benchmark-frames 300 --fullscreen")).Options!;
        Assert.Equal((300, true), (bench.BenchmarkFrames, bench.Fullscreen));

        // Help wins over combinations that would otherwise be refused.
        Assert.True(CommandLineParser.Parse(Split("--frames 3 --help")).Options!.ShowHelp);
        // A screenshot without --frames falls back to the default count, though --frames without a
        // screenshot is an error.
        Assert.Equal(LaunchOptions.DefaultScreenshotFrames, CommandLineParser.Parse(Split("--screenshot s.png")).Options!.ScreenshotFrames);
    }

    [Fact]
    public void Usage_lists_every_option_and_a_bad_line_exits_with_2()
    {
        var usage = CommandLineParser.Usage();
        // Walks the parser's own option table, so an option added there but left out of the usage
        // text fails here.
        foreach (var option in CommandLineParser.Options)
            Assert.Contains(option.Name, usage);

        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(["--seed", "x"], output, error);

        Assert.Equal(2, code);
        // Errors and the usage that follows them go to the error writer only, which keeps the
        // normal output empty for whoever reads it.
        Assert.Equal("", output.ToString());
        Assert.StartsWith("Thumbkart: --seed: 'x' is not a whole number", error.ToString());
        Assert.Contains("usage: Thumbkart", error.ToString());

        var helpOut = new StringWriter();
        // Help that was asked for is a success: exit code 0, and the usage text on the normal
        // output with nothing added.
        Assert.Equal(0, Program.Run(["--help"], helpOut, new StringWriter()));
        Assert.Equal(usage, helpOut.ToString());
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_before_anything_starts()
    {
        // GetTempFileName also creates the file, so the path exists on disk as a file when the
        // data folder is checked.
        var file = Path.GetTempFileName();
        try
        {
            var error = new StringWriter();

            // The headless options make the line valid otherwise, so the folder is the only reason
            // to refuse it, and no window is needed if the check ever lets it through.
            Assert.Equal(2, Program.Run(["--data-dir", file, "--headless", "--seconds", "1"], new StringWriter(), error));
            Assert.Equal($"Thumbkart: --data-dir: '{file}' is a file, not a folder", error.ToString().Trim());
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Splits at spaces and knows no quotes, so a test whose value contains a space has to pass its
    /// own array.
    /// </summary>
    private static string[] Split(string commandLine) =>
        commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
