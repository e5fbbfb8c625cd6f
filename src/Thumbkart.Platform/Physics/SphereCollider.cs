/*
 * Gives an object one Jitter sphere and keeps its size and pose in step with the object.
 * BuildShapes creates the sphere and its wrapper and hands the wrapper to the caller's list;
 * TryResize and Place then change those same two objects, so BuildShapes has to run first. Setters
 * leave the shape alone and only report through GeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Thumbkart.Platform.Physics;

/// <summary>A sphere around <see cref="center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 localCenter;
    private float localRadius = 0.5f;
    private SphereShape? sphere;
    private ColliderShape? placed;

    public Vector3 center
    {
        get => localCenter;
        set
        {
            localCenter = value;
            GeometryChanged();
        }
    }

    public float radius
    {
        get => localRadius;
        set
        {
            localRadius = value;
            GeometryChanged();
        }
    }

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            float r = MathF.Abs(localRadius) * ShapeMath.MaxAbs(t.lossyScale);
            return new Bounds(t.TransformPoint(localCenter), new Vector3(r * 2f));
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        sphere = new SphereShape(WorldRadius(scale));
        placed = new ColliderShape(this, sphere);
        into.Add(placed);
    }

    internal override bool TryResize(Vector3 scale)
    {
        if (sphere is null)
        {
            return false;
        }

        sphere.Radius = WorldRadius(scale);
        return true;
    }

    internal override void Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (placed is null)
        {
            return;
        }

        // The offset is scaled, then turned, then moved; another order would put an off-centre
        // sphere elsewhere.
        placed.Translation = position + Vector3.Transform(localCenter * scale, rotation);
        placed.Transformation = ShapeMath.Rotation(rotation);
    }

    /// <summary>
    /// Radius 0.5 at scale (1, -3, 2) gives 1.5; a zero scale gives MinExtent.
    /// </summary>
    private float WorldRadius(Vector3 scale) => ShapeMath.Extent(localRadius * ShapeMath.MaxAbs(scale));
}
