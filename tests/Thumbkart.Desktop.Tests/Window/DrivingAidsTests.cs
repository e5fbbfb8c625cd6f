/*
 * Plays one race with no window, by pushing made-up mouse states into the engine and reading the
 * screen lines it prints to a captured writer. The nested pointer keeps a position and a button
 * state, and each of its calls advances the engine by whole frames with that state. Waiting for a
 * screen consumes the printed lines in order, so the test has to ask for screens in the sequence
 * the game shows them. Time is counted in simulated frames, not by the clock.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Thumbkart.Desktop.Devices;
using Thumbkart.Desktop.Hosting;
using Thumbkart.Desktop.Launch;
using Thumbkart.Game;
using Thumbkart.Platform;

namespace Thumbkart.Desktop.Tests.Window;

/// <summary>
/// What the real-window run leans on, checked without a window: the screens <c>--report-screens</c> reports in a
/// race's order, their controls taking a click at the reported pixel (sent through the desktop's device bridge,
/// as the window's mouse would be), and the player's kart under <c>--steer-player</c> standing still until the
/// drive input is held, then winning.
/// </summary>
public sealed class DrivingAidsTests
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// Reported control positions and the pointer's coordinates are pixels of this size, so (640,
    /// 360) is its centre.
    /// </summary>
    private static readonly Microsoft.Xna.Framework.Point Screen = new(1280, 720);

    [Fact]
    public void Reported_controls_take_clicks_where_reported_and_the_steered_kart_moves_only_while_held()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"thumbkart-driving-aids-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        // The save has to be on disk before the engine is created on this directory; the first
        // menu is then expected at level 16, mirrored, and the one after the win at 17.
        File.WriteAllBytes(Path.Combine(dir, SaveManager.FileName), SaveFileFormat.Write(new SaveDataV1
        {
            level = 16,
            currency = 0,
            characterSkinUnlocked = [.. Thumbkart.Content.Skins.SkinContent.CharacterSkinNames.Take(4)],
            applicationOpened = true,
        }));
        var output = new StringWriter();
        var error = new StringWriter();
        var options = CommandLineParser.Parse(["--data-dir", dir, "--report-screens", "--steer-player", "--seed", "5"]).Options!;
        var engine = GameStartup.CreateEngine(options, output, error);
        Assert.NotNull(engine);
        try
        {
            // Shares the writer the engine prints to, which is how the pointer sees each new
            // screen.
            var game = new Pointer(engine, output);

            var menu = game.WaitFor("main-menu", seconds: 10);
            Assert.Equal((16, true), (menu.Level, menu.Mirrored));
            game.Click(menu.Control("Play"));
            game.WaitFor("countdown", seconds: 3);
            game.WaitFor("race", seconds: 5);

            var kart = GameManagerScript.instance.playerScript.transform;
            // A Vector3 is a value, so this stays at the parked spot while the kart moves on.
            var parked = kart.position;
            game.Run(seconds: 2);
            Assert.True(Vector3.Distance(parked, kart.position) < 0.5f, $"the kart moved {Vector3.Distance(parked, kart.position):0.0} units with nothing held");

            game.Hold(new Vector2(640, 360));
            game.Run(seconds: 2);
            Assert.True(Vector3.Distance(parked, kart.position) > 30f, $"the kart moved only {Vector3.Distance(parked, kart.position):0.0} units in 2 s held");

            // The button is still down from the hold above, so the kart keeps driving through this
            // wait; it is let go only once the results are in.
            var results = game.WaitFor("results", seconds: 120);
            Assert.True(results.Bool("first"), $"the steered kart did not win: {results}");
            game.Release();
            game.Click(results.Control("Next"));
            menu = game.WaitFor("main-menu", seconds: 5);
            Assert.Equal((17, true), (menu.Level, menu.Mirrored));
            Assert.Equal("", error.ToString());
        }
        finally
        {
            // The engine goes first, then the directory it was given for its data.
            engine!.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The window's mouse, as MonoGame would report it, fed to the engine through the desktop's bridge
    /// before each frame.</summary>
    private sealed class Pointer(Engine engine, StringWriter output)
    {
        private readonly InputBridge bridge = new();
        private Vector2 at = new(640, 360);
        private bool down;
        /// <summary>
        /// Count of output lines already consumed, kept between waits so that no screen is matched
        /// twice.
        /// </summary>
        private int linesRead;

        public void Run(float seconds)
        {
            // The cast drops any part of a frame: 2 s is about 60 steps.
            for (var i = 0; i < (int)(seconds / Frame); i++)
                Step();
        }

        /// <summary>
        /// Expects the button to be up on entry: one frame moves the pointer there, two hold the
        /// press and one releases it, so the game sees each change in a frame of its own.
        /// </summary>
        public void Click((int X, int Y) control)
        {
            at = new Vector2(control.X, control.Y);
            Step();
            down = true;
            Step();
            Step();
            down = false;
            Step();
        }

        /// <summary>
        /// Leaves the button down, so later runs and waits go on pressing until the release.
        /// </summary>
        public void Hold(Vector2 where)
        {
            at = where;
            down = true;
            Step();
        }

        public void Release()
        {
            down = false;
            Step();
        }

        /// <summary>Steps until the game reports <paramref name="screen"/>; any other screen fails the test.</summary>
        public ScreenLine WaitFor(string screen, float seconds)
        {
            for (var i = 0; i < (int)(seconds / Frame); i++)
            {
                Step();
                var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                for (; linesRead < lines.Length; linesRead++)
                {
                    // Lines that are no screen report, and loading screens, are passed over and
                    // count as read.
                    if (ScreenLine.Parse(lines[linesRead].TrimEnd('\r')) is not { } line || line.Screen == "loading")
                        continue;
                    Assert.True(line.Screen == screen, $"a {line.Screen} screen came while a {screen} screen was awaited:\n{output}");
                    // Returning skips the loop's own increment, so the matched line is counted
                    // here.
                    linesRead++;
                    return line;
                }
            }

            Assert.Fail($"no {screen} screen in {seconds} s:\n{output}");
            return null!;
        }

        private void Step()
        {
            var button = down ? ButtonState.Pressed : ButtonState.Released;
            var mouse = new MouseState((int)at.X, (int)at.Y, 0, button, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);
            // Pushed before the engine steps, so the frame about to run sees this state.
            bridge.Push(engine.Input, Screen, mouse, [], [], new TouchCollection());
            engine.Step(Frame);
        }
    }
}
