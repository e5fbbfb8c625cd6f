/*
 * Holds a box's local centre and size and mirrors them in a physics shape. BuildShapes creates the
 * shape and its wrapper, which TryResize and Place later change without replacing them. Until then
 * TryResize returns false and Place does nothing.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Thumbkart.Platform.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 localCenter;
    private Vector3 localSize = Vector3.One;
    private BoxShape? box;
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

    public Vector3 size
    {
        get => localSize;
        set
        {
            localSize = value;
            GeometryChanged();
        }
    }

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            var scale = t.lossyScale;
            // Abs keeps the half extents positive under mirrored scale: size 2 at scale -3 gives
            // 3.
            return ShapeMath.RotatedBox(t.TransformPoint(localCenter), Vector3.Abs(localSize * scale) * 0.5f, t.rotation);
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        box = new BoxShape(ShapeMath.Extents(localSize * scale));
        placed = new ColliderShape(this, box);
        into.Add(placed);
    }

    internal override bool TryResize(Vector3 scale)
    {
        if (box is null)
        {
            return false;
        }

        // Only the size changes here; a centre offset follows the new scale once Place runs.
        box.Size = ShapeMath.Extents(localSize * scale);
        return true;
    }

    internal override void Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (placed is null)
        {
            return;
        }

        // Scale applies before rotation, so centre (1,0,0) at scale 2 lands 2 units along the
        // rotated x axis from position.
        placed.Translation = position + Vector3.Transform(localCenter * scale, rotation);
        placed.Transformation = ShapeMath.Rotation(rotation);
    }
}
