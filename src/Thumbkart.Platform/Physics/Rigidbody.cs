using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Thumbkart.Platform.Physics;

/// <summary>
/// Puts an object under the physics simulation. The colliders of the object and of its descendants (up to the
/// next rigid body) make the body's shape. Each physics step the body first takes over a pose that code gave its
/// transform since the last step, then moves, then writes its pose back to the transform.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float bodyMass = 1f;
    private float linearDrag;
    private float angularDragValue = 0.05f;
    private bool gravity = true;
    private bool kinematic;
    private RigidbodyConstraints frozen;
    private CollisionDetectionMode detection;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;
    private Vector3 acceleration;
    private Vector3 velocityChange;

    /// <summary>The simulated body while the component is in the world.</summary>
    internal RigidBody? Body;

    internal PhysicsWorld? World;
    internal Transform CachedTransform = null!;
    internal int IndexInWorld = -1;
    internal int SyncedVersion;
    internal bool MassDirty;

    /// <summary>Mass in kilograms; it scales forces and impulses, never accelerations.</summary>
    public float mass
    {
        get => bodyMass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            bodyMass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by 1 + drag × step.</summary>
    public float drag
    {
        get => linearDrag;
        set => linearDrag = MathF.Max(0f, value);
    }

    /// <summary>Angular drag: each step the turn rate is divided by 1 + angularDrag × step.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set => angularDragValue = MathF.Max(0f, value);
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body is moved only by code (through its transform); it pushes dynamic bodies but nothing pushes it.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            kinematic = value;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = JVector.Zero;
                    Body.AngularVelocity = JVector.Zero;
                }

                MassDirty = true;
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about; contacts cannot change them either.</summary>
    public RigidbodyConstraints constraints
    {
        get => frozen;
        set
        {
            frozen = value;
            if (Body is not null)
            {
                Body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    /// <summary>Continuous detection keeps a fast body from tunnelling through thin walls, at some cost.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        set
        {
            detection = value;
            if (Body is not null)
            {
                Body.EnableCcd = value == CollisionDetectionMode.Continuous;
            }
        }
    }

    /// <summary>True when the body may neither rise, sink nor tilt: its shapes keep the band of heights they span.</summary>
    internal bool KeepsItsHeight =>
        (frozen & (RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ))
        == (RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ);

    /// <summary>True for a dynamic body whose every rotation is frozen: contacts never turn it, only code does.</summary>
    internal bool TurnsOnlyByCode => !kinematic && (frozen & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;

    public bool freezeRotation
    {
        get => (frozen & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? frozen | RigidbodyConstraints.FreezeRotation : frozen & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 velocity
    {
        get => Body is null ? pendingVelocity : (Vector3)Body.Velocity;
        set
        {
            pendingVelocity = value;
            if (Body is not null && !kinematic)
            {
                WriteVelocity(Body, value);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body is null ? pendingAngularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            pendingAngularVelocity = value;
            if (Body is not null && !kinematic)
            {
                Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body's position: its transform's, which each step writes back and the next step reads.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>The body's orientation: its transform's, which each step writes back and the next step reads.</summary>
    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Adds a push for the next physics step; see <see cref="ForceMode"/>. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                acceleration += force / bodyMass;
                break;
            case ForceMode.Acceleration:
                acceleration += force;
                break;
            case ForceMode.Impulse:
                velocityChange += force / bodyMass;
                break;
            case ForceMode.VelocityChange:
                velocityChange += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>True while the simulation has put the body to sleep (see <see cref="PhysicsWorld.allowSleeping"/>).</summary>
    public bool IsSleeping() => Body is not null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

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

    /// <summary>Gives a freshly created body this component's settings.</summary>
    internal void Configure(RigidBody body)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = gravity;
        body.AllowedMotion = ToMotionAxes(frozen);
        body.EnableCcd = detection == CollisionDetectionMode.Continuous;
        body.SetMassInertia(bodyMass);
        if (!kinematic)
        {
            body.Velocity = pendingVelocity;
            body.AngularVelocity = pendingAngularVelocity;
        }

        MassDirty = false;
    }

    internal void Release()
    {
        if (Body is not null)
        {
            pendingVelocity = Body.Velocity;
            pendingAngularVelocity = Body.AngularVelocity;
        }

        Body = null;
    }

    /// <summary>Applies the pushes gathered since the last step, the drag and a changed mass.</summary>
    internal void BeforeStep(float dt)
    {
        var body = Body!;
        if (MassDirty)
        {
            body.SetMassInertia(bodyMass);
            MassDirty = false;
        }

        if (kinematic)
        {
            acceleration = Vector3.Zero;
            velocityChange = Vector3.Zero;
            return;
        }

        if (acceleration != Vector3.Zero || velocityChange != Vector3.Zero)
        {
            body.Velocity = (Vector3)body.Velocity + acceleration * dt + velocityChange;
            acceleration = Vector3.Zero;
            velocityChange = Vector3.Zero;
        }

        float linear = linearDrag * dt;
        float angular = angularDragValue * dt;
        body.Damping = (linear / (1f + linear), angular / (1f + angular));
    }

    /// <summary>
    /// Writes a velocity straight into the body's data. The library's setter also re-files the body's shapes in its
    /// tree (their boxes grow with the velocity), and karts set a velocity every step: the step re-files every moving
    /// body at its end anyway, and its continuous pass sweeps against the tree with the velocity of the moment.
    /// Frozen axes are cleared here, as the setter would, and a sleeping body is woken.
    /// </summary>
    private void WriteVelocity(RigidBody body, Vector3 value)
    {
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0) value.X = 0f;
        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0) value.Y = 0f;
        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0) value.Z = 0f;
        body.Data.Velocity = value;
        if (!body.IsActive && value != Vector3.Zero)
        {
            body.SetActivationState(true);
        }
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
