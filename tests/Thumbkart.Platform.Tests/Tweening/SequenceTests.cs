/*
 * Checks how a sequence plays, is killed or completed, refuses late changes and returns its tweens
 * to the pools. The tests share one engine, three animated fields and a log that callbacks write
 * to, so both the values and the order of events can be read. Step drives the tween manager by
 * hand in fixed frames. Most tests play the same sequence from Timeline, whose timing their frame
 * counts rely on.
 */
using Thumbkart.Platform.Tweening;

namespace Thumbkart.Platform.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so times add up without rounding and values can be
    /// compared exactly.
    /// </summary>
    private const float Frame = 0.125f;

    private readonly Engine engine = new() { RethrowExceptions = true };
    private readonly List<string> log = new();
    private float a;
    private float b;
    private float c;

    public void Dispose() => engine.Dispose();

    private TweenManager Tweens => engine.Tweens;

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Tweens.Update(Frame, Frame);
        }
    }

    /// <summary>
    /// In frames: a ends at 4, the mark comes at 6, and b and c run from 6 to 10, 1.25 s in all.
    /// Changing a duration here shifts the expected values in the tests that use it.
    /// </summary>
    private Sequence Timeline()
    {
        // a: 0 → 1 over 0.5 s; then 0.25 s of nothing and a callback; then b and c together over 0.5 s.
        return Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("mark"))
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear).SetId("b").OnComplete(() => log.Add("b")))
            .Join(Tweens.To(() => c, v => c = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("c")))
            .OnComplete(() => log.Add("done"));
    }

    [Fact]
    public void Parts_play_in_turn_and_read_their_start_values_when_their_turn_comes()
    {
        var sequence = Timeline();
        Assert.Equal(1.25f, sequence.Duration);

        Step(2);
        Assert.Equal(0.5f, a);
        b = 0.5f; // moved by someone else before b's turn: b starts from here

        Step(4); // 0.75 s
        Assert.Equal(["a", "mark"], log);
        Assert.Equal(0.5f, b);

        Step(2); // 1 s
        // Two of b's four frames have passed, halfway from 0.5 to 1, while c started from 0.
        Assert.Equal(0.75f, b);
        Assert.Equal(0.5f, c);

        Step(2);
        Assert.Equal(["a", "mark", "b", "c", "done"], log);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_parts_where_they_are_and_completing_it_runs_them_in_order()
    {
        var killed = Timeline();
        Step(1);
        killed.Kill();
        Step(10);
        // One frame of four was played, and a stays there: killing neither rewinds nor finishes
        // it, and no completion callback runs, not even the sequence's own.
        Assert.Equal(0.25f, a);
        Assert.Equal(0f, b);
        Assert.Empty(log);
        Assert.Equal(0, Tweens.ActiveCount);

        // The killed run left a at 0.25, and a new tween would start from that.
        a = 0f;
        var completed = Timeline();
        Step(1);
        // Completing jumps to the end values but still fires the remaining callbacks in timeline
        // order.
        completed.Kill(complete: true);
        Assert.Equal((1f, 1f, 1f), (a, b, c));
        Assert.Equal(["a", "mark", "b", "c", "done"], log);
    }

    [Fact]
    public void A_part_killed_by_id_leaves_the_rest_of_the_sequence_running()
    {
        Timeline();
        Step(7); // b has started
        Assert.Equal(1, Tweens.Kill("b"));
        // Frame 11, just past the end at 10. The sequence finishes without b's callback, and b
        // keeps the quarter it had covered in its single frame.
        Step(4);
        Assert.Equal(["a", "mark", "c", "done"], log);
        Assert.Equal(0.25f, b);
    }

    [Fact]
    public void A_sequence_is_built_before_it_plays()
    {
        var sequence = Tweens.Sequence().AppendInterval(1f);
        var playing = Tweens.To(() => a, v => a = v, 1f, 1f);
        Step(1);

        // One step has started the sequence, which closes it to new parts; for the same reason the
        // tween already playing cannot be appended.
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(playing));

        var part = Tweens.To(() => b, v => b = v, 1f, 1f);
        Tweens.Sequence().Append(part);
        // The part has not played yet, but it already belongs to another sequence.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(part));
    }

    [Fact]
    public void Capacity_reserves_tweens_and_sequences_and_both_come_back_to_their_pools()
    {
        Tweens.SetCapacity(2000, 50);
        Assert.Equal(2000, Tweens.PooledCount);
        Assert.Equal(50, Tweens.PooledSequenceCount);

        Timeline();
        Assert.Equal(49, Tweens.PooledSequenceCount);
        // The timeline takes three tweens, for a, b and c; the interval and the callback take none
        // from the pool.
        Assert.Equal(1997, Tweens.PooledCount);
        // 2.5 s, well past the end at 1.25 s, so everything has been handed back.
        Step(20);
        Assert.Equal(50, Tweens.PooledSequenceCount);
        Assert.Equal(2000, Tweens.PooledCount);

        // Asking again for what is already there adds nothing.
        Tweens.SetCapacity(100, 10);
        Assert.Equal(2000, Tweens.PooledCount);
    }
}
