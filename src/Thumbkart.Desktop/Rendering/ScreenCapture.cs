using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;

namespace Thumbkart.Desktop.Rendering;

/// <summary>Saves the frame as a PNG (call after drawing, before the frame is presented).</summary>
internal static class ScreenCapture
{
    /// <summary>
    /// Saves <paramref name="frame"/>, the target the frame was drawn into when the present is pipelined (it is what
    /// the window is then shown, pixel for pixel), or else the back buffer.
    /// </summary>
    public static void Save(GraphicsDevice device, RenderTarget2D? frame, string path)
    {
        var width = frame?.Width ?? device.PresentationParameters.BackBufferWidth;
        var height = frame?.Height ?? device.PresentationParameters.BackBufferHeight;
        var pixels = new Color[width * height];
        if (frame is not null)
            frame.GetData(pixels);
        else
            device.GetBackBufferData(pixels);
        // The picture is opaque whatever alpha the blending left behind.
        for (var i = 0; i < pixels.Length; i++)
            pixels[i].A = 255;

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        using var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        using var file = File.Create(path);
        texture.SaveAsPng(file, width, height);
    }
}
