namespace Thumbkart.Platform.Rendering;

/// <summary>How the backend draws the particles of one <see cref="ParticleSystem"/>.</summary>
public sealed class ParticleRendererSettings
{
    /// <summary>Material of every particle quad; its colour and texture multiply each particle's colour.</summary>
    public Material? material { get; set; }

    public ParticleRenderMode renderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Stretched billboards: length as a multiple of the size.</summary>
    public float lengthScale { get; set; } = 2f;

    /// <summary>Stretched billboards: extra length per unit of speed.</summary>
    public float velocityScale { get; set; }

    /// <summary>Order among transparent things of one queue: higher draws later.</summary>
    public int sortingOrder { get; set; }
}
