/*
 * Feeds hand-made device states through InputBridge and checks what the engine's own input devices
 * then report. Each test builds an engine and a bridge and sends its states through Frame, which
 * pushes one snapshot and steps the engine once. A snapshot is the complete state of the devices,
 * so leaving a key or pad out of the next one is how a test lets go of it.
 */
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Thumbkart.Desktop.Devices;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;
using Point = Microsoft.Xna.Framework.Point;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Thumbkart.Desktop.Tests.Devices;

public sealed class InputBridgeTests
{
    private static readonly Point Screen = new(1280, 720);

    private static MouseState Mouse(int x, int y, bool left) =>
        new(x, y, 0, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    /// <summary>
    /// The push comes before the step, so the step works on this frame's state. The touch
    /// collection is empty, so a finger can only come from the mouse.
    /// </summary>
    private static void Frame(Engine engine, InputBridge bridge, MouseState mouse, Keys[]? keys = null, GamePadState[]? pads = null)
    {
        bridge.Push(engine.Input, Screen, mouse, keys ?? [], pads ?? [], default(TouchCollection));
        engine.Step(1f / 30f);
    }

    [Fact]
    public void The_left_button_is_both_the_mouse_button_and_a_finger_at_the_pointer_measured_from_the_bottom()
    {
        using var engine = new Engine();
        var bridge = new InputBridge();

        Frame(engine, bridge, Mouse(100, 20, left: true));
        var touch = engine.Input.touchscreen;
        Assert.True(touch.press.isPressed);
        Assert.True(engine.Input.mouse.leftButton.isPressed);
        // The window counts y from the top and the game from the bottom: 720 - 20 = 700.
        Assert.Equal(new System.Numerics.Vector2(100, 700), touch.position.ReadValue());
        Assert.Equal(new System.Numerics.Vector2(100, 700), engine.Input.mouse.position.ReadValue());

        // A drag moves the finger; letting go lifts it.
        Frame(engine, bridge, Mouse(300, 20, left: true));
        Assert.Equal(300f, touch.position.ReadValue().X);
        // The release shows twice: the press is over, and this one frame is marked as the one that
        // ended it.
        Frame(engine, bridge, Mouse(300, 20, left: false));
        Assert.False(touch.press.isPressed);
        Assert.True(touch.press.wasReleasedThisFrame);
    }

    [Fact]
    public void Keys_are_mapped_and_released_when_no_longer_held()
    {
        using var engine = new Engine();
        var bridge = new InputBridge();

        Frame(engine, bridge, Mouse(0, 0, false), [Keys.Space, Keys.Left, Keys.D1, Keys.F3, Keys.LeftControl]);
        var k = engine.Input.keyboard;
        // The two key enums differ in their names, as in Left and LeftArrow or D1 and Digit1, so
        // these pairs check the mapping itself.
        foreach (var key in (Key[])[Key.Space, Key.LeftArrow, Key.Digit1, Key.F3, Key.LeftCtrl])
            Assert.True(k[key].isPressed, key.ToString());
        Assert.False(k[Key.RightArrow].isPressed);

        // Left is in both snapshots and must stay down; Space is missing from the second, which
        // releases it.
        Frame(engine, bridge, Mouse(0, 0, false), [Keys.Left]);
        Assert.False(k[Key.Space].isPressed);
        Assert.True(k[Key.LeftArrow].isPressed);
    }

    [Fact]
    public void Every_connected_pad_drives_the_one_virtual_gamepad()
    {
        using var engine = new Engine();
        var bridge = new InputBridge();
        // The pads disagree on the stick, 0.2 against -0.9, and each holds a button the other
        // doesn't, so the result has to combine them.
        var first = new GamePadState(new XVector2(0.2f, 0f), XVector2.Zero, 0f, 0f, Buttons.A);
        var second = new GamePadState(new XVector2(-0.9f, 0f), XVector2.Zero, 0f, 0.8f, Buttons.DPadDown);

        // The default state stands for a pad that isn't connected; it must not disturb the other
        // two.
        Frame(engine, bridge, Mouse(0, 0, false), pads: [first, second, default]);
        var pad = engine.Input.gamepad;
        Assert.True(pad.buttonSouth.isPressed);
        Assert.True(pad.dpadDown.isPressed);
        Assert.Equal(0.8f, pad.rightTrigger.ReadValue(), 3);
        Assert.True(pad.leftStick.ReadValue().X < -0.5f, "the stick follows the pad pushed furthest");

        // Unplugged pads let go of everything they held.
        Frame(engine, bridge, Mouse(0, 0, false), pads: [default, default]);
        Assert.False(pad.buttonSouth.isPressed);
        Assert.Equal(System.Numerics.Vector2.Zero, pad.leftStick.ReadValue());
    }
}
