using System.Numerics;
using Thumbkart.Desktop.Ui;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Thumbkart.Desktop.Text;

/// <summary>
/// The font of last resort: a 5×7 cell font of our own, each inked cell drawn as a slightly
/// oversized quad so strokes merge into a chunky, bold look. Needs no file at all.
/// </summary>
internal sealed class BuiltinFont : IUiFont
{
    // A font size is the em height; the cell grid takes nine units of it (seven rows plus spacing).
    private const float UnitsPerEm = 9f;
    private const float AdvanceUnits = 6f;
    private const float AscentUnits = 7.5f;
    private const float LineUnits = 10.5f;
    private const float InkGrowth = 0.18f;

    public float Ascent(float size) => Unit(size) * AscentUnits;

    public float LineHeight(float size) => Unit(size) * LineUnits;

    public float Measure(ReadOnlySpan<char> text, float size) => text.Length * Unit(size) * AdvanceUnits;

    public void DrawRun(UiQuadBatch batch, string source, int start, int length, float size, Vector2 baseline,
        in Matrix3x2 toScreen, XnaColor top, XnaColor bottom, float gradientTop, float gradientBottom)
    {
        float unit = Unit(size);
        float glyphTop = baseline.Y - (BuiltinFontGlyphs.Rows * unit);
        float span = gradientBottom - gradientTop;
        for (int i = 0; i < length; i++)
        {
            char c = source[start + i];
            float left = baseline.X + (i * AdvanceUnits * unit) + (unit * 0.5f);
            for (int row = 0; row < BuiltinFontGlyphs.Rows; row++)
            {
                float y0 = glyphTop + (row * unit) - (InkGrowth * unit);
                float y1 = y0 + unit + (2f * InkGrowth * unit);
                var rowTop = Shade(top, bottom, y0, gradientTop, span);
                var rowBottom = Shade(top, bottom, y1, gradientTop, span);
                for (int column = 0; column < BuiltinFontGlyphs.Columns; column++)
                {
                    if (!BuiltinFontGlyphs.Ink(c, column, row))
                    {
                        continue;
                    }

                    float x0 = left + (column * unit) - (InkGrowth * unit);
                    float x1 = x0 + unit + (2f * InkGrowth * unit);
                    batch.Add(batch.White,
                        Map(x0, y0, toScreen), Map(x1, y0, toScreen), Map(x0, y1, toScreen), Map(x1, y1, toScreen),
                        0f, 0f, 1f, 1f, rowTop, rowBottom);
                }
            }
        }
    }

    private static float Unit(float size) => FontSizes.Quantize(size) / UnitsPerEm;

    private static XnaColor Shade(XnaColor top, XnaColor bottom, float y, float gradientTop, float span) =>
        span > 0f ? XnaColor.Lerp(top, bottom, Math.Clamp((y - gradientTop) / span, 0f, 1f)) : top;

    private static XnaVector2 Map(float x, float y, in Matrix3x2 m)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        return new XnaVector2(p.X, p.Y);
    }
}
