using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Thumbkart.Desktop.Hosting;
using Thumbkart.Desktop.Rendering;
using Thumbkart.Desktop.Text;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Platform.UI;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Thumbkart.Desktop.Ui;

/// <summary>
/// Draws every canvas of an engine over the 3D picture, lowest sort order first: images (plain,
/// nine-slice, filled) and labels (rich text, gradient, outline, shadow), each in hierarchy order.
/// Text is rasterised at its final pixel size, so it stays crisp at every canvas scale.
/// Entry point for the desktop renderer: <see cref="Draw(Engine, int, int)"/> after the cameras.
/// Sprite textures reach the GPU through the same cache as the 3D renderer's (the texture's backend slot).
/// </summary>
internal sealed class UiRenderer : ICanvasPass, IDisposable
{
    private readonly UiQuadBatch batch;
    private readonly OutlineAtlas outlines;
    private readonly GpuResources textures;
    private readonly UiFonts fonts;
    private readonly List<Graphic> graphics = [];
    private readonly List<ImageQuad> quads = [];
    private readonly List<GlyphQuad> glyphs = [];
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Platform.UI.Text, LabelGlyphs> glyphCache = new();
    private readonly List<PieceInfo> pieceInfo = [];
    private readonly List<RichTextSpan> statSpans = [];
    private readonly TextLayout statLayout = new();
    private readonly TextLook statLook = new("Statistics") { outlineColor = new Color(0f, 0f, 0f, 0.9f), outlineWidth = 0.1f };
    private int height;

    private static readonly Vector2[] Ring8 = Ring(8);
    private static readonly Vector2[] Ring16 = Ring(16);

    private enum Pass
    {
        Shadow,
        Outline,
        Face,
    }

    /// <summary>The glyph quads of one label's layout, kept while the layout stays the same.</summary>
    private sealed class LabelGlyphs
    {
        public TextLayout? Layout;
        public int Version = -1;
        public bool Upright;
        public IUiFont? Font;
        public readonly LabelScale Scale = new();
        public readonly List<GlyphQuad> Glyphs = [];
    }

    /// <summary>Colours of one laid-out piece: face at the top and bottom of its gradient span, and its size.</summary>
    private readonly record struct PieceInfo(XnaColor Top, XnaColor Bottom, float GradientTop, float GradientBottom, float Size);

    public UiRenderer(GraphicsDevice device, IFontProbe? probe = null, Action<string>? report = null)
    {
        ArgumentNullException.ThrowIfNull(device);
        batch = new UiQuadBatch(device);
        outlines = new OutlineAtlas(device, report: report);
        textures = new GpuResources(device);
        fonts = new UiFonts(device, new FontResolver(probe ?? new SystemFontProbe()), report);
    }

    /// <summary>Which font the labels use (a file, or the built-in font).</summary>
    public FontChoice Font => fonts.Choice;

    /// <summary>Draw calls issued by the last <see cref="Draw(Engine, int, int)"/>.</summary>
    public int LastDrawCalls { get; private set; }

