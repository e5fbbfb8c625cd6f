using System.Numerics;
using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Text;

/// <summary>
/// One glyph (or one cell of the built-in font) laid out in a label's pixel frame (y down): its
/// rectangle, its texture rectangle, and the text piece it belongs to (for that piece's colours).
/// </summary>
internal readonly record struct GlyphQuad(Texture2D Texture, Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax, int Piece);
