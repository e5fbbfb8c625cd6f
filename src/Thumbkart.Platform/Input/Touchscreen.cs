using System.Numerics;

namespace Thumbkart.Platform.Input;

/// <summary>A touch screen with one tracked touch: "press" and "position" (pixels, origin at the bottom left).</summary>
/// <remarks>A real screen reports positions only while a finger is down. A host that lets the mouse act as
/// the finger should do the same (position at the press, moves while the button is held), or every hover
/// reads as a finger moving.</remarks>
public sealed class Touchscreen : InputDevice
{
    internal Touchscreen(InputSystem system)
        : base(system, "Touchscreen")
    {
        press = Add(new ButtonControl(this, "press"));
        position = Add(new Vector2Control(this, "position"));
    }

    public ButtonControl press { get; }

    public Vector2Control position { get; }

    /// <summary>A finger goes down: the position is reported first, then the press, as a real screen does.</summary>
    public void Press(Vector2 at)
    {
        position.SetValue(at);
        press.Press();
    }

    public void Move(Vector2 to) => position.SetValue(to);

    public void Release() => press.Release();
}
