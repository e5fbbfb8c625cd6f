/*
 * Checks the bounds, spread and repeatability of GameRandom with fixed seeds, so that each run
 * draws the same numbers.
 */
using Thumbkart.Platform;

namespace Thumbkart.Platform.Tests.Core;

public sealed class RandomTests
{
    [Fact]
    public void Integer_ranges_exclude_the_upper_bound_and_reach_every_other_value()
    {
        var rng = new GameRandom(7);
        var seen = new int[6];
        for (var i = 0; i < 10_000; i++)
        {
            var v = rng.Range(0, 6);
            Assert.InRange(v, 0, 5);
            seen[v]++;
        }
        // 10000 draws over 6 values average about 1667 each; the limits leave room for chance but
        // catch a value that is skipped or favoured.
        Assert.All(seen, n => Assert.InRange(n, 1400, 1950));
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(3, rng.Range(3, 3));
        Assert.InRange(rng.Range(-5, -2), -5, -3);
    }

    [Fact]
    public void Float_ranges_include_both_bounds_and_seeds_reproduce_runs()
    {
        var rng = new GameRandom(1);
        for (var i = 0; i < 10_000; i++) Assert.InRange(rng.Range(-2f, 3f), -2f, 3f);
        Assert.Equal(5f, rng.Range(5f, 5f));

        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        // Twenty draws are compared because single draws from different seeds could match by
        // chance.
        var sa = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToArray());
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)).ToArray());
    }
}
