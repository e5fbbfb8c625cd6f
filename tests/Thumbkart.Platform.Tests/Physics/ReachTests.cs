/*
 * Checks that static colliders out of reach of the moving bodies are parked, which
 * parkedColliderCount shows, and that queries still find them. Kart makes the body that keeps its
 * height and so leaves the ground unreachable. The tests step the world first, because parking is
 * decided there, and then query, add a falling body, or move and destroy objects from code. The
 * last test compares yes-or-no sphere casts with the ground grid off and on.
 */
using System.Numerics;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Platform.Tests.Physics;

/// <summary>
/// Static colliders that no moving body can reach (the road under karts that keep their height) leave the contact
/// search but stay in every query, and come back as soon as a body could reach them.
/// </summary>
public sealed class ReachTests
{
    private static Rigidbody Kart(PhysicsScene scene, Vector3 at)
    {
        // A kart's box floats 0.25 over its node, which sits on the road.
        var rb = scene.Body(at + new Vector3(0, 0.65f, 0), new Vector3(1.3f, 0.8f, 2.1f), "kart");
        // The frozen height is what lets the ground be parked: a body free to move in Y could come
        // down to it.
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        return rb;
    }

    [Fact]
    public void Ground_under_height_keeping_bodies_is_parked_and_still_seen_by_every_query()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground(Vector3.Zero);
        // The wall spans heights 0 to 1 and the kart's box 0.25 to 1.05, so they can meet and the
        // wall is not parked.
        var wall = scene.StaticBox(new Vector3(0, 0.5f, 10), new Vector3(20, 1, 0.4f), "wall");
        var kart = Kart(scene, Vector3.Zero);
        kart.velocity = new Vector3(0, 0, 10);

        scene.Steps(3);

        Assert.Equal(1, scene.World.parkedColliderCount);
        Assert.True(scene.World.Raycast(new Vector3(3, 5, -4), -Vector3.UnitY, out var down, 10f));
        Assert.Same(ground, down.collider);
        Assert.Equal(5f, down.distance, 1e-3f);
        Assert.True(scene.World.SphereCast(new Vector3(3, 5, -4), 0.5f, -Vector3.UnitY, out var swept, 10f));
        Assert.Same(ground, swept.collider);
        // The sphere's centre starts 5 above the ground and stops one radius short of it, at 4.5.
        Assert.Equal(4.5f, swept.distance, 1e-2f);
        var found = new List<Collider>();
        // The spot is far from both wall and kart, so the single result can only be the ground.
        Assert.Equal(1, scene.World.OverlapSphere(new Vector3(-20, 0, -20), 1f, found));
        Assert.Same(ground, found[0]);

        // Nearest of both trees: the wall in front of the ground's far part wins, the ground behind a ray's first hit does not.
        Assert.True(scene.World.Raycast(new Vector3(0, 0.5f, 0), new Vector3(0, -0.01f, 1), out var ahead, 100f));
        Assert.Same(wall, ahead.collider.gameObject);

