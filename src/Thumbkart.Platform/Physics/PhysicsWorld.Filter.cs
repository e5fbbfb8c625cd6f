using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Thumbkart.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Keeps out of the narrow phase the pairs that cannot touch: a static shape wholly above or below a body that
    /// neither rises, sinks nor tilts and has no vertical motion. Such a body only slides and turns about the
    /// vertical, so the band of heights its shapes span stays the same through the step. The library's swept
    /// boxes grow by the step's travel on every axis, so without this a fast kart floating over the road would
    /// sweep its box against every road triangle below it each step, for nothing.
    /// </summary>
    /// <remarks>
    /// The library's continuous pass asks the same filter before it sweeps a moving body against each shape its
    /// swept box meets. There a static shape that lies clearly apart from the body along one axis, by more than the
    /// body travels along it in the step, is left out too: the sweep could only have answered "no hit", and a pair
    /// without a hit leaves no trace in the pass. Most of what a kart's swept box meets are the border pieces beside
    /// it, which it runs along rather than into.
    /// </remarks>
    private sealed class HeightBandFilter : IBroadPhaseFilter
    {
        // Well above any contact tolerance, well below the kart's clearance over the road.
        internal const float Margin = 0.05f;

        // Far above the library's sweep tolerance (1e-4): a pair this far apart through the step is never hit.
        internal const float ClearGap = 0.05f;

        private readonly Func<bool>? discoveringContinuous;

        public HeightBandFilter(World world)
        {
            discoveringContinuous = BindContinuousPass(world);
        }

        /// <summary>The longest step the continuous pass can sweep over: the step being taken.</summary>
        public float StepTime { get; set; }

        /// <summary>Off, the continuous pass sweeps every pair (tests compare the two).</summary>
        public bool ClearApart { get; set; } = true;

        /// <summary>Continuous-pass pairs left out because they lie clearly apart (for tests).</summary>
        public long ClearedSweeps { get; private set; }

        /// <summary>Narrow-phase pairs left out because they lie clearly apart (for tests).</summary>
        public long ClearedTests { get; private set; }

        /// <summary>Pairs of two static shapes left out (for tests).</summary>
        public long StaticPairsLeftOut { get; private set; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            {
                return true;
            }

            // Two static shapes never touch (a trigger needs a rigid body on one side), but the library tests such a
            // pair as long as it is filed: a level's pieces popping in beside each other were tested pair by pair,
            // tens of thousands of times a level.
            if (a.RigidBody.MotionType == MotionType.Static && b.RigidBody.MotionType == MotionType.Static)
            {
                StaticPairsLeftOut++;
                return false;
            }

            if (OutOfReach(a, b) || OutOfReach(b, a))
            {
                return false;
            }

            if (!ClearApart)
            {
                return true;
            }

            if (discoveringContinuous is not null && discoveringContinuous())
            {
                if (StepTime > 0f && (a.RigidBody.MotionType == MotionType.Dynamic ? ApartThroughStep(a, b) : ApartThroughStep(b, a)))
                {
                    ClearedSweeps++;
                    return false;
                }
            }
            else if (ApartNow(a, b))
            {
                ClearedTests++;
                return false;
            }

            return true;
        }

        private static bool OutOfReach(RigidBodyShape moving, RigidBodyShape other)
        {
            var body = moving.RigidBody;
            if (body.MotionType != MotionType.Dynamic || other.RigidBody.MotionType != MotionType.Static
                || body.Tag is not Rigidbody { KeepsItsHeight: true })
            {
                return false;
            }

            ref var data = ref body.Data;
            if (data.Velocity.Y != 0f || data.AngularVelocity.X != 0f || data.AngularVelocity.Z != 0f)
            {
                return false;
            }

            moving.CalculateBoundingBox(data.Orientation, data.Position, out JBoundingBox band);
            var box = other.WorldBoundingBox;
            return box.Max.Y < band.Min.Y - Margin || box.Min.Y > band.Max.Y + Margin;
        }

        /// <summary>
        /// Whether a dynamic body and another shape, neither turning, stay more than <see cref="ClearGap"/> apart along
        /// one of a few axes through the whole step, for their motion relative to each other: either one's sides, the
        /// one across that motion, the vertical, and for two bodies the line between them. Projections come from the shapes' support functions, which the
        /// library's sweep uses.
        /// </summary>
        private bool ApartThroughStep(RigidBodyShape moving, RigidBodyShape other)
        {
            var body = moving.RigidBody;
            var otherBody = other.RigidBody;
            if (body.MotionType != MotionType.Dynamic || otherBody.MotionType == MotionType.Kinematic)
            {
                return false;
            }

            ref var data = ref body.Data;
            ref var otherData = ref otherBody.Data;
            if (data.AngularVelocity != JVector.Zero || otherData.AngularVelocity != JVector.Zero)
            {
                return false;
            }

            var travel = (data.Velocity - otherData.Velocity) * StepTime;
            var q = data.Orientation;
            var p = data.Position;
            var oq = otherData.Orientation;
            var op = otherData.Position;
            // Two karts: first the line between them, which parts karts side by side or one behind the other. A
            // border piece: its own sides first, which a kart mostly runs along.
            var between = new JVector(op.X - p.X, 0f, op.Z - p.Z);
            if (otherBody.MotionType == MotionType.Dynamic && between.LengthSquared() > 1e-8f
                && Apart(moving, q, p, other, oq, op, travel, JVector.Normalize(between)))
            {
                return true;
            }

            return Apart(moving, q, p, other, oq, op, travel, JVector.Transform(JVector.UnitX, oq))
                || Apart(moving, q, p, other, oq, op, travel, JVector.Transform(JVector.UnitZ, oq))
                || Apart(moving, q, p, other, oq, op, travel, JVector.Transform(JVector.UnitX, q))
                || Apart(moving, q, p, other, oq, op, travel, JVector.Transform(JVector.UnitZ, q))
                || Apart(moving, q, p, other, oq, op, travel, JVector.UnitY)
                || (travel.X != 0f || travel.Z != 0f)
                    && Apart(moving, q, p, other, oq, op, travel, JVector.Normalize(new JVector(-travel.Z, 0f, travel.X)));
        }

        /// <summary>
        /// Whether two shapes lie more than <see cref="ClearGap"/> apart along either one's sides or the vertical, as
        /// they are posed now. The narrow phase tests such a pair for overlap (the library's test reports only
        /// overlapping shapes; it keeps no margin) and finds none, so leaving it out changes nothing.
        /// </summary>
        private static bool ApartNow(RigidBodyShape a, RigidBodyShape b)
        {
            ref var data = ref a.RigidBody.Data;
            ref var otherData = ref b.RigidBody.Data;
            var q = data.Orientation;
            var p = data.Position;
            var oq = otherData.Orientation;
            var op = otherData.Position;
            var still = JVector.Zero;
            return Apart(a, q, p, b, oq, op, still, JVector.Transform(JVector.UnitX, oq))
                || Apart(a, q, p, b, oq, op, still, JVector.Transform(JVector.UnitZ, oq))
                || Apart(a, q, p, b, oq, op, still, JVector.Transform(JVector.UnitX, q))
                || Apart(a, q, p, b, oq, op, still, JVector.Transform(JVector.UnitZ, q))
                || Apart(a, q, p, b, oq, op, still, JVector.UnitY);
        }

        private static bool Apart(RigidBodyShape moving, in JQuaternion q, in JVector p, RigidBodyShape other, in JQuaternion oq,
            in JVector op, in JVector travel, JVector axis)
        {
            Extent(moving, q, p, axis, out float min, out float max);
            Extent(other, oq, op, axis, out float otherMin, out float otherMax);
            float shift = JVector.Dot(travel, axis);
            return otherMin > max + MathF.Max(0f, shift) + ClearGap || otherMax < min + MathF.Min(0f, shift) - ClearGap;
        }

        private static void Extent(RigidBodyShape shape, in JQuaternion q, in JVector p, in JVector axis, out float min, out float max)
        {
            var local = JVector.ConjugatedTransform(axis, q);
            float offset = JVector.Dot(axis, p);
            if (shape is ColliderShape { OriginalShape: BoxShape box } placed)
            {
                // A box's support along a direction is the corner its signs pick: its reach is the sum below.
                var inBox = JVector.TransposedTransform(local, placed.Transformation);
                var half = box.Size * 0.5f;
                float reach = MathF.Abs(inBox.X) * half.X + MathF.Abs(inBox.Y) * half.Y + MathF.Abs(inBox.Z) * half.Z;
                float centre = JVector.Dot(local, placed.Translation) + offset;
                min = centre - reach;
                max = centre + reach;
                return;
            }

            shape.SupportMap(local, out var far);
            max = JVector.Dot(local, far) + offset;
            var back = -local;
            shape.SupportMap(back, out var near);
            min = JVector.Dot(local, near) + offset;
        }

        // The library says whether its continuous pass is running only to itself; if a later version lacks the
        // member, the pass sweeps every pair as before.
        private static Func<bool>? BindContinuousPass(World world)
        {
            var getter = typeof(World).GetProperty("IsDiscoveringCcdContacts", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.GetMethod;
            return getter is null || getter.ReturnType != typeof(bool)
                ? null
                : (Func<bool>?)Delegate.CreateDelegate(typeof(Func<bool>), world, getter, throwOnBindFailure: false);
        }
    }
}
