/*
 * Computes track textures pixel by pixel, without image files. The noisy ones (Asphalt, Ground,
 * Sky) go through FillRows and draw on Fbm, which sums layers of Value, which in turn blends
 * lattice values from Hash01; the geometric ones write straight into the pixel span at y * width +
 * x. Row 0 is v = 0, and pixel centres are sampled at (x + 0.5) / width. Each method calls Apply
 * after its last pixel is written.
 */
using System.Runtime.CompilerServices;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Tracks;

/// <summary>Procedural textures of the tracks: asphalt with lane marks, grass, sky, pad stripes and arrows, chequers.</summary>
/// <remarks>Noise comes from an integer hash, so every texture is the same on every run and machine, and tiles.</remarks>
public static class TrackTextures
{
    /// <summary>Asphalt across u (white edge lines, a dashed centre line) and along v (one dash per repeat).</summary>
    public static Texture2D Asphalt(string name, Color baseColor, Color lineColor, int seed = 11)
    {
        const int width = 128;
        // Equals the noise period, so the grain joins up where the road repeats the texture along
        // v.
        const int height = 256;
        var texture = new Texture2D(width, height, name);
        // A row depends on nothing but its y and the captured values, so rows may be filled in any
        // order. The attribute makes the JIT optimise the loop fully on first use instead of
        // starting with quick code.
        TextureFactory.FillRows(texture, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, row) =>
        {
            for (int x = 0; x < width; x++)
            {
                // The two noises add up to 0..0.26, so subtracting 0.13 centres the grain on zero
                // and keeps the average brightness at baseColor.
                float grain = Fbm(x, y, 16, seed) * 0.18f + Hash01(x, y, seed + 1) * 0.08f - 0.13f;
                var c = Shade(baseColor, grain);
                float u = (x + 0.5f) / width;
                float v = (y + 0.5f) / height;
                // At 128 pixels these bounds select columns 4 to 7 and 120 to 123, mirror images
                // of each other.
                bool edge = (u > 0.035f && u < 0.065f) || (u > 0.935f && u < 0.965f);
                // Selects columns 62 to 65 and rows 64 to 191. The dash is 128 rows long, and the
                // two 64-row gaps join into an equal gap when the texture repeats.
                bool centre = MathF.Abs(u - 0.5f) < 0.014f && v > 0.25f && v < 0.75f;
                if (edge || centre)
                {
                    // A tenth of the asphalt stays visible, so the paint keeps some grain.
                    c = Color.Lerp(c, lineColor, 0.9f);
                }

                row[x] = c;
            }
        });

