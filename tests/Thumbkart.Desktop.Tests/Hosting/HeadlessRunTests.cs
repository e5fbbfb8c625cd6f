/*
 * Covers the windowless run and the frame statistics it reports. The first test goes through
 * Program.Run and reads the printed summary. The others feed FrameStatistics by hand with small
 * numbers, so that the rank, the ring's overwriting and the skipped start can be checked exactly.
 */
using Thumbkart.Desktop.Hosting;

namespace Thumbkart.Desktop.Tests.Hosting;

public sealed class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_steps_the_game_at_the_fixed_frame_time_and_prints_statistics()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(["--headless", "--seconds", "1.5", "--seed", "4"], output, error);

        Assert.Equal(0, code);
        Assert.Equal("", error.ToString());
        // 30 frames a second for 1.5 s of game time.
        Assert.Contains("headless 45 frames of 33.333 ms (1.5 game seconds)", output.ToString());
        Assert.Contains("median", output.ToString());
        Assert.Contains("p99", output.ToString());
    }

    /// <summary>
    /// The rank is p times the count, rounded up and counted from 1: 0.99 of ten values gives 9.9,
    /// so the tenth, 100, while 0.9 gives the ninth, 9. An empty array gives 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 0.5, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4, 5 }, 0.5, 3)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.99, 100)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.9, 9)]
    [InlineData(new double[] { }, 0.5, 0)]
    public void Percentiles_take_the_nearest_rank(double[] sorted, double p, double expected) =>
        Assert.Equal(expected, FrameStatistics.Percentile(sorted, p));

    [Fact]
    public void Statistics_keep_the_latest_frames_when_full()
    {
        var statistics = new FrameStatistics(capacity: 4);
        foreach (var ms in (double[])[100, 100, 1, 2, 3, 4])
            statistics.Record(ms, ms, 0, 0);

        // The count covers all six recorded frames, but the percentiles see only the four still
        // held: 1, 2, 3 and 4.
        Assert.Equal(6, statistics.FrameCount);
        Assert.Equal(4, statistics.PercentileMs(1));
        Assert.Equal(2, statistics.PercentileMs(0.5));
    }

    [Theory]
    [InlineData(10, 0, 100)] // every frame kept: the slow start counts
    [InlineData(10, 2, 4)] // the two slow frames of the start left out
    [InlineData(10, 5, 4)] // all but the last left out
    [InlineData(10, 6, 0)] // everything left out
    [InlineData(4, 1, 4)] // the ring already dropped the start
    public void Percentiles_after_the_start_leave_out_its_first_frames(int capacity, int skip, double max)
    {
        var statistics = new FrameStatistics(capacity);
        foreach (var ms in (double[])[100, 90, 1, 2, 3, 4])
            statistics.Record(ms, ms, 0, 0);

        // A percentile of 1 is the largest value left, so each expected number shows which frames
        // were still counted.
        Assert.Equal(max, statistics.PercentileMs(1, skip));
    }
}
