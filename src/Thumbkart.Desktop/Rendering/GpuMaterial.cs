using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Rendering;

/// <summary>What a draw needs of a material, in MonoGame terms; one per game material, refreshed each frame.</summary>
internal sealed class GpuMaterial
{
    private static int nextId;

    public GpuMaterial() => Id = Interlocked.Increment(ref nextId);

    /// <summary>Sort key: draws of one material follow each other so the effect is set up once for them.</summary>
    public int Id { get; }

    public Vector4 Color = Vector4.One;
    public Texture2D? Texture;
    public bool Lit = true;
    public bool Transparent;
    public bool Additive;
}
