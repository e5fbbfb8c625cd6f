/*
 * Tests the statistics over the times between shown frames, fed with made-up timestamps so that no
 * real clock is involved. Each call to Presented adds a timestamp, and Summary turns the gaps into
 * milliseconds, leaving out as many leading ones as asked.
 */
using System.Diagnostics;
using Thumbkart.Desktop.Rendering.Present;

namespace Thumbkart.Desktop.Tests.Rendering.Present;

public sealed class PresentedIntervalsTests
{
    /// <summary>
    /// Stopwatch frequency differs between machines, so milliseconds are converted with the local
    /// one.
    /// </summary>
    private static long Ticks(double ms) => (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);

    [Theory]
    // Even frames: no deviation.
    [InlineData(new[] { 33.0, 33.0, 33.0, 33.0 }, 0, 33.0, 33.0, 33.0, 0.0)]
    // One late frame and the short one after it (a pipelined present catching up): the deviation shows it.
    [InlineData(new[] { 33.0, 33.0, 53.0, 13.0, 33.0 }, 0, 33.0, 53.0, 53.0, 12.65)]
    // The intervals skipped (warm-up) do not count.
    [InlineData(new[] { 200.0, 20.0, 20.0, 20.0 }, 1, 20.0, 20.0, 20.0, 0.0)]
    public void The_summary_gives_median_p99_largest_and_deviation_of_the_intervals_between_frames_shown(
        double[] intervals, int skip, double median, double p99, double largest, double deviation)
    {
        var shown = new PresentedIntervals();
        var t = Ticks(1000);
        // The first timestamp only starts the clock, hence one more frame than intervals.
        shown.Presented(t);
        foreach (var ms in intervals)
        {
            t += Ticks(ms);
            shown.Presented(t);
        }

        var summary = shown.Summary(skip);

        Assert.NotNull(summary);
        Assert.Equal(intervals.Length + 1, shown.Frames);
        Assert.Equal(intervals.Length - skip, summary.Value.Count);
        Assert.Equal(median, summary.Value.Median, 3);
        Assert.Equal(p99, summary.Value.P99, 3);
        Assert.Equal(largest, summary.Value.Max, 3);
        // The deviation divides by the full count: for 33, 33, 53, 13, 33 the mean is 33 and the
        // squares sum to 800, so √(800 / 5) ≈ 12.65.
        Assert.Equal(deviation, summary.Value.StdDev, 2);
    }

    [Fact]
    public void There_is_no_summary_before_two_frames_are_shown()
    {
        var shown = new PresentedIntervals();
        Assert.Null(shown.Summary());
        shown.Presented(Ticks(5));
        Assert.Null(shown.Summary());
    }
}
