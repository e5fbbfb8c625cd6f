namespace Thumbkart.Platform.Rendering;

/// <summary>How a material's pixels combine with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Writes depth, no blending; drawn first.</summary>
    Opaque,

    /// <summary>Alpha blending, no depth write; drawn after opaque geometry, far to near.</summary>
    Transparent,

    /// <summary>Adds its colour (times alpha); for glows, sparks and smoke highlights.</summary>
    Additive,
}
