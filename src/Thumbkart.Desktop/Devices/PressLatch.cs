namespace Thumbkart.Desktop.Devices;

/// <summary>
/// One key or button between two frames. The devices are read once a frame, so a press and its release that
/// both come between two reads would never reach the game. The window reports every change as it happens;
/// this keeps them and hands them out one a frame, so a tap is down for one frame and up the next, and two
/// taps inside one frame are two presses. A press held across frames is handed out on the frame it is first
/// seen and released on the frame its release is seen, exactly as reading the device alone would.
/// </summary>
/// <remarks>
/// The state read at the frame is merged in as one more change: it is the newest thing known, so a change
/// whose event was missed (the key let go while the window had no focus) still reaches the game, and an event
/// that arrives after the read already showed its state is a repeat and ignored.
/// </remarks>
internal sealed class PressLatch
{
    // More changes than this between two frames is a stuck or synthetic device: the oldest taps go, the final
    // state stays right.
    private const int Capacity = 8;

    // The changes not yet handed out, oldest first. They alternate (a repeat of the latest state is no change),
    // so only where each happened is kept; whether it is a press follows from the count.
    private readonly int[] xs = new int[Capacity];
    private readonly int[] ys = new int[Capacity];
    private readonly bool[] placed = new bool[Capacity];
    private int count;
    private int handedX, handedY;
    private bool handedPlaced;

    /// <summary>The state handed to the game at the last frame.</summary>
    public bool Down { get; private set; }

    /// <summary>Changes reported and not yet handed out.</summary>
    public int Pending => count;

    private bool Latest => (count & 1) == 1 ? !Down : Down;

    /// <summary>A press or release as the window reported it.</summary>
    public void Report(bool down) => Add(down, 0, 0, placed: false);

    /// <summary>A press or release at a pointer position (window pixels), so a tap counts where it was made.</summary>
    public void Report(bool down, int x, int y) => Add(down, x, y, placed: true);

    /// <summary>
    /// The frame: <paramref name="readNow"/> is the state the device shows now. Hands out the next change (at
    /// most one a frame) and returns the state the game gets this frame.
    /// </summary>
    public bool Next(bool readNow)
    {
        Add(readNow, 0, 0, placed: false);
        handedPlaced = false;
        if (count == 0)
            return Down;

        Down = !Down;
        handedX = xs[0];
        handedY = ys[0];
        handedPlaced = placed[0];
        count--;
        Array.Copy(xs, 1, xs, 0, count);
        Array.Copy(ys, 1, ys, 0, count);
        Array.Copy(placed, 1, placed, 0, count);
        return Down;
    }

    /// <summary>
    /// Where the change handed out at this frame happened, when the device has changed again since (so the
    /// pointer read now belongs to a later change). False for a change that is still the device's state: then
    /// the pointer read now is used, as without the latch.
    /// </summary>
    public bool TryGetPosition(out int x, out int y)
    {
        x = handedX;
        y = handedY;
        return handedPlaced && count > 0;
    }

    private void Add(bool down, int x, int y, bool placed)
    {
        if (down == Latest)
            return;
        if (count == Capacity)
        {
            // Drop the newest pending change: the one before it is this state already; it now happened here.
            count--;
            if (placed)
            {
                xs[count - 1] = x;
                ys[count - 1] = y;
                this.placed[count - 1] = true;
            }

            return;
        }

        xs[count] = x;
        ys[count] = y;
        this.placed[count] = placed;
        count++;
    }
}
