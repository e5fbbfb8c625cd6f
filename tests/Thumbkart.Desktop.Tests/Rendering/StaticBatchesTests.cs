/*
 * Tests the merging of many small draws into few, both for still pieces and for moving ones. A
 * StaticBatches is updated once per frame with the render world: pieces that have stayed unchanged
 * long enough join a batch for their material and grid square, and a change takes them out again.
 * Most tests therefore build pieces, run enough updates to settle them, alter something, and look
 * at the batches after further updates. MovingBatches has no such memory: it is refilled with Add
 * after each Clear. The last class checks that a big first merge is shared out over several
 * updates.
 */
using System.Numerics;
using Thumbkart.Desktop.Rendering;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Color = Thumbkart.Platform.Color;

namespace Thumbkart.Desktop.Tests.Rendering;

public sealed class StaticBatchesTests
{
    /// <summary>
    /// Shared by the tests of this class, so it must never be edited; a test that changes a mesh
    /// works on a clone.
    /// </summary>
    private static readonly Mesh Quad = BuildQuad();

    [Fact]
    public void Settled_pieces_merge_per_material_and_square_and_a_moved_piece_leaves_while_the_rest_merge_again()
    {
        using var engine = new Engine();
        var world = RenderWorld.Of(engine);
        var paint = new Material("Paint");
        var stone = new Material("Stone");
        var a = Piece(engine, paint, new Vector3(1f, 0f, 1f));
        var b = Piece(engine, paint, new Vector3(6f, 0f, 3f));
        var far = Piece(engine, paint, new Vector3(1f + 3 * StaticBatches.CellSize, 0f, 1f));
        var other = Piece(engine, stone, new Vector3(2f, 0f, 2f));
        using var batches = new StaticBatches(null);

        // Settling takes SettleFrames updates and the merge comes with the next one, which is why
        // the loops elsewhere run with <= and so make one update more.
        for (var i = 0; i < StaticBatches.SettleFrames; i++)
            batches.Update(world);
        Assert.False(batches.IsMerged(a), "still settling");

        batches.Update(world);
        Assert.All(new[] { a, b, far, other }, r => Assert.True(batches.IsMerged(r)));
        // Three batches: paint in the first square, paint three squares further along x, and
        // stone, which can't share a draw with paint.
        Assert.Equal(3, batches.All.Count);
        var near = Assert.Single(batches.All, x => x.Material == paint && x.CellX == 0);
        Assert.Equal((8, 4), (near.VertexCount, near.TriangleCount));
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), near.Bounds.min);
        Assert.Equal(new Vector3(6.5f, 0f, 3.5f), near.Bounds.max);

        b.transform.position += new Vector3(0f, 0.5f, 0f);
        batches.Update(world);
        Assert.False(batches.IsMerged(b));
        Assert.True(batches.IsMerged(a));
        // The batch without b is filled again in the same update, so a is never missing from it: 4
        // vertices and 2 triangles are left of 8 and 4.
        near = Assert.Single(batches.All, x => x.Material == paint && x.CellX == 0);
        Assert.Equal((4, 2), (near.VertexCount, near.TriangleCount));

        // Moved once, it waits longer than a piece that never moved before it joins again.
        for (var i = 0; i <= StaticBatches.SettleFrames; i++)
            batches.Update(world);
        // SettleFrames + 1 updates were enough for a piece that had never moved; this one needs
        // more, but no more than twice that number.
        Assert.False(batches.IsMerged(b));
        for (var i = 0; i <= StaticBatches.SettleFrames; i++)
            batches.Update(world);
        Assert.True(batches.IsMerged(b));
    }

    /// <summary>
    /// Each case alters only piece b, except the transparent one, which alters the material both
    /// pieces share. The leaving piece must be out after a single update, or it would be drawn in
    /// its old state.
    /// </summary>
    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    [InlineData("turned transparent")]
    [InlineData("given another material")]
    [InlineData("mesh edited")]
    public void A_piece_that_stops_qualifying_leaves_its_batch_and_is_drawn_on_its_own(string change)
    {
        using var engine = new Engine();
        var world = RenderWorld.Of(engine);
        var paint = new Material("Paint");
        // A mesh of its own, so that editing it leaves piece a, which uses the shared quad,
        // untouched.
        var mesh = Quad.Clone("Own quad");
        var a = Piece(engine, paint, new Vector3(1f, 0f, 1f));
        var b = Piece(engine, paint, new Vector3(3f, 0f, 1f), mesh);
        using var batches = new StaticBatches(null);
        for (var i = 0; i <= StaticBatches.SettleFrames; i++)
            batches.Update(world);
        Assert.Equal(4, Assert.Single(batches.All).TriangleCount);

        switch (change)
        {
            case "destroyed": EngineObject.DestroyImmediate(b.gameObject); break;
            case "deactivated": b.gameObject.SetActive(false); break;
            case "turned transparent": paint.blendMode = BlendMode.Transparent; break;
            case "given another material": b.sharedMaterial = new Material("Other"); break;
            case "mesh edited": mesh.SetVertices([new(0f, 0f, 0f), new(2f, 0f, 0f), new(2f, 0f, 2f), new(0f, 0f, 2f)]); break;
        }

        batches.Update(world);
        Assert.False(batches.IsMerged(b));
        // With the shared material transparent neither piece qualifies, so no batch remains; in
        // the other cases a stays merged with its 2 triangles.
        if (change == "turned transparent")
        {
            Assert.False(batches.IsMerged(a));
            Assert.Empty(batches.All);
        }
        else
        {
            Assert.True(batches.IsMerged(a));
            Assert.Equal(2, Assert.Single(batches.All, x => x.Material == paint).TriangleCount);
        }
    }

    [Fact]
    public void Moving_pieces_blob_shadow_casters_and_pieces_with_a_distant_copy_are_never_merged()
    {
        using var engine = new Engine();
        var world = RenderWorld.Of(engine);
        var paint = new Material("Paint");
        var moving = Piece(engine, paint, Vector3.Zero);
        var kart = Piece(engine, paint, new Vector3(2f, 0f, 0f));
        kart.castsBlobShadow = true;
        // Its mesh changes with the camera's distance, which one merged mesh could not follow (unless it is static scenery).
        var detailed = Piece(engine, paint, new Vector3(4f, 0f, 0f));
        detailed.distantMesh = detailed.drawnMesh;
        using var batches = new StaticBatches(null);

        // Far more updates than a still piece needs, so a piece left out here is excluded and not
        // merely late.
        for (var i = 0; i < 4 * StaticBatches.SettleFrames; i++)
        {
            moving.transform.Rotate(new Vector3(0f, 1f, 0f));
            batches.Update(world);
        }

        Assert.False(batches.IsMerged(moving));
        Assert.False(batches.IsMerged(kart));
        Assert.False(batches.IsMerged(detailed));
        Assert.Empty(batches.All);
    }

    [Fact]
    public void Static_scenery_merges_with_its_distant_copies_and_the_coarse_batch_is_drawn_only_once_every_member_is_past_its_switch()
    {
        using var engine = new Engine();
        var world = RenderWorld.Of(engine);
        var paint = new Material("Paint");
        var twoQuads = new Mesh("Two quads");
        twoQuads.SetVertices([new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)]);
        // The same two triangles listed twice, so the full mesh has 4 triangles against 2 in its
        // distant copy and the counts tell which version was merged.
        twoQuads.SetTriangles([0, 3, 2, 0, 2, 1, 0, 3, 2, 0, 2, 1], 0);
        var tree = Piece(engine, paint, new Vector3(1f, 0f, 1f), twoQuads);
        tree.distantMesh = Quad;
        tree.distantFrom = 50f;
        tree.staticScenery = true;
        var bush = Piece(engine, paint, new Vector3(10f, 0f, 1f), twoQuads);
        bush.distantMesh = Quad;
        bush.distantFrom = 30f;
        bush.staticScenery = true;
        var rock = Piece(engine, paint, new Vector3(20f, 0f, 1f), twoQuads); // no distant copy: full in both versions
        using var batches = new StaticBatches(null);
        for (var i = 0; i <= StaticBatches.SettleFrames; i++)
            batches.Update(world);

        Assert.All(new[] { tree, bush, rock }, r => Assert.True(batches.IsMerged(r)));
        var batch = Assert.Single(batches.All);
        // Full: 3 × 4 = 12 triangles. Coarse: 2 + 2 for tree and bush, plus all 4 of the rock.
        Assert.Equal((12, 8), (batch.TriangleCount, batch.CoarseTriangleCount));
        // The farthest switch distance among the members, 50 over 30, so that no member turns
        // coarse too early.
        Assert.Equal(50f, batch.CoarseFrom);
        // The nearest point of the batch (x 0.5..20.5, z 0.5..1.5) decides, not its centre; a narrower view
        // (distance scale above 1) magnifies and so switches further away.
        (Vector3 Camera, float Scale, bool Coarse)[] cases =
        [
            (new Vector3(10f, 0f, -40f), 1f, false),
            (new Vector3(10f, 0f, -49.4f), 1f, false),
            (new Vector3(10f, 0f, -49.6f), 1f, true),
            (new Vector3(-60f, 0f, 1f), 1f, true),
            (new Vector3(-60f, 0f, 1f), 2f, true),
            (new Vector3(-40f, 0f, 1f), 1f, false),
            (new Vector3(-40f, 0f, 1f), 1.5f, true),
            (new Vector3(10f, 45f, 1f), 1f, false),
            (new Vector3(10f, 55f, 1f), 1f, true),
        ];
        // The distance to the box is multiplied by the scale and compared with 50. From z = -49.4
        // the nearest face at z = 0.5 is 49.9 away, still full; from -49.6 it is 50.1, coarse.
        // From x = -40 the distance is 40.5, full at scale 1, but 40.5 × 1.5 = 60.75 is coarse.
        foreach (var (camera, scale, coarse) in cases)
            Assert.True(batch.UsesCoarse(camera, scale) == coarse, $"camera at {camera}, scale {scale}: coarse should be {coarse}");

        // A new distant copy is a change like any other: the batch is taken apart and built again with it.
        var finer = twoQuads.Clone("Finer distant");
        bush.distantMesh = finer;
        batches.Update(world);
        Assert.False(batches.IsMerged(bush));
        // The bush has changed once and so settles more slowly, hence the longer loop.
        for (var i = 0; i <= 2 * StaticBatches.SettleFrames; i++)
            batches.Update(world);
        Assert.True(batches.IsMerged(bush));
        // The bush now adds 4 triangles to the coarse version instead of 2: 2 + 4 + 4.
        Assert.Equal(10, Assert.Single(batches.All).CoarseTriangleCount);

        // Without any distant copy a batch has no coarse version at all.
        tree.distantMesh = null;
        bush.distantMesh = null;
        // This is the second change for the bush, so it is given more updates again.
        for (var i = 0; i <= 4 * StaticBatches.SettleFrames; i++)
            batches.Update(world);
        batch = Assert.Single(batches.All);
        Assert.Equal(0, batch.CoarseTriangleCount);
        Assert.False(batch.UsesCoarse(new Vector3(1000f, 0f, 0f)));
    }

    /// <summary>
    /// A mesh this large is divided by triangle over a grid of wider squares (SplitCellSize), each
    /// square becoming a batch marked Split. The piece counts as merged as a whole, and leaves all
    /// its squares together when it moves.
    /// </summary>
    [Fact]
    public void A_mesh_too_big_to_merge_whole_is_shared_out_to_the_squares_its_triangles_lie_in()
    {
        using var engine = new Engine();
        var world = RenderWorld.Of(engine);
        var paint = new Material("Road");
        // A strip of 1,500 separate quads along x from 0 to 600 (6,000 vertices): five of the wider squares.
        var strip = new Mesh("Strip");
        var positions = new List<Vector3>();
        var triangles = new List<int>();
        for (var q = 0; q < 1500; q++)
        {
            var x = q * 0.4f;
            var v = positions.Count;
            // The quads share no vertices, so a square's vertex count follows directly from its
            // triangles: 4 vertices for every 2 triangles.
            positions.AddRange([new(x, 0f, 0f), new(x + 0.4f, 0f, 0f), new(x + 0.4f, 0f, 1f), new(x, 0f, 1f)]);
            triangles.AddRange([v, v + 3, v + 2, v, v + 2, v + 1]);
        }

        strip.SetVertices(positions.ToArray());
        strip.SetTriangles(triangles.ToArray(), 0);
        var road = Piece(engine, paint, Vector3.Zero, strip);
        using var batches = new StaticBatches(null);
        for (var i = 0; i <= StaticBatches.SettleFrames; i++)
            batches.Update(world);

        Assert.True(batches.IsMerged(road));
        var squares = batches.All.OrderBy(b => b.CellX).ToArray();
        Assert.Equal([0, 1, 2, 3, 4], squares.Select(b => b.CellX));
        Assert.All(squares, b => Assert.True(b.Split));
        // The squares together hold each of the 1,500 × 2 triangles once; a triangle lost or
        // placed in two squares would alter the sum.
        Assert.Equal(3000, squares.Sum(b => b.TriangleCount));
        foreach (var square in squares)
        {
            // Each square holds only the vertices its own triangles use, and is bounded by them.
            Assert.Equal(2 * square.TriangleCount, square.VertexCount);
            // A quad on the border goes whole to one square, so bounds may miss the square's edge
            // by one quad's width, 0.4.
            Assert.InRange(square.Bounds.min.X, square.CellX * StaticBatches.SplitCellSize - 0.4f, square.CellX * StaticBatches.SplitCellSize + 0.4f);
            Assert.True(square.Bounds.max.X <= (square.CellX + 1) * StaticBatches.SplitCellSize + 0.4f);
        }

        // A small piece in the same material and square keeps to its own batch of the ordinary grid.
        var sign = Piece(engine, paint, new Vector3(5f, 0f, 0.5f));
        for (var i = 0; i <= StaticBatches.SettleFrames; i++)
            batches.Update(world);
        Assert.True(batches.IsMerged(sign));
        Assert.Equal(2, Assert.Single(batches.All, b => !b.Split).TriangleCount);

        // Moving it takes every square apart.
        road.transform.position = new Vector3(0f, 1f, 0f);
        batches.Update(world);
        Assert.False(batches.IsMerged(road));
        // The squares' batches may stay listed, but they are marked as needing a build; the sign's
        // batch on the ordinary grid isn't disturbed.
        Assert.All(batches.All.Where(b => b.Split), b => Assert.True(b.NeedsBuild));
        Assert.True(batches.IsMerged(sign));
    }

    [Fact]
    public void World_vertices_are_what_the_effect_would_draw_and_a_mirror_keeps_front_faces_in_front()
    {
        var mesh = new Mesh("Tri");
        mesh.SetVertices([new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, 1f)]);
        mesh.SetNormals([Vector3.UnitY, Vector3.UnitY, Vector3.Normalize(new Vector3(1f, 1f, 0f))]);
        mesh.SetUVs([new(0f, 0f), new(1f, 0f), new(0f, 1f)]);
        mesh.SetColors([Color.red, Color.green, Color.blue]);
        mesh.SetTriangles([0, 2, 1], 0);

        // Squashed in y, mirrored in x, moved: normals follow the inverse transpose, then are normalised.
        var toWorld = Matrix4x4.CreateScale(-2f, 0.5f, 1f) * Matrix4x4.CreateTranslation(10f, 1f, 0f);
        var vertices = new MeshVertex[8];
        var indices = new int[12];
        // Starting at index 3 and vertex 2 shows that appended data goes behind what is already
        // there, and that indices are shifted by the first vertex.
        var count = 3;
        StaticBatches.AppendWorld(mesh, 0, toWorld, new Vector2(2f, 3f), new Vector2(0.5f, 0f), vertices, 5 - 3, indices, ref count);

        Assert.Equal(6, count);
        Assert.Equal([2, 3, 4], indices[3..6]); // 0, 2, 1 turned back to 0, 1, 2
        // Corner (1, 0, 0) becomes (1 × -2 + 10, 0 × 0.5 + 1, 0) = (8, 1, 0).
        Assert.Equal(new Microsoft.Xna.Framework.Vector3(8f, 1f, 0f), vertices[3].Position);
        // The normal (1, 1, 0) is divided by the scale, not multiplied: (1 / -2, 1 / 0.5, 0), then
        // brought to unit length.
        var expected = Vector3.Normalize(new Vector3(-0.5f, 2f, 0f));
        Assert.Equal(expected.X, vertices[4].Normal.X, 5);
        Assert.Equal(expected.Y, vertices[4].Normal.Y, 5);
        // Texture coordinates are scaled, then shifted: (1 × 2 + 0.5, 0 × 3) = (2.5, 0).
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(2.5f, 0f), vertices[3].TextureCoordinate);
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(0.5f, 3f), vertices[4].TextureCoordinate);
        Assert.Equal(Microsoft.Xna.Framework.Color.Blue, vertices[4].Color);

        // A split mesh's share goes the same way: the same vertices, the same turned-back winding.
        using var batches = new StaticBatches(null);
        var share = new MeshVertex[3];
        var shareIndices = new int[3];
        var shareCount = 0;
        // Takes a list of triangle numbers, here only triangle 0, and returns how many vertices it
        // wrote.
        Assert.Equal(3, batches.AppendWorldTriangles(mesh, 0, [0], toWorld, new Vector2(2f, 3f), new Vector2(0.5f, 0f), share, 0, shareIndices, ref shareCount));
        Assert.Equal([0, 1, 2], shareIndices);
        Assert.Equal(vertices[2..5], share);
    }

    [Fact]
    public void Baked_colours_are_the_vertex_lighting_of_each_normal_and_stay_brighter_than_white_through_the_scale()
    {
        // Sun straight down; ambient, sun, diffuse and emission all different per channel.
        var light = new StaticBatches.SceneLight(new Vector3(0.2f, 0.3f, 0.4f), -Vector3.UnitY, new Vector3(1f, 0.5f, 0.25f));
        // Worked for the red channel facing the sun: emission 0.1 + diffuse 0.5 × (ambient 0.2 +
        // sun 1) = 0.7. Edge-on the sun term drops out and 0.1 + 0.5 × 0.2 = 0.2 is left.
        var stamp = new StaticBatches.BakeStamp(light, new Vector4(0.5f, 1f, 1f, 1f), new Vector3(0.1f, 0f, 0f), Lit: true);
        var white = Microsoft.Xna.Framework.Color.White;
        var cases = new (Vector3 Normal, Microsoft.Xna.Framework.Color Vertex, Vector3 Expected)[]
        {
            (Vector3.UnitY, white, new(0.7f, 0.8f, 0.65f)),                                        // full sun
            (Vector3.UnitX, white, new(0.2f, 0.3f, 0.4f)),                                         // edge-on: ambient and emission
            (-Vector3.UnitY, white, new(0.2f, 0.3f, 0.4f)),                                        // facing away: no negative sun
            (Vector3.Normalize(new Vector3(MathF.Sqrt(3f), 1f, 0f)), white, new(0.45f, 0.55f, 0.525f)), // 60 degrees off: half sun
            (Vector3.UnitY, new Microsoft.Xna.Framework.Color(255, 51, 0), new(0.7f, 0.16f, 0f)),    // times the vertex colour
        };
        foreach (var (normal, vertex, expected) in cases)
        {
            var lit = StaticBatches.LitColor(vertex, normal, stamp);
            Assert.True(Vector3.Distance(expected, lit) < 1e-4f, $"{normal}: {lit}, wanted {expected}");
        }

        // Ambient plus full sun is brighter than white; the draw does not clamp it, so neither may the bake.
        var bright = new StaticBatches.BakeStamp(new StaticBatches.SceneLight(new Vector3(0.5f), -Vector3.UnitY, new Vector3(0.85f)), Vector4.One, Vector3.Zero, true);
        var vertices = new MeshVertex[3];
        Microsoft.Xna.Framework.Vector3[] normals = [Microsoft.Xna.Framework.Vector3.Up, Microsoft.Xna.Framework.Vector3.Right, Microsoft.Xna.Framework.Vector3.Up];
        for (var i = 0; i < 3; i++)
            vertices[i] = new MeshVertex { Normal = normals[i], Color = i == 2 ? new Microsoft.Xna.Framework.Color(100, 200, 255, 77) : white };
        // Bytes can't hold values above 1, so Bake divides the colours by the brightest channel
        // and returns it as the factor the draw must multiply back: 0.5 + 0.85 = 1.35.
        var scale = StaticBatches.Bake(vertices, bright);
        Assert.Equal(1.35f, scale, 4);
        float[] wanted = [1.35f, 0.5f, 1.35f * 100 / 255f, 1.35f * 200 / 255f, 1.35f];
        float[] got = [vertices[0].Color.R, vertices[1].Color.R, vertices[2].Color.R, vertices[2].Color.G, vertices[2].Color.B];
        // Rounding to a byte may be off by half a step, and a step is worth scale / 255 once
        // multiplied back.
        for (var i = 0; i < wanted.Length; i++)
            Assert.InRange(got[i] * scale / 255f, wanted[i] - 0.5f * scale / 255f, wanted[i] + 0.5f * scale / 255f);
        // Alpha is not light, so it passes through neither lit nor scaled.
        Assert.Equal(77, vertices[2].Color.A);
    }

    /// <summary>
    /// Baked colours are valid only for the light and material they were computed from. After a
    /// change the batch must stay drawable, so it goes back to unbaked vertices at once and is
    /// baked again when the new state has held for a while.
    /// </summary>
    [Theory]
    [InlineData("sun turned")]
    [InlineData("sun dimmed")]
    [InlineData("sun switched off")]
    [InlineData("ambient changed")]
    [InlineData("material recoloured")]
    public void A_change_of_light_or_material_fills_a_baked_batch_again_unbaked_and_bakes_it_again_once_settled(string change)
    {
        using var engine = new Engine();
        var world = RenderWorld.Of(engine);
        var sunObject = new GameObject(engine, "Sun");
        sunObject.transform.rotation = Rotations.Euler(48f, -35f, 0f);
        var sun = sunObject.AddComponent<Light>();
        var paint = new Material("Paint");
        var glow = new Material("Glow") { lit = false };
        var piece = Piece(engine, paint, new Vector3(1f, 0f, 1f));
        Piece(engine, glow, new Vector3(2f, 0f, 1f));
        using var batches = new StaticBatches(null) { BakeLighting = true };
        for (var i = 0; i <= StaticBatches.SettleFrames; i++)
            batches.Update(world);
        var batch = Assert.Single(batches.All, b => b.Material == paint);
        Assert.True(batch.Baked, "a settled level's batches are baked at once");
        Assert.False(Assert.Single(batches.All, b => b.Material == glow).Baked, "an unlit material has nothing to bake");
        // Whether a piece counts as merged depends on the camera: where baked colours can't be
        // used, a piece in a baked batch has to be drawn separately.
        Assert.False(batches.IsMerged(piece, bakedUsable: false), "a camera whose light differs draws the piece lit");

        switch (change)
        {
            case "sun turned": sunObject.transform.rotation = Rotations.Euler(30f, 80f, 0f); break;
            case "sun dimmed": sun.intensity = 0.5f; break;
            case "sun switched off": sunObject.SetActive(false); break;
            case "ambient changed": world.settings.ambientLight = new Color(0.1f, 0.1f, 0.2f); break;
            case "material recoloured": paint.color = Color.red; break;
        }

        // Taken after the change, so a batch still baked for the earlier state compares unequal to
        // it.
        var now = StaticBatches.BakeStamp.Of(StaticBatches.SceneLight.Of(world), paint);
        // Every frame from the change on, the batch is either unbaked or baked for what is there now.
        for (var i = 0; i <= StaticBatches.SettleFrames; i++)
        {
            batches.Update(world);
            Assert.True(batches.IsMerged(piece));
            Assert.True(!batch.Baked || batch.BakedWith == now, $"frame {i} after the change: baked for the old light");
            // Only the last of these SettleFrames + 1 updates bakes; in the earlier ones the batch
            // is drawn unbaked.
            Assert.Equal(i == StaticBatches.SettleFrames, batch.Baked);
        }
    }

    /// <summary>
    /// Batches hold references to their pieces, which keep a destroyed level in memory until
    /// something clears them. ForgetDestroyed does so without waiting for the next Update; the
    /// false case shows that the pieces do survive a collection without it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_level_is_let_go_between_updates_so_a_collection_finds_it_and_its_batches_go(bool forget)
    {
        using var engine = new Engine();
        var world = RenderWorld.Of(engine);
        var paint = new Material("Paint");
        using var batches = new StaticBatches(null);
        var survivor = Piece(engine, paint, new Vector3(2f, 0f, 2f));
        var (level, pieces) = Level(engine, paint);
        for (var i = 0; i <= StaticBatches.SettleFrames; i++)
            batches.Update(world);
        Assert.True(batches.IsMerged(survivor));
        Assert.Equal(2, batches.All.Count);

        // Destroyed at the end of a frame, as a level is.
        EngineObject.Destroy(level.Target as GameObject ?? throw new InvalidOperationException("collected early"));
        // Destroy only queues the object; the step carries it out, so ForgetDestroyed has to come
        // afterwards.
        engine.Step(1f / 30f);
        if (forget)
            batches.ForgetDestroyed();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Held only by the batches (merged pieces, and one that never settled) until their next update.
        Assert.Equal(forget, pieces.All(p => !p.IsAlive));
        if (forget)
        {
            // The survivor's batch was taken apart and is filled again; the level's own batch is gone.
            var left = Assert.Single(batches.All);
            // ForgetDestroyed takes the batch apart but doesn't fill it, so the survivor is drawn
            // on its own until the next Update, which reuses the same batch object.
            Assert.False(batches.IsMerged(survivor));
            batches.Update(world);
            Assert.True(batches.IsMerged(survivor));
            Assert.Same(left, Assert.Single(batches.All));
        }
    }

    // A level of its own: settled pieces beside the survivor and in a square of their own, and a piece that turns
    // every frame (a coin), never merged. Built here so that no local of the test keeps any of it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Level, WeakReference[] Pieces) Level(Engine engine, Material material)
    {
        var level = new GameObject(engine, "Level");
        var pieces = new List<WeakReference>();
        foreach (var position in new[] { new Vector3(5f, 0f, 5f), new Vector3(3 * StaticBatches.CellSize, 0f, 1f) })
        {
            var piece = Piece(engine, material, position);
            piece.transform.SetParent(level.transform);
            pieces.Add(new WeakReference(piece));
        }

        var coin = Piece(engine, material, new Vector3(8f, 0f, 8f));
        coin.transform.SetParent(level.transform);
        coin.gameObject.AddComponent<Turning>();
        pieces.Add(new WeakReference(coin));
        // Only weak references leave the method; returning the level or a piece itself would keep
        // it alive and spoil the test.
        return (new WeakReference(level), pieces.ToArray());
    }

    private sealed class Turning : Behaviour
    {
        protected override void Update() => transform.Rotate(new Vector3(0f, 5f, 0f));
    }

    private static MeshRenderer Piece(Engine engine, Material material, Vector3 position, Mesh? mesh = null)
    {
        var go = new GameObject(engine, "Piece");
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh ?? Quad;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// A 1 × 1 square centred on the origin at y = 0, wound to face up. The expected bounds
    /// (position ± 0.5) and the counts of 4 vertices and 2 triangles per piece depend on it.
    /// </summary>
    private static Mesh BuildQuad()
    {
        var mesh = new Mesh("Quad");
        mesh.SetVertices([new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)]);
        mesh.SetTriangles([0, 3, 2, 0, 2, 1], 0);
        return mesh;
    }
}

