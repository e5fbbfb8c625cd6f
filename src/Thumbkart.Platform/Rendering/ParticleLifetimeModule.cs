namespace Thumbkart.Platform.Rendering;

/// <summary>Size and colour multipliers of each particle over its normalised age (0 born, 1 dying).</summary>
public sealed class ParticleLifetimeModule
{
    public bool sizeEnabled { get; set; }

    public AnimationCurve size { get; set; } = AnimationCurve.Linear(1f, 0f);

    public bool colorEnabled { get; set; }

    public Gradient color { get; set; } = Gradient.Between(Color.white, Color.white.WithAlpha(0f));
}
