using System.Numerics;

namespace Thumbkart.Platform.Paths;

/// <summary>Small vector helpers of the path code; kept here so the path library stands on its own.</summary>
internal static class PathMath
{
    /// <summary>
    /// The rotation whose forward (+z) axis is <paramref name="forward"/> and whose up (+y) axis is
    /// <paramref name="up"/> made perpendicular to it. Right = up × forward, as in our left-handed frame.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float forwardLength = forward.Length();
        if (forwardLength < 1e-9f)
        {
            return Quaternion.Identity;
        }

        Vector3 f = forward / forwardLength;
        Vector3 r = Vector3.Cross(up, f);
        float rightLength = r.Length();
        if (rightLength < 1e-6f)
        {
            // Up along forward: any up will do, so take one that keeps the frame well defined.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ, f);
            rightLength = r.Length();
        }

        r /= rightLength;
        Vector3 u = Vector3.Cross(f, r);

        return FromBasis(r, u, f);
    }

    /// <summary>
    /// The unit quaternion that turns +x, +y, +z onto the orthonormal <paramref name="right"/>,
    /// <paramref name="up"/>, <paramref name="forward"/> (the rows of the rotation matrix in the row-vector
    /// convention), taking the square root of the largest diagonal term for accuracy.
    /// </summary>
    public static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float m11 = right.X, m12 = right.Y, m13 = right.Z;
        float m21 = up.X, m22 = up.Y, m23 = up.Z;
        float m31 = forward.X, m32 = forward.Y, m33 = forward.Z;
        float trace = m11 + m22 + m33;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f);
            float h = 0.5f / s;
            return new Quaternion((m23 - m32) * h, (m31 - m13) * h, (m12 - m21) * h, 0.5f * s);
        }

        if (m11 >= m22 && m11 >= m33)
        {
            float s = MathF.Sqrt(1f + m11 - m22 - m33);
            float h = 0.5f / s;
            return new Quaternion(0.5f * s, (m12 + m21) * h, (m13 + m31) * h, (m23 - m32) * h);
        }

        if (m22 > m33)
        {
            float s = MathF.Sqrt(1f + m22 - m11 - m33);
            float h = 0.5f / s;
            return new Quaternion((m21 + m12) * h, 0.5f * s, (m32 + m23) * h, (m31 - m13) * h);
        }

        float s3 = MathF.Sqrt(1f + m33 - m11 - m22);
        float h3 = 0.5f / s3;
        return new Quaternion((m31 + m13) * h3, (m32 + m23) * h3, 0.5f * s3, (m12 - m21) * h3);
    }

    /// <summary>Rotates <paramref name="v"/> about the unit <paramref name="axis"/> by <paramref name="angle"/> radians (Rodrigues).</summary>
    public static Vector3 RotateAbout(Vector3 v, Vector3 axis, float angle)
    {
        float c = MathF.Cos(angle);
        float s = MathF.Sin(angle);
        return v * c + Vector3.Cross(axis, v) * s + axis * (Vector3.Dot(axis, v) * (1f - c));
    }

    /// <summary>The normalised vector, or <paramref name="fallback"/> when it is (nearly) zero.</summary>
    public static Vector3 NormalizeOr(Vector3 v, Vector3 fallback)
    {
        float lengthSquared = v.LengthSquared();
        return lengthSquared > 1e-18f ? v / MathF.Sqrt(lengthSquared) : fallback;
    }
}
