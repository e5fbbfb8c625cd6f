using System.Numerics;

namespace Thumbkart.Platform.Input;

/// <summary>A gamepad in the common layout: four face buttons named by compass point, shoulders, analog
/// triggers, two sticks with a radial dead zone, a d-pad, start and select.</summary>
public sealed class Gamepad : InputDevice
{
    // The dead zone most pads need so that a stick at rest reads zero; values past the outer edge read one.
    public const float StickDeadzoneMin = 0.125f;
    public const float StickDeadzoneMax = 0.925f;

    internal Gamepad(InputSystem system)
        : base(system, "Gamepad")
    {
        buttonSouth = Add(new ButtonControl(this, "buttonSouth"), "a", "cross");
        buttonEast = Add(new ButtonControl(this, "buttonEast"), "b", "circle");
        buttonWest = Add(new ButtonControl(this, "buttonWest"), "x", "square");
        buttonNorth = Add(new ButtonControl(this, "buttonNorth"), "y", "triangle");
        leftShoulder = Add(new ButtonControl(this, "leftShoulder"));
        rightShoulder = Add(new ButtonControl(this, "rightShoulder"));
        leftTrigger = Add(new ButtonControl(this, "leftTrigger"));
        rightTrigger = Add(new ButtonControl(this, "rightTrigger"));
        startButton = Add(new ButtonControl(this, "start"));
        selectButton = Add(new ButtonControl(this, "select"));
        leftStickButton = Add(new ButtonControl(this, "leftStickPress"));
        rightStickButton = Add(new ButtonControl(this, "rightStickPress"));
        leftStick = Add(new Vector2Control(this, "leftStick") { deadzoneMin = StickDeadzoneMin, deadzoneMax = StickDeadzoneMax });
        rightStick = Add(new Vector2Control(this, "rightStick") { deadzoneMin = StickDeadzoneMin, deadzoneMax = StickDeadzoneMax });
        var up = Add(new ButtonControl(this, "dpad/up"));
        var down = Add(new ButtonControl(this, "dpad/down"));
        var left = Add(new ButtonControl(this, "dpad/left"));
        var right = Add(new ButtonControl(this, "dpad/right"));
        dpad = Add(new Vector2Control(this, "dpad", up, down, left, right));
        dpadUp = up;
        dpadDown = down;
        dpadLeft = left;
        dpadRight = right;
    }

    public ButtonControl buttonSouth { get; }

    public ButtonControl buttonEast { get; }

    public ButtonControl buttonWest { get; }

    public ButtonControl buttonNorth { get; }

    public ButtonControl leftShoulder { get; }

    public ButtonControl rightShoulder { get; }

    public ButtonControl leftTrigger { get; }

    public ButtonControl rightTrigger { get; }

    public ButtonControl startButton { get; }

    public ButtonControl selectButton { get; }

    public ButtonControl leftStickButton { get; }

    public ButtonControl rightStickButton { get; }

    public Vector2Control leftStick { get; }

    public Vector2Control rightStick { get; }

    /// <summary>The d-pad as a vector (right minus left, up minus down), made of the four buttons below.</summary>
    public Vector2Control dpad { get; }

    public ButtonControl dpadUp { get; }

    public ButtonControl dpadDown { get; }

    public ButtonControl dpadLeft { get; }

    public ButtonControl dpadRight { get; }

    public void SetLeftStick(Vector2 value) => leftStick.SetValue(value);
}
