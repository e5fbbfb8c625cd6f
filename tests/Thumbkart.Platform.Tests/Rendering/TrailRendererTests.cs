/*
 * Checks how a trail records points while its object moves, drops them by age or when full, and
 * shades itself along its length. Trail makes a renderer with known settings, and Drive moves it
 * and runs one frame for each move, so point counts can be worked out from frame counts. The width
 * and colour test evaluates the trail directly, without running frames.
 */
using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.Tests.Rendering;

public sealed class TrailRendererTests
{
    private static TrailRenderer Trail(RenderScene scene, float time = 1f)
    {
        var trail = scene.Add<TrailRenderer>("Wheel trail");
        trail.time = time;
        // Sits between the step lengths used below: a move of 1 adds a point, a move of 0.01 does
        // not.
        trail.minVertexDistance = 0.1f;
        return trail;
    }

    private static void Drive(RenderScene scene, TrailRenderer trail, int frames, float step)
    {
        for (var i = 0; i < frames; i++)
        {
            // The move comes before the frame, so the first recorded point is at z = 1 and not at
            // the origin.
            trail.transform.position += new Vector3(0, 0, step);
            scene.Run(1);
        }
    }

    [Fact]
    public void PointsAreRecordedAsTheObjectMovesAndExpireAfterTheTrailTime()
    {
        using var scene = new RenderScene();
        var trail = Trail(scene, time: 0.5f);

        Drive(scene, trail, 10, 1f);
        Assert.Equal(10, trail.positionCount);
        Assert.Equal(new Vector3(0, 0, 1), trail.GetPosition(0));
        Assert.Equal(new Vector3(0, 0, 10), trail.GetPosition(9));

        // Standing still: no new points, and the old ones go one by one, each half a second after it came.
        scene.Run(10);
        // After 20 frames the point at z = 5 is 15 frames old and gone, while z = 6, at 14 frames,
        // is still there.
        Assert.Equal(5, trail.positionCount);
        Assert.Equal(new Vector3(0, 0, 6), trail.GetPosition(0));
        scene.Run(6);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void SmallMovesDoNotAddPoints()
    {
        using var scene = new RenderScene();
        var trail = Trail(scene);

        // Nine steps come to 0.09, still under the 0.1 minimum, so only the first point exists.
        Drive(scene, trail, 9, 0.01f);

        Assert.Equal(1, trail.positionCount);
    }

    [Fact]
    public void ClearAndEmittingControlWhatIsRecorded()
    {
        using var scene = new RenderScene();
        var trail = Trail(scene, time: 10f);
        Drive(scene, trail, 5, 1f);

        trail.Clear();
        Assert.Equal(0, trail.positionCount);

        trail.emitting = false;
        Drive(scene, trail, 5, 1f);
        Assert.Equal(0, trail.positionCount);

        trail.emitting = true;
        Drive(scene, trail, 2, 1f);
        // Just the two new moves count; the five made while not emitting are not filled in
        // afterwards.
        Assert.Equal(2, trail.positionCount);
    }

    [Fact]
    public void AFullRingGivesUpItsOldestPoints()
    {
        using var scene = new RenderScene();
        var trail = Trail(scene, time: 10f);
        trail.maxPoints = 4;

        Drive(scene, trail, 10, 1f);

        Assert.Equal(4, trail.positionCount);
        // Larger than the trail on purpose: the returned count, not the buffer's length, says how
        // many entries are valid. They come oldest first.
        Span<Vector3> points = stackalloc Vector3[8];
        var n = trail.GetPositions(points);
        Assert.Equal(4, n);
        Assert.Equal([new(0, 0, 7), new(0, 0, 8), new(0, 0, 9), new(0, 0, 10)], points[..n].ToArray());
    }

    [Fact]
    public void WidthAndColourRunFromStartAtTheHeadToEndAtExpiry()
    {
        using var scene = new RenderScene();
        var trail = Trail(scene);
        trail.startWidth = 0.4f;
        trail.endWidth = 0f;
        trail.startColor = Color.white;
        trail.endColor = Color.clear;

        Assert.Equal(0.4f, trail.EvaluateWidth(0f), 5);
        Assert.Equal(0.2f, trail.EvaluateWidth(0.5f), 5);
        Assert.Equal(0.5f, trail.EvaluateColor(0.5f).a, 5);

        trail.widthCurve = new AnimationCurve((0f, 1f), (0.5f, 1f), (1f, 0f));
        // The curve replaces the start and end widths: scaled by them this would be 0.3, not 1. At
        // 0.75 it is halfway down from 1 to 0.
        Assert.Equal(1f, trail.EvaluateWidth(0.25f), 5);
        Assert.Equal(0.5f, trail.EvaluateWidth(0.75f), 5);
    }
}
