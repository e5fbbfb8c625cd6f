namespace Thumbkart.Platform.Rendering;

/// <summary>How fog thickens with distance from the camera.</summary>
public enum FogMode
{
    /// <summary>From none at the start distance to full at the end distance.</summary>
    Linear,

    /// <summary>1 − e^(−density × distance).</summary>
    Exponential,

    /// <summary>1 − e^(−(density × distance)²).</summary>
    ExponentialSquared,
}
