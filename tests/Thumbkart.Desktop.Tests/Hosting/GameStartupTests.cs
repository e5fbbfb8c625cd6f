/*
 * Builds engines from parsed command lines, without running a frame, and checks what the options
 * leave behind in the engine's services, its frame rate and the output.
 */
using Thumbkart.Desktop.Hosting;
using Thumbkart.Desktop.Launch;
using Thumbkart.Game;

namespace Thumbkart.Desktop.Tests.Hosting;

public sealed class GameStartupTests
{
    [Fact]
    public void The_data_folder_and_seed_from_the_command_line_reach_the_engine()
    {
        var options = CommandLineParser.Parse(["--data-dir", "some/saves", "--seed", "42"]).Options!;
        var output = new StringWriter();

        using var engine = GameStartup.CreateEngine(options, output, new StringWriter());

        Assert.Equal(Path.GetFullPath("some/saves"), engine.TryGetService<SaveLocation>()?.Folder);
        Assert.Equal(GameStartup.DefaultFrameRate, engine.Time.targetFrameRate);
        // A given seed is not echoed; a chosen one is, so the run can be repeated.
        Assert.DoesNotContain("seed", output.ToString());

        using var unseeded = GameStartup.CreateEngine(CommandLineParser.Parse([]).Options!, output, new StringWriter());
        Assert.Null(unseeded.TryGetService<SaveLocation>());
        // Without the multiline option, ^ matches only at the start of the shared writer's text,
        // so the first engine must have written nothing before this seed line.
        Assert.Matches(@"^seed -?\d+", output.ToString());
    }
}
