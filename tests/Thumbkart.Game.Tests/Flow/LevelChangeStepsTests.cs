using Thumbkart.Platform;

namespace Thumbkart.Game.Tests.Flow;

/// <summary>
/// A change of level with a level on screen is spread over frames (the menu, then the load, then a new driver's
/// popup), so that the window never pays for all of them in one frame; the picture always holds a whole level.
/// </summary>
public sealed class LevelChangeStepsTests
{
    [Fact]
    public void The_menu_comes_at_once_over_the_old_level_the_new_level_the_next_frame_and_a_new_driver_after_it()
    {
        using var folder = new TempFolder();
        // Level 4 skipped: level 5 earns the second driver.
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(4, 0, "Tobin_Base"));
        var c = game.Game;
        var oldRoad = c.levelManagerScript.ActualRoad!;
        int loaded = c.levelsLoaded;

        c.SkipLevel(true);
        Assert.Equal("LEVEL 5", c.mainMenuScript!.LevelText.text);
        Assert.True(c.LevelChangePending);
        Assert.Same(oldRoad, c.levelManagerScript.ActualRoad);
        Assert.True(oldRoad.gameObject.activeInHierarchy, "the old level stays in the picture until the new one comes");

        game.Engine.Step(GameFixture.Frame);
        var road = c.levelManagerScript.ActualRoad!;
        Assert.NotSame(oldRoad, road);
        Assert.True(oldRoad.IsDestroyed);
        Assert.Equal(loaded + 1, c.levelsLoaded);
        Assert.False(c.playerScript.canMove);
        Assert.Empty(c.menuManagerScript.skinUnlockedAnnounced);

        Assert.True(game.Until(() => !c.LevelChangePending, 1f));
        Assert.Equal([1], c.menuManagerScript.skinUnlockedAnnounced);
        Assert.Same(road, c.levelManagerScript.ActualRoad);
        Assert.Equal(loaded + 1, c.levelsLoaded);
    }

    [Theory]
    [InlineData("countdown")]
    [InlineData("another change")]
    public void What_comes_before_the_change_is_over_finishes_it_first(string next)
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(4, 0, "Tobin_Base"));
        var c = game.Game;
        var oldRoad = c.levelManagerScript.ActualRoad!;
        int loaded = c.levelsLoaded;

        c.SkipLevel(true);
        if (next == "countdown")
        {
            c.IAStartFirst();
            Assert.True(c.gameOn);
            Assert.Equal(loaded + 1, c.levelsLoaded);
        }
        else
        {
            c.SkipLevel(true);
            // The first change ran whole (its load and its driver), the second waits for the next frame.
            Assert.Equal(loaded + 1, c.levelsLoaded);
            Assert.True(c.LevelChangePending);
            Assert.True(game.Until(() => !c.LevelChangePending, 1f));
            Assert.Equal(loaded + 2, c.levelsLoaded);
            Assert.Equal(6, c.datas.level);
        }

        Assert.NotSame(oldRoad, c.levelManagerScript.ActualRoad);
        Assert.Equal([1], c.menuManagerScript.skinUnlockedAnnounced);
        Assert.False(c.LevelChangePending);
        game.Engine.Step(GameFixture.Frame);
        // One level left under the loader, whichever way the change was finished.
        var levels = c.levelManagerScript.transform;
        int live = 0;
        for (int i = 0; i < levels.childCount; i++)
        {
            live += levels.GetChild(i).gameObject.IsDestroyed ? 0 : 1;
        }

        Assert.Equal(1, live);
    }
}
