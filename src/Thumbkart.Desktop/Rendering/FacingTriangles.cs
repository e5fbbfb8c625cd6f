using System.Numerics;
using System.Runtime.CompilerServices;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// The facing triangles of single meshes, made on a mesh's first draw and again when its version changes, and
/// given back like GPU copies (<see cref="GpuCopies"/>): when the mesh is collected, or not drawn for
/// <see cref="GpuCopies.DefaultUnusedFrames"/> frames. The resource store keeps every environment's and driver's
/// meshes alive once loaded, so without the second rule each kept its planes for the rest of the run.
/// </summary>
internal sealed class MeshFacingCache
{
    private readonly ConditionalWeakTable<Mesh, Entry> entries = new();
    private readonly GpuCopies copies;

    public MeshFacingCache(int unusedFrames = GpuCopies.DefaultUnusedFrames) => copies = new GpuCopies { UnusedFrames = unusedFrames };

    /// <summary>Meshes whose entry is still tracked (released ones included).</summary>
    public int Tracked => copies.Count;

    /// <summary>Facing copies held now, and their bytes.</summary>
    public (int Copies, long Bytes) Held => copies.Held();

    /// <summary>The facing triangles of <paramref name="mesh"/> as it is now, noted as used in <paramref name="frame"/>.</summary>
    public FacingTriangles Get(Mesh mesh, int frame)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            entries.Add(mesh, entry);
            copies.Add(mesh, entry);
        }

        entry.LastUsedFrame = frame;
        if (entry.Triangles is null || entry.Version != mesh.version)
        {
            entry.Triangles = FacingTriangles.From(mesh);
            entry.Version = mesh.version;
        }

        return entry.Triangles;
    }

    /// <summary>Gives back the copies of collected meshes and of those unused for the unused frames; the bytes freed.</summary>
    public long Sweep(int frame) => copies.Sweep(frame);

    private sealed class Entry : IGpuCopy
    {
        public int Version;
        public FacingTriangles? Triangles;

        public int LastUsedFrame { get; set; }

        public long Bytes => Triangles?.Bytes ?? 0;

        public void Release() => Triangles = null;
    }
}

/// <summary>
/// A CPU copy of a mesh's triangles for picking, each frame, the ones whose front a camera can see: per triangle
/// its plane (unit normal toward the front, the side it is clockwise from, and offset, so that
/// plane · (point, 1) is the point's height over it) and its three indices. On a CPU rasteriser the driver
/// transforms, assembles and sets up every triangle it is given before it finds a back face, on the game's own
/// thread; a closed mesh turns about half of its triangles away from any eye. The indices are kept in 16 bits
/// whenever the vertices allow (nearly always): merged batches hold hundreds of thousands of triangles.
/// </summary>
internal sealed class FacingTriangles
{
    private readonly ushort[]? shortIndices;
    private readonly int[]? wideIndices;

    private FacingTriangles(Vector4[] planes, ReadOnlySpan<int> indices)
    {
        Planes = planes;
        var fitsShort = true;
        foreach (var i in indices)
        {
            if ((uint)i > ushort.MaxValue)
            {
                fitsShort = false;
                break;
            }
        }

        if (!fitsShort)
        {
            wideIndices = indices.ToArray();
            return;
        }

        shortIndices = new ushort[indices.Length];
        for (var i = 0; i < indices.Length; i++)
            shortIndices[i] = (ushort)indices[i];
    }

    public Vector4[] Planes { get; }

    /// <summary>Three per triangle, into the vertices the triangles were made from (a copy: for checks, not per frame).</summary>
    public int[] Indices => wideIndices is not null ? (int[])wideIndices.Clone() : Array.ConvertAll(shortIndices!, i => (int)i);

    /// <summary>True when the indices are kept in 16 bits.</summary>
    public bool ShortIndices => shortIndices is not null;

    public int Count => Planes.Length;

    /// <summary>Bytes of the planes and indices.</summary>
    public long Bytes => (long)Planes.Length * 16 + (shortIndices?.Length * 2L ?? 0) + (wideIndices?.Length * 4L ?? 0);

