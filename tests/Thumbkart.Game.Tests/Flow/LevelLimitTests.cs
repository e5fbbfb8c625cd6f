using System.Globalization;
using Thumbkart.Tracks;

namespace Thumbkart.Game.Tests.Flow;

/// <summary>The lost-race results measure the player's progress against the end of the level being raced.</summary>
[Collection(Input.InputStatics.Name)]
public sealed class LevelLimitTests
{
    private static float FileLimit(string name)
    {
        string path = Path.Combine(PrebuiltLevels.FindFolder()!, name + ".json");
        var level = LevelFileFormat.Read(File.ReadAllText(path), path, out var error);
        Assert.True(level is not null, error);
        return level!.levelLimit;
    }

    [Theory]
    [InlineData(2, "Level02", 3, "Level03")]
    // Past the list's length: the mirrored pass of the first level, then of the second.
    [InlineData(16, "Level01", 17, "Level02")]
    public void Each_level_brings_its_limit_and_a_lost_race_shows_a_progress_below_100_percent(
        int level, string file, int next, string nextFile)
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(level));
        var controller = game.Game;
        Assert.Equal(FileLimit(file), controller.levelLimit);

        // A level change from the main menu loads the next level's limit.
        controller.SkipLevel(true);
        game.Engine.RunFrames(2, GameFixture.Frame);
        Assert.Equal(next, controller.datas.level);
        Assert.Equal(FileLimit(nextFile), controller.levelLimit);

        game.Play();
        Assert.True(game.Until(() => controller.playerScript.canMove, 4f), "the countdown never released the player");
        controller.playerScript.canControl = false;
        game.Seconds(4f);
        float z = controller.playerScript.transform.position.Z;
        Assert.True(z > 30f, $"the player did not drive ({z})");
        controller.GameOverMaster(false);
        game.Engine.Step(GameFixture.Frame);

        var lines = controller.endMenuScript!.victoryText.text.Split('\n');
        Assert.Equal("LEVEL " + next.ToString(CultureInfo.InvariantCulture), lines[0]);
        float percent = float.Parse(lines[1].TrimEnd('%'), CultureInfo.InvariantCulture);
        Assert.InRange(percent, 1f, 50f);
    }
}
