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

    /// <summary>
    /// Adds one sub-mesh at its world matrix to the group of its material and depth band; given an
    /// <paramref name="eye"/>, only the triangles the material shows from there (see <see cref="FacingTriangles"/>).
    /// </summary>
    public void Add(Material material, GpuMaterial gpuMaterial, float depth, Mesh mesh, int submesh, Matrix4x4 toWorld, Vector3? eye = null)
    {
        var band = (int)MathF.Floor(depth / BandDepth);
        var group = Find(gpuMaterial, band, material.mainTextureScale, material.mainTextureOffset);
        group.Queue = material.renderQueue;
        group.Append(mesh, submesh, toWorld, material.cullMode == CullMode.Off ? null : eye, material.cullMode == CullMode.Front);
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

        public void Append(Mesh mesh, int submesh, Matrix4x4 toWorld, Vector3? eye = null, bool backs = false)
        {
            var n = mesh.vertexCount;
            var triangles = mesh.GetTriangleSpan(submesh).Length;
            if (VertexCount + n > Vertices.Length)
                Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, VertexCount + n));
            if (IndexCount + triangles > Indices.Length)
                Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + triangles));
            var from = IndexCount;
            StaticBatches.AppendWorld(mesh, submesh, toWorld, UvScale, UvOffset, Vertices, VertexCount, Indices, ref IndexCount);
            VertexCount += n;
            if (eye is { } e)
                KeepFacing(from, e, backs);
        }

        // Drops the triangles appended from index `from` on that turn their back (or, with `backs`, their front) to the
        // eye; the vertices stay, unreferenced, which the driver then does not transform. AppendWorld has already
        // turned mirrored pieces' triangles back to clockwise in world space.
        private void KeepFacing(int from, Vector3 eye, bool backs)
        {
            var at = from;
            for (var i = from; i + 2 < IndexCount; i += 3)
            {
                int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
                var pa = Vertices[a].Position;
                var pb = Vertices[b].Position;
                var pc = Vertices[c].Position;
                var p0 = new Vector3(pa.X, pa.Y, pa.Z);
                var normal = Vector3.Cross(new Vector3(pb.X, pb.Y, pb.Z) - p0, new Vector3(pc.X, pc.Y, pc.Z) - p0);
                var length = normal.Length();
                var height = length > 1e-12f ? Vector3.Dot(normal, eye - p0) / length : 0f;
                if ((backs ? -height : height) <= -FrameIndices.EdgeOnTolerance)
                    continue;
                Indices[at] = a;
                Indices[at + 1] = b;
                Indices[at + 2] = c;
                at += 3;
            }

            IndexCount = at;
        }
    }
}
