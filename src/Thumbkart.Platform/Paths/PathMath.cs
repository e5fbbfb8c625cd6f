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

        // Row-vector convention: row k is where axis k goes.
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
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