        texture.Apply();
        return texture;
    }

    /// <summary>A ground of two tones with soft patches and fine speckle (grass, sand, snow, leaves…).</summary>
    public static Texture2D Ground(string name, Color light, Color dark, Color speckle, int seed)
    {
        const int size = 256;
        var texture = new Texture2D(size, size, name);
        TextureFactory.FillRows(texture, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, row) =>
        {
            for (int x = 0; x < size; x++)
            {
                float patches = Fbm(x, y, 64, seed);
                var c = Color.Lerp(dark, light, Smooth(0.3f, 0.7f, patches));
                // Shifts brightness by at most 0.06 either way.
                c = Shade(c, (Fbm(x, y, 8, seed + 7) - 0.5f) * 0.12f);
                // The hash is spread over 0..1, so roughly 1.5% of the pixels become speckles.
                if (Hash01(x, y, seed + 3) > 0.985f)
                {
                    c = Color.Lerp(c, speckle, 0.7f);
                }

                row[x] = c;
            }
        });

        texture.Apply();
        return texture;
    }

    /// <summary>A sky from the horizon (v = 0) to the zenith (v = 1) with a band of soft clouds.</summary>
    public static Texture2D Sky(string name, Color horizon, Color zenith, Color cloud, int seed = 5)
    {
        const int width = 256;
        const int height = 128;
        var texture = new Texture2D(width, height, name) { wrapMode = TextureWrapMode.Repeat };
        TextureFactory.FillRows(texture, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, row) =>
        {
            float v = (y + 0.5f) / height;
            // The exponent below 1 makes the colour leave the horizon quickly: at v = 0.5 the
            // blend is already about 0.66.
            var gradient = Color.Lerp(horizon, zenith, MathF.Pow(v, 0.6f));
            for (int x = 0; x < width; x++)
            {
                // Stepping three noise rows per pixel row flattens the clouds. The 256 columns
                // match the noise period, so the sky closes without a seam along u.
                float clouds = Fbm(x, y * 3, 64, seed);
                // Clouds fade in from v = 0.05 to 0.2, are full up to 0.45 and are gone at 0.7.
                float band = Smooth(0.05f, 0.2f, v) * (1f - Smooth(0.45f, 0.7f, v));
                float amount = Smooth(0.55f, 0.75f, clouds) * band;
                row[x] = Color.Lerp(gradient, cloud, amount * 0.85f);
            }
        });

        texture.Apply();
        return texture;
    }

    /// <summary>Diagonal warning stripes.</summary>
    public static Texture2D Stripes(string name, Color a, Color b, int stripes = 4)
    {
        const int size = 64;
        var texture = new Texture2D(size, size, name);
        var pixels = texture.GetPixelSpan();
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // With 4 stripes this is (x + y) / 16, so bands are 16 pixels wide. Crossing the
                // texture adds as many bands as stripes, so an even count tiles and an odd one
                // swaps the colours at the seam.
                int band = (int)MathF.Floor((x + y) * stripes * 2f / (2 * size));
                pixels[y * size + x] = band % 2 == 0 ? a : b;
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Chevrons pointing along +v on a background, with a light rim.</summary>
    public static Texture2D Arrows(string name, Color background, Color arrow, int count = 3)
    {
        const int size = 128;
        var texture = new Texture2D(size, size, name) { wrapMode = TextureWrapMode.Clamp };
        var pixels = texture.GetPixelSpan();
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                float v = (y + 0.5f) / size;
                float across = MathF.Abs(u - 0.5f);
                // Points further from the centre line reach the same phase at a lower v, so the
                // middle leads and the tip points along +v. With count 3, phase 0.6 lies at v =
                // 0.2 in the middle but at v = 0.02 where across is 0.2.
                float phase = (v + across * 0.9f) * count;
                float f = phase - MathF.Floor(phase);
                bool inArrow = across < 0.36f && f > 0.45f && f < 0.8f;
                bool rim = u < 0.05f || u > 0.95f || v < 0.04f || v > 0.96f;
                // The rim is tested first and so cuts off chevrons that reach it.
                pixels[y * size + x] = rim ? Color.Lerp(background, Color.white, 0.6f) : inArrow ? arrow : background;
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>A chequer of <paramref name="cells"/> × <paramref name="rows"/>.</summary>
    public static Texture2D Chequer(string name, Color a, Color b, int cells, int rows)
    {
        int width = cells * 8;
        int height = rows * 8;
        // Point filtering keeps the cell edges hard when the 8-pixel cells are stretched.
        var texture = new Texture2D(width, height, name) { filterMode = FilterMode.Point };
        var pixels = texture.GetPixelSpan();
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                pixels[y * width + x] = ((x / 8) + (y / 8)) % 2 == 0 ? a : b;
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>One flat colour (for materials that only need a tint).</summary>
    public static Texture2D Solid(string name, Color color)
    {
        var texture = new Texture2D(4, 4, name);
        texture.Fill(color);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Adds the same amount to each colour channel, clamps to 0..1 and leaves alpha as it is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Shade(Color c, float amount) =>
        new(Math.Clamp(c.r + amount, 0f, 1f), Math.Clamp(c.g + amount, 0f, 1f), Math.Clamp(c.b + amount, 0f, 1f), c.a);

    /// <summary>
    /// Eases from 0 to 1 between the edges with no slope at either end: Smooth(0.3, 0.7, 0.4) has t
    /// = 0.25 and gives about 0.16. The edges must differ, as their distance is the divisor.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Three octaves of tiling value noise (period 256 pixels), 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Fbm(int x, int y, int cell, int seed)
    {
        float sum = 0f;
        float weight = 0.5f;
        float total = 0f;
        for (int octave = 0; octave < 3 && cell >= 2; octave++)
        {
            // Shifting the seed gives each octave its own lattice, so the layers do not line up.
            sum += Value(x, y, cell, seed + octave * 31) * weight;
            total += weight;
            weight *= 0.5f;
            cell /= 2;
        }

        // Three octaves weigh 0.875 together, so dividing brings the sum back to 0..1. A starting
        // cell below 2 runs no octave and yields the middle value.
        return total > 0f ? sum / total : 0.5f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Value(int x, int y, int cell, int seed)
    {
        // Number of lattice cells before the noise repeats. The cell size has to divide 256 for a
        // seamless wrap: with cell 64 the period is 4, and at x = 255 the right neighbour of
        // column 3 is column 0.
        int period = Math.Max(1, 256 / cell);
        int cx = x / cell;
        int cy = y / cell;
        float fx = (x % cell) / (float)cell;
        float fy = (y % cell) / (float)cell;
        // Easing the fractions flattens the slope at the lattice points, which hides creases
        // between cells.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash01(cx % period, cy % period, seed);
        float b = Hash01((cx + 1) % period, cy % period, seed);
        float c = Hash01(cx % period, (cy + 1) % period, seed);
        float d = Hash01((cx + 1) % period, (cy + 1) % period, seed);
        return (a + (b - a) * fx) + ((c + (d - c) * fx) - (a + (b - a) * fx)) * fy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Hash01(int x, int y, int seed)
    {
        // The products are meant to overflow and wrap, even in a build that checks arithmetic.
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            // Folds the high bits into the low ones, since the next line keeps just the low 24, a
            // count that a float holds exactly. Both 0 and 1 can be returned.
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
