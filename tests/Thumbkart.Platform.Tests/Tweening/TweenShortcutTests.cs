/*
 * Checks shortcut and getter/setter tweens by running them in a real engine and reading the
 * tweened values back after a known number of frames. xUnit builds a new instance of the class for
 * each test, so the engine field belongs to one test and is disposed after it. A test creates
 * objects, starts tweens, then calls Frames or steps the engine itself; tweens advance by the step
 * length passed in, not by wall-clock time. The nested behaviours at the end supply an alpha, a
 * plain field and update hooks for the tests that need a component to tween.
 */
using System.Numerics;
using Thumbkart.Platform.Tweening;
using Thumbkart.Platform.UI;

namespace Thumbkart.Platform.Tests.Tweening;

/// <summary>Shortcut tweens of scene objects, run by the engine's frame loop.</summary>
public sealed class TweenShortcutTests : IDisposable
{
    /// <summary>
    /// Four frames make half a second and eight a whole one, which ties the durations below to the
    /// frame counts.
    /// </summary>
    private const float Frame = 0.125f; // exact in binary, so loop ends land on frame ends

    private readonly Engine engine = new() { RethrowExceptions = true };

    public void Dispose() => engine.Dispose();

    private Transform NewObject(string name = "Object") => new GameObject(engine, name).transform;

    private void Frames(int n) => engine.RunFrames(n, Frame);

