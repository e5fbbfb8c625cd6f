/*
 * Casts one list of random rays through a physics world with its ray grid switched off and then
 * on, and requires equal answers. Yard fills a scene, Rays draws the queries from the same seeded
 * generator, and Cast sets the switch and records what was hit. One test repeats the comparison
 * after changes to the shapes, picking objects by their index in the yard's list. The other works
 * with hits that can be computed by hand, first with a lone body and then with a wall in front of
 * it.
 */
using System.Numerics;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Platform.Tests.Physics;

/// <summary>Rays through the grid of static shapes against the same rays through the library's tree.</summary>
public sealed class RayGridTests
{
    private const int Barrier = 8;
    private const int Other = 9;

    /// <summary>
    /// Rays picks from these by index. The mask of Barrier alone skips the boxes on Other, so a
    /// search that stops at the nearest shape before looking at its layer gives a different answer.
    /// </summary>
    private static readonly int[] Masks = [PhysicsWorld.DefaultRaycastLayers, 1 << Barrier, (1 << Barrier) | (1 << Other), PhysicsWorld.AllLayers];

    private static readonly QueryTriggerInteraction[] TriggerModes =
        [QueryTriggerInteraction.UseGlobal, QueryTriggerInteraction.Ignore, QueryTriggerInteraction.Collide];

    /// <summary>
    /// A track-like yard: turned and scaled border boxes on two layers, trigger volumes, a static sphere, a ground
    /// mesh and three karts with bodies, spread over 240 × 180 units at several heights.
    /// </summary>
    private static List<GameObject> Yard(PhysicsScene scene, Random random)
    {
        // The order is relied on by index: boxes are 0 to 159, the ball is 160 and the karts come
        // last, so yard[^1] is a kart. The ground is left out of the list.
        var made = new List<GameObject>();
        for (int i = 0; i < 160; i++)
        {
            // The two remainders run independently: box 33 is a trigger on Other, box 11 a trigger
            // on Barrier, box 3 a solid one on Other.
            var go = scene.StaticBox(
                new Vector3(random.NextSingle() * 240f - 120f, random.NextSingle() * 4f - 1f, random.NextSingle() * 180f - 60f),
                new Vector3(0.3f + random.NextSingle() * 6f, 0.5f + random.NextSingle() * 3f, 0.3f + random.NextSingle() * 6f),
                "box " + i, layer: i % 3 == 0 ? Other : Barrier, trigger: i % 11 == 0);
            go.transform.rotation = Rotations.Euler(random.NextSingle() * 20f - 10f, random.NextSingle() * 360f, 0f);
            // Scaling X and Z by different amounts on a turned box makes its world bounds depend
            // on position, rotation and scale together.
            if (i % 7 == 0)
                go.transform.localScale = new Vector3(1f + random.NextSingle(), 1f, 0.5f + random.NextSingle());
            made.Add(go);
        }

        var ball = new GameObject(scene.Engine, "ball") { layer = Barrier };
        ball.transform.position = new Vector3(5f, 1f, 5f);
        ball.AddComponent<SphereCollider>().radius = 3f;
        made.Add(ball);
        scene.Ground(new Vector3(0f, -1.5f, 30f), half: 130f);
        for (int i = 0; i < 3; i++)
        {
            var kart = scene.Body(new Vector3(i * 9f - 9f, 0.5f, 12f), new Vector3(1.3f, 0.8f, 2.1f), "kart " + i);
            // One kart shares the boxes' layer, so a mask of Barrier alone can still meet a moving
            // body as well as static shapes.
            kart.gameObject.layer = i == 0 ? Barrier : 0;
            made.Add(kart.gameObject);
        }

        return made;
    }

    private readonly record struct Ray(Vector3 Origin, Vector3 Direction, float MaxDistance, int Mask, QueryTriggerInteraction Triggers);

    private static List<Ray> Rays(Random random, int count)
    {
        var rays = new List<Ray>(count);
        for (int i = 0; i < count; i++)
        {
            // Inside the yard and well outside it; some along the axes, the columns' sides, and straight down.
            var origin = new Vector3(random.NextSingle() * 400f - 200f, random.NextSingle() * 6f - 2f, random.NextSingle() * 320f - 130f);
            var direction = (i % 10) switch
            {
                0 => Vector3.UnitX,
                1 => -Vector3.UnitZ,
                2 => -Vector3.UnitY,
                _ => new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 0.4f - 0.2f, random.NextSingle() * 2f - 1f),
            };
            // A zero vector gives a ray no direction, so it is replaced before the scaling below.
            if (direction == Vector3.Zero)
                direction = Vector3.UnitZ;
            // Whole coordinates let a ray start on or run along a boundary between cells, where
            // rounding decides which side it belongs to; ray 130 also points along +x.
            if (i % 13 == 0)
                origin = new Vector3(MathF.Round(origin.X), origin.Y, MathF.Round(origin.Z));
            float maxDistance = (i % 4) switch
            {
                0 => float.PositiveInfinity,
                1 => 1000f,
                _ => random.NextSingle() * 80f,
            };
            // The direction is deliberately not of unit length: its factor lies between 0.5 and
            // 3.5. Dividing by 4 first changes the trigger mode once per round of masks, so the
            // pairs repeat after 12 rays. Ray 5 takes mask 1, mode 1 (Ignore) and a reach of 1000.
            rays.Add(new Ray(origin, direction * (0.5f + random.NextSingle() * 3f), maxDistance, Masks[i % Masks.Length], TriggerModes[i / 4 % TriggerModes.Length]));
        }

