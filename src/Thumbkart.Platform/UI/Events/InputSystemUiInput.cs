using System.Numerics;
using Thumbkart.Platform.Input;

namespace Thumbkart.Platform.UI;

/// <summary>
/// The engine's input devices as the event system reads them: mouse or touch as the pointer; arrows,
/// WASD, d-pad and left stick to navigate; Enter, Space or gamepad south to submit; Escape or gamepad east to cancel.
/// </summary>
public sealed class InputSystemUiInput : IUiInput
{
    private readonly InputSystem input;

    public InputSystemUiInput(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        this.input = input;
    }

    public bool hasPointer => true;

    public Vector2 pointerPosition => input.pointerPosition;

    public bool pointerPressed => input.mouse.leftButton.wasPressedThisFrame || input.touchscreen.press.wasPressedThisFrame;

    public bool pointerReleased => input.mouse.leftButton.wasReleasedThisFrame || input.touchscreen.press.wasReleasedThisFrame;

    public Vector2 navigation
    {
        get
        {
            var keys = new Vector2(input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical"));
            var pad = input.gamepad.dpad.ReadValue();
            var v = keys + pad;
            return new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
        }
    }

    public bool submitPressed =>
        input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.gamepad.buttonSouth.wasPressedThisFrame;

    public bool cancelPressed => input.GetKeyDown(Key.Escape) || input.gamepad.buttonEast.wasPressedThisFrame;
}
