using System.Numerics;
using Thumbkart.Game.Tests.Flow;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;

namespace Thumbkart.Game.Tests.Acceptance;

/// <summary>
/// Random clicks, drags, keys and gamepad events for minutes of game time: nothing throws, nothing is logged
/// as an error, and once the storm is over the game finds its way back to the main menu through its own
/// screens (finishing a race under way, going on from the results, backing out of any other screen).
/// </summary>
[Collection(Input.InputStatics.Name)]
public sealed class InputStormTests
{
    private static readonly Key[] Keys =
        [Key.Enter, Key.Escape, Key.Space, Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.W, Key.A, Key.D, Key.Tab];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_storm_of_input_leaves_the_game_able_to_reach_its_main_menu(int seed)
    {
        float minutes = Long.Enabled ? 30f : 1.5f;
        using var folder = new TempFolder();
        var game = GameFixture.InGame(folder.Path, GameFixture.Record(level: 3, currency: 5000), seed);
        var random = new Random(seed);
        var held = new List<ButtonControl>();
        int frames = (int)(minutes * 60f / GameFixture.Frame);
        int restarts = 0;

        try
        {
            for (int frame = 0; frame < frames; frame++)
            {
                var input = game.Engine.Input;
                // A few events a frame; held buttons are let go again by later events.
                int events = random.Next(4);
                for (int i = 0; i < events; i++)
                {
                    switch (random.Next(6))
                    {
                        case 0:
                            input.mouse.Move(new Vector2(random.Next(1280), random.Next(720)));
                            break;
                        case 1:
                            Toggle(input.mouse.leftButton, held);
                            break;
                        case 2:
                            Toggle(input.keyboard[Keys[random.Next(Keys.Length)]], held);
                            break;
                        case 3:
                            var pad = input.gamepad;
                            ButtonControl[] buttons = [pad.buttonSouth, pad.buttonEast, pad.dpadUp, pad.dpadDown, pad.dpadLeft, pad.dpadRight, pad.startButton];
                            Toggle(buttons[random.Next(buttons.Length)], held);
                            break;
                        case 4:
                            input.gamepad.SetLeftStick(new Vector2(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f));
                            break;
                        default:
                            if (held.Count > 0)
                            {
                                int k = random.Next(held.Count);
                                held[k].Release();
                                held.RemoveAt(k);
                            }

                            break;
                    }
                }

                game.Engine.Step(GameFixture.Frame);
                // The storm confirmed quitting: the window would close, and the player starts the game again on its save.
                if (game.Window.quitRequested)
                {
                    Assert.Equal(0, game.Engine.Log.Count(LogLevel.Error));
                    game.Dispose();
                    held.Clear();
                    game = GameFixture.InGame(folder.Path, seed: seed + ++restarts);
                }
            }

            foreach (var button in held)
                button.Release();
            game.Engine.Input.gamepad.SetLeftStick(Vector2.Zero);
            game.Engine.Step(GameFixture.Frame);
            Assert.Equal(0, game.Engine.Log.Count(LogLevel.Error));

            Assert.True(FindMainMenu(game), "the game did not get back to its main menu after the storm: " + Describe(game));
            Assert.Equal(0, game.Engine.Log.Count(LogLevel.Error));
        }
        finally
        {
            game.Dispose();
        }
    }

    private static void Toggle(ButtonControl button, List<ButtonControl> held)
    {
        if (held.Remove(button))
        {
            button.Release();
        }
        else
        {
            button.Press();
            held.Add(button);
        }
    }

    // Which screens are up, for the message of a failed run.
    private static string Describe(GameFixture game)
    {
        var c = game.Game;
        var m = c.menuManagerScript;
        return $"main menu {c.mainMenuScript.IsAlive()}, race on {c.gameOn}, pause {m.pauseMenuScript.IsAlive()}, "
            + $"quit question {m.quitMenuScript.IsAlive()}, coming soon {m.comingSoonMenu.IsAlive()}, results {c.endMenuScript.IsAlive()}";
    }

    /// <summary>What a player would do to get to the main menu, for at most five minutes of game time.</summary>
    private static bool FindMainMenu(GameFixture game)
    {
        for (int second = 0; second < 300; second++)
        {
            var controller = game.Game;
            var menus = controller.menuManagerScript;
            bool overlay = menus.pauseMenuScript.IsAlive() || menus.quitMenuScript.IsAlive() || menus.comingSoonMenu.IsAlive();
            if (controller.mainMenuScript.IsAlive() && !controller.gameOn && !overlay)
                return true;
            if (controller.endMenuScript.IsAlive())
            {
                game.Seconds(0.6f);
                game.Tap(Key.Enter);
            }
            else if (controller.gameOn && !overlay)
            {
                // Finish the race under way, as a player who just drives on.
                controller.playerScript.canControl = false;
                controller.playerScript.cheatModifier = 1.6f;
                game.Seconds(1f);
            }
            else
            {
                game.Tap(Key.Escape);
                game.Seconds(1f);
            }
        }

        return false;
    }
}
