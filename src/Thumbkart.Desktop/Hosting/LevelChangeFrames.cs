using System.Globalization;

namespace Thumbkart.Desktop.Hosting;

/// <summary>
/// The frames around each change of level, for the benchmark line: from the end of a race (the results) to
/// the start of the next one, when a new level was loaded in between (a lost race's replay is no change).
/// Each frame's time is known only when the next one starts, so a frame is noted with what its step cost and
/// completed by <see cref="Next"/> of the frame after it.
/// </summary>
internal sealed class LevelChangeFrames
{
    private readonly List<Change> changes = [];
    private Frame pending;
    private bool hasPending;
    private bool wasRacing;
    private bool open;
    private int levelsAtOpen;
    private Frame worstOfWindow;
    private int windowFrames;

    /// <summary>Each completed change of level, in order.</summary>
    public IReadOnlyList<Change> Changes => changes;

    /// <summary>Called when a change's window closes (the next race started), with the change.</summary>
    public Action<Change>? Closed { get; set; }

    /// <summary>
    /// Completes the previous frame with <paramref name="previousFrameMs"/> (its step and present), then notes
    /// this one: its index, the game's level count and whether it races after the step, and what the step cost.
    /// </summary>
    public void Next(double previousFrameMs, int frame, int levelsLoaded, bool racing, double stepMs, double renderMs)
    {
        if (hasPending)
            Complete(pending with { FrameMs = previousFrameMs });
        pending = new Frame(frame, levelsLoaded, racing, stepMs, renderMs, 0);
        hasPending = true;
    }

    private void Complete(Frame f)
    {
        if (!open && wasRacing && !f.Racing)
        {
            // The race ended on this frame: the results, and maybe a change of level, follow.
            open = true;
            levelsAtOpen = f.LevelsLoaded;
            worstOfWindow = f;
            windowFrames = 0;
        }

        if (open)
        {
            if (f.Racing)
            {
                open = false;
                if (f.LevelsLoaded > levelsAtOpen)
                {
                    var change = new Change(changes.Count + 1, worstOfWindow, windowFrames);
                    changes.Add(change);
                    Closed?.Invoke(change);
                }
            }
            else
            {
                windowFrames++;
                if (f.FrameMs > worstOfWindow.FrameMs)
                    worstOfWindow = f;
            }
        }

        wasRacing = f.Racing;
    }

    /// <summary>The worst frame over every change, or null before the first change is complete.</summary>
    public Change? Worst()
    {
        Change? worst = null;
        foreach (var c in changes)
        {
            if (worst is null || c.Worst.FrameMs > worst.Value.Worst.FrameMs)
                worst = c;
        }

        return worst;
    }

    /// <summary>"level changes 3, worst frame 92.1 ms (change 1, frame 357: step 80.2 ms of which render 30.1, present 11.9); each 92, 71, 66 ms".</summary>
    public string Summary()
    {
        if (Worst() is not { } worst)
            return "level changes 0";
        var each = string.Join(", ", changes.Select(c => c.Worst.FrameMs.ToString("0", CultureInfo.InvariantCulture)));
        return string.Create(CultureInfo.InvariantCulture,
            $"level changes {changes.Count}, worst frame around one {worst.Worst.FrameMs:0.0} ms ({worst.Describe()}); each change's worst {each} ms");
    }

    /// <summary>One frame: the step (update and render) and the whole frame, step and present.</summary>
    internal readonly record struct Frame(int Index, int LevelsLoaded, bool Racing, double StepMs, double RenderMs, double FrameMs);

    /// <summary>One change of level and the worst frame from the end of the race before it to the next start.</summary>
    internal readonly record struct Change(int Number, Frame Worst, int Frames)
    {
        public string Describe() => string.Create(CultureInfo.InvariantCulture,
            $"change {Number}, frame {Worst.Index}: update {Worst.StepMs - Worst.RenderMs:0.0} ms, render {Worst.RenderMs:0.0} ms, present {Math.Max(0, Worst.FrameMs - Worst.StepMs):0.0} ms, of {Frames} frames");
    }
}
