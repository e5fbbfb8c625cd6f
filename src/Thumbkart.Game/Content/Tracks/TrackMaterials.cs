using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Tracks;

/// <summary>Small factories for the materials of track content.</summary>
public static class TrackMaterials
{
    /// <summary>A lit white material: the look comes from the mesh's vertex colours.</summary>
    public static Material VertexColoured(string name, float specular = 0f) =>
        new(name) { lit = true, color = Color.white, specularIntensity = specular };

    public static Material Textured(string name, Texture2D texture, bool lit = true) =>
        new(name) { lit = lit, color = Color.white, mainTexture = texture };

    public static Material Unlit(string name, Color color) =>
        new(name) { lit = false, color = color };
}
