/*
 * Checks how the generator lays a road's anchors, places the finish, evens out point lists,
 * replays the pop-in and destroys levels. Most tests run on a TrackScene, calling the generator
 * and then stepping the engine for whatever takes time. Two kinds of state matter to the order of
 * calls: lastSectorEnd, which carries from one generated sector to the next until DestroyLevels
 * clears it, and destroyed objects, which stay alive until the next step. The random side of the
 * first swing is pinned by choosing a seed.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Tracks;

namespace Thumbkart.Game.Tests.Tracks;

public sealed class PathGeneratorTests
{
    /// <summary>
    /// Flattens the anchors to the ground plane, so Y in each result is the forward distance, world
    /// Z.
    /// </summary>
    private static Vector2[] Anchors(RoadCreatorManager road)
    {
        var bezier = road.bezierScript.bezierPath;
        var result = new Vector2[bezier.NumAnchorPoints];
        for (int i = 0; i < result.Length; i++)
        {
            var a = bezier.GetAnchor(i);
            result[i] = new Vector2(a.X, a.Z);
        }

        return result;
    }

    /// <summary>A level object ready for <c>CreateBezierPath</c>, as step 1 of generation leaves it.</summary>
    private static RoadCreatorManager EmptyLevel(TrackScene scene)
    {
        var m = scene.Generator;
        // CreateBezierPath works on ActualRoad, so the road must exist and be assigned before the
        // call.
        m.ActualRoad = m.Instantiate(m.PathCreatorPrefab, m.transform).GetComponent<RoadCreatorManager>()!;
        return m.ActualRoad;
    }

    [Fact]
    public void The_worked_example_lays_six_anchors_with_one_interior_swing()
    {
        using var scene = new TrackScene();
        var m = scene.Generator;
        m.transitionLengh = 10f;
        m.roadContinueAfterEndValue = 30f;
        // Equal minimum and maximum values leave the random ranges no freedom: a swing is 4
        // sideways and 15 forward, and only its side is left to chance.
        m.levelsData = [new LevelData { roadPoints = 6, roadWidth = 8f, roadSpacing = 0.5f, xMin = 4f, xMax = 4f, yMin = 15f, yMax = 15f }];
        var road = EmptyLevel(scene);

        // Pick a seed whose first draw (the side sign) is even, so the sign is +1.
        int seed = 1;
        while (new GameRandom(seed).Range(0, 10) % 2 != 0)
        {
            seed++;
        }

        // The same seed makes the engine's generator repeat the draw tested in the loop.
        scene.Engine.Random.InitState(seed);
        m.levelType = 0;
        m.CreateBezierPath(0);

        // The lead-in anchors stand 10 apart at -10, 0 and 10. The one interior anchor goes 15 on,
        // to 25, and swings to x -4. The last two keep that x: 25 + 10 = 35, then 35 + 30 = 65.
        Assert.Equal([new(0, -10), new(0, 0), new(0, 10), new(-4, 25), new(-4, 35), new(-4, 65)], Anchors(road));
        // lastSectorEnd keeps the forward distance in Y, not Z, which is why later checks read
        // first.Y as a distance along the track.
        Assert.Equal(new Vector3(-4f, 65f, 0f), m.lastSectorEnd);
        Assert.Equal(8f, road.roadMeshScript.roadWidth);
        Assert.Equal(0.5f, road.bezierScript.bezierPath.AutoControlLength);
        // Tiling follows the length, so the texture keeps its scale on any road: a path 100 long
        // would get 5.
        Assert.Equal(0.05f * road.bezierScript.path.length, road.roadMeshScript.textureTiling, 4);
        Assert.All(road.bezierScript.path.points.ToArray(), p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void The_mixed_kind_ignores_the_parameter_sets_for_its_shape()
    {
        using var scene = new TrackScene();
        var m = scene.Generator;
        var road = EmptyLevel(scene);
        m.levelType = -1;
        m.CreateBezierPath(-1);

        var anchors = Anchors(road);
        Assert.Equal(15, anchors.Length);
        Assert.Equal(12f, road.roadMeshScript.roadWidth);
        Assert.Equal(0.5f, road.bezierScript.bezierPath.AutoControlLength);
        // Interior anchors each advance within the union of the sets' forward ranges.
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var set in m.levelsData)
        {
            lo = MathF.Min(lo, set.yMin);
            hi = MathF.Max(hi, set.yMax);
        }

        // Of the 15 anchors, 0 to 2 are the lead-in and 13 and 14 the run-out, so 3 to 12 are the
        // ten interior ones whose forward steps come from the ranges.
        for (int i = 3; i < 13; i++)
        {
            Assert.InRange(anchors[i].Y - anchors[i - 1].Y, lo, hi);
        }
    }

    [Fact]
    public void Generation_places_the_finish_and_the_limit_from_the_last_anchors_and_sectors_continue()
    {
        using var scene = new TrackScene();
        var m = scene.Generator;
        m.CreateLevel();
        var first = m.lastSectorEnd;
        float runOut = m.roadContinueAfterEndValue;

        // Taking the run-out off the last anchor gives the one before it. With an end at 65 and a
        // run-out of 30, the limit is 35 and the finish line stands at 36, lifted 0.01 above the
        // road.
        Assert.Equal(first.Y - runOut, scene.Game.levelLimit);
        var finish = m.ActualFinishLine!;
        Assert.Equal(new Vector3(first.X, 0.01f, first.Y + 1f - runOut), finish.transform.position);
        Assert.Same(m.ActualRoad!.transform, finish.transform.parent);
        var holder = m.ActualRoad.roadMeshScript.meshFilter!.gameObject;
        Assert.Equal(TrackTags.Road, holder.tag);
        // The collider holds the surface only, while the filter keeps drawing the whole road.
        var roadMesh = m.ActualRoad.roadMeshScript.meshFilter.sharedMesh!;
        Assert.Equal(3, roadMesh.subMeshCount);
        Assert.Equal(roadMesh.GetTriangles(0), holder.GetComponent<Platform.Physics.MeshCollider>()!.triangles);
        Assert.Same(m.LoadedRoadMaterial, m.ActualRoad.roadMeshScript.meshRenderer!.sharedMaterial);

        // Without DestroyLevels the next sector starts 10 behind the end of this one.
        m.CreateLevel();
        Assert.Equal(new Vector2(first.X, first.Y - 10f), Anchors(m.ActualRoad)[0]);

        scene.Engine.RunFrames(40); // let the routines of both generations end
        m.DestroyLevels();
        // The sector end is cleared at once, but the children go only with the next step. The
        // level created after that starts at -10 again instead of continuing.
        Assert.Equal(Vector3.Zero, m.lastSectorEnd);
        scene.Engine.Step(1f / 30f);
        Assert.Equal(0, m.transform.childCount);
        m.CreateLevel();
        Assert.Equal(new Vector2(0f, -10f), Anchors(m.ActualRoad)[0]);
    }

    /// <summary>
    /// Each case holds a reason, an input and the expected list, cleaned with a step of 1. In the
    /// second, the gap from 1 to 3.5 gains points at 2 and 3, after which 3.5 is only 0.5 beyond 3
    /// and is dropped. In the third, dropping 2.5 opens a gap from 2 to 3.5, which is filled at 3
    /// and again leaves 3.5 too close.
    /// </summary>
    public static TheoryData<string, Vector3[], Vector3[]> CleaningCases => new()
    {
        {
            "evenly spaced points stay",
            [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3)],
            [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3)]
        },
        {
            "a gap is filled and the point left too close goes",
            [new(0, 0, 0), new(0, 0, 1), new(0, 0, 3.5f)],
            [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3)]
        },
        {
            "a point only half a step on goes",
            [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 2.5f), new(0, 0, 3.5f)],
            [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3)]
        },
        {
            "a far point doubling back goes",
            [new(0, 0, 0), new(0, 0, 1), new(0, 0, -2), new(0, 0, 2)],
            [new(0, 0, 0), new(0, 0, 1), new(0, 0, 2)]
        },
        {
            "the first pair is never examined",
            [new(0, 0, 0), new(0, 0, 0.2f), new(0, 0, 1.2f)],
            [new(0, 0, 0), new(0, 0, 0.2f), new(0, 0, 1.2f)]
        },
    };

    [Theory]
    [MemberData(nameof(CleaningCases))]
    public void Cleaning_evens_out_a_point_list(string because, Vector3[] input, Vector3[] expected)
    {
        using var scene = new TrackScene();
        var list = new List<Vector3>(input);
        var result = scene.Generator.CleanPointList(list, 1f);
        // The list is edited in place and handed back, so a caller's own list changes too.
        Assert.Same(list, result);
        Assert.True(expected.Length == result.Count, $"{because}: {string.Join(" ", result)}");
        for (int i = 0; i < expected.Length; i++)
        {
            // Inserted points are computed in floats, so positions are compared with a small
            // tolerance.
            Assert.True(Vector3.Distance(expected[i], result[i]) < 1e-4f, $"{because}: point {i} is {result[i]}");
        }
    }

    [Fact]
    public void Cleaning_a_huge_gap_stops_past_index_2000_and_says_so()
    {
        using var scene = new TrackScene();
        // Filling the 4999 units at a step of 1 would need thousands of points, enough to reach
        // the index limit.
        var list = new List<Vector3> { Vector3.Zero, new(0, 0, 1), new(0, 0, 5000) };
        scene.Generator.CleanPointList(list, 1f);
        Assert.True(scene.Engine.Log.Contains("ExitCleanPointList"));
        Assert.Equal(2003, list.Count); // 2000 points inserted before the index passed 2000, the far point kept
        Assert.Equal(new Vector3(0, 0, 5000), list[^1]);
    }

    [Fact]
    public void Replaying_the_pop_in_regrows_decoration_and_borders_but_not_a_finish_line_among_them()
    {
        using var scene = new TrackScene();
        var road = scene.Generate();
        var finishLike = new GameObject(scene.Engine, TrackTags.FinishLineClone);
        // Added last, this child takes the final index, which is why the loops over the decoration
        // stop at childCount - 1.
        finishLike.transform.SetParent(road.decoContainer, false);
        var finishScale = new Vector3(2f, 2f, 2f);
        finishLike.transform.localScale = finishScale;

        scene.Generator.ResetLevel();

        // ResetLevel shrinks the pieces to zero before any step runs, so this untouched scale
        // shows that the object was skipped by its name.
        Assert.Equal(finishScale, finishLike.transform.localScale);
        for (int i = 0; i < road.decoContainer.childCount - 1; i++)
        {
            Assert.Equal(Vector3.Zero, road.decoContainer.GetChild(i).localScale);
        }

        var sides = road.sideColliderContainer;
        // The container lists one side of the road and then the other, so i and half + i are
        // matching places on the two borders.
        int half = sides.childCount / 2;
        Assert.Equal(Vector3.Zero, sides.GetChild(0).localScale);
        Assert.Equal(Vector3.Zero, sides.GetChild(half).localScale);

        // Both halves grow side by side: after 0.2 s the first few of each have started, later ones have not.
        scene.Engine.RunFrames(6);
        Assert.True(sides.GetChild(1).localScale.X > 0f);
        Assert.True(sides.GetChild(half + 1).localScale.X > 0f);
        Assert.Equal(Vector3.Zero, sides.GetChild(20).localScale);
        Assert.Equal(Vector3.Zero, sides.GetChild(half + 20).localScale);

        scene.Engine.RunFrames(45);
        for (int i = 0; i < road.decoContainer.childCount - 1; i++)
        {
            float h = road.decoContainer.GetChild(i).localScale.Y;
            // By now the growth has ended, and each piece has a height between 0.8 and 1.4; the
            // margin only absorbs float rounding.
            Assert.InRange(h, 0.8f - 1e-4f, 1.4f + 1e-4f);
        }
    }

    [Fact]
    public void Destroying_stops_the_pop_in_where_it_is()
    {
        using var scene = new TrackScene();
        var road = scene.Generate();
        scene.Generator.ResetLevel();
        // Three frames leave the pop-in half done, so there are tweens for DestroyLevels to stop.
        scene.Engine.RunFrames(3);
        Assert.True(scene.Engine.Tweens.IsTweening(TrackTags.ApparitionAnim));

        scene.Generator.DestroyLevels();
        Assert.False(scene.Engine.Tweens.IsTweening(TrackTags.ApparitionAnim));
        // The tweens stop within the call, while the road itself lives until the engine steps.
        Assert.True(road.IsAlive());
        scene.Engine.Step(1f / 30f);
        Assert.False(road.IsAlive());
    }

    [Fact]
    public void Destroyed_levels_leave_the_physics_world_at_once_so_a_level_generated_in_that_frame_meets_only_itself()
    {
        using var scene = new TrackScene();
        var old = scene.Generate();
        var physics = scene.Engine.Physics;
        // Counted before and after DestroyLevels with no step between, so the difference can only
        // come from the call itself.
        int withLevel = physics.colliderCount;

        scene.Generator.DestroyLevels();
        Assert.True(old.IsAlive());
        int empty = physics.colliderCount;
        Assert.True(withLevel - empty > 500, $"{withLevel - empty} colliders left with the level");

        scene.Generator.CreateLevel();
        var overlaps = new List<Platform.Physics.Collider>();
        // The new road starts where the old one did: around its start only the new level's pieces are found.
        physics.OverlapSphere(new Vector3(0f, 0f, 0f), 40f, overlaps, Platform.Layers.AllLayers);
        Assert.NotEmpty(overlaps);
        // The old road is still alive here, so any collider it had left in the physics world would
        // be found by the sphere and fail this check.
        Assert.All(overlaps, c => Assert.False(c.transform.IsChildOf(old.transform)));
    }
}
