/*
 * Checks the physics world's ray casts, sphere casts and overlap queries against distances worked
 * out by hand from simple shapes. Each query test builds its own scene, places colliders, and
 * usually queries without stepping, so it also relies on the world picking up new or changed
 * colliders by itself. Two tests on the yes-or-no casts use the full casts as their reference
 * instead of fixed numbers. The small helpers at the end of the first class build colliders and
 * compare vectors, and a second class tests the triangle arithmetic directly, with no scene.
 */
using System.Numerics;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Platform.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Absolute slack, in world units, for distances and vector comparisons. Tests whose expected
    /// value is itself approximate pass a wider one.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The objects stand at x = 10, so each distance is 10 plus any offset, minus the half extent
    /// along x: a default box gives 10 - 0.5, the capsule of height 6 gives 10 - 3, and the box
    /// with its centre moved by 1.5 gives 10 + 1.5 - 0.5 = 11.
    /// </summary>
    public static TheoryData<string, float> ShapesAtKnownDistances => new()
    {
        // A ray from the origin along +x meets each shape's near face at the given distance.
        { "box", 9.5f },
        { "sphere", 8f },
        { "capsule-x", 7f },
        { "scaled-box", 8f },
        { "offset-box", 11f },
    };

    [Theory]
    [MemberData(nameof(ShapesAtKnownDistances))]
    public void Ray_reports_distance_point_normal_and_collider(string kind, float expected)
    {
        using var scene = new PhysicsScene();
        var go = new GameObject(scene.Engine, kind);
        go.transform.position = new Vector3(10, 0, 0);
        // The last arm takes any kind not named above it, so a new row in the data needs its own
        // arm or it is silently tested as the offset box.
        Collider collider = kind switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => AddSphere(go, 2f),
            "capsule-x" => AddCapsule(go, radius: 1f, height: 6f, direction: 0),
            "scaled-box" => ScaledBox(go, 4f),
            _ => OffsetBox(go, new Vector3(1.5f, 0, 0)),
        };

        // The direction has length 3 on purpose: the reported distance must be in world units, not
        // in multiples of the direction vector.
        Assert.True(scene.World.Raycast(Vector3.Zero, new Vector3(3, 0, 0), out var hit));
        Assert.Same(collider, hit.collider);
        Assert.Equal(expected, hit.distance, Tolerance);
        AssertClose(new Vector3(expected, 0, 0), hit.point);
        AssertClose(-Vector3.UnitX, hit.normal);
        // A reach 0.01 short of the face must miss, which shows that the maximum distance is
        // honoured.
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, expected - 0.01f));
        Assert.False(scene.World.Raycast(Vector3.Zero, -Vector3.UnitX));
    }

    /// <summary>
    /// Both signs of yaw are needed because a rotation applied backwards mirrors the plank. At 30
    /// degrees the crossing is 2·tan 30° = 1.155, so the distance is 11.155; at -30 it is 8.845,
    /// far outside the tolerance.
    /// </summary>
    [Theory]
    [InlineData(false, 30f)]
    [InlineData(false, -30f)]
    [InlineData(true, 30f)]
    [InlineData(true, -30f)]
    public void Turned_colliders_are_hit_where_they_are_turned_to(bool onChildOfBody, float yaw)
    {
        // A long thin plank turned about y: its middle line crosses z = 2 at x = 2·tan(yaw).
        using var scene = new PhysicsScene();
        var root = new GameObject(scene.Engine, "root");
        root.transform.position = new Vector3(0, 0, 0);
        var plank = root;
        if (onChildOfBody)
        {
            // The body itself faces the other way; the child's own turn puts the plank at yaw.
            root.transform.rotation = Rotations.Euler(0, 90, 0);
            root.AddComponent<Rigidbody>().useGravity = false;
            plank = new GameObject(scene.Engine, "plank");
            plank.transform.SetParent(root.transform, false);
            // The parent's 90 degrees and the child's yaw - 90 add up to yaw, so both variants
            // expect the same hit. Ignoring either turn would put the plank elsewhere.
            plank.transform.localRotation = Rotations.Euler(0, yaw - 90, 0);
        }
        else
        {
            root.transform.rotation = Rotations.Euler(0, yaw, 0);
        }

        plank.AddComponent<BoxCollider>().size = new Vector3(0.01f, 1, 8);
        float crossing = 2f * MathF.Tan(yaw * MathF.PI / 180f);

        Assert.True(scene.World.Raycast(new Vector3(-10, 0, 2), Vector3.UnitX, out var hit));
        // The tolerance is wider because the ray meets the plank's surface, not its middle line:
        // half the thickness, 0.005, becomes about 0.006 along x at this slant.
        Assert.Equal(10f + crossing, hit.distance, 0.02f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void A_ray_meets_a_box_turned_45_degrees_on_the_face_it_enters(float offset)
    {
        // Its faces' normals are (±1, 0, ±1)/√2; off the middle line the ray enters through the face nearer its side.
        using var scene = new PhysicsScene();
        var box = scene.StaticBox(new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        box.transform.rotation = Rotations.Euler(0, 45, 0);

        Assert.True(scene.World.Raycast(new Vector3(0, 0, offset), Vector3.UnitX, out var hit));
        // The nearest corner is √2 before the centre, and the 45 degree face recedes one unit in x
        // per unit of z. For an offset of 0.5 that gives 10 + 0.5 - 1.414 = 9.086.
        float expected = 10f + MathF.Abs(offset) - MathF.Sqrt(2f);
        Assert.Equal(expected, hit.distance, Tolerance);
        AssertClose(Vector3.Normalize(new Vector3(-1, 0, MathF.Sign(offset))), hit.normal);
        // The turned box reaches only √2, about 1.41, to either side, so a ray at z = 2 passes it.
        Assert.False(scene.World.Raycast(new Vector3(0, 0, 2f), Vector3.UnitX));
    }

    [Fact]
    public void Ray_from_above_hits_mesh_ground_but_not_from_below()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground(new Vector3(0, -1, 0));

        // The point (3, -4) lies off the diagonal shared by the two ground triangles, so the hit
        // belongs to one triangle alone.
        Assert.True(scene.World.Raycast(new Vector3(3, 2, -4), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(ground, hit.collider);
        Assert.Equal(3f, hit.distance, Tolerance);
        AssertClose(Vector3.UnitY, hit.normal);
        // From y = -5 the ground is 4 away and well within reach, so the miss can only come from
        // the triangles being one-sided.
        Assert.False(scene.World.Raycast(new Vector3(3, -5, -4), Vector3.UnitY, 10f));
    }

    [Fact]
    public void Ray_starting_inside_a_collider_passes_it_and_hits_the_next()
    {
        using var scene = new PhysicsScene();
        var inner = scene.StaticBox(Vector3.Zero, new Vector3(2, 2, 2), "inner");
        var outer = scene.StaticBox(new Vector3(6, 0, 0), new Vector3(2, 2, 2), "outer");

        // The origin is inside the inner box, which therefore must not be reported, neither at
        // distance zero nor at its exit face at x = 1. The outer box's near face is at 6 - 1 = 5.
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(outer, hit.collider.gameObject);
        Assert.Equal(5f, hit.distance, Tolerance);
        Assert.NotSame(inner, hit.collider.gameObject);
    }

    /// <summary>
    /// Layer 2 is missed by default but seen once its layer is named in the mask; layer 9 is the
    /// reverse. Together the rows show that an explicit mask replaces the default one and is not
    /// combined with it.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(2, false, true)] // "Ignore Raycast" is outside the default mask
    [InlineData(9, true, false)]
    public void Layer_masks_select_what_a_ray_sees(int layer, bool hitByDefault, bool hitByDefaultOnlyMask)
    {
        using var scene = new PhysicsScene();
        scene.StaticBox(new Vector3(5, 0, 0), Vector3.One, layer: layer);
        int defaultOnly = LayerMask.GetMask("Default", "Ignore Raycast");

        Assert.Equal(hitByDefault, scene.World.Raycast(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(hitByDefaultOnlyMask, scene.World.Raycast(Vector3.Zero, Vector3.UnitX, 100f, defaultOnly));
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, 100f, PhysicsWorld.AllLayers));
        // An empty mask selects no layer, so it must not be treated as a request for the default.
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, 100f, 0));
    }

    [Fact]
    public void A_masked_out_collider_in_front_does_not_hide_the_one_behind()
    {
        using var scene = new PhysicsScene();
        scene.StaticBox(new Vector3(3, 0, 0), Vector3.One, "near", layer: 9);
        scene.StaticBox(new Vector3(8, 0, 0), Vector3.One, "far", layer: 0);

        // Masking has to happen before the nearest hit is chosen. Picking the nearest collider
        // first and then checking its layer would find "near", reject it and report a miss.
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, 1 << 0));
        Assert.Equal("far", hit.collider.name);
        Assert.True(scene.World.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitX, out hit, 100f, 1 << 0));
        Assert.Equal("far", hit.collider.name);
    }

    [Fact]
    public void Trigger_volumes_are_seen_by_default_and_hidden_by_the_setting_or_per_query()
    {
        using var scene = new PhysicsScene();
        scene.Trigger(new Vector3(3, 0, 0), Vector3.One, "pad");
        scene.StaticBox(new Vector3(8, 0, 0), Vector3.One, "wall");

        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("pad", hit.collider.name);
        // The explicit mask is the default one, so only the trigger argument differs from the
        // query above.
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("wall", hit.collider.name);

        // This switches the world-wide default, which applies to queries that pass no trigger
        // option of their own.
        scene.World.queriesHitTriggers = false;
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal("wall", hit.collider.name);
        Assert.Equal(0, scene.World.OverlapSphere(new Vector3(3, 0, 0), 0.5f, new List<Collider>()));
        // An explicit Collide wins over the world setting just turned off. The wall starts at x =
        // 7.5, so the pad is the one collider in range.
        Assert.Equal(1, scene.World.OverlapSphere(new Vector3(3, 0, 0), 0.5f, new List<Collider>(), PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Sphere_cast_stops_where_the_sphere_first_touches()
    {
        using var scene = new PhysicsScene();
        var wall = scene.StaticBox(new Vector3(0, 0, 10), new Vector3(4, 4, 2), "wall");

        Assert.True(scene.World.SphereCast(Vector3.Zero, 2f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(wall, hit.collider.gameObject);
        // The distance is how far the sphere's centre travels: the wall's face is at z = 9 and the
        // radius is 2, so the centre stops at 7. The contact point stays on the face, at 9.
        Assert.Equal(7f, hit.distance, Tolerance);
        AssertClose(-Vector3.UnitZ, hit.normal);
        Assert.Equal(9f, hit.point.Z, Tolerance);

        // A ray between the sphere's reach and the wall's edge misses; the sphere still grazes the wall.
        Assert.False(scene.World.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, 20f));
        // The wall ends at x = 2, one unit beside the sphere's path, so the sphere touches that
        // edge after 9 - √(4 - 1) = 7.27, within the reach of 20.
        Assert.True(scene.World.SphereCast(new Vector3(3, 0, 0), 2f, Vector3.UnitZ, 20f));
        Assert.False(scene.World.SphereCast(Vector3.Zero, 2f, Vector3.UnitZ, 6.9f));
    }

    [Fact]
    public void Sphere_cast_ignores_ground_it_starts_in_and_finds_the_wall_ahead()
    {
        // The computer karts' obstacle test: a wide sphere centred below the kart, along the road.
        using var scene = new PhysicsScene();
        scene.Ground(Vector3.Zero);
        scene.StaticBox(new Vector3(0, 1, 30), new Vector3(10, 2, 1), "wall");

        // The centre is 0.5 below the ground and the radius is 2, so the sphere overlaps the
        // ground from the start. Reporting that overlap would hide the wall ahead.
        Assert.True(scene.World.SphereCast(new Vector3(0, -0.5f, 0), 2f, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal("wall", hit.collider.name);
        // It meets the wall's lower edge (y = 0, z = 29.5) half a unit above its centre.
        Assert.Equal(29.5f - MathF.Sqrt(4f - 0.25f), hit.distance, 0.01f);
    }

    [Fact]
    public void Overlap_sphere_lists_each_overlapping_collider_once()
    {
        using var scene = new PhysicsScene();
        scene.StaticBox(new Vector3(2, 0, 0), Vector3.One, "near");
        scene.StaticBox(new Vector3(0, 0, 3.4f), Vector3.One, "edge"); // face at 2.9
        scene.StaticBox(new Vector3(0, 0, -4), Vector3.One, "far");     // face at 3.5
        scene.StaticBox(new Vector3(2.6f, 0, 2.6f), Vector3.One, "corner"); // corner at 2.97 from the centre
        scene.StaticBox(new Vector3(-2, 0, 0), Vector3.One, "hidden", layer: 2);
        scene.Ground(new Vector3(0, -1, 0));

        // The list starts with a stale null entry to prove that the query clears it. If the entry
        // survived, reading its name below would throw.
        var found = new List<Collider> { null! };
        int count = scene.World.OverlapSphere(Vector3.Zero, 3f, found);

        var names = found.Select(c => c.name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "corner", "edge", "ground", "near" }, names);
        Assert.Equal(4, count);
        // Allowing all layers adds "hidden", whose layer 2 the default mask leaves out.
        Assert.Equal(5, scene.World.OverlapSphere(Vector3.Zero, 3f, found, PhysicsWorld.AllLayers));
        Assert.Equal(0, scene.World.OverlapSphere(new Vector3(0, 20, 0), 3f, found));
        // A query that finds nothing must still empty the list, or callers reusing it would read
        // colliders from the earlier query.
        Assert.Empty(found);
        Assert.True(scene.World.CheckSphere(Vector3.Zero, 3f));
        Assert.False(scene.World.CheckSphere(new Vector3(0, 20, 0), 3f));
    }

    [Fact]
    public void Disabled_deactivated_and_destroyed_colliders_leave_the_queries()
    {
        using var scene = new PhysicsScene();
        var go = scene.StaticBox(new Vector3(5, 0, 0), Vector3.One);
        var box = go.GetComponent<BoxCollider>()!;
        var results = new List<Collider>();

        // Each way of removal is undone and checked again before the next, so a later miss cannot
        // be left over from an earlier one. Destruction comes last because it cannot be undone.
        box.enabled = false;
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(0, scene.World.OverlapSphere(new Vector3(5, 0, 0), 1f, results));
        box.enabled = true;
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitX));

        go.SetActive(false);
        Assert.False(scene.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX));
        go.SetActive(true);
        Assert.True(scene.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX));

        EngineObject.DestroyImmediate(box);
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitX));
        // The count shows that the destroyed collider has left the world itself and is not merely
        // filtered out of query results.
        Assert.Equal(0, scene.World.colliderCount);
    }

    [Fact]
    public void Static_colliders_follow_their_transforms_before_the_next_step()
    {
        using var scene = new PhysicsScene();
        var go = scene.StaticBox(new Vector3(5, 0, 0), Vector3.One);
        var box = go.GetComponent<BoxCollider>()!;
        var results = new List<Collider>();

        // No step runs in this test, so each query has to notice the changes made just before it.
        // The old place must be empty as well as the new one filled.
        go.transform.position = new Vector3(0, 0, 8);
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, 20f));
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(7.5f, hit.distance, Tolerance);

        go.transform.localScale = new Vector3(1, 1, 4);
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        // A z scale of 4 stretches the half extent from 0.5 to 2, and 8 - 2 = 6.
        Assert.Equal(6f, hit.distance, Tolerance);

        box.size = new Vector3(1, 1, 2);
        box.center = new Vector3(0, 0, -0.5f);
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        // Size and centre are both scaled: a length of 2 · 4 = 8 and a shift of -0.5 · 4 = -2 put
        // the middle at z = 6 and the near face at 6 - 4 = 2.
        Assert.Equal(2f, hit.distance, Tolerance);

        // A piece popping in from scale zero is a point-sized box, not an error.
        go.transform.localScale = Vector3.Zero;
        Assert.Equal(0, scene.World.OverlapSphere(new Vector3(0, 0, 5), 1f, results));
        // Zero scale also cancels the centre offset, so the point sits at z = 8 exactly, where
        // even a sphere of radius 0.1 finds it.
        Assert.Equal(1, scene.World.OverlapSphere(new Vector3(0, 0, 8), 0.1f, results));
    }

    [Fact]
    public void Casts_that_only_ask_whether_something_is_hit_agree_with_the_full_casts_and_leave_them_undisturbed()
    {
        using var scene = new PhysicsScene();
        // The casts start inside this box, so the cases along -z and x should find nothing, while
        // those along z must look past it.
        scene.StaticBox(new Vector3(0, 0, 0), new Vector3(2, 2, 2), "around the origin");
        // The far box is added before the near one, so returning the first collider added instead
        // of the nearest would fail.
        scene.StaticBox(new Vector3(0, 0, 12), Vector3.One, "far");
        scene.StaticBox(new Vector3(0, 0, 6), Vector3.One, "near");
        scene.StaticBox(new Vector3(0, 0, 9), Vector3.One, "middle", layer: 4);
        scene.Trigger(new Vector3(0, 0, 4), Vector3.One, "volume");
        var all = PhysicsWorld.AllLayers;
        // The cases cover a trigger in front, triggers ignored, a reach of 5 that ends before the
        // near box's face at 5.5, a mask that admits only the middle box, and two empty
        // directions.
        var cases = new (Vector3 Direction, float Reach, int Mask, QueryTriggerInteraction Triggers)[]
        {
            (Vector3.UnitZ, 20f, all, QueryTriggerInteraction.Collide),
            (Vector3.UnitZ, 20f, all, QueryTriggerInteraction.Ignore),
            (Vector3.UnitZ, 5f, all, QueryTriggerInteraction.Ignore),
            (Vector3.UnitZ, 20f, 1 << 4, QueryTriggerInteraction.Ignore),
            (-Vector3.UnitZ, 20f, all, QueryTriggerInteraction.Collide),
            (Vector3.UnitX, 20f, all, QueryTriggerInteraction.Collide),
        };

        foreach (var (direction, reach, mask, triggers) in cases)
        {
            // The order is full cast, yes-or-no cast, full cast again. The repeat would differ if
            // the yes-or-no cast left behind state, such as a shortened reach or an early stop,
            // that the next full cast picked up.
            bool ray = scene.World.Raycast(Vector3.Zero, direction, out var rayHit, reach, mask, triggers);
            Assert.Equal(ray, scene.World.Raycast(Vector3.Zero, direction, reach, mask, triggers));
            bool sphere = scene.World.SphereCast(Vector3.Zero, 0.3f, direction, out var sphereHit, reach, mask, triggers);
            Assert.Equal(sphere, scene.World.SphereCast(Vector3.Zero, 0.3f, direction, reach, mask, triggers));

            // The full casts right after still report the nearest collider.
            Assert.Equal(ray, scene.World.Raycast(Vector3.Zero, direction, out var again, reach, mask, triggers));
            Assert.Equal(rayHit.collider, again.collider);
            Assert.Equal(sphere, scene.World.SphereCast(Vector3.Zero, 0.3f, direction, out var sphereAgain, reach, mask, triggers));
            Assert.Equal(sphereHit.collider, sphereAgain.collider);
        }

        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var nearest, 20f, all, QueryTriggerInteraction.Ignore));
        Assert.Equal("near", nearest.collider.gameObject.name);
        Assert.Equal(5.5f, nearest.distance, Tolerance);
    }

    [Fact]
    public void Whether_a_sphere_skimming_a_bumpy_road_hits_is_what_the_full_cast_finds()
    {
        // The obstacle probe's case: a sphere that starts in the road and meets the triangles ahead, or only just
        // clears them. The yes-or-no cast decides clear touches without the library's sweep; the full cast sweeps.
        using var scene = new PhysicsScene();
        var road = scene.BumpyRoad();

        // The fixed seed repeats the same 1500 casts on each run, so a disagreement can be
        // reproduced.
        var random = new Random(5);
        int hits = 0, misses = 0;
        for (int i = 0; i < 1500; i++)
        {
            // Heights run from -1.5 to 3 and radii from 0.5 to 2.5 around a road within 0.4 of y =
            // 0, so spheres start below, in and clear above it.
            var origin = new Vector3(random.NextSingle() * 40f - 20f, random.NextSingle() * 4.5f - 1.5f, random.NextSingle() * 40f - 20f);
            float radius = 0.5f + random.NextSingle() * 2f;
            var direction = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 0.3f - 0.15f, random.NextSingle() * 2f - 1f);
            // A nearly zero vector has no usable direction, so it is replaced.
            if (direction.LengthSquared() < 1e-4f)
                direction = Vector3.UnitZ;
            float reach = 1f + random.NextSingle() * 14f;
            bool full = scene.World.SphereCast(origin, radius, direction, out _, reach);
            Assert.Equal(full, scene.World.SphereCast(origin, radius, direction, reach));
            if (full) hits++; else misses++;
        }

        // Agreement proves little if nearly all casts end the same way, so both outcomes must
        // occur more than 200 times.
        Assert.True(hits > 200 && misses > 200, $"{hits} hits, {misses} misses");
    }

    [Fact]
    public void A_static_collider_moved_through_its_parent_or_left_by_its_body_is_seen_where_it_now_is()
    {
        using var scene = new PhysicsScene();
        var kart = scene.Body(new Vector3(0, 0, -20), Vector3.One, "kart");
        var holder = new GameObject(scene.Engine, "holder");
        var piece = scene.StaticBox(new Vector3(5, 0, 0), Vector3.One);
        // Passing true keeps the piece at its world position, so the following ray still finds it
        // at x = 5.
        piece.transform.SetParent(holder.transform, true);
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, 20f));

        // Steps in which only the body moves, then the holder moves between two queries.
        kart.velocity = new Vector3(1, 0, 0);
        // With only the body moving, the static piece has settled by the time its parent moves.
        // The later query must therefore detect a change made through the holder and not on the
        // piece's own transform.
        scene.Engine.RunFrames(3, 1f / 30f);
        holder.transform.position = new Vector3(0, 0, 8);
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, 20f));
        Assert.True(scene.World.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(7.5f, hit.distance, Tolerance);

        // A collider riding a body becomes static when the body goes, and then follows its own transform.
        var rider = new GameObject(scene.Engine, "rider");
        rider.transform.SetParent(kart.transform, false);
        rider.transform.localPosition = new Vector3(0, 0, 0);
        var riderBox = rider.AddComponent<BoxCollider>();
        riderBox.size = Vector3.One;
        scene.Engine.Step(1f / 30f);
        // The variable is the Rigidbody, so only that component goes and the rider stays a child
        // of the kart's object. The steps before and after let the world run with the collider
        // first on a body and then without one.
        EngineObject.DestroyImmediate(kart);
        scene.Engine.Step(1f / 30f);
        rider.transform.position = new Vector3(0, 0, -3);
        Assert.True(scene.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, 20f));
        // The rider's near face is at z = -2.5. The kart's own box is still back near z = -20, so
        // it cannot be the nearest hit.
        Assert.Equal(2.5f, hit.distance, Tolerance);
    }

    [Fact]
    public void Bounds_enclose_the_shape_at_its_current_pose()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject(scene.Engine, "piece");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.localScale = new Vector3(2, 1, 1);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 2, 3);
        var sphere = AddSphere(go, 0.5f);
        var capsule = AddCapsule(go, radius: 0.5f, height: 3f, direction: 2);

        // Scaled to (2, 2, 3), then a quarter turn about y swaps the x and z extents.
        AssertClose(new Vector3(1, 2, 3), box.bounds.center);
        AssertClose(new Vector3(3, 2, 2), box.bounds.size);
        // A sphere stays round under uneven scale and takes the largest factor: a diameter of 1
        // times 2 is 2 on each axis.
        AssertClose(new Vector3(2, 2, 2), sphere.bounds.size);
        // The capsule lies along z, where the scale is 1, so its length stays 3, while its radius
        // takes the larger cross scale and becomes 1. The turn then lays the length along x.
        AssertClose(new Vector3(3, 2, 2), capsule.bounds.size);

        var ground = scene.Ground(new Vector3(0, -1, 0), half: 5f);
        AssertClose(new Vector3(0, -1, 0), ground.bounds.center);
        // Flat ground has zero height, and its bounds must stay exactly flat without padding.
        AssertClose(new Vector3(10, 0, 10), ground.bounds.size);
    }

    [Fact]
    public void Mesh_collider_takes_the_mesh_of_its_object_and_follows_a_new_one()
    {
        using var scene = new PhysicsScene();
        var road = new GameObject(scene.Engine, "road");
        road.transform.position = new Vector3(0, 1, 0);
        var mesh = new Platform.Rendering.Mesh("strip")
        {
            vertices = [new(-2, 0, 0), new(-2, 0, 10), new(2, 0, 10), new(2, 0, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        // The filter gets its mesh before the collider is added, and the collider is expected to
        // adopt it with no call to SetMesh.
        road.AddComponent<Platform.Rendering.MeshFilter>().sharedMesh = mesh;
        var collider = road.AddComponent<MeshCollider>();

        Assert.Same(mesh, collider.sharedMesh);
        // At z = 5 the strip's diagonal crosses x = 0, so x = 0.5 keeps the ray off the shared
        // edge.
        Assert.True(scene.World.Raycast(new Vector3(0.5f, 5, 5), -Vector3.UnitY, out var hit));
        Assert.Equal(4f, hit.distance, Tolerance);
        Assert.False(scene.World.Raycast(new Vector3(0, 5, 12), -Vector3.UnitY));

        var longer = new Platform.Rendering.Mesh("longer")
        {
            vertices = [new(-2, 0, 0), new(-2, 0, 20), new(2, 0, 20), new(2, 0, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        collider.sharedMesh = longer;
        // The same ray missed the first strip, which ended at z = 10, so a hit at z = 12 shows
        // that the collision shape was rebuilt.
        Assert.True(scene.World.Raycast(new Vector3(0, 5, 12), -Vector3.UnitY));
    }

    [Fact]
    public void Mesh_collider_rejects_bad_indices_with_a_clear_message()
    {
        using var scene = new PhysicsScene();
        var mesh = new GameObject(scene.Engine, "road").AddComponent<MeshCollider>();
        Vector3[] vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];

        // Assert.Throws wants the exact type, so the more specific range exception would not pass
        // for a wrong index count.
        var count = Assert.Throws<ArgumentException>(() => mesh.SetMesh(vertices, [0, 1]));
        Assert.Contains("three indices per triangle", count.Message);
        // With three vertices the valid indices are 0 to 2, so 3 is the first bad one.
        var range = Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetMesh(vertices, [0, 1, 3]));
        Assert.Contains("Index 3", range.Message);
    }

    private static SphereCollider AddSphere(GameObject go, float radius)
    {
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>
    /// The height is the full length including the round ends. Direction picks the long axis, with
    /// 0 for x and 2 for z in the calls here.
    /// </summary>
    private static CapsuleCollider AddCapsule(GameObject go, float radius, float height, int direction)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = direction;
        return c;
    }

    private static BoxCollider ScaledBox(GameObject go, float scale)
    {
        go.transform.localScale = new Vector3(scale);
        return go.AddComponent<BoxCollider>();
    }

    private static BoxCollider OffsetBox(GameObject go, Vector3 center)
    {
        var b = go.AddComponent<BoxCollider>();
        b.center = center;
        return b;
    }

    /// <summary>
    /// Compares by the length of the difference, not per component. A NaN makes the comparison
    /// false, so it fails the assertion instead of slipping through.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Tests the nearest-point calculation on one right triangle in the y = 0 plane, with a point for
/// the face, each corner and each edge, because each of these regions needs a different answer.
/// </summary>
public sealed class ClosestPointOnTriangleTests
{
    /// <summary>
    /// For the long edge, (3, 5, 3) drops to (3, 0, 3), where x + z exceeds the edge's 4 by 2.
    /// Taking 1 off each gives (2, 0, 2).
    /// </summary>
    public static TheoryData<Vector3, Vector3> PointsAroundATriangle => new()
    {
        // The triangle (0,0,0), (4,0,0), (0,0,4), with points in each region around it.
        { new Vector3(1, 3, 1), new Vector3(1, 0, 1) },     // above the face
        { new Vector3(-1, 2, -1), Vector3.Zero },           // beyond corner a
        { new Vector3(6, 1, -1), new Vector3(4, 0, 0) },    // beyond corner b
        { new Vector3(-1, -1, 6), new Vector3(0, 0, 4) },   // beyond corner c
        { new Vector3(2, 1, -3), new Vector3(2, 0, 0) },    // beyond edge ab
        { new Vector3(-3, 0, 2), new Vector3(0, 0, 2) },    // beyond edge ac
        { new Vector3(3, 5, 3), new Vector3(2, 0, 2) },     // beyond edge bc
    };

    [Theory]
    [MemberData(nameof(PointsAroundATriangle))]
    public void Finds_the_nearest_point_in_every_region(Vector3 p, Vector3 expected)
    {
        var nearest = ShapeMath.ClosestPointOnTriangle(p, Vector3.Zero, new Vector3(4, 0, 0), new Vector3(0, 0, 4));
        Assert.True(Vector3.Distance(expected, nearest) < 1e-4f, $"{nearest} instead of {expected}");
    }
}
