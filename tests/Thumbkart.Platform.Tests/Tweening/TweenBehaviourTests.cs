/*
 * Pins down how the tween manager starts, eases, loops, completes, kills and pools tweens. Tests
 * build a tween over a getter and a setter, move time on by calling Update directly, then compare
 * the written value, completion counts and active or pooled counts. The Value and Step helpers
 * share one float field, while tests that need several targets capture locals instead. xUnit
 * creates a new instance of the class for each test, so the engine, its manager and that field
 * start fresh and are disposed afterwards. Expected numbers rest on exact frame counts, so a
 * changed step or duration means recomputing them.
 */
using System.Numerics;
using Thumbkart.Platform.Tweening;

namespace Thumbkart.Platform.Tests.Tweening;

/// <summary>The tween state machine against plain getter/setter values, stepping the manager directly.</summary>
public sealed class TweenBehaviourTests : IDisposable
{
    /// <summary>
    /// Ten steps make one second, so after n steps a one-second linear tween stands at n tenths of
    /// its range.
    /// </summary>
    private const float Frame = 0.1f;

    private readonly Engine engine = new();
    private readonly TweenManager tweens;

    private float value;

    public TweenBehaviourTests() => tweens = engine.Tweens;

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The getter reads the field when the manager calls it, so a test can still change the start
    /// after creating the tween. Calling this twice puts two tweens on the same field.
    /// </summary>
    private Tween Value(float end, float duration) => tweens.To(() => value, v => value = v, end, duration);

