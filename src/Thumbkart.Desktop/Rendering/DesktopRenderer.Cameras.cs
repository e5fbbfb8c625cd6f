using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Thumbkart.Platform.Rendering;
using GameColor = Thumbkart.Platform.Color;
using Num = System.Numerics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Thumbkart.Desktop.Rendering;

internal sealed partial class DesktopRenderer
{
    private readonly bool distantMeshes;
    private float detailScale = 1f;
    // View depth the fog hides everything from, for the camera being culled (infinity: nothing hidden).
    private float fogHiddenFrom = float.PositiveInfinity;
    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> transparent = [];
    private readonly List<ParticleBatch> particleBatches = [];
    private readonly MovingBatches moving = new();
    private readonly FrameIndices frameIndices = new();
    private readonly MeshFacingCache meshFacing = new();
    // On a CPU rasteriser, draws are given only the triangles facing the camera (and a batch only its members in
    // view); for the camera being culled: whether it does, and its position.
    private bool facingCull;
    private bool facingThisCamera;
    private Num.Vector3 eye;
    private Microsoft.Xna.Framework.Graphics.IndexBuffer? frameIndexBuffer;
    // Distance within which linear fog adds nothing, for the camera being culled (below zero: none). On a CPU
    // rasteriser a draw without fog gives each triangle one interpolated value fewer to set up and shade.
    private float foglessWithin = -1f;
    private readonly QuadBatch shadows = new();
    private readonly QuadBatch trails = new();
    private readonly Material fallbackMaterial = new("Default") { color = new GameColor(0.8f, 0.8f, 0.8f, 1f) };
    // Near to far in steps of DepthBand, by material within a band: the depth test then rejects most hidden
    // pixels before they are shaded (what a software rasteriser pays for most), while draws of one
    // material still mostly follow each other.
    private const float DepthBand = 8f;
    private readonly Comparison<DrawItem> opaqueOrder = (a, b) =>
    {
        if (a.Queue != b.Queue)
            return a.Queue.CompareTo(b.Queue);
        var bandA = (int)MathF.Floor(a.Depth / DepthBand);
        var bandB = (int)MathF.Floor(b.Depth / DepthBand);
        if (bandA != bandB)
            return bandA.CompareTo(bandB);
        if (a.Material.Id != b.Material.Id)
            return a.Material.Id.CompareTo(b.Material.Id);
        return a.BakeScale != b.BakeScale ? a.BakeScale.CompareTo(b.BakeScale) : a.Depth.CompareTo(b.Depth);
    };
    private readonly Comparison<DrawItem> transparentOrder = (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Depth.CompareTo(a.Depth);

    private readonly Dictionary<SamplerState, SamplerState> nearestMip = [];
    private bool cheapFiltering;
    private GlFlush? flusher;
    private readonly EarlyFlushChoice flushChoice = new();
    private long lastRenderTicks;
    private BasicEffect meshEffect = null!;
    private BasicEffect spriteEffect = null!;
    private RasterizerState cullCounterClockwise = null!;
    private RasterizerState cullClockwise = null!;
    private RasterizerState cullNone = null!;
    private RasterizerState scissor = null!;
    private XTextureSet textures = null!;

    // The camera being drawn, as Cull found it.
    private Matrix view;
    private Matrix projection;
    private Vector3 cameraRight;
    private Vector3 cameraUp;

    private void SetUpDrawing()
    {
        // Per-pixel lighting, except on a CPU rasteriser: there it was a third of the frame, and for the
        // game's flat-shaded pieces under one directional light per-vertex diffuse is the same colour.
        meshEffect = new BasicEffect(device) { VertexColorEnabled = true, PreferPerPixelLighting = !resources.SoftwareRenderer };
        spriteEffect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
        // Front faces are clockwise on screen (the game's convention), so back faces are the counter-clockwise ones.
        cullCounterClockwise = new RasterizerState { CullMode = Microsoft.Xna.Framework.Graphics.CullMode.CullCounterClockwiseFace, MultiSampleAntiAlias = true };
        cullClockwise = new RasterizerState { CullMode = Microsoft.Xna.Framework.Graphics.CullMode.CullClockwiseFace, MultiSampleAntiAlias = true };
        cullNone = new RasterizerState { CullMode = Microsoft.Xna.Framework.Graphics.CullMode.None, MultiSampleAntiAlias = true };
        scissor = new RasterizerState { CullMode = Microsoft.Xna.Framework.Graphics.CullMode.None, ScissorTestEnable = true };
        textures = new XTextureSet(device);
        // THUMBKART_TRILINEAR=1 and THUMBKART_NO_EARLY_FLUSH=1 keep the GPU's way on a CPU rasteriser, for comparisons.
        cheapFiltering = resources.SoftwareRenderer && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("THUMBKART_TRILINEAR"));
        if (resources.SoftwareRenderer && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("THUMBKART_NO_EARLY_FLUSH")))
            flusher = GlFlush.Find();
        // THUMBKART_NO_FACING_CULL=1 hands the driver whole meshes, for comparisons.
        facingCull = resources.SoftwareRenderer && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("THUMBKART_NO_FACING_CULL"));
        statics.KeepTriangles = facingCull;
        // Vertex lighting is what the baked colours reproduce; the light is never given a specular colour (so the
        // materials' highlights add nothing to a lit draw either). THUMBKART_NO_BAKED_LIGHT=1 draws batches lit.
        statics.BakeLighting = resources.SoftwareRenderer && meshEffect.DirectionalLight0.SpecularColor == Vector3.Zero
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("THUMBKART_NO_BAKED_LIGHT"));
    }

    private void DisposeDrawing()
    {
        meshEffect.Dispose();
        spriteEffect.Dispose();
        cullCounterClockwise.Dispose();
        cullClockwise.Dispose();
        cullNone.Dispose();
        scissor.Dispose();
        textures.Dispose();
        frameIndices.Dispose();
        foreach (var state in nearestMip.Values)
            state.Dispose();
    }

    public void Cull(Camera camera)
    {
        opaque.Clear();
        transparent.Clear();
        moving.Clear();
        frameIndices.Clear();
        shadows.Clear();
        trails.Clear();
        foreach (var batch in particleBatches)
            batch.Quads.Clear();

        var worldToCamera = camera.worldToCameraMatrix;
        var gameProjection = camera.projectionMatrix;
        view = FrameConversion.View(worldToCamera);
        projection = FrameConversion.Projection(gameProjection);
        var frustum = Frustum.FromMatrix(worldToCamera * gameProjection);
        Num.Matrix4x4.Invert(worldToCamera, out var cameraToWorld);
        var position = new Num.Vector3(cameraToWorld.M41, cameraToWorld.M42, cameraToWorld.M43);
        var forward = Num.Vector3.Normalize(new Num.Vector3(cameraToWorld.M31, cameraToWorld.M32, cameraToWorld.M33));
        cameraRight = Vector3.Normalize(new Vector3(cameraToWorld.M11, cameraToWorld.M12, cameraToWorld.M13));
        cameraUp = Vector3.Normalize(new Vector3(cameraToWorld.M21, cameraToWorld.M22, cameraToWorld.M23));
        // An orthographic camera has no eye point to take sides from: it gets whole meshes.
        facingThisCamera = facingCull && !camera.orthographic;
        eye = position;
        var fog = world!.settings;
        foglessWithin = resources.SoftwareRenderer && !camera.orthographic && fog.fog && fog.fogMode == FogMode.Linear ? fog.fogStartDistance : -1f;

        detailScale = MeshRenderer.DetailDistanceScale(camera);
        fogHiddenFrom = camera.orthographic ? float.PositiveInfinity : DrawDistance.FogHiddenFrom(world!.settings);
        // Baked batches hold the light of the frame's start: a camera's hook that changed it gets the pieces lit.
        var bakedUsable = StaticBatches.SceneLight.Of(world!) == statics.Light;
        var renderers = world!.activeRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!camera.DrawsLayer(renderer.gameObject.layer))
                continue;
            if (renderer is MeshRenderer meshRenderer)
            {
                if (!statics.IsMerged(meshRenderer, bakedUsable))
                    CullMesh(meshRenderer, frustum, position, forward);
            }
            else if (renderer is TrailRenderer trail)
                CullTrail(trail, frustum);
        }

        CullBatches(camera, frustum, position, forward, bakedUsable);
        foreach (var group in moving.Groups)
        {
            if (group.IndexCount == 0)
                continue;
            opaque.Add(new DrawItem
            {
                Mesh = null!,
                Group = group,
                Material = group.Material,
                World = Matrix.Identity,
                Queue = group.Queue,
                Depth = group.Depth,
                Mirrored = false,
            });
        }

        var systems = world.activeParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (system.particleCount > 0 && camera.DrawsLayer(system.gameObject.layer))
                AddParticles(system);
        }
    }

    private void CullMesh(MeshRenderer renderer, Frustum frustum, Num.Vector3 cameraPosition, Num.Vector3 forward)
    {
        var full = renderer.drawnMesh;
        if (full is null || full.vertexCount == 0)
            return;
        var bounds = renderer.bounds;
        if (!frustum.Intersects(bounds) || HiddenByFog(renderer, bounds, cameraPosition, forward))
            return;
        var mesh = distantMeshes ? renderer.MeshSeenFrom(cameraPosition, bounds.center, detailScale)! : full;

        var localToWorld = renderer.transform.localToWorldMatrix;
        var world = FrameConversion.ToXna(localToWorld);
        var mirrored = localToWorld.GetDeterminant() < 0f;
        var depth = Num.Vector3.Dot(bounds.center - cameraPosition, forward);
        var materials = renderer.SharedMaterialSpan;
        var count = Math.Min(mesh.subMeshCount, Math.Max(1, materials.Length));
        for (var s = 0; s < count; s++)
        {
            var material = s < materials.Length ? materials[s] ?? fallbackMaterial : fallbackMaterial;
            var gpuMaterial = resources.Material(material, frame);
            if (MovingBatches.Eligible(mesh, material))
            {
                moving.Add(material, gpuMaterial, depth, mesh, s, localToWorld, facingThisCamera ? eye : null);
                continue;
            }

            var gpuMesh = resources.Mesh(mesh, material.mainTextureScale, material.mainTextureOffset);
            var item = new DrawItem
            {
                Mesh = gpuMesh,
                SubMesh = s,
                Material = gpuMaterial,
                World = world,
                Queue = material.renderQueue,
                Depth = depth,
                Mirrored = mirrored,
            };
            if (facingThisCamera && material.cullMode != Thumbkart.Platform.Rendering.CullMode.Off && !ChooseFacing(ref item, mesh, localToWorld))
                continue;
            item.Fogless = Reach(bounds) <= foglessWithin;
            (item.Queue >= 2500 ? transparent : opaque).Add(item);
        }

        if (renderer.castsBlobShadow)
            AddBlobShadow(renderer, full, bounds);
    }

    private void CullBatches(Camera camera, Frustum frustum, Num.Vector3 cameraPosition, Num.Vector3 forward, bool bakedUsable)
    {
        var batches = statics.All;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.NeedsBuild || batch.Mesh.Vertices is null || (batch.Baked && !bakedUsable) || !camera.DrawsLayer(batch.Layer) || !frustum.Intersects(batch.Bounds)
                || (batch.Material.receiveFog && DrawDistance.HiddenByFog(batch.Bounds, cameraPosition, forward, fogHiddenFrom)))
                continue;
            var coarse = distantMeshes && batch.UsesCoarse(cameraPosition, detailScale) && batch.Coarse is { Vertices: not null };
            var item = new DrawItem
            {
                Mesh = coarse ? batch.Coarse! : batch.Mesh,
                SubMesh = 0,
                Material = resources.Material(batch.Material, frame),
                World = Matrix.Identity,
                Queue = batch.Material.renderQueue,
                Depth = Num.Vector3.Dot(batch.Bounds.center - cameraPosition, forward),
                Mirrored = false,
                BakeScale = batch.Baked ? (coarse ? batch.CoarseBakeScale : batch.BakeScale) : 0f,
            };
            // Batches whose triangles are kept on the CPU hold both copies in one buffer (see StaticBatches.KeepTriangles).
            if (facingThisCamera && batch.Triangles is { } triangles
                && !ChooseInView(ref item, triangles, distantMeshes ? batch.CoarseTriangles : null, batch.Material, frustum, forward))
                continue;
            opaque.Add(item);
        }
    }

    // A batch's members in view (and not lost in the fog), and of those the triangles facing the camera; false when
    // nothing is left.
    private bool ChooseInView(ref DrawItem item, StaticBatches.BatchTriangles triangles, StaticBatches.BatchTriangles? coarse, Material material,
        Frustum frustum, Num.Vector3 forward)
    {
        var start = frameIndices.Count;
        var kept = 0;
        var fogged = material.receiveFog;
        var cull = material.cullMode;
        var reach = 0f;
        var parts = triangles.Parts;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (!frustum.Intersects(part.Bounds) || (fogged && DrawDistance.HiddenByFog(part.Bounds, eye, forward, fogHiddenFrom)))
                continue;
            reach = MathF.Max(reach, Reach(part.Bounds));
            // Each member switches to its distant copy by itself, measured to its nearest point, as its square used to.
            var set = triangles.Set;
            if (coarse is not null && DrawDistance.NearestDistance(part.Bounds, eye) * detailScale >= part.DistantFrom)
            {
                set = coarse.Set;
                part = coarse.Parts[i];
            }

            kept += cull == Thumbkart.Platform.Rendering.CullMode.Off
                ? frameIndices.AppendAll(set, part.First, part.Count)
                : frameIndices.AppendFacing(set, part.First, part.Count, eye, cull == Thumbkart.Platform.Rendering.CullMode.Front);
        }

        item.FromFrame = true;
        item.FrameStart = start;
        item.FrameTriangles = kept;
        item.Fogless = reach <= foglessWithin;
        return kept > 0;
    }

    // The farthest any point of the box can be from the eye.
    private float Reach(Thumbkart.Platform.Bounds bounds) => Num.Vector3.Distance(eye, bounds.center) + bounds.extents.Length();

    // A single renderer's sub-mesh: the triangles facing the camera, taken in the mesh's own space (which side of a
    // plane a point lies on survives any transform, mirrors included); false when none is left.
    private bool ChooseFacing(ref DrawItem item, Mesh mesh, Num.Matrix4x4 localToWorld)
    {
        var gpu = item.Mesh;
        if ((uint)item.SubMesh >= (uint)gpu.SubMeshes.Count || !Num.Matrix4x4.Invert(localToWorld, out var worldToLocal))
            return true;
        var facing = FacingOf(mesh);
        var (start, count) = gpu.SubMeshes[item.SubMesh];
        if (start % 3 != 0 || start / 3 + count > facing.Count)
            return true;
        var local = Num.Vector3.Transform(eye, worldToLocal);
        var frameStart = frameIndices.Count;
        var kept = frameIndices.AppendFacing(facing, start / 3, count, local, item.Material.Cull == Thumbkart.Platform.Rendering.CullMode.Front);
        item.FromFrame = true;
        item.FrameStart = frameStart;
        item.FrameTriangles = kept;
        return kept > 0;
    }

    private FacingTriangles FacingOf(Mesh mesh) => meshFacing.Get(mesh, frame);

    /// <summary>Facing copies of single meshes held now, and their bytes.</summary>
    internal (int Copies, long Bytes) FacingHeld => meshFacing.Held;

    // Small far things the fog has turned fully into haze; anything with a material the fog leaves alone stays.
    private bool HiddenByFog(MeshRenderer renderer, Thumbkart.Platform.Bounds bounds, Num.Vector3 cameraPosition, Num.Vector3 forward)
    {
        if (!DrawDistance.HiddenByFog(bounds, cameraPosition, forward, fogHiddenFrom))
            return false;
        foreach (var material in renderer.SharedMaterialSpan)
        {
            if (material is null || !material.receiveFog)
                return false;
        }

        return true;
    }

    /// <summary>A soft dark ellipse on the ground under the object, turned and sized with its footprint.</summary>
    private void AddBlobShadow(MeshRenderer renderer, Mesh mesh, Thumbkart.Platform.Bounds worldBounds)
    {
        var t = renderer.transform;
        var local = mesh.bounds.extents * t.lossyScale;
        // The disc fades from its middle on, so it spans well past the footprint to show round it.
        var scale = 1.6f * renderer.blobShadowScale;
        var right = Flat(t.right) * (MathF.Abs(local.X) * scale);
        var forward = Flat(t.forward) * (MathF.Abs(local.Z) * scale);
        var center = new Vector3(worldBounds.center.X, worldBounds.min.Y + 0.03f, worldBounds.center.Z);
        var alpha = Math.Clamp(renderer.blobShadowOpacity, 0f, 1f);
        shadows.AddFlat(center, right, forward, new XColor(0f, 0f, 0f, alpha));
    }

    // The direction laid on the ground plane; straight up or down falls back to a fixed one.
    private static Vector3 Flat(Num.Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(flat);
    }

    private void AddParticles(ParticleSystem system)
    {
        var material = system.rendering.material;
        var texture = material?.mainTexture is { } t ? resources.Texture(t) : textures.SoftDisc;
        var additive = material?.blendMode == BlendMode.Additive;
        var tint = material?.color ?? GameColor.white;
        var quads = BatchFor(texture, additive);
        var toWorld = system.simulationToWorldMatrix;
        var local = system.main.simulationSpace == ParticleSimulationSpace.Local;
        var mode = system.rendering.renderMode;
        var lengthScale = system.rendering.lengthScale;
        var velocityScale = system.rendering.velocityScale;
        foreach (ref readonly var p in system.particles)
        {
            var position = local ? Num.Vector3.Transform(p.position, toWorld) : p.position;
            var at = new Vector3(position.X, position.Y, position.Z);
            var c = p.color;
            var color = new XColor(Math.Clamp(c.r * tint.r, 0f, 1f), Math.Clamp(c.g * tint.g, 0f, 1f), Math.Clamp(c.b * tint.b, 0f, 1f), Math.Clamp(c.a * tint.a, 0f, 1f));
            var size = p.size;
            switch (mode)
            {
                case ParticleRenderMode.HorizontalBillboard:
                {
                    var (sin, cos) = MathF.SinCos(p.rotation * (MathF.PI / 180f));
                    var h = size * 0.5f;
                    quads.AddFlat(at, new Vector3(cos, 0, sin) * h, new Vector3(-sin, 0, cos) * h, color);
                    break;
                }

                case ParticleRenderMode.StretchedBillboard:
                {
                    var velocity = local ? Num.Vector3.TransformNormal(p.velocity, toWorld) : p.velocity;
                    var v = new Vector3(velocity.X, velocity.Y, velocity.Z);
                    var speed = v.Length();
                    if (speed < 1e-4f)
                    {
                        quads.AddBillboard(at, cameraRight, cameraUp, size, 0f, color);
                        break;
                    }

                    var along = v / speed;
                    var toCamera = Vector3.Cross(cameraRight, cameraUp);
                    var side = Vector3.Cross(along, toCamera);
                    side = side.LengthSquared() < 1e-8f ? cameraRight : Vector3.Normalize(side);
                    var half = along * (size * lengthScale + speed * velocityScale) * 0.5f;
                    var w = side * size * 0.5f;
                    quads.AddQuad(at + half - w, at + half + w, at - half + w, at - half - w, color);
                    break;
                }

                default:
                    quads.AddBillboard(at, cameraRight, cameraUp, size, p.rotation * (MathF.PI / 180f), color);
                    break;
            }
        }
    }

    private QuadBatch BatchFor(Microsoft.Xna.Framework.Graphics.Texture2D texture, bool additive)
    {
        foreach (var batch in particleBatches)
        {
            if (ReferenceEquals(batch.Texture, texture) && batch.Additive == additive)
                return batch.Quads;
        }

        var created = new ParticleBatch(texture, additive, new QuadBatch());
        particleBatches.Add(created);
        return created.Quads;
    }

    public void Draw(Camera camera)
    {
        var pp = device.PresentationParameters;
        var viewport = ViewportOf(camera, pp.BackBufferWidth, pp.BackBufferHeight);
        device.Viewport = viewport;
        ClearCamera(camera, viewport);

        var invert = world!.invertCulling;
        frameIndexBuffer = frameIndices.Count > 0 ? frameIndices.Upload(device) : null;
        SetUpLighting();
        meshEffect.View = view;
        meshEffect.Projection = projection;

        device.DepthStencilState = DepthStencilState.Default;
        device.BlendState = BlendState.Opaque;
        opaque.Sort(opaqueOrder);
        DrawMeshes(opaque, invert);
        // A CPU rasteriser starts on what it has been given only at a flush: handing it the opaque meshes of
        // the window's camera now lets its threads fill them in while this thread goes on with the shadows,
        // glass, particles, the other cameras and the canvases (when that pays: see EarlyFlushChoice). Not into a
        // target of the host's (the pipelined present): there the rasteriser already fills the previous frame while
        // this one is submitted, and each flush starts another binned scene, which llvmpipe keeps (and its memory,
        // about a frame's) until it next uses that slot: 8-20 MB more at the peak of a race, for no faster frame.
        if (flusher is not null && flushChoice.FlushEarly && device.RenderTargetCount == 0
            && viewport.Width >= pp.BackBufferWidth && viewport.Height >= pp.BackBufferHeight)
            flusher.Flush();

        // Shadows lie on the opaque ground and under glass and smoke.
        device.RasterizerState = cullNone;
        device.DepthStencilState = DepthStencilState.DepthRead;
        device.BlendState = BlendState.NonPremultiplied;
        SetUpSprites(textures.ShadowDisc, fog: false);
        shadows.Flush(device, spriteEffect);

        device.DepthStencilState = DepthStencilState.DepthRead;
        transparent.Sort(transparentOrder);
        DrawMeshes(transparent, invert);

        device.RasterizerState = cullNone;
        device.DepthStencilState = DepthStencilState.DepthRead;
        foreach (var batch in particleBatches)
        {
            if (batch.Quads.IsEmpty)
                continue;
            // Straight alpha throughout (the game's textures are not premultiplied); fog would only add to a glow.
            device.BlendState = batch.Additive ? BlendState.Additive : BlendState.NonPremultiplied;
            SetUpSprites(batch.Texture, fog: !batch.Additive);
            batch.Quads.Flush(device, spriteEffect);
        }

        device.BlendState = BlendState.NonPremultiplied;
        SetUpSprites(textures.White, fog: true);
        trails.Flush(device, spriteEffect);

        device.DepthStencilState = DepthStencilState.Default;
        device.BlendState = BlendState.Opaque;
        device.RasterizerState = cullCounterClockwise;
    }

    private void ClearCamera(Camera camera, Viewport viewport)
    {
        if (camera.clearFlags == CameraClearFlags.Nothing)
            return;
        var options = camera.clearFlags == CameraClearFlags.SolidColor
            ? ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil
            : ClearOptions.DepthBuffer | ClearOptions.Stencil;
        var bg = camera.backgroundColor;
        var pp = device.PresentationParameters;
        if (viewport.X == 0 && viewport.Y == 0 && viewport.Width >= pp.BackBufferWidth && viewport.Height >= pp.BackBufferHeight)
        {
            // The whole window: without the scissor the driver can clear its tiles directly instead of drawing a quad.
            device.RasterizerState = cullCounterClockwise;
            device.Clear(options, new Vector4(bg.r, bg.g, bg.b, 1f), 1f, 0);
            return;
        }

        // Clearing ignores the viewport: the scissor keeps a small camera's clear inside its rectangle.
        device.RasterizerState = scissor;
        device.ScissorRectangle = viewport.Bounds;
        device.Clear(options, new Vector4(bg.r, bg.g, bg.b, 1f), 1f, 0);
        device.RasterizerState = cullCounterClockwise;
    }

    // The same light the static batches bake (StaticBatches.SceneLight).
    private void SetUpLighting()
    {
        var settings = world!.settings;
        var e = meshEffect;
        var light = StaticBatches.SceneLight.Of(world);
        e.AmbientLightColor = new Vector3(light.Ambient.X, light.Ambient.Y, light.Ambient.Z);
        e.DirectionalLight0.Enabled = world.sun is not null;
        if (world.sun is not null)
        {
            e.DirectionalLight0.Direction = new Vector3(light.SunDirection.X, light.SunDirection.Y, light.SunDirection.Z);
            e.DirectionalLight0.DiffuseColor = new Vector3(light.SunColor.X, light.SunColor.Y, light.SunColor.Z);
        }

        e.DirectionalLight1.Enabled = false;
        e.DirectionalLight2.Enabled = false;
        SetUpFog(e, settings, true);
    }

    private static void SetUpFog(BasicEffect e, RenderSettings settings, bool wanted)
    {
        e.FogEnabled = wanted && settings.fog;
        if (!e.FogEnabled)
            return;
        var c = settings.fogColor;
        e.FogColor = new Vector3(c.r, c.g, c.b);
        if (settings.fogMode == FogMode.Linear)
        {
            e.FogStart = settings.fogStartDistance;
            e.FogEnd = MathF.Max(settings.fogEndDistance, settings.fogStartDistance + 0.01f);
        }
        else
        {
            // BasicEffect fog is linear only: match the exponential curve's 5% and 95% points.
            var density = MathF.Max(settings.fogDensity, 1e-5f);
            var exp2 = settings.fogMode == FogMode.ExponentialSquared;
            e.FogStart = exp2 ? MathF.Sqrt(0.05f) / density : 0.05f / density;
            e.FogEnd = exp2 ? MathF.Sqrt(3f) / density : 3f / density;
        }
    }

    private void SetUpSprites(Microsoft.Xna.Framework.Graphics.Texture2D texture, bool fog)
    {
        var e = spriteEffect;
        e.World = Matrix.Identity;
        e.View = view;
        e.Projection = projection;
        e.Texture = texture;
        SetUpFog(e, world!.settings, fog);
        device.SamplerStates[0] = SamplerState.LinearClamp;
    }

    private void DrawMeshes(List<DrawItem> items, bool invertCulling)
    {
        var e = meshEffect;
        var sun = world!.sun;
        var sunColor = sun is null ? Vector3.Zero : new Vector3(sun.effectiveColor.r, sun.effectiveColor.g, sun.effectiveColor.b);
        GpuMaterial? current = null;
        var currentScale = 0f;
        var currentFogless = false;
        var currentUv = true;
        var currentWorld = Matrix.Identity;
        var worldSet = false;
        RasterizerState? raster = null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var mesh = item.Mesh;
            var group = item.Group;
            int start = 0, triangles;
            if (group is not null)
            {
                triangles = group.IndexCount / 3;
            }
            else
            {
                if (mesh.Vertices is null || mesh.Indices is null || (uint)item.SubMesh >= (uint)mesh.SubMeshes.Count)
                    continue;
                (start, triangles) = mesh.SubMeshes[item.SubMesh];
            }

            if (triangles == 0)
                continue;

            var material = item.Material;
            var wanted = Raster(material.Cull, item.Mirrored != invertCulling);
            if (!ReferenceEquals(wanted, raster))
            {
                raster = wanted;
                device.RasterizerState = wanted;
            }

            // A merged batch's GPU copy may leave out the texture coordinates its material had no use for when it was filled.
            var uv = group is not null || mesh.HasUv;
            if (!ReferenceEquals(material, current) || item.BakeScale != currentScale || item.Fogless != currentFogless || uv != currentUv)
            {
                current = material;
                currentScale = item.BakeScale;
                currentFogless = item.Fogless;
                currentUv = uv;
                // A baked batch's vertex colours already hold the material's colours under the light (over its scale).
                var baked = item.BakeScale > 0f;
                e.LightingEnabled = material.Lit && !baked;
                e.DiffuseColor = baked ? new Vector3(item.BakeScale) : new Vector3(material.Color.X, material.Color.Y, material.Color.Z);
                e.Alpha = material.Color.W;
                e.EmissiveColor = baked ? Vector3.Zero : material.Emission;
                e.SpecularColor = sunColor * material.SpecularIntensity;
                e.SpecularPower = MathF.Max(1f, material.SpecularPower);
                e.FogEnabled = material.Fog && world.settings.fog && !item.Fogless;
                e.TextureEnabled = material.Texture is not null && uv;
                e.Texture = material.Texture;
                device.SamplerStates[0] = SamplerFor(material.Sampler);
                if (material.Blend != BlendState.Opaque)
                    device.BlendState = material.Blend;
            }

            // Setting the matrix marks the effect's constants changed even when it is the same (merged batches are
            // all in world space), and new constants cost the driver more than the draw's own state.
            if (!worldSet || item.World != currentWorld)
            {
                e.World = item.World;
                currentWorld = item.World;
                worldSet = true;
            }

            if (group is not null)
            {
                e.CurrentTechnique.Passes[0].Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, group.Vertices, 0, group.VertexCount, group.Indices, 0, triangles);
                continue;
            }

            device.SetVertexBuffer(mesh.Vertices);
            if (item.FromFrame)
            {
                device.Indices = frameIndexBuffer;
                start = item.FrameStart;
                triangles = item.FrameTriangles;
            }
            else
            {
                device.Indices = mesh.Indices;
            }

            e.CurrentTechnique.Passes[0].Apply();
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, start, triangles);
        }
    }

    // On a CPU rasteriser a trilinear texture is filtered bilinearly from the nearest mip level: blending two
    // levels made texturing about a third dearer per pixel, and the difference does not show at the game's
    // texture scales (a race frame: a few thousand pixels differ by a few levels, along mip boundaries).
    private SamplerState SamplerFor(SamplerState wanted)
    {
        if (!cheapFiltering || wanted.Filter != TextureFilter.Linear)
            return wanted;
        if (!nearestMip.TryGetValue(wanted, out var cheap))
        {
            cheap = new SamplerState
            {
                Filter = TextureFilter.LinearMipPoint,
                AddressU = wanted.AddressU,
                AddressV = wanted.AddressV,
                AddressW = wanted.AddressW,
            };
            nearestMip[wanted] = cheap;
        }

        return cheap;
    }

    // Mirroring (by the camera or by a negative scale) reverses the on-screen winding, so the other face is culled.
    private RasterizerState Raster(Thumbkart.Platform.Rendering.CullMode cull, bool reversed) => cull switch
    {
        Thumbkart.Platform.Rendering.CullMode.Off => cullNone,
        Thumbkart.Platform.Rendering.CullMode.Front => reversed ? cullCounterClockwise : cullClockwise,
        _ => reversed ? cullClockwise : cullCounterClockwise,
    };

    private sealed record ParticleBatch(Microsoft.Xna.Framework.Graphics.Texture2D Texture, bool Additive, QuadBatch Quads);
}
