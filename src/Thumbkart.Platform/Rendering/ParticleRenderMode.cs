namespace Thumbkart.Platform.Rendering;

/// <summary>How each particle is drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard,

    /// <summary>A square lying flat, facing up (puddles, rings on the ground).</summary>
    HorizontalBillboard,

    /// <summary>A quad facing the camera, stretched along the particle's velocity (speed lines, sparks).</summary>
    StretchedBillboard,
}
