using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// Merges opaque meshes that have stopped changing into one world-space mesh per material, layer and square
/// of the ground, so a level's hundreds of border pieces, decorations and road pieces cost a few draws
/// instead of one each (every draw costs tens of microseconds of driver work, on a CPU rasteriser all of it
/// on the game's thread). A renderer joins once its transform, mesh and materials have stayed the same for
/// <see cref="SettleFrames"/> frames, so objects still popping in or moving are drawn on their own; a change
/// to any member, or a member going away, breaks up its batch, and the others join again at once.
/// The squares keep culling by the camera: a batch is drawn only when its bounds are in view.
/// When members are static scenery with distant meshes (<see cref="MeshRenderer.staticScenery"/>), a batch also
/// holds a coarse copy made of those, drawn once the nearest point of the square is far enough for every member
/// (<see cref="Batch.UsesCoarse"/>).
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Frames without change before a renderer is merged (about a second at the game's 30 fps).</summary>
    public const int SettleFrames = 30;

    /// <summary>Side of the squares of the ground (x and z) that batches are split into.</summary>
    public const float CellSize = 40f;

    /// <summary>
    /// Bigger meshes (the road) are not merged whole: their triangles are shared out to the squares they lie in, so
    /// the parts behind the camera or lost in the fog are left out like any other square.
    /// </summary>
    private const int MaxMeshVertices = 2048;

    /// <summary>
    /// Side of the squares a split mesh is shared out to: wider than <see cref="CellSize"/>, since a road's share of
    /// a small square is only a few dozen triangles and every draw costs too.
    /// </summary>
    public const float SplitCellSize = 120f;

    /// <summary>Meshes beyond this are drawn on their own.</summary>
    private const int MaxSplitVertices = 65_536;

    /// <summary>
    /// Vertices put into batches in one frame at most: a level's first merge (about 200,000 vertices) is
    /// spread over several frames instead of making one long one. Until its batch is filled a renderer is
    /// drawn on its own.
    /// </summary>
    public const int VerticesPerFrame = 32_000;

    /// <summary>Renderers not seen for this long (destroyed, or switched off) are forgotten.</summary>
    private const int ForgetAfterFrames = 300;

    private readonly GraphicsDevice? device;
    private readonly Dictionary<MeshRenderer, Member> members = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BatchKey, Batch> batches = [];
    private readonly List<Batch> batchList = [];
    private readonly List<Member> pending = [];
    private readonly List<Batch> broken = [];
    private readonly List<MeshRenderer> forgotten = [];
    private MeshVertex[] vertexScratch = new MeshVertex[4096];
    private int[] indexScratch = new int[8192];
    private int[] remap = [];
    private readonly List<PartRange> ranges = [];
    private int frame;
    private int unfilled;
    private SceneLight sceneLight;

    /// <param name="device">Where batches are uploaded; null keeps them on the CPU side only (tests).</param>
    public StaticBatches(GraphicsDevice? device) => this.device = device;

    /// <summary>Off: every renderer is drawn on its own (for comparisons).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Bakes the scene's light into the vertex colours of batches of lit materials, which are then drawn unlit: on a
    /// CPU rasteriser the effect's per-vertex lighting of every batch vertex was 2 ms of a 20 ms race frame. A
    /// batch is baked once its light and material have stayed the same for <see cref="SettleFrames"/> frames; any
    /// change fills it again unbaked (its members are drawn on their own, lit, until then).
    /// Only for the renderer's vertex lighting with a light without specular colour, which is what the baked
    /// colours reproduce.
    /// </summary>
    public bool BakeLighting { get; set; }

    /// <summary>
    /// Keeps each batch's triangles on the CPU too, by member (<see cref="Batch.Triangles"/>), so a CPU rasteriser is
    /// handed only the members in view and the triangles facing the camera.
    /// </summary>
    public bool KeepTriangles { get; set; }

    /// <summary>The scene's light as of the last <see cref="Update"/>, which baked batches were filled for.</summary>
    public SceneLight Light => sceneLight;

    /// <summary>The batches as of the last <see cref="Update"/>, in no particular order.</summary>
    public IReadOnlyList<Batch> All => batchList;

    /// <summary>True while batches wait to be filled (their members are drawn on their own meanwhile).</summary>
    public bool Filling => unfilled > 0;

    /// <summary>Renderers drawn through a batch.</summary>
    public int MergedRenderers { get; private set; }

    /// <summary>True when the renderer is drawn through a batch this frame (so not on its own).</summary>
    public bool IsMerged(MeshRenderer renderer) => IsMerged(renderer, bakedUsable: true);

    /// <summary>
    /// True when the renderer is drawn through a batch this frame (so not on its own); with
    /// <paramref name="bakedUsable"/> false (the light changed since <see cref="Update"/>) not through a baked one.
    /// </summary>
    public bool IsMerged(MeshRenderer renderer, bool bakedUsable)
    {
        if (!members.TryGetValue(renderer, out var m) || !m.Merged)
            return false;
        foreach (var batch in m.Batches)
        {
            if (batch.NeedsBuild || (!bakedUsable && batch.Baked))
                return false;
        }

        return true;
    }

    /// <summary>Once a frame, before the cameras: notes what changed, breaks up and (re)builds batches.</summary>
    public void Update(RenderWorld world)
    {
        frame++;
        if (!Enabled)
        {
            if (batchList.Count > 0)
                Clear();
            return;
        }

        var renderers = world.activeRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is MeshRenderer renderer)
                Observe(renderer);
        }

        // A member that went away (destroyed or inactive) breaks its batch as a change would.
        foreach (var batch in batchList)
        {
            if (batch.Broken)
                continue;
            foreach (var (member, _, _) in batch.Parts)
            {
                if (member.Seen != frame)
                {
                    Break(batch);
                    break;
                }
            }

            // A batch waiting to be filled takes the material's texture scale and offset when it is: until then
            // there is nothing to compare (and breaking it up would only queue its members again, every frame).
            if (!batch.Broken && !batch.NeedsBuild && (batch.Material.mainTextureScale != batch.UvScale || batch.Material.mainTextureOffset != batch.UvOffset))
                Break(batch);
        }

        var dissolved = broken.Count > 0;
        Dissolve();
        if (pending.Count > 0 || dissolved)
            Build();
        if (BakeLighting)
            Restamp(world);
        if (unfilled > 0)
            FillSome();
        if (frame % ForgetAfterFrames == 0)
            Forget();
    }

    /// <summary>
    /// Between updates: forgets destroyed renderers and takes their batches apart now, as the next <see cref="Update"/>
    /// would, so that a collection run before it finds nothing of theirs held here and their batches' buffers are
    /// freed first. The members left in those batches are queued to be merged again.
    /// </summary>
    public void ForgetDestroyed()
    {
        foreach (var batch in batchList)
        {
            if (batch.Broken)
                continue;
            foreach (var (member, _, _) in batch.Parts)
            {
                if (!member.Renderer.IsAlive())
                {
                    Break(batch);
                    break;
                }
            }
        }

        Forget(destroyedOnly: true);
        // The queue to be merged holds members too (Build drops the destroyed ones).
        if (broken.Count == 0 && pending.Count == 0)
            return;
        Dissolve();
        Build();
    }

    // Notes changes of light and material, and sends a batch whose baked colours no longer match them, or that
    // could now be baked, to be filled again.
    private void Restamp(RenderWorld world)
    {
        sceneLight = SceneLight.Of(world);
        foreach (var batch in batchList)
        {
            var stamp = BakeStamp.Of(sceneLight, batch.Material);
            if (stamp != batch.Stamp)
            {
                batch.Stamp = stamp;
                batch.StampSince = frame;
            }

            if (batch.NeedsBuild)
                continue;
            var wanted = BakesNow(batch);
            if (batch.BakedWith is { } baked ? !wanted || baked != stamp : wanted)
            {
                batch.NeedsBuild = true;
                unfilled++;
            }
        }
    }

    // Lit, opaque through and through (alpha also scales the fog), and its light settled.
    private bool BakesNow(Batch batch) =>
        BakeLighting && batch.Stamp.Lit && batch.Stamp.Diffuse.W >= 1f && frame - batch.StampSince >= SettleFrames;

    private void Observe(MeshRenderer renderer)
    {
        var mesh = renderer.drawnMesh;
        var materials = renderer.SharedMaterialSpan;
        if (!Eligible(renderer, mesh, materials))
        {
            if (members.Remove(renderer, out var gone) && gone.Merged)
                BreakAll(gone);
            return;
        }

        if (!members.TryGetValue(renderer, out var member))
        {
            member = new Member(renderer);
            members.Add(renderer, member);
        }

        var version = renderer.transform.version;
        var parts = Math.Min(mesh!.subMeshCount, materials.Length);
        var distant = DistantOf(renderer, parts);
        var changed = member.TransformVersion != version || !ReferenceEquals(member.Mesh, mesh) || member.MeshVersion != mesh.version
            || member.Layer != renderer.gameObject.layer || member.Materials.Length != parts
            || !ReferenceEquals(member.Distant, distant) || (distant is not null && (member.DistantVersion != distant.version || member.DistantFrom != renderer.distantFrom));
        for (var s = 0; !changed && s < parts; s++)
            changed = !ReferenceEquals(member.Materials[s], materials[s]);

        if (changed)
        {
            if (member.Merged)
                BreakAll(member);
            // Something that keeps changing now and then waits longer each time before it is merged again.
            if (member.Seen >= 0)
                member.Restless = Math.Min(member.Restless + 1, 5);
            member.TransformVersion = version;
            member.Mesh = mesh;
            member.MeshVersion = mesh.version;
            member.Distant = distant;
            member.DistantVersion = distant?.version ?? 0;
            member.DistantFrom = renderer.distantFrom;
            member.Layer = renderer.gameObject.layer;
            if (member.Materials.Length != parts)
                member.Materials = new Material[parts];
            for (var s = 0; s < parts; s++)
                member.Materials[s] = materials[s]!;
            member.Quiet = 0;
        }
        else if (member.Quiet < int.MaxValue)
        {
            member.Quiet++;
        }

        member.Seen = frame;
        if (!member.Merged && !member.Pending && member.Quiet >= SettleFrames << member.Restless)
        {
            member.Pending = true;
            pending.Add(member);
        }
    }

    // The distant copy a batch's coarse version takes for this renderer: one with the sub-meshes drawn and small
    // enough to merge, else none (the full mesh goes into the coarse version too).
    private static Mesh? DistantOf(MeshRenderer renderer, int parts)
    {
        var distant = renderer.distantMesh;
        return distant is not null && distant.subMeshCount >= parts && distant.vertexCount is > 0 and <= MaxMeshVertices ? distant : null;
    }

    private static bool Eligible(MeshRenderer renderer, Mesh? mesh, ReadOnlySpan<Material?> materials)
    {
        // A renderer with a distant copy changes mesh with the camera's distance; only static scenery's batches
        // switch along with it (their coarse copy), a mover's would be rebuilt whenever it starts moving.
        if (mesh is null || renderer.castsBlobShadow || (renderer.distantMesh is not null && !renderer.staticScenery) || materials.Length == 0)
            return false;
        var vertices = mesh.vertexCount;
        if (vertices == 0 || vertices > MaxSplitVertices || mesh.subMeshCount == 0)
            return false;
        var parts = Math.Min(mesh.subMeshCount, materials.Length);
        for (var s = 0; s < parts; s++)
        {
            // Transparent draws keep their far-to-near order, so only opaque ones merge.
            if (materials[s] is not { } m || m.renderQueue >= 2500 || m.blendMode != BlendMode.Opaque)
                return false;
        }

        return true;
    }

    private void BreakAll(Member member)
    {
        foreach (var batch in member.Batches)
            Break(batch);
    }

    private void Break(Batch batch)
    {
        if (batch.Broken)
            return;
        batch.Broken = true;
        broken.Add(batch);
    }

    // Takes broken batches apart; members still settled go straight back to the queue to be merged again.
    private void Dissolve()
    {
        for (var i = 0; i < broken.Count; i++)
        {
            var batch = broken[i];
            foreach (var (member, _, _) in batch.Parts)
            {
                if (!member.Merged)
                    continue;
                // A member in several batches (one per material) leaves all of them.
                foreach (var other in member.Batches)
                {
                    if (!other.Broken)
                    {
                        other.Broken = true;
                        broken.Add(other);
                    }
                }

                member.Batches.Clear();
                member.Merged = false;
                // A destroyed renderer never comes back: forgotten now, it no longer keeps its old level alive.
                if (!member.Renderer.IsAlive())
                {
                    members.Remove(member.Renderer);
                    continue;
                }

                if (member.Seen == frame && !member.Pending && member.Quiet >= SettleFrames << member.Restless)
                {
                    member.Pending = true;
                    pending.Add(member);
                }
            }

            batch.Parts.Clear();
            batch.Broken = false;
            batch.NeedsBuild = true;
        }

        broken.Clear();
    }

    private void Build()
    {
        foreach (var member in pending)
        {
            member.Pending = false;
            if (member.Seen != frame || !member.Renderer.IsAlive())
                continue;
            member.Batches.Clear();
            if (member.Mesh!.vertexCount > MaxMeshVertices)
            {
                Split(member);
                member.Merged = true;
                continue;
            }

            var center = member.Renderer.bounds.center;
            var cellX = (int)MathF.Floor(center.X / CellSize);
            var cellZ = (int)MathF.Floor(center.Z / CellSize);
            for (var s = 0; s < member.Materials.Length; s++)
                Join(member, s, null, cellX, cellZ);

            member.Merged = true;
        }

        pending.Clear();
        MergedRenderers = 0;
        for (var i = batchList.Count - 1; i >= 0; i--)
        {
            var batch = batchList[i];
            if (batch.Parts.Count == 0)
            {
                batches.Remove(new BatchKey(batch.Material, batch.Layer, batch.CellX, batch.CellZ, batch.Split));
                batch.Mesh.Dispose();
                batch.Coarse?.Dispose();
                batchList.RemoveAt(i);
            }
        }

        unfilled = 0;
        foreach (var batch in batchList)
        {
            if (batch.NeedsBuild)
                unfilled++;
        }

        foreach (var member in members.Values)
        {
            if (member.Merged)
                MergedRenderers++;
        }
    }

    private void Join(Member member, int submesh, int[]? triangles, int cellX, int cellZ)
    {
        var key = new BatchKey(member.Materials[submesh], member.Layer, cellX, cellZ, triangles is not null);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(key.Material, key.Layer, new GpuMesh(Vector2.One, Vector2.Zero)) { CellX = key.CellX, CellZ = key.CellZ, Split = key.Split };
            // Taken as settled: a level's first merge is baked at once (a change shows at the next update).
            batch.Stamp = BakeStamp.Of(sceneLight, key.Material);
            batch.StampSince = int.MinValue / 2;
            batches.Add(key, batch);
            batchList.Add(batch);
        }

        batch.Parts.Add(new Part(member, submesh, triangles));
        batch.NeedsBuild = true;
        if (!member.Batches.Contains(batch))
            member.Batches.Add(batch);
    }

    // Shares a big mesh's triangles out to the squares their centres lie in (each list holds first corners of triangles).
    private void Split(Member member)
    {
        var mesh = member.Mesh!;
        var toWorld = member.Renderer.transform.localToWorldMatrix;
        var positions = mesh.VertexSpan;
        var cells = new Dictionary<(int X, int Z), List<int>>();
        for (var s = 0; s < member.Materials.Length; s++)
        {
            cells.Clear();
            var triangles = mesh.GetTriangleSpan(s);
            for (var i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length)
                    continue;
                var centre = Vector3.Transform((positions[a] + positions[b] + positions[c]) / 3f, toWorld);
                var cell = ((int)MathF.Floor(centre.X / SplitCellSize), (int)MathF.Floor(centre.Z / SplitCellSize));
                if (!cells.TryGetValue(cell, out var list))
                {
                    list = [];
                    cells.Add(cell, list);
                }

                list.Add(i);
            }

            foreach (var ((x, z), list) in cells)
                Join(member, s, list.ToArray(), x, z);
        }
    }

    private void FillSome()
    {
        var budget = VerticesPerFrame;
        for (var i = 0; i < batchList.Count && budget > 0; i++)
        {
            var batch = batchList[i];
            if (!batch.NeedsBuild)
                continue;
            budget -= Fill(batch);
            unfilled--;
        }
    }

    // Puts the members' triangles into the batch in world coordinates, with the material's texture scale and
    // offset applied as the single draws do; mirrored members have their winding turned back.
    private int Fill(Batch batch)
    {
        batch.NeedsBuild = false;
        batch.BakedWith = BakesNow(batch) ? batch.Stamp : null;
        batch.UvScale = batch.Material.mainTextureScale;
        batch.UvOffset = batch.Material.mainTextureOffset;
        var vertexCount = 0;
        var indexCount = 0;
        var bounds = default(Bounds);
        var first = true;
        ranges.Clear();
        foreach (var (member, submesh, triangles) in batch.Parts)
        {
            var mesh = member.Mesh!;
            var firstTriangle = indexCount / 3;
            if (triangles is not null)
            {
                EnsureCapacity(vertexCount + 3 * triangles.Length, indexCount + 3 * triangles.Length);
                var written = AppendWorldTriangles(mesh, submesh, triangles, member.Renderer.transform.localToWorldMatrix, batch.UvScale, batch.UvOffset,
                    vertexScratch, vertexCount, indexScratch, ref indexCount);
                // Only this square's share of the mesh: its own vertices bound it.
                var share = VertexBounds(vertexScratch.AsSpan(vertexCount, written));
                if (written > 0)
                {
                    bounds = first ? share : Encapsulated(bounds, share);
                    first = false;
                }

                ranges.Add(new PartRange(firstTriangle, indexCount / 3 - firstTriangle, share));
                vertexCount += written;
                continue;
            }

            EnsureCapacity(vertexCount + mesh.vertexCount, indexCount + mesh.GetTriangleSpan(submesh).Length);
            AppendWorld(mesh, submesh, member.Renderer.transform.localToWorldMatrix, batch.UvScale, batch.UvOffset,
                vertexScratch, vertexCount, indexScratch, ref indexCount);
            vertexCount += mesh.vertexCount;
            var memberBounds = member.Renderer.bounds;
            bounds = first ? memberBounds : Encapsulated(bounds, memberBounds);
            first = false;
            ranges.Add(new PartRange(firstTriangle, indexCount / 3 - firstTriangle, memberBounds, member.Distant is not null ? member.DistantFrom : float.PositiveInfinity));
        }

        batch.Bounds = bounds;
        batch.VertexCount = vertexCount;
        batch.TriangleCount = indexCount / 3;
        batch.Triangles = KeepTriangles ? new BatchTriangles(FacingTriangles.From(vertexScratch.AsSpan(0, vertexCount), indexScratch.AsSpan(0, indexCount)), [.. ranges]) : null;
        if (KeepTriangles)
        {
            // The coarse copy goes into the same vertex buffer, after the full one: the frame's index list then takes
            // each member fine or coarse by its own distance, all in one draw. The buffer's own indices are the full
            // copy's; one scale for both, since they are drawn together.
            var coarseVertices = FillCoarse(batch, vertexCount, indexCount);
            if (batch.BakedWith is { } shared)
                batch.BakeScale = batch.CoarseBakeScale = Bake(vertexScratch.AsSpan(0, vertexCount + coarseVertices), shared);
            batch.Coarse?.Dispose();
            batch.Coarse = null;
            if (device is not null)
                batch.Mesh.Upload(device, vertexScratch, vertexCount + coarseVertices, indexScratch, indexCount, batch.BakedWith is null, batch.Material.mainTexture is not null);
            return vertexCount + coarseVertices;
        }

        if (batch.BakedWith is { } stamp)
            batch.BakeScale = Bake(vertexScratch.AsSpan(0, vertexCount), stamp);
        if (device is not null)
            batch.Mesh.Upload(device, vertexScratch, vertexCount, indexScratch, indexCount, batch.BakedWith is null, batch.Material.mainTexture is not null);
        var coarse = FillCoarse(batch, 0, 0);
        if (batch.CoarseTriangleCount > 0)
        {
            if (batch.BakedWith is { } coarseStamp)
                batch.CoarseBakeScale = Bake(vertexScratch.AsSpan(0, coarse), coarseStamp);
            if (device is not null)
            {
                batch.Coarse ??= new GpuMesh(Vector2.One, Vector2.Zero);
                batch.Coarse.Upload(device, vertexScratch, coarse, indexScratch, 3 * batch.CoarseTriangleCount, batch.BakedWith is null, batch.Material.mainTexture is not null);
            }
        }
        else
        {
            batch.Coarse?.Dispose();
            batch.Coarse = null;
        }

        return vertexCount + coarse;
    }

    private static Bounds VertexBounds(ReadOnlySpan<MeshVertex> vertices)
    {
        if (vertices.IsEmpty)
            return default;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (ref readonly var v in vertices)
        {
            var p = new Vector3(v.Position.X, v.Position.Y, v.Position.Z);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new Bounds((min + max) * 0.5f, max - min);
    }

    private static Bounds Encapsulated(Bounds bounds, Bounds other)
    {
        bounds.Encapsulate(other);
        return bounds;
    }

    // The same members from their distant copies (full meshes for those without one); none when no member has one.
    // Writes the coarse version into the scratch arrays from `baseVertex` and `baseIndex` on and returns its vertex
    // count (0, and no coarse version, when no member has a distant copy).
    private int FillCoarse(Batch batch, int baseVertex, int baseIndex)
    {
        var coarseFrom = 0f;
        var any = false;
        foreach (var (member, _, _) in batch.Parts)
        {
            if (member.Distant is not null)
            {
                any = true;
                coarseFrom = MathF.Max(coarseFrom, member.DistantFrom);
            }
        }

        batch.CoarseFrom = coarseFrom;
        if (!any)
        {
            batch.CoarseTriangleCount = 0;
            batch.CoarseTriangles = null;
            return 0;
        }

        var vertexCount = baseVertex;
        var indexCount = baseIndex;
        // The same members in the same order as the full version: the part's bounds carry over.
        var full = batch.Triangles;
        ranges.Clear();
        var part = 0;
        foreach (var (member, submesh, triangles) in batch.Parts)
        {
            var firstTriangle = (indexCount - baseIndex) / 3;
            if (triangles is not null)
            {
                // A split mesh has no distant copy: its share goes into the coarse version as it is.
                EnsureCapacity(vertexCount + 3 * triangles.Length, indexCount + 3 * triangles.Length);
                vertexCount += AppendWorldTriangles(member.Mesh!, submesh, triangles, member.Renderer.transform.localToWorldMatrix, batch.UvScale, batch.UvOffset,
                    vertexScratch, vertexCount, indexScratch, ref indexCount);
            }
            else
            {
                var mesh = member.Distant ?? member.Mesh!;
                EnsureCapacity(vertexCount + mesh.vertexCount, indexCount + mesh.GetTriangleSpan(submesh).Length);
                AppendWorld(mesh, submesh, member.Renderer.transform.localToWorldMatrix, batch.UvScale, batch.UvOffset,
                    vertexScratch, vertexCount, indexScratch, ref indexCount);
                vertexCount += mesh.vertexCount;
            }

            if (full is not null)
                ranges.Add(new PartRange(firstTriangle, (indexCount - baseIndex) / 3 - firstTriangle, full.Parts[part].Bounds, full.Parts[part].DistantFrom));
            part++;
        }

        batch.CoarseTriangleCount = (indexCount - baseIndex) / 3;
        batch.CoarseTriangles = full is not null
            ? new BatchTriangles(FacingTriangles.From(vertexScratch.AsSpan(0, vertexCount), indexScratch.AsSpan(baseIndex, indexCount - baseIndex)), [.. ranges])
            : null;
        return vertexCount - baseVertex;
    }

    /// <summary>
    /// Writes all of the mesh's vertices at <paramref name="vertexStart"/> in world coordinates (normals by the
    /// inverse transpose, as the effect would turn them) and appends sub-mesh <paramref name="submesh"/>'s
    /// triangles after <paramref name="indexCount"/>, turned back to front-facing when the matrix mirrors and
    /// without those pointing past the vertices. The arrays must have room.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static void AppendWorld(Mesh mesh, int submesh, Matrix4x4 toWorld, Vector2 uvScale, Vector2 uvOffset,
        MeshVertex[] vertices, int vertexStart, int[] indices, ref int indexCount)
    {
        var normalMatrix = Matrix4x4.Invert(toWorld, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var mirrored = toWorld.GetDeterminant() < 0f;
        var positions = mesh.VertexSpan;
        var normals = mesh.hasNormals ? mesh.NormalSpan : default;
        var uvs = mesh.hasUv ? mesh.UvSpan : default;
        var colors = mesh.hasColors ? mesh.ColorSpan : default;
        var n = positions.Length;
        for (var i = 0; i < n; i++)
        {
            WriteWorldVertex(ref vertices[vertexStart + i], i, positions, normals, uvs, colors, toWorld, normalMatrix, uvScale, uvOffset);
        }

        var triangles = mesh.GetTriangleSpan(submesh);
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                continue;
            indices[indexCount++] = vertexStart + a;
            indices[indexCount++] = vertexStart + (mirrored ? c : b);
            indices[indexCount++] = vertexStart + (mirrored ? b : c);
        }
    }

    /// <summary>Vertex <paramref name="i"/> of a mesh in world coordinates, as the merged batches store it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void WriteWorldVertex(ref MeshVertex v, int i, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, in Matrix4x4 toWorld, in Matrix4x4 normalMatrix, Vector2 uvScale, Vector2 uvOffset)
    {
        var p = Vector3.Transform(positions[i], toWorld);
        v.Position = new XVector3(p.X, p.Y, p.Z);
        var normal = Vector3.TransformNormal(normals.IsEmpty ? Vector3.UnitY : normals[i], normalMatrix);
        var length = normal.Length();
        normal = length > 1e-12f ? normal / length : Vector3.UnitY;
        v.Normal = new XVector3(normal.X, normal.Y, normal.Z);
        v.TextureCoordinate = uvs.IsEmpty ? default : new XVector2(uvs[i].X * uvScale.X + uvOffset.X, uvs[i].Y * uvScale.Y + uvOffset.Y);
        v.Color = colors.IsEmpty ? XColor.White : new XColor(colors[i].r, colors[i].g, colors[i].b, colors[i].a);
    }

    /// <summary>
    /// Like <see cref="AppendWorld"/> for some triangles of a sub-mesh only (<paramref name="triangles"/> lists the
    /// position of each one's first corner in the sub-mesh's index list): writes just the vertices they use, in
    /// first-use order, and returns how many.
    /// </summary>
    internal int AppendWorldTriangles(Mesh mesh, int submesh, int[] triangles, Matrix4x4 toWorld, Vector2 uvScale, Vector2 uvOffset,
        MeshVertex[] vertices, int vertexStart, int[] indices, ref int indexCount)
    {
        var n = mesh.vertexCount;
        if (remap.Length < n)
            remap = new int[Math.Max(n, remap.Length * 2)];
        Array.Fill(remap, -1, 0, n);
        var normalMatrix = Matrix4x4.Invert(toWorld, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var mirrored = toWorld.GetDeterminant() < 0f;
        var positions = mesh.VertexSpan;
        var normals = mesh.hasNormals ? mesh.NormalSpan : default;
        var uvs = mesh.hasUv ? mesh.UvSpan : default;
        var colors = mesh.hasColors ? mesh.ColorSpan : default;
        var list = mesh.GetTriangleSpan(submesh);
        var written = 0;
        foreach (var t in triangles)
        {
            for (var k = 0; k < 3; k++)
            {
                var i = list[t + (mirrored && k > 0 ? 3 - k : k)];
                if (remap[i] < 0)
                {
                    remap[i] = vertexStart + written++;
                    WriteWorldVertex(ref vertices[remap[i]], i, positions, normals, uvs, colors, toWorld, normalMatrix, uvScale, uvOffset);
                }

                indices[indexCount++] = remap[i];
            }
        }

        return written;
    }

    /// <summary>
    /// Replaces the vertices' colours by what the lit draw gives them (<see cref="LitColor"/>) divided by the
    /// returned scale, the brightest channel or 1: the interpolated colour is not clamped before the texture and
    /// fog are applied, so a colour brighter than white (ambient plus full sun) has to stay brighter, and a byte
    /// colour cannot hold that. The batch is drawn with the scale as its diffuse colour.
    /// </summary>
    internal static float Bake(Span<MeshVertex> vertices, in BakeStamp stamp)
    {
        var scale = 1f;
        foreach (ref readonly var v in vertices)
        {
            var lit = LitColor(v.Color, new Vector3(v.Normal.X, v.Normal.Y, v.Normal.Z), stamp);
            scale = MathF.Max(scale, MathF.Max(lit.X, MathF.Max(lit.Y, lit.Z)));
        }

        var toByte = 255f / scale;
        foreach (ref var v in vertices)
        {
            var lit = LitColor(v.Color, new Vector3(v.Normal.X, v.Normal.Y, v.Normal.Z), stamp) * toByte;
            v.Color = new XColor(Channel(lit.X), Channel(lit.Y), Channel(lit.Z), v.Color.A);
        }

        return scale;
    }

    /// <summary>
    /// The colour BasicEffect's vertex lighting gives a vertex of colour <paramref name="vertex"/> with the world normal
    /// <paramref name="normal"/> (unit length): (ambient + sun colour × max(0, −sun · normal)) × diffuse + emission,
    /// times the vertex colour, unclamped. Specular is left out: the renderer's light has no specular colour, so a lit
    /// draw adds none either.
    /// </summary>
    internal static Vector3 LitColor(XColor vertex, Vector3 normal, in BakeStamp stamp)
    {
        var light = stamp.Light;
        var lambert = MathF.Max(0f, -Vector3.Dot(light.SunDirection, normal));
        var diffuse = new Vector3(stamp.Diffuse.X, stamp.Diffuse.Y, stamp.Diffuse.Z);
        var lit = (light.Ambient + light.SunColor * lambert) * diffuse + stamp.Emission;
        return lit * new Vector3(vertex.R, vertex.G, vertex.B) * (1f / 255f);
    }

    private static byte Channel(float value) => (byte)Math.Clamp(MathF.Round(value), 0f, 255f);

    private void EnsureCapacity(int vertices, int indices)
    {
        if (vertices > vertexScratch.Length)
            Array.Resize(ref vertexScratch, Math.Max(vertices, vertexScratch.Length * 2));
        if (indices > indexScratch.Length)
            Array.Resize(ref indexScratch, Math.Max(indices, indexScratch.Length * 2));
    }

    // Members not merged that went unseen for ForgetAfterFrames (or, with destroyedOnly, that were destroyed).
    private void Forget(bool destroyedOnly = false)
    {
        foreach (var (renderer, member) in members)
        {
            if (!member.Merged && (destroyedOnly ? !renderer.IsAlive() : frame - member.Seen >= ForgetAfterFrames))
                forgotten.Add(renderer);
        }

        foreach (var renderer in forgotten)
            members.Remove(renderer);
        forgotten.Clear();
    }

    private void Clear()
    {
        foreach (var batch in batchList)
        {
            batch.Mesh.Dispose();
            batch.Coarse?.Dispose();
        }

        batchList.Clear();
        batches.Clear();
        members.Clear();
        pending.Clear();
        broken.Clear();
        MergedRenderers = 0;
        unfilled = 0;
    }

    public void Dispose() => Clear();

    /// <summary>The light the renderer sets up for meshes: ambient and the one directional light (none: zero colour).</summary>
    internal readonly record struct SceneLight(Vector3 Ambient, Vector3 SunDirection, Vector3 SunColor)
    {
        public static SceneLight Of(RenderWorld world)
        {
            var a = world.settings.ambientLight;
            var ambient = new Vector3(a.r, a.g, a.b);
            var sun = world.sun;
            if (sun is null)
                return new SceneLight(ambient, Vector3.Zero, Vector3.Zero);
            var c = sun.effectiveColor;
            return new SceneLight(ambient, Vector3.Normalize(sun.direction), new Vector3(c.r, c.g, c.b));
        }
    }

    /// <summary>What a batch's baked colours depend on: the scene's light and its material's colours.</summary>
    internal readonly record struct BakeStamp(SceneLight Light, Vector4 Diffuse, Vector3 Emission, bool Lit)
    {
        public static BakeStamp Of(SceneLight light, Material material)
        {
            var c = material.color;
            var e = material.emissionColor;
            return new BakeStamp(light, new Vector4(c.r, c.g, c.b, c.a), new Vector3(e.r, e.g, e.b), material.lit);
        }
    }

    // Split meshes' squares (of SplitCellSize) are keyed apart from the ordinary ones.
    private readonly record struct BatchKey(Material Material, int Layer, int CellX, int CellZ, bool Split);

    /// <summary>A batch's triangles on the CPU and where each member's lie among them, in the order of the batch's parts.</summary>
    internal sealed record BatchTriangles(FacingTriangles Set, PartRange[] Parts);

    /// <summary>
    /// A member's triangles in a batch (first and count), its world bounds and the distance from which its distant copy
    /// may stand in for it (infinity: it has none).
    /// </summary>
    internal readonly record struct PartRange(int First, int Count, Bounds Bounds, float DistantFrom = float.PositiveInfinity);

    /// <summary>A member's sub-mesh in a batch: all of it, or (a split mesh) the triangles starting at <see cref="Triangles"/>.</summary>
    internal readonly record struct Part(Member Member, int SubMesh, int[]? Triangles);

    /// <summary>What a renderer looked like when last seen, and where it is merged.</summary>
    internal sealed class Member(MeshRenderer renderer)
    {
        public readonly MeshRenderer Renderer = renderer;
        public int TransformVersion = int.MinValue;
        public Mesh? Mesh;
        public int MeshVersion;
        public Mesh? Distant;
        public int DistantVersion;
        public float DistantFrom;
        public int Layer = -1;
        public Material[] Materials = [];
        /// <summary>The batches it is merged into: one per material slot, or one per slot and square for a split mesh.</summary>
        public readonly List<Batch> Batches = [];
        public int Quiet;
        public int Restless;
        public int Seen = -1;
        public bool Merged;
        public bool Pending;
    }

    /// <summary>One merged mesh: one material, one layer, one square of the ground.</summary>
    internal sealed class Batch(Material material, int layer, GpuMesh mesh)
    {
        public Material Material { get; } = material;
        public int Layer { get; } = layer;
        public GpuMesh Mesh { get; } = mesh;
        public Bounds Bounds { get; set; }
        public int VertexCount { get; set; }
        public int TriangleCount { get; set; }

        /// <summary>The triangles on the CPU, by member (with <see cref="KeepTriangles"/>; else null).</summary>
        public BatchTriangles? Triangles { get; internal set; }

        /// <summary>The same for <see cref="Coarse"/>.</summary>
        public BatchTriangles? CoarseTriangles { get; internal set; }

        /// <summary>The members' distant copies merged alike; null when no member has one.</summary>
        public GpuMesh? Coarse { get; internal set; }
        public int CoarseTriangleCount { get; internal set; }

        /// <summary>Distance to the batch's nearest point from which <see cref="Coarse"/> is drawn: the largest <see cref="MeshRenderer.distantFrom"/> of its members.</summary>
        public float CoarseFrom { get; internal set; }

        /// <summary>
        /// Whether a camera at <paramref name="cameraPosition"/> draws the coarse copy: there is one and the nearest point
        /// of the batch is at least <see cref="CoarseFrom"/> away (every member then is past its own switch), scaled as
        /// single renderers are for a narrower field of view (<see cref="MeshRenderer.DetailDistanceScale"/>).
        /// </summary>
        public bool UsesCoarse(Vector3 cameraPosition, float distanceScale = 1f) =>
            CoarseTriangleCount > 0 && DrawDistance.NearestDistance(Bounds, cameraPosition) * distanceScale >= CoarseFrom;

        /// <summary>Members changed since the batch was last filled: it is not drawn, they are drawn on their own.</summary>
        public bool NeedsBuild { get; internal set; }
        public int CellX { get; init; }
        public int CellZ { get; init; }

        /// <summary>Holds shares of split meshes: its cell is one of <see cref="SplitCellSize"/>.</summary>
        public bool Split { get; init; }
        /// <summary>
        /// Its vertex colours hold the lit colour divided by <see cref="BakeScale"/> (<see cref="CoarseBakeScale"/> for the
        /// coarse copy): drawn unlit, with the scale as diffuse colour and no emission (<see cref="BakeLighting"/>).
        /// </summary>
        public bool Baked => BakedWith is not null;
        public float BakeScale { get; internal set; } = 1f;
        public float CoarseBakeScale { get; internal set; } = 1f;

        /// <summary>The light and material the colours were baked for; null when not baked.</summary>
        internal BakeStamp? BakedWith;
        internal BakeStamp Stamp;
        internal int StampSince;
        internal Vector2 UvScale;
        internal Vector2 UvOffset;
        internal readonly List<Part> Parts = [];
        internal bool Broken;
    }
}
