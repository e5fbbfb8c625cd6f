namespace Thumbkart.Platform.Rendering;

/// <summary>A value picked uniformly between <see cref="min"/> and <see cref="max"/> (both included); a plain float converts to a constant.</summary>
public readonly struct FloatRange : IEquatable<FloatRange>
{
    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public float min { get; }

    public float max { get; }

    public bool isConstant => min == max;

    public static implicit operator FloatRange(float constant) => new(constant, constant);

    /// <summary>The value at <paramref name="t"/> in 0..1 between the bounds.</summary>
    public float Lerp(float t) => min + (max - min) * t;

    public bool Equals(FloatRange other) => min == other.min && max == other.max;

    public override bool Equals(object? obj) => obj is FloatRange other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(min, max);

    public static bool operator ==(FloatRange a, FloatRange b) => a.Equals(b);

    public static bool operator !=(FloatRange a, FloatRange b) => !a.Equals(b);

    public override string ToString() => isConstant ? $"{min}" : $"[{min}, {max}]";
}
