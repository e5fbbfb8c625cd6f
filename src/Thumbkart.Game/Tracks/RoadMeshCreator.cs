using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Paths;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Tracks;

/// <summary>
/// Turns the level's path into the drivable road: a flat ribbon of half-width <see cref="roadWidth"/> with a
/// body of <see cref="thickness"/>, its underside and two side walls, as one mesh with three sub-meshes
/// (surface, underside, walls) on a child named "Mesh Holder".
/// </summary>
/// <remarks>
/// Every build makes a whole new mesh; nothing follows the path by itself during play. When the holder carries
/// a mesh collider (the generator adds one, prebuilt levels come with one), it gets the new road surface too, since
/// our colliders take their triangles when they are given them rather than reading the filter.
/// </remarks>
public sealed class RoadMeshCreator : PathSceneTool
{
    // Per segment: two surface triangles, the underside read backwards and shifted by 2, and both walls.
    private static readonly int[] SurfacePattern = [0, 8, 1, 1, 8, 9];
    private static readonly int[] SidePattern = [4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5];

    /// <summary>Half-width of the road (its absolute value is used).</summary>
    public float roadWidth = 0.4f;

    /// <summary>Depth of the road body below its surface.</summary>
    public float thickness = 0.15f;

    /// <summary>For a path in full 3D space: build the surface flat against the path's up direction.</summary>
    public bool flattenSurface;

    /// <summary>Material of the surface (slot 0).</summary>
    public Material? roadMaterial;

    /// <summary>Material of the underside and the side walls (slots 1 and 2).</summary>
    public Material? undersideMaterial;

    /// <summary>Texture repeats along the whole road.</summary>
    public float textureTiling = 1f;

    public MeshFilter? meshFilter;

    public MeshRenderer? meshRenderer;

    public override void PathUpdated()
    {
        if (pathCreator is not null)
        {
            CreateRoad();
        }
    }

    public void CreateRoad()
    {
        AssignMeshComponents();
        AssignMaterials();
        var mesh = CreateRoadMesh();
        meshFilter!.sharedMesh = mesh;
        if (meshFilter.TryGetComponent<MeshCollider>(out var collider))
        {
            GiveSurfaceTo(collider, mesh);
        }
    }

    /// <summary>
    /// Gives a road collider the driving surface of <paramref name="mesh"/>. The underside and the walls never face
    /// a kart (the borders stand outside the road), and leaving them out makes the collider four times lighter.
    /// </summary>
    public static void GiveSurfaceTo(MeshCollider collider, Mesh mesh) =>
        collider.SetMesh(mesh.vertices, mesh.GetTriangles(0));

    public void AssignMeshComponents()
    {
        var holder = transform.Find(TrackTags.MeshHolder);
        if (holder is null)
        {
            var go = new GameObject(Engine, TrackTags.MeshHolder);
            holder = go.transform;
            holder.SetParent(transform);
            holder.localPosition = Vector3.Zero;
        }

        holder.rotation = Quaternion.Identity;
        var holderObject = holder.gameObject;
        if (holderObject.GetComponent<MeshFilter>() is null)
        {
            holderObject.AddComponent<MeshFilter>();
        }

        if (holderObject.GetComponent<MeshRenderer>() is null)
        {
            holderObject.AddComponent<MeshRenderer>();
        }

        meshRenderer = holderObject.GetComponent<MeshRenderer>();
        meshFilter = holderObject.GetComponent<MeshFilter>();
    }

    public void AssignMaterials()
    {
        if (roadMaterial is null || undersideMaterial is null || meshRenderer is null)
        {
            return;
        }

        meshRenderer.sharedMaterials = [roadMaterial, undersideMaterial, undersideMaterial];
        // The shared asset on purpose: every renderer drawing this road material sees the tiling.
        meshRenderer.GetSharedMaterial(0)!.mainTextureScale = new Vector2(1f, textureTiling);
    }

    public Mesh CreateRoadMesh()
    {
        var vertexPath = path;
        int n = vertexPath?.NumPoints ?? 0;
        bool closed = vertexPath?.isClosedLoop ?? false;
        int segments = n == 0 ? 0 : closed ? n : n - 1;
        int total = 8 * n;

        var verts = new Vector3[total];
        var uvs = new Vector2[total];
        var normals = new Vector3[total];
        var roadTriangles = new int[6 * segments];
        var underTriangles = new int[6 * segments];
        var sideTriangles = new int[12 * segments];

        if (vertexPath is not null)
        {
            bool useFlat = vertexPath.space == PathSpace.XYZ && flattenSurface;
            float w = MathF.Abs(roadWidth);
            Vector3 origin = transform.position;
            var points = vertexPath.points;
            var tangents = vertexPath.tangents;
            var pathNormals = vertexPath.normals;
            var times = vertexPath.times;

            int triIndex = 0;
            int sideIndex = 0;
            for (int i = 0; i < n; i++)
            {
                Vector3 up;
                Vector3 right;
                if (useFlat)
                {
                    up = vertexPath.up;
                    right = Vector3.Cross(up, tangents[i]);
                }
                else
                {
                    right = pathNormals[i];
                    up = Vector3.Cross(tangents[i], pathNormals[i]);
                }

                Vector3 left = points[i] - right * w - origin;
                Vector3 rightEdge = points[i] + right * w - origin;
                Vector3 down = up * thickness;
                int b = 8 * i;

                verts[b + 0] = left;
                verts[b + 1] = rightEdge;
                verts[b + 2] = left - down;
                verts[b + 3] = rightEdge - down;
                verts[b + 4] = left;
                verts[b + 5] = rightEdge;
                verts[b + 6] = left - down;
                verts[b + 7] = rightEdge - down;

                uvs[b + 0] = new Vector2(0f, times[i]);
                uvs[b + 1] = new Vector2(1f, times[i]);

                normals[b + 0] = up;
                normals[b + 1] = up;
                normals[b + 2] = -up;
                normals[b + 3] = -up;
                normals[b + 4] = -right;
                normals[b + 5] = right;
                normals[b + 6] = -right;
                normals[b + 7] = right;

                if (i < n - 1 || closed)
                {
                    for (int j = 0; j < 6; j++)
                    {
                        roadTriangles[triIndex + j] = (SurfacePattern[j] + b) % total;
                        underTriangles[triIndex + j] = (SurfacePattern[5 - j] + 2 + b) % total;
                    }

                    for (int j = 0; j < 12; j++)
                    {
                        sideTriangles[sideIndex + j] = (SidePattern[j] + b) % total;
                    }

                    triIndex += 6;
                    sideIndex += 12;
                }
            }
        }

        var mesh = new Mesh("Road Mesh");
        mesh.SetVertices(verts);
        mesh.SetUVs(uvs);
        mesh.SetNormals(normals);
        mesh.subMeshCount = 3;
        mesh.SetTriangles(roadTriangles, 0, calculateBounds: false);
        mesh.SetTriangles(underTriangles, 1, calculateBounds: false);
        mesh.SetTriangles(sideTriangles, 2, calculateBounds: false);
        mesh.RecalculateBounds();
        return mesh;
    }
}
