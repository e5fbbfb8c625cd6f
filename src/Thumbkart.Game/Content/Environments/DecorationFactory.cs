using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>
/// Turns built meshes into object templates: scenery pieces with the two root colliders the placement needs,
/// and border pieces with their barrier box. Every instance of a template shares its mesh and material.
/// </summary>
internal static class DecorationFactory
{
    /// <summary>Length of a border piece along the road: the spacing the border points are laid at.</summary>
    public const float BorderLength = 5f;

    /// <summary>
    /// How far a border piece reaches past its length back toward the piece it faces (+z: every piece after the
    /// first of a chain looks at its predecessor). Border points lie up to 1.15 spacings apart on the outside of
    /// bends, and pieces that only touch leave slits a probe's ray slips through.
    /// </summary>
    public const float BorderOverlap = 0.3f * BorderLength;

    /// <summary>The border's collider runs from -BorderLength / 2 to BorderLength / 2 + BorderOverlap along z.</summary>
    public const float BorderColliderLength = BorderLength + BorderOverlap;

    /// <summary>Centre along z of the border's collider.</summary>
    public const float BorderColliderCenterZ = BorderOverlap * 0.5f;

    /// <summary>Where the overlap part of a border mesh ends along z.</summary>
    public const float BorderOverlapEnd = BorderLength * 0.5f + BorderOverlap;

    /// <summary>How far above the road the border points lie; the piece's pivot sits there, so its mesh reaches down to the ground.</summary>
    public const float BorderPivotHeight = 0.95f;

    /// <summary>Share of the segments a piece's distant copy keeps.</summary>
    public const float DistantDetail = 0.5f;

    /// <summary>Parts smaller than this across are left out of distant copies: under two pixels from <see cref="DistantFrom"/> on.</summary>
    public const float DistantSmallestPart = 0.15f;

    /// <summary>
    /// Distance from the camera to the nearest point of a merged square of scenery from which its distant copies are
    /// drawn, at the least: past the piece the player is passing, where a 1-unit part is about 10 pixels across.
    /// Taller pieces switch further away (<see cref="DistantFromFor"/>), so a big crown's facets never halve in view.
    /// </summary>
    public const float DistantFrom = 70f;

    /// <summary>Where the tallest pieces (hills, mesas, groves) switch.</summary>
    public const float FarthestDistantFrom = 120f;

    /// <summary>
    /// The switch distance of a piece <paramref name="height"/> tall: ten times its height, between
    /// <see cref="DistantFrom"/> and <see cref="FarthestDistantFrom"/>. A piece then switches when it is at most
    /// about 70 pixels tall, whatever its size.
    /// </summary>
    public static float DistantFromFor(float height) => Math.Clamp(10f * height, DistantFrom, FarthestDistantFrom);

    /// <summary>
    /// The same for border pieces: their distant copies differ only in bevels, caps and straps a pixel or two
    /// across from here on, and the border is a track's heaviest scenery close by (a snow wall is 244 triangles).
    /// </summary>
    public const float BorderDistantFrom = 40f;

    /// <summary>Builds a piece's mesh, or with <paramref name="distant"/> its coarser copy from the same recipe.</summary>
    public static Mesh BuildMesh(string name, Action<MeshBuilder> build, Vector3 offset = default, bool distant = false)
    {
        var builder = distant ? new MeshBuilder { detail = DistantDetail, smallestPart = DistantSmallestPart } : new MeshBuilder();
        using (builder.Transformed(offset))
        {
            build(builder);
        }

        return builder.ToMesh(distant ? name + " (distant)" : name);
    }

    /// <summary>
    /// A scenery piece on the decoration layer. Its first collider, a capsule along the mesh's longest side, is
    /// what the free-spot test measures and what stays solid; the box collider around the whole mesh keeps later
    /// pieces off it while the level is being dressed, and is switched off after that.
    /// </summary>
    public static ObjectTemplate Decoration(string name, Mesh mesh, Mesh? distant, Material material)
    {
        var box = mesh.bounds;
        return new ObjectTemplate(name, engine =>
        {
            var go = new GameObject(engine, name) { layer = GameLayers.Decoration };
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            SetUp(go.AddComponent<MeshRenderer>(), material, distant, DistantFromFor(box.size.Y));
            FitCapsule(go.AddComponent<CapsuleCollider>(), box);
            var boxCollider = go.AddComponent<BoxCollider>();
            boxCollider.center = box.center;
            boxCollider.size = box.size;
            return go;
        });
    }

    /// <summary>A border piece on the barrier layer, with one box collider: what karts bump into and the computer karts' probes see.</summary>
    public static ObjectTemplate Border(string name, Mesh mesh, Mesh? distant, Material material, Vector3 colliderCenter, Vector3 colliderSize)
    {
        return new ObjectTemplate(name, engine =>
        {
            var go = new GameObject(engine, name) { layer = GameLayers.Barrier };
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            SetUp(go.AddComponent<MeshRenderer>(), material, distant, BorderDistantFrom);
            var box = go.AddComponent<BoxCollider>();
            box.center = colliderCenter;
            box.size = colliderSize;
            return go;
        });
    }

    /// <summary>Triangles of all sub-meshes.</summary>
    public static int Triangles(Mesh mesh)
    {
        var n = 0;
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            n += mesh.GetTriangleSpan(s).Length / 3;
        }

        return n;
    }

    // Scenery never moves once placed, so its squares are merged with their distant copies alongside.
    private static void SetUp(MeshRenderer renderer, Material material, Mesh? distant, float distantFrom)
    {
        renderer.sharedMaterial = material;
        renderer.staticScenery = true;
        if (distant is not null)
        {
            renderer.distantMesh = distant;
            renderer.distantFrom = distantFrom;
        }
    }

    private static void FitCapsule(CapsuleCollider capsule, Bounds box)
    {
        var size = box.size;
        var axis = size.Y >= size.X && size.Y >= size.Z ? 1 : size.X >= size.Z ? 0 : 2;
        var across = axis switch
        {
            0 => MathF.Max(size.Y, size.Z),
            1 => MathF.Max(size.X, size.Z),
            _ => MathF.Max(size.X, size.Y),
        };
        capsule.direction = axis;
        capsule.center = box.center;
        capsule.radius = across * 0.5f;
        capsule.height = axis switch { 0 => size.X, 1 => size.Y, _ => size.Z };
    }
}
