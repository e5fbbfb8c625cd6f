namespace Thumbkart.Platform.Rendering;

/// <summary>Which faces a material hides. Front faces are clockwise on screen.</summary>
public enum CullMode
{
    Back,
    Front,
    Off,
}
