/*
 * Drives one race until coins are taken, retries it, then lets the second run reach the results.
 * With canControl off the kart drives on without input, so the test only has to wait on conditions
 * with time limits.
 */
using Thumbkart.Platform;

namespace Thumbkart.Game.Tests.Flow;

/// <summary>The pause screen's Retry in the middle of a race.</summary>
[Collection(Input.InputStatics.Name)]
public sealed class RetryTests
{
    [Fact]
    public void Retry_puts_back_the_coins_and_the_grid_counts_down_again_and_the_race_still_finishes()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(3));
        var controller = game.Game;
        var player = controller.playerScript;
        var start = player.transform.position;
        var coins = controller.levelManagerScript.coinContainer!;
        // A taken coin is switched off, not destroyed, so the inactive children of the container
        // are the taken ones and a retry can switch them on again.
        int Taken()
        {
            int n = 0;
            for (int i = 0; i < coins.childCount; i++)
            {
                n += coins.GetChild(i).gameObject.activeSelf ? 0 : 1;
            }

            return n;
        }

        game.Play();
        Assert.True(game.Until(() => player.canMove, 4f));
        player.canControl = false;
        player.cheatModifier = 1.6f;
        Assert.True(game.Until(() => Taken() >= 2, 30f), "no coin taken in 30 s");
        int balance = controller.datas.currency;

        controller.RetryLevel();
        game.Engine.Step(GameFixture.Frame);
        Assert.Equal(0, Taken());
        // The balance keeps what was earned; only the coins on the track come back.
        Assert.Equal(balance, controller.datas.currency);
        Assert.Equal(start, player.transform.position);
        Assert.False(player.canMove);
        // "3" is on: the first two computer karts are off again, the others wait on the grid.
        var karts = controller.IAsManagerScript.allIAs;
        Assert.Equal([true, true, false, false, false, false], karts.Select(k => k.canMove));
        Assert.All(karts, k => Assert.InRange(k.transform.position.Z, start.Z, start.Z + 20f));
        Assert.True(controller.gameOn);
        Assert.False(controller.mainMenuScript.IsAlive());
        Assert.True(controller.startText.gameObject.activeSelf);

        Assert.True(game.Until(() => player.canMove, 4f), "the countdown never released the player");
        Assert.True(player.canControl);
        // The retry gave control back, so it has to be taken away again for the second run.
        player.canControl = false;
        float minZ = start.Z;
        // The condition runs throughout the wait, so it also records the lowest z of the whole
        // run; a kart that went backwards and recovered would still be caught.
        Assert.True(game.Until(() =>
        {
            minZ = MathF.Min(minZ, player.transform.position.Z);
            return controller.endMenuScript.IsAlive();
        }, 150f), $"the race never finished, the kart at {player.transform.position}");
        Assert.True(minZ > start.Z - 5f, $"the kart went back to z {minZ}");
        // The level advances only on a first place, so the second run must also be won.
        Assert.Equal(4, controller.datas.level);
    }
}
