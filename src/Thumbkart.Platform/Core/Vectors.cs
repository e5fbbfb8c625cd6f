/*
 * Stateless vector maths in which lengths too small to divide by give a fallback result instead of
 * NaN, and interpolation is clamped to its end points. Larger helpers build on smaller ones: the
 * plane projection subtracts the axis projection, and the signed angle adds a sign to the unsigned
 * one. The smoothing helper returns its velocity through a ref argument, which the caller must
 * keep between calls.
 */
using System.Numerics;

namespace Thumbkart.Platform;

/// <summary>Vector helpers that System.Numerics leaves out.</summary>
public static class Vectors
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        var len = d.Length();
        // Returning the target itself prevents overshoot: from 0 to 10, a step of 3 gives 3 and a
        // step of 12 gives 10. The zero test still matters for a negative step.
        if (len <= maxDistanceDelta || len == 0f) return target;
        return current + d / len * maxDistanceDelta;
    }

    /// <summary>Unit vector, or zero for a vector too short to normalise.</summary>
    public static Vector3 SafeNormalize(this Vector3 v)
    {
        var len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }

    public static Vector2 SafeNormalize(this Vector2 v)
    {
        var len = v.Length();
        return len > 1e-6f ? v / len : Vector2.Zero;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        var len = v.Length();
        return len > max && len > 0f ? v / len * max : v;
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        var sq = onNormal.LengthSquared();
        // Dividing by the squared length lets the normal have any length: (3,4,0) onto (2,0,0)
        // scales it by 6/4, giving (3,0,0).
        return sq < 1e-12f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine slightly past 1, where Acos returns NaN.
        var dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees from <paramref name="from"/> to <paramref name="to"/>, positive when turning about <paramref name="axis"/> the game's way.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        // The sign is 0 for parallel or opposite directions, which then count as positive; z to x
        // about y gives +90.
        var sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return angle * (sign == 0 ? 1f : sign);
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        var vx = currentVelocity.X;
        var vy = currentVelocity.Y;
        var vz = currentVelocity.Z;
        // Each axis is smoothed on its own, so maxSpeed is applied per axis, not to the vector's
        // length.
        var result = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime, maxSpeed),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime, maxSpeed),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime, maxSpeed));
        currentVelocity = new Vector3(vx, vy, vz);
        return result;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>The x and z of a 3D point as a 2D point (the ground plane).</summary>
    public static Vector2 XZ(this Vector3 v) => new(v.X, v.Z);
}
