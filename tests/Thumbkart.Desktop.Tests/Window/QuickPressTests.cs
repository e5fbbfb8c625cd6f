using System.Globalization;
using Thumbkart.Game;
using Xunit.Abstractions;

namespace Thumbkart.Desktop.Tests.Window;

/// <summary>
/// Presses shorter than a frame in the real window: xdotool's click and key press and release at once, so
/// both fall between two frames of the game (at 30 fps, and far more so on a loaded machine). They must still
/// reach the game: a click on PLAY starts the race, Esc during the race pauses it.
/// </summary>
public sealed class QuickPressTests(ITestOutputHelper output)
{
    private static readonly TimeSpan LaunchTimeout = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan ScreenTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_click_and_a_key_tap_with_no_time_held_reach_the_game()
    {
        if (XDisplay.Missing() is { } why)
        {
            Assert.False(XvfbRunner.InCi, why);
            output.WriteLine($"not run: {why}");
            return;
        }

        var dataDir = Path.Combine(Path.GetTempPath(), $"thumbkart-quick-press-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataDir);
        File.WriteAllBytes(Path.Combine(dataDir, SaveManager.FileName), SaveFileFormat.Write(new SaveDataV1
        {
            level = 2,
            characterSkinUnlocked = [.. Thumbkart.Content.Skins.SkinContent.CharacterSkinNames.Take(1)],
            applicationOpened = true,
        }));
        try
        {
            using var display = XDisplay.Start(1280, 720);
            using var game = new WindowedGame(display, ["--data-dir", dataDir, "--windowed", "1280x720", "--seed", "1"]);
            var menu = game.WaitFor("main-menu", LaunchTimeout, "loading");
            var window = display.Xdotool("search", "--name", "^Thumbkart$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            display.Xdotool("windowfocus", "--sync", window);

            var (x, y) = menu.Control("Play");
            display.Xdotool("mousemove", "--window", window, Text(x), Text(y), "sleep", "0.1", "click", "1");
            game.WaitFor("countdown", ScreenTimeout, "main-menu");
            game.WaitFor("race", ScreenTimeout, "countdown");

            display.Xdotool("key", "Escape");
            var pause = game.WaitFor("pause", ScreenTimeout, "race");
            output.WriteLine(pause.Text);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
