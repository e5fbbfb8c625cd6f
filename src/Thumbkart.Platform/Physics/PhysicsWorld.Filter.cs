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
    private sealed class HeightBandFilter : IBroadPhaseFilter
    {
        // Well above any contact tolerance, well below the kart's clearance over the road.
        internal const float Margin = 0.05f;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            {
                return true;
            }

            return !OutOfReach(a, b) && !OutOfReach(b, a);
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
    }
}
