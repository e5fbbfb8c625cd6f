using System.Numerics;
using Thumbkart.Desktop.Ui;
using Thumbkart.Platform.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Thumbkart.Desktop.Text;

/// <summary>A font the canvas renderer can measure with and draw runs of text in.</summary>
internal interface IUiFont : IFontMetrics
{
    /// <summary>
    /// Draws characters [start, start+length) of <paramref name="source"/> at pixel size
    /// <paramref name="size"/>, with the left end of the baseline at <paramref name="baseline"/> in the
    /// label's pixel frame (y down), mapped to the screen by <paramref name="toScreen"/>. The colour runs
    /// from <paramref name="top"/> at frame y <paramref name="gradientTop"/> to <paramref name="bottom"/>
    /// at <paramref name="gradientBottom"/> (premultiplied colours).
    /// </summary>
    void DrawRun(UiQuadBatch batch, string source, int start, int length, float size, Vector2 baseline,
        in Matrix3x2 toScreen, XnaColor top, XnaColor bottom, float gradientTop, float gradientBottom);
}