    public void Draw(Engine engine, GraphicsDevice graphicsDevice)
    {
        var pp = graphicsDevice.PresentationParameters;
        Draw(engine, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    /// <summary>
    /// Before the cameras: lays out every label and draws the outlines new to the atlas. A label's first frame at a
    /// pixel size asks the font for glyphs (an upload into the font's texture) and the atlas for outlines (read back
    /// from a render target). Either waits on a CPU rasteriser for everything already submitted that uses the
    /// texture, and after the cameras that is the whole 3D picture: on a level change's frame, with a new menu's
    /// labels growing in, 20-50 ms of waiting. Here only the previous frame can still be in the rasteriser.
    /// </summary>
    public void Prepare(Engine engine, GraphicsDevice graphicsDevice)
    {
        var pp = graphicsDevice.PresentationParameters;
        Prepare(engine, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    /// <summary><see cref="Prepare(Engine, GraphicsDevice)"/> for a viewport of the given size.</summary>
    public void Prepare(Engine engine, int viewportWidth, int viewportHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var screen = Refresh(engine, viewportWidth, viewportHeight);
        var canvases = screen.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.isActiveAndEnabled)
            {
                continue;
            }

            CanvasTree.CollectGraphics(canvas, graphics);
            for (int g = 0; g < graphics.Count; g++)
            {
                if (graphics[g] is Platform.UI.Text text && Label(engine, canvas, text) is { } label && !label.Cache.Scale.Moving)
                {
                    QueueOutlines(label.Layout, label.Cache.Glyphs, label.Look);
                }
            }
        }

        graphics.Clear();
        outlines.DrawQueued();
    }

    /// <summary>Draws every canvas of <paramref name="engine"/> by sort order into the current viewport.</summary>
    public void Draw(Engine engine, int viewportWidth, int viewportHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var screen = Refresh(engine, viewportWidth, viewportHeight);
        batch.Begin(viewportWidth, viewportHeight);
        var canvases = screen.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.isActiveAndEnabled)
            {
                continue;
            }

            batch.SetDepthPlane(DepthPlane(canvas, RenderWorld.Of(engine)));
            CanvasTree.CollectGraphics(canvas, graphics);
            for (int g = 0; g < graphics.Count; g++)
            {
                switch (graphics[g])
                {
                    case Image image:
                        DrawImage(canvas, image);
                        break;
                    case Platform.UI.Text text:
                        DrawText(engine, canvas, text);
                        break;
                }
            }
        }

        graphics.Clear();
        batch.Flush();
        // Last, when everything of the frame has been submitted (see OutlineAtlas.DrawQueued): what Prepare did not
        // see (it was not called, or a label first appeared at this size since).
        outlines.DrawQueued();
        LastDrawCalls = batch.DrawCalls;
    }

    private UiScreen Refresh(Engine engine, int viewportWidth, int viewportHeight)
    {
        var screen = UiScreen.Of(engine);
        screen.fontMetrics = fonts.Default;
        screen.SetSize(viewportWidth, viewportHeight);
        screen.Refresh();
        height = viewportHeight;
        return screen;
    }

    public void DrawStatistics(Engine engine, GraphicsDevice graphicsDevice, FrameStatistics statistics)
    {
        var pp = graphicsDevice.PresentationParameters;
        batch.Begin(pp.BackBufferWidth, pp.BackBufferHeight);
        string text = statistics.Overlay();
        float size = MathF.Max(14f, pp.BackBufferHeight / 45f);
        RichTextParser.Parse(text, size, false, statSpans);
        var font = fonts.Default;
        statLayout.Build(text, statSpans, font, size, 400f, 400f, TextAnchor.UpperLeft, false);
        float pad = size * 0.5f;
        batch.Add(batch.White, new XnaVector2(0f, 0f), new XnaVector2(statLayout.Width + (2f * pad), 0f),
            new XnaVector2(0f, statLayout.Height + (2f * pad)), new XnaVector2(statLayout.Width + (2f * pad), statLayout.Height + (2f * pad)),
            0f, 0f, 1f, 1f, new XnaColor(0, 0, 0, 150), new XnaColor(0, 0, 0, 150));
        var toScreen = Matrix3x2.CreateTranslation(pad, pad);
        CollectGlyphs(font, text, statLayout, true, glyphs);
        DrawPieces(statLayout, glyphs, toScreen, Color.white, statLook, true, keepOutlines: true);
        batch.Flush();
        outlines.DrawQueued();
    }

