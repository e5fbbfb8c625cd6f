using System.Numerics;

namespace Thumbkart.Platform.Input;

/// <summary>A button, key or analog trigger with a value from 0 (released) to 1 (fully pressed).</summary>
public sealed class ButtonControl : InputControl
{
    private float value;
    private bool pressed;
    private int pressedUpdate = -1;
    private int releasedUpdate = -1;

    internal ButtonControl(InputDevice device, string name)
        : base(device, name)
    {
    }

    /// <summary>The value from which the control counts as pressed.</summary>
    public float pressPoint { get; set; } = InputSystem.DefaultPressPoint;

    public override string controlType => "Button";

    public override float magnitude => value;

    internal override int dimension => 1;

    public bool isPressed => pressed;

    /// <summary>True during the frame whose input update saw the control go down.</summary>
    public bool wasPressedThisFrame => pressedUpdate == device.system.updateCount;

    /// <summary>True during the frame whose input update saw the control come up.</summary>
    public bool wasReleasedThisFrame => releasedUpdate == device.system.updateCount;

    public float ReadValue() => value;

    public void Press() => SetValue(1f);

    public void Release() => SetValue(0f);

    public void SetPressed(bool down) => SetValue(down ? 1f : 0f);

    /// <summary>Queues a new value (clamped to 0..1) for the next input update.</summary>
    public void SetValue(float newValue)
    {
        device.system.Queue(this, Math.Clamp(float.IsNaN(newValue) ? 0f : newValue, 0f, 1f), 0f);
    }

    internal override Vector2 ReadVector() => new(value, 0f);

    internal override bool Apply(float x, float y)
    {
        if (x == value)
        {
            return false;
        }
        value = x;
        bool nowPressed = value >= pressPoint;
        if (nowPressed != pressed)
        {
            pressed = nowPressed;
            if (nowPressed)
            {
                pressedUpdate = device.system.updateCount;
            }
            else
            {
                releasedUpdate = device.system.updateCount;
            }
        }
        return true;
    }
}
