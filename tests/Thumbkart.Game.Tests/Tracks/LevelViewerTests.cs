/*
 * Drives the level viewer in an engine stepped by hand and checks how its camera and keys act on
 * the road. Each test builds the viewer through a static method, finds it in the scene and reads
 * its generator or loader. Both clear the static GameManagerScript.instance in a finally block,
 * because it outlives the engine and would leak into later tests.
 */
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.Rendering;
using Thumbkart.Tracks;

namespace Thumbkart.Game.Tests.Tracks;

public sealed class LevelViewerTests
{
    /// <summary>
    /// Holds the key over one step and leaves it up over the next, so the viewer sees one full
    /// press and a later tap counts as new.
    /// </summary>
    private static void Tap(Engine engine, Key key)
    {
        engine.Input.keyboard.Press(key);
        engine.Step(1f / 30f);
        engine.Input.keyboard.Release(key);
        engine.Step(1f / 30f);
    }

    [Fact]
    public void The_keys_regenerate_replay_and_destroy_while_the_camera_flies_along_the_road()
    {
        using var engine = new Engine(3) { RethrowExceptions = true };
        try
        {
            LevelViewer.BuildForGenerated(engine, seed: 11);
            var viewer = engine.FindObjectOfType<LevelViewer>()!;
            var first = viewer.generator.ActualRoad!;
            engine.RunFrames(40);
            var camera = RenderWorld.Of(engine).mainCamera!;
            var path = first.bezierScript.path;
            Assert.True(path.GetClosestDistanceAlongPath(camera.transform.position) > viewer.startDistance);

            Tap(engine, Key.F6);
            Assert.True(engine.Tweens.IsTweening(TrackTags.ApparitionAnim));

            Tap(engine, Key.F5);
            var second = viewer.generator.ActualRoad!;
            Assert.NotSame(first, second);
            // The two steps inside Tap also give the old road time to go, since destroying takes
            // effect during a step.
            Assert.False(first.IsAlive());
            Assert.Equal(1, viewer.generator.transform.childCount);

            engine.RunFrames(40);
            Tap(engine, Key.F7);
            Assert.False(second.IsAlive());
            Assert.Equal(0, viewer.generator.transform.childCount);
        }
        finally
        {
            Thumbkart.Game.GameManagerScript.instance = null!;
        }
    }

    [Fact]
    public void Viewing_a_level_past_the_list_shows_its_mirrored_pass()
    {
        using var engine = new Engine(3) { RethrowExceptions = true };
        try
        {
            Assert.True(LevelViewer.BuildForLevel(engine, 16, TextWriter.Null));
            var viewer = engine.FindObjectOfType<LevelViewer>()!;
            // Number 16 wraps round to Level01, and the -1 marks the mirrored pass.
            Assert.Equal(-1, viewer.loader.levelSens);
            Assert.Equal("Level01(Clone)", viewer.loader.ActualRoad!.gameObject.name);
        }
        finally
        {
            Thumbkart.Game.GameManagerScript.instance = null!;
        }
    }
}
