/*
 * Stores a box as centre and size and derives corners and half-sizes on demand, so there is no
 * second copy to keep in step. Growing the box goes through its corners and back to centre and
 * size. A default value is a zero-size box at the origin, so encapsulating points into it keeps
 * the origin inside.
 */
using System.Numerics;

namespace Thumbkart.Platform;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    public Vector3 extents
    {
        readonly get => size * 0.5f;
        set => size = value * 2f;
    }

    public readonly Vector3 min => center - size * 0.5f;

    public readonly Vector3 max => center + size * 0.5f;

    /// <summary>A box spanning two corners.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Corners 0 and 4 on an axis give centre 2 and size 4. The corners are not sorted: a min
        // above its max gives a negative size, and then no point is contained.
        center = (min + max) * 0.5f;
        size = max - min;
    }

    /// <summary>Grows the box to hold <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.min);
        Encapsulate(other.max);
    }

    /// <summary>
    /// The amount is added to the full size, so each face moves by half of it: 2 moves every face
    /// out by 1.
    /// </summary>
    public void Expand(float amount) => size += new Vector3(amount);

    public readonly bool Contains(Vector3 p)
    {
        var lo = min;
        var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>True when the two boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds o)
    {
        var a0 = min;
        var a1 = max;
        var b0 = o.min;
        var b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>The box around this one after a transform (for world bounds of a local box).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = extents;
        // Absolute values make each half-size add up whatever the rotation's sign. Half-sizes (1,
        // 2, 3) turned 90 degrees about Z become (2, 1, 3). Translation affects only the centre.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex * 2f);
    }

    public readonly bool Equals(Bounds other) => center == other.center && size == other.size;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(center, size);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Center {center}, Size {size}";
}
