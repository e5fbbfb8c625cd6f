namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// Whether to hand a CPU rasteriser the window camera's opaque meshes before the rest of the frame is
/// submitted, chosen from the frame times themselves. Flushing early lets llvmpipe's threads fill those
/// pixels while the main thread goes on; that wins when cores are free (a fifth of the showcase frame on a
/// quiet machine) and loses when the machine is busy, since the rasteriser threads then take the main
/// thread's core. So after the warm-up the two ways are tried in turns (off, on, off, on, a few dozen frames
/// each), the faster by median frame time is kept (flushing only when clearly faster), and the trial is
/// run again every half minute or so.
/// </summary>
internal sealed class EarlyFlushChoice
{
    public const int WarmUpFrames = 60;
    public const int TrialFrames = 24;
    public const int Trials = 4;
    public const int SettledFrames = 900;

    /// <summary>How much faster (a fraction) the flushed trials must be for the flush to be kept.</summary>
    public const double Margin = 0.03;

    private readonly double[] samples = new double[TrialFrames];
    private readonly double[] medians = new double[Trials];
    private int sampled;
    private int trial;
    private int frames;

    /// <summary>Flush after the opaque meshes this frame.</summary>
    public bool FlushEarly { get; private set; }

    /// <summary>True once a trial has ended and until the next begins.</summary>
    public bool Settled => trial >= Trials;

    /// <summary>Called once a frame with the real time since the previous frame.</summary>
    public void Frame(double intervalMs)
    {
        frames++;
        if (frames <= WarmUpFrames)
            return;
        if (Settled)
        {
            if (frames - WarmUpFrames >= SettledFrames)
                Restart();
            return;
        }

        samples[sampled++] = intervalMs;
        if (sampled < TrialFrames)
            return;
        Array.Sort(samples);
        medians[trial++] = samples[TrialFrames / 2];
        sampled = 0;
        // Trials alternate off, on, off, on, so a trend in the load counts against both alike. Flushing must
        // win clearly: a paced game's frames take the frame time either way, and noise alone should not switch.
        FlushEarly = Settled ? medians[1] + medians[3] < (medians[0] + medians[2]) * (1.0 - Margin) : trial % 2 == 1;
    }

    private void Restart()
    {
        frames = WarmUpFrames;
        trial = 0;
        sampled = 0;
        FlushEarly = false;
    }
}
