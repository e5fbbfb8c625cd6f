using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Tracks;

/// <summary>
/// Gives the fog and the main camera's clear colour the colour of the sky's horizon whenever the sky dome takes
/// another texture (each level dresses it with its own), so the fogged ground and far scenery meet the sky
/// without a band, whatever the environment: one fixed haze met a sandy or an autumn horizon in a hard line.
/// </summary>
public sealed class HorizonFog : Behaviour
{
    /// <summary>The sky dome, whose material's texture is read.</summary>
    public MeshRenderer sky = null!;

    private Texture2D? seen;
    private int seenVersion;

    protected override void LateUpdate()
    {
        var texture = sky.IsAlive() ? sky.sharedMaterial?.mainTexture : null;
        if (texture is null || (ReferenceEquals(texture, seen) && texture.version == seenVersion))
        {
            return;
        }

        seen = texture;
        seenVersion = texture.version;
        if (HorizonOf(texture) is not { } horizon)
        {
            return;
        }

        var world = RenderWorld.Of(Engine);
        world.settings.fogColor = horizon;
        if (world.mainCamera is { } camera)
        {
            camera.backgroundColor = horizon;
        }
    }

    /// <summary>
    /// The mean of a sky texture's bottom row (v = 0, the horizon), or null for a texture too small to be a sky
    /// (an environment not in play keeps its textures at 1 × 1 until it is built again).
    /// </summary>
    public static Color? HorizonOf(Texture2D sky)
    {
        if (sky.width < 2 || sky.height < 2)
        {
            return null;
        }

        var row = sky.PixelSpan[..sky.width];
        float r = 0f, g = 0f, b = 0f;
        foreach (var p in row)
        {
            r += p.r;
            g += p.g;
            b += p.b;
        }

        float scale = 1f / (255f * row.Length);
        return new Color(r * scale, g * scale, b * scale);
    }
}
