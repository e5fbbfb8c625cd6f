using System.Buffers;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Thumbkart.Desktop.Rendering;

/// <summary>Builds GPU textures with a full mip chain (box-filtered here: GL's own generation is not exposed).</summary>
internal static class TextureUpload
{
    public static Texture2D CreateMipmapped(GraphicsDevice device, XColor[] pixels, int width, int height)
    {
        var texture = new Texture2D(device, width, height, mipmap: true, SurfaceFormat.Color);
        Fill(texture, pixels, width, height);
        return texture;
    }

    /// <summary>Writes level 0 and every smaller level of an existing mipmapped texture of that size.</summary>
    public static void Fill(Texture2D texture, XColor[] pixels, int width, int height)
    {
        texture.SetData(0, null, pixels, 0, width * height);
        if (texture.LevelCount <= 1)
            return;
        // Two borrowed arrays take turns as the level read and the level written.
        var half = Math.Max(1, width / 2) * Math.Max(1, height / 2);
        var front = ArrayPool<XColor>.Shared.Rent(half);
        var back = ArrayPool<XColor>.Shared.Rent(half);
        try
        {
            var level = pixels;
            var w = width;
            var h = height;
            for (var mip = 1; mip < texture.LevelCount; mip++)
            {
                var nw = Math.Max(1, w / 2);
                var nh = Math.Max(1, h / 2);
                var next = ReferenceEquals(level, front) ? back : front;
                Downsample(level, w, h, next, nw, nh);
                texture.SetData(mip, null, next, 0, nw * nh);
                level = next;
                w = nw;
                h = nh;
            }
        }
        finally
        {
            ArrayPool<XColor>.Shared.Return(front);
            ArrayPool<XColor>.Shared.Return(back);
        }
    }

    // A 2x2 box filter; an odd edge repeats its last row or column. Optimised at once: it runs on uploads only.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Downsample(XColor[] level, int w, int h, XColor[] next, int nw, int nh)
    {
        for (var y = 0; y < nh; y++)
        {
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                int y0 = Math.Min(y * 2, h - 1), y1 = Math.Min(y * 2 + 1, h - 1);
                var a = level[y0 * w + x0];
                var b = level[y0 * w + x1];
                var c = level[y1 * w + x0];
                var d = level[y1 * w + x1];
                next[y * nw + x] = new XColor(
                    (a.R + b.R + c.R + d.R + 2) / 4,
                    (a.G + b.G + c.G + d.G + 2) / 4,
                    (a.B + b.B + c.B + d.B + 2) / 4,
                    (a.A + b.A + c.A + d.A + 2) / 4);
            }
        }
    }

    /// <summary>A white disc fading to transparent at its rim: particles and blob shadows.</summary>
    public static Texture2D SoftDisc(GraphicsDevice device, int size, float hardness)
    {
        var pixels = new XColor[size * size];
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - r) / r;
                var dy = (y + 0.5f - r) / r;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var t = Math.Clamp((1f - d) / MathF.Max(1e-3f, 1f - hardness), 0f, 1f);
                var a = t * t * (3f - 2f * t);
                // Straight alpha on white: fog and tints then act on the colour alone, never on the fringe.
                pixels[y * size + x] = new XColor((byte)255, (byte)255, (byte)255, (byte)(a * 255f + 0.5f));
            }
        }

        return CreateMipmapped(device, pixels, size, size);
    }

    public static Texture2D White(GraphicsDevice device)
    {
        var texture = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        texture.SetData([XColor.White]);
        return texture;
    }
}
