/*
 * Maps a time to a colour through a list of keys. The constructor and later callers insert through
 * AddKey, which keeps times strictly ascending, and Evaluate relies on that order to find the two
 * keys around a time.
 */
namespace Thumbkart.Platform.Rendering;

/// <summary>A colour over normalised time from keys (time, colour), blended linearly and held flat past the ends.</summary>
public sealed class Gradient
{
    private readonly List<(float Time, Color Color)> keys = [];

    public Gradient()
    {
    }

    public Gradient(params (float Time, Color Color)[] colorKeys)
    {
        foreach (var (time, color) in colorKeys)
        {
            AddKey(time, color);
        }
    }

    public int length => keys.Count;

    public (float Time, Color Color) this[int index] => keys[index];

    public static Gradient Constant(Color color) => new((0f, color));

    public static Gradient Between(Color start, Color end) => new((0f, start), (1f, end));

    /// <summary>Adds a key, keeping keys ordered by time; a key at an existing time replaces it.</summary>
    public void AddKey(float time, Color color)
    {
        var i = 0;
        // Stops at the first key not earlier than the new one: the key to replace, or the place to
        // insert.
        while (i < keys.Count && keys[i].Time < time)
        {
            i++;
        }

        if (i < keys.Count && keys[i].Time == time)
        {
            keys[i] = (time, color);
            return;
        }

        keys.Insert(i, (time, color));
    }

    public void ClearKeys() => keys.Clear();

    public Color Evaluate(float time)
    {
        var count = keys.Count;
        // An empty gradient gives white, and the reads of the first and last key below need at
        // least one.
        if (count == 0)
        {
            return Color.white;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Color;
        }

        if (time >= keys[count - 1].Time)
        {
            return keys[count - 1].Color;
        }

        // Time now lies strictly between the first and last key, so a second key exists and the
        // search ends in range.
        var hi = 1;
        while (keys[hi].Time < time)
        {
            hi++;
        }

        var (t0, c0) = keys[hi - 1];
        var (t1, c1) = keys[hi];
        // Key times differ, so the divisor is not zero; time 0.3 between keys at 0.2 and 0.6 gives
        // 0.25.
        return Color.LerpUnclamped(c0, c1, (time - t0) / (t1 - t0));
    }
}
