using System.Diagnostics;
using Thumbkart.Content.Skins;
using Thumbkart.Game;
using Xunit.Abstractions;

namespace Thumbkart.Desktop.Tests.Window;

/// <summary>
/// The whole game in its real window under Xvfb, played through real X input events (xdotool): the skin shop
/// (a driver bought), then races in a row on the mirrored pass of the prebuilt levels, each won and followed to the
/// next level (one paused and resumed on the way), and the game quit from its own question. A picture of every screen is saved under
/// bin/.../real-window/from-level-N/ and checked to hold a real picture; the save file is checked at the end.
/// </summary>
/// <remarks>
/// The game runs with two development options: <c>--report-screens</c> prints each screen once it has settled
/// (with the level, the coins and where its controls are), so the test waits on the game instead of sleeping
/// and clicks the controls where the game put them; <c>--steer-player</c> has the computer steer the player's
/// kart, which still moves only while the test holds the mouse button or the Up key, because steering by drag
/// blind, from outside the game, cannot win races reliably. Menus are driven by mouse clicks on the controls and
/// by the keyboard (arrows, Enter, Esc), in turn.
/// </remarks>
public sealed class RealWindowRunTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int StartCoins = 300;
    private const int SkinPrice = 250;

    private static readonly TimeSpan ScreenTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan LaunchTimeout = TimeSpan.FromSeconds(90);
    // Races last 46–65 s at the computer karts' speed; the player drives half as fast again.
    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(150);

    private static bool Long => Environment.GetEnvironmentVariable("THUMBKART_LONG") == "1";

    /// <summary>A save at level 16 plays level 1 mirrored (15 prebuilt levels), then 2 and 3 mirrored.</summary>
    [Fact]
    public void Three_levels_won_in_a_row_on_the_mirrored_pass_after_buying_a_skin()
    {
        Play(startLevel: 16, levels: 3);
    }

    /// <summary>From level 14: the last plain levels, the change to the mirrored pass, and the driver earned at
    /// level 15 announced on the way.</summary>
    [Fact]
    public void Long_run_across_the_start_of_the_mirrored_pass_with_a_driver_earned_on_the_way()
    {
        if (!Long)
        {
            output.WriteLine("not run: set THUMBKART_LONG=1");
            return;
        }

        Play(startLevel: 14, levels: 7);
    }

    private void Play(int startLevel, int levels)
    {
        if (XDisplay.Missing() is { } why)
        {
            Assert.False(XvfbRunner.InCi, why);
            output.WriteLine($"not run: {why}");
            return;
        }

        var names = SkinContent.CharacterSkinNames.ToArray();
        // The drivers the levels have earned are owned; the one bought is past those the run will earn.
        var earned = startLevel / 5;
        var target = (startLevel + levels) / 5 + 1;
        var pictures = PictureFolder($"from-level-{startLevel}");
        var dataDir = Path.Combine(Path.GetTempPath(), $"thumbkart-real-window-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataDir);
        var savePath = Path.Combine(dataDir, SaveManager.FileName);
        File.WriteAllBytes(savePath, SaveFileFormat.Write(new SaveDataV1
        {
            level = startLevel,
            currency = StartCoins,
            characterSkinSelected = 0,
            characterSkinUnlocked = [.. names[..(earned + 1)]],
            applicationOpened = true,
        }));

        var clock = Stopwatch.StartNew();
        var shots = 0;
        try
        {
            using var display = XDisplay.Start(Width, Height);
            using var game = new WindowedGame(display, ["--data-dir", dataDir, "--steer-player", "--windowed", $"{Width}x{Height}", "--seed", "1"]);
            // The steps and what the game printed go beside the pictures, so each picture can be read with its line.
            var steps = new RunLog(output, Path.Combine(pictures, "run.txt"));
            using var keepLog = new Finally(() => File.AppendAllText(Path.Combine(pictures, "run.txt"), "\ngame output:\n" + game.Log));
            var driver = new Driver(display, game, steps, clock);

            byte[]? previous = null;
            void Shot(ScreenLine line, string name)
            {
                shots++;
                var path = Path.Combine(pictures, $"{shots:00}-{name}.png");
                var rgb = display.Grab();
                PngFile.Write(path, rgb, Width, Height);
                var colours = DistinctColours(rgb, step: 4);
                var change = previous is null ? 255 : MeanDifference(previous, rgb, step: 4);
                previous = rgb;
                steps.WriteLine($"{clock.Elapsed.TotalSeconds,6:0.0} s  {Path.GetFileName(path)}: {colours} colours, {change:0.0} from the last  ({line})");
                Assert.True(colours > 40, $"{path} is nearly one colour ({colours} colours) on: {line}");
                // Each picture is of a new screen: one that equals the last would be a frozen or stale window.
                Assert.True(change > 1, $"{path} is the picture before it again (mean difference {change:0.00}) on: {line}");
            }

            // The main menu of the first level, then the shop.
            var menu = game.WaitFor("main-menu", LaunchTimeout, "loading");
            driver.FindWindow();
            steps.WriteLine($"{clock.Elapsed.TotalSeconds,6:0.0} s  window up");
            Assert.Equal((startLevel, StartCoins), (menu.Level, menu.Coins));
            Assert.Equal(startLevel > 15, menu.Mirrored);
            Shot(menu, "main-menu");

            driver.Click(menu, "Skins");
            var shop = game.WaitFor("shop", ScreenTimeout, "main-menu");
            Assert.Equal((0, true), (shop.Int("shown"), shop.Bool("owned")));
            Shot(shop, "shop");

            // Browse right to the driver to buy, by the arrow control and by the Right key in turn.
            for (var shown = 1; shown <= target; shown++)
            {
                if (shown % 2 == 1)
                    driver.Click(shop, "Right");
                else
                    driver.Key("Right");
                // A move of the focus is a line of its own: wait for the line of the driver asked for.
                shop = game.WaitFor("shop", ScreenTimeout);
                for (var more = 0; more < 3 && shop.Int("shown") != shown; more++)
                    shop = game.WaitFor("shop", ScreenTimeout);
                Assert.True(shop.Int("shown") == shown, $"the shop shows driver {shop.Int("shown")}, not {shown}: {shop}");
                Assert.True(shop.Bool("owned") == shown <= earned, $"driver {shown} owned should be {shown <= earned}: {shop}");
            }

            Shot(shop, "shop-locked-driver");
            driver.Click(shop, "Buy");
            menu = game.WaitFor("main-menu", ScreenTimeout, "shop");
            Assert.Equal((StartCoins - SkinPrice, target), (menu.Coins, menu.Skin));
            Shot(menu, "main-menu-after-buying");
            var coinsAfterBuying = menu.Coins;

            var won = 0;
            var behind = 0;
            while (won < levels)
            {
                var level = startLevel + won;
                var race = won + behind;
                // Mouse and keyboard in turn: a click on Play or Enter on the focused Play, the mouse button or Up held.
                if (race % 2 == 0)
                {
                    driver.Click(menu, "Play");
                }
                else
                {
                    Assert.True(menu.Focus == "Play", $"Play has not the focus: {menu}");
                    driver.Key("Return");
                }

                var countdown = game.WaitFor("countdown", ScreenTimeout, "main-menu");
                Assert.Equal(level, countdown.Level);
                var useKey = race % 2 == 1;
                driver.Hold(useKey);
                Shot(countdown, $"level{level}-countdown");
                Shot(game.WaitFor("race", ScreenTimeout, "countdown"), $"level{level}-race");
                if (race == 1)
                {
                    // A pause on the way, with Up still held: Esc, then a click on RESUME.
                    driver.Key("Escape");
                    var pause = game.WaitFor("pause", ScreenTimeout, "race");
                    Shot(pause, $"level{level}-pause");
                    driver.Click(pause, "Resume");
                    game.WaitFor("race", ScreenTimeout, "pause");
                }

                var results = game.WaitFor("results", RaceTimeout, "race");
                driver.Release(useKey);
                Shot(results, $"level{level}-results");
                if (!results.Bool("first"))
                {
                    // The computer karts can win now and then; a player would try again, and so does the test, twice at most.
                    behind++;
                    Assert.True(behind <= 2, $"finished behind {behind} times:\n{game.Log}");
                    driver.Click(results, "Continue");
                    menu = game.WaitFor("main-menu", ScreenTimeout, "results");
                    Assert.Equal(level, menu.Level);
                    continue;
                }

                won++;
                Assert.Equal(level + 1, results.Level);
                if (won % 2 == 1)
                    driver.Click(results, "Next");
                else
                    driver.Key("Return");

                menu = game.WaitFor(["main-menu", "skin-unlocked"], ScreenTimeout, "results");
                while (menu.Screen == "skin-unlocked")
                {
                    // A driver earned by the level just reached: its popup, closed with OK.
                    Shot(menu, $"level{level + 1}-driver-earned");
                    driver.Click(menu, "Close");
                    menu = game.WaitFor(["main-menu", "skin-unlocked"], ScreenTimeout);
                }

                Assert.Equal(level + 1, menu.Level);
                Assert.Equal(level + 1 > 15, menu.Mirrored);
                Shot(menu, $"level{level + 1}-main-menu");
            }

            // Esc asks whether to quit, with STAY focused; Left moves the focus to QUIT, and Enter closes the window.
            driver.Key("Escape");
            var quit = game.WaitFor("quit", ScreenTimeout, "main-menu");
            Assert.True(quit.Focus == "No", $"STAY should have the focus: {quit}");
            Shot(quit, "quit");
            driver.Key("Left");
            quit = game.WaitFor("quit", ScreenTimeout);
            Assert.True(quit.Focus == "Yes", $"Left should have moved the focus to QUIT: {quit}");
            driver.Key("Return");
            Assert.True(game.WaitForExit(ScreenTimeout), $"the game did not close after QUIT:\n{game.Log}");
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{game.Log}");
            steps.WriteLine($"{clock.Elapsed.TotalSeconds,6:0.0} s  closed; {won} won, {behind} behind");

            // What the run left in the save.
            var saved = SaveFileFormat.Read(File.ReadAllBytes(savePath));
            Assert.Equal(startLevel + levels, saved.level);
            Assert.Contains(names[target], saved.characterSkinUnlocked);
            Assert.Equal(target, saved.characterSkinSelected);
            Assert.Equal(menu.Coins, saved.currency);
            Assert.True(saved.currency >= coinsAfterBuying && (saved.currency - coinsAfterBuying) % 10 == 0,
                $"{saved.currency} coins at the end, {coinsAfterBuying} after buying: coins come in tens");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static string PictureFolder(string run)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "real-window", run);
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static int DistinctColours(byte[] rgb, int step)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < Height; y += step)
        {
            for (var x = 0; x < Width; x += step)
            {
                var i = (y * Width + x) * 3;
                seen.Add((rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2]);
            }
        }

        return seen.Count;
    }

    private static double MeanDifference(byte[] a, byte[] b, int step)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < Height; y += step)
        {
            for (var x = 0; x < Width; x += step)
            {
                var i = (y * Width + x) * 3;
                sum += Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]);
                n += 3;
            }
        }

        return sum / n;
    }

    /// <summary>Test output that is also kept in a file.</summary>
    private sealed class RunLog(ITestOutputHelper output, string path) : ITestOutputHelper
    {
        public void WriteLine(string message)
        {
            output.WriteLine(message);
            File.AppendAllText(path, message + "\n");
        }

        public void WriteLine(string format, params object[] args) => WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    }

    private sealed class Finally(Action action) : IDisposable
    {
        public void Dispose() => action();
    }

    /// <summary>Real input on the game's window: pointer moves, button presses and keys through xdotool.</summary>
    private sealed class Driver(XDisplay display, WindowedGame game, ITestOutputHelper output, Stopwatch clock)
    {
        // Presses are held as a person holds them (a quarter of a second), not tapped: the game also takes taps
        // shorter than a frame (QuickPressTests covers those), but this run is about playing as a player does.
        private const string PressTime = "0.25";

        private string window = "";

        public void FindWindow()
        {
            window = display.Xdotool("search", "--name", "^Thumbkart$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            // No window manager runs here: the window gets the keyboard focus from the test.
            display.Xdotool("windowfocus", "--sync", window);
        }

        public void Click(ScreenLine screen, string control)
        {
            var (x, y) = screen.Control(control);
            Say($"click {control} at {x},{y}");
            display.Xdotool("mousemove", "--window", window, X(x), X(y), "sleep", "0.05", "mousedown", "1", "sleep", PressTime, "mouseup", "1");
        }

        public void Key(string key)
        {
            Say($"key {key}");
            display.Xdotool("keydown", key, "sleep", PressTime, "keyup", key);
        }

        /// <summary>Holds the drive input: the mouse button in the middle of the window, or the Up key.</summary>
        public void Hold(bool key)
        {
            Say(key ? "hold Up" : "hold the mouse button");
            if (key)
                display.Xdotool("keydown", "Up");
            else
                display.Xdotool("mousemove", "--window", window, X(Width / 2), X(Height / 2), "sleep", "0.05", "mousedown", "1");
        }

        public void Release(bool key) => display.Xdotool(key ? ["keyup", "Up"] : ["mouseup", "1"]);

        private void Say(string what) => output.WriteLine($"{clock.Elapsed.TotalSeconds,6:0.0} s  {what}{(game.HasExited ? " (the game has exited)" : "")}");

        private static string X(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
