using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Thumbkart.Platform;

namespace Thumbkart.Desktop.Devices;

/// <summary>
/// Reads MonoGame's devices once per frame and hands them to the engine's virtual devices before the step:
/// the mouse (also standing in for a finger: left button = press, pointer = position), the keyboard,
/// every gamepad slot (so a pad plugged in mid-game is picked up on its first frame), and OS touch.
/// </summary>
internal sealed class DeviceFeeder
{
    private readonly GraphicsDevice device;
    private readonly Keys[] pressedKeys = new Keys[256];
    private readonly GamePadState[] pads = new GamePadState[Math.Min(4, GamePad.MaximumGamePadCount)];
    private readonly bool hasTouch;
    private readonly InputBridge bridge = new();

    public DeviceFeeder(GraphicsDevice device)
    {
        this.device = device;
        // The mouse is fed as a touch by us; MonoGame's own mouse touch point would report it twice.
        TouchPanel.EnableMouseTouchPoint = false;
        hasTouch = TouchPanel.GetCapabilities().IsConnected;
    }

    public MouseState Mouse { get; private set; }
    public int PressedKeyCount { get; private set; }
    public ReadOnlySpan<Keys> PressedKeys => pressedKeys.AsSpan(0, PressedKeyCount);
    public ReadOnlySpan<GamePadState> GamePads => pads;
    public TouchCollection Touches { get; private set; }

    /// <summary>The window's size in pixels, which pointer positions are relative to.</summary>
    public Point ScreenSize => new(device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);

    public void Feed(Engine engine)
    {
        Read();
        bridge.Push(engine.Input, ScreenSize, Mouse, PressedKeys, GamePads, Touches);
    }

    private void Read()
    {
        Mouse = Microsoft.Xna.Framework.Input.Mouse.GetState();
        var keyboard = Keyboard.GetState();
        PressedKeyCount = Math.Min(keyboard.GetPressedKeyCount(), pressedKeys.Length);
        if (PressedKeyCount > 0)
            keyboard.GetPressedKeys(pressedKeys);
        for (var i = 0; i < pads.Length; i++)
            pads[i] = GamePad.GetState(i);
        Touches = hasTouch ? TouchPanel.GetState() : default;
    }
}