    private void DrawImage(Canvas canvas, Image image)
    {
        var color = image.DrawColor();
        if (color.a <= 0.001f)
        {
            return;
        }

        var toScreen = LocalToScreen(canvas, image.rectTransform);
        var texture = image.sprite is { } sprite ? textures.Texture(sprite.texture) : batch.White;
        var xnaColor = Straight(color);
        image.BuildQuads(quads);
        for (int i = 0; i < quads.Count; i++)
        {
            var (r, uv) = quads[i];
            batch.Add(texture,
                Map(r.xMin, r.yMax, toScreen), Map(r.xMax, r.yMax, toScreen), Map(r.xMin, r.yMin, toScreen), Map(r.xMax, r.yMin, toScreen),
                uv.xMin, uv.yMax, uv.xMax, uv.yMin, xnaColor, xnaColor, premultipliedAlpha: false);
        }
    }

    /// <summary>A label as it is drawn this frame: its layout, the map to window pixels and its glyph quads.</summary>
    private readonly record struct LabelFrame(TextLayout Layout, Matrix3x2 ToScreen, bool Upright, LabelGlyphs Cache, Color Color, TextLook? Look);

    // Lays out a label for this frame (once a frame: Prepare and Draw see the same size) and collects its glyphs;
    // null when nothing of it is drawn.
    private LabelFrame? Label(Engine engine, Canvas canvas, Platform.UI.Text text)
    {
        if (text.text.Length == 0)
        {
            return null;
        }

        var color = text.DrawColor();
        if (color.a <= 0.001f)
        {
            return null;
        }

        var localToScreen = LocalToScreen(canvas, text.rectTransform);
        float scale = PixelScale(localToScreen);
        if (scale <= 1e-4f)
        {
            return null;
        }

        var font = text.bold ? fonts.Default : fonts.Regular;
        var cache = glyphCache.GetValue(text, static _ => new LabelGlyphs());
        var layoutScale = cache.Scale.For(scale, engine.Time.frameCount);
        var layout = text.GetLayout(font, layoutScale);
        var r = text.rectTransform.rect;

        // Layout pixels (top-left of the rectangle, y down) → local units (y up) → window pixels.
        var layoutToLocal = new Matrix3x2(1f / layoutScale, 0f, 0f, -1f / layoutScale, r.xMin, r.yMax);
        var toScreen = layoutToLocal * localToScreen;
        bool upright = MathF.Abs(toScreen.M12) < 1e-4f && MathF.Abs(toScreen.M21) < 1e-4f;
        if (upright)
        {
            // Unturned text lands on whole pixels: glyphs rasterised at their pixel size then stay sharp.
            toScreen.M31 = MathF.Round(toScreen.M31);
            toScreen.M32 = MathF.Round(toScreen.M32);
        }

        // Glyph quads depend only on the layout: reuse them until it is rebuilt (a tween moving or fading
        // a label does not lay its text out again).
        if (!ReferenceEquals(cache.Layout, layout) || cache.Version != layout.version || cache.Upright != upright || !ReferenceEquals(cache.Font, font))
        {
            cache.Layout = layout;
            cache.Version = layout.version;
            cache.Upright = upright;
            cache.Font = font;
            CollectGlyphs(font, text.text, layout, upright, cache.Glyphs);
        }

        return new LabelFrame(layout, toScreen, upright, cache, color, text.fontSharedMaterial);
    }

    private void DrawText(Engine engine, Canvas canvas, Platform.UI.Text text)
    {
        if (Label(engine, canvas, text) is { } label)
        {
            DrawPieces(label.Layout, label.Cache.Glyphs, label.ToScreen, label.Color, label.Look, label.Upright, keepOutlines: !label.Cache.Scale.Moving);
        }
    }

    // The outlines DrawPieces will ask the atlas for, queued when the atlas does not hold them yet.
    private void QueueOutlines(TextLayout layout, List<GlyphQuad> glyphs, TextLook? look)
    {
        if (look is null || look.outlineWidth <= 0f || look.outlineColor.a <= 0f)
        {
            return;
        }

        var pieces = layout.Pieces;
        var ring = OutlineRing(look.outlineWidth, WidestPiece(layout));
        for (int i = 0; i < glyphs.Count; i++)
        {
            var q = glyphs[i];
            outlines.Queue(q, OutlineRadius(look.outlineWidth, pieces[q.Piece].Size), ring);
        }
    }

