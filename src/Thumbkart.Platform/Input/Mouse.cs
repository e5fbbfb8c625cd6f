using System.Numerics;

namespace Thumbkart.Platform.Input;

/// <summary>A mouse: "position" (pixels, origin at the bottom left), "press" (the left button, also
/// "leftButton"), "rightButton", "middleButton" and "scroll".</summary>
public sealed class Mouse : InputDevice
{
    internal Mouse(InputSystem system)
        : base(system, "Mouse")
    {
        position = Add(new Vector2Control(this, "position"));
        leftButton = Add(new ButtonControl(this, "leftButton"), "press");
        rightButton = Add(new ButtonControl(this, "rightButton"));
        middleButton = Add(new ButtonControl(this, "middleButton"));
        scroll = Add(new Vector2Control(this, "scroll"));
    }

    public Vector2Control position { get; }

    public ButtonControl leftButton { get; }

    /// <summary>The pointer's press: the left button.</summary>
    public ButtonControl press => leftButton;

    public ButtonControl rightButton { get; }

    public ButtonControl middleButton { get; }

    public Vector2Control scroll { get; }

    public void Move(Vector2 to) => position.SetValue(to);
}
