namespace Thumbkart.Platform.Rendering;

/// <summary>How texture coordinates outside 0..1 are read.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
