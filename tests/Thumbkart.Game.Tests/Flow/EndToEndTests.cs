/*
 * Plays one race through the real menus and checks that the win, the level and the coins reach the
 * save file, then opens a second game on that file. The first fixture must be disposed before the
 * second starts, and the folder outlives both. Time passes only when the fixture steps the engine,
 * so the waits are in game seconds, not real ones.
 */
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Ui;

namespace Thumbkart.Game.Tests.Flow;

/// <summary>The game played from its first screen to the next level, and opened again on the same save.</summary>
[Collection(Input.InputStatics.Name)]
public sealed class EndToEndTests
{
    [Fact]
    public void A_won_race_leads_to_the_next_level_and_a_new_game_on_the_same_save_resumes_it()
    {
        using var folder = new TempFolder();
        // Declared outside the first game's block because the second game's money text is compared
        // with it.
        int coins;
        using (var game = new GameFixture(folder.Path))
        {
            var menu = game.WaitForMainMenu();
            Assert.Equal("LEVEL 1", menu.LevelText.text);
            Assert.True(File.Exists(game.SavePath));

            // The focus is on Play; Enter presses it once the menu's guard is over.
            game.Seconds(0.6f);
            Assert.Same(menu.playButton.gameObject, game.Selected);
            game.Tap(Key.Enter);
            var controller = game.Game;
            Assert.True(controller.gameOn);
            Assert.False(menu.IsAlive());
            Assert.True(controller.gameMenuScript.IsAlive());
            Assert.True(controller.startText.gameObject.activeSelf);

            Assert.True(game.Until(() => controller.playerScript.canMove, 4f), "the countdown never released the player");
            Assert.False(controller.startText.gameObject.activeSelf);

            // The scripted player: the computer steering at a speed no computer kart can match.
            controller.playerScript.canControl = false;
            controller.playerScript.cheatModifier = 1.6f;
            // The limit is about 7200 frames at 30 a second; the wait ends as soon as the results
            // show.
            Assert.True(game.Until(() => controller.endMenuScript.IsAlive(), 240f), "the race never finished");

            var results = controller.endMenuScript!;
            Assert.False(controller.gameOn);
            Assert.True(results.buttonNext.activeSelf);
            Assert.Equal("1", results.placeText.text);
            Assert.Equal("ST", results.afternumberText.text);
            // The level has already gone up when the results appear, before Next is pressed.
            Assert.Equal(2, controller.datas.level);
            // Read before going on, so the later comparison also shows that leaving the results
            // changes no coins.
            coins = controller.datas.currency;

            game.Seconds(0.6f);
            Assert.Same(results.nextButton.gameObject, game.Selected);
            game.Tap(Key.Enter);
            menu = game.WaitForMainMenu();
            Assert.False(results.IsAlive());
            Assert.Equal("LEVEL 2", menu.LevelText.text);

            // Reads the file back from disk, so it checks what was written and not what the
            // running game holds in memory.
            var saved = SaveFileFormat.Read(File.ReadAllBytes(game.SavePath));
            Assert.Equal(2, saved.level);
            Assert.Equal(coins, saved.currency);
            Assert.True(saved.applicationOpened);
        }

        // A later start reads the save and writes nothing.
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Set between the two games: an old, fixed time makes any later write visible as a changed
        // stamp.
        File.SetLastWriteTimeUtc(Path.Combine(folder.Path, SaveManager.FileName), stamp);
        using (var again = new GameFixture(folder.Path, seed: 8))
        {
            var menu = again.WaitForMainMenu();
            // Steps on for 15 more frames, so a write that comes shortly after the menu is caught
            // too.
            again.Seconds(0.5f);
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(again.SavePath));
            Assert.Equal("LEVEL 2", menu.LevelText.text);
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), again.Game.PersistantMenuScrip.moneyText.text);
        }
    }
}
