namespace Thumbkart.Desktop.Text;

internal static class FontSizes
{
    /// <summary>
    /// Glyphs are rasterised at whole pixel sizes: crisp, and a scale tween does not fill the atlas
    /// with a new size every frame.
    /// </summary>
    public static int Quantize(float size) => Math.Clamp((int)MathF.Round(size), 1, 512);
}
