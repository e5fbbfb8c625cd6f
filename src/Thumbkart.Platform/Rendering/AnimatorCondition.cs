namespace Thumbkart.Platform.Rendering;

/// <summary>One test of a transition: a parameter compared by <see cref="mode"/> with <see cref="threshold"/>.</summary>
public readonly struct AnimatorCondition
{
    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        this.parameter = parameter;
        this.mode = mode;
        this.threshold = threshold;
    }

    public string parameter { get; }

    public AnimatorConditionMode mode { get; }

    public float threshold { get; }
}
