using System.Diagnostics;

namespace Thumbkart.Desktop.Rendering.Present;

/// <summary>
/// The times between frames as they reach the window (the presenter's swaps), to check that a pipelined present
/// keeps frames even: the game's thread may be paced perfectly and the window still see them bunched.
/// Written by the presenter thread, read by the game's.
/// </summary>
internal sealed class PresentedIntervals
{
    private const int Kept = 4096;

    private readonly object gate = new();
    private readonly double[] intervalsMs = new double[Kept];
    private long lastTicks;
    private int count;

    /// <summary>Frames shown so far.</summary>
    public int Frames { get; private set; }

    public void Presented(long timestamp)
    {
        lock (gate)
        {
            if (lastTicks != 0)
                intervalsMs[count++ % Kept] = (timestamp - lastTicks) * 1000.0 / Stopwatch.Frequency;
            lastTicks = timestamp;
            Frames++;
        }
    }

    /// <summary>Median, 99th percentile and largest interval of the frames after the first <paramref name="skip"/>
    /// intervals (of the last few thousand kept), and their standard deviation; null before two frames have been shown.</summary>
    public (double Median, double P99, double Max, double StdDev, int Count)? Summary(int skip = 0)
    {
        double[] sorted;
        lock (gate)
        {
            var kept = Math.Min(count, Kept);
            var first = count - kept;
            var from = Math.Max(first, Math.Min(skip, count));
            if (count - from < 1)
                return null;
            sorted = new double[count - from];
            for (var i = from; i < count; i++)
                sorted[i - from] = intervalsMs[i % Kept];
        }

        var mean = sorted.Average();
        var variance = sorted.Sum(x => (x - mean) * (x - mean)) / sorted.Length;
        Array.Sort(sorted);
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(0.99 * sorted.Length) - 1)], sorted[^1],
            Math.Sqrt(variance), sorted.Length);
    }
}
