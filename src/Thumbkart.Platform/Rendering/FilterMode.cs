namespace Thumbkart.Platform.Rendering;

/// <summary>How texels are sampled: nearest, blended within a mip level, or blended across mip levels too.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
