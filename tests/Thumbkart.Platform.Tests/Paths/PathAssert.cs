/*
 * Tolerant comparisons for the path tests, which import them statically. A NaN in either value
 * fails the check, because each condition must hold for the assertion to pass.
 */
using System.Numerics;

namespace Thumbkart.Platform.Tests.Paths;

internal static class PathAssert
{
    /// <summary>
    /// The tolerance bounds the straight-line distance, not each coordinate, and is inclusive.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        float distance = Vector3.Distance(expected, actual);
        Assert.True(distance <= tolerance, $"expected {expected}, got {actual} (off by {distance})");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are the same turn).</summary>
    public static void Near(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // The dot product is the cosine of half the angle between the rotations, so the default
        // tolerance lets about 1.6 degrees through.
        float alignment = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(alignment >= 1f - tolerance, $"expected {expected}, got {actual}");
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
