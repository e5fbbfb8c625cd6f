using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Rendering;

/// <summary>What a draw needs of a game material, in MonoGame terms; refreshed from the material each frame.</summary>
internal sealed class GpuMaterial
{
    private static int nextId;

    public GpuMaterial() => Id = Interlocked.Increment(ref nextId);

    /// <summary>Sort key: draws of one material follow each other so the effect is set up once for them.</summary>
    public int Id { get; }

    public Vector4 Color = Vector4.One;
    public Vector3 Emission;
    public float SpecularIntensity;
    public float SpecularPower = 16f;
    public Texture2D? Texture;
    public SamplerState Sampler = SamplerState.LinearWrap;
    public bool Lit = true;
    public bool Fog = true;
    public BlendState Blend = BlendState.Opaque;
    public Thumbkart.Platform.Rendering.CullMode Cull;
    public int Frame = -1;
}
