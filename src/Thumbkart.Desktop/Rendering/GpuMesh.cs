using System.Buffers;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using Thumbkart.Platform.Rendering;
using Num = System.Numerics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// A mesh's vertex and index buffers on the GPU, one index range per sub-mesh, with the texture scale and
/// offset of the material baked into the coordinates (BasicEffect has no texture transform). Uploaded again
/// only when the mesh's version changes; buffers are reused while the data still fits. Indices are 16-bit
/// whenever the vertices allow (nearly always): half the index memory, which on a software renderer is the
/// process's own. The conversion arrays are borrowed for the upload only, so a mesh keeps no CPU copy here.
/// </summary>
internal sealed class GpuMesh : IGpuCopy, IDisposable
{
    private const int ShortIndexLimit = ushort.MaxValue + 1;

    public GpuMesh(Num.Vector2 uvScale, Num.Vector2 uvOffset)
    {
        UvScale = uvScale;
        UvOffset = uvOffset;
    }

    public Num.Vector2 UvScale { get; }
    public Num.Vector2 UvOffset { get; }
    public VertexBuffer? Vertices { get; private set; }
    public IndexBuffer? Indices { get; private set; }
    public int Version { get; private set; } = -1;

    /// <summary>False when the vertices on the GPU carry no normals (a baked batch, drawn unlit).</summary>
    public bool HasNormals { get; private set; } = true;

    /// <summary>False when the vertices on the GPU carry no texture coordinates (a batch whose material has no texture).</summary>
    public bool HasUv { get; private set; } = true;

    /// <summary>Frame of the last draw through <see cref="GpuResources"/>.</summary>
    public int LastUsedFrame { get; set; }

    public long Bytes => (Vertices is { } v ? (long)v.VertexCount * v.VertexDeclaration.VertexStride : 0)
        + (Indices is { } i ? (long)i.IndexCount * (i.IndexElementSize == IndexElementSize.SixteenBits ? 2 : 4) : 0);

    /// <summary>Start index and triangle count of each sub-mesh.</summary>
    public List<(int Start, int Triangles)> SubMeshes { get; } = [];

    // Compiled optimised at once: it runs only on uploads, too seldom for the runtime to promote it before the
    // first change of level, where unoptimised it cost 16 ms for one road (2.5 µs a vertex).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Refresh(GraphicsDevice device, Mesh mesh)
    {
        if (Version == mesh.version && Vertices is not null)
            return;
        Version = mesh.version;
        var positions = mesh.VertexSpan;
        var normals = mesh.hasNormals ? mesh.NormalSpan : default;
        var uvs = mesh.hasUv ? mesh.UvSpan : default;
        var colors = mesh.hasColors ? mesh.ColorSpan : default;
        var n = positions.Length;
        var total = 0;
        for (var s = 0; s < mesh.subMeshCount; s++)
            total += mesh.GetTriangleSpan(s).Length;
        var vertexScratch = ArrayPool<MeshVertex>.Shared.Rent(Math.Max(1, n));
        var indexScratch = ArrayPool<int>.Shared.Rent(Math.Max(1, total));
        try
        {
            for (var i = 0; i < n; i++)
            {
                ref var v = ref vertexScratch[i];
                var p = positions[i];
                v.Position = new XVector3(p.X, p.Y, p.Z);
                v.Normal = normals.IsEmpty ? XVector3.Up : new XVector3(normals[i].X, normals[i].Y, normals[i].Z);
                // Texture rows are stored from v = 0 upward and uploaded in that order, so v needs no flip.
                v.TextureCoordinate = uvs.IsEmpty ? default : new XVector2(uvs[i].X * UvScale.X + UvOffset.X, uvs[i].Y * UvScale.Y + UvOffset.Y);
                v.Color = colors.IsEmpty ? XColor.White : new XColor(colors[i].r, colors[i].g, colors[i].b, colors[i].a);
            }

            SubMeshes.Clear();
            var at = 0;
            for (var s = 0; s < mesh.subMeshCount; s++)
            {
                var start = at;
                at += CopyDrawnTriangles(mesh.GetTriangleSpan(s), n, indexScratch.AsSpan(at));
                SubMeshes.Add((start, (at - start) / 3));
            }

            if (n == 0 || at == 0)
                return;
            Store(device, vertexScratch, n, indexScratch, at, exactSize: false, normals: true, uv: true);
        }
        finally
        {
            ArrayPool<MeshVertex>.Shared.Return(vertexScratch);
            ArrayPool<int>.Shared.Return(indexScratch);
        }
    }

    /// <summary>
    /// Copies the whole triangles of one sub-mesh's index list into <paramref name="into"/>, leaving out those that
    /// point past the <paramref name="vertexCount"/> vertices (they would read garbage on some drivers); returns the
    /// indices written. This is how a GPU copy numbers its triangles.
    /// </summary>
    internal static int CopyDrawnTriangles(ReadOnlySpan<int> triangles, int vertexCount, Span<int> into)
    {
        var at = 0;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
                continue;
            into[at++] = a;
            into[at++] = b;
            into[at++] = c;
        }

