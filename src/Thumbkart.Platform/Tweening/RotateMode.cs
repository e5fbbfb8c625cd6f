namespace Thumbkart.Platform.Tweening;

/// <summary>How a rotation tween travels to its end value.</summary>
public enum RotateMode
{
    /// <summary>Shortest arc to the end orientation; never turns more than half a turn.</summary>
    Fast,
    /// <summary>Euler angles interpolated as plain numbers, so (0, 0, 720) from zero turns twice.</summary>
    FastBeyond360,
    /// <summary>The end value is an Euler delta added about the world axes (relative).</summary>
    WorldAxisAdd,
    /// <summary>The end value is an Euler delta added about the object's own axes (relative).</summary>
    LocalAxisAdd,
}
