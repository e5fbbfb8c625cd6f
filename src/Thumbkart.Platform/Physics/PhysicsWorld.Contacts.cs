using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Thumbkart.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly ContactRecorder contacts;

    internal static Collider? OwnerOf(object? proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        ColliderTriangle t => t.Owner,
        _ => null,
    };

    private static bool IsAwake(Collider c)
    {
        var body = c.Host?.Body ?? c.StaticBody;
        return body is not null && body.MotionType != MotionType.Static && body.IsActive;
    }

    private enum TouchEvent
    {
        CollisionEnter,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>Two colliders found touching in a step; A and B in the order the narrow phase met them.</summary>
    private struct Touch
    {
        public ulong Key;
        public Collider A;
        public Collider B;
        public bool Trigger;

        /// <summary>Carried over from a step in which both sides slept.</summary>
        public bool Asleep;

        public Vector3 Point;

        /// <summary>Points from A toward B.</summary>
        public Vector3 Normal;

        /// <summary>Velocity of B relative to A.</summary>
        public Vector3 RelativeVelocity;
    }

    private struct PendingEvent
    {
        public TouchEvent Kind;
        public Touch Touch;
    }

    /// <summary>
    /// Watches every contact the narrow phase finds. Contacts with a trigger volume are recorded and dropped, so
    /// nothing pushes; solid contacts are recorded and kept. Comparing the pairs of one step with those of the
    /// step before gives the enter and exit callbacks, however the library regroups its contact manifolds.
    /// </summary>
    private sealed class ContactRecorder : INarrowPhaseFilter
    {
        private readonly PhysicsWorld owner;
        private readonly INarrowPhaseFilter? inner;
        private readonly List<PendingEvent> events = new();
        private readonly Collision sideA = new();
        private readonly Collision sideB = new();
        private readonly List<Behaviour> receivers = new();
        private readonly List<Behaviour> hostReceivers = new();
        private List<Touch> current = new();
        private List<Touch> previous = new();
        private Dictionary<ulong, int> currentIndex = new();
        private Dictionary<ulong, int> previousIndex = new();

        public ContactRecorder(PhysicsWorld owner, INarrowPhaseFilter? inner)
        {
            this.owner = owner;
            this.inner = inner;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = OwnerOf(shapeA);
            var b = OwnerOf(shapeB);
            if (a is null || b is null)
            {
                return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            }

            if (a.isTrigger || b.isTrigger)
            {
                Record(a, b, true, shapeA, shapeB, pointA, pointB, normal);
                return false;
            }

            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            {
                return false;
            }

            Record(a, b, false, shapeA, shapeB, pointA, pointB, normal);
            return true;
        }

        public void BeginStep()
        {
            current.Clear();
            currentIndex.Clear();
        }

        /// <summary>Turns the difference between this step's touches and the last step's into callbacks.</summary>
        public void EndStep()
        {
            events.Clear();
            for (int i = 0; i < previous.Count; i++)
            {
                var touch = previous[i];
                if (currentIndex.ContainsKey(touch.Key))
                {
                    continue;
                }

                // Sleeping bodies are not tested, so their touches are carried over rather than ended; a body that
                // has just woken gets one step to be tested again.
                bool asleep = !IsAwake(touch.A) && !IsAwake(touch.B);
                if (asleep || touch.Asleep)
                {
                    touch.Asleep = asleep;
                    currentIndex[touch.Key] = current.Count;
                    current.Add(touch);
                    continue;
                }

                if (touch.Trigger)
                {
                    events.Add(new PendingEvent { Kind = TouchEvent.TriggerExit, Touch = touch });
                }
            }

            for (int i = 0; i < current.Count; i++)
            {
                var touch = current[i];
                if (!previousIndex.ContainsKey(touch.Key))
                {
                    events.Add(new PendingEvent { Kind = touch.Trigger ? TouchEvent.TriggerEnter : TouchEvent.CollisionEnter, Touch = touch });
                }
            }

            (previous, current) = (current, previous);
            (previousIndex, currentIndex) = (currentIndex, previousIndex);
            current.Clear();
            currentIndex.Clear();
        }

        public void Dispatch()
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var t = e.Touch;
                switch (e.Kind)
                {
                    case TouchEvent.CollisionEnter:
                        if (InWorld(t.A, t.B))
                        {
                            sideA.Set(t.A, t.B, t.Point, -t.Normal, t.RelativeVelocity);
                            Send(t.A, sideA, null, e.Kind);
                        }

                        if (InWorld(t.A, t.B))
                        {
                            sideB.Set(t.B, t.A, t.Point, t.Normal, -t.RelativeVelocity);
                            Send(t.B, sideB, null, e.Kind);
                        }

                        break;
                    default:
                        if (InWorld(t.A, t.B))
                        {
                            Send(t.A, null, t.B, e.Kind);
                        }

                        if (InWorld(t.A, t.B))
                        {
                            Send(t.B, null, t.A, e.Kind);
                        }

                        break;
                }
            }

            events.Clear();
        }

        /// <summary>Drops every touch of a collider that left the world or changed kind; it gets no exit callback.</summary>
        public void Forget(Collider c)
        {
            Drop(current, currentIndex, c);
            Drop(previous, previousIndex, c);
        }

        private static void Drop(List<Touch> touches, Dictionary<ulong, int> index, Collider c)
        {
            // By hand: a predicate on c would be a new closure each time, and colliders leave the world during play
            // (every coin taken).
            int kept = 0;
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                if (t.A == c || t.B == c)
                {
                    continue;
                }

                touches[kept++] = t;
            }

            if (kept == touches.Count)
            {
                return;
            }

            touches.RemoveRange(kept, touches.Count - kept);

            index.Clear();
            for (int i = 0; i < touches.Count; i++)
            {
                index[touches[i].Key] = i;
            }
        }

        /// <summary>A trigger overlap found outside the narrow phase (kinematic bodies).</summary>
        public void RecordTrigger(Collider a, Collider b, RigidBodyShape shapeA, RigidBodyShape shapeB)
        {
            JVector point = shapeA.RigidBody!.Position;
            Record(a, b, true, shapeA, shapeB, point, point, JVector.Zero);
        }

        private bool InWorld(Collider a, Collider b) => a.World == owner && b.World == owner;

        private void Record(Collider a, Collider b, bool trigger, RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pointA, in JVector pointB, in JVector normal)
        {
            ulong key = a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;
            if (currentIndex.ContainsKey(key))
            {
                return;
            }

            var bodyA = shapeA.RigidBody!;
            var bodyB = shapeB.RigidBody!;
            Vector3 velocityA = bodyA.MotionType == MotionType.Static ? Vector3.Zero : bodyA.Velocity;
            Vector3 velocityB = bodyB.MotionType == MotionType.Static ? Vector3.Zero : bodyB.Velocity;
            Vector3 n = normal;

            // The side with a rigid body hears first, so a kart learns of a pickup before the pickup reacts.
            if (a.Host is null && b.Host is not null)
            {
                (a, b) = (b, a);
                (velocityA, velocityB) = (velocityB, velocityA);
                n = -n;
            }

            currentIndex[key] = current.Count;
            current.Add(new Touch
            {
                Key = key,
                A = a,
                B = b,
                Trigger = trigger,
                Point = ((Vector3)pointA + (Vector3)pointB) * 0.5f,
                Normal = n,
                RelativeVelocity = velocityB - velocityA,
            });
        }

        /// <summary>Calls every live behaviour of the collider's object, and of its rigid body's object when that is another one.</summary>
        private void Send(Collider self, Collision? collision, Collider? other, TouchEvent kind)
        {
            self.gameObject.GetComponents(receivers);
            hostReceivers.Clear();
            var host = self.Host;
            if (host is not null && host.gameObject != self.gameObject)
            {
                host.gameObject.GetComponents(hostReceivers);
            }

            Call(owner.engine, receivers, collision, other, kind);
            Call(owner.engine, hostReceivers, collision, other, kind);
            receivers.Clear();
            hostReceivers.Clear();
        }

        private static void Call(Engine engine, List<Behaviour> list, Collision? collision, Collider? other, TouchEvent kind)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (!b.IsAlive())
                {
                    continue;
                }

                try
                {
                    switch (kind)
                    {
                        case TouchEvent.CollisionEnter:
                            b.OnCollisionEnter(collision!);
                            break;
                        case TouchEvent.TriggerEnter:
                            b.OnTriggerEnter(other!);
                            break;
                        default:
                            b.OnTriggerExit(other!);
                            break;
                    }
                }
                catch (Exception e) when (!engine.RethrowExceptions)
                {
                    engine.ReportException(e, b, kind.ToString());
                }
            }
        }
    }
}