    /// <summary>The indices of <paramref name="triangles"/> triangles from <paramref name="first"/>, appended to <paramref name="into"/> as they are.</summary>
    internal void CopyIndices(int first, int triangles, Span<int> into)
    {
        if (wideIndices is not null)
        {
            wideIndices.AsSpan(3 * first, 3 * triangles).CopyTo(into);
            return;
        }

        var source = shortIndices.AsSpan(3 * first, 3 * triangles);
        for (var i = 0; i < source.Length; i++)
            into[i] = source[i];
    }

    internal ref int WideAt(int index) => ref wideIndices![index];

    internal ref ushort ShortAt(int index) => ref shortIndices![index];

    /// <summary>From already-transformed vertices and their index list, as a merged batch uploads them.</summary>
    public static FacingTriangles From(ReadOnlySpan<MeshVertex> vertices, ReadOnlySpan<int> indices)
    {
        var count = indices.Length / 3;
        var planes = new Vector4[count];
        for (var t = 0; t < count; t++)
        {
            var a = vertices[indices[3 * t]].Position;
            var b = vertices[indices[3 * t + 1]].Position;
            var c = vertices[indices[3 * t + 2]].Position;
            planes[t] = Plane(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z), new Vector3(c.X, c.Y, c.Z));
        }

        return new FacingTriangles(planes, indices[..(count * 3)]);
    }

    /// <summary>
    /// A mesh's triangles in its own space, all sub-meshes one after another and triangles pointing past the vertices
    /// left out, which is how its GPU copy numbers them (<see cref="GpuMesh.SubMeshes"/>).
    /// </summary>
    public static FacingTriangles From(Mesh mesh)
    {
        var positions = mesh.VertexSpan;
        var n = positions.Length;
        var total = 0;
        for (var s = 0; s < mesh.subMeshCount; s++)
            total += mesh.GetTriangleSpan(s).Length;
        var list = new int[total];
        var at = 0;
        for (var s = 0; s < mesh.subMeshCount; s++)
            at += GpuMesh.CopyDrawnTriangles(mesh.GetTriangleSpan(s), n, list.AsSpan(at));
        if (at < list.Length)
            Array.Resize(ref list, at);
        var planes = new Vector4[list.Length / 3];
        for (var t = 0; t < planes.Length; t++)
            planes[t] = Plane(positions[list[3 * t]], positions[list[3 * t + 1]], positions[list[3 * t + 2]]);
        return new FacingTriangles(planes, list);
    }

    // Clockwise seen from the front in the engine's left-handed frame: (b − a) × (c − a) points to the viewer.
    // A triangle with no area gets a plane every point lies on, so it is always kept (the driver drops it).
    private static Vector4 Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Cross(b - a, c - a);
        var length = normal.Length();
        if (!(length > 1e-12f))
            return Vector4.Zero;
        normal /= length;
        return new Vector4(normal, -Vector3.Dot(normal, a));
    }
}

/// <summary>
/// The frame's index list of triangles chosen on the CPU (<see cref="FacingTriangles"/>), drawn from one index
/// buffer uploaded once per camera.
/// </summary>
internal sealed class FrameIndices : IDisposable
{
    /// <summary>
    /// How far behind a triangle's plane the eye may be and still have it drawn (world units, or the mesh's own):
    /// an edge-on triangle that rounding turns either way covers no pixel, but none is dropped that the driver
    /// might still draw a sliver of.
    /// </summary>
    public const float EdgeOnTolerance = 1e-3f;

    private int[] data = new int[1 << 15];
    private int count;
    private Microsoft.Xna.Framework.Graphics.DynamicIndexBuffer? buffer;
    private int uploaded = -1;

    /// <summary>Indices written since the last <see cref="Clear"/>.</summary>
    public int Count => count;

    public ReadOnlySpan<int> Written => data.AsSpan(0, count);

    public void Clear()
    {
        count = 0;
        uploaded = -1;
    }

