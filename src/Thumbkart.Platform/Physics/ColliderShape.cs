using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Thumbkart.Platform.Physics;

/// <summary>A primitive shape placed in its host body's frame, remembering the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive)
        : base(primitive, JVector.Zero, JMatrix.Identity)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    /// <summary>
    /// A box answers rays with the slab test in its own frame: the library's general ray cast walks the support
    /// function iteratively, and the computer karts' probes cast some 30 rays a step against the borders.
    /// Other primitives keep the library's cast. As the library does, a ray starting inside reports a hit at 0.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (OriginalShape is not BoxShape box)
        {
            return base.LocalRayCast(in origin, in direction, out normal, out lambda);
        }

        var rotation = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, rotation);
        var d = JVector.TransposedTransform(direction, rotation);
        var half = box.Size * 0.5f;

        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        int axis = -1;
        float side = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o.UnsafeGet(i);
            float di = d.UnsafeGet(i);
            float hi = half.UnsafeGet(i);
            if (di == 0f)
            {
                if (oi < -hi || oi > hi)
                {
                    normal = JVector.Zero;
                    lambda = 0f;
                    return false;
                }

                continue;
            }

            float t1 = (-hi - oi) / di;
            float t2 = (hi - oi) / di;
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            if (t1 > enter)
            {
                enter = t1;
                axis = i;
                side = s;
            }

            exit = MathF.Min(exit, t2);
        }

        if (exit < MathF.Max(enter, 0f))
        {
            normal = JVector.Zero;
            lambda = 0f;
            return false;
        }

        if (enter <= 0f || axis < 0)
        {
            // Inside (or on the surface): the library's convention.
            normal = JVector.Zero;
            lambda = 0f;
            return true;
        }

        var local = JVector.Zero;
        local.UnsafeGet(axis) = side;
        normal = JVector.Transform(local, rotation);
        lambda = enter;
        return true;
    }
}

/// <summary>One triangle of a mesh collider, remembering the collider it belongs to.</summary>
internal sealed class ColliderTriangle : TriangleShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
