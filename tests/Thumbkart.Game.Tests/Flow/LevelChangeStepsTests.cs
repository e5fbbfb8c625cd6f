using Thumbkart.Platform;

namespace Thumbkart.Game.Tests.Flow;

/// <summary>
/// A change of level with a level on screen is spread over frames (the menu, then the load, then a new driver's
/// popup), so that the window never pays for all of them in one frame; the picture always holds a whole level.
/// </summary>
public sealed class LevelChangeStepsTests
{
    [Fact]
    public void The_menu_comes_at_once_the_old_level_goes_and_the_new_one_is_built_in_two_held_frames_then_a_new_driver()
    {
        using var folder = new TempFolder();
        // Level 4 skipped: level 5 earns the second driver.
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(4, 0, "Tobin_Base"));
        var c = game.Game;
        var oldRoad = c.levelManagerScript.ActualRoad!;
        int loaded = c.levelsLoaded;
        int released = c.levelsReleased;

        c.SkipLevel(true);
        Assert.Equal("LEVEL 5", c.mainMenuScript!.LevelText.text);
        Assert.True(c.LevelChangePending);
        Assert.Same(oldRoad, c.levelManagerScript.ActualRoad);
        Assert.True(oldRoad.gameObject.activeInHierarchy, "the old level stays in the picture until the new one comes");
        Assert.True(c.HoldsPicture, "the frame that lets the old level go is not drawn");

        game.Engine.Step(GameFixture.Frame);
        Assert.True(oldRoad.IsDestroyed);
        Assert.Equal(released + 1, c.levelsReleased);
        Assert.Equal(loaded, c.levelsLoaded);
        Assert.Equal(0, LiveLevels(c));
        Assert.True(c.HoldsPicture, "the frame that builds the new level is not drawn either");

        game.Engine.Step(GameFixture.Frame);
        var road = c.levelManagerScript.ActualRoad!;
        Assert.NotSame(oldRoad, road);
        Assert.True(road.IsAlive());
        Assert.Equal(loaded + 1, c.levelsLoaded);
        Assert.False(c.HoldsPicture);
        Assert.False(c.playerScript.canMove);
        Assert.Empty(c.menuManagerScript.skinUnlockedAnnounced);

        Assert.True(game.Until(() => !c.LevelChangePending, 1f));
        Assert.Equal([1], c.menuManagerScript.skinUnlockedAnnounced);
        Assert.Same(road, c.levelManagerScript.ActualRoad);
        Assert.Equal(loaded + 1, c.levelsLoaded);
        Assert.Equal(released + 1, c.levelsReleased);
    }

    [Fact]
    public void Every_frame_a_window_draws_during_a_change_shows_one_whole_level()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(4, 0, "Tobin_Base"));
        var c = game.Game;
        var pictures = new Pictures(c);
        game.Engine.Renderer = pictures;

        c.SkipLevel(true);
        for (int frame = 0; frame < 10 && c.LevelChangePending; frame++)
        {
            pictures.Held = c.HoldsPicture;
            game.Engine.Step(GameFixture.Frame);
        }

        Assert.False(c.LevelChangePending);
        // Two held frames (the old level switched off and destroyed, then the new one built), then the new level.
        Assert.Equal([true, true, false, false, false], pictures.HeldFrames);
        Assert.All(pictures.LevelsDrawn, levels => Assert.Equal(1, levels));
        Assert.All(pictures.Roads, road => Assert.Same(c.levelManagerScript.ActualRoad, road));
    }

    // Levels under the loader that are neither destroyed nor switched off.
    private static int LiveLevels(GameManagerScript c)
    {
        var levels = c.levelManagerScript.transform;
        int live = 0;
        for (int i = 0; i < levels.childCount; i++)
        {
            var level = levels.GetChild(i).gameObject;
            live += level.IsAlive() && level.activeInHierarchy ? 1 : 0;
        }

        return live;
    }

    // What a window's renderer would be asked to draw: a held frame draws nothing, a drawn one the levels live then.
    private sealed class Pictures(GameManagerScript game) : IFrameRenderer
    {
        public bool Held;
        public readonly List<bool> HeldFrames = [];
        public readonly List<int> LevelsDrawn = [];
        public readonly List<Thumbkart.Tracks.RoadCreatorManager> Roads = [];

        public void Render(Engine engine)
        {
            HeldFrames.Add(Held);
            if (Held)
            {
                return;
            }

            LevelsDrawn.Add(LiveLevels(game));
            Roads.Add(game.levelManagerScript.ActualRoad!);
        }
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