    /// <summary>
    /// Appends the triangles <paramref name="first"/> to <paramref name="first"/> + <paramref name="triangles"/> of
    /// <paramref name="set"/> whose front <paramref name="eye"/> is before (with <paramref name="backs"/>, whose back:
    /// a material that culls front faces); returns how many were kept.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int AppendFacing(FacingTriangles set, int first, int triangles, Vector3 eye, bool backs)
    {
        if (triangles <= 0)
            return 0;
        if ((uint)first > (uint)set.Count || (uint)triangles > (uint)(set.Count - first))
            throw new ArgumentOutOfRangeException(nameof(triangles));
        Reserve(3 * triangles + 3);
        ref var plane = ref set.Planes[first];
        ref var target = ref data[count];
        var at = 0;
        var e = backs ? new Vector4(-eye, -1f) : new Vector4(eye, 1f);
        if (set.ShortIndices)
        {
            ref var source = ref set.ShortAt(3 * first);
            for (var t = 0; t < triangles; t++)
            {
                // Written always, kept by moving on: no branch to mispredict on a mesh's mix of facings.
                Unsafe.Add(ref target, at) = Unsafe.Add(ref source, 3 * t);
                Unsafe.Add(ref target, at + 1) = Unsafe.Add(ref source, 3 * t + 1);
                Unsafe.Add(ref target, at + 2) = Unsafe.Add(ref source, 3 * t + 2);
                at += Vector4.Dot(Unsafe.Add(ref plane, t), e) > -EdgeOnTolerance ? 3 : 0;
            }
        }
        else
        {
            ref var source = ref set.WideAt(3 * first);
            for (var t = 0; t < triangles; t++)
            {
                Unsafe.Add(ref target, at) = Unsafe.Add(ref source, 3 * t);
                Unsafe.Add(ref target, at + 1) = Unsafe.Add(ref source, 3 * t + 1);
                Unsafe.Add(ref target, at + 2) = Unsafe.Add(ref source, 3 * t + 2);
                at += Vector4.Dot(Unsafe.Add(ref plane, t), e) > -EdgeOnTolerance ? 3 : 0;
            }
        }

        at += count;
        var kept = (at - count) / 3;
        count = at;
        uploaded = -1;
        return kept;
    }

    /// <summary>Appends the triangles as they are (a material that draws both faces).</summary>
    public int AppendAll(FacingTriangles set, int first, int triangles)
    {
        if (triangles <= 0)
            return 0;
        Reserve(3 * triangles);
        if ((uint)first > (uint)set.Count || (uint)triangles > (uint)(set.Count - first))
            throw new ArgumentOutOfRangeException(nameof(triangles));
        set.CopyIndices(first, triangles, data.AsSpan(count, 3 * triangles));
        count += 3 * triangles;
        uploaded = -1;
        return triangles;
    }

    /// <summary>The index buffer holding everything appended so far (uploaded again only after an append).</summary>
    public Microsoft.Xna.Framework.Graphics.IndexBuffer Upload(Microsoft.Xna.Framework.Graphics.GraphicsDevice device)
    {
        if (buffer is null || buffer.IndexCount < count)
        {
            buffer?.Dispose();
            var size = 1 << 15;
            while (size < count)
                size <<= 1;
            buffer = new Microsoft.Xna.Framework.Graphics.DynamicIndexBuffer(device, Microsoft.Xna.Framework.Graphics.IndexElementSize.ThirtyTwoBits,
                size, Microsoft.Xna.Framework.Graphics.BufferUsage.WriteOnly);
            uploaded = -1;
        }

        if (uploaded != count && count > 0)
        {
            // The driver reads indices while the draw call runs, so the previous camera's are no longer needed.
            buffer.SetData(data, 0, count, Microsoft.Xna.Framework.Graphics.SetDataOptions.Discard);
            uploaded = count;
        }

        return buffer;
    }

    private void Reserve(int more)
    {
        if (count + more > data.Length)
            Array.Resize(ref data, Math.Max(data.Length * 2, count + more));
    }

    public void Dispose()
    {
        buffer?.Dispose();
        buffer = null;
    }
}
