using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>
/// One animated value of a clip: the local position, rotation or scale of the transform at <see cref="path"/>,
/// as keys over normalised clip time (0..1) or as a function of it.
/// </summary>
/// <remarks>
/// <see cref="path"/> is relative to the animator's object: "" is the object itself, "Body/Head" walks children
/// by name, and a single name without '/' finds the first descendant of that name.
/// </remarks>
public sealed class AnimationTrack
{
    private readonly (float Time, Vector4 Value)[] keys;
    private readonly Func<float, Vector4>? function;

    private AnimationTrack(string path, TransformChannel channel, (float Time, Vector4 Value)[] keys, Func<float, Vector4>? function, bool smooth)
    {
        this.path = path ?? string.Empty;
        this.channel = channel;
        this.keys = keys;
        this.function = function;
        this.smooth = smooth;
    }

    public string path { get; }

    public TransformChannel channel { get; }

    /// <summary>Whether spans between keys ease in and out instead of running straight.</summary>
    public bool smooth { get; }

    public bool isProcedural => function != null;

    public int keyCount => keys.Length;

    /// <summary>Keys of local positions (or scales) at normalised times.</summary>
    public static AnimationTrack Vectors(string path, TransformChannel channel, ReadOnlySpan<(float Time, Vector3 Value)> keyframes, bool smooth = false)
    {
        if (channel == TransformChannel.Rotation)
        {
            throw new ArgumentException("Rotation keys are quaternions or Euler angles; use Rotations or EulerRotations.", nameof(channel));
        }

        var k = new (float, Vector4)[keyframes.Length];
        for (var i = 0; i < k.Length; i++)
        {
            k[i] = (keyframes[i].Time, new Vector4(keyframes[i].Value, 0f));
        }

        return new AnimationTrack(path, channel, Sorted(k), null, smooth);
    }

    /// <summary>Keys of local rotations at normalised times, blended along the shorter arc.</summary>
    public static AnimationTrack Rotations(string path, ReadOnlySpan<(float Time, Quaternion Value)> keyframes, bool smooth = false)
    {
        var k = new (float, Vector4)[keyframes.Length];
        for (var i = 0; i < k.Length; i++)
        {
            var q = Quaternion.Normalize(keyframes[i].Value);
            k[i] = (keyframes[i].Time, new Vector4(q.X, q.Y, q.Z, q.W));
        }

        return new AnimationTrack(path, TransformChannel.Rotation, Sorted(k), null, smooth);
    }

    /// <summary>Keys of local rotations given as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public static AnimationTrack EulerRotations(string path, ReadOnlySpan<(float Time, Vector3 Degrees)> keyframes, bool smooth = false)
    {
        var q = new (float, Quaternion)[keyframes.Length];
        for (var i = 0; i < q.Length; i++)
        {
            q[i] = (keyframes[i].Time, Euler(keyframes[i].Degrees));
        }

        return Rotations(path, q, smooth);
    }

    /// <summary>A local position or scale computed from normalised time.</summary>
    public static AnimationTrack Function(string path, TransformChannel channel, Func<float, Vector3> valueAt)
    {
        ArgumentNullException.ThrowIfNull(valueAt);
        if (channel == TransformChannel.Rotation)
        {
            throw new ArgumentException("A rotation function returns a quaternion; use RotationFunction.", nameof(channel));
        }

        return new AnimationTrack(path, channel, [], t => new Vector4(valueAt(t), 0f), false);
    }

    /// <summary>A local rotation computed from normalised time.</summary>
    public static AnimationTrack RotationFunction(string path, Func<float, Quaternion> rotationAt)
    {
        ArgumentNullException.ThrowIfNull(rotationAt);
        return new AnimationTrack(path, TransformChannel.Rotation, [], t =>
        {
            var q = Quaternion.Normalize(rotationAt(t));
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }, false);
    }

    /// <summary>A local rotation from Euler angles in degrees computed from normalised time.</summary>
    public static AnimationTrack EulerFunction(string path, Func<float, Vector3> degreesAt)
    {
        ArgumentNullException.ThrowIfNull(degreesAt);
        return RotationFunction(path, t => Euler(degreesAt(t)));
    }

    /// <summary>The value at normalised time <paramref name="t"/>: xyz for positions and scales, a quaternion's xyzw for rotations.</summary>
    public Vector4 Sample(float t)
    {
        if (function != null)
        {
            return function(t);
        }

        if (keys.Length == 0)
        {
            return channel == TransformChannel.Rotation ? new Vector4(0, 0, 0, 1) : Vector4.Zero;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keys.Length - 1;
        if (t >= keys[last].Time)
        {
            return keys[last].Value;
        }

        var hi = 1;
        while (keys[hi].Time < t)
        {
            hi++;
        }

        var (t0, v0) = keys[hi - 1];
        var (t1, v1) = keys[hi];
        var f = (t - t0) / (t1 - t0);
        if (smooth)
        {
            f = f * f * (3f - 2f * f);
        }

        if (channel != TransformChannel.Rotation)
        {
            return Vector4.Lerp(v0, v1, f);
        }

        var q = Quaternion.Slerp(new Quaternion(v0.X, v0.Y, v0.Z, v0.W), new Quaternion(v1.X, v1.Y, v1.Z, v1.W), f);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    private static Quaternion Euler(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    private static (float, Vector4)[] Sorted((float Time, Vector4 Value)[] k)
    {
        Array.Sort(k, static (a, b) => a.Time.CompareTo(b.Time));
        return k;
    }
}
