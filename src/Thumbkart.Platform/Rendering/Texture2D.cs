namespace Thumbkart.Platform.Rendering;

/// <summary>
/// A procedural RGBA texture held in memory. Pixel (0, 0) is the bottom-left; rows are stored bottom row first,
/// so texture coordinate v = 0 reads row 0. Changes become visible after <see cref="Apply"/>, which bumps
/// <see cref="version"/> for the backend to upload again.
/// </summary>
public sealed class Texture2D : Asset
{
    private Color32[] pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        ValidateSize(width, height);
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Color32[width * height];
    }

    public int width { get; private set; }

    public int height { get; private set; }

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    public FilterMode filterMode { get; set; } = FilterMode.Trilinear;

    /// <summary>Whether the backend builds a mip chain for this texture.</summary>
    public bool mipmaps { get; set; } = true;

    /// <summary>Anisotropic filtering level asked of the backend (1 = off).</summary>
    public int anisoLevel { get; set; } = 8;

    /// <summary>Bumped by <see cref="Apply"/> and <see cref="Reinitialize"/>.</summary>
    public int version { get; private set; }

    /// <summary>Free slot for the graphics backend (for example its GPU texture); game code leaves it alone.</summary>
    public object? backendData { get; set; }

    /// <summary>Writable view of all pixels, bottom row first; call <see cref="Apply"/> after writing.</summary>
    public Span<Color32> GetPixelSpan() => pixels;

    /// <summary>Read-only view of all pixels, bottom row first.</summary>
    public ReadOnlySpan<Color32> PixelSpan => pixels;

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public Color32 GetPixel32(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = color;

    public void SetPixel32(int x, int y, Color32 color) => pixels[Index(x, y)] = color;

    /// <summary>Replaces every pixel (bottom row first); the span holds exactly width × height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        CheckLength(colors.Length);
        for (var i = 0; i < colors.Length; i++)
        {
            pixels[i] = colors[i];
        }
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        CheckLength(colors.Length);
        colors.CopyTo(pixels);
    }

    public Color[] GetPixels()
    {
        var result = new Color[pixels.Length];
        for (var i = 0; i < pixels.Length; i++)
        {
            result[i] = pixels[i];
        }

        return result;
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color color)
    {
        Array.Fill(pixels, (Color32)color);
    }

    /// <summary>Bilinear read at texture coordinates, following <see cref="wrapMode"/>.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = u * width - 0.5f;
        var fy = v * height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        Color c00 = pixels[WrappedIndex(x0, y0)];
        Color c10 = pixels[WrappedIndex(x0 + 1, y0)];
        Color c01 = pixels[WrappedIndex(x0, y0 + 1)];
        Color c11 = pixels[WrappedIndex(x0 + 1, y0 + 1)];
        return Mix(Mix(c00, c10, tx), Mix(c01, c11, tx), ty);
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => version++;

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        ValidateSize(newWidth, newHeight);
        width = newWidth;
        height = newHeight;
        pixels = new Color32[newWidth * newHeight];
        version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{name}' of {width}×{height}.");
        }

        return y * width + x;
    }

    private int WrappedIndex(int x, int y) => Wrap(y, height) * width + Wrap(x, width);

    private int Wrap(int i, int size)
    {
        switch (wrapMode)
        {
            case TextureWrapMode.Clamp:
                return Math.Clamp(i, 0, size - 1);
            case TextureWrapMode.Mirror:
                var period = size * 2;
                var m = ((i % period) + period) % period;
                return m < size ? m : period - 1 - m;
            default:
                return ((i % size) + size) % size;
        }
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    private void CheckLength(int length)
    {
        if (length != pixels.Length)
        {
            throw new ArgumentException($"Texture '{name}' has {pixels.Length} pixels; {length} were given.");
        }
    }

    private static void ValidateSize(int w, int h)
    {
        if (w <= 0 || h <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(w), $"A texture needs a positive size; {w}×{h} was asked.");
        }
    }
}
