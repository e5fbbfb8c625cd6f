using System.Numerics;

namespace Thumbkart.Platform;

/// <summary>The game's one source of randomness: a seedable xoshiro128** generator.</summary>
/// <remarks>An integer range excludes its upper bound, a float range includes both ends. The same seed
/// gives the same sequence on every platform and runtime, so a seed reproduces a whole run.</remarks>
public sealed class GameRandom
{
    private uint s0, s1, s2, s3;

    public GameRandom(int seed = 0) => InitState(seed);

    /// <summary>The seed last given to <see cref="InitState"/>.</summary>
    public int Seed { get; private set; }

    /// <summary>Restarts the sequence from a seed.</summary>
    public void InitState(int seed)
    {
        Seed = seed;
        // splitmix64 spreads the seed over the whole state; an all-zero state is impossible this way
        ulong x = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The next raw 32-bit value.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float value => NextUInt() / (float)uint.MaxValue;

    /// <summary>An integer in [min, max): the upper bound is excluded; min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Lemire's multiply-shift: unbiased enough for a game, and branch-free
        ulong r = ((ulong)NextUInt() * span) >> 32;
        return (int)(min + (long)r);
    }

    /// <summary>A float in [min, max], both ends included (order of the arguments does not matter).</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A point inside the unit circle.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point inside the unit sphere.</summary>
    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point on the unit sphere.</summary>
    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var p = insideUnitSphere;
                var l = p.Length();
                if (l > 1e-4f) return p / l;
            }
        }
    }

    /// <summary>True with the given probability.</summary>
    public bool Chance(float probability) => value < probability;
}