    [Fact]
    public void Each_shortcut_reaches_its_end_value()
    {
        var moved = NewObject();
        var parent = NewObject("Parent");
        parent.position = new Vector3(10f, 0f, 0f);
        var local = NewObject();
        // The child keeps its local position of zero, not its world position, so it now sits at x
        // = 10 in the world and must end at (10, 5, 0) there.
        local.SetParent(parent, worldPositionStays: false);
        var scaled = NewObject();
        var uniform = NewObject();
        var rect = (RectTransform)GameObject.CreateUI(engine, "Widget").transform;
        var widget = rect.gameObject.AddComponent<FadingWidget>();

        moved.TweenPosition(new Vector3(1f, 2f, 3f), 0.5f);
        local.TweenLocalPosition(new Vector3(0f, 5f, 0f), 0.5f);
        scaled.TweenLocalScale(new Vector3(3f, 2f, 1f), 0.5f);
        uniform.TweenScale(0f, 0.5f);
        rect.TweenAnchoredPosition(new Vector2(-40f, 25f), 0.5f);
        widget.TweenAlpha(0.25f, 0.5f);

        // 4 × 0.125 s is exactly the length of the tweens, so the exact comparisons below also
        // check that the last step lands on the end value and not just near it.
        Frames(4);
        Assert.Equal(new Vector3(1f, 2f, 3f), moved.position);
        Assert.Equal(new Vector3(0f, 5f, 0f), local.localPosition);
        Assert.Equal(new Vector3(10f, 5f, 0f), local.position);
        Assert.Equal(new Vector3(3f, 2f, 1f), scaled.localScale);
        Assert.Equal(Vector3.Zero, uniform.localScale);
        Assert.Equal(new Vector2(-40f, 25f), rect.anchoredPosition);
        Assert.Equal(0.25f, widget.alpha);
        // Finished tweens must leave the manager by themselves, without a kill.
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Local_x_and_local_y_tweens_move_one_axis_each_and_run_side_by_side()
    {
        // The shop strip moves along x while a driver rises along y.
        var t = NewObject();
        // The z of 7 is there to be left alone: a tween that wrote more than its own axis would
        // disturb it or the other tween's progress.
        t.localPosition = new Vector3(1f, 1f, 7f);
        t.TweenLocalX(-5f, 0.5f).SetEase(Ease.Linear);
        t.TweenLocalY(3f, 1f).SetEase(Ease.Linear);

        Frames(2);
        // After 0.25 s x is halfway from 1 to -5, which is -2, and y a quarter of the way from 1
        // to 3, which is 1.5.
        Assert.Equal(new Vector3(-2f, 1.5f, 7f), t.localPosition);
        Frames(6);
        // The x tween ended after 0.5 s, so x has to hold -5 while y goes on to 3.
        Assert.Equal(new Vector3(-5f, 3f, 7f), t.localPosition);
    }

    [Fact]
    public void Tweens_advance_after_update_and_before_late_update_of_the_same_frame()
    {
        var probe = new GameObject(engine, "Probe").AddComponent<FrameProbe>();
        Frames(1); // Start, Update: the tween is created and advanced once in this frame
        // One step of 0.125 s is a quarter of the 0.5 s tween. LateUpdate sees that step, while
        // Update stored its 0 before the tween existed.
        Assert.Equal(0.25f, probe.seenInLateUpdate, 4);
        Assert.Equal(0f, probe.seenInUpdate);
        Frames(1);
        // Update now sees what the previous frame left behind, and so stays one step behind
        // LateUpdate.
        Assert.Equal(0.25f, probe.seenInUpdate, 4);
        Assert.Equal(0.5f, probe.seenInLateUpdate, 4);
    }

    [Fact]
    public void Time_scale_slows_game_time_tweens_but_not_unscaled_ones()
    {
        var slow = NewObject();
        var steady = NewObject();
        slow.TweenPosition(Vector3.UnitX, 1f).SetEase(Ease.Linear);
        steady.TweenPosition(Vector3.UnitX, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        // The scale changes after both tweens were created, so it has to take effect on running
        // tweens. Over 0.5 s the slow one covers 0.5 × 0.2 = 0.1 of its way and the steady one
        // 0.5.
        engine.Time.timeScale = 0.2f;
        Frames(4);
        Assert.Equal(0.1f, slow.position.X, 3);
        Assert.Equal(0.5f, steady.position.X, 3);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_stops_quietly_without_its_completion()
    {
        var t = NewObject();
        var done = false;
        t.TweenPosition(new Vector3(0f, 10f, 0f), 1f).OnComplete(() => done = true);
        Frames(2);
        EngineObject.Destroy(t.gameObject);
        // Ten frames are 1.25 s, more than the 0.75 s the tween had left, so a tween still alive
        // would have completed and set the flag.
        Frames(10);

        Assert.False(done);
        Assert.Equal(0, engine.Tweens.ActiveCount);
        // Stopping must also be silent: a step that tried to move the destroyed transform and
        // failed could show up here as an error entry.
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Getter_setter_tween_of_a_component_stops_when_the_component_goes()
    {
        // A kart's speed factor tween: the lambdas capture only the component, which becomes the target.
        var kart = new GameObject(engine, "Kart").AddComponent<SpeedHolder>();
        var tween = kart.TweenSpeed(2f, 1f);
        Frames(2);
        EngineObject.Destroy(kart.gameObject); // gone at the end of the next frame
        Frames(1);
        // The C# object can still be read after the engine has destroyed it, so a late write by
        // the tween would show as a changed field one frame on.
        var before = kart.SpeedModifier;
        Frames(1);
        Assert.False(tween.IsActive);
        Assert.Equal(before, kart.SpeedModifier);

        // The same component is what the target queries find.
        var other = new GameObject(engine, "Other").AddComponent<SpeedHolder>();
        other.TweenSpeed(3f, 1f);
        // The returned count is the number of tweens found for this target. It is 1 only if the
        // tween was registered under the component itself.
        Assert.Equal(1, other.KillTweens());
    }

    [Fact]
    public void Completing_the_tweens_of_a_target_jumps_them_to_the_end_without_callbacks()
    {
        var model = NewObject("Model");
        var other = NewObject("Other");
        var callbacks = 0;
        model.TweenLocalScale(new Vector3(2f), 1f).OnComplete(() => callbacks++);
        // This tween is still inside its 3 s delay when it is completed, yet it must be counted
        // and jump to x = 4 like the running one.
        model.TweenLocalX(4f, 1f).SetDelay(3f).OnComplete(() => callbacks++);
        other.TweenLocalX(4f, 1f);
        Frames(1);

        Assert.Equal(2, model.CompleteTweens());
        Assert.Equal(new Vector3(4f, 0f, 0f), model.localPosition);
        Assert.Equal(new Vector3(2f), model.localScale);
        Assert.Equal(0, callbacks);
        // The tween left over belongs to the other object, which shows that completing goes by
        // target.
        Assert.Equal(1, engine.Tweens.ActiveCount);

        other.KillTweens(complete: true);
        Assert.Equal(4f, other.localPosition.X);
    }

    [Fact]
    public void Punch_swings_towards_the_direction_and_comes_back_exactly()
    {
        var parent = NewObject("Parent");
        parent.localPosition = new Vector3(0f, 1f, 0f);
        var punch = new Vector3(0f, 0.2f, 0f);
        parent.PunchPosition(punch, 0.3f, vibrato: 5, elasticity: 1f).SetEase(Ease.Linear);

        var heights = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of 1/32 s make 0.375 s, past the 0.3 s length, so the last height is
            // read after the punch has ended.
            engine.Step(1f / 32f);
            // Subtracting the starting height of 1 leaves the offset along the punch, which is
            // what the limits below are about.
            heights.Add(parent.localPosition.Y - 1f);
        }

        Assert.True(heights[0] > 0f, "the first swing goes along the punch");
        Assert.Contains(heights, h => h < -0.01f); // elasticity 1 swings back past the start
        Assert.All(heights, h => Assert.InRange(h, -0.2f, 0.2f));
        // The comparison is exact on purpose: a small remainder left by each punch would add up
        // when punches are repeated on the same object.
        Assert.Equal(new Vector3(0f, 1f, 0f), parent.localPosition);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Punch_without_elasticity_never_goes_behind_the_start()
    {
        var t = NewObject();
        t.PunchPosition(new Vector3(1f, 0f, 0f), 1f, vibrato: 4, elasticity: 0f);
        // Both trackers start at the opposite extreme, so the first sample replaces them.
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        // 34 steps of 1/32 s are 1.0625 s, just over the length of the punch.
        for (var i = 0; i < 34; i++)
        {
            engine.Step(1f / 32f);
            lowest = MathF.Min(lowest, t.localPosition.X);
            highest = MathF.Max(highest, t.localPosition.X);
        }

        Assert.True(lowest >= 0f);
        // Without this lower limit a punch that never moved the object would pass the other two
        // checks.
        Assert.True(highest > 0.3f);
        Assert.Equal(0f, t.localPosition.X);
    }

    /// <summary>
    /// Fast takes the shorter way round: from 0 to 270 it turns by -90, so halfway is 315.
    /// FastBeyond360 follows the plain numbers: from 350 to 10 it turns by -340 and passes 180. The
    /// adding modes take the end value as an offset: 30 + 300 passes 180 and ends at 330, while 20
    /// - 200 passes -80, the same as 280, and ends at -180, the same as 180.
    /// </summary>
    public static TheoryData<RotateMode, Vector3, Vector3, Vector3, Vector3> RotationCases() => new()
    {
        // mode, start Euler, end value, Euler halfway, final Euler (all degrees, linear ease)
        { RotateMode.Fast, Vector3.Zero, new Vector3(0f, 270f, 0f), new Vector3(0f, 315f, 0f), new Vector3(0f, 270f, 0f) },
        { RotateMode.Fast, new Vector3(0f, 0f, 350f), new Vector3(0f, 0f, 10f), Vector3.Zero, new Vector3(0f, 0f, 10f) },
        { RotateMode.FastBeyond360, Vector3.Zero, new Vector3(0f, 0f, 270f), new Vector3(0f, 0f, 135f), new Vector3(0f, 0f, 270f) },
        { RotateMode.FastBeyond360, new Vector3(0f, 0f, 350f), new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 180f), new Vector3(0f, 0f, 10f) },
        { RotateMode.WorldAxisAdd, new Vector3(0f, 30f, 0f), new Vector3(0f, 300f, 0f), new Vector3(0f, 180f, 0f), new Vector3(0f, 330f, 0f) },
        { RotateMode.LocalAxisAdd, new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, -200f), new Vector3(0f, 0f, 280f), new Vector3(0f, 0f, 180f) },
    };

    [Theory]
    [MemberData(nameof(RotationCases))]
    public void Rotation_modes_take_their_own_path(RotateMode mode, Vector3 start, Vector3 end, Vector3 halfway, Vector3 final)
    {
        var t = NewObject();
        t.rotation = Rotations.Euler(start);
        t.TweenRotation(end, 1f, mode).SetEase(Ease.Linear);
        // The halfway check is what tells the modes apart: from 350 to 10, Fast and FastBeyond360
        // end in the same place.
        Frames(4);
        AssertSameRotation(Rotations.Euler(halfway), t.rotation);
        Frames(4);
        AssertSameRotation(Rotations.Euler(final), t.rotation);
    }

    [Fact]
    public void Fast_beyond_360_turns_whole_turns_and_adding_modes_differ_by_axes()
    {
        var spinner = NewObject();
        var zs = new List<float>();
        spinner.TweenRotation(new Vector3(0f, 0f, 720f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        for (var i = 0; i < 8; i++)
        {
            Frames(1);
            // The angle is stored as read. The assert rounds it and takes the remainder by 360, so
            // a reading of 359.99 counts as 0.
            zs.Add(spinner.eulerAngles.Z);
        }

        // 90° a frame: the angle visits every quarter twice, so it turned twice.
        Assert.Equal([90f, 180f, 270f, 0f, 90f, 180f, 270f, 0f], zs.Select(z => MathF.Round(z) % 360f));

        // Tipped forward 90° about x, then 90° added about y: about the world up, or about the object's own up.
        var world = NewObject();
        var local = NewObject();
        world.rotation = local.rotation = Rotations.Euler(90f, 0f, 0f);
        world.TweenRotation(new Vector3(0f, 90f, 0f), 0.5f, RotateMode.WorldAxisAdd);
        local.TweenRotation(new Vector3(0f, 90f, 0f), 0.5f, RotateMode.LocalAxisAdd);
        Frames(4);
        // A factor on the left turns about the world axes after the tilt; a factor on the right
        // turns about the axes already tilted. Swapping the factors would swap the two modes.
        AssertSameRotation(Rotations.Euler(0f, 90f, 0f) * Rotations.Euler(90f, 0f, 0f), world.rotation);
        AssertSameRotation(Rotations.Euler(90f, 0f, 0f) * Rotations.Euler(0f, 90f, 0f), local.rotation);
    }

    [Fact]
    public void Rotation_tweens_read_their_start_when_they_begin()
    {
        var t = NewObject();
        t.TweenRotation(new Vector3(0f, 0f, 90f), 0.5f, RotateMode.LocalAxisAdd).SetDelay(0.25f);
        Frames(1);
        // This falls inside the 0.25 s delay, 0.125 s in. The start must be read when the delay is
        // over, giving 45 + 90 = 135; a start read at creation would end at 90.
        t.rotation = Rotations.Euler(0f, 0f, 45f);
        Frames(5);
        AssertSameRotation(Rotations.Euler(0f, 0f, 135f), t.rotation);
    }

    [Fact]
    public void Endless_yoyo_alpha_blinks_until_its_label_is_destroyed()
    {
        var label = GameObject.CreateUI(engine, "LoadingText").AddComponent<FadingWidget>();
        label.alpha = 1f;
        // A loop count of -1 never runs out, and Yoyo plays every second loop backwards, so alpha
        // is 0 after one second and 1 again after two.
        label.TweenAlpha(0f, 1f).SetLoops(-1, LoopType.Yoyo);
        Frames(8);
        Assert.Equal(0f, label.alpha, 4);
        Frames(8);
        Assert.Equal(1f, label.alpha, 4);
        Frames(4);
        // 2.5 s in, the third loop is halfway. The range is wide because no ease is set here, so
        // the exact value depends on the default one.
        Assert.InRange(label.alpha, 0.1f, 0.9f);

        EngineObject.Destroy(label.gameObject);
        Frames(2);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_setter_kills_only_its_tween_and_is_logged()
    {
        // Built without RethrowExceptions, because this setter throws on purpose and the run has
        // to carry on to the asserts.
        using var lenient = new Engine();
        var healthy = 0f;
        lenient.Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f).SetId("Broken");
        lenient.Tweens.To(() => healthy, v => healthy = v, 1f, 0.5f);
        lenient.RunFrames(5, Frame);

        Assert.Equal(1f, healthy);
        // After 0.625 s a 1 s tween would still be active, so its absence means it was killed and
        // did not simply finish.
        Assert.False(lenient.Tweens.IsTweening("Broken"));
        Assert.Contains(lenient.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Broken", StringComparison.Ordinal));
    }

    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // One orientation has two quaternions, q and -q, and more than one Euler triple, so
        // comparing components could fail for equal rotations. The angle between them does not
        // depend on how they are written.
        var angle = Rotations.Angle(expected, actual);
        Assert.True(angle < 0.05f, $"expected {Rotations.ToEuler(expected)}, got {Rotations.ToEuler(actual)} ({angle}° apart)");
    }

    private sealed class FadingWidget : Behaviour, IAlphaTarget
    {
        public float alpha { get; set; } = 1f;
    }

    private sealed class SpeedHolder : Behaviour
    {
        public float SpeedModifier = 1f;

        /// <summary>
        /// The lambdas use only this component's field and their own parameter, so the delegates
        /// are bound to the component. Using a local or a method parameter inside them would bind
        /// them to a closure object instead, and the component would no longer be found as the
        /// target.
        /// </summary>
        public Tween TweenSpeed(float end, float duration) =>
            Tweens.To(() => SpeedModifier, v => SpeedModifier = v, end, duration);
    }

    private sealed class FrameProbe : Behaviour
    {
        public float value;
        public float seenInUpdate;
        public float seenInLateUpdate;
        private bool tweenStarted;

        protected internal override void Update()
        {
            // Stored before the tween is created, so the first frame records the untouched 0.
            seenInUpdate = value;
            // Update runs each frame; without the guard a new tween would start every time and
            // compete for the same value.
            if (!tweenStarted)
            {
                tweenStarted = true;
                Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear);
            }
        }

        protected internal override void LateUpdate() => seenInLateUpdate = value;
    }
}