        return rays;
    }

    private static List<(bool hit, float distance, string? collider, Vector3 normal)> Cast(PhysicsScene scene, List<Ray> rays, bool grid)
    {
        // The switch stays as set after the return, so callers state it on each call.
        scene.World.rayGridEnabled = grid;
        var results = new List<(bool, float, string?, Vector3)>(rays.Count);
        foreach (var r in rays)
        {
            bool hit = scene.World.Raycast(r.Origin, r.Direction, out var info, r.MaxDistance, r.Mask, r.Triggers);
            // The overload without hit details may stop at the first shape it meets, yet it must
            // agree with the detailed one on whether there is a hit.
            bool any = scene.World.Raycast(r.Origin, r.Direction, r.MaxDistance, r.Mask, r.Triggers);
            Assert.Equal(hit, any);
            // Misses are recorded too, with a null name and whatever distance and normal the query
            // left, so both paths must also agree on those.
            results.Add((hit, info.distance, info.collider?.name, info.normal));
        }

        return results;
    }

    [Fact]
    public void The_grid_finds_what_the_tree_finds_before_and_after_the_static_shapes_change()
    {
        using var scene = new PhysicsScene();
        var random = new Random(11);
        var yard = Yard(scene, random);
        scene.Steps(2);
        // The generator goes on from where Yard stopped, so adding or removing a draw in Yard
        // changes the rays as well.
        var rays = Rays(random, 2500);

        var tree = Cast(scene, rays, grid: false);
        // The lists are compared element by element without a tolerance, so distances and normals
        // must match exactly.
        Assert.Equal(tree, Cast(scene, rays, grid: true));
        // Equal lists would prove little if nearly all rays hit or missed: of 2500 rays, between
        // 250 and 2250 must hit.
        Assert.InRange(tree.Count(r => r.hit), rays.Count / 10, rays.Count - rays.Count / 10);

        // Each change is followed at once by rays (the first one still walks the tree, the next build the grid anew).
        var changes = new Action[]
        {
            () => yard[3].transform.position += new Vector3(40f, 0f, -25f),
            () => yard[4].transform.Rotate(Vector3.UnitY, 45f, Space.World),
            () => yard[5].transform.localScale = new Vector3(5f, 1f, 5f),
            () => EngineObject.DestroyImmediate(yard[6]),
            () => yard[7].SetActive(false),
            () => scene.StaticBox(new Vector3(300f, 0f, 300f), new Vector3(4f, 4f, 4f), "far box", layer: Barrier),
            () => yard[^1].transform.position += new Vector3(0f, 0f, 30f), // a kart: no rebuild needed
        };
        // The changes add up: later rounds run in a yard that already holds the earlier ones.
        foreach (var change in changes)
        {
            change();
            // The grid goes first, with no physics step after the change, so a stale grid cannot
            // be refreshed by the tree's run before it is asked.
            var afterGrid = Cast(scene, rays, grid: true);
            Assert.Equal(Cast(scene, rays, grid: false), afterGrid);
        }
    }

    [Fact]
    public void A_world_with_no_static_shapes_and_a_ray_that_never_enters_the_grid_find_only_bodies()
    {
        using var scene = new PhysicsScene();
        var kart = scene.Body(new Vector3(0f, 0f, 10f), Vector3.One, "kart");
        scene.Steps(1);
        // Repeating the ray covers both the first query after a change and the later ones, which
        // may take another path. The unit box at z = 10 has its near face at 9.5.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
            Assert.Same(kart.GetComponent<BoxCollider>(), hit.collider);
            Assert.Equal(9.5f, hit.distance, 1e-3f);
        }

        // The wall's near face is at z = 4.5, in front of the kart, and it must be found without a
        // step in between.
        var wall = scene.StaticBox(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f), "wall");
        for (int i = 0; i < 3; i++)
        {
            Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
            Assert.Same(wall.GetComponent<BoxCollider>(), hit.collider);
            // Pointing away from the wall's only column, from outside the grid.
            Assert.False(scene.World.Raycast(new Vector3(0f, 0f, -50f), -Vector3.UnitZ));
        }
    }
}
