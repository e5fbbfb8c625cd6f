/*
 * Tests the hand-off of drawn frames from the game's thread to a presenter thread. The game
 * acquires a target, draws, and submits it with a fence; the presenter takes frames in that order
 * and releases each target once shown, which lets the game acquire it again. Acquire, TryTake and
 * Drain can block, so the tests run them as tasks wherever they are expected to wait. Stopping or
 * failing ends those waits.
 */
using Thumbkart.Desktop.Rendering.Present;

namespace Thumbkart.Desktop.Tests.Rendering.Present;

public sealed class FrameHandOffTests
{
    /// <summary>
    /// Settle is how long a task must stay blocked to count as waiting, and is spent in full each
    /// time; Long is only a ceiling, since a task that ends sooner is seen at once.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(150);
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A task that threw also counts as ended, so results are awaited afterwards to bring the
    /// exception out.
    /// </summary>
    private static async Task<bool> Ends(Task task, TimeSpan within) => await Task.WhenAny(task, Task.Delay(within)) == task;

    [Fact]
    public void Frames_go_to_the_presenter_in_the_order_drawn_with_their_fences_through_both_targets_in_turn()
    {
        var handOff = new FrameHandOff();
        var shown = new List<(int Index, IntPtr Fence)>();
        for (var frame = 1; frame <= 5; frame++)
        {
            var index = handOff.Acquire();
            Assert.Equal((frame - 1) % FrameHandOff.Targets, index);
            Assert.True(handOff.Submit(index, frame));
            Assert.True(handOff.TryTake(out var taken, out var fence));
            shown.Add((taken, fence));
            handOff.Release(taken);
        }

        Assert.Equal([(0, 1), (1, 2), (0, 3), (1, 4), (0, 5)], shown.Select(s => (s.Index, (int)s.Fence)));
        // Target 0 was released after the fifth frame, and submitting a target that isn't
        // currently acquired throws.
        Assert.Throws<InvalidOperationException>(() => handOff.Submit(0, 6));
    }

    [Fact]
    public async Task The_game_waits_for_a_target_until_the_presenter_has_shown_it_and_runs_one_frame_ahead_at_most()
    {
        var handOff = new FrameHandOff();
        Assert.True(handOff.Submit(handOff.Acquire(), 1));
        // The second target is free: the next frame is drawn while the first is still being shown.
        Assert.True(handOff.Submit(handOff.Acquire(), 2));

        var third = Task.Run(handOff.Acquire);
        Assert.False(await Ends(third, Settle), "drew into a target the presenter has not shown yet");
        var drained = Task.Run(handOff.Drain);

        Assert.True(handOff.TryTake(out var first, out _));
        handOff.Release(first);
        Assert.True(await Ends(third, Long));
        // The waiting Acquire gets the very target just released, as the other one is still
        // queued.
        Assert.Equal(first, await third);
        Assert.False(await Ends(drained, Settle), "drained with a frame still to show");

        Assert.True(handOff.TryTake(out var second, out _));
        handOff.Release(second);
        // The third target is acquired but never submitted, and Drain finishes all the same: it
        // waits for submitted frames only.
        Assert.True(await Ends(drained, Long));
    }

    [Fact]
    public async Task A_failed_presenter_lets_every_waiter_go_and_hands_back_the_fences_it_never_waited_for()
    {
        var handOff = new FrameHandOff();
        Assert.True(handOff.Submit(handOff.Acquire(), 7));
        Assert.True(handOff.Submit(handOff.Acquire(), 8));
        var waiting = Task.Run(handOff.Acquire);
        var draining = Task.Run(handOff.Drain);
        Assert.False(await Ends(waiting, Settle));

        Assert.True(handOff.TryTake(out _, out var taken));
        Assert.Equal(7, (int)taken);
        var left = handOff.Fail();

        // Fence 7 was already taken and so belongs to the presenter; only 8, still queued, comes
        // back.
        Assert.Equal([8], left.Select(f => (int)f));
        Assert.True(await Ends(waiting, Long));
        // -1 tells the game that there is no target to draw into, after a failure as well as after
        // a stop.
        Assert.Equal(-1, await waiting);
        Assert.True(await Ends(draining, Long));
        Assert.True(handOff.Failed);
        // The frame then drawn is not queued: its fence stays with the game's thread.
        Assert.False(handOff.Submit(0, 9));
        Assert.False(handOff.TryTake(out _, out _));
    }

    [Fact]
    public async Task Stopping_shows_what_was_handed_over_then_ends_the_presenter_and_stops_the_game_waiting()
    {
        var handOff = new FrameHandOff();
        var presenter = Task.Run(() =>
        {
            var count = 0;
            while (handOff.TryTake(out var index, out _))
            {
                count++;
                handOff.Release(index);
            }

            return count;
        });
        Assert.True(handOff.Submit(handOff.Acquire(), 1));
        Assert.True(handOff.Submit(handOff.Acquire(), 2));
        handOff.Drain();
        // With nothing queued TryTake blocks; it returns false, ending the loop, only once Stop
        // has been called.
        Assert.False(await Ends(presenter, Settle), "the presenter ended before it was stopped");

        handOff.Stop();
        Assert.True(await Ends(presenter, Long));
        Assert.Equal(2, await presenter);
        Assert.Equal(-1, handOff.Acquire());
    }
}