    private void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            // The same time is passed as scaled and unscaled, which amounts to a time scale of
            // one.
            tweens.Update(dt, dt);
        }
    }

    [Fact]
    public void Default_ease_is_out_quad_and_the_end_value_is_hit_exactly_with_one_completion()
    {
        var completions = 0;
        var tween = Value(10f, 1f).OnComplete(() => completions++);

        Step(5);
        // Out-quad at half time gives 1 - 0.5 * 0.5 = 0.75, hence 7.5; a linear default would give
        // 5.
        Assert.Equal(7.5f, value, 4);
        Assert.True(tween.IsPlaying);

        Step(5);
        // Compared without a tolerance: the last write has to be the end value itself, not an
        // interpolation that lands near it.
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(0, tweens.ActiveCount);

        Step(3);
        Assert.Equal(1, completions);
    }

    [Theory]
    [MemberData(nameof(EasingTests.AllEases), MemberType = typeof(EasingTests))]
    public void Every_ease_brings_the_value_to_its_end(Ease ease)
    {
        value = 2f;
        Value(-3f, 0.7f).SetEase(ease);
        // One second in total for a 0.7 s tween, so time overshoots the end and must be clamped
        // there for any ease.
        Step(20, 0.05f);
        Assert.Equal(-3f, value);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends_and_the_leftover_time_counts()
    {
        value = 0f;
        Value(10f, 1f).SetDelay(0.25f).SetEase(Ease.Linear);

        Step(2);
        Assert.Equal(0f, value); // still waiting: nothing written
        value = 6f;              // changed during the delay

        Step(1); // 0.3 s: delay over, 0.05 s of play
        // The range runs from 6 to 10, so 0.05 s of play gives 6.2. A start read at creation would
        // give 0.5, and dropping the leftover time would give 6.
        Assert.Equal(6f + 4f * 0.05f, value, 4);

        Step(10);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void Start_value_is_read_at_the_first_update_not_at_creation()
    {
        value = 0f;
        Value(10f, 1f).SetEase(Ease.Linear);
        value = 5f; // set after creating, before the frame's tween update
        Step(1);
        // A tenth of the way from 5 to 10; a start captured at creation would give 1.
        Assert.Equal(5.5f, value, 4);
    }

    [Fact]
    public void Kill_by_id_stops_where_it_is_without_completion_and_complete_jumps_to_the_end_with_it()
    {
        float a = 0f, b = 0f;
        var aDone = 0;
        var bDone = 0;
        tweens.To(() => a, v => a = v, 10f, 1f).SetId("A").SetEase(Ease.Linear).OnComplete(() => aDone++);
        tweens.To(() => b, v => b = v, 10f, 1f).SetId("B").SetEase(Ease.Linear).OnComplete(() => bDone++);

        Step(3);
        Assert.Equal(1, tweens.Kill("A"));
        // Kill returns how many tweens it ended. With complete set, the end value is written and
        // the completion runs inside this call, without another update.
        Assert.Equal(1, tweens.Kill("B", complete: true));

        Assert.Equal(3f, a, 4);
        Assert.Equal(10f, b);
        Assert.Equal(0, aDone);
        Assert.Equal(1, bDone);

        // Enough time to finish the first tween had it survived, so its value and count would show
        // a kill that only paused it.
        Step(10);
        Assert.Equal(3f, a, 4);
        Assert.Equal(0, aDone);
        Assert.Equal(1, bDone);
        Assert.Equal(0, tweens.Kill("A"));
    }

    [Fact]
    public void Ids_are_kept_apart_exactly()
    {
        // Preset ids share prefixes: killing Show_1_1 must leave Show_1_10 and Show_11_1 alone.
        string[] ids = ["Show_1_1", "Show_1_10", "Show_11_1", "show_1_1"];
        var values = new float[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy they would use
            // i after the loop, 4, and index past the array.
            var k = i;
            tweens.To(() => values[k], v => values[k] = v, 1f, 1f).SetId(ids[i]);
        }

        Step(1);
        // A count of one rules out prefix matching as well as matching that ignores case, since
        // the last id differs only in its first letter.
        Assert.Equal(1, tweens.Kill("Show_1_1"));
        Assert.False(tweens.IsTweening("Show_1_1"));
        Assert.True(tweens.IsTweening("Show_1_10"));
        Assert.True(tweens.IsTweening("Show_11_1"));
        Assert.True(tweens.IsTweening("show_1_1"));
        Assert.Equal(3, tweens.ActiveCount);
    }

    [Fact]
    public void Kill_by_id_reaches_tweens_still_in_their_delay()
    {
        value = 1f;
        Value(5f, 1f).SetDelay(2f).SetId("Later");
        Step(1);
        Assert.Equal(1, tweens.Kill("Later"));
        // Four seconds, past the 2 s delay plus 1 s of play, so a tween that was still alive would
        // have written by now.
        Step(40);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Completing_a_tween_in_its_delay_reads_the_start_then_jumps_to_the_end()
    {
        value = 1f;
        var incremental = Value(2f, 1f).SetDelay(5f).SetLoops(3, LoopType.Incremental);
        incremental.Complete();
        // The change per loop is 2 - 1 = 1 and completing applies the three loops together: 1 + 3
        // = 4.
        Assert.Equal(1f + 3f * 1f, value);
    }

    /// <summary>
    /// With a range of 0 to 10, incremental loops add 10 each time: 5, 15, 25 and finally 30. An
    /// even number of yoyo loops ends on the start value, an odd number on the end value.
    /// </summary>
    [Theory]
    // loops, type, value after 0.5 s, 1.5 s, 2.5 s, final value
    [InlineData(3, LoopType.Restart, 5f, 5f, 5f, 10f)]
    [InlineData(3, LoopType.Yoyo, 5f, 5f, 5f, 10f)]
    [InlineData(2, LoopType.Yoyo, 5f, 5f, 0f, 0f)]
    [InlineData(3, LoopType.Incremental, 5f, 15f, 25f, 30f)]
    public void Loops_by_type(int loops, LoopType type, float at05, float at15, float at25, float final)
    {
        value = 0f;
        var done = 0;
        Value(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done++);

        Step(5);
        Assert.Equal(at05, value, 3);
        Step(10);
        Assert.Equal(at15, value, 3);
        Step(10);
        // Two loops are over at 2 s, so for that row there is no running value to check at 2.5 s.
        if (loops > 2)
        {
            Assert.Equal(at25, value, 3);
        }

        Step(10);
        Assert.Equal(final, value, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Yoyo_plays_the_backward_loop_as_the_forward_one_reversed()
    {
        value = 1f;
        Value(0f, 1f).SetLoops(-1, LoopType.Yoyo); // the loading label: fade out, fade in, ...
        Step(3);
        var forward = value;
        Step(14); // 1.7 s: 0.3 s before the end of the backward loop
        // Out-quad at 0.3 gives 0.51, so the value is 0.49 both at 0.3 s and at 1.7 s. Easing the
        // backward loop afresh from 0 to 1 would give 0.91 here.
        Assert.Equal(forward, value, 4);

        Step(3);
        Assert.Equal(1f, value, 4);
        Step(100);
        Assert.Equal(1f, value, 3); // 12 s: an even number of loops, back at the start
        Assert.Equal(1, tweens.ActiveCount);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_value()
    {
        value = 0f;
        Value(10f, 1f).SetEase(Ease.Linear).SetLoops(2);
        Step(9);
        Assert.Equal(9f, value, 3);
        // Reaches 1.1 s, which is 0.1 s into the second loop. No loop type is given, so this also
        // fixes restart as the default.
        Step(2);
        Assert.Equal(1f, value, 3);
    }

    [Fact]
    public void A_long_frame_may_pass_several_loops_and_completes_on_the_right_value()
    {
        value = 0f;
        var done = 0;
        var tween = Value(1f, 0.1f).SetEase(Ease.Linear).SetLoops(5, LoopType.Incremental).OnComplete(() => done++);
        // 0.25 s covers two loops of 0.1 s and half of the third: 2 + 0.5 = 2.5.
        Step(1, 0.25f);
        Assert.Equal(2.5f, value, 3);
        Assert.Equal(2, tween.CompletedLoops);
        Step(1, 10f);
        Assert.Equal(5f, value);
        // The completion belongs to the whole tween, not to its loops, so passing several loops in
        // one frame still counts once.
        Assert.Equal(1, done);
    }

    [Fact]
    public void Zero_duration_completes_at_its_first_update()
    {
        value = 3f;
        var done = 0;
        Value(7f, 0f).OnComplete(() => done++);
        // Creating the tween writes nothing, even with no duration; the jump waits for the update.
        Assert.Equal(3f, value);
        Step(1);
        Assert.Equal(7f, value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Later_created_tween_writes_last_and_the_earlier_one_takes_over_when_it_ends()
    {
        // A decelerator tween (no id) and a later, shorter accelerator tween on the same speed factor.
        value = 1f;
        Value(0.5f, 2f).SetEase(Ease.Linear);
        Step(2);
        Value(2f, 0.5f).SetEase(Ease.Linear);

        Step(1);
        var late = value;
        // The earlier tween is below 1 by now, so a value above 1 can only come from the later
        // one, a fifth of the way to 2.
        Assert.True(late > 1f, "the later tween's value stands while both run");
        Step(4);
        Assert.Equal(2f, value, 4); // the later tween ended this frame, its write came last

        Step(1);
        // Eight frames are 0.8 s of 2 s: 1 - 0.5 * 0.4 = 0.8. The earlier tween kept its own start
        // and time while it was being overwritten.
        Assert.Equal(0.8f, value, 4); // the earlier tween keeps writing its own curve
    }

    [Fact]
    public void Order_of_writes_is_creation_order_even_after_pooled_tweens_are_reused()
    {
        // Fill and drain the pool so that the next tweens reuse storage in reverse order.
        for (var i = 0; i < 3; i++)
        {
            // Shorter than a frame, so a single step finishes the three and returns them to the
            // pool.
            Value(0f, 0.05f);
        }

        Step(1);
        Assert.True(tweens.PooledCount >= 3);

        var writes = new List<string>();
        float x = 0f;
        tweens.To(() => x, v => { x = v; writes.Add("first"); }, 1f, 1f);
        tweens.To(() => x, v => { x = v; writes.Add("second"); }, 2f, 1f);
        tweens.To(() => x, v => { x = v; writes.Add("third"); }, 3f, 1f);
        Step(1);
        Assert.Equal(["first", "second", "third"], writes);
    }

    [Fact]
    public void Killing_from_inside_a_completion_is_safe_and_takes_effect_at_once()
    {
        float a = 0f, b = 0f, c = 0f;
        // Assigned here because a lambda cannot capture an unassigned local; the real handle is
        // stored below, before the callback runs.
        Tween self = default;
        tweens.To(() => a, v => a = v, 1f, 0.1f).OnComplete(() =>
        {
            tweens.Kill("later");       // a tween further down the list: must not write this frame
            self.Kill(complete: true);  // itself: already completing, nothing happens twice
            tweens.KillAll();           // everything else
        });
        // By the time the callback runs, self is this five-second tween on c. Killing it with
        // completion writes 1, and that has to come before KillAll, which would leave c where it
        // stood.
        self = tweens.To(() => c, v => c = v, 1f, 5f).SetId("other");
        tweens.To(() => b, v => b = v, 1f, 1f).SetId("later");

        Step(1);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        Assert.Equal(1f, c); // completed by the callback, not killed where it stood
        Assert.Equal(0, tweens.ActiveCount);
        Step(5);
        Assert.Equal(0f, b);
    }

    [Fact]
    public void A_completion_may_chain_a_new_tween_which_starts_next_frame()
    {
        // The countdown: each step's completion starts the next step's tween.
        value = 1f;
        var steps = 0;
        void StepTween()
        {
            steps++;
            value = 1f;
            // The third completion starts nothing, so exactly three tweens run, finishing at
            // frames 10, 20 and 30.
            if (steps < 3)
            {
                Value(0f, 1f).OnComplete(StepTween);
            }
        }

        Value(0f, 1f).OnComplete(StepTween);
        Step(10);
        Assert.Equal(1, steps);
        Assert.Equal(1f, value); // the chained tween has not advanced in the frame it was made
        Step(10);
        Assert.Equal(2, steps);
        Step(10);
        Assert.Equal(3, steps);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Completing_by_id_from_a_completion_runs_nested_completions_once()
    {
        var log = new List<string>();
        float x = 0f, y = 0f;
        tweens.To(() => x, v => x = v, 1f, 0.1f).SetId("MoveToSkin").OnComplete(() =>
        {
            log.Add("x");
            // Completes y from inside x's completion. y's callback then kills the same id again,
            // when both are already completing, so neither may log a second time or recurse.
            tweens.Kill("MoveToSkin", complete: true);
        });
        tweens.To(() => y, v => y = v, 1f, 5f).SetId("MoveToSkin").OnComplete(() =>
        {
            log.Add("y");
            tweens.Kill("MoveToSkin", complete: true);
        });

        Step(1);
        Assert.Equal(["x", "y"], log);
        Assert.Equal(1f, y);
    }

    [Fact]
    public void Kill_with_completion_spares_the_tweens_its_callbacks_start()
    {
        // The countdown pattern under one id: completing the running step starts the next one.
        value = 1f;
        Value(0f, 1f).SetId("Step").OnComplete(() => Value(0f, 1f).SetId("Step"));
        // The count covers the running step only. The tween its callback starts under the same id
        // is neither counted nor completed, otherwise this call would swallow the new step.
        Assert.Equal(1, tweens.Kill("Step", complete: true));
        Assert.Equal(0f, value);
        Assert.True(tweens.IsTweening("Step"));
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_storage()
    {
        var old = Value(1f, 0.1f);
        Step(1); // completes; its storage goes back to the pool
        Assert.False(old.IsActive);

        var fresh = Value(5f, 1f).SetId("fresh");
        old.Kill();
        // Calls on a stale handle must do nothing yet still chain. If one got through, the fresh
        // tween would lose its id, loop without end or throw on completion.
        old.SetId("hijacked").SetLoops(-1).OnComplete(() => throw new InvalidOperationException());
        old.Complete();

        Assert.True(fresh.IsActive);
        Assert.Equal("fresh", fresh.Id);
        Assert.NotEqual(old, fresh);
        Step(10);
        Assert.Equal(5f, value);

        // A default handle is stale as well.
        default(Tween).Kill(complete: true);
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void Unscaled_tweens_follow_the_unscaled_frame_time()
    {
        float scaled = 0f, unscaled = 0f;
        tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        // The first argument is scaled time, the second unscaled.
        tweens.Update(0.02f, 0.1f); // time scale 0.2
        Assert.Equal(0.02f, scaled, 4);
        Assert.Equal(0.1f, unscaled, 4);
    }

    [Fact]
    public void Vector_and_colour_tweens_move_every_component()
    {
        var direction = new Vector2(0.8f, 0f);
        tweens.To(() => direction, v => direction = v, Vector2.Zero, 1.5f).SetEase(Ease.Linear).SetId("Friction");
        var p = new Vector3(1f, 2f, 3f);
        tweens.To(() => p, v => p = v, new Vector3(3f, 2f, -1f), 1f).SetEase(Ease.Linear);

        var tint = Color.white;
        tweens.To(() => tint, v => tint = v, new Color(0f, 0.5f, 1f, 0f), 1f).SetEase(Ease.Linear);

        Step(5);
        // 0.5 s of 1.5 s is a third of the way to zero, leaving about 0.533.
        Assert.Equal(0.8f * (1f - 0.5f / 1.5f), direction.X, 4);
        Assert.Equal(new Vector3(2f, 2f, 1f), p);
        Assert.Equal(new Color(0.5f, 0.75f, 1f, 0.5f), tint);
        Step(10);
        Assert.Equal(Vector2.Zero, direction);
        Assert.Equal(new Color(0f, 0.5f, 1f, 0f), tint);
    }

    [Fact]
    public void Capacity_is_reserved_in_the_pool_and_tweens_come_back_to_it()
    {
        tweens.SetCapacity(50);
        Assert.Equal(50, tweens.PooledCount);
        for (var i = 0; i < 20; i++)
        {
            Value(1f, 0.1f);
        }

        // Tweens leave the pool on creation, not at their first update: 50 - 20 = 30. One frame
        // then finishes the twenty and brings them back.
        Assert.Equal(30, tweens.PooledCount);
        Step(1);
        Assert.Equal(50, tweens.PooledCount);
    }
}
