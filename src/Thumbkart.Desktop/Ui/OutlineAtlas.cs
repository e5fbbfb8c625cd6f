using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Thumbkart.Desktop.Text;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Thumbkart.Desktop.Ui;

/// <summary>
/// The outline of each glyph, drawn once into a texture of its own: the glyph stamped at every step of the
/// ring (8 or 16 directions) in white, blended over each other exactly as the outline used to be drawn on
/// the screen every frame. A label's outline is then one quad a glyph instead of one a direction, which on
/// a CPU rasteriser was a quarter of the showcase's fill (every glyph shaded and blended 17 times).
/// The quads drawn on screen cover whole atlas texels for upright text, so the picture stays the same.
/// Entries live until the atlas is full; then it starts again, empty.
/// </summary>
internal sealed class OutlineAtlas : IDisposable
{
    /// <summary>Texels between entries, so bilinear sampling at an entry's edge reads nothing of its neighbour.</summary>
    private const int Gap = 1;

    private readonly GraphicsDevice device;
    private readonly RenderTargetBinding[] bound = new RenderTargetBinding[1];
    private RenderTarget2D? returnTo;
    private readonly int size;
    private readonly BasicEffect effect;
    private readonly Dictionary<Key, Entry> entries = [];
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[16 * 4];
    private readonly short[] indices = new short[16 * 6];
    private RenderTarget2D? target;

    // What is sampled: a plain copy of the render target. Sampling the render target itself made llvmpipe
    // wait for the whole frame so far to be rasterised at the first draw that used it, every frame.
    private Texture2D? copy;
    private XnaColor[] transfer = [];
    private int dirtyX0;
    private int dirtyY0;
    private int dirtyX1;
    private int dirtyY1;

    private const uint GlRgba = 0x1908;
    private const uint GlUnsignedByte = 0x1401;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void ReadPixelsFn(int x, int y, int width, int height, uint format, uint type, [Out] XnaColor[] pixels);

