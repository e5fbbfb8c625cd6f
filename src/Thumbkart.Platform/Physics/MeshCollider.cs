using System.Numerics;
using Jitter2.Collision.Shapes;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.Physics;

/// <summary>
/// Static triangle-mesh collider, for ground and roads. Triangles are one-sided: a triangle (a, b, c) faces the
/// side that (b − a) × (c − a) points to, and rays or bodies coming from behind pass through it. A mesh collider
/// is always static, even below a rigid body; it follows its own transform. Degenerate triangles are skipped.
/// Added to an object with a <see cref="MeshFilter"/> and no mesh of its own, it takes the filter's mesh.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] meshVertices = [];
    private int[] meshIndices = [];
    private Vector3[] scaled = [];
    private Bounds cachedBounds;
    private int boundsVersion = int.MinValue;
    private bool boundsValid;
    private Mesh? source;

    /// <summary>Vertex positions in the object's local space (the array is kept, not copied).</summary>
    public Vector3[] vertices => meshVertices;

    /// <summary>Three vertex indices per triangle (the array is kept, not copied).</summary>
    public int[] triangles => meshIndices;

    /// <summary>
    /// The mesh whose triangles (all sub-meshes) make the shape, read when assigned: after changing the mesh,
    /// assign it again.
    /// </summary>
    public Mesh? sharedMesh
    {
        get => source;
        set
        {
            if (value is null)
            {
                source = null;
                SetMesh([], []);
                return;
            }

            SetMesh(value.vertices, value.triangles);
            source = value;
        }
    }

    /// <summary>Replaces the mesh. The index count must be a multiple of three and every index must name a vertex.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"A mesh collider needs three indices per triangle; got {triangles.Length}.", nameof(triangles));
        }

        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {index} names no vertex of {vertices.Length}.");
            }
        }

        meshVertices = vertices;
        meshIndices = triangles;
        source = null;
        boundsValid = false;
        GeometryChanged();
    }

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            if (boundsValid && boundsVersion == t.version)
            {
                return cachedBounds;
            }

            if (meshVertices.Length == 0)
            {
                cachedBounds = new Bounds(t.position, Vector3.Zero);
            }
            else
            {
                var m = t.localToWorldMatrix;
                var min = new Vector3(float.PositiveInfinity);
                var max = new Vector3(float.NegativeInfinity);
                foreach (var v in meshVertices)
                {
                    var w = Vector3.Transform(v, m);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }

                cachedBounds = new Bounds((min + max) * 0.5f, max - min);
            }

            boundsVersion = t.version;
            boundsValid = true;
            return cachedBounds;
        }
    }

    internal override bool CanJoinRigidbody => false;

    protected internal override void OnEnable()
    {
        if (source is null && meshIndices.Length == 0 && GetComponent<MeshFilter>()?.sharedMesh is { } mesh)
        {
            sharedMesh = mesh;
        }

        base.OnEnable();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        if (meshIndices.Length == 0)
        {
            return;
        }

        var s = new Vector3(SignedExtent(scale.X), SignedExtent(scale.Y), SignedExtent(scale.Z));
        if (scaled.Length != meshVertices.Length)
        {
            scaled = new Vector3[meshVertices.Length];
        }

        for (int i = 0; i < meshVertices.Length; i++)
        {
            scaled[i] = meshVertices[i] * s;
        }

        // A mirroring scale turns the triangles inside out; swap two corners so they keep facing outward.
        int[] indices = meshIndices;
        if (s.X * s.Y * s.Z < 0f)
        {
            indices = (int[])meshIndices.Clone();
            for (int i = 0; i < indices.Length; i += 3)
            {
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
            }
        }

        var mesh = TriangleMesh.Create<Vector3>(scaled, indices, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++)
        {
            into.Add(new ColliderTriangle(this, mesh, i));
        }
    }

    // The vertices carry the scale, so a new scale means new triangles.
    internal override bool TryResize(Vector3 scale) => false;

    internal override void Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
    }

    private static float SignedExtent(float value) => value < 0f ? -ShapeMath.Extent(value) : ShapeMath.Extent(value);
}
