/*
 * Checks the mesh that the road builder extrudes along a path: vertex layout, triangle order,
 * normals, texture coordinates, placement and materials. Setup makes a short straight path and a
 * builder, and the tests then call either CreateRoadMesh, which returns a mesh, or CreateRoad,
 * which also puts it on a holder child with a filter and renderer. The path has three vertices,
 * few enough to check indices by hand. The caller of Setup owns the engine and disposes it at the
 * end of the test.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Paths;
using Thumbkart.Platform.Rendering;
using Thumbkart.Tracks;

namespace Thumbkart.Game.Tests.Tracks;

public sealed class RoadMeshCreatorTests
{
    /// <summary>A path object at the origin and a builder on an object of its own.</summary>
    private static (Engine engine, RoadMeshCreator builder) Setup(bool closed = false, float width = 2f)
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var pathObject = new GameObject(engine, "Path");
        var path = pathObject.AddComponent<PathCreator>();
        // A straight run of 2 units sampled 1 apart has 3 vertices; closed, a wide spacing leaves the minimum of 3.
        path.bezierPath = new BezierPath([new Vector2(0f, 0f), new Vector2(0f, 2f)], closed);
        path.vertexSpacing = closed ? 100f : 1f;
        var builder = new GameObject(engine, "Road").AddComponent<RoadMeshCreator>();
        builder.pathCreator = path;
        builder.roadWidth = width;
        // With the default width of 2 this gives edges at x -2 and 2 and an underside at y -0.5.
        builder.thickness = 0.5f;
        return (engine, builder);
    }

    [Fact]
    public void An_open_straight_road_has_the_documented_layout_and_indices()
    {
        var (engine, builder) = Setup();
        using var _ = engine;
        builder.CreateRoad();
        var mesh = builder.meshFilter!.sharedMesh!;
        var v = mesh.vertices;
        // The start is read from the mesh, so the layout checks don't depend on where sampling
        // puts the first vertex.
        float z0 = v[0].Z;

        // Three path vertices with eight mesh vertices each: 0 and 1 are the top edges, 2 and 3
        // the bottom ones, and 4 to 7 repeat these four so that the side walls can have normals of
        // their own.
        Assert.Equal(24, mesh.vertexCount);
        Assert.Equal(new Vector3(-2f, 0f, z0), v[0]);
        Assert.Equal(new Vector3(2f, 0f, z0), v[1]);
        Assert.Equal(new Vector3(-2f, -0.5f, z0), v[2]);
        Assert.Equal(new Vector3(2f, -0.5f, z0), v[3]);
        Assert.Equal(v[0], v[4]);
        Assert.Equal(v[3], v[7]);
        Assert.Equal(3, mesh.subMeshCount);
        // Adding 8 reaches the same corner of the next cross-section. Each segment takes two
        // triangles, 0, 8, 1 and 1, 8, 9, so two segments give 12 indices.
        Assert.Equal([0, 8, 1, 1, 8, 9, 8, 16, 9, 9, 16, 17], mesh.GetTriangles(0));
        Assert.Equal([11, 10, 3, 3, 10, 2], mesh.GetTriangles(1)[..6]);
        Assert.Equal(12, mesh.GetTriangles(1).Length);
        // The walls use the repeated vertices 4 to 7 and their partners 12 to 15. Two walls of two
        // triangles make 12 indices per segment.
        Assert.Equal([4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5], mesh.GetTriangles(2)[..12]);
        Assert.Equal(24, mesh.GetTriangles(2).Length);

        var n = mesh.normals;
        Assert.Equal(Vector3.UnitY, n[0]);
        Assert.Equal(-Vector3.UnitY, n[2]);
        Assert.Equal(-Vector3.UnitX, n[4]);
        Assert.Equal(Vector3.UnitX, n[5]);
        var uv = mesh.uv;
        Assert.Equal(new Vector2(0f, 0f), uv[0]);
        // Vertex 17 is 2 * 8 + 1, the right edge of the last cross-section, so both coordinates
        // are 1. Vertex 9 is the same edge halfway along, and 18 lies on the underside, which
        // stays at zero.
        Assert.Equal(new Vector2(1f, 1f), uv[17]);
        Assert.Equal(Vector2.Zero, uv[18]);
        Assert.Equal(new Vector2(1f, 0.5f), uv[9]);
    }

    [Fact]
    public void Every_face_looks_outward()
    {
        var (engine, builder) = Setup();
        using var _ = engine;
        var mesh = builder.CreateRoadMesh();
        var v = mesh.vertices;
        var expected = new[] { Vector3.UnitY, -Vector3.UnitY };
        for (int sub = 0; sub < 3; sub++)
        {
            var t = mesh.GetTriangles(sub);
            for (int i = 0; i < t.Length; i += 3)
            {
                // Front faces are clockwise: (b - a) x (c - a) points out of them.
                var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
                var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                // Sub-mesh 0 is the surface and 1 the underside. Sub-mesh 2 holds both walls, told
                // apart by the sign of x, which works because this road runs straight along x = 0.
                var outward = sub < 2 ? expected[sub] : new Vector3(MathF.Sign(centre.X), 0f, 0f);
                Assert.True(Vector3.Dot(face, outward) > 0.99f, $"sub-mesh {sub} triangle {i / 3} faces {face}");
            }
        }
    }

    [Fact]
    public void A_closed_road_joins_its_last_vertex_to_the_first()
    {
        var (engine, builder) = Setup(closed: true);
        using var _ = engine;
        var mesh = builder.CreateRoadMesh();
        var surface = mesh.GetTriangles(0);
        Assert.Equal(24, mesh.vertexCount);
        // Closing adds a third segment: 3 * 6 = 18 indices. In the last one the next cross-section
        // would start at 24, which wraps to 0, hence 16, 0, 17.
        Assert.Equal(18, surface.Length);
        Assert.Equal([16, 0, 17], surface[12..15]);
        Assert.Equal(36, mesh.GetTriangles(2).Length);
    }

    [Fact]
    public void Width_sign_and_builder_placement_do_not_move_the_road_in_the_world()
    {
        var (engine, builder) = Setup();
        using var _ = engine;
        var reference = builder.CreateRoadMesh().vertices;

        builder.roadWidth = -2f;
        Assert.Equal(reference, builder.CreateRoadMesh().vertices);

        builder.roadWidth = 2f;
        builder.transform.position = new Vector3(10f, 0f, 0f);
        builder.CreateRoad();
        var shifted = builder.meshFilter!.sharedMesh!.vertices;
        for (int i = 0; i < reference.Length; i++)
        {
            // The vertices are stored relative to the builder, so moving it by 10 takes 10 off
            // them: the left edge goes from -2 to -12, and the holder's transform brings it back
            // to -2.
            Assert.Equal(reference[i] - new Vector3(10f, 0f, 0f), shifted[i]);
            Assert.Equal(reference[i], builder.meshFilter.transform.TransformPoint(shifted[i]));
        }
    }

    [Fact]
    public void Building_twice_reuses_the_holder_and_makes_a_new_mesh_with_the_materials_and_tiling()
    {
        var (engine, builder) = Setup();
        using var _ = engine;
        var road = new Material("road");
        var under = new Material("under");
        builder.roadMaterial = road;
        builder.undersideMaterial = under;
        builder.textureTiling = 7f;
        builder.CreateRoad();
        var first = builder.meshFilter!.sharedMesh;
        // Turns the holder between the builds to show that the second one resets it; a rotation
        // left in place would swing the road off its path.
        builder.meshFilter.transform.rotation = Rotations.Euler(0f, 45f, 0f);
        builder.CreateRoad();

        Assert.Equal(1, builder.transform.childCount);
        Assert.Equal(TrackTags.MeshHolder, builder.transform.GetChild(0).gameObject.name);
        Assert.Equal(Quaternion.Identity, builder.meshFilter.transform.rotation);
        Assert.NotSame(first, builder.meshFilter.sharedMesh);
        // One material per sub-mesh: the walls share the underside's.
        Assert.Equal([road, under, under], builder.meshRenderer!.sharedMaterials);
        Assert.Equal(new Vector2(1f, 7f), road.mainTextureScale);
    }

    [Fact]
    public void Without_both_materials_the_renderer_keeps_its_own_and_without_a_path_nothing_happens()
    {
        var (engine, builder) = Setup();
        using var _ = engine;
        builder.roadMaterial = new Material("road only");
        builder.CreateRoad();
        // Materials are assigned only when both are set, but the mesh is built either way.
        Assert.Equal(0, builder.meshRenderer!.materialCount);
        Assert.Equal(24, builder.meshFilter!.sharedMesh!.vertexCount);

        var bare = new GameObject(engine, "Bare").AddComponent<RoadMeshCreator>();
        // With no path creator set, the update must return before it makes a holder.
        bare.PathUpdated();
        Assert.Equal(0, bare.transform.childCount);
        Assert.Null(bare.meshFilter);
    }
}
