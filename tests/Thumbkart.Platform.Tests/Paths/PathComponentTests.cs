/*
 * Exercises PathCreator and PathSceneTool on live game objects inside an engine. Scene builds an
 * engine with one creator holding a path 20 long, and each test disposes that engine when it ends.
 * The creator's sampled path is read after edits to the curve, the spacing and the object's
 * placement, while a counting tool records which events cause a refresh.
 */
using System.Numerics;
using Thumbkart.Platform.Paths;
using static Thumbkart.Platform.Tests.Paths.PathAssert;

namespace Thumbkart.Platform.Tests.Paths;

public sealed class PathComponentTests
{
    /// <summary>
    /// Counts calls of PathUpdated and keeps the path length seen in the latest one. A length of -1
    /// stands for no path, which no real path can have.
    /// </summary>
    private sealed class CountingTool : PathSceneTool
    {
        public int Refreshes;
        public float LastLength = -1f;

        public override void PathUpdated()
        {
            Refreshes++;
            LastLength = path?.length ?? -1f;
        }
    }

    private static (Engine Engine, PathCreator Creator) Scene()
    {
        var engine = new Engine();
        var creator = new GameObject(engine, "Track").AddComponent<PathCreator>();
        creator.bezierPath = new BezierPath([new Vector2(0, 0), new Vector2(0, 20)]);
        return (engine, creator);
    }

    [Fact]
    public void The_sampled_path_follows_the_bezier_path_its_spacing_and_the_object_and_is_kept_while_nothing_changes()
    {
        var (engine, creator) = Scene();
        using var _ = engine;

        // The same instance must come back while nothing changes. The edits that follow go
        // straight to the curve, without any trigger, and the next read of path must already show
        // them.
        VertexPath first = creator.path;
        Near(20f, first.length);
        Assert.Same(first, creator.path);

        creator.bezierPath.SetAnchor(1, V(0, 0, 30));
        Near(30f, creator.path.length);

        creator.bezierPath = new BezierPath([new Vector2(0, 0), new Vector2(0, 5)]);
        Near(5f, creator.path.length);
        // A length of 5 at a spacing of 1 gives 5 gaps and 6 vertices; at 0.5 it gives 10 gaps and
        // 11 vertices.
        Assert.Equal(6, creator.path.NumPoints);

        creator.vertexSpacing = 0.5f;
        Assert.Equal(11, creator.path.NumPoints);

        // Moving a parent moves the sampled path with it.
        var holder = new GameObject(engine, "Level");
        // The holder is still at the origin here, so parenting by itself moves nothing and the
        // later shifts come from the holder alone.
        creator.transform.SetParent(holder.transform);
        holder.transform.position = V(10, 0, 0);
        Near(V(10, 0, 0), creator.path.GetPointAtTime(0f));
        // A quarter turn about y takes +z to +x. The path's end at local (0, 0, 5) goes to (5, 0,
        // 0) and, with the holder at x = 10, to (15, 0, 0). The normal turns from +x to -z.
        holder.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Near(V(15, 0, 0), creator.path.GetPointAtTime(1f), 1e-3f);
        Near(V(0, 0, -1), creator.path.GetNormal(0.5f));
    }

    [Fact]
    public void A_piece_set_to_the_path_orientation_and_turned_a_quarter_about_its_forward_axis_lies_flat_face_up()
    {
        var (engine, creator) = Scene();
        using var _ = engine;
        creator.bezierPath = new BezierPath(BezierPathTests.GeneratedTrackAnchors) { AutoControlLength = 0.5f };
        var pad = new GameObject(engine, "Pad").transform;

        foreach (float t in new[] { 0.1f, 0.45f, 0.6f, 0.8f })
        {
            // The path rotation puts the object's up axis along the sideways normal, so the pad
            // stands on edge. Its right axis then points straight down, and 90 degrees about its
            // own forward axis brings up to where minus right was, which is world up. Forward is
            // the turning axis and stays along travel.
            pad.rotation = creator.path.GetRotation(t);
            Near(creator.path.GetNormal(t), pad.up);
            pad.Rotate(0f, 0f, 90f);
            Near(V(0, 1, 0), pad.up);
            Near(creator.path.GetDirection(t), pad.forward);
        }
    }

    [Fact]
    public void A_scene_tool_refreshes_when_asked_and_on_reported_edits_while_auto_update_is_on()
    {
        var (engine, creator) = Scene();
        using var _ = engine;
        var tool = new GameObject(engine, "Road").AddComponent<CountingTool>();
        Assert.True(tool.autoUpdate);

        // Neither assigning the creator nor editing its curve calls the tool; a refresh needs
        // TriggerUpdate on the tool or TriggerPathUpdate on the creator.
        tool.pathCreator = creator;
        creator.bezierPath = new BezierPath([new Vector2(0, 0), new Vector2(0, 8)]);
        creator.bezierPath.SetAnchor(1, V(0, 0, 12));
        Assert.Equal(0, tool.Refreshes);

        tool.TriggerUpdate();
        Assert.Equal(1, tool.Refreshes);
        Near(12f, tool.LastLength);

        creator.TriggerPathUpdate();
        Assert.Equal(2, tool.Refreshes);

        // The switch silences only the creator's reports. A direct TriggerUpdate still goes
        // through, which takes the count to 3.
        tool.autoUpdate = false;
        creator.TriggerPathUpdate();
        Assert.Equal(2, tool.Refreshes);
        tool.TriggerUpdate();
        Assert.Equal(3, tool.Refreshes);
    }

    [Fact]
    public void A_scene_tool_stops_listening_to_a_creator_it_left_and_after_it_was_destroyed()
    {
        var (engine, creator) = Scene();
        using var _ = engine;
        var other = new GameObject(engine, "Other").AddComponent<PathCreator>();
        var tool = new GameObject(engine, "Road").AddComponent<CountingTool>();

        // Assigning a second creator must drop the subscription to the first, or the tool would
        // refresh for a path it no longer shows. The 10 read below is the length of the path a
        // creator has before one is assigned.
        tool.pathCreator = creator;
        tool.pathCreator = other;
        creator.TriggerPathUpdate();
        Assert.Equal(0, tool.Refreshes);
        other.TriggerPathUpdate();
        Assert.Equal(1, tool.Refreshes);
        Near(10f, tool.LastLength);

        // The engine is stepped once after Destroy before the creator reports again; the count
        // must then stay at 1.
        EngineObject.Destroy(tool.gameObject);
        engine.Step(1f / 30f);
        other.TriggerPathUpdate();
        Assert.Equal(1, tool.Refreshes);

        // Without a live creator the tool sees no path.
        var orphan = new GameObject(engine, "Orphan").AddComponent<CountingTool>();
        orphan.TriggerUpdate();
        Assert.Equal(-1f, orphan.LastLength);
        orphan.pathCreator = other;
        EngineObject.DestroyImmediate(other.gameObject);
        orphan.TriggerUpdate();
        Assert.Equal(-1f, orphan.LastLength);
    }
}
