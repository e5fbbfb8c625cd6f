/*
 * Checks the border pieces, the back wall and the speed pads against positions worked out by hand
 * on a straight road. StraightLevel sets the road up without running the whole build, so a test
 * can call a single generator step, such as CreateSideColliders or CreateSpeedModifiers, and read
 * the result from the road's containers. The decoration test instead runs CreateLevel and lets the
 * clock pass one second. Pieces grow in over time, so scale checks depend on how many frames have
 * run, while border and pad positions are read without stepping the engine.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Paths;
using Thumbkart.Platform.Physics;
using Thumbkart.Tracks;

namespace Thumbkart.Game.Tests.Tracks;

public sealed class BordersAndPadsTests
{
    /// <summary>A generator whose level is a straight road of <paramref name="length"/> along +z from the origin.</summary>
    private static (TrackScene scene, RoadCreatorManager road) StraightLevel(float length, float halfWidth = 12f, float interval = 5f)
    {
        // The path and the half-width are set before CreateRoad so that the mesh is built from
        // them. The caller owns the returned scene and must dispose it, which the tests do through
        // a local named _.
        var scene = new TrackScene();
        var m = scene.Generator;
        m.colliderInterval = interval;
        m.ActualRoad = m.Instantiate(m.PathCreatorPrefab, m.transform).GetComponent<RoadCreatorManager>()!;
        m.SelectEnviro();
        m.ActualRoad.bezierScript.bezierPath = new BezierPath([new Vector2(0f, 0f), new Vector2(0f, length)]);
        m.ActualRoad.roadMeshScript.roadWidth = halfWidth;
        m.ActualRoad.roadMeshScript.CreateRoad();
        return (scene, m.ActualRoad);
    }

    /// <summary>
    /// Piece counts round up: 100 / 5 = 20, 99 / 5 = 19.8 gives 20, and 101 / 5 = 20.2 gives 21.
    /// </summary>
    [Theory]
    [InlineData(100f, 20)]
    [InlineData(99f, 20)]
    [InlineData(101f, 21)]
    public void A_straight_road_gets_one_border_piece_per_interval_on_each_side(float length, int perSide)
    {
        var (scene, road) = StraightLevel(length);
        using var _ = scene;
        var m = scene.Generator;
        m.CreateSideColliders();

        Assert.Equal(perSide, m.LeftPoints.Count);
        Assert.Equal(perSide, m.RightPoints.Count);
        Assert.Equal(2 * perSide, road.sideColliderContainer.childCount);
        // The left side is parented first, so children 0 to perSide - 1 are left pieces and the
        // right side starts at index perSide.
        Assert.Same(road.sideColliderContainer.GetChild(0), m.leftColliders![0]);
        Assert.Same(road.sideColliderContainer.GetChild(perSide), m.rightColliders![0]);

        // Left points lie on the side the normal points to (+x here), 0.25 past the edge and 0.95 up;
        // the first of each side half an interval in.
        Assert.Equal(new Vector3(12.25f, 0.95f, 2.5f), m.leftColliders[0].position);
        Assert.Equal(new Vector3(-12.25f, 0.95f, 2.5f), m.rightColliders[0].position);
        // After the first piece at 2.5 the others stand at 5 × i, so pieces 0 and 1 are only 2.5
        // apart and the last one on a road of 100 stands at 95.
        for (int i = 1; i < perSide; i++)
        {
            Assert.True(Vector3.Distance(new Vector3(12.25f, 0.95f, 5f * i), m.leftColliders[i].position) < 1e-3f);
            // Each piece after the first faces back toward its predecessor.
            Assert.True(Vector3.Dot(m.leftColliders[i].forward, -Vector3.UnitZ) > 0.999f);
        }
    }

    [Fact]
    public void The_back_wall_runs_across_the_start_behind_the_first_left_piece()
    {
        var (scene, road) = StraightLevel(100f, halfWidth: 12f, interval: 5f);
        using var _ = scene;
        scene.Generator.CreateSideColliders();

        var back = road.backColliderContainer;
        Assert.Equal(5, back.childCount); // 2 × 12 / 5 = 4.8
        var firstLeft = road.sideColliderContainer.GetChild(0).position;
        for (int j = 0; j < 5; j++)
        {
            var piece = back.GetChild(j);
            // The row starts at the first left piece's x and is pulled back 2.5 to z = 0, giving x
            // = 12.25, 7.25, 2.25, -2.75 and -7.75.
            Assert.True(Vector3.Distance(firstLeft + new Vector3(-5f * j, 0f, -2.5f), piece.position) < 1e-4f);
            Assert.True(Vector3.Dot(piece.forward, Vector3.UnitX) > 0.999f);
        }
    }

    [Fact]
    public void Border_pieces_pop_in_one_after_another_from_the_start()
    {
        var (scene, road) = StraightLevel(100f);
        using var _ = scene;
        var m = scene.Generator;
        m.CreateSideColliders();

        // No frame has run yet: the first piece of each side is already full size, while the next
        // one waits at zero scale for its turn.
        Assert.Equal(Vector3.One, m.leftColliders![0].localScale);
        Assert.Equal(Vector3.One, m.rightColliders![0].localScale);
        Assert.Equal(Vector3.Zero, m.leftColliders[1].localScale);

        scene.Engine.RunFrames(1);   // 1/30 s: piece 1 (0.025 s) has begun, piece 4 (0.1 s) has not
        Assert.True(m.leftColliders[1].localScale.X > 0f);
        Assert.Equal(Vector3.Zero, m.leftColliders[4].localScale);

        scene.Engine.RunFrames(45);  // 1.5 s covers 0.725 + 0.025 × 19
        Assert.All(m.leftColliders, piece => Assert.True(Vector3.Distance(Vector3.One, piece.localScale) < 1e-4f));
    }

    [Fact]
    public void Eight_pads_lie_flat_at_each_tenth_on_or_left_of_the_centre_line()
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            var (scene, road) = StraightLevel(400f, halfWidth: 10f);
            using var _ = scene;
            // Seeding after StraightLevel keeps any random draws made during setup from shifting
            // those of the pads.
            scene.Engine.Random.InitState(seed);
            scene.Generator.CreateSpeedModifiers();

            var pads = new List<Transform>();
            for (int i = 0; i < road.acceleratorsContainer.childCount; i++)
            {
                pads.Add(road.acceleratorsContainer.GetChild(i));
                Assert.Equal(TrackTags.Accelerator, pads[^1].gameObject.tag);
            }

            for (int i = 0; i < road.decceleratorsContainer.childCount; i++)
            {
                pads.Add(road.decceleratorsContainer.GetChild(i));
                Assert.Equal(TrackTags.Deccelerator, pads[^1].gameObject.tag);
            }

            Assert.Equal(8, pads.Count);
            // The pads come from two containers, so sorting by z restores their order along the
            // road. Pad k stands at 400 / 10 × k, from 40 to 320, which leaves the last fifth of
            // the road bare.
            pads.Sort((a, b) => a.position.Z.CompareTo(b.position.Z));
            for (int k = 1; k <= 8; k++)
            {
                var pad = pads[k - 1];
                Assert.Equal(40f * k, pad.position.Z, 2);
                Assert.InRange(pad.position.X, -8f - 1e-4f, 0f); // the normal is +x; b = -1 moves toward -x by up to W - 2
                Assert.True(Vector3.Dot(pad.up, Vector3.UnitY) > 0.999f);
                Assert.True(Vector3.Dot(pad.forward, Vector3.UnitZ) > 0.999f);
            }
        }
    }

    [Fact]
    public void After_one_second_the_decoration_stops_colliding()
    {
        using var scene = new TrackScene();
        scene.Generator.CreateLevel();
        var deco = scene.Generator.ActualRoad!.decoContainer;
        // 25 frames are 0.83 s, short of the one-second mark; the 10 more below bring the clock to
        // 1.17 s.
        scene.Engine.RunFrames(25);
        Assert.True(deco.GetChild(0).GetComponent<BoxCollider>()!.enabled);

        scene.Engine.RunFrames(10);
        Assert.Equal(420, deco.childCount);
        for (int i = 0; i < deco.childCount; i++)
        {
            Assert.False(deco.GetChild(i).GetComponent<BoxCollider>()!.enabled);
        }

        // The road keeps the collider its holder was given; the builder's own object never had one.
        Assert.NotNull(scene.Generator.ActualRoad.roadMeshScript.meshFilter!.GetComponent<MeshCollider>());
    }

    [Fact]
    public void No_pieces_asked_gives_no_pieces()
    {
        var (scene, road) = StraightLevel(50f);
        using var _ = scene;
        var template = new ObjectTemplate("piece", e => new GameObject(e, "piece"));
        // Zero and negative counts both return an empty array instead of throwing; the call for
        // three shows that the same template does produce pieces.
        Assert.Empty(scene.Generator.createObjects(0, road.sideColliderContainer, template));
        Assert.Empty(scene.Generator.createObjects(-3, road.sideColliderContainer, template));
        Assert.Equal(3, scene.Generator.createObjects(3, road.sideColliderContainer, template).Length);
    }
}
