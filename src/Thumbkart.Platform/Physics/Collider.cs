using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Thumbkart.Platform.Physics;

/// <summary>
/// Base of every collider. A collider joins the world while it is enabled on an active object: on the
/// nearest <see cref="Rigidbody"/> of its object or its ancestors when there is one (the shapes of all
/// such colliders make one compound body), otherwise as a static body that follows its transform.
/// Disabling or destroying it takes it out of the world.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool trigger;

    /// <summary>A trigger volume reports enters and exits but does not push anything.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value)
            {
                return;
            }

            trigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (World is null)
            {
                return PhysicsWorld.FindRigidbody(this);
            }

            World.ResolveHosts();
            return Host;
        }
    }

    /// <summary>World-space axis-aligned box around the collider's shape at its transform's current pose.</summary>
    public abstract Bounds bounds { get; }

    // ---- state owned by PhysicsWorld (one world per engine, main thread only) ----

    /// <summary>The world this collider is registered with, null while it is out of the world.</summary>
    internal PhysicsWorld? World;

    /// <summary>The rigid body carrying the shapes, or null when the collider has a static body of its own.</summary>
    internal Rigidbody? Host;

    /// <summary>The collider's own static body when it has no rigid body.</summary>
    internal RigidBody? StaticBody;

    internal readonly List<RigidBodyShape> Shapes = new();

    /// <summary>The transform, kept while registered: the sync walks every collider, often.</summary>
    internal Transform CachedTransform = null!;

    internal int Id;
    internal bool Attached;
    internal int IndexInWorld = -1;

    /// <summary>Position in the world's list of colliders riding a rigid body, or -1.</summary>
    internal int IndexInRiding = -1;
    internal int SyncedVersion;
    internal Vector3 SyncedScale;
    internal int QueryStamp;

    /// <summary>True while the shapes sit in the world's tree of static shapes no moving body can reach.</summary>
    internal bool Parked;
    internal int IndexInParked = -1;

    /// <summary>False for shapes that only make sense as static geometry (triangle meshes).</summary>
    internal virtual bool CanJoinRigidbody => true;

    /// <summary>Creates the shapes for the given world scale of the transform.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale);

    /// <summary>Resizes the existing shapes in place; false when they must be built again instead.</summary>
    internal abstract bool TryResize(Vector3 scale);

    /// <summary>Places the shapes in the host body's frame: the collider's transform sits at
    /// <paramref name="position"/> with <paramref name="rotation"/> relative to the body.</summary>
    internal abstract void Place(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Size, centre or mesh changed: the world rebuilds the shapes at the next sync.</summary>
    private protected void GeometryChanged() => World?.OnGeometryChanged(this);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Engine.Physics.Add(this);
    }

    protected internal override void OnDisable()
    {
        Engine.Physics.Remove(this);
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        Engine.Physics.Remove(this);
        base.OnDestroy();
    }
}
