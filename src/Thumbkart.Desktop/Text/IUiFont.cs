using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Thumbkart.Platform.UI;

namespace Thumbkart.Desktop.Text;

/// <summary>A font the canvas renderer can measure with and turn runs of text into glyph quads.</summary>
internal interface IUiFont : IFontMetrics
{
    /// <summary>
    /// Appends the glyphs of characters [start, start+length) of <paramref name="source"/> at pixel size
    /// <paramref name="size"/>, with the left end of the baseline at <paramref name="baseline"/> (y down).
    /// <paramref name="white"/> is the texture for untextured cells.
    /// </summary>
    void AppendGlyphs(string source, int start, int length, float size, Vector2 baseline, int piece, Texture2D white, List<GlyphQuad> glyphs);
}