    // The same ring and radius for a glyph as DrawPieces asks the atlas for, so what Prepare queues is what the draw finds.
    private static Vector2[] OutlineRing(float outlineWidth, float widestPiece) => outlineWidth * widestPiece > 2.5f ? Ring16 : Ring8;

    private static float OutlineRadius(float outlineWidth, float pieceSize) => MathF.Max(1f, outlineWidth * pieceSize);

    private static float WidestPiece(TextLayout layout)
    {
        var pieces = layout.Pieces;
        float widest = 0f;
        for (int p = 0; p < pieces.Count; p++)
        {
            if (!pieces[p].IsSpace)
            {
                widest = MathF.Max(widest, pieces[p].Size);
            }
        }

        return widest;
    }

    private void CollectGlyphs(IUiFont font, string source, TextLayout layout, bool snap, List<GlyphQuad> into)
    {
        into.Clear();
        var pieces = layout.Pieces;
        for (int p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            if (!piece.IsSpace)
            {
                font.AppendGlyphs(source, piece.Start, piece.Length, piece.Size, Origin(piece, snap), p, batch.White, into);
            }
        }
    }

    // `keepOutlines`: outlines not in the atlas yet are queued for it (else they are only stamped, see LabelScale.Moving).
    private void DrawPieces(TextLayout layout, List<GlyphQuad> glyphs, Matrix3x2 toScreen, Color color, TextLook? look, bool snap, bool keepOutlines)
    {
        var (faceTop, faceBottom) = look?.Face() ?? (Color.white, Color.white);
        var pieces = layout.Pieces;

        // Drawn pass by pass over all pieces (shadow, outline, face), so a neighbour's outline never covers a face.
        pieceInfo.Clear();
        for (int p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            var at = Origin(piece, snap);
            var vertex = piece.Color is { } tag ? tag.WithAlpha(tag.a * color.a) : color;
            pieceInfo.Add(new PieceInfo(Premultiply(vertex * faceTop), Premultiply(vertex * faceBottom), at.Y - piece.Ascent, at.Y, piece.Size));
        }

        if (look is not null && look.shadowOffset != Vector2.Zero && look.shadowColor.a > 0f)
        {
            Emit(glyphs, toScreen, look.shadowOffset, Pass.Shadow, Premultiply(look.shadowColor.WithAlpha(look.shadowColor.a * color.a)), 0f);
        }

        if (look is not null && look.outlineWidth > 0f && look.outlineColor.a > 0f)
        {
            var outline = Premultiply(look.outlineColor.WithAlpha(look.outlineColor.a * color.a));
            var ring = OutlineRing(look.outlineWidth, WidestPiece(layout));
            EmitOutlines(glyphs, toScreen, ring, outline, look.outlineWidth, keepOutlines);
        }

        Emit(glyphs, toScreen, Vector2.Zero, Pass.Face, default, 0f);
    }

    /// <summary>
    /// Each glyph's outline as one quad from the outline atlas; a glyph the atlas cannot hold (the built-in
    /// font's cells), or does not hold yet, is stamped at every ring step instead. One flat colour blended over itself gives the
    /// same picture in any order, so the two kinds may mix.
    /// </summary>
    private void EmitOutlines(List<GlyphQuad> glyphs, in Matrix3x2 toScreen, Vector2[] ring, XnaColor outline, float outlineWidth, bool keep)
    {
        for (int i = 0; i < glyphs.Count; i++)
        {
            var q = glyphs[i];
            var radius = OutlineRadius(q, outlineWidth);
            if (outlines.Texture is { } atlas && outlines.TryGet(q, radius, ring.Length, out var entry))
            {
                var min = q.Min - new Vector2(entry.Margin);
                var max = q.Max + new Vector2(entry.Margin);
                batch.Add(atlas, Map(min.X, min.Y, toScreen), Map(max.X, min.Y, toScreen), Map(min.X, max.Y, toScreen), Map(max.X, max.Y, toScreen),
                    entry.UvMin.X, entry.UvMin.Y, entry.UvMax.X, entry.UvMax.Y, outline, outline);
                continue;
            }

            // A glyph new to the atlas is stamped here this frame and drawn into the atlas at the frame's end.
            if (keep)
            {
                outlines.Queue(q, radius, ring);
            }

            for (int s = 0; s < ring.Length; s++)
            {
                EmitOne(q, toScreen, ring[s], Pass.Outline, outline, outlineWidth);
            }
        }
    }

