using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>
/// Triangle geometry: per-vertex positions, normals, texture coordinates and colours, and one triangle list per
/// sub-mesh (sub-mesh i is drawn with material slot i of its renderer).
/// </summary>
/// <remarks>
/// Like the usual engine API, the array properties copy: reading <see cref="vertices"/> gives a fresh array and
/// assigning one stores a copy. The span views (<see cref="VertexSpan"/> and friends) read without copying; the
/// renderer uses those. Every change bumps <see cref="version"/> so a backend knows when to upload again.
/// Triangles are clockwise seen from their front (left-handed frame, y up).
/// </remarks>
public sealed class Mesh : Asset
{
    private Vector3[] positions = [];
    private Vector3[] normalArray = [];
    private Vector2[] uvArray = [];
    private Color[] colorArray = [];
    private int[][] indexArrays = [[]];
    private Bounds localBounds;

    public Mesh()
        : this("Mesh")
    {
    }

    public Mesh(string name)
    {
        this.name = name;
    }

    /// <summary>Bumped on every change of the geometry.</summary>
    public int version { get; private set; }

    /// <summary>Free slot for the graphics backend (for example its GPU buffers); game code leaves it alone.</summary>
    public object? backendData { get; set; }

    public int vertexCount => positions.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])positions.Clone();
        set => SetVertices(value);
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalArray.Clone();
        set => SetNormals(value);
    }

    /// <summary>Texture coordinates; (0, 0) is the bottom-left of a texture.</summary>
    public Vector2[] uv
    {
        get => (Vector2[])uvArray.Clone();
        set => SetUVs(value);
    }

    /// <summary>Vertex colours; they multiply the material colour when present.</summary>
    public Color[] colors
    {
        get => (Color[])colorArray.Clone();
        set => SetColors(value);
    }

    public ReadOnlySpan<Vector3> VertexSpan => positions;

    public ReadOnlySpan<Vector3> NormalSpan => normalArray;

    public ReadOnlySpan<Vector2> UvSpan => uvArray;

    public ReadOnlySpan<Color> ColorSpan => colorArray;

    /// <summary>True when there is one normal per vertex (an attribute of another length counts as absent).</summary>
    public bool hasNormals => normalArray.Length == positions.Length && positions.Length > 0;

    public bool hasUv => uvArray.Length == positions.Length && positions.Length > 0;

    public bool hasColors => colorArray.Length == positions.Length && positions.Length > 0;

    /// <summary>Number of triangle lists. Growing adds empty lists; shrinking drops the last ones.</summary>
    public int subMeshCount
    {
        get => indexArrays.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == indexArrays.Length)
            {
                return;
            }

            var resized = new int[value][];
            for (var i = 0; i < value; i++)
            {
                resized[i] = i < indexArrays.Length ? indexArrays[i] : [];
            }

            indexArrays = resized;
            Changed();
        }
    }

    /// <summary>All triangles of all sub-meshes in order. Assigning sets one sub-mesh holding them.</summary>
    public int[] triangles
    {
        get
        {
            var total = 0;
            foreach (var list in indexArrays)
            {
                total += list.Length;
            }

            var all = new int[total];
            var at = 0;
            foreach (var list in indexArrays)
            {
                list.CopyTo(all, at);
                at += list.Length;
            }

            return all;
        }
        set
        {
            subMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    /// <summary>Bounding box in mesh coordinates, as of the last <see cref="RecalculateBounds"/> or automatic update.</summary>
    public Bounds bounds
    {
        get => localBounds;
        set
        {
            localBounds = value;
            Changed();
        }
    }

    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        positions = values.ToArray();
        Changed();
    }

    public void SetNormals(ReadOnlySpan<Vector3> values)
    {
        normalArray = values.ToArray();
        Changed();
    }

    public void SetUVs(ReadOnlySpan<Vector2> values)
    {
        uvArray = values.ToArray();
        Changed();
    }

    public void SetColors(ReadOnlySpan<Color> values)
    {
        colorArray = values.ToArray();
        Changed();
    }

    /// <summary>Sets the triangle list of one sub-mesh (three indices per triangle), and by default the bounds.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices, int submesh, bool calculateBounds = true)
    {
        ValidateSubMesh(submesh);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': triangle list length {indices.Length} is not a multiple of 3.", nameof(indices));
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)positions.Length)
            {
                throw new ArgumentOutOfRangeException(
                    nameof(indices), $"Mesh '{name}': triangle index {index} is outside the {positions.Length} vertices.");
            }
        }

        indexArrays[submesh] = indices.ToArray();
        if (calculateBounds)
        {
            RecalculateBounds();
        }

        Changed();
    }

    public void SetTriangles(int[] indices, int submesh, bool calculateBounds = true) =>
        SetTriangles((ReadOnlySpan<int>)indices, submesh, calculateBounds);

    public int[] GetTriangles(int submesh)
    {
        ValidateSubMesh(submesh);
        return (int[])indexArrays[submesh].Clone();
    }

    /// <summary>Read-only view of one sub-mesh's indices, for the renderer.</summary>
    public ReadOnlySpan<int> GetTriangleSpan(int submesh)
    {
        ValidateSubMesh(submesh);
        return indexArrays[submesh];
    }

    /// <summary>Removes all vertex data and triangles, keeping one empty sub-mesh.</summary>
    public void Clear()
    {
        positions = [];
        normalArray = [];
        uvArray = [];
        colorArray = [];
        indexArrays = [[]];
        localBounds = default;
        Changed();
    }

    /// <summary>Bounds of the vertices (all of them, referenced by a triangle or not).</summary>
    public void RecalculateBounds()
    {
        if (positions.Length == 0)
        {
            localBounds = default;
            Changed();
            return;
        }

        var min = positions[0];
        var max = positions[0];
        for (var i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }

        localBounds = Bounds.FromMinMax(min, max);
        Changed();
    }

    /// <summary>
    /// Smooth normals per vertex: the area-weighted sum of the face normals of every triangle that uses the vertex.
    /// Vertices are shared by index only, so a flat-shaded mesh (its own vertices per face) stays flat.
    /// </summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[positions.Length];
        foreach (var list in indexArrays)
        {
            for (var t = 0; t + 2 < list.Length; t += 3)
            {
                int a = list[t], b = list[t + 1], c = list[t + 2];
                // Clockwise front faces in a left-handed frame: (b - a) x (c - a) points out of the front.
                var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                result[a] += face;
                result[b] += face;
                result[c] += face;
            }
        }

        for (var i = 0; i < result.Length; i++)
        {
            var length = result[i].Length();
            result[i] = length > 1e-12f ? result[i] / length : Vector3.UnitY;
        }

        normalArray = result;
        Changed();
    }

    /// <summary>Marks the mesh changed without touching its data (after writing into an array obtained elsewhere).</summary>
    public void MarkModified() => Changed();

    /// <summary>A deep copy with the same data and a new name.</summary>
    public Mesh Clone(string? newName = null)
    {
        var copy = new Mesh(newName ?? name)
        {
            positions = (Vector3[])positions.Clone(),
            normalArray = (Vector3[])normalArray.Clone(),
            uvArray = (Vector2[])uvArray.Clone(),
            colorArray = (Color[])colorArray.Clone(),
            indexArrays = new int[indexArrays.Length][],
            localBounds = localBounds,
        };
        for (var i = 0; i < indexArrays.Length; i++)
        {
            copy.indexArrays[i] = (int[])indexArrays[i].Clone();
        }

        return copy;
    }

    private void ValidateSubMesh(int submesh)
    {
        if ((uint)submesh >= (uint)indexArrays.Length)
        {
            throw new ArgumentOutOfRangeException(
                nameof(submesh), $"Mesh '{name}' has {indexArrays.Length} sub-meshes; sub-mesh {submesh} does not exist.");
        }
    }

    private void Changed() => version++;
}
