using Microsoft.Xna.Framework.Input;

namespace Thumbkart.Desktop.Devices;

/// <summary>
/// The keys and the mouse buttons between frames (see <see cref="PressLatch"/>): the window's key events and
/// SDL's button events report changes as they happen, and at each frame the devices as read are turned into
/// what the game gets, with every press and release since the last frame in it, one change a frame.
/// </summary>
/// <remarks>Changes may be reported from the thread that pumps the window's events; the frame takes the same lock.</remarks>
internal sealed class DeviceLatches
{
    private const int KeyCount = 256;

    private readonly Lock gate = new();
    private readonly PressLatch[] keys = new PressLatch[KeyCount];
    private readonly bool[] readKeys = new bool[KeyCount];
    private readonly Keys[] pressed = new Keys[KeyCount];
    private readonly PressLatch left = new(), middle = new(), right = new();

    public DeviceLatches()
    {
        for (var i = 0; i < keys.Length; i++)
            keys[i] = new PressLatch();
    }

    public void KeyChanged(Keys key, bool down)
    {
        if ((uint)key >= KeyCount)
            return;
        lock (gate)
            keys[(int)key].Report(down);
    }

    /// <summary>A mouse button (SDL's numbering: 1 left, 2 middle, 3 right) pressed or released at a window pixel.</summary>
    public void ButtonChanged(int button, bool down, int x, int y)
    {
        var latch = button switch { 1 => left, 2 => middle, 3 => right, _ => null };
        if (latch is null)
            return;
        lock (gate)
            latch.Report(down, x, y);
    }

    /// <summary>The mouse the game gets this frame, from the mouse as read now.</summary>
    public MouseState Mouse(MouseState read)
    {
        lock (gate)
        {
            var l = left.Next(read.LeftButton == ButtonState.Pressed);
            var m = middle.Next(read.MiddleButton == ButtonState.Pressed);
            var r = right.Next(read.RightButton == ButtonState.Pressed);
            // A tap the pointer has since moved away from counts where it was made.
            var (x, y) = left.TryGetPosition(out var px, out var py) ? (px, py) : (read.X, read.Y);
            return new MouseState(x, y, read.ScrollWheelValue, State(l), State(m), State(r),
                read.XButton1, read.XButton2, read.HorizontalScrollWheelValue);
        }
    }

    /// <summary>The keys the game gets this frame, from the keys held as read now. The span lives until the next call.</summary>
    public ReadOnlySpan<Keys> Keys(ReadOnlySpan<Keys> read)
    {
        Array.Clear(readKeys);
        foreach (var k in read)
        {
            if ((uint)k < KeyCount)
                readKeys[(int)k] = true;
        }

        var n = 0;
        lock (gate)
        {
            for (var i = 0; i < KeyCount; i++)
            {
                if (keys[i].Next(readKeys[i]))
                    pressed[n++] = (Keys)i;
            }
        }

        return pressed.AsSpan(0, n);
    }

    private static ButtonState State(bool down) => down ? ButtonState.Pressed : ButtonState.Released;
}
