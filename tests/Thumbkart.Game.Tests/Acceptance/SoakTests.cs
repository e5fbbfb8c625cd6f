using Thumbkart.Game.Tests.Flow;
using Thumbkart.Platform;

namespace Thumbkart.Game.Tests.Acceptance;

/// <summary>
/// Many races in one game: won, lost, replayed from the results screen and onto new levels. After each race,
/// back on the main menu, the live objects, tweens and routines are where they were after the first race,
/// and nothing was logged as an error.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class SoakTests
{
    [Fact]
    public void Races_won_lost_and_replayed_leave_the_game_as_they_found_it()
    {
        int races = Long.Pick(6, 200);
        // Races 1, 5, 9 ... are first left from the pause screen (Retry, or Main menu every eighth).
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(level: 1), seed: 11);
        (int objects, int tweens, int routines)? baseline = null;
        long firstMemory = 0;
        int beaten = 0;

        for (int race = 0; race < races; race++)
        {
            // Two wins for one loss: the levels move on, and the lost ones are replayed.
            bool win = race % 3 != 2;
            if (race % 4 == 1)
                PauseMidRace(game, abandon: race % 8 == 5);
            int levelBefore = game.Game.datas.level;
            RunRace(game, win);

            var results = game.Game.endMenuScript!;
            if (win && !results.buttonNext.activeSelf)
            {
                // A fast start does not always win: the catch-up rule speeds far-behind computer karts up, and one
                // can cross the line first (the finish counts crossings, the place counts progression, which
                // lags behind a kart running ahead of it). Such a race is played on as the loss it is.
                Assert.True(game.Game.iaFinishCount >= 2,
                    $"race {race} on level {levelBefore} was meant to be won, no computer kart finished first, and it shows no Next");
                win = false;
                beaten++;
            }

            Assert.True(win == results.buttonNext.activeSelf,
                $"race {race} on level {levelBefore} was meant to be {(win ? "won" : "lost")} and ended in place {game.Game.GetPlayerPlace()}");
            Assert.Equal(win ? levelBefore + 1 : levelBefore, game.Game.datas.level);
            results.timer = 0f;
            if (win)
                results.nextButton.onClick.Invoke();
            else
                results.continueButton.onClick.Invoke();
            game.WaitForMainMenu();
            game.Seconds(1f); // the menu's pop-in and the level's settle

            var now = (game.Engine.LiveObjectCount, game.Engine.Tweens.ActiveCount, game.Engine.RunningRoutineCount);
            if (baseline is null)
            {
                baseline = now;
                GC.Collect();
                firstMemory = GC.GetTotalMemory(forceFullCollection: true);
            }
            else
            {
                // Levels differ in their pieces; a leak grows race after race, far past that spread.
                Assert.InRange(now.Item1, baseline.Value.objects - 1500, baseline.Value.objects + 1500);
                Assert.InRange(now.Item2, 0, baseline.Value.tweens + 20);
                Assert.InRange(now.Item3, 0, baseline.Value.routines + 5);
            }

            Assert.Equal(0, game.Engine.Log.Count(LogLevel.Error));
        }

        Assert.True(beaten <= races / 20, $"{beaten} of {races} races meant to be won were lost");
        GC.Collect();
        long lastMemory = GC.GetTotalMemory(forceFullCollection: true);
        Assert.True(lastMemory < firstMemory + 64L * 1024 * 1024, $"managed memory grew from {firstMemory} to {lastMemory} bytes");
    }

    /// <summary>Starts a race and leaves it from the pause screen a few seconds in: Retry restarts the countdown on
    /// the same level (the race is then let finish), Main menu drops it.</summary>
    private static void PauseMidRace(GameFixture game, bool abandon)
    {
        game.Play();
        var controller = game.Game;
        Assert.True(game.Until(() => controller.playerScript.canMove, 5f), "the countdown never released the player");
        game.Seconds(4f);
        controller.menuManagerScript.CreatePauseMenu();
        game.Engine.Step(GameFixture.Frame);
        var pause = controller.menuManagerScript.pauseMenuScript!;
        if (abandon)
        {
            pause.MainMenuClicked();
            game.WaitForMainMenu();
            return;
        }

        pause.Retry();
        game.Engine.Step(GameFixture.Frame);
        Assert.True(controller.gameOn);
        Assert.True(game.Until(() => controller.playerScript.canMove, 5f), "the retried countdown never released the player");
        controller.playerScript.canControl = false;
        controller.playerScript.cheatModifier = 1.6f;
        Assert.True(game.Until(() => controller.endMenuScript.IsAlive(), 400f), "the retried race never finished");
        var results = controller.endMenuScript!;
        results.timer = 0f;
        (results.buttonNext.activeSelf ? results.nextButton : results.continueButton).onClick.Invoke();
        game.WaitForMainMenu();
    }

    /// <summary>Plays one race from the main menu to the results screen: a win at a speed no computer kart
    /// matches, or a loss at a crawl.</summary>
    internal static void RunRace(GameFixture game, bool win)
    {
        game.Play();
        var controller = game.Game;
        Assert.True(game.Until(() => controller.playerScript.canMove, 5f), "the countdown never released the player");
        controller.playerScript.canControl = false;
        controller.playerScript.cheatModifier = win ? 1.6f : 0.35f;
        Assert.True(game.Until(() => controller.endMenuScript.IsAlive(), 400f), "the race never finished");
    }
}
