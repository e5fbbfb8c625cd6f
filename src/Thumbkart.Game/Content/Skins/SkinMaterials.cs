using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Skins;

/// <summary>The few materials every skin draws with; the models carry their colours in their vertices.</summary>
public sealed class SkinMaterials
{
    private SkinMaterials(Material paint, Material matte, Material smoke, Material trail)
    {
        this.paint = paint;
        this.matte = matte;
        this.smoke = smoke;
        this.trail = trail;
    }

    /// <summary>Glossy lacquer for kart bodywork and helmets.</summary>
    public Material paint { get; }

    /// <summary>Soft surfaces: tyres, cloth, skin, hair.</summary>
    public Material matte { get; }

    /// <summary>Drift puffs: soft round sprites, blended over the scene.</summary>
    public Material smoke { get; }

    /// <summary>Wheel streaks.</summary>
    public Material trail { get; }

    public static SkinMaterials Create()
    {
        var paint = new Material("SkinPaint") { specularIntensity = 0.45f, specularPower = 28f };
        var matte = new Material("SkinMatte") { specularIntensity = 0.06f, specularPower = 8f };
        var smoke = new Material("DriftSmoke")
        {
            lit = false,
            blendMode = BlendMode.Transparent,
            cullMode = CullMode.Off,
            // No texture of our own: the renderer's soft disc is made for its particle blending.
        };
        var trail = new Material("WheelTrail")
        {
            lit = false,
            blendMode = BlendMode.Transparent,
            cullMode = CullMode.Off,
        };
        return new SkinMaterials(paint, matte, smoke, trail);
    }

    /// <summary>Registers the materials under <see cref="SkinPaths.Materials"/> so other content can match the skins.</summary>
    public void Register(ResourceStore store)
    {
        store.Register(SkinPaths.PaintMaterial, paint);
        store.Register(SkinPaths.MatteMaterial, matte);
        store.Register(SkinPaths.SmokeMaterial, smoke);
        store.Register(SkinPaths.TrailMaterial, trail);
    }
}