    private ReadPixelsFn? readPixels;
    private bool readPixelsLooked;
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    /// <param name="size">Width and height of the atlas in texels.</param>
    public OutlineAtlas(GraphicsDevice device, int size = 1024)
    {
        this.device = device;
        this.size = size;
        effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            FogEnabled = false,
            World = XnaMatrix.Identity,
            View = XnaMatrix.Identity,
            Projection = XnaMatrix.CreateOrthographicOffCenter(0, size, size, 0, 0, 1),
        };
        for (int q = 0; q < 16; q++)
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
    }

    /// <summary>The atlas texture (null until the first outline is drawn).</summary>
    public Texture2D? Texture => copy;

    /// <summary>Times the atlas was full and started again (for tests and statistics).</summary>
    public int Resets { get; private set; }

    /// <summary>Where one glyph's outline lies in the atlas, and how far it reaches past the glyph's quad on every side.</summary>
    public readonly record struct Entry(XnaVector2 UvMin, XnaVector2 UvMax, int Margin);

    private readonly record struct Key(Texture2D Source, int X, int Y, int Width, int Height, float Radius, int Steps);

    /// <summary>
    /// The texel rectangle of <paramref name="glyph"/> in its texture, or false when the glyph cannot have an
    /// atlas outline: it is not one texel a pixel (the built-in font's cells stretch a white texel).
    /// </summary>
    public static bool SourceRect(in GlyphQuad glyph, out int x, out int y, out int width, out int height)
    {
        var texture = glyph.Texture;
        x = (int)MathF.Round(glyph.UvMin.X * texture.Width);
        y = (int)MathF.Round(glyph.UvMin.Y * texture.Height);
        width = (int)MathF.Round(glyph.UvMax.X * texture.Width) - x;
        height = (int)MathF.Round(glyph.UvMax.Y * texture.Height) - y;
        var w = glyph.Max.X - glyph.Min.X;
        var h = glyph.Max.Y - glyph.Min.Y;
        return width > 0 && height > 0 && MathF.Abs(w - width) < 0.01f && MathF.Abs(h - height) < 0.01f;
    }

    /// <summary>The entry for the glyph's outline at <paramref name="radius"/> pixels, if it has been drawn.</summary>
    public bool TryGet(in GlyphQuad glyph, float radius, int steps, out Entry entry)
    {
        entry = default;
        return SourceRect(glyph, out var x, out var y, out var w, out var h) &&
            entries.TryGetValue(new Key(glyph.Texture, x, y, w, h, radius, steps), out entry);
    }

    /// <summary>
    /// Draws the outline of every glyph in <paramref name="glyphs"/> that has none yet. This switches the render
    /// target (and back to the window's back buffer, which must keep its contents), so the caller draws what
    /// it has batched first. Returns false when the atlas had to start again: entries handed out before are gone.
    /// </summary>
    public bool Draw(List<(GlyphQuad Glyph, float Radius)> glyphs, ReadOnlySpan<System.Numerics.Vector2> ring)
    {
        var kept = true;
        var began = false;
        foreach (var (glyph, radius) in glyphs)
        {
            if (!SourceRect(glyph, out var x, out var y, out var w, out var h))
                continue;
            var key = new Key(glyph.Texture, x, y, w, h, radius, ring.Length);
            if (entries.ContainsKey(key))
                continue;
            var margin = (int)MathF.Ceiling(radius) + 1;
            var ew = w + (2 * margin);
            var eh = h + (2 * margin);
            if (ew + Gap > size || eh + Gap > size)
                continue;
            if (!began)
            {
                Begin();
                began = true;
            }

            if (!Place(ew, eh, out var ex, out var ey))
            {
                Reset();
                kept = false;
                if (!Place(ew, eh, out ex, out ey))
                    continue;
            }

            Stamp(glyph, ex + margin, ey + margin, radius, ring);
            dirtyX0 = Math.Min(dirtyX0, ex);
            dirtyY0 = Math.Min(dirtyY0, ey);
            dirtyX1 = Math.Max(dirtyX1, ex + ew);
            dirtyY1 = Math.Max(dirtyY1, ey + eh);
            entries[key] = new Entry(new XnaVector2(ex / (float)size, ey / (float)size), new XnaVector2((ex + ew) / (float)size, (ey + eh) / (float)size), margin);
        }

        if (began)
        {
            CopyDirty();
            device.SetRenderTarget(returnTo);
        }

        return kept;
    }

    private void Begin()
    {
        // The window's back buffer is switched away from mid-frame: it must not be cleared on the way back.
        device.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        // Back afterwards to where the frame is drawn: the window, or the target the pipelined present shows.
        returnTo = null;
        if (device.RenderTargetCount == 1)
        {
            device.GetRenderTargets(bound);
            returnTo = bound[0].RenderTarget as RenderTarget2D;
        }

        var fresh = target is null;
        target ??= new RenderTarget2D(device, size, size, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        copy ??= new Texture2D(device, size, size, false, SurfaceFormat.Color) { Name = "outline" };
        device.SetRenderTarget(target);
        if (fresh)
            device.Clear(XnaColor.Transparent);
        dirtyX0 = dirtyY0 = int.MaxValue;
        dirtyX1 = dirtyY1 = int.MinValue;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
    }

    // The new entries' rectangle from the render target into the sampled copy (only when outlines were added).
    private void CopyDirty()
    {
        if (dirtyX1 <= dirtyX0 || dirtyY1 <= dirtyY0)
            return;
        var rect = new Microsoft.Xna.Framework.Rectangle(dirtyX0, dirtyY0, dirtyX1 - dirtyX0, dirtyY1 - dirtyY0);
        var count = rect.Width * rect.Height;
        if (transfer.Length < count)
            transfer = new XnaColor[count];
        // Read straight from the render target while it is bound: MonoGame's GetData reads the whole texture
        // into a new array (4 MB on the large-object heap, and a full collection soon after).
        if (readPixels is null && !readPixelsLooked)
        {
            readPixelsLooked = true;
            var address = Rendering.RendererProbe.GlProcAddress("glReadPixels");
            readPixels = address == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<ReadPixelsFn>(address);
        }

        if (readPixels is not null)
            readPixels(rect.X, rect.Y, rect.Width, rect.Height, GlRgba, GlUnsignedByte, transfer);
        else
            target!.GetData(0, rect, transfer, 0, count);
        copy!.SetData(0, rect, transfer, 0, count);
    }

    private void Reset()
    {
        entries.Clear();
        shelfX = shelfY = shelfHeight = 0;
        Resets++;
        device.Clear(XnaColor.Transparent);
    }

    // Shelf packing: entries left to right in rows as tall as their tallest.
    private bool Place(int w, int h, out int x, out int y)
    {
        if (shelfX + w + Gap > size)
        {
            shelfY += shelfHeight + Gap;
            shelfX = 0;
            shelfHeight = 0;
        }

        x = shelfX;
        y = shelfY;
        if (shelfY + h + Gap > size)
            return false;
        shelfX += w + Gap;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    // The glyph at every ring offset, white and premultiplied: the alpha left is the outline's coverage.
    private void Stamp(in GlyphQuad glyph, int x, int y, float radius, ReadOnlySpan<System.Numerics.Vector2> ring)
    {
        var w = glyph.Max.X - glyph.Min.X;
        var h = glyph.Max.Y - glyph.Min.Y;
        var white = XnaColor.White;
        for (int s = 0; s < ring.Length; s++)
        {
            var ox = x + (ring[s].X * radius);
            var oy = y + (ring[s].Y * radius);
            int v = s * 4;
            vertices[v] = new VertexPositionColorTexture(new XnaVector3(ox, oy, 0f), white, new XnaVector2(glyph.UvMin.X, glyph.UvMin.Y));
            vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(ox + w, oy, 0f), white, new XnaVector2(glyph.UvMax.X, glyph.UvMin.Y));
            vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(ox, oy + h, 0f), white, new XnaVector2(glyph.UvMin.X, glyph.UvMax.Y));
            vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(ox + w, oy + h, 0f), white, new XnaVector2(glyph.UvMax.X, glyph.UvMax.Y));
        }

        device.SamplerStates[0] = SamplerState.LinearClamp;
        effect.Texture = glyph.Texture;
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, ring.Length * 4, indices, 0, ring.Length * 2);
    }

    public void Dispose()
    {
        effect.Dispose();
        target?.Dispose();
        copy?.Dispose();
    }
}
