/*
 * Turns the items gathered for one camera into draws on the graphics device. Callers fill the
 * public lists and quad batches, then call Draw, which empties them at the end, so the next camera
 * has to gather its own. One effect serves both mesh lists through DrawMeshes; the other serves
 * the quad batches, with a texture chosen per step. Device states carry over from step to step, so
 * moving a step means checking which states it inherits.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// Draws one camera's lists: opaque meshes grouped by material, then transparent meshes back to front,
/// blob shadows, particles and trails. BasicEffect does the shading (per-pixel light, fog, vertex colours,
/// textures) because no shader compiler is available without the content pipeline.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly BasicEffect meshEffect;
    private readonly BasicEffect spriteEffect;
    private readonly RasterizerState cullBack;
    private readonly RasterizerState cullFront;
    private readonly SamplerState textureSampler;
    private readonly Comparison<DrawItem> byMaterial = (a, b) => a.Material.Id.CompareTo(b.Material.Id);
    /// <summary>
    /// Comparing b with a puts the larger depth first: depths 10 and 3 come out as 10, 3, so nearer
    /// surfaces blend over farther ones.
    /// </summary>
    private readonly Comparison<DrawItem> backToFront = (a, b) => b.Depth.CompareTo(a.Depth);

    public SceneDrawer(GraphicsDevice device)
    {
        this.device = device;
        WhiteTexture = TextureUpload.White(device);
        SoftDisc = TextureUpload.SoftDisc(device, 64, 0.15f);
        ShadowDisc = TextureUpload.SoftDisc(device, 64, 0f);
        meshEffect = new BasicEffect(device) { VertexColorEnabled = true, PreferPerPixelLighting = true };
        spriteEffect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
        // Front faces are clockwise on screen, as in the game's frame; the mirror reverses that.
        cullBack = new RasterizerState { CullMode = CullMode.CullCounterClockwiseFace, MultiSampleAntiAlias = true };
        cullFront = new RasterizerState { CullMode = CullMode.CullClockwiseFace, MultiSampleAntiAlias = true };
        textureSampler = new SamplerState
        {
            Filter = TextureFilter.Anisotropic,
            MaxAnisotropy = 8,
            AddressU = TextureAddressMode.Wrap,
            AddressV = TextureAddressMode.Wrap,
        };
    }

    /// <summary>
    /// The three textures belong to this object and go with it in Dispose, so nothing that borrows
    /// them may outlive it.
    /// </summary>
    public Texture2D WhiteTexture { get; }
    public Texture2D SoftDisc { get; }
    public Texture2D ShadowDisc { get; }

    public List<DrawItem> Opaque { get; } = [];
    public List<DrawItem> Transparent { get; } = [];
    public QuadBatch Shadows { get; } = new();
    public QuadBatch AlphaParticles { get; } = new();
    public QuadBatch AdditiveParticles { get; } = new();
    public QuadBatch Trails { get; } = new();

    /// <summary>Draw calls issued since the counter was last reset.</summary>
    public int DrawCalls { get; set; }

    /// <summary>
    /// Also drops gathered items without drawing them; DrawCalls is left alone, so it can add up
    /// over several cameras.
    /// </summary>
    public void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Shadows.Clear();
        AlphaParticles.Clear();
        AdditiveParticles.Clear();
        Trails.Clear();
    }

    /// <summary>Draws the gathered lists for <paramref name="pass"/> and empties them.</summary>
    public void Draw(in CameraPass pass, in SceneLighting lighting)
    {
        device.Viewport = pass.Viewport;
        // With neither flag set the pass draws over the colours and depths already there. The
        // depth-only clear leaves the colours, so its background argument has no effect.
        if (pass.ClearColor)
            device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, pass.Background, 1f, 0);
        else if (pass.ClearDepth)
            device.Clear(ClearOptions.DepthBuffer | ClearOptions.Stencil, pass.Background, 1f, 0);

        // Set once for both mesh lists: the quads in between use the other effect, so view, light
        // and fog are still in place for the transparent meshes.
        SetUpMeshEffect(pass, lighting);
        device.SamplerStates[0] = textureSampler;

        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
        Opaque.Sort(byMaterial);
        DrawMeshes(Opaque, pass.InvertCulling);

        // Blob shadows sit just above the ground: drawn after the opaque world, before glass and smoke.
        device.RasterizerState = RasterizerState.CullNone;
        // Tested against the opaque world's depth but not written, so blended surfaces don't hide
        // each other. The transparent meshes below set no depth state and rely on this one.
        device.DepthStencilState = DepthStencilState.DepthRead;
        SetUpSpriteEffect(pass, lighting, ShadowDisc);
        // AlphaBlend expects colours already multiplied by their alpha, unlike the
        // NonPremultiplied state used for transparent meshes and trails.
        device.BlendState = BlendState.AlphaBlend;
        DrawCalls += Shadows.Flush(device, spriteEffect);

        device.BlendState = BlendState.NonPremultiplied;
        Transparent.Sort(backToFront);
        DrawMeshes(Transparent, pass.InvertCulling);

        // DrawMeshes leaves its own culling state behind and may have changed the blending, so
        // both are set again for the quads.
        device.RasterizerState = RasterizerState.CullNone;
        device.DepthStencilState = DepthStencilState.DepthRead;
        SetUpSpriteEffect(pass, lighting, SoftDisc);
        device.BlendState = BlendState.AlphaBlend;
        DrawCalls += AlphaParticles.Flush(device, spriteEffect);
        device.BlendState = BlendState.Additive;
        DrawCalls += AdditiveParticles.Flush(device, spriteEffect);

        SetUpSpriteEffect(pass, lighting, WhiteTexture);
        device.BlendState = BlendState.NonPremultiplied;
        DrawCalls += Trails.Flush(device, spriteEffect);

        device.DepthStencilState = DepthStencilState.Default;
        device.BlendState = BlendState.Opaque;
        Clear();
    }

    private void SetUpMeshEffect(in CameraPass pass, in SceneLighting lighting)
    {
        var e = meshEffect;
        e.View = pass.View;
        e.Projection = pass.Projection;
        e.AmbientLightColor = lighting.Ambient;
        e.DirectionalLight0.Enabled = true;
        e.DirectionalLight0.Direction = lighting.LightDirection;
        e.DirectionalLight0.DiffuseColor = lighting.LightColor;
        e.DirectionalLight0.SpecularColor = lighting.LightColor * 0.25f;
        e.DirectionalLight1.Enabled = false;
        e.DirectionalLight2.Enabled = false;
        e.SpecularPower = 24f;
        e.FogEnabled = lighting.Fog;
        e.FogColor = lighting.FogColor;
        e.FogStart = lighting.FogStart;
        // Keeps the fog range above zero, since the fog factor divides by it: a start of 50 with
        // an end of 40 gives an end of about 50.01, a very sharp edge.
        e.FogEnd = MathF.Max(lighting.FogEnd, lighting.FogStart + 0.01f);
    }

    private void SetUpSpriteEffect(in CameraPass pass, in SceneLighting lighting, Texture2D texture)
    {
        var e = spriteEffect;
        // The world matrix is the identity, so quad corners must already be in world coordinates.
        e.World = Matrix.Identity;
        e.View = pass.View;
        e.Projection = pass.Projection;
        e.Texture = texture;
        e.FogEnabled = lighting.Fog;
        e.FogColor = lighting.FogColor;
        e.FogStart = lighting.FogStart;
        e.FogEnd = MathF.Max(lighting.FogEnd, lighting.FogStart + 0.01f);
    }

    private void DrawMeshes(List<DrawItem> items, bool invertCulling)
    {
        var e = meshEffect;
        GpuMaterial? current = null;
        // Null at first, so the first mesh drawn sets the culling whatever the step before left on
        // the device.
        RasterizerState? raster = null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var mesh = item.Mesh;
            // The unsigned comparison catches a negative index too: -1 becomes 4294967295, which
            // is beyond any count.
            if (mesh.Vertices is null || mesh.Indices is null || (uint)item.SubMesh >= (uint)mesh.SubMeshes.Count)
                continue;
            var (start, triangles) = mesh.SubMeshes[item.SubMesh];
            if (triangles == 0)
                continue;

            // Each reversal flips the winding, and two cancel out: a mirrored item in an ordinary
            // pass takes cullFront, but in a pass with inverted culling it takes cullBack again.
            var wanted = item.Mirrored != invertCulling ? cullFront : cullBack;
            if (!ReferenceEquals(wanted, raster))
            {
                raster = wanted;
                device.RasterizerState = wanted;
            }

            // Material settings are written only on a change, which is what sorting the opaque
            // list by material saves. The far-to-near list may switch back and forth more often.
            if (!ReferenceEquals(item.Material, current))
            {
                current = item.Material;
                e.LightingEnabled = current.Lit;
                e.DiffuseColor = new Vector3(current.Color.X, current.Color.Y, current.Color.Z);
                e.Alpha = current.Color.W;
                e.TextureEnabled = current.Texture is not null;
                e.Texture = current.Texture;
                // An opaque material leaves the blending as Draw set it; a transparent one picks
                // its own, so additive and ordinary glass can mix in one sorted list.
                if (current.Transparent)
                    device.BlendState = current.Additive ? BlendState.Additive : BlendState.NonPremultiplied;
            }

            // The world matrix differs per item, so Apply runs for each one, after the last effect
            // property is set and before the draw; a property set later would miss this draw.
            e.World = item.World;
            device.SetVertexBuffer(mesh.Vertices);
            device.Indices = mesh.Indices;
            e.CurrentTechnique.Passes[0].Apply();
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, start, triangles);
            DrawCalls++;
        }
    }

    /// <summary>
    /// Releases what the constructor created. The device was passed in and stays with its owner.
    /// </summary>
    public void Dispose()
    {
        meshEffect.Dispose();
        spriteEffect.Dispose();
        cullBack.Dispose();
        cullFront.Dispose();
        textureSampler.Dispose();
        WhiteTexture.Dispose();
        SoftDisc.Dispose();
        ShadowDisc.Dispose();
    }
}
