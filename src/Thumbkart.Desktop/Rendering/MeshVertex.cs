/*
 * Lays out one vertex as GpuMesh and MovingBatches fill it on the CPU and describes the same bytes
 * to the GPU, so fields and declaration must change together.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Rendering;

/// <summary>The one vertex layout of meshes on the GPU: BasicEffect reads all four channels.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct MeshVertex : IVertexType
{
    public Vector3 Position;
    public Vector3 Normal;
    public Color Color;
    public Vector2 TextureCoordinate;

    /// <summary>
    /// Offsets add up the packed field sizes: 12, 12 + 12 = 24, 24 + 4 = 28, and 8 more give the
    /// 36-byte stride. GpuMesh.Store compares layouts by reference, so a new instance per call
    /// would defeat buffer reuse.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0),
        new VertexElement(28, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}
