using System.Numerics;
using System.Text;
using Thumbkart.Content;
using Thumbkart.Platform.Physics;
using Thumbkart.Tracks;
using Xunit.Abstractions;

namespace Thumbkart.Game.Tests.Tracks;

/// <summary>
/// The borders as the computer karts' probes see them: a ray cast sideways from the centre line at probe height
/// must meet a border piece just past the road's edge, everywhere from the start to the end of the path. A gap
/// between two pieces reads as open ground and can steer a kart into the wall.
/// </summary>
public sealed class BorderContinuityTests(ITestOutputHelper output)
{
    /// <summary>Height of the probes above the road (the kart's node sits on it).</summary>
    private const float ProbeHeight = 0.5f;

    /// <summary>Samples along the centre line: fine enough that a gap of a few tenths on the outer edge of a bend shows.</summary>
    private const float Step = 0.25f;

    /// <summary>Casts both ways at every sample and returns what went wrong, or an empty string.</summary>
    private static string Gaps(RoadCreatorManager road, Vector3 finish, PhysicsWorld physics, float interval)
    {
        var path = road.bezierScript.path;
        float w = road.roadMeshScript.roadWidth;
        var problems = new StringBuilder();
        int count = 0;

        // From a unit in (the back wall stands across the path's very start) to well past the finish line. The run-out
        // beyond may end open: cleaning can drop the last border point.
        float end = path.GetClosestDistanceAlongPath(finish) + 4f * interval;
        for (float s = 1f; s <= end; s += Step)
        {
            var origin = path.GetPointAtDistance(s) + new Vector3(0f, ProbeHeight, 0f);
            var normal = path.GetNormalAtDistance(s);
            normal = Vector3.Normalize(new Vector3(normal.X, 0f, normal.Z));
            foreach (float side in new[] { 1f, -1f })
            {
                bool hit = physics.Raycast(origin, side * normal, out var info, w + 4f, GameLayers.BarrierMask, QueryTriggerInteraction.Ignore);

                // The pieces stand a quarter unit past the edge; on the inside of a bend a piece's end may reach a
                // little onto the road, never far.
                if (!hit || info.distance < w - 1.5f || info.distance > w + 1.5f)
                {
                    if (count++ < 12)
                    {
                        problems.Append($"\n  at {s:0.0} of {path.length:0} ({origin.X:0.0}, {origin.Z:0.0}) {(side > 0 ? "left" : "right")}: "
                            + (hit ? $"border at {info.distance:0.00} (half-width {w:0.0})" : "nothing"));
                    }
                }
            }
        }

        return count == 0 ? "" : $"{count} rays of {2 * (int)((end - 1f) / Step + 1)} saw no border where one belongs:{problems}";
    }

    [Fact]
    public void Every_prebuilt_level_is_walled_on_both_sides_from_start_to_end()
    {
        using var scene = new TrackScene();
        var result = PrebuiltLevels.Load(PrebuiltLevels.FindFolder()!, scene.Engine.Resources);
        Assert.True(result.ok, string.Join("\n", result.errors));
        TrackSetup.ConfigureLoader(scene.Loader, result.levels);

        var failures = new List<string>();
        for (int id = 1; id <= result.levels.Length; id++)
        {
            scene.Loader.DestroyLevel();
            scene.Loader.LoadLevel(id);
            scene.Engine.RunFrames(3);
            var road = scene.Loader.ActualRoad!;
            var gaps = Gaps(road, road.finishLineScript.transform.position, scene.Engine.Physics, scene.Generator.colliderInterval);
            if (gaps.Length > 0)
            {
                failures.Add(result.levels[id - 1] + ": " + gaps);
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(1, 3)]   // the meadow
    [InlineData(4, 11)]  // the first environment of the library
    [InlineData(10, 5)]
    public void A_generated_level_is_walled_on_both_sides_from_start_to_end(int playerLevel, int seed)
    {
        using var scene = new TrackScene(seed, playerLevel);
        var road = scene.Generate();

        // Every piece has popped in to full size (the last side pieces start growing after a few seconds).
        scene.Engine.RunFrames(300);
        output.WriteLine($"{road.sideColliderContainer.childCount} border pieces");
        var gaps = Gaps(road, scene.Generator.ActualFinishLine!.transform.position, scene.Engine.Physics, scene.Generator.colliderInterval);
        Assert.True(gaps.Length == 0, gaps);
    }
}
