using System.Numerics;
using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Thumbkart.Desktop.Ui;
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

    // State of the run being drawn, read by DrawQuad (FontStashSharp calls back once per glyph).
    private UiQuadBatch? batch;
    private Matrix3x2 toScreen;
    private XnaColor top;
    private XnaColor bottom;
    private float gradientTop;
    private float gradientBottom;

    public FontStashFont(GraphicsDevice device, byte[] fontData)
    {
        this.device = device;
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

    public void DrawRun(UiQuadBatch target, string source, int start, int length, float size, Vector2 baseline,
        in Matrix3x2 transform, XnaColor topColor, XnaColor bottomColor, float gradientFrom, float gradientTo)
    {
        batch = target;
        toScreen = transform;
        top = topColor;
        bottom = bottomColor;
        gradientTop = gradientFrom;
        gradientBottom = gradientTo;
        var font = system.GetFont(FontSizes.Quantize(size));
        var position = new XnaVector2(baseline.X, baseline.Y - Ascent(size));
        font.DrawText(this, new StringSegment(source, start, length), position, XnaColor.White);
        batch = null;
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Place(ref topLeft);
        Place(ref topRight);
        Place(ref bottomLeft);
        Place(ref bottomRight);
        batch!.Add(texture, topLeft, topRight, bottomLeft, bottomRight);
    }

    private void Place(ref VertexPositionColorTexture vertex)
    {
        var local = new Vector2(vertex.Position.X, vertex.Position.Y);
        float span = gradientBottom - gradientTop;
        float t = span > 0f ? Math.Clamp((local.Y - gradientTop) / span, 0f, 1f) : 0f;
        vertex.Color = XnaColor.Lerp(top, bottom, t);
        var screen = Vector2.Transform(local, toScreen);
        vertex.Position = new Microsoft.Xna.Framework.Vector3(screen.X, screen.Y, 0f);
    }

    public void Dispose() => system.Dispose();
}
