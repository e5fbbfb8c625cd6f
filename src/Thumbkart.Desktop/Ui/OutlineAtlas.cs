using System.Numerics;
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
    private readonly List<(GlyphQuad Glyph, float Radius, Vector2[] Ring)> queued = [];
    private readonly HashSet<Key> queuedKeys = [];
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[16 * 4];
    private readonly short[] indices = new short[16 * 6];
    private readonly List<Placed> placed = [];

    // What is sampled: a plain texture the outlines are copied into. Sampling a render target itself made
    // llvmpipe wait for the whole frame so far to be rasterised at the first draw that used it, every frame.
    private Texture2D? copy;
    private XnaColor[] transfer = [];

    // The copy holds premultiplied white, so one byte a texel keeps all of it (see CoverageTexture).
    private readonly CoverageTexture coverage;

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
    /// <param name="report">Told when the atlas has to stay four bytes a texel.</param>
    public OutlineAtlas(GraphicsDevice device, int size = 1024, Action<string>? report = null)
    {
        this.device = device;
        coverage = new CoverageTexture(report);
        this.size = size;
        effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            FogEnabled = false,
            World = XnaMatrix.Identity,
            View = XnaMatrix.Identity,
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

    private readonly record struct Placed(GlyphQuad Glyph, float Radius, Vector2[] Ring, int X, int Y, int Width, int Height, int Margin);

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

    /// <summary>Outlines waiting for <see cref="DrawQueued"/> (for tests).</summary>
    public int QueuedCount => queued.Count;

    /// <summary>
    /// Notes a glyph whose outline should be in the atlas; it is drawn there by the next <see cref="DrawQueued"/>.
    /// Until then the caller stamps the outline on the screen itself, which gives the same picture.
    /// </summary>
    public void Queue(in GlyphQuad glyph, float radius, Vector2[] ring)
    {
        if (!SourceRect(glyph, out var x, out var y, out var w, out var h))
            return;
        var key = new Key(glyph.Texture, x, y, w, h, radius, ring.Length);
        if (!entries.ContainsKey(key) && queuedKeys.Add(key))
            queued.Add((glyph, radius, ring));
    }

    /// <summary>
    /// Draws the queued outlines into the atlas, all in one visit to a render target. Call it once a frame after
    /// everything else has been submitted: reading the outlines back waits for the rasteriser to finish all that
    /// came before, which then costs what the present would have waited for anyway. Done mid-frame, once per
    /// label with new glyphs, those waits were most of a level change's frame (a new menu's labels at every size
    /// their show tween passes through: 80 glyphs in 11 labels, 80-140 ms on llvmpipe).
    /// The render target is made for the new entries only and let go afterwards (on a software renderer it is
    /// the process's memory). This switches the render target and back to the one the frame is drawn into (the window's
    /// back buffer, or the pipelined present's target), which must keep its contents. Returns false when the atlas had to start again: entries handed out before are gone.
    /// </summary>
    public bool DrawQueued()
    {
        if (queued.Count == 0)
            return true;
        var kept = true;
        placed.Clear();
        foreach (var (glyph, radius, ring) in queued)
        {
            if (glyph.Texture.IsDisposed || !SourceRect(glyph, out var x, out var y, out var w, out var h))
                continue;
            var key = new Key(glyph.Texture, x, y, w, h, radius, ring.Length);
            if (entries.ContainsKey(key))
                continue;
            var margin = (int)MathF.Ceiling(radius) + 1;
            var ew = w + (2 * margin);
            var eh = h + (2 * margin);
            if (ew + Gap > size || eh + Gap > size)
                continue;
            if (!Place(ew, eh, out var ex, out var ey))
            {
                // Full: it starts again, and what was placed in this round goes with the rest (those glyphs are
                // stamped on the screen again and queued once more).
                Reset();
                kept = false;
                placed.Clear();
                if (!Place(ew, eh, out ex, out ey))
                    continue;
            }

            entries[key] = new Entry(new XnaVector2(ex / (float)size, ey / (float)size), new XnaVector2((ex + ew) / (float)size, (ey + eh) / (float)size), margin);
            placed.Add(new Placed(glyph, radius, ring, ex, ey, ew, eh, margin));
        }

        queued.Clear();
        queuedKeys.Clear();
        if (placed.Count > 0)
            Render();
        return kept;
    }

    // Stamps the placed entries into a render target covering just them, then reads each back into its place in
    // the sampled texture (one rectangle each: a rectangle round them all would carry the blank target over
    // older entries between them). Each rectangle takes the gap round its entry along, cleared, so what an
    // entry's edge samples next to it is never left over from before the atlas started again.
    private void Render()
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        var largest = 0;
        foreach (var p in placed)
        {
            var r = WithGap(p);
            x0 = Math.Min(x0, r.X);
            y0 = Math.Min(y0, r.Y);
            x1 = Math.Max(x1, r.Right);
            y1 = Math.Max(y1, r.Bottom);
            largest = Math.Max(largest, r.Width * r.Height);
        }

        // The window's back buffer is switched away from mid-frame: it must not be cleared on the way back.
        device.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        // Back afterwards to where the frame is drawn: the window, or the target the pipelined present shows.
        returnTo = null;
        if (device.RenderTargetCount == 1)
        {
            device.GetRenderTargets(bound);
            returnTo = bound[0].RenderTarget as RenderTarget2D;
        }

        if (copy is null)
        {
            copy = new Texture2D(device, size, size, false, SurfaceFormat.Color) { Name = "outline" };
            coverage.TryShrink(copy, keepContents: false);
        }

        using var target = new RenderTarget2D(device, x1 - x0, y1 - y0, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.DiscardContents);
        device.SetRenderTarget(target);
        device.Clear(XnaColor.Transparent);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        effect.Projection = XnaMatrix.CreateOrthographicOffCenter(x0, x1, y1, y0, 0, 1);
        foreach (var p in placed)
            Stamp(p.Glyph, p.X + p.Margin, p.Y + p.Margin, p.Radius, p.Ring);

        if (transfer.Length < largest)
            transfer = new XnaColor[largest];
        // Read straight from the render target while it is bound: MonoGame's GetData reads the whole texture
        // into a new array.
        if (readPixels is null && !readPixelsLooked)
        {
            readPixelsLooked = true;
            var address = Rendering.RendererProbe.GlProcAddress("glReadPixels");
            readPixels = address == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<ReadPixelsFn>(address);
        }

        foreach (var p in placed)
        {
            var r = WithGap(p);
            var count = r.Width * r.Height;
            var local = new Microsoft.Xna.Framework.Rectangle(r.X - x0, r.Y - y0, r.Width, r.Height);
            if (readPixels is not null)
                readPixels(local.X, local.Y, local.Width, local.Height, GlRgba, GlUnsignedByte, transfer);
            else
                target.GetData(0, local, transfer, 0, count);
            copy.SetData(0, r, transfer, 0, count);
        }

        device.SetRenderTarget(returnTo);
        returnTo = null;
        placed.Clear();
    }

    // An entry's rectangle and the gap round it, inside the atlas (neighbouring entries start beyond the gap).
    private Microsoft.Xna.Framework.Rectangle WithGap(in Placed p)
    {
        var x = Math.Max(0, p.X - Gap);
        var y = Math.Max(0, p.Y - Gap);
        return new Microsoft.Xna.Framework.Rectangle(x, y, Math.Min(size, p.X + p.Width + Gap) - x, Math.Min(size, p.Y + p.Height + Gap) - y);
    }

    private void Reset()
    {
        entries.Clear();
        shelfX = shelfY = shelfHeight = 0;
        Resets++;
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
    private void Stamp(in GlyphQuad glyph, int x, int y, float radius, ReadOnlySpan<Vector2> ring)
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
        copy?.Dispose();
    }
}