    private float OutlineRadius(in GlyphQuad q, float outlineWidth) => OutlineRadius(outlineWidth, pieceInfo[q.Piece].Size);

    private void Emit(List<GlyphQuad> glyphs, in Matrix3x2 toScreen, Vector2 direction, Pass pass, XnaColor flat, float outlineWidth)
    {
        for (int i = 0; i < glyphs.Count; i++)
        {
            EmitOne(glyphs[i], toScreen, direction, pass, flat, outlineWidth);
        }
    }

    private void EmitOne(in GlyphQuad q, in Matrix3x2 toScreen, Vector2 direction, Pass pass, XnaColor flat, float outlineWidth)
    {
        var info = pieceInfo[q.Piece];
        var offset = pass switch
        {
            Pass.Shadow => direction * info.Size,
            Pass.Outline => direction * MathF.Max(1f, outlineWidth * info.Size),
            _ => Vector2.Zero,
        };
        var min = q.Min + offset;
        var max = q.Max + offset;
        XnaColor top = flat;
        XnaColor bottom = flat;
        if (pass == Pass.Face)
        {
            float span = info.GradientBottom - info.GradientTop;
            top = span > 0f ? XnaColor.Lerp(info.Top, info.Bottom, Math.Clamp((min.Y - info.GradientTop) / span, 0f, 1f)) : info.Top;
            bottom = span > 0f ? XnaColor.Lerp(info.Top, info.Bottom, Math.Clamp((max.Y - info.GradientTop) / span, 0f, 1f)) : info.Top;
        }

        batch.Add(q.Texture, Map(min.X, min.Y, toScreen), Map(max.X, min.Y, toScreen), Map(min.X, max.Y, toScreen), Map(max.X, max.Y, toScreen),
            q.UvMin.X, q.UvMin.Y, q.UvMax.X, q.UvMax.Y, top, bottom);
    }

    private static Vector2[] Ring(int steps)
    {
        var ring = new Vector2[steps];
        for (int i = 0; i < steps; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / steps);
            ring[i] = new Vector2(cos, sin);
        }

