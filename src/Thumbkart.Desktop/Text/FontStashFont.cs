using System.Numerics;
using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Thumbkart.Desktop.Text;

/// <summary>A TrueType font through FontStashSharp, rasterised at the final pixel size of each run.</summary>
internal sealed class FontStashFont : IUiFont, IFontStashRenderer2, IDisposable
{
    private readonly FontSystem system;
    private readonly GraphicsDevice device;
    private readonly StringBuilder scratch = new();
    private readonly Dictionary<int, float> ascents = [];

    // Pages are made by FontStashSharp as four-channel colour; each is made one byte a texel the first time one of its
    // glyphs is handed out, before anything draws from it.
    private readonly CoverageTexture coverage;
    private readonly List<Texture2D> pages = [];

    // Where DrawQuad (FontStashSharp calls back once per glyph) puts the glyphs of the run being collected.
    private List<GlyphQuad>? sink;
    private int sinkPiece;

    /// <param name="report">Told when the glyph pages have to stay four bytes a texel.</param>
    public FontStashFont(GraphicsDevice device, byte[] fontData, Action<string>? report = null)
    {
        this.device = device;
        coverage = new CoverageTexture(report);
        system = new FontSystem(new FontSystemSettings
        {
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
            PremultiplyAlpha = true,
            TextureWidth = 1024,
            TextureHeight = 1024,
        });
        system.AddFont(fontData);
    }

    public GraphicsDevice GraphicsDevice => device;

    public float Ascent(float size)
    {
        int px = FontSizes.Quantize(size);
        if (!ascents.TryGetValue(px, out float ascent))
        {
            // The bottom of a capital H drawn at the origin is where FontStashSharp puts the baseline.
            var glyphs = system.GetFont(px).GetGlyphs("H", XnaVector2.Zero, XnaVector2.Zero, XnaVector2.One);
            ascent = glyphs.Count > 0 ? glyphs[0].Bounds.Bottom : px * 0.76f;
            ascents[px] = ascent;
        }

        return ascent;
    }

    public float LineHeight(float size) => system.GetFont(FontSizes.Quantize(size)).LineHeight;

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        scratch.Clear();
        scratch.Append(text);
        return system.GetFont(FontSizes.Quantize(size)).MeasureString(scratch).X;
    }

    public void AppendGlyphs(string source, int start, int length, float size, Vector2 baseline, int piece, Texture2D white, List<GlyphQuad> glyphs)
    {
        sink = glyphs;
        sinkPiece = piece;
        var font = system.GetFont(FontSizes.Quantize(size));
        var position = new XnaVector2(baseline.X, baseline.Y - Ascent(size));
        font.DrawText(this, new StringSegment(source, start, length), position, XnaColor.White);
        sink = null;
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (!pages.Contains(texture))
        {
            pages.Add(texture);
            coverage.TryShrink(texture, keepContents: true);
        }

        sink!.Add(new GlyphQuad(texture,
            new Vector2(topLeft.Position.X, topLeft.Position.Y), new Vector2(bottomRight.Position.X, bottomRight.Position.Y),
            new Vector2(topLeft.TextureCoordinate.X, topLeft.TextureCoordinate.Y),
            new Vector2(bottomRight.TextureCoordinate.X, bottomRight.TextureCoordinate.Y), sinkPiece));
    }

    public void Dispose() => system.Dispose();
}
