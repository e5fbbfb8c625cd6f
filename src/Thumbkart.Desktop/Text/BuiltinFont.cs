using System.Numerics;
using Microsoft.Xna.Framework.Graphics;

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

    public void AppendGlyphs(string source, int start, int length, float size, Vector2 baseline, int piece, Texture2D white, List<GlyphQuad> glyphs)
    {
        float unit = Unit(size);
        float grow = InkGrowth * unit;
        float glyphTop = baseline.Y - (BuiltinFontGlyphs.Rows * unit);
        for (int i = 0; i < length; i++)
        {
            char c = source[start + i];
            float left = baseline.X + (i * AdvanceUnits * unit) + (unit * 0.5f);
            for (int row = 0; row < BuiltinFontGlyphs.Rows; row++)
            {
                float y0 = glyphTop + (row * unit) - grow;
                for (int column = 0; column < BuiltinFontGlyphs.Columns; column++)
                {
                    if (BuiltinFontGlyphs.Ink(c, column, row))
                    {
                        float x0 = left + (column * unit) - grow;
                        glyphs.Add(new GlyphQuad(white, new Vector2(x0, y0), new Vector2(x0 + unit + (2f * grow), y0 + unit + (2f * grow)),
                            Vector2.Zero, Vector2.One, piece));
                    }
                }
            }
        }
    }

    private static float Unit(float size) => FontSizes.Quantize(size) / UnitsPerEm;
}
