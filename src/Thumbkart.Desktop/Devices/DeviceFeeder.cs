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
/// Key and mouse button changes are also taken from the window's events as they come (<see cref="DeviceLatches"/>),
/// so a press shorter than a frame still reaches the game.
/// </summary>
internal sealed class DeviceFeeder : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Keys[] pressedKeys = new Keys[256];
    private readonly GamePadState[] pads = new GamePadState[Math.Min(4, GamePad.MaximumGamePadCount)];
    private readonly bool hasTouch;
    private readonly InputBridge bridge = new();
    private readonly DeviceLatches latches = new();
    private readonly GameWindow? window;
    private readonly SdlButtonWatch? buttons;

    /// <param name="report">Told once when mouse buttons can only be read once a frame.</param>
    public DeviceFeeder(GraphicsDevice device, GameWindow? window, Action<string>? report = null)
    {
        this.device = device;
        // The mouse is fed as a touch by us; MonoGame's own mouse touch point would report it twice.
        TouchPanel.EnableMouseTouchPoint = false;
        hasTouch = TouchPanel.GetCapabilities().IsConnected;
        this.window = window;
        if (window is not null)
        {
            window.KeyDown += OnKeyDown;
            window.KeyUp += OnKeyUp;
        }

        buttons = SdlButtonWatch.TryStart(latches, out var why);
        if (why is not null)
            report?.Invoke($"mouse clicks shorter than a frame may be lost: {why}");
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

    public void Dispose()
    {
        if (window is not null)
        {
            window.KeyDown -= OnKeyDown;
            window.KeyUp -= OnKeyUp;
        }

        buttons?.Dispose();
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e) => latches.KeyChanged(e.Key, down: true);

    private void OnKeyUp(object? sender, InputKeyEventArgs e) => latches.KeyChanged(e.Key, down: false);

    private void Read()
    {
        Mouse = latches.Mouse(Microsoft.Xna.Framework.Input.Mouse.GetState());
        var keyboard = Keyboard.GetState();
        var held = Math.Min(keyboard.GetPressedKeyCount(), pressedKeys.Length);
        if (held > 0)
            keyboard.GetPressedKeys(pressedKeys);
        var keys = latches.Keys(pressedKeys.AsSpan(0, held));
        keys.CopyTo(pressedKeys);
        PressedKeyCount = keys.Length;
        for (var i = 0; i < pads.Length; i++)
            pads[i] = GamePad.GetState(i);
        Touches = hasTouch ? TouchPanel.GetState() : default;
    }
}
