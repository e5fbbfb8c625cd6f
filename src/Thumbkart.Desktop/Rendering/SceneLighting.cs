using Microsoft.Xna.Framework;

namespace Thumbkart.Desktop.Rendering;

/// <summary>The frame's light and fog, in world space (the game's frame: world coordinates are not converted).</summary>
internal struct SceneLighting
{
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public bool Fog;
    public Vector3 FogColor;
    public float FogStart;
    public float FogEnd;

    public static SceneLighting Default => new()
    {
        LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)),
        LightColor = new Vector3(0.8f),
        Ambient = new Vector3(0.35f),
    };
}
