using System.Numerics;
using Thumbkart.Desktop.Rendering;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Desktop.Tests.Rendering;

public sealed class FacingTrianglesTests
{
    // A closed box built the way the game's pieces are: every face outward, so its front is the side its normal points to.
    private static Mesh Box()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 4f));
        return b.ToMesh("Box");
    }

    // The faces whose outward normal points toward the eye: what the rasteriser would keep of a back-culled draw.
    private static HashSet<int> FacingEye(Mesh mesh, Vector3 eye)
    {
        var positions = mesh.vertices;
        var normals = mesh.normals;
        var triangles = mesh.GetTriangles(0);
        var facing = new HashSet<int>();
        for (var t = 0; t < triangles.Length / 3; t++)
        {
            var a = triangles[3 * t];
            if (Vector3.Dot(normals[a], eye - positions[a]) > 0f)
                facing.Add(t);
        }

        return facing;
    }

    private static HashSet<int> Kept(FacingTriangles set, ReadOnlySpan<int> written)
    {
        var kept = new HashSet<int>();
        for (var i = 0; i < written.Length; i += 3)
        {
            var found = -1;
            for (var t = 0; t < set.Count && found < 0; t++)
            {
                if (set.Indices[3 * t] == written[i] && set.Indices[3 * t + 1] == written[i + 1] && set.Indices[3 * t + 2] == written[i + 2])
                    found = t;
            }

            Assert.True(found >= 0, "a kept triangle keeps its corners and their order");
            kept.Add(found);
        }

        return kept;
    }

    public static TheoryData<Vector3> Eyes =>
    [
        new Vector3(10f, 1f, 0f),
        new Vector3(-10f, 1f, 0.5f),
        new Vector3(0f, 30f, 0f),
        new Vector3(0f, -5f, 0f),
        new Vector3(6f, 7f, -9f),
        new Vector3(-3f, 4f, 12f),
    ];

    [Theory]
    [MemberData(nameof(Eyes))]
    public void Only_the_triangles_turned_toward_the_eye_are_kept_and_a_front_culling_material_keeps_the_rest(Vector3 eye)
    {
        var mesh = Box();
        var set = FacingTriangles.From(mesh);
        Assert.Equal(mesh.GetTriangles(0).Length / 3, set.Count);
        using var frame = new FrameIndices();

        var kept = frame.AppendFacing(set, 0, set.Count, eye, backs: false);
        var expected = FacingEye(mesh, eye);
        Assert.Equal(expected.Count, kept);
        Assert.Equal(expected, Kept(set, frame.Written));

        // Appended after the first list: the other half, from where that one ended.
        var start = frame.Count;
        var backs = frame.AppendFacing(set, 0, set.Count, eye, backs: true);
        Assert.Equal(set.Count - expected.Count, backs);
        var rest = Kept(set, frame.Written[start..]);
        Assert.Empty(rest.Intersect(expected));
    }

    [Fact]
    public void From_inside_a_closed_box_every_face_is_turned_away_and_an_edge_on_face_is_kept()
    {
        var mesh = Box();
        var set = FacingTriangles.From(mesh);
        using var frame = new FrameIndices();
        Assert.Equal(0, frame.AppendFacing(set, 0, set.Count, new Vector3(0f, 1f, 0f), backs: false));
        Assert.Equal(set.Count, frame.AppendFacing(set, 0, set.Count, new Vector3(0f, 1f, 0f), backs: true));

        // Level with the top face (y = 2), off to the side: the top is edge-on and stays, so does the side facing the eye.
        frame.Clear();
        var eye = new Vector3(10f, 2f, 0f);
        frame.AppendFacing(set, 0, set.Count, eye, backs: false);
        var kept = Kept(set, frame.Written);
        var expected = FacingEye(mesh, eye + new Vector3(0f, 0.01f, 0f));
        Assert.Equal(expected, kept);
        Assert.Equal(4, kept.Count);
    }

    [Fact]
    public void A_mesh_is_numbered_as_its_gpu_copy_numbers_it_and_a_range_can_be_taken_alone()
    {
        var mesh = new Mesh("Two parts");
        mesh.SetVertices([new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 0f), new(0f, 1f, 0f)]);
        mesh.subMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 3, 1, 0, 2, 3], 1);
        var set = FacingTriangles.From(mesh);
        Assert.Equal(3, set.Count);
        Assert.Equal([0, 1, 2, 0, 3, 1, 0, 2, 3], set.Indices);

        // Sub-mesh 1 only (triangles 1 and 2), seen from +x and a little −z, which only the first of them faces.
        using var frame = new FrameIndices();
        Assert.Equal(1, frame.AppendFacing(set, 1, 2, new Vector3(5f, 0.2f, -0.2f), backs: false));
        Assert.Equal([0, 3, 1], frame.Written.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => frame.AppendFacing(set, 2, 2, Vector3.Zero, backs: false));

        // A triangle with no area has no side: it is kept either way, and the driver drops it.
        var flat = FacingTriangles.From([new MeshVertex(), new MeshVertex(), new MeshVertex()], [0, 1, 2]);
        frame.Clear();
        Assert.Equal(1, frame.AppendFacing(flat, 0, 1, new Vector3(3f, 3f, 3f), backs: false));
        Assert.Equal(1, frame.AppendAll(set, 0, 1));
    }

    // The same two triangles (one facing the eye at −z, one turned away) numbered from the start of the vertices, where 16
    // bits hold them, and from the end of a batch too large for 16 bits: the frame's list gets the same triangles back.
    [Theory]
    [InlineData(0, true)]
    [InlineData(70_000, false)]
    public void Indices_kept_in_16_bits_or_wide_come_back_the_same(int firstVertex, bool shortIndices)
    {
        var vertices = new MeshVertex[firstVertex + 6];
        Vector3[] corners = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 0f, 0f), new(0f, 0f, 5f), new(1f, 0f, 5f), new(0f, 1f, 5f)];
        for (var i = 0; i < corners.Length; i++)
            vertices[firstVertex + i].Position = new Microsoft.Xna.Framework.Vector3(corners[i].X, corners[i].Y, corners[i].Z);
        int[] indices = [firstVertex, firstVertex + 1, firstVertex + 2, firstVertex + 3, firstVertex + 4, firstVertex + 5];
        var set = FacingTriangles.From(vertices, indices);
        Assert.Equal(shortIndices, set.ShortIndices);
        Assert.Equal(indices, set.Indices);

        using var frame = new FrameIndices();
        Assert.Equal(1, frame.AppendFacing(set, 0, 2, new Vector3(0.2f, 0.2f, -10f), backs: false));
        Assert.Equal(indices[..3], frame.Written.ToArray());
        Assert.Equal(1, frame.AppendFacing(set, 0, 2, new Vector3(0.2f, 0.2f, -10f), backs: true));
        Assert.Equal(2, frame.AppendAll(set, 0, 2));
        Assert.Equal([.. indices[..3], .. indices[3..], .. indices], frame.Written.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => frame.AppendAll(set, 1, 2));
    }

    [Fact]
    public void A_batch_keeps_each_members_triangles_and_bounds_and_a_mirrored_member_still_shows_its_outside()
    {
        using var engine = new Engine();
        var world = RenderWorld.Of(engine);
        var paint = new Material("Paint");
        var box = Box();
        var plain = Piece(engine, paint, new Vector3(5f, 0f, 5f), box);
        var mirrored = Piece(engine, paint, new Vector3(15f, 0f, 5f), box);
        mirrored.transform.localScale = new Vector3(-1f, 1f, 1f);
        var distant = Box();
        plain.distantMesh = distant;
        plain.distantFrom = 50f;
        plain.staticScenery = true;
        using var batches = new StaticBatches(null) { KeepTriangles = true };
        for (var i = 0; i <= StaticBatches.SettleFrames; i++)
            batches.Update(world);

        var batch = Assert.Single(batches.All);
        var triangles = Assert.IsType<StaticBatches.BatchTriangles>(batch.Triangles);
        Assert.Equal(batch.TriangleCount, triangles.Set.Count);
        Assert.Equal(2, triangles.Parts.Length);
        Assert.Equal((0, 12), (triangles.Parts[0].First, triangles.Parts[0].Count));
        Assert.Equal((12, 12), (triangles.Parts[1].First, triangles.Parts[1].Count));
        var bounds = triangles.Parts.Select(p => p.Bounds.center.X).Order().ToArray();
        Assert.Equal([5f, 15f], bounds);

        // From straight above each box shows its top (two triangles) and nothing else, mirrored or not.
        using var frame = new FrameIndices();
        foreach (var part in triangles.Parts)
        {
            var above = part.Bounds.center + new Vector3(0f, 50f, 0f);
            Assert.Equal(2, frame.AppendFacing(triangles.Set, part.First, part.Count, above, backs: false));
        }

        // The coarse version lines up with the same members, their bounds and switch distances, and lies in the same
        // buffer after the full one (so one draw can mix them): its indices start past the full copy's vertices.
        var coarse = Assert.IsType<StaticBatches.BatchTriangles>(batch.CoarseTriangles);
        Assert.Equal(batch.CoarseTriangleCount, coarse.Set.Count);
        Assert.Equal(triangles.Parts.Select(p => p.Bounds), coarse.Parts.Select(p => p.Bounds));
        Assert.Equal(triangles.Parts.Select(p => p.DistantFrom), coarse.Parts.Select(p => p.DistantFrom));
        Assert.Equal([50f, float.PositiveInfinity], triangles.Parts.Select(p => p.DistantFrom).Order());
        Assert.All(coarse.Set.Indices, i => Assert.InRange(i, batch.VertexCount, 2 * batch.VertexCount - 1));
        Assert.Null(batch.Coarse);

        // Without the option no CPU copy is kept.
        using var plainBatches = new StaticBatches(null);
        for (var i = 0; i <= StaticBatches.SettleFrames; i++)
            plainBatches.Update(world);
        Assert.Null(Assert.Single(plainBatches.All).Triangles);
    }

    [Fact]
    public void Moving_pieces_keep_only_what_the_eye_can_see_of_them()
    {
        var box = Box();
        var paint = new Material("Paint");
        var twoSided = new Material("Leaves") { cullMode = CullMode.Off };
        var batches = new MovingBatches();
        var eye = new Vector3(20f, 25f, 1f);
        var place = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f);
        batches.Add(paint, new GpuMaterial(), 1f, box, 0, place, eye);
        batches.Add(twoSided, new GpuMaterial(), 1f, box, 0, place, eye);
        batches.Add(paint, new GpuMaterial(), 1f, box, 0, place);
        var groups = batches.Groups.ToArray();

        // From above and to the +x side: the top and the +x face of the (mirrored) box, whose vertices all stay.
        Assert.Equal((box.vertexCount, 12), (groups[0].VertexCount, groups[0].IndexCount));
        Assert.Equal(36, groups[1].IndexCount);
        Assert.Equal(36, groups[2].IndexCount);
        for (var i = 0; i < groups[0].IndexCount; i += 3)
        {
            var a = groups[0].Vertices[groups[0].Indices[i]].Position;
            var b = groups[0].Vertices[groups[0].Indices[i + 1]].Position;
            var c = groups[0].Vertices[groups[0].Indices[i + 2]].Position;
            var normal = Vector3.Normalize(Vector3.Cross(new Vector3(b.X - a.X, b.Y - a.Y, b.Z - a.Z), new Vector3(c.X - a.X, c.Y - a.Y, c.Z - a.Z)));
            Assert.True(normal == Vector3.UnitY || normal == Vector3.UnitX, $"kept a face turned {normal}");
        }
    }

    private static MeshRenderer Piece(Engine engine, Material material, Vector3 position, Mesh mesh)
    {
        var go = new GameObject(engine, "Piece");
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }
}
