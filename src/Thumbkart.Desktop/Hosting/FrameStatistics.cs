using System.Globalization;

namespace Thumbkart.Desktop.Hosting;

/// <summary>
/// Frame timings of the running game: the last frame's figures for the F3 overlay, and every frame's time
/// kept (preallocated) for the median and 99th percentile printed by benchmarks and headless runs.
/// </summary>
internal sealed class FrameStatistics
{
    private readonly double[] frameMs;
    private readonly double[] scratch;
    private int count;
    private int next;
    private readonly int[] gcAtStart = new int[3];
    private double smoothedFps;
    private string? overlay;
    private int overlayFrame;

    public FrameStatistics(int capacity = 100_000)
    {
        frameMs = new double[Math.Max(1, capacity)];
        scratch = new double[frameMs.Length];
        for (var g = 0; g < 3; g++)
            gcAtStart[g] = GC.CollectionCount(g);
    }

    public int FrameCount { get; private set; }
    public double LastFrameMs { get; private set; }
    public double LastUpdateMs { get; private set; }
    public double LastRenderMs { get; private set; }
    public int LastDrawCalls { get; private set; }
    public int LastTriangles { get; private set; }
    public double FramesPerSecond => smoothedFps;

    /// <summary>Collections of generation <paramref name="generation"/> since these statistics began.</summary>
    public int Collections(int generation) => GC.CollectionCount(generation) - gcAtStart[generation];

    /// <summary>Records one frame; <paramref name="interval"/> is the real time since the previous one (for fps), when known.</summary>
    public void Record(double frame, double update, double render, int drawCalls, double interval = 0, int triangles = 0)
    {
        LastTriangles = triangles;
        LastFrameMs = frame;
        LastUpdateMs = update;
        LastRenderMs = render;
        LastDrawCalls = drawCalls;
        FrameCount++;
        frameMs[next] = frame;
        next = (next + 1) % frameMs.Length;
        if (count < frameMs.Length)
            count++;
        var between = interval > 0 ? interval : frame;
        if (between > 0)
        {
            var fps = 1000.0 / between;
            smoothedFps = smoothedFps <= 0 ? fps : smoothedFps + (fps - smoothedFps) * 0.1;
        }
    }

    /// <summary>Frame time at fraction <paramref name="p"/> (0.5 median, 0.99) of the recorded frames, nearest rank.</summary>
    public double PercentileMs(double p) => PercentileMs(p, skipFirst: 0);

    /// <summary>The same over the frames after the first <paramref name="skipFirst"/> of the run (those that are
    /// still kept): the start of a run compiles code, uploads the level and merges its pieces.</summary>
    public double PercentileMs(double p, int skipFirst)
    {
        var n = Math.Min(count, FrameCount - Math.Max(0, skipFirst));
        if (n <= 0)
            return 0;
        // The newest n frames end just before the ring's next slot.
        for (var i = 0; i < n; i++)
            scratch[i] = frameMs[(next - n + i + frameMs.Length) % frameMs.Length];
        Array.Sort(scratch, 0, n);
        return Percentile(scratch.AsSpan(0, n), p);
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Percentile(ReadOnlySpan<double> sorted, double p)
    {
        if (sorted.IsEmpty)
            return 0;
        var rank = (int)Math.Ceiling(Math.Clamp(p, 0, 1) * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frames {FrameCount}, median {PercentileMs(0.5):0.00} ms, p99 {PercentileMs(0.99):0.00} ms, " +
        $"last update {LastUpdateMs:0.00} ms, last render {LastRenderMs:0.00} ms, draw calls {LastDrawCalls}, triangles {LastTriangles}, " +
        $"GC {Collections(0)}/{Collections(1)}/{Collections(2)}");

    /// <summary>The lines of the F3 overlay, rebuilt every few frames so drawing it does not make garbage each frame.</summary>
    public string Overlay()
    {
        if (overlay is null || FrameCount - overlayFrame >= 10)
        {
            overlay = BuildOverlay();
            overlayFrame = FrameCount;
        }

        return overlay;
    }

    private string BuildOverlay() => string.Create(CultureInfo.InvariantCulture,
        $"{FramesPerSecond:0} fps\nframe {LastFrameMs:0.0} ms\nupdate {LastUpdateMs:0.0} ms\nrender {LastRenderMs:0.0} ms\n" +
        $"draw calls {LastDrawCalls}\ntriangles {LastTriangles}\nGC {Collections(0)}/{Collections(1)}/{Collections(2)}");
}
