using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>The six planes of a view volume, taken from a view-projection matrix (depth 0..1), for culling boxes.</summary>
public readonly struct Frustum
{
    private readonly Plane left;
    private readonly Plane right;
    private readonly Plane bottom;
    private readonly Plane top;
    private readonly Plane near;
    private readonly Plane far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    /// <summary>Planes of clip = world × <paramref name="viewProjection"/> with −w ≤ x, y ≤ w and 0 ≤ z ≤ w.</summary>
    public static Frustum FromMatrix(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(
            Make(c4 + c1), Make(c4 - c1), Make(c4 + c2), Make(c4 - c2), Make(c3), Make(c4 - c3));
    }

    /// <summary>False only when the box lies wholly outside one plane (boxes near corners may pass).</summary>
    public bool Intersects(Bounds box)
    {
        return Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box)
            && Inside(near, box) && Inside(far, box);
    }

    public bool Contains(Vector3 point)
    {
        return Side(left, point) >= 0 && Side(right, point) >= 0 && Side(bottom, point) >= 0
            && Side(top, point) >= 0 && Side(near, point) >= 0 && Side(far, point) >= 0;
    }

    private static Plane Make(Vector4 v)
    {
        var normal = new Vector3(v.X, v.Y, v.Z);
        var length = normal.Length();
        return length > 0 ? new Plane(normal / length, v.W / length) : new Plane(Vector3.UnitY, float.MaxValue);
    }

    private static float Side(Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;

    private static bool Inside(Plane p, Bounds box)
    {
        var e = box.extents;
        var reach = MathF.Abs(p.Normal.X) * e.X + MathF.Abs(p.Normal.Y) * e.Y + MathF.Abs(p.Normal.Z) * e.Z;
        return Side(p, box.center) >= -reach;
    }
}