        // The wall at the kart's height stays in the contact search: the kart is stopped by it.
        scene.Steps(60);
        // The wall's near face is at z = 9.8 and the kart reaches 1.05 ahead of its centre, so it
        // should halt near 8.75. Unhindered, 63 steps of 0.02 s at 10 units/s would take it to
        // 12.6.
        Assert.InRange(kart.transform.position.Z, 5f, 9.8f);
    }

    [Fact]
    public void A_body_that_can_fall_brings_the_ground_back_and_lands_on_it()
    {
        using var scene = new PhysicsScene();
        scene.Ground(Vector3.Zero);
        Kart(scene, Vector3.Zero);
        scene.Steps(2);
        Assert.Equal(1, scene.World.parkedColliderCount);

        var ball = scene.Body(new Vector3(5, 2, 5), new Vector3(1, 1, 1), "ball", gravity: true);
        // The ball's underside is 1.5 above the ground, a fall of about 0.55 s; 120 steps give it
        // 2.4 s to land and settle.
        scene.Steps(120);

        Assert.Equal(0, scene.World.parkedColliderCount);
        // A unit box at rest on height 0 has its centre at 0.5. Had the ground stayed parked, the
        // ball would be far below.
        Assert.InRange(ball.transform.position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void Ground_comes_back_when_code_lowers_a_kart_into_its_band()
    {
        using var scene = new PhysicsScene();
        scene.Ground(Vector3.Zero);
        var kart = Kart(scene, Vector3.Zero);
        scene.Steps(2);
        Assert.Equal(1, scene.World.parkedColliderCount);

        // The centre drops from 0.65 to 0.3, which puts the box's underside at -0.1, below the
        // ground. The frozen Y holds against physics, not against a pose set by code.
        kart.transform.position = new Vector3(0, 0.3f, 0);
        scene.Steps(1);

        Assert.Equal(0, scene.World.parkedColliderCount);
    }

    [Fact]
    public void A_parked_collider_moved_or_destroyed_by_code_is_found_where_it_is_or_not_at_all()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground(Vector3.Zero, half: 5f);
        // At this height the kart's underside is at 3.25, clear of the ground and above the
        // downward rays that start at y = 2.
        Kart(scene, new Vector3(0, 3, 0));
        scene.Steps(2);
        Assert.Equal(1, scene.World.parkedColliderCount);

        ground.transform.position = new Vector3(0, -1, 0);
        scene.Steps(1);
        // The move takes the ground further from the kart, so it must still be parked after the
        // step, but at its new height: from y = 2 down to -1 is 3.
        Assert.Equal(1, scene.World.parkedColliderCount);
        Assert.True(scene.World.Raycast(new Vector3(1, 2, -2), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(3f, hit.distance, 1e-3f);

        EngineObject.DestroyImmediate(ground.gameObject);
        scene.Steps(1);
        // Destroying a parked collider must take it out of the count as well as out of the
        // queries.
        Assert.Equal(0, scene.World.parkedColliderCount);
        Assert.False(scene.World.Raycast(new Vector3(1, 2, -2), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void Yes_or_no_sphere_casts_over_a_parked_road_answer_as_the_parking_tree_does_as_it_moves_and_goes()
    {
        using var scene = new PhysicsScene();
        var road = scene.BumpyRoad();
        var kart = Kart(scene, new Vector3(0, 1.5f, 0));
        kart.velocity = new Vector3(0, 0, 3);
        scene.Steps(2);
        Assert.Equal(1, scene.World.parkedColliderCount);

        var random = new Random(9);
        int hits = 0, misses = 0;
        // Casts the same sphere with the ground grid off and then on, and adds to the counts
        // shared by both rounds. It leaves the grid on, which the final cast below depends on.
        void Compare(int casts)
        {
            for (int i = 0; i < casts; i++)
            {
                var origin = new Vector3(random.NextSingle() * 40f - 20f, random.NextSingle() * 4.5f - 1.5f, random.NextSingle() * 40f - 20f);
                float radius = 0.5f + random.NextSingle() * 2f;
                var direction = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 0.3f - 0.15f, random.NextSingle() * 2f - 1f);
                if (direction.LengthSquared() < 1e-4f)
                    direction = Vector3.UnitZ;
                float reach = 1f + random.NextSingle() * 14f;
                scene.World.groundGridEnabled = false;
                bool tree = scene.World.SphereCast(origin, radius, direction, reach);
                scene.World.groundGridEnabled = true;
                Assert.Equal(tree, scene.World.SphereCast(origin, radius, direction, reach));
                if (tree) hits++; else misses++;
            }
        }

        Compare(800);
        // Agreement means something only if both answers are common, so the first 800 casts must
        // give more than 150 of each.
        Assert.True(hits > 150 && misses > 150, $"{hits} hits, {misses} misses");

        // Moved by code, the road is met where it now is; gone, it is met nowhere.
        road.transform.position = new Vector3(6f, -0.7f, 3f);
        // No step runs between the move and these casts, so the queries themselves must notice the
        // new pose.
        Compare(800);
        Assert.Equal(1, scene.World.parkedColliderCount);
        EngineObject.DestroyImmediate(road);
        // The kart's underside is at 1.75, within the sphere's radius of 2 around y = 0.5, so the
        // sphere starts out touching it. The false answer therefore also relies on a starting
        // overlap not counting as a hit.
        Assert.False(scene.World.SphereCast(new Vector3(0, 0.5f, 0), 2f, Vector3.UnitZ, 10f));
    }
}