public sealed class MovingBatchesTests
{
    /// <summary>
    /// Each Add copies the mesh, moved to its place, into the group for its GPU material and depth
    /// band, so that group can go out in one draw.
    /// </summary>
    [Fact]
    public void Small_opaque_pieces_group_by_material_and_depth_band_and_a_new_camera_starts_empty()
    {
        var small = new Mesh("Small");
        small.SetVertices([new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, 1f)]);
        small.SetTriangles([0, 2, 1], 0);
        var big = new Mesh("Big");
        // One vertex over the limit is enough to be refused.
        big.SetVertices(new Vector3[MovingBatches.MaxMeshVertices + 1]);
        var paint = new Material("Paint");
        var glass = new Material("Glass") { blendMode = BlendMode.Transparent };
        Assert.True(MovingBatches.Eligible(small, paint));
        Assert.False(MovingBatches.Eligible(big, paint));
        Assert.False(MovingBatches.Eligible(small, glass));

        var batches = new MovingBatches();
        var gpuPaint = new GpuMaterial();
        var gpuStone = new GpuMaterial();
        batches.Add(paint, gpuPaint, 1f, small, 0, Matrix4x4.CreateTranslation(0f, 0f, 1f));
        batches.Add(paint, gpuPaint, 2f, small, 0, Matrix4x4.CreateTranslation(0f, 0f, 2f));
        batches.Add(paint, gpuPaint, MovingBatches.BandDepth + 1f, small, 0, Matrix4x4.Identity);
        // The same material as before but another GpuMaterial, which makes a group of its own.
        // With depths 1 and 2 in one band and BandDepth + 1 in the next, that gives three groups.
        batches.Add(paint, gpuStone, 1f, small, 0, Matrix4x4.Identity);

