using System.Numerics;
using Jitter2.LinearMath;

namespace Thumbkart.Platform.Physics;

/// <summary>Small geometry helpers shared by the colliders.</summary>
internal static class ShapeMath
{
    /// <summary>Smallest extent a shape gets, so that objects popping in from scale zero stay valid shapes.</summary>
    public const float MinExtent = 1e-4f;

    public static float Extent(float value) => MathF.Max(MathF.Abs(value), MinExtent);

    public static Vector3 Extents(Vector3 value) => new(Extent(value.X), Extent(value.Y), Extent(value.Z));

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    public static JMatrix Rotation(Quaternion rotation)
    {
        JQuaternion q = rotation;
        return JMatrix.CreateFromQuaternion(q);
    }

    /// <summary>World-space box around a box of the given half extents turned by <paramref name="rotation"/>.</summary>
    public static Bounds RotatedBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new Bounds(center, e * 2f);
    }
}
