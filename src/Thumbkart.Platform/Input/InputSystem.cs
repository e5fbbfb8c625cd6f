namespace Thumbkart.Platform.Input;

/// <summary>The input devices and actions of one engine.</summary>
public sealed class InputSystem
{
    private readonly Engine engine;

    public InputSystem(Engine engine) => this.engine = engine;

    /// <summary>Frame step 1: turns device changes since the last frame into action callbacks.</summary>
    internal void Update(Time time)
    {
        _ = engine;
        _ = time;
    }
}
