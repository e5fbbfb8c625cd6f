using Microsoft.Xna.Framework.Graphics;
using Num = System.Numerics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// A mesh's vertex and index buffers on the GPU, one index range per sub-mesh. Rebuilt only when the
/// mesh's version changes; buffers are reused when the new data still fits.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private MeshVertex[] vertexScratch = [];
    private int[] indexScratch = [];

    public VertexBuffer? Vertices { get; private set; }
    public IndexBuffer? Indices { get; private set; }
    public int VertexCount { get; private set; }
    public int Version { get; set; } = -1;

    /// <summary>Start index and triangle count of each sub-mesh.</summary>
    public List<(int Start, int Triangles)> SubMeshes { get; } = [];

    public void Upload(
        GraphicsDevice device,
        IReadOnlyList<Num.Vector3> positions,
        IReadOnlyList<Num.Vector3>? normals,
        IReadOnlyList<Num.Vector2>? uvs,
        IReadOnlyList<Num.Vector4>? colors,
        IReadOnlyList<IReadOnlyList<int>> subMeshTriangles)
    {
        var n = positions.Count;
        if (vertexScratch.Length < n)
            vertexScratch = new MeshVertex[n];
        for (var i = 0; i < n; i++)
        {
            ref var v = ref vertexScratch[i];
            v.Position = FrameConversion.ToXna(positions[i]);
            v.Normal = normals is not null && i < normals.Count ? FrameConversion.ToXna(normals[i]) : Microsoft.Xna.Framework.Vector3.Up;
            v.TextureCoordinate = uvs is not null && i < uvs.Count ? new Microsoft.Xna.Framework.Vector2(uvs[i].X, 1f - uvs[i].Y) : default;
            v.Color = colors is not null && i < colors.Count ? new XColor(FrameConversion.ToXna(colors[i])) : XColor.White;
        }

        var total = 0;
        foreach (var triangles in subMeshTriangles)
            total += triangles.Count;
        if (indexScratch.Length < total)
            indexScratch = new int[total];
        SubMeshes.Clear();
        var at = 0;
        foreach (var triangles in subMeshTriangles)
        {
            var start = at;
            for (var i = 0; i < triangles.Count; i++)
                indexScratch[at++] = Math.Clamp(triangles[i], 0, Math.Max(0, n - 1));
            SubMeshes.Add((start, (at - start) / 3));
        }

        VertexCount = n;
        if (n == 0 || total == 0)
            return;
        if (Vertices is null || Vertices.VertexCount < n)
        {
            Vertices?.Dispose();
            Vertices = new VertexBuffer(device, MeshVertex.Declaration, n, BufferUsage.WriteOnly);
        }

        if (Indices is null || Indices.IndexCount < total)
        {
            Indices?.Dispose();
            Indices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, total, BufferUsage.WriteOnly);
        }

        Vertices.SetData(vertexScratch, 0, n);
        Indices.SetData(indexScratch, 0, total);
    }

    public void Dispose()
    {
        Vertices?.Dispose();
        Indices?.Dispose();
        Vertices = null;
        Indices = null;
    }
}
