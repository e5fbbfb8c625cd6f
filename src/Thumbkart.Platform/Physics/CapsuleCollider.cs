/*
 * Turns a local centre, radius, height and axis into a capsule for the physics library. Setters
 * store a value and call GeometryChanged, which does nothing outside a world. BuildShapes creates
 * the capsule and its wrapper, and must run before TryResize or Place has anything to act on.
 * Measure supplies the scaled sizes to building, resizing and bounds alike, so the three agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Thumbkart.Platform.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> from tip to tip along the local axis chosen by
/// <see cref="direction"/> (0 = x, 1 = y, 2 = z), with <see cref="radius"/> scaled by the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 localCenter;
    private float localRadius = 0.5f;
    private float localHeight = 2f;
    private int axis = 1;
    /// <summary>
    /// Null until BuildShapes, which replaces it together with the wrapper that holds it.
    /// </summary>
    private CapsuleShape? capsule;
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

    public float height
    {
        get => localHeight;
        set
        {
            localHeight = value;
            GeometryChanged();
        }
    }

    public int direction
    {
        get => axis;
        set
        {
            // Checked before storing, so a rejected value leaves the old axis in place; the
            // switches below treat anything but 0 and 2 as y.
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 0);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 2);
            axis = value;
            GeometryChanged();
        }
    }

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            var scale = t.lossyScale;
            Measure(scale, out float r, out float cylinder);
            var up = Vector3.Transform(Vector3.Transform(Vector3.UnitY, AxisRotation), t.rotation);
            // A capsule is a sphere swept along a segment: the segment's reach on each world axis
            // plus the radius. With r 0.5, cylinder 1 and up (0.6, 0.8, 0), half is (0.8, 0.9,
            // 0.5).
            var half = Vector3.Abs(up) * (cylinder * 0.5f) + new Vector3(r);
            return new Bounds(t.TransformPoint(localCenter), half * 2f);
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        Measure(scale, out float r, out float cylinder);
        capsule = new CapsuleShape(r, cylinder);
        placed = new ColliderShape(this, capsule);
        into.Add(placed);
    }

    internal override bool TryResize(Vector3 scale)
    {
        if (capsule is null)
        {
            return false;
        }

        Measure(scale, out float r, out float cylinder);
        capsule.Radius = r;
        capsule.Length = cylinder;
        return true;
    }

    internal override void Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (placed is null)
        {
            return;
        }

        // The shape's sizes carry the scale but its offset does not, so the centre is scaled here,
        // before rotating.
        placed.Translation = position + Vector3.Transform(localCenter * scale, rotation);
        // The right-hand factor applies first: y onto the chosen axis, then the collider's
        // rotation.
        placed.Transformation = ShapeMath.Rotation(rotation * AxisRotation);
    }

    /// <summary>Turns the library's y-axis capsule onto the chosen local axis.</summary>
    private Quaternion AxisRotation => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private void Measure(Vector3 scale, out float r, out float cylinder)
    {
        var s = Vector3.Abs(scale);
        float along = axis switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = axis switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        r = ShapeMath.Extent(localRadius * across);
        // Height includes both caps, so they are subtracted: height 2 at scale 1 with r 0.5 leaves
        // 1. With r 1.5 the result would be -1, and clamping to 0 leaves a sphere taller than the
        // height.
        cylinder = MathF.Max(MathF.Abs(localHeight) * along - 2f * r, 0f);
    }
}
