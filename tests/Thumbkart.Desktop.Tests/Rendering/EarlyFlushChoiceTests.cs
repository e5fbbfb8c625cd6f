using Thumbkart.Desktop.Rendering;

namespace Thumbkart.Desktop.Tests.Rendering;

public sealed class EarlyFlushChoiceTests
{
    private const int TrialEnd = EarlyFlushChoice.WarmUpFrames + (EarlyFlushChoice.Trials * EarlyFlushChoice.TrialFrames);

    // Plays frames whose time depends on whether the flush was on for them; returns what was on at each frame.
    private static List<bool> Play(EarlyFlushChoice choice, int frames, Func<int, bool, double> frameMs)
    {
        var seen = new List<bool>();
        for (var f = 0; f < frames; f++)
        {
            var on = choice.FlushEarly;
            seen.Add(on);
            choice.Frame(frameMs(f, on));
        }

        return seen;
    }

    [Theory]
    [InlineData(14.0, 18.0, true)]   // a quiet machine: flushing early is faster
    [InlineData(24.0, 20.0, false)]  // a busy one: the rasteriser threads take the main thread's core
    [InlineData(33.0, 33.3, false)]  // a paced game: both meet the frame time, so nothing changes
    public void After_the_warm_up_both_ways_are_tried_in_turns_and_the_faster_is_kept(double withFlush, double without, bool kept)
    {
        var choice = new EarlyFlushChoice();
        var seen = Play(choice, TrialEnd + 10, (_, on) => on ? withFlush : without);

        Assert.All(seen.Take(EarlyFlushChoice.WarmUpFrames + EarlyFlushChoice.TrialFrames), Assert.False);
        Assert.All(seen.Skip(EarlyFlushChoice.WarmUpFrames + EarlyFlushChoice.TrialFrames).Take(EarlyFlushChoice.TrialFrames), Assert.True);
        Assert.True(choice.Settled);
        Assert.All(seen.Skip(TrialEnd), on => Assert.Equal(kept, on));
    }

    [Fact]
    public void A_few_slow_frames_in_a_trial_do_not_decide_it_and_a_steady_rise_in_load_counts_against_both_ways()
    {
        var choice = new EarlyFlushChoice();
        // The load rises the whole time (each trial slower than the one before) and the flushed trials have
        // a few very slow frames; flushing is still 2 ms faster on the median of every frame.
        Play(choice, TrialEnd, (f, on) => (f * 0.02) + (on ? (f % 10 == 0 ? 90.0 : 16.0) : 18.0));

        Assert.True(choice.Settled);
        Assert.True(choice.FlushEarly);
    }

    [Fact]
    public void The_trial_runs_again_after_a_while_so_a_change_of_load_is_followed()
    {
        var choice = new EarlyFlushChoice();
        Play(choice, TrialEnd, (_, on) => on ? 14.0 : 18.0);
        Assert.True(choice.FlushEarly);

        // The machine gets busy: the next trial finds flushing slower and stops it.
        Play(choice, EarlyFlushChoice.SettledFrames + (EarlyFlushChoice.Trials * EarlyFlushChoice.TrialFrames), (_, on) => on ? 26.0 : 20.0);

        Assert.True(choice.Settled);
        Assert.False(choice.FlushEarly);
    }
}