        var groups = batches.Groups.ToArray();
        Assert.Equal(3, groups.Length);
        Assert.Equal((6, 6), (groups[0].VertexCount, groups[0].IndexCount));
        Assert.Equal([0, 2, 1, 3, 5, 4], groups[0].Indices[..6]); // the second piece's triangle after the first one's vertices
        Assert.Equal(2f, groups[0].Vertices[3].Position.Z);
        // Groups of one material come out nearest band first.
        Assert.True(groups[0].Depth < groups[1].Depth);

        batches.Clear();
        Assert.True(batches.Groups.IsEmpty);
        batches.Add(paint, gpuStone, 1f, small, 0, Matrix4x4.Identity);
        // 3 vertices and not more: nothing added before Clear is left in the reused group.
        Assert.Equal(3, Assert.Single(batches.Groups.ToArray()).VertexCount);
    }
}

public sealed class StaticBatchesSpreadTests
{
    /// <summary>
    /// Filling batches costs time per vertex, so each update fills only up to a budget of
    /// VerticesPerFrame and leaves the rest for later ones. Pieces in an unfilled batch must not
    /// count as merged, or they would vanish until their turn.
    /// </summary>
    [Fact]
    public void A_large_first_merge_is_spread_over_frames_and_pieces_are_drawn_on_their_own_until_their_batch_is_filled()
    {
        using var engine = new Engine();
        var world = RenderWorld.Of(engine);
        var mesh = new Mesh("Heavy");
        // All vertices sit at the origin, as only their number matters to the budget.
        mesh.SetVertices(new Vector3[2000]);
        mesh.SetTriangles([0, 1, 2], 0);
        var paint = new Material("Paint");
        var pieces = new List<MeshRenderer>();
        // 40 pieces of 2000 vertices in 40 squares: 80,000 vertices, more than one frame's share.
        for (var i = 0; i < 40; i++)
        {
            var go = new GameObject(engine, "Piece");
            go.transform.position = new Vector3(i * StaticBatches.CellSize, 0f, 0f);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = paint;
            pieces.Add(renderer);
        }

        using var batches = new StaticBatches(null);
        for (var i = 0; i <= StaticBatches.SettleFrames; i++)
            batches.Update(world);

        // Rounded up, because the batch that crosses the budget is still filled whole; a budget of
        // 5,000 would give (5,000 + 1,999) / 2,000 = 3 batches.
        var perFrame = (StaticBatches.VerticesPerFrame + 1999) / 2000;
        Assert.Equal(perFrame, pieces.Count(batches.IsMerged));
        Assert.Equal(perFrame, batches.All.Count(b => !b.NeedsBuild));
        batches.Update(world);
        Assert.Equal(2 * perFrame, pieces.Count(batches.IsMerged));
        // Two rounds are done already, which makes up for what the integer division drops, so all
        // 40 are reached.
        for (var i = 0; i < 40 / perFrame; i++)
            batches.Update(world);
        Assert.All(pieces, p => Assert.True(batches.IsMerged(p)));
    }
}
