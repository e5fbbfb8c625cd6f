/*
 * Starts a whole game out of a temporary folder for each scene test, with a saved record where the
 * starting level or coins matter, then drives it through the controller's own calls and timed
 * frames. Results are read back from the karts, the menus, the haptics counters and the bytes of
 * the save file. Calls such as GameOverMaster and SkipLevel change the race state at once, while
 * the menus they replace are checked after a further Engine.Step. The using declarations dispose
 * of the game before the folder it saves into.
 */
using Thumbkart.Platform;
using Thumbkart.Platform.Haptics;
using Thumbkart.Ui;

namespace Thumbkart.Game.Tests.Flow;

/// <summary>The controller's race flow in the whole game scene: countdown, finish, skip and the skip control.</summary>
public sealed class RaceFlowTests
{
    [Fact]
    public void The_countdown_shows_3_2_1_releasing_computer_karts_two_by_two_then_the_player()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path);
        var c = game.Game;
        var karts = c.IAsManagerScript.allIAs;
        Assert.Equal(6, karts.Length);
        Assert.All(karts, k => Assert.False(k.canMove));

        // One digit per computer kart in allIAs order, then P or a dash for the player: "110000-"
        // means the first two karts are off and the player is held.
        string Released() => string.Concat(karts.Select(k => k.canMove ? "1" : "0")) + (c.playerScript.canMove ? "P" : "-");

        game.Play();
        Assert.True(c.gameOn);
        // The first pair is already off when Play returns; each later pair goes with the next
        // number, one second apart.
        Assert.Equal(("3", "110000-"), (c.startText.text, Released()));
        game.Seconds(1f);
        Assert.Equal(("2", "111100-"), (c.startText.text, Released()));
        game.Seconds(1f);
        Assert.Equal(("1", "111111-"), (c.startText.text, Released()));
        // All six computer karts are off by "1", yet the player still has neither movement nor
        // control; both come a second later.
        Assert.False(c.playerScript.canControl);
        game.Seconds(1f);
        Assert.Equal("111111P", Released());
        Assert.True(c.playerScript.canControl);
        // The finish counter starts at 1, so a player who finishes before any computer kart finds
        // it at 1 and is first.
        Assert.Equal(1, c.iaFinishCount);
        Assert.False(c.startText.gameObject.activeSelf);
    }

    [Fact]
    public void A_first_place_advances_and_saves_the_level_a_finish_behind_changes_and_saves_nothing()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(3, 40));
        var c = game.Game;
        game.Play();
        // The countdown takes three seconds; the extra 0.2 s makes sure the race is running before
        // the finish is called.
        game.Seconds(3.2f);

        // Behind: a computer kart has finished (the counter is past its start value of 1).
        var before = File.ReadAllBytes(game.SavePath);
        // Backdating the file exposes a rewrite even if it wrote the same bytes, which the
        // comparison of contents alone would miss.
        File.SetLastWriteTimeUtc(game.SavePath, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        c.iaFinishCount = 2;
        c.GameOverMaster(true);
        Assert.False(c.gameOn);
        Assert.False(c.playerScript.canControl);
        // The finish takes the controls away but not the movement, so canMove must stay true.
        Assert.True(c.playerScript.canMove);
        Assert.Equal(3, c.datas.level);
        Assert.Equal(before, File.ReadAllBytes(game.SavePath));
        Assert.Equal(2020, File.GetLastWriteTimeUtc(game.SavePath).Year);
        Assert.Equal(1, game.Haptics.HeavyCount);
        game.Engine.Step(GameFixture.Frame);
        Assert.False(c.gameMenuScript.IsAlive());
        var behind = c.endMenuScript!;
        Assert.True(behind.buttonContinue.activeSelf);
        Assert.False(behind.buttonNext.activeSelf);

        // Back to the same level, then a race won from the front.
        behind.timer = 0f;
        // With the results' timer at zero the click closes them: one frame later the menu is gone
        // and Play can start the level again.
        behind.continueButton.onClick.Invoke();
        game.Engine.Step(GameFixture.Frame);
        Assert.False(behind.IsAlive());
        game.Play();
        game.Seconds(3.2f);
        // The counter is not set here. It was left at 2 by the race before, so this counts as a
        // first place only if the new race put it back to 1.
        c.GameOverMaster(true);
        Assert.Equal(4, c.datas.level);
        // Read straight after the call, with no frame in between: the new level is saved as part
        // of the finish itself.
        Assert.Equal(4, SaveFileFormat.Read(File.ReadAllBytes(game.SavePath)).level);
        game.Engine.Step(GameFixture.Frame);
        Assert.True(c.endMenuScript!.buttonNext.activeSelf);
    }

    [Fact]
    public void Skipping_without_the_reward_does_nothing_with_it_the_next_level_comes_from_any_state()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(2));
        var c = game.Game;
        var road = c.levelManagerScript.ActualRoad;

        c.SkipLevel(false);
        game.Engine.Step(GameFixture.Frame);
        Assert.Equal(2, c.datas.level);
        // The road must be the same object, not just the same level, so a refused skip may not
        // even rebuild the track.
        Assert.Same(road, c.levelManagerScript.ActualRoad);

        // Between races: the main menu shows the next level, which is built two frames later (the old one goes first).
        c.SkipLevel(true);
        game.Engine.RunFrames(2, GameFixture.Frame);
        Assert.Equal(3, c.datas.level);
        Assert.Equal(3, SaveFileFormat.Read(File.ReadAllBytes(game.SavePath)).level);
        Assert.NotSame(road, c.levelManagerScript.ActualRoad);
        Assert.Equal("LEVEL 3", c.mainMenuScript!.LevelText.text);

        // During a race: the first-place results, whose next control loads the level after.
        game.Play();
        game.Seconds(3.2f);
        // In a race the same call takes the other path: it ends the race and counts it as won, so
        // the level goes from 3 to 4.
        c.SkipLevel(true);
        Assert.False(c.gameOn);
        Assert.False(c.playerScript.canControl);
        game.Engine.Step(GameFixture.Frame);
        var results = c.endMenuScript!;
        // The next button marks a first place; a finish behind shows the continue button instead.
        Assert.True(results.buttonNext.activeSelf);
        Assert.Equal(4, c.datas.level);
    }

    [Fact]
    public void The_skip_control_shows_after_three_finishes_behind_on_one_level_and_skips_it()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(6));
        var c = game.Game;
        var skip = c.PersistantMenuScrip.skipButton;
        for (int race = 1; race <= 3; race++)
        {
            // Checked before every race, so the control may not appear after only one or two
            // finishes behind.
            Assert.False(skip.gameObject.activeSelf);
            game.Play();
            game.Seconds(3.2f);
            // From a start of 1, a value of 3 means two computer karts are in already, so the
            // player finishes behind.
            c.iaFinishCount = 3;
            c.GameOverMaster(true);
            game.Engine.Step(GameFixture.Frame);
            Assert.Equal(race, c.racesBehindInARow);
            var results = c.endMenuScript!;
            results.timer = 0f;
            results.continueButton.onClick.Invoke();
            game.Engine.Step(GameFixture.Frame);
            game.Engine.Step(GameFixture.Frame);
        }

        Assert.True(skip.gameObject.activeSelf);
        skip.onClick.Invoke();
        game.Engine.Step(GameFixture.Frame);
        Assert.Equal(7, c.datas.level);
        // The skip sets the run of finishes behind to zero, and the control hides with it.
        Assert.False(skip.gameObject.activeSelf);
        Assert.Equal(0, c.racesBehindInARow);
    }

    [Fact]
    public void Haptics_play_at_most_once_per_0_15_s_and_never_when_switched_off()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path);
        var c = game.Game;
        // A timer left running from the start of the scene would swallow the first pulse.
        c.vibrationTimer = 0f;
        c.Vibrate(HapticKind.Medium);
        game.Seconds(0.1f);
        // Only 0.1 s after the medium pulse, so this one is dropped and not queued: the heavy
        // count reaches 1 from the later call, not 2.
        c.Vibrate(HapticKind.Heavy);
        Assert.Equal((1, 0), (game.Haptics.MediumCount, game.Haptics.HeavyCount));
        game.Seconds(0.1f);
        c.Vibrate(HapticKind.Heavy);
        Assert.Equal((1, 1), (game.Haptics.MediumCount, game.Haptics.HeavyCount));

        // The limit has run out by now, so only the setting can account for the silence. A pulse
        // refused that way must not restart the timer either.
        game.Seconds(0.2f);
        c.datas.vibrationOff = true;
        c.Vibrate(HapticKind.Medium);
        Assert.Equal(1, game.Haptics.MediumCount);
        Assert.True(c.vibrationTimer <= 0f);
    }

    [Fact]
    public void Coins_change_the_balance_label_the_flights_and_the_save_a_purchase_lowers_both()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(1, 300));
        var c = game.Game;
        var hud = c.PersistantMenuScrip;
        Assert.Equal("300", hud.moneyText.text);

        c.GainCurrency(-250);
        // A purchase is a negative gain: 300 - 250 = 50 shows at once, the coin flights take the
        // signed amount, and one medium pulse plays.
        Assert.Equal(("50", -250, 1), (hud.moneyText.text, hud.coinToSpawn, game.Haptics.MediumCount));
        Assert.Equal(50, SaveFileFormat.Read(File.ReadAllBytes(game.SavePath)).currency);
        game.Seconds(0.2f);
        c.GainCurrency(10);
        // Amounts add up with their signs, -250 + 10 = -240, and the next second leaves that sum
        // as it is.
        Assert.Equal(-240, hud.coinToSpawn);
        game.Seconds(1f);
        Assert.Equal(-240, hud.coinToSpawn);
    }

    [Theory]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f }, 0.5f, 1)]
    [InlineData(new[] { 0.6f, 0.4f, 0.7f }, 0.5f, 3)]
    [InlineData(new[] { 0.2f, 0.9f }, 0.2f, 2)]
    public void The_place_is_one_plus_the_computer_karts_strictly_ahead(float[] others, float player, int place)
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path);
        var c = game.Game;
        var karts = c.IAsManagerScript.allIAs;
        for (int i = 0; i < karts.Length; i++)
        {
            // Karts without a given value go to 0, behind every player value used here, so they
            // never change the place.
            karts[i].trackProgression = i < others.Length ? others[i] : 0f;
        }

        c.playerScript.trackProgression = player;
        // Against 0.5, the karts at 0.6 and 0.7 are ahead and the one at 0.4 is not: 1 + 2 = 3.
        // Karts level with the player do not count, so three ties at 0.5 still give first place.
        Assert.Equal(place, c.GetPlayerPlace());
    }

    [Fact]
    public void Ordinal_suffixes()
    {
        // Among these numbers 1, 2 and 3 alone have their own suffix. The last digit plays no
        // part, so 21 and 22 take TH, as do zero and a negative number.
        var cases = new (int number, string suffix)[]
        {
            (1, "ST"), (2, "ND"), (3, "RD"), (4, "TH"), (7, "TH"), (11, "TH"), (12, "TH"), (13, "TH"), (21, "TH"), (22, "TH"), (0, "TH"), (-1, "TH"),
        };
        foreach (var (number, suffix) in cases)
        {
            Assert.Equal(suffix, GameManagerScript.Exposant(number));
        }
    }
}
