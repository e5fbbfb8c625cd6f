namespace Thumbkart.Platform.Rendering;

/// <summary>
/// Clips placed along one float parameter: the animator plays the two clips whose thresholds surround the
/// parameter's value, weighted by how close it is to each (the nearest end clip alone beyond the ends).
/// </summary>
public sealed class BlendTree
{
    private readonly List<(float Threshold, AnimationClip Clip)> children = [];

    public BlendTree(string parameter)
    {
        this.parameter = parameter;
    }

    public string parameter { get; }

    public int childCount => children.Count;

    public (float Threshold, AnimationClip Clip) this[int index] => children[index];

    /// <summary>Adds a clip at a threshold, keeping the children ordered by threshold.</summary>
    public BlendTree Add(float threshold, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var i = 0;
        while (i < children.Count && children[i].Threshold <= threshold)
        {
            i++;
        }

        children.Insert(i, (threshold, clip));
        return this;
    }

    /// <summary>The pair of children to blend at <paramref name="value"/>: indices and the weight of the second.</summary>
    public (int First, int Second, float SecondWeight) Weights(float value)
    {
        var n = children.Count;
        if (n == 0)
        {
            return (-1, -1, 0f);
        }

        if (n == 1 || value <= children[0].Threshold)
        {
            return (0, 0, 0f);
        }

        if (value >= children[n - 1].Threshold)
        {
            return (n - 1, n - 1, 0f);
        }

        var hi = 1;
        while (children[hi].Threshold < value)
        {
            hi++;
        }

        var lo = hi - 1;
        var span = children[hi].Threshold - children[lo].Threshold;
        return (lo, hi, span > 0f ? (value - children[lo].Threshold) / span : 0f);
    }
}
