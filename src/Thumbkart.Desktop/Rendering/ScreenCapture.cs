using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;

namespace Thumbkart.Desktop.Rendering;

/// <summary>Saves what is in the back buffer as a PNG (call after drawing, before the frame is presented).</summary>
internal static class ScreenCapture
{
    public static void SaveBackBuffer(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        var width = pp.BackBufferWidth;
        var height = pp.BackBufferHeight;
        var pixels = new Color[width * height];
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
