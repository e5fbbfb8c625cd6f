/*
 * Starts the real game as a separate run under Xvfb and judges it by its exit code and log. One
 * test parses the launch-time line and checks the order of its steps; the other removes a level
 * file and expects the game to stop before it plays. Both share a temporary data folder path,
 * deleted in Dispose, and both first ask NotRunHere whether the machine can run them at all.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Thumbkart.Desktop.Tests.Window;
using Thumbkart.Tracks;
using Xunit.Abstractions;

namespace Thumbkart.Desktop.Tests.Hosting;

/// <summary>The game in a real window under Xvfb: the launch-time line, and broken levels found while the window opens.</summary>
public sealed class LaunchTimeTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each run gets its own folder and cannot see the
    /// other's saves.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "thumbkart-launch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing when a test returned early without starting the game, and deleting
        // it then would throw.
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Launch_time_names_every_step_in_order_and_exits_once_the_main_menu_takes_Play()
    {
        if (NotRunHere())
            return;

        var (code, log) = XvfbRunner.RunGame(["--launch-time", "--seed", "3", "--data-dir", data], 1280, 720, TimeSpan.FromSeconds(120));

        Assert.True(code == 0, $"exit code {code}:\n{log}");
        var line = Regex.Match(log, @"launch: main menu takes Play (?<total>[0-9.]+) s after the process started \((?<steps>[^)]*)\)");
        Assert.True(line.Success, log);
        var steps = line.Groups["steps"].Value.Split(", ").Select(step =>
        {
            // Step names may contain spaces themselves, so the cut is at the last one: "first
            // frame 0.8" gives "first frame" and 0.8.
            var space = step.LastIndexOf(' ');
            return (Name: step[..space], Seconds: double.Parse(step[(space + 1)..], CultureInfo.InvariantCulture));
        }).ToArray();
        // The content registers while the device opens, so either may come first; the rest follow one another.
        var content = Array.FindIndex(steps, s => s.Name == "content");
        // Rejects both a missing step, where the index is -1, and content reported ahead of
        // "main", where it is 0.
        Assert.True(content > 0, line.Value);
        var inOrder = steps.Where(s => s.Name != "content").ToArray();
        Assert.Equal(["main", "device", "window", "first frame", "sound", "game scene", "main menu"], inOrder.Select(s => s.Name));
        Assert.True(inOrder[0].Seconds > 0, line.Value);
        for (var i = 1; i < inOrder.Length; i++)
            Assert.True(inOrder[i].Seconds >= inOrder[i - 1].Seconds, line.Value);
        // Index 0 is "main" and index 2 is "window", so content must be registered by the time the
        // window is up.
        Assert.InRange(steps[content].Seconds, inOrder[0].Seconds, inOrder[2].Seconds);
        Assert.Equal(steps[^1].Seconds, double.Parse(line.Groups["total"].Value, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Broken_levels_found_while_the_window_opens_close_it_before_a_frame_with_exit_code_1()
    {
        if (NotRunHere())
            return;
        // Kept inside the data folder so that Dispose removes the copies as well; the check for
        // saved files below has to leave them out for the same reason.
        var levels = Path.Combine(data, "levels");
        Directory.CreateDirectory(levels);
        foreach (var file in Directory.GetFiles(PrebuiltLevels.FindFolder() ?? throw new InvalidOperationException("data/levels not found")))
            File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        // Only the copy is deleted, so the prebuilt levels that other tests read stay whole.
        File.Delete(Path.Combine(levels, "Level04.json"));

        var (code, log) = XvfbRunner.RunGame(["--launch-time", "--seed", "3", "--data-dir", data, "--levels-dir", levels], 1280, 720, TimeSpan.FromSeconds(120));

        Assert.True(code == 1, $"exit code {code}:\n{log}");
        Assert.Contains(Path.Combine(levels, "Level04.json"), log);
        Assert.Contains("the game does not start on broken level content", log);
        Assert.DoesNotContain("launch:", log);
        // Nothing was played, so nothing was saved either (the start-up compilation record may be there).
        Assert.DoesNotContain(Directory.GetFiles(data, "*", SearchOption.AllDirectories),
            f => !f.StartsWith(levels, StringComparison.Ordinal) && Path.GetFileName(f) != Program.JitProfileName);
    }

    /// <summary>
    /// Returns true when Xvfb cannot be used, and the calling test then returns and counts as
    /// passed, with the reason in its output. In CI the assertion fails instead, so a missing Xvfb
    /// cannot hide there.
    /// </summary>
    private bool NotRunHere()
    {
        if (XvfbRunner.Find(out var why) is not null)
            return false;
        Assert.False(XvfbRunner.InCi, why);
        output.WriteLine($"not run: {why}");
        return true;
    }
}
