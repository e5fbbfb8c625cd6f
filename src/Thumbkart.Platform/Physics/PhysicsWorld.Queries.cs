using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Thumbkart.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Filters are bound once and read the settings of the running query from fields: a query allocates nothing.
    private readonly List<IDynamicTreeProxy> candidates = new();
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    private int queryMask;
    private bool queryTriggers;
    private int queryStamp;

    // Casts that only ask whether anything is hit stop testing shapes once one is: the nearest does not matter.
    private bool anyHitWillDo;
    private bool anyHitFound;

    /// <summary>
    /// Casts a ray and reports the nearest collider it hits within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!BeginCast(direction, maxDistance, layerMask, triggers, out var unit))
        {
            return false;
        }

        bool hit = RayGridReady()
            ? GridRay(origin, unit, maxDistance, out var proxy, out var normal, out float lambda)
            : CastRay(world.DynamicTree, origin, unit, maxDistance, out proxy, out normal, out lambda);
        if (QueriesParked(layerMask) && !anyHitFound
            && CastRay(parking.DynamicTree, origin, unit, hit ? lambda : maxDistance, out var parkedProxy, out var parkedNormal, out float parkedLambda))
        {
            (hit, proxy, normal, lambda) = (true, parkedProxy, parkedNormal, parkedLambda);
        }

        if (!hit || OwnerOf(proxy) is not { } collider)
        {
            return false;
        }

        hitInfo = new RaycastHit
        {
            collider = collider,
            point = origin + unit * lambda,
            normal = normal,
            distance = lambda,
        };
        return true;
    }

    /// <summary>Whether a ray hits anything; see the overload with a hit report.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        BeginAnyHit();
        try
        {
            return Raycast(origin, direction, out _, maxDistance, layerMask, triggers);
        }
        finally
        {
            anyHitWillDo = false;
            anyHitFound = false;
        }
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/> and
    /// reports the first collider it touches within <paramref name="maxDistance"/>. Colliders the sphere already
    /// overlaps where it starts are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!(radius > 0f) || !BeginCast(direction, maxDistance, layerMask, triggers, out var unit))
        {
            return false;
        }

        sweepCentre = origin;
        sweepSkipRadiusSq = radius > StartSlack ? (radius - StartSlack) * (radius - StartSlack) : 0f;
        sweepRadius = radius;
        sweepUnit = unit;
        sweepLength = maxDistance;
        sweptClearHit = null;

        // Where any hit will do, the parked ground goes first: a probe skimming the road meets it at once and the
        // other tree is never walked.
        bool parked = QueriesParked(layerMask);
        bool groundFirst = parked && anyHitWillDo;
        IDynamicTreeProxy? proxy = null;
        JVector pointB = default, normal = default;
        float lambda = 0f;
        bool hit = groundFirst && GroundGridReady() && GroundClearlyMet();
        if (!hit)
        {
            hit = CastSphere(groundFirst ? parking.DynamicTree : world.DynamicTree, radius, origin, unit, maxDistance,
                out proxy, out pointB, out normal, out lambda);
        }

        if (parked && !anyHitFound
            && CastSphere(groundFirst ? world.DynamicTree : parking.DynamicTree, radius, origin, unit, hit ? lambda : maxDistance,
                out var otherProxy, out var otherPoint, out var otherNormal, out float otherLambda))
        {
            (hit, proxy, pointB, normal, lambda) = (true, otherProxy, otherPoint, otherNormal, otherLambda);
        }

        if (sweptClearHit is not null)
        {
            (hit, proxy) = (true, sweptClearHit);
            sweptClearHit = null;
        }

        if (!hit || OwnerOf(proxy) is not { } collider)
        {
            return false;
        }

        hitInfo = new RaycastHit
        {
            collider = collider,
            point = pointB,

            // The library's sweep normal points from the sphere into the collider.
            normal = -(Vector3)normal,
            distance = lambda,
        };
        return true;
    }

    /// <summary>Whether a sphere cast hits anything; see the overload with a hit report.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        BeginAnyHit();
        try
        {
            return SphereCast(origin, radius, direction, out _, maxDistance, layerMask, triggers);
        }
        finally
        {
            anyHitWillDo = false;
            anyHitFound = false;
        }
    }

    private void BeginAnyHit() => anyHitWillDo = true;

    private bool CastRay(DynamicTree tree, JVector origin, JVector unit, float maxDistance, out IDynamicTreeProxy? proxy,
        out JVector normal, out float lambda) =>
        float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, unit, rayPre, rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(origin, unit, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);

    private bool CastSphere(DynamicTree tree, float radius, JVector from, JVector along, float maxDistance, out IDynamicTreeProxy? proxy,
        out JVector pointB, out JVector normal, out float lambda) =>
        float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, in from, in along, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda)
            : tree.SweepCastSphere(radius, in from, in along, maxDistance, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider on the layers of <paramref name="layerMask"/>
    /// that overlaps the sphere, each once, and returns their number.
    /// </summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Overlap(position, radius, results, layerMask, triggers);
        return results.Count;
    }

    /// <summary>Whether any collider on the layers of <paramref name="layerMask"/> overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Overlap(position, radius, null, layerMask, triggers) > 0;

    private void InitQueries()
    {
        rayPre = AcceptProxy;
        sweepPre = AcceptSweptProxy;
        rayPost = result => Counts(result.Lambda);
        sweepPost = result => Counts(result.Lambda);
    }

    private int Overlap(Vector3 position, float radius, List<Collider>? results, int layerMask, QueryTriggerInteraction triggers)
    {
        if (disposed || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return 0;
        }

        SyncTransforms();
        SetQuery(layerMask, triggers);
        var extent = new Vector3(radius);
        var box = new JBoundingBox(position - extent, position + extent);
        candidates.Clear();
        var sink = new CandidateSink(candidates);
        world.DynamicTree.Query(ref sink, in box);
        if (QueriesParked(layerMask))
        {
            parking.DynamicTree.Query(ref sink, in box);
        }

        int stamp = ++queryStamp;
        int found = 0;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, ShapeMath.MinExtent));
        JVector centre = position;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || OwnerOf(shape) is not { } collider
                || collider.QueryStamp == stamp || !Accept(collider) || shape.RigidBody is not { } body)
            {
                continue;
            }

            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in centre, in bodyPosition))
            {
                continue;
            }

            collider.QueryStamp = stamp;
            found++;
            if (results is null)
            {
                break;
            }

            results.Add(collider);
        }

        candidates.Clear();
        return found;
    }

    /// <summary>
    /// The library tests no pair without a dynamic body, so a kinematic body would never enter a trigger volume
    /// (or carry one into a static collider). Its shapes are checked against the tree here instead.
    /// </summary>
    private void DetectKinematicTriggers()
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (!rb.isKinematic)
            {
                continue;
            }

            var body = rb.Body!;
            for (int s = 0; s < body.Shapes.Count; s++)
            {
                var shape = body.Shapes[s];
                if (OwnerOf(shape) is not { } own)
                {
                    continue;
                }

                var box = shape.WorldBoundingBox;
                candidates.Clear();
                var sink = new CandidateSink(candidates);
                world.DynamicTree.Query(ref sink, in box);
                for (int j = 0; j < candidates.Count; j++)
                {
                    if (candidates[j] is not RigidBodyShape other || OwnerOf(other) is not { } collider
                        || other.RigidBody is not { } otherBody || otherBody == body
                        || otherBody.MotionType == MotionType.Dynamic || !(own.isTrigger || collider.isTrigger))
                    {
                        continue;
                    }

                    var orientationA = body.Orientation;
                    var orientationB = otherBody.Orientation;
                    var positionA = body.Position;
                    var positionB = otherBody.Position;
                    if (NarrowPhase.Overlap(in shape, in other, in orientationA, in orientationB, in positionA, in positionB))
                    {
                        contacts.RecordTrigger(own, collider, shape, other);
                    }
                }
            }
        }

        candidates.Clear();
    }

    private bool BeginCast(Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out Vector3 unit)
    {
        float length = direction.Length();
        if (disposed || !(length > 0f) || !float.IsFinite(length) || !(maxDistance > 0f))
        {
            unit = default;
            return false;
        }

        unit = direction / length;
        anyHitFound = false;
        SyncTransforms();
        SetQuery(layerMask, triggers);
        return true;
    }

    private void SetQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        queryMask = layerMask;
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => queriesHitTriggers,
        };
    }

    // A sphere cast skips what its sphere starts in (the library reports those at 0, which the post-filter refuses).
    // A triangle clearly inside the sphere at the start is refused before the library sweeps it: a probe that starts
    // in the road would otherwise sweep every road triangle under it, for nothing. Within the slack of the radius it
    // is left to the sweep.
    private const float StartSlack = 1e-3f;
    private Vector3 sweepCentre;
    private float sweepSkipRadiusSq;

    private bool AcceptSweptProxy(IDynamicTreeProxy proxy)
    {
        if (!AcceptProxy(proxy))
        {
            return false;
        }

        if (proxy is not TriangleShape triangle || sweepSkipRadiusSq <= 0f)
        {
            return true;
        }

        triangle.GetWorldVertices(out var a, out var b, out var c);
        float startSq = Vector3.DistanceSquared(sweepCentre, ShapeMath.ClosestPointOnTriangle(sweepCentre, a, b, c));
        if (startSq < sweepSkipRadiusSq)
        {
            return false;
        }

        if (anyHitWillDo && ClearlyMet(startSq, a, b, c))
        {
            // Hit for certain: the library's sweep would only say where.
            sweptClearHit = proxy;
            anyHitFound = true;
            return false;
        }

        return true;
    }

    // Where only whether a sphere cast hits matters, a triangle the sphere clearly clears at the start and clearly
    // overlaps further along (by more than the library's tolerances, at one of a few points of the path short of its
    // end) is hit: the sweep of the library, which the obstacle probes spent most of their time in, is left out.
    private const float ClearMargin = 0.01f;
    private const int ClearSamples = 4;
    private float sweepRadius;
    private Vector3 sweepUnit;
    private float sweepLength;
    private IDynamicTreeProxy? sweptClearHit;

    private bool ClearlyMet(float startSq, Vector3 a, Vector3 b, Vector3 c)
    {
        float clear = sweepRadius + ClearMargin;
        float inside = sweepRadius - ClearMargin;
        if (!float.IsFinite(sweepLength) || !(inside > 0f) || startSq <= clear * clear)
        {
            return false;
        }

        float span = sweepLength - ClearMargin;
        for (int k = 1; k <= ClearSamples; k++)
        {
            var p = sweepCentre + sweepUnit * (span * k / ClearSamples);
            if (Vector3.DistanceSquared(p, ShapeMath.ClosestPointOnTriangle(p, a, b, c)) <= inside * inside)
            {
                return true;
            }
        }

        return false;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy) => !anyHitFound && OwnerOf(proxy) is { } c && Accept(c);

    private bool Counts(float lambda)
    {
        // A hit at parameter zero means the cast started inside the collider.
        if (!(lambda > 0f))
        {
            return false;
        }

        anyHitFound = anyHitWillDo;
        return true;
    }

    private bool Accept(Collider c) => (queryMask & (1 << c.gameObject.layer)) != 0 && (queryTriggers || !c.isTrigger);

    private readonly struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
