/*
 * Calls the step back to back with the same frame time and no waiting for real time, records how
 * long each call took in a FrameStatistics, then writes one line of timing, collection and
 * allocation figures.
 */
using System.Diagnostics;
using System.Globalization;

namespace Thumbkart.Desktop.Hosting;

/// <summary>Runs the frame loop without a window at the fixed frame time and prints the frame statistics.</summary>
internal static class HeadlessRunner
{
    public static int Run(Action<float> step, int targetFrameRate, float seconds, TextWriter output)
    {
        var rate = targetFrameRate > 0 ? targetFrameRate : 30;
        var dt = 1f / rate;
        // The small subtraction keeps float rounding just above a whole number from adding a
        // frame: 0.5 s at 30 gives 15, 0.51 s gives 16. Zero seconds still runs one frame.
        var frames = Math.Max(1, (int)Math.Ceiling(seconds * rate - 1e-4));
        // Capacity equals the frame count, so the ring never overwrites a frame and the
        // percentiles cover the whole run.
        var statistics = new FrameStatistics(frames);
        var clock = Stopwatch.StartNew();
        long allocated = 0;
        for (var i = 0; i < frames; i++)
        {
            var start = clock.ElapsedTicks;
            // This counter is per thread, so allocations the step makes on other threads are not
            // included.
            var before = GC.GetAllocatedBytesForCurrentThread();
            step(dt);
            // The first frames build caches; steady frames should allocate nothing.
            if (i >= frames / 2)
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            var ms = (clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency;
            statistics.Record(ms, ms, 0, 0);
        }

        // The divisor matches the frames counted above: of 5 frames, indices 2 to 4 are measured,
        // and 5 - 2 = 3.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless {frames} frames of {dt * 1000f:0.###} ms ({frames * dt:0.###} game seconds) in {clock.Elapsed.TotalSeconds:0.###} s: " +
            $"median {statistics.PercentileMs(0.5):0.000} ms, p99 {statistics.PercentileMs(0.99):0.000} ms, " +
            $"max {statistics.PercentileMs(1):0.000} ms, GC {statistics.Collections(0)}/{statistics.Collections(1)}/{statistics.Collections(2)}, " +
            $"allocated {allocated / (double)Math.Max(1, frames - frames / 2):0} bytes a frame in the second half"));
        return 0;
    }
}
