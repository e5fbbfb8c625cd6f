using System.Numerics;
using Thumbkart.Input;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;

namespace Thumbkart.Game.Tests.Input;

/// <summary>A game with one input manager on a 1000-pixel-wide screen, started and ready for input.</summary>
internal sealed class InputManagerFixture : IDisposable
{
    public const float Frame = 1f / 30f;
    public const int ScreenWidth = 1000;

    public InputManagerFixture()
    {
        InputManager.ClearStaticState();
        Engine = new Engine { RethrowExceptions = true };
        Engine.Input.screenWidth = ScreenWidth;
        Manager = new GameObject(Engine, "InputManager").AddComponent<InputManager>();
        Engine.Step(Frame);
    }

    public Engine Engine { get; }

    public InputManager Manager { get; }

    public InputSystem Input => Engine.Input;

    public Touchscreen Touch => Engine.Input.touchscreen;

    public float DirectionX => Manager.direction.X;

    public void Step() => Engine.Step(Frame);

    public void Seconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        Engine.RunFrames(frames, Frame);
    }

    /// <summary>A finger down at x, moved to x + dx, each followed by a frame.</summary>
    public void Drag(float x, float dx, float y = 300)
    {
        Touch.Press(new Vector2(x, y));
        Step();
        Touch.Move(new Vector2(x + dx, y));
        Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        InputManager.ClearStaticState();
    }
}
