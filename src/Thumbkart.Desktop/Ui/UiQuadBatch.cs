using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Thumbkart.Desktop.Ui;

/// <summary>
/// Batches textured, coloured quads in screen pixels (y down) and draws them in as few calls as the
/// texture changes allow. Widgets may be rotated and scaled, so every quad is four free corners.
/// A depth plane (set per camera canvas) gives each vertex the depth of that canvas's plane, so meshes
/// its camera drew in front of the canvas hide the widgets behind them.
/// </summary>
internal sealed class UiQuadBatch : IDisposable
{
    private const int MaxQuads = 2048;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] indices = new short[MaxQuads * 6];
    private Texture2D? texture;
    private bool premultiplied;
    private Vector3? depthPlane;
    private int quadCount;

    public UiQuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            FogEnabled = false,
        };
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4;
            int i = q * 6;
            indices[i] = (short)v;
            indices[i + 1] = (short)(v + 1);
            indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)(v + 1);
            indices[i + 4] = (short)(v + 3);
            indices[i + 5] = (short)(v + 2);
        }

        White = new Texture2D(device, 1, 1);
        White.SetData([XnaColor.White]);
    }

    /// <summary>A 1×1 white texture for untextured quads.</summary>
    public Texture2D White { get; }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>Number of draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    public void Begin(int width, int height)
    {
        effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        effect.View = Microsoft.Xna.Framework.Matrix.Identity;
        effect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        quadCount = 0;
        texture = null;
        depthPlane = null;
        DrawCalls = 0;
    }

    /// <summary>
    /// From now on quads get the device depth a·x + b·y + c at their screen pixels (x, y) and are depth
    /// tested against what the cameras drew; null draws over everything.
    /// </summary>
    public void SetDepthPlane(Vector3? plane)
    {
        if (plane != depthPlane)
        {
            Flush();
            depthPlane = plane;
        }
    }

    /// <summary>
    /// Adds one quad: corners top-left, top-right, bottom-left, bottom-right in screen pixels, with
    /// texture coordinates u0..u1, v0..v1 and a colour per corner. Sprite textures hold straight alpha
    /// (<paramref name="premultipliedAlpha"/> false, colours straight too); glyphs and drawn shapes are premultiplied.
    /// </summary>
    public void Add(Texture2D tex, XnaVector2 tl, XnaVector2 tr, XnaVector2 bl, XnaVector2 br,
        float u0, float v0, float u1, float v1, XnaColor top, XnaColor bottom, bool premultipliedAlpha = true)
    {
        Use(tex, premultipliedAlpha);

        int v = quadCount * 4;
        vertices[v] = new VertexPositionColorTexture(new XnaVector3(tl, Z(tl)), top, new XnaVector2(u0, v0));
        vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(tr, Z(tr)), top, new XnaVector2(u1, v0));
        vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(bl, Z(bl)), bottom, new XnaVector2(u0, v1));
        vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(br, Z(br)), bottom, new XnaVector2(u1, v1));
        quadCount++;
    }

    // The projection maps view z to device depth −z.
    private float Z(XnaVector2 p) => depthPlane is { } d ? -Math.Clamp((d.X * p.X) + (d.Y * p.Y) + d.Z, 0f, 1f) : 0f;

    private void Use(Texture2D tex, bool premultipliedAlpha)
    {
        if (!ReferenceEquals(tex, texture) || premultipliedAlpha != premultiplied || quadCount == MaxQuads)
        {
            Flush();
            texture = tex;
            premultiplied = premultipliedAlpha;
        }
    }

    public void Flush()
    {
        if (quadCount == 0 || texture is null)
        {
            quadCount = 0;
            return;
        }

        device.BlendState = premultiplied ? BlendState.AlphaBlend : BlendState.NonPremultiplied;
        device.DepthStencilState = depthPlane is null ? DepthStencilState.None : DepthStencilState.DepthRead;
        device.RasterizerState = RasterizerState.CullNone;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        effect.Texture = texture;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quadCount * 4, indices, 0, quadCount * 2);
        }

        DrawCalls++;
        quadCount = 0;
    }

    public void Dispose()
    {
        effect.Dispose();
        White.Dispose();
    }
}
