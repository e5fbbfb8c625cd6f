namespace Thumbkart.Platform.Physics;

/// <summary>The rigid-body world of one engine.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Engine engine;

    public PhysicsWorld(Engine engine) => this.engine = engine;

    /// <summary>One physics step, called by the frame loop after FixedUpdate.</summary>
    internal void Step(float dt)
    {
        _ = engine;
        _ = dt;
    }

    public void Dispose()
    {
    }
}
