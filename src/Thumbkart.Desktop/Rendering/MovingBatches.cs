using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// Small opaque meshes that move (and so never settle into a <see cref="StaticBatches"/> batch) are put
/// into world coordinates on the CPU each frame, one vertex array per material and band of view depth,
/// and drawn from those arrays: a few hundred spinning pieces then cost a few draws instead of one each.
/// Only meshes up to <see cref="MaxMeshVertices"/> vertices: for those the driver's fixed cost of a draw
/// outweighs transforming them here. The bands keep draws roughly near to far, so the depth test still
/// rejects most hidden pixels early. Drawn from user arrays, which the driver copies: no buffer the
/// previous frame may still read is rewritten.
/// </summary>
internal sealed class MovingBatches
{
    public const int MaxMeshVertices = 256;

    /// <summary>View depth covered by one band.</summary>
    public const float BandDepth = 24f;

    private readonly List<Group> groups = [];
    private int used;

    /// <summary>The groups filled since the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<Group> Groups => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(groups)[..used];

    public static bool Eligible(Mesh mesh, Material material) =>
        mesh.vertexCount <= MaxMeshVertices && material.renderQueue < 2500 && material.blendMode == BlendMode.Opaque;

    public void Clear()
    {
        for (var i = 0; i < used; i++)
            groups[i].Reset();
        used = 0;
    }

    /// <summary>Adds one sub-mesh at its world matrix to the group of its material and depth band.</summary>
    public void Add(Material material, GpuMaterial gpuMaterial, float depth, Mesh mesh, int submesh, Matrix4x4 toWorld)
    {
        var band = (int)MathF.Floor(depth / BandDepth);
        var group = Find(gpuMaterial, band, material.mainTextureScale, material.mainTextureOffset);
        group.Queue = material.renderQueue;
        group.Append(mesh, submesh, toWorld);
    }

    private Group Find(GpuMaterial material, int band, Vector2 uvScale, Vector2 uvOffset)
    {
        for (var i = 0; i < used; i++)
        {
            var g = groups[i];
            if (ReferenceEquals(g.Material, material) && g.Band == band && g.UvScale == uvScale && g.UvOffset == uvOffset)
                return g;
        }

        if (used == groups.Count)
            groups.Add(new Group());
        var group = groups[used++];
        group.Material = material;
        group.Band = band;
        group.UvScale = uvScale;
        group.UvOffset = uvOffset;
        return group;
    }

    internal sealed class Group
    {
        public MeshVertex[] Vertices = new MeshVertex[1024];
        public int[] Indices = new int[2048];
        public int VertexCount;
        public int IndexCount;
        public GpuMaterial Material = null!;
        public int Band;
        public int Queue;
        public Vector2 UvScale;
        public Vector2 UvOffset;

        public float Depth => (Band + 0.5f) * BandDepth;

        public void Reset()
        {
            VertexCount = 0;
            IndexCount = 0;
            Material = null!;
        }

        public void Append(Mesh mesh, int submesh, Matrix4x4 toWorld)
        {
            var n = mesh.vertexCount;
            var triangles = mesh.GetTriangleSpan(submesh).Length;
            if (VertexCount + n > Vertices.Length)
                Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, VertexCount + n));
            if (IndexCount + triangles > Indices.Length)
                Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + triangles));
            StaticBatches.AppendWorld(mesh, submesh, toWorld, UvScale, UvOffset, Vertices, VertexCount, Indices, ref IndexCount);
            VertexCount += n;
        }
    }
}