        return at;
    }

    /// <summary>
    /// Takes vertices already in their final form as one sub-mesh (a merged batch). Without <paramref name="normals"/>
    /// (a baked batch: its light is in its colours) and <paramref name="uv"/> (no texture) the GPU copy leaves those
    /// channels out: on a software renderer the buffer is the process's own memory, and a baked untextured vertex
    /// takes 16 bytes instead of 36.
    /// </summary>
    public void Upload(GraphicsDevice device, MeshVertex[] vertices, int vertexCount, int[] indices, int indexCount, bool normals = true, bool uv = true)
    {
        SubMeshes.Clear();
        SubMeshes.Add((0, indexCount / 3));
        Version++;
        if (vertexCount == 0 || indexCount == 0)
            return;
        Store(device, vertices, vertexCount, indices, indexCount, exactSize: true, normals, uv);
    }

    /// <summary>The layout a GPU copy's vertices take with these channels: normals keep the whole vertex.</summary>
    internal static VertexDeclaration LayoutFor(bool normals, bool uv) =>
        normals ? MeshVertex.Declaration : uv ? VertexPositionColorTexture.VertexDeclaration : VertexPositionColor.VertexDeclaration;

    // Buffers are kept while the data fits; with exactSize (batches, which are rebuilt with other members)
    // also only while they are less than twice the size.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Store(GraphicsDevice device, MeshVertex[] vertices, int vertexCount, int[] indices, int indexCount, bool exactSize, bool normals, bool uv)
    {
        var layout = LayoutFor(normals, uv);
        if (Vertices is null || Vertices.VertexCount < vertexCount || (exactSize && Vertices.VertexCount > 2 * vertexCount)
            || !ReferenceEquals(Vertices.VertexDeclaration, layout))
        {
            Vertices?.Dispose();
            Vertices = new VertexBuffer(device, layout, vertexCount, BufferUsage.WriteOnly);
        }

        HasNormals = normals;
        HasUv = normals || uv;
        StoreVertices(Vertices, vertices, vertexCount, normals, uv);
        var size = Vertices.VertexCount <= ShortIndexLimit ? IndexElementSize.SixteenBits : IndexElementSize.ThirtyTwoBits;
        if (Indices is null || Indices.IndexElementSize != size || Indices.IndexCount < indexCount || (exactSize && Indices.IndexCount > 2 * indexCount))
        {
            Indices?.Dispose();
            Indices = new IndexBuffer(device, size, indexCount, BufferUsage.WriteOnly);
        }

        if (size == IndexElementSize.ThirtyTwoBits)
        {
            Indices.SetData(indices, 0, indexCount);
            return;
        }

        var shorts = ArrayPool<ushort>.Shared.Rent(Math.Min(indexCount, CompactChunk));
        try
        {
            for (var first = 0; first < indexCount; first += shorts.Length)
            {
                var n = Math.Min(shorts.Length, indexCount - first);
                for (var i = 0; i < n; i++)
                    shorts[i] = (ushort)indices[first + i];
                Indices.SetData(first * sizeof(ushort), shorts, 0, n);
            }
        }
        finally
        {
            ArrayPool<ushort>.Shared.Return(shorts);
        }
    }

    // Vertices a compact upload converts at a time: a small borrowed array, not one as large as the biggest batch
    // (the shared pool keeps what it lent).
    private const int CompactChunk = 4096;

    private static void StoreVertices(VertexBuffer buffer, MeshVertex[] vertices, int count, bool normals, bool uv)
    {
        if (normals)
            buffer.SetData(vertices, 0, count);
        else if (uv)
            StoreCompact(buffer, vertices, count, static (in MeshVertex v) => new VertexPositionColorTexture(v.Position, v.Color, v.TextureCoordinate));
        else
            StoreCompact(buffer, vertices, count, static (in MeshVertex v) => new VertexPositionColor(v.Position, v.Color));
    }

    private delegate T Compact<T>(in MeshVertex vertex);

    private static void StoreCompact<T>(VertexBuffer buffer, MeshVertex[] vertices, int count, Compact<T> compact) where T : struct, IVertexType
    {
        var stride = buffer.VertexDeclaration.VertexStride;
        var chunk = ArrayPool<T>.Shared.Rent(Math.Min(count, CompactChunk));
        try
        {
            for (var first = 0; first < count; first += chunk.Length)
            {
                var n = Math.Min(chunk.Length, count - first);
                for (var i = 0; i < n; i++)
                    chunk[i] = compact(vertices[first + i]);
                buffer.SetData(first * stride, chunk, 0, n, stride);
            }
        }
        finally
        {
            ArrayPool<T>.Shared.Return(chunk);
        }
    }

    /// <summary>Frees the buffers; the next <see cref="Refresh"/> uploads the mesh again.</summary>
    public void Release()
    {
        Dispose();
        Version = -1;
    }

    public void Dispose()
    {
        Vertices?.Dispose();
        Indices?.Dispose();
        Vertices = null;
        Indices = null;
    }
}
