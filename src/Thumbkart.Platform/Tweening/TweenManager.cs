namespace Thumbkart.Platform.Tweening;

/// <summary>Runs the tweens of one engine.</summary>
public sealed class TweenManager
{
    private readonly Engine engine;

    public TweenManager(Engine engine) => this.engine = engine;

    /// <summary>Frame step 5: advances every tween.</summary>
    internal void Update(float dt, float unscaledDt)
    {
        _ = engine;
        _ = dt;
        _ = unscaledDt;
    }
}
