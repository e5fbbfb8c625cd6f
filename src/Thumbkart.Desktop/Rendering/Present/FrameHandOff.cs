namespace Thumbkart.Desktop.Rendering.Present;

/// <summary>
/// The hand-off between the game's thread, which draws frames into two targets in turn, and the presenter
/// thread, which shows them in the order they were drawn. A target handed over is busy until the presenter
/// has shown it, and the game's thread waits for a busy target before drawing into it again: so it runs at
/// most one frame ahead of the window, and never draws into a target the presenter still reads.
/// Once the presenter has failed or stopped, nothing waits any more (the host then presents as before).
/// </summary>
internal sealed class FrameHandOff
{
    public const int Targets = 2;

    private readonly object gate = new();
    private readonly bool[] busy = new bool[Targets];
    private readonly IntPtr[] fences = new IntPtr[Targets];
    private readonly Queue<int> queued = new(Targets);
    private int next;
    private bool stopping;
    private bool failed;

    /// <summary>True once the presenter gave up; the frames still queued are then not shown.</summary>
    public bool Failed
    {
        get
        {
            lock (gate)
                return failed;
        }
    }

    /// <summary>
    /// Game's thread: the target to draw the next frame into, once the presenter has finished with it; -1 when the
    /// presenter has failed or stopped.
    /// </summary>
    public int Acquire()
    {
        lock (gate)
        {
            while (busy[next] && !failed && !stopping)
                Monitor.Wait(gate);
            return failed || stopping ? -1 : next;
        }
    }

    /// <summary>Game's thread: the frame in <paramref name="index"/> is submitted; the presenter shows it once <paramref name="fence"/> is
    /// signalled. False when it will not be shown (the presenter has failed or stopped): the fence is then the caller's.</summary>
    public bool Submit(int index, IntPtr fence)
    {
        lock (gate)
        {
            if (index != next)
                throw new InvalidOperationException($"target {index} handed over out of turn (expected {next})");
            next = (next + 1) % Targets;
            if (failed || stopping)
                return false;
            busy[index] = true;
            fences[index] = fence;
            queued.Enqueue(index);
            Monitor.PulseAll(gate);
            return true;
        }
    }

    /// <summary>Game's thread: waits until every frame handed over has been shown (before the window changes size, for example).</summary>
    public void Drain()
    {
        lock (gate)
        {
            while (!failed && (busy[0] || busy[1]))
                Monitor.Wait(gate);
        }
    }

    /// <summary>Presenter: the next frame to show and its fence; false once stopping and nothing is left to show.</summary>
    public bool TryTake(out int index, out IntPtr fence)
    {
        lock (gate)
        {
            while (queued.Count == 0 && !stopping && !failed)
                Monitor.Wait(gate);
            if (queued.Count == 0 || failed)
            {
                index = -1;
                fence = IntPtr.Zero;
                return false;
            }

            index = queued.Dequeue();
            fence = fences[index];
            fences[index] = IntPtr.Zero;
            return true;
        }
    }

    /// <summary>Presenter: <paramref name="index"/> is on the window and may be drawn into again.</summary>
    public void Release(int index)
    {
        lock (gate)
        {
            busy[index] = false;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>The presenter shows what is queued, then ends; the game's thread no longer waits.</summary>
    public void Stop()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Presenter: it cannot go on. Every waiter is let go and the fences not taken are returned (to be deleted).</summary>
    public IntPtr[] Fail()
    {
        lock (gate)
        {
            failed = true;
            var left = new List<IntPtr>();
            while (queued.TryDequeue(out var index))
            {
                left.Add(fences[index]);
                fences[index] = IntPtr.Zero;
            }

            Array.Clear(busy);
            Monitor.PulseAll(gate);
            return [.. left];
        }
    }
}