        return ring;
    }

    private static Vector2 Origin(in TextPiece piece, bool snap) =>
        snap ? new Vector2(MathF.Round(piece.X), MathF.Round(piece.Baseline)) : new Vector2(piece.X, piece.Baseline);

    /// <summary>
    /// The device depth of a camera canvas's plane as a function of window pixels, when the depth buffer
    /// still holds its camera's picture (the camera drew last); null draws the canvas over everything.
    /// </summary>
    private Vector3? DepthPlane(Canvas canvas, RenderWorld world)
    {
        if (!canvas.usesCamera)
        {
            return null;
        }

        var cameras = world.GetCamerasByDepth();
        var camera = canvas.worldCamera!;
        if (cameras.Count == 0 || !ReferenceEquals(cameras[^1], camera))
        {
            return null;
        }

        var rt = canvas.rectTransform;
        var viewProjection = camera.viewProjectionMatrix;
        var p0 = DepthPoint(canvas, rt.TransformPoint(Vector3.Zero), viewProjection);
        var p1 = DepthPoint(canvas, rt.TransformPoint(new Vector3(100f, 0f, 0f)), viewProjection);
        var p2 = DepthPoint(canvas, rt.TransformPoint(new Vector3(0f, 100f, 0f)), viewProjection);
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (MathF.Abs(n.Z) < 1e-9f)
        {
            return null;
        }

        // Depth is affine in window pixels over a plane: d = a·x + b·y + c.
        float a = -n.X / n.Z;
        float b = -n.Y / n.Z;
        return new Vector3(a, b, p0.Z - (a * p0.X) - (b * p0.Y));
    }

    private Vector3 DepthPoint(Canvas canvas, Vector3 world, in Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var screen = Screen(canvas, world);
        return new Vector3(screen.X, screen.Y, MathF.Abs(clip.W) > 1e-9f ? clip.Z / clip.W : 0f);
    }

    /// <summary>The affine map from a widget's local plane (y up) to window pixels (y down).</summary>
    private Matrix3x2 LocalToScreen(Canvas canvas, RectTransform rt)
    {
        var world = rt.localToWorldMatrix;
        var o = Screen(canvas, Vector3.Transform(Vector3.Zero, world));
        var x = Screen(canvas, Vector3.Transform(Vector3.UnitX, world));
        var y = Screen(canvas, Vector3.Transform(Vector3.UnitY, world));
        return new Matrix3x2(x.X - o.X, x.Y - o.Y, y.X - o.X, y.Y - o.Y, o.X, o.Y);
    }

    private Vector2 Screen(Canvas canvas, Vector3 world)
    {
        var p = canvas.WorldToScreenPoint(world);
        return new Vector2(p.X, height - p.Y);
    }

    /// <summary>
    /// The pixel scale a label is laid out at. While its size on screen changes (a label growing in, a camera canvas
    /// coming closer) it is laid out at a step of a coarse ladder of sizes (<see cref="SizeStep"/>) and drawn scaled
    /// to its size: otherwise every frame asked for its glyphs, and their outlines, at new pixel sizes. Once it holds
    /// still it is laid out at its own size. Chosen once a frame: the pass before the cameras and the draw must lay
    /// the label out alike, or the outlines made beforehand would be of another size than those drawn.
    /// </summary>
    internal sealed class LabelScale
    {
        private float last = -1f;
        private float seen = -1f;
        private int frame = int.MinValue;
        private float chosen = 1f;

        /// <summary>
        /// The size changed this frame. Such a label's outlines are stamped, not kept in the outline atlas: the sizes a
        /// show tween passes through took three times the atlas room of the sizes labels rest at, so the atlas filled
        /// and started again twice a level change, and every menu after it drew all its outlines anew (waiting each
        /// time for the rasteriser to read them back: 20-35 ms frames in the window).
        /// </summary>
        public bool Moving { get; private set; }

        public float For(float scale, int frameCount)
        {
            if (frame == frameCount && seen == scale)
            {
                return chosen;
            }

            Moving = last >= 0f && scale != last;
            chosen = Moving ? SizeStep(scale) : scale;
            last = scale;
            seen = scale;
            frame = frameCount;
            return chosen;
        }
    }

    /// <summary>
    /// The step of the ladder of moving sizes nearest <paramref name="scale"/>: four steps to a doubling (about 19 %
    /// apart), so a label growing from a twentieth of its size to all of it is laid out about 17 times instead of once a frame.
    /// </summary>
    internal static float SizeStep(float scale) => MathF.Pow(2f, MathF.Round(MathF.Log2(scale) * 4f) / 4f);

    /// <summary>Window pixels per local unit (the mean of both axes, for rotated or squashed widgets).</summary>
    private static float PixelScale(in Matrix3x2 m)
    {
        float sx = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
        float sy = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        return (sx + sy) * 0.5f;
    }

    private static XnaVector2 Map(float x, float y, in Matrix3x2 m)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        return new XnaVector2(p.X, p.Y);
    }

    private static XnaColor Premultiply(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    private static XnaColor Straight(Color c) =>
        new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), Math.Clamp(c.a, 0f, 1f));

    public void Dispose()
    {
        batch.Dispose();
        outlines.Dispose();
        fonts.Dispose();
        textures.Dispose();
    }
}
