/*
 * Turns one frame's device readings into changes on the engine's virtual mouse, touchscreen,
 * keyboard and gamepad. Push takes the readings once a frame and runs the mouse and touch,
 * keyboard and gamepad steps in turn. Each step compares the new reading with the last value sent,
 * held in the fields, and sends only what differs. Those fields must therefore live across frames:
 * a fresh instance knows nothing of a key already reported down.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Thumbkart.Platform.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Thumbkart.Desktop.Devices;

/// <summary>
/// Copies what <see cref="DeviceFeeder"/> read into the engine's virtual devices. Only changes are sent
/// (each sent value is queued for the engine's input update). Pointer positions are turned to the engine's
/// convention: pixels from the bottom-left corner.
/// </summary>
internal sealed class InputBridge
{
    private readonly bool[] keyDown = new bool[256];
    private readonly bool[] keyNow = new bool[256];
    private bool mouseLeft, mouseRight, mouseMiddle, touchDown;
    /// <summary>
    /// NaN equals nothing, itself included, so the first frame sends a position even when the
    /// pointer is at (0, 0).
    /// </summary>
    private Vector2 mousePosition = new(float.NaN), touchPosition = new(float.NaN);
    private int lastScroll;
    private bool scrollSent;
    /// <summary>
    /// Last value sent for each button, by the index PadButton uses; starting at 0 means an
    /// untouched pad sends nothing.
    /// </summary>
    private readonly float[] padButtons = new float[PadButtonCount];
    private Vector2 leftStick, rightStick;

    private const int PadButtonCount = 16;

    public void Push(
        InputSystem input,
        Microsoft.Xna.Framework.Point screenSize,
        MouseState mouse,
        ReadOnlySpan<Keys> pressedKeys,
        ReadOnlySpan<GamePadState> pads,
        TouchCollection touches)
    {
        input.screenWidth = screenSize.X;
        input.screenHeight = screenSize.Y;
        PushMouseAndTouch(input, mouse, touches, screenSize.Y);
        PushKeyboard(input.keyboard, pressedKeys);
        PushGamepads(input.gamepad, pads);
    }

    private void PushMouseAndTouch(InputSystem input, MouseState m, TouchCollection touches, int height)
    {
        // Window y grows downwards, so it is flipped: at height 720, y 700 becomes 20.
        var position = new Vector2(m.X, height - m.Y);
        if (position != mousePosition)
        {
            mousePosition = position;
            input.mouse.position.SetValue(position);
        }

        Send(input.mouse.leftButton, m.LeftButton == ButtonState.Pressed, ref mouseLeft);
        Send(input.mouse.rightButton, m.RightButton == ButtonState.Pressed, ref mouseRight);
        Send(input.mouse.middleButton, m.MiddleButton == ButtonState.Pressed, ref mouseMiddle);
        var scroll = m.ScrollWheelValue - lastScroll;
        lastScroll = m.ScrollWheelValue;
        // The wheel value is a running total, so the difference is sent, followed by one zero to
        // end the movement. A total going 0, 120, 120, 120 sends 1, then 0, then nothing.
        if (scroll != 0 || scrollSent)
        {
            input.mouse.scroll.SetValue(new Vector2(0, scroll / 120f));
            scrollSent = scroll != 0;
        }

        // The finger: an OS touch when there is one, otherwise the left mouse button at the pointer.
        var down = m.LeftButton == ButtonState.Pressed;
        var at = position;
        // The first touch that is pressed or moved wins over the mouse. A released touch is passed
        // over, so lifting the finger ends the press unless the left button is held.
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.State is TouchLocationState.Pressed or TouchLocationState.Moved)
            {
                down = true;
                at = new Vector2(t.Position.X, height - t.Position.Y);
                break;
            }
        }

        // The position goes out before the press, so a new press comes after the place it belongs
        // to.
        if (at != touchPosition)
        {
            touchPosition = at;
            input.touchscreen.position.SetValue(at);
        }

        Send(input.touchscreen.press, down, ref touchDown);
    }

    private void PushKeyboard(Thumbkart.Platform.Input.Keyboard keyboard, ReadOnlySpan<Keys> pressed)
    {
        // The array is reused, so without clearing it a key let go would stay down.
        Array.Clear(keyNow);
        foreach (var k in pressed)
        {
            var key = KeyMap.ToKey(k);
            if (key != Key.None)
                keyNow[(int)key] = true;
        }

        // Only values from 1 to Key.F12 are compared and sent; a key numbered outside that range
        // would be marked above but not reach the engine.
        for (var i = 1; i < keyNow.Length && i <= (int)Key.F12; i++)
        {
            if (keyNow[i] != keyDown[i])
            {
                keyDown[i] = keyNow[i];
                keyboard[(Key)i].SetPressed(keyNow[i]);
            }
        }
    }

    // Every connected pad drives the one virtual gamepad: a button is as pressed as on any pad, a stick
    // follows the pad pushing it furthest.
    private void PushGamepads(Gamepad gamepad, ReadOnlySpan<GamePadState> pads)
    {
        Span<float> now = stackalloc float[PadButtonCount];
        var left = Vector2.Zero;
        var right = Vector2.Zero;
        foreach (var pad in pads)
        {
            // A pad that is unplugged adds nothing, so what it alone held falls back to zero and
            // is sent as a release below.
            if (!pad.IsConnected)
                continue;
            var b = pad.Buttons;
            var d = pad.DPad;
            // The indices here must match those in PadButton. Triggers keep their analogue value,
            // while buttons are 0 or 1.
            Max(now, 0, b.A); Max(now, 1, b.B); Max(now, 2, b.X); Max(now, 3, b.Y);
            Max(now, 4, b.LeftShoulder); Max(now, 5, b.RightShoulder);
            now[6] = Math.Max(now[6], pad.Triggers.Left);
            now[7] = Math.Max(now[7], pad.Triggers.Right);
            Max(now, 8, b.Start); Max(now, 9, b.Back); Max(now, 10, b.LeftStick); Max(now, 11, b.RightStick);
            Max(now, 12, d.Up); Max(now, 13, d.Down); Max(now, 14, d.Left); Max(now, 15, d.Right);
            var l = new Vector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y);
            var r = new Vector2(pad.ThumbSticks.Right.X, pad.ThumbSticks.Right.Y);
            // The stick is taken whole from one pad, not mixed by axis: (0.6, 0) with 0.36 beats
            // (0.3, 0.4) with 0.25. On a tie the earlier pad stays.
            if (l.LengthSquared() > left.LengthSquared())
                left = l;
            if (r.LengthSquared() > right.LengthSquared())
                right = r;
        }

        for (var i = 0; i < PadButtonCount; i++)
        {
            if (now[i] == padButtons[i])
                continue;
            padButtons[i] = now[i];
            PadButton(gamepad, i).SetValue(now[i]);
        }

        if (left != leftStick)
        {
            leftStick = left;
            gamepad.leftStick.SetValue(left);
        }

        if (right != rightStick)
        {
            rightStick = right;
            gamepad.rightStick.SetValue(right);
        }
    }

    private static ButtonControl PadButton(Gamepad g, int i) => i switch
    {
        0 => g.buttonSouth,
        1 => g.buttonEast,
        2 => g.buttonWest,
        3 => g.buttonNorth,
        4 => g.leftShoulder,
        5 => g.rightShoulder,
        6 => g.leftTrigger,
        7 => g.rightTrigger,
        8 => g.startButton,
        9 => g.selectButton,
        10 => g.leftStickButton,
        11 => g.rightStickButton,
        12 => g.dpadUp,
        13 => g.dpadDown,
        14 => g.dpadLeft,
        _ => g.dpadRight,
    };

    /// <summary>
    /// Writes only when pressed, so a pad with the button up does not undo another pad's press.
    /// </summary>
    private static void Max(Span<float> values, int index, ButtonState state)
    {
        if (state == ButtonState.Pressed)
            values[index] = 1f;
    }

    /// <summary>
    /// Sends a change once and records it in the caller's field, so each control needs a field of
    /// its own.
    /// </summary>
    private static void Send(ButtonControl control, bool down, ref bool last)
    {
        if (down == last)
            return;
        last = down;
        control.SetPressed(down);
    }
}
