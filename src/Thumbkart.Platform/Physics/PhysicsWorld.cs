using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Thumbkart.Platform.Physics;

/// <summary>
/// The engine's one physics world, over a Jitter2 world. The frame loop calls <see cref="Step"/> after each pass
/// of <c>FixedUpdate</c>: transforms changed by code are pushed to the bodies, the world steps once
/// (single-threaded, so runs repeat exactly), dynamic bodies write their poses back, and the collision and
/// trigger callbacks of the step run. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Mask bit of the built-in layer "Ignore Raycast".</summary>
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    /// <summary>The mask queries use when none is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = Layers.DefaultRaycastLayers;

    public const int AllLayers = Layers.AllLayers;

    private readonly Engine engine;
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> rigidbodies = new();

    // The colliders on a rigid body, apart: a sync walks every collider only when a static one moved.
    private readonly List<Collider> riding = new();
    private readonly HeightBandFilter bandFilter;
    private bool hostsDirty;
    private bool geometryDirty;
    private int syncedChanges = -1;
    private int syncedStaticChanges = -1;
    private bool disposed;
    private int nextColliderId;

    public PhysicsWorld(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        world = new World();

        // Sleeping bodies stop reporting contacts; with a handful of bodies it saves nothing worth that.
        world.AllowDeactivation = false;
        contacts = new ContactRecorder(this, world.NarrowPhaseFilter);
        world.NarrowPhaseFilter = contacts;
        bandFilter = new HeightBandFilter(world);
        world.BroadPhaseFilter = bandFilter;
        resizePairTable = BindPairTableResize(world.DynamicTree);
        ShrinkPairTable();
        InitQueries();
    }

    /// <summary>Acceleration of every body with <see cref="Rigidbody.useGravity"/>; (0, −9.81, 0) by default.</summary>
    public Vector3 gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Whether ray casts, sphere casts and overlaps see trigger volumes; on by default.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Lets bodies that have come to rest sleep (off by default). A sleeping body is not simulated and reports no
    /// contacts; the trigger volumes and contacts it had when it fell asleep are kept, so waking it does not
    /// repeat their enter callbacks. Setting its velocity, moving its transform or a push wakes it.
    /// </summary>
    public bool allowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Solver sub-steps per physics step (1 by default).</summary>
    public int substepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value;
    }

    /// <summary>Off, the library's continuous pass sweeps and its narrow phase tests every pair its boxes meet (tests compare the two).</summary>
    internal bool clearApartSweeps
    {
        get => bandFilter.ClearApart;
        set => bandFilter.ClearApart = value;
    }

    /// <summary>Continuous-pass pairs left out so far because they lay clearly apart through their step.</summary>
    internal long clearedSweeps => bandFilter.ClearedSweeps;

    /// <summary>Narrow-phase pairs left out so far because they lay clearly apart.</summary>
    internal long clearedTests => bandFilter.ClearedTests;

    /// <summary>Pairs of two static shapes kept out of the narrow phase so far.</summary>
    internal long staticPairsLeftOut => bandFilter.StaticPairsLeftOut;

    /// <summary>Number of colliders in the world.</summary>
    public int colliderCount => colliders.Count;

    /// <summary>Number of rigid bodies in the world.</summary>
    public int rigidbodyCount => rigidbodies.Count;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        world.Dispose();
        parking.Dispose();
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds, with its callbacks.</summary>
    internal void Step(float dt)
    {
        if (disposed || dt <= 0f)
        {
            return;
        }

        SyncTransforms();
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            rigidbodies[i].BeforeStep(dt);
        }

        UpdateReach();

        WarmNewBodies();
        ShrinkPairTable();
        contacts.BeginStep();
        bandFilter.StepTime = dt;
        world.Step(dt, multiThread: false);
        SleepWokenStatics();
        DetectKinematicTriggers();
        WriteBack();
        contacts.EndStep();
        contacts.Dispatch();
    }

    /// <summary>Pushes every transform changed since the last step or query to its body or shapes.</summary>
    public void SyncTransforms()
    {
        // Queries come in bursts (a hundred free-spot tests in a row): skip the walk when nothing moved.
        int changes = engine.TransformChanges;
        if (changes == syncedChanges && !hostsDirty && !geometryDirty)
        {
            return;
        }

        // A border piece or a road only moves when code moves it (a piece popping in): most steps only the bodies
        // and the colliders riding them need a look.
        int staticChanges = engine.StaticColliderChanges;
        bool everyCollider = geometryDirty || hostsDirty || staticChanges != syncedStaticChanges;
        geometryDirty = false;
        ResolveHosts();

        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var t = rb.CachedTransform;
            if (t.version == rb.SyncedVersion)
            {
                continue;
            }

            if (rb.TurnsOnlyByCode && (Vector3)rb.Body!.Position == t.position)
            {
                // A kart turned by its steering: the library's setter would re-file the body in its tree (and its
                // world inertia, which a body that cannot turn never uses) at every query in between; the step
                // re-files it at its end anyway.
                rb.Body.Data.Orientation = t.rotation;
            }
            else
            {
                SetPose(rb.Body!, t.position, t.rotation);
            }

            rb.SyncedVersion = t.version;
        }

        if (everyCollider)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.CachedTransform.version != c.SyncedVersion)
                {
                    Refresh(c);
                }
            }
        }
        else
        {
            // Backwards: a collider that has to be rebuilt is taken out and put back at the end.
            for (int i = riding.Count - 1; i >= 0; i--)
            {
                if (i >= riding.Count)
                {
                    continue;
                }

                var c = riding[i];
                if (c.CachedTransform.version != c.SyncedVersion)
                {
                    Refresh(c);
                }
            }
        }

        syncedChanges = changes;
        syncedStaticChanges = engine.StaticColliderChanges;
    }

    /// <summary>After rigid bodies came or went, moves colliders onto the body they now belong to.</summary>
    internal void ResolveHosts()
    {
        if (!hostsDirty)
        {
            return;
        }

        hostsDirty = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Attached || c.Host != FindHost(c))
            {
                Rehost(c);
            }
        }
    }

    internal static Rigidbody? FindRigidbody(Collider c)
    {
        if (!c.CanJoinRigidbody)
        {
            return null;
        }

        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsAlive())
            {
                return rb;
            }
        }

        return null;
    }

    internal void Add(Collider c)
    {
        if (disposed || c.World is not null)
        {
            return;
        }

        c.World = this;
        c.CachedTransform = c.transform;
        c.Id = ++nextColliderId;
        c.IndexInWorld = colliders.Count;
        colliders.Add(c);
        Attach(c);
    }

    internal void Remove(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        if (!disposed)
        {
            Detach(c);
        }

        contacts.Forget(c);
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.IndexInWorld] = moved;
        moved.IndexInWorld = c.IndexInWorld;
        colliders.RemoveAt(last);
        c.IndexInWorld = -1;
        c.World = null;
    }

    internal void Add(Rigidbody rb)
    {
        if (disposed || rb.World is not null)
        {
            return;
        }

        rb.World = this;
        rb.CachedTransform = rb.transform;
        var body = world.CreateRigidBody();
        var t = rb.transform;
        body.Position = t.position;
        body.Orientation = t.rotation;
        rb.Configure(body);
        NoteNewBody(body);
        rb.SyncedVersion = t.version;
        rb.IndexInWorld = rigidbodies.Count;
        rigidbodies.Add(rb);
        hostsDirty = true;
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.World != this || disposed)
        {
            return;
        }

        // Its colliders go back to being static (or join a rigid body further up) at the next sync.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Host == rb)
            {
                Detach(c);
                contacts.Forget(c);
            }
        }

        var body = rb.Body!;
        rb.Release();
        world.Remove(body);
        int last = rigidbodies.Count - 1;
        var moved = rigidbodies[last];
        rigidbodies[rb.IndexInWorld] = moved;
        moved.IndexInWorld = rb.IndexInWorld;
        rigidbodies.RemoveAt(last);
        rb.IndexInWorld = -1;
        rb.World = null;
        hostsDirty = true;
    }

    internal void OnGeometryChanged(Collider c)
    {
        // Built again at the next sync, which every step and query starts with.
        c.SyncedVersion = c.transform.version - 1;
        c.SyncedScale = new Vector3(float.NaN);
        geometryDirty = true;
    }

    internal void OnTriggerFlagChanged(Collider c) => contacts.Forget(c);

    private Rigidbody? FindHost(Collider c)
    {
        var rb = FindRigidbody(c);
        return rb is not null && rb.World == this ? rb : null;
    }

    private void Attach(Collider c)
    {
        var t = c.transform;
        var scale = t.lossyScale;
        var host = FindHost(c);
        c.Host = host;
        c.Shapes.Clear();
        c.BuildShapes(c.Shapes, scale);
        if (host is null)
        {
            // Out of every moving body's reach, the body goes to the parking world, which only queries read.
            bool park = c.Shapes.Count > 0 && OutOfReach(c);
            var body = (park ? parking : world).CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            body.Position = t.position;
            body.Orientation = t.rotation;
            c.Place(Vector3.Zero, Quaternion.Identity, scale);
            body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            c.StaticBody = body;
            c.CachedTransform.staticColliderCount++;
            NoteStaticEdit();

            // A static body is only put to sleep by the deactivation pass, which this world switches off; awake, every
            // border piece and road triangle would be refreshed each step.
            (park ? parking : world).ForceSleepIsland(body.Island);
            if (park)
            {
                NoteParked(c);
            }
            else
            {
                NoteNewBody(body);
            }
        }
        else
        {
            PlaceOnHost(c, host, scale);
            host.Body!.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            host.MassDirty = true;
            c.IndexInRiding = riding.Count;
            riding.Add(c);
        }

        c.SyncedVersion = t.version;
        c.SyncedScale = scale;
        c.Attached = true;
    }

    private void Detach(Collider c)
    {
        if (c.StaticBody is not null)
        {
            bool parked = c.Parked;
            (parked ? parking : world).Remove(c.StaticBody);
            ForgetParked(c);
            c.StaticBody = null;
            c.CachedTransform.staticColliderCount--;
            if (parked)
            {
                NoteStaticEdit();
            }
            else
            {
                NoteStaticRemoval(c);
            }
        }
        else if (c.Host?.Body is { } body)
        {
            body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            c.Host.MassDirty = true;
        }

        if (c.IndexInRiding >= 0)
        {
            int last = riding.Count - 1;
            var moved = riding[last];
            riding[c.IndexInRiding] = moved;
            moved.IndexInRiding = c.IndexInRiding;
            riding.RemoveAt(last);
            c.IndexInRiding = -1;
        }

        c.Shapes.Clear();
        c.Host = null;
        c.Attached = false;
    }

    private void Rehost(Collider c)
    {
        Detach(c);
        contacts.Forget(c);
        Attach(c);
    }

    /// <summary>Brings one collider's shapes and body up to date with its transform and settings.</summary>
    private void Refresh(Collider c)
    {
        var t = c.transform;
        if (!c.Attached || c.Host != FindHost(c))
        {
            Rehost(c);
            return;
        }

        var scale = t.lossyScale;
        bool shapesChanged = false;
        if (scale != c.SyncedScale)
        {
            if (!c.TryResize(scale))
            {
                Rehost(c);
                return;
            }

            c.SyncedScale = scale;
            shapesChanged = true;
        }

        if (c.Host is null)
        {
            if (shapesChanged)
            {
                c.Place(Vector3.Zero, Quaternion.Identity, scale);
            }

            SetPose(c.StaticBody!, t.position, t.rotation);
            NoteStaticEdit();
            if (c.Parked)
            {
                NoteParkedEdit();
            }
        }
        else if (c.Host.transform != t || shapesChanged)
        {
            PlaceOnHost(c, c.Host, scale);
            shapesChanged = true;
        }

        if (shapesChanged)
        {
            for (int i = 0; i < c.Shapes.Count; i++)
            {
                var shape = c.Shapes[i];
                shape.UpdateWorldBoundingBox(0f);
                (c.Parked ? parking : world).DynamicTree.Update(shape);
            }

            if (c.Host is not null)
            {
                c.Host.MassDirty = true;
            }
        }

        c.SyncedVersion = t.version;
        if (c.Host is null && c.Parked != (c.Shapes.Count > 0 && OutOfReach(c)))
        {
            Rehost(c);
        }
    }

    private static void PlaceOnHost(Collider c, Rigidbody host, Vector3 scale)
    {
        var t = c.transform;
        var ht = host.transform;
        if (ht == t)
        {
            c.Place(Vector3.Zero, Quaternion.Identity, scale);
            return;
        }

        var inverse = Quaternion.Conjugate(ht.rotation);
        var position = Vector3.Transform(t.position - ht.position, inverse);
        var rotation = Quaternion.Normalize(inverse * t.rotation);
        c.Place(position, rotation, scale);
    }

    private static void SetPose(RigidBody body, Vector3 position, Quaternion rotation)
    {
        // Setting a pose wakes the body and drops its cached contacts, so skip values that did not change.
        if ((Vector3)body.Position != position)
        {
            body.Position = position;
        }

        if ((Quaternion)body.Orientation != rotation)
        {
            body.Orientation = rotation;
        }
    }

    /// <summary>Writes the poses of the bodies the step moved back to their transforms.</summary>
    private void WriteBack()
    {
        bool anyMoved = false;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var body = rb.Body!;
            if (rb.isKinematic || !body.IsActive)
            {
                continue;
            }

            var t = rb.CachedTransform;
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            if (t.position != position || t.rotation != rotation)
            {
                t.SetPositionAndRotation(position, rotation);
                anyMoved = true;
            }

            rb.SyncedVersion = t.version;
        }

        if (!anyMoved)
        {
            return;
        }

        // Colliders riding on a moved body changed version only because the body moved them.
        for (int i = 0; i < riding.Count; i++)
        {
            var c = riding[i];
            c.SyncedVersion = c.CachedTransform.version;
        }
    }
}
