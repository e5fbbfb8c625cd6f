namespace Thumbkart.Platform.Rendering;

/// <summary>
/// A float over time from keys (time, value), interpolated linearly or with an ease between neighbours and
/// held flat before the first key and after the last. Used for sizes and widths over a lifetime.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<(float Time, float Value)> keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params (float Time, float Value)[] keyframes)
    {
        foreach (var (time, value) in keyframes)
        {
            AddKey(time, value);
        }
    }

    /// <summary>When true, each span between keys eases in and out (smoothstep) instead of running straight.</summary>
    public bool smooth { get; set; }

    public int length => keys.Count;

    public (float Time, float Value) this[int index] => keys[index];

    public static AnimationCurve Constant(float value) => new((0f, value));

    public static AnimationCurve Linear(float startValue, float endValue) => new((0f, startValue), (1f, endValue));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new((timeStart, valueStart), (timeEnd, valueEnd));

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new((timeStart, valueStart), (timeEnd, valueEnd)) { smooth = true };

    /// <summary>Adds a key, keeping keys ordered by time; a key at an existing time replaces it.</summary>
    public void AddKey(float time, float value)
    {
        var i = 0;
        while (i < keys.Count && keys[i].Time < time)
        {
            i++;
        }

        if (i < keys.Count && keys[i].Time == time)
        {
            keys[i] = (time, value);
            return;
        }

        keys.Insert(i, (time, value));
    }

    public void ClearKeys() => keys.Clear();

    public float Evaluate(float time)
    {
        var count = keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[count - 1].Time)
        {
            return keys[count - 1].Value;
        }

        var hi = 1;
        while (keys[hi].Time < time)
        {
            hi++;
        }

        var (t0, v0) = keys[hi - 1];
        var (t1, v1) = keys[hi];
        var t = (time - t0) / (t1 - t0);
        if (smooth)
        {
            t = t * t * (3f - 2f * t);
        }

        return v0 + (v1 - v0) * t;
    }
}
