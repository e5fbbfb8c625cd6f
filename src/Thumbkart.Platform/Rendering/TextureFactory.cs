using System.Numerics;
using System.Runtime.CompilerServices;

namespace Thumbkart.Platform.Rendering;

/// <summary>
/// Procedural textures for content: plain patterns (checker, stripes, gradients, chevrons, soft dots, rounded
/// panels, bricks, planks) and ground surfaces (asphalt with lane marks, grass, sand, snow, dirt, water) from
/// tileable noise. The same
/// arguments and seed always give the same pixels; noise-based textures tile seamlessly.
/// </summary>
public static class TextureFactory
{
    /// <summary>Fills one row <paramref name="y"/> of a texture; <paramref name="row"/> is that row's pixels.</summary>
    public delegate void RowFiller(int y, Span<Color32> row);

    // Below this many pixels a texture is made faster on one thread than handed out in rows.
    private const int ParallelPixels = 128 * 128;

    /// <summary>
    /// Calls <paramref name="fill"/> for every row of <paramref name="texture"/>, rows of large textures on several
    /// threads at once. Each row must depend only on its own coordinates, so the pixels are the same whichever
    /// thread made them; the start-up content is made this way so the game opens quickly.
    /// </summary>
    public static void FillRows(Texture2D texture, RowFiller fill)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(fill);
        int width = texture.width, height = texture.height;
        if (width * height < ParallelPixels || height < 2)
        {
            var px = texture.GetPixelSpan();
            for (var y = 0; y < height; y++)
                fill(y, px.Slice(y * width, width));
            return;
        }

        // Bands of rows rather than single rows, so a band's work outweighs the hand-out.
        var bands = Math.Min(height, Environment.ProcessorCount * 4);
        Parallel.For(0, bands, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (band) =>
        {
            var px = texture.GetPixelSpan();
            var end = (int)((long)(band + 1) * height / bands);
            for (var y = (int)((long)band * height / bands); y < end; y++)
                fill(y, px.Slice(y * width, width));
        });
    }

    public static Texture2D Solid(int width, int height, Color color, string name = "Solid")
    {
        var t = new Texture2D(width, height, name);
        t.Fill(color);
        t.Apply();
        return t;
    }

    /// <summary>A square of <paramref name="cells"/> × <paramref name="cells"/> squares, <paramref name="a"/> at the bottom-left.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b, string name = "Checker")
    {
        cells = Math.Max(1, cells);
        var t = new Texture2D(size, size, name) { filterMode = FilterMode.Bilinear };
        var px = t.GetPixelSpan();
        Color32 ca = a, cb = b;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cx = x * cells / size;
                var cy = y * cells / size;
                px[y * size + x] = ((cx + cy) & 1) == 0 ? ca : cb;
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// Alternating bands, <paramref name="stripes"/> pairs across the texture; vertical bands run along v.
    /// <paramref name="softness"/> (0..1) blurs the band edges.
    /// </summary>
    public static Texture2D Stripes(int width, int height, int stripes, Color a, Color b, bool vertical = true, float softness = 0.1f, string name = "Stripes")
    {
        stripes = Math.Max(1, stripes);
        var t = new Texture2D(width, height, name);
        var px = t.GetPixelSpan();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var f = vertical ? (x + 0.5f) / width : (y + 0.5f) / height;
                var phase = f * stripes - MathF.Floor(f * stripes);
                // Triangle wave 0..1..0 over a pair, thresholded with a soft edge.
                var tri = 1f - MathF.Abs(phase * 2f - 1f);
                var edge = Math.Max(softness, 1e-3f) * 0.5f;
                var w = SmoothStep(0.5f - edge, 0.5f + edge, tri);
                px[y * width + x] = Color.LerpUnclamped(a, b, w);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A vertical blend from <paramref name="bottom"/> (v = 0) to <paramref name="top"/> (v = 1).</summary>
    public static Texture2D VerticalGradient(int width, int height, Color bottom, Color top, string name = "Gradient") =>
        VerticalGradient(width, height, Gradient.Between(bottom, top), name);

    /// <summary>A vertical blend through the keys of <paramref name="gradient"/>, v = 0 at the bottom.</summary>
    public static Texture2D VerticalGradient(int width, int height, Gradient gradient, string name = "Gradient")
    {
        ArgumentNullException.ThrowIfNull(gradient);
        var t = new Texture2D(width, height, name) { wrapMode = TextureWrapMode.Clamp };
        var px = t.GetPixelSpan();
        for (var y = 0; y < height; y++)
        {
            Color32 c = gradient.Evaluate(height > 1 ? y / (height - 1f) : 0f);
            px.Slice(y * width, width).Fill(c);
        }

        t.Apply();
        return t;
    }

    /// <summary>A sky: ground haze below the horizon line, <paramref name="horizon"/> at it, <paramref name="zenith"/> at the top, with soft noise clouds.</summary>
    public static Texture2D Sky(int width, int height, Color horizon, Color zenith, float clouds = 0.35f, int seed = 1, string name = "Sky")
    {
        var t = new Texture2D(width, height, name) { wrapMode = TextureWrapMode.Repeat };
        var px = t.GetPixelSpan();
        var white = new Color(1f, 1f, 1f, 1f);
        for (var y = 0; y < height; y++)
        {
            var v = height > 1 ? y / (height - 1f) : 0f;
            var up = SmoothStep(0.35f, 1f, v);
            var baseColor = Color.LerpUnclamped(horizon, zenith, up);
            for (var x = 0; x < width; x++)
            {
                var n = Fractal((float)x / width, v, 4, 5, seed, 2);
                // Clouds sit in the band above the horizon and thin out toward the zenith.
                var band = SmoothStep(0.4f, 0.55f, v) * (1f - SmoothStep(0.8f, 1f, v));
                var cover = SmoothStep(1f - clouds, 1f - clouds * 0.4f, n) * band;
                px[y * width + x] = Color.LerpUnclamped(baseColor, white, cover * 0.85f);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Tileable fractal noise blended from <paramref name="a"/> (low) to <paramref name="b"/> (high).</summary>
    public static Texture2D Noise(int size, Color a, Color b, int frequency = 4, int octaves = 4, int seed = 0, string name = "Noise")
    {
        var t = new Texture2D(size, size, name);
        var px = t.GetPixelSpan();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var n = Fractal((float)x / size, (float)y / size, frequency, octaves, seed);
                px[y * size + x] = Color.LerpUnclamped(a, b, n);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// Road surface: speckled asphalt across u (0 left edge, 1 right edge) and along v, with white edge lines
    /// and, when <paramref name="laneMarks"/>, a dashed centre line of <paramref name="dashes"/> dashes per tile.
    /// Tiles along v.
    /// </summary>
    public static Texture2D Asphalt(int width = 256, int height = 256, bool laneMarks = true, int dashes = 2, int seed = 7, string name = "Asphalt")
    {
        var t = new Texture2D(width, height, name);
        var px = t.GetPixelSpan();
        var dark = new Color(0.17f, 0.17f, 0.19f, 1f);
        var light = new Color(0.34f, 0.34f, 0.36f, 1f);
        var line = new Color(0.95f, 0.95f, 0.92f, 1f);
        var centre = new Color(0.98f, 0.82f, 0.2f, 1f);
        dashes = Math.Max(1, dashes);
        for (var y = 0; y < height; y++)
        {
            var v = (y + 0.5f) / height;
            for (var x = 0; x < width; x++)
            {
                var u = (x + 0.5f) / width;
                var coarse = Fractal(u, v, 4, 3, seed);
                var grain = Hash01(x, y, seed + 11);
                var c = Color.LerpUnclamped(dark, light, coarse * 0.6f + grain * 0.4f);
                if (grain > 0.985f)
                {
                    c = Color.LerpUnclamped(c, line, 0.35f);
                }

                // Worn tracks where wheels run, a touch darker.
                var wear = MathF.Exp(-MathF.Pow((MathF.Abs(u - 0.5f) - 0.22f) / 0.08f, 2f));
                c = Color.LerpUnclamped(c, dark * 0.8f, wear * 0.25f);
                if (laneMarks)
                {
                    var edge = Band(u, 0.045f, 0.02f) + Band(u, 0.955f, 0.02f);
                    var dashPhase = v * dashes - MathF.Floor(v * dashes);
                    var dash = Band(u, 0.5f, 0.015f) * (dashPhase < 0.55f ? 1f : 0f);
                    var paintWear = 0.85f + 0.15f * Fractal(u, v, 16, 2, seed + 3);
                    c = Color.LerpUnclamped(c, line, Math.Clamp(edge, 0f, 1f) * paintWear);
                    c = Color.LerpUnclamped(c, centre, dash * paintWear);
                }

                px[y * width + x] = c.WithAlpha(1f);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Tileable grass: mottled greens with short darker and lighter blades.</summary>
    public static Texture2D Grass(int size = 256, int seed = 3, string name = "Grass")
    {
        var low = new Color(0.22f, 0.45f, 0.16f, 1f);
        var high = new Color(0.42f, 0.68f, 0.25f, 1f);
        var t = new Texture2D(size, size, name);
        var px = t.GetPixelSpan();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                var patches = Fractal(u, v, 4, 4, seed);
                // Blades: noise stretched along v, so streaks run up the texture.
                var blades = Fractal(u * 1f, v * 0.25f, 64, 2, seed + 5);
                var c = Color.LerpUnclamped(low, high, patches * 0.7f + blades * 0.3f);
                var fleck = Hash01(x, y, seed + 9);
                if (fleck > 0.992f)
                {
                    c = Color.LerpUnclamped(c, new Color(0.9f, 0.9f, 0.5f, 1f), 0.5f);
                }

                px[y * size + x] = c;
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Tileable sand: warm beige with wind ripples.</summary>
    public static Texture2D Sand(int size = 256, int seed = 5, string name = "Sand")
    {
        var low = new Color(0.78f, 0.66f, 0.45f, 1f);
        var high = new Color(0.93f, 0.84f, 0.62f, 1f);
        var t = new Texture2D(size, size, name);
        var px = t.GetPixelSpan();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                var n = Fractal(u, v, 4, 4, seed);
                // Ripples: a whole number of waves per tile, bent by noise so they are not ruler-straight.
                var ripple = 0.5f + 0.5f * MathF.Sin((v * 12f + n * 1.5f) * MathF.Tau);
                var grain = Hash01(x, y, seed + 2);
                var c = Color.LerpUnclamped(low, high, n * 0.55f + ripple * 0.3f + grain * 0.15f);
                px[y * size + x] = c;
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Tileable snow: near white with cool blue hollows and a few sparkles.</summary>
    public static Texture2D Snow(int size = 256, int seed = 9, string name = "Snow")
    {
        var low = new Color(0.78f, 0.84f, 0.93f, 1f);
        var high = new Color(0.98f, 0.99f, 1f, 1f);
        var t = new Texture2D(size, size, name);
        var px = t.GetPixelSpan();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var n = Fractal((float)x / size, (float)y / size, 3, 5, seed);
                var c = Color.LerpUnclamped(low, high, SmoothStep(0.2f, 0.8f, n));
                if (Hash01(x, y, seed + 4) > 0.995f)
                {
                    c = new Color(1f, 1f, 1f, 1f);
                }

                px[y * size + x] = c;
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Tileable packed earth: browns with pebbles.</summary>
    public static Texture2D Dirt(int size = 256, int seed = 13, string name = "Dirt")
    {
        var low = new Color(0.36f, 0.25f, 0.15f, 1f);
        var high = new Color(0.58f, 0.43f, 0.27f, 1f);
        var t = new Texture2D(size, size, name);
        var px = t.GetPixelSpan();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                var n = Fractal(u, v, 6, 4, seed);
                var (pebbleDistance, pebbleSize) = NearestSpot(u, v, 12, seed + 6);
                var pebbles = 1f - SmoothStep(pebbleSize * 0.8f, pebbleSize, pebbleDistance);
                var c = Color.LerpUnclamped(low, high, n);
                c = Color.LerpUnclamped(c, new Color(0.62f, 0.58f, 0.52f, 1f), pebbles * 0.7f);
                px[y * size + x] = c;
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Tileable brick wall: <paramref name="rows"/> courses of <paramref name="columns"/> bricks, every other course offset by half a brick.</summary>
    public static Texture2D Bricks(int size, int rows, int columns, Color brick, Color mortar, int seed = 17, string name = "Bricks")
    {
        // An even number of courses, so the half-brick offset lines up across the vertical wrap.
        rows = Math.Max(2, rows + (rows & 1));
        columns = Math.Max(1, columns);
        var t = new Texture2D(size, size, name);
        var px = t.GetPixelSpan();
        var joint = 0.04f;
        for (var y = 0; y < size; y++)
        {
            var fv = (y + 0.5f) / size * rows;
            var row = (int)fv;
            var inRow = fv - row;
            for (var x = 0; x < size; x++)
            {
                var fu = (x + 0.5f) / size * columns + ((row & 1) == 1 ? 0.5f : 0f);
                var col = (int)MathF.Floor(fu);
                var inCol = fu - col;
                // Distance to the nearest joint, in brick widths, so joints are as thick across as along.
                var edge = MathF.Min(MathF.Min(inRow, 1f - inRow) / rows, MathF.Min(inCol, 1f - inCol) / columns) * columns;
                var isBrick = SmoothStep(joint * 0.6f, joint, edge);
                // Each brick its own shade, so the wall does not look printed.
                var shade = 0.85f + 0.3f * Hash01(Mod(col, columns), row, seed);
                var grain = 0.9f + 0.2f * Fractal((float)x / size, (float)y / size, 16, 2, seed + 1);
                var b = new Color(brick.r * shade * grain, brick.g * shade * grain, brick.b * shade * grain, 1f);
                px[y * size + x] = Color.LerpUnclamped(mortar, b, isBrick);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Tileable wooden planks running along v, <paramref name="planks"/> across, with grain and seams.</summary>
    public static Texture2D Wood(int size = 256, int planks = 4, int seed = 19, string name = "Wood")
    {
        planks = Math.Max(1, planks);
        var light = new Color(0.72f, 0.52f, 0.31f, 1f);
        var dark = new Color(0.45f, 0.3f, 0.16f, 1f);
        var t = new Texture2D(size, size, name);
        var px = t.GetPixelSpan();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                var fu = u * planks;
                var plank = (int)fu;
                var across = fu - plank;
                var warp = Fractal(u, v, 4, 3, seed + plank);
                var grain = 0.5f + 0.5f * MathF.Sin((across * 6f + warp * 3f) * MathF.Tau);
                var c = Color.LerpUnclamped(dark, light, 0.35f + 0.45f * grain + 0.2f * Hash01(plank, 0, seed));
                // Seams at least a texel and a half wide; the wrap falls on one, so the planks tile.
                var seamWidth = MathF.Max(0.03f, 1.5f * planks / size);
                var seam = 1f - SmoothStep(0.0f, seamWidth, MathF.Min(across, 1f - across));
                px[y * size + x] = Color.LerpUnclamped(c, dark * 0.6f, seam);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Tileable water: deep and shallow blues with light ripples.</summary>
    public static Texture2D Water(int size = 256, int seed = 23, string name = "Water")
    {
        var deep = new Color(0.08f, 0.32f, 0.55f, 1f);
        var shallow = new Color(0.2f, 0.6f, 0.78f, 1f);
        var t = new Texture2D(size, size, name);
        var px = t.GetPixelSpan();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                var n = Fractal(u, v, 3, 4, seed);
                var ripple = Fractal(u, v, 12, 2, seed + 1);
                var c = Color.LerpUnclamped(deep, shallow, n);
                var glint = SmoothStep(0.68f, 0.75f, ripple) * (1f - SmoothStep(0.75f, 0.82f, ripple));
                px[y * size + x] = Color.LerpUnclamped(c, new Color(0.85f, 0.95f, 1f, 1f), glint * 0.6f);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// A round dot fading to transparent at its rim, white times <paramref name="color"/>: particle smoke and sparks,
    /// and the soft blob shadow (in black). <paramref name="hardness"/> 0 fades from the centre, 1 is a crisp disc.
    /// </summary>
    public static Texture2D SoftCircle(int size, Color color, float hardness = 0.3f, string name = "SoftCircle")
    {
        var t = new Texture2D(size, size, name) { wrapMode = TextureWrapMode.Clamp };
        var px = t.GetPixelSpan();
        var inner = Math.Clamp(hardness, 0f, 0.999f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var a = 1f - SmoothStep(inner, 1f, r);
                px[y * size + x] = color.WithAlpha(color.a * a);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// A panel with rounded corners, filled with <paramref name="fill"/> and edged with <paramref name="border"/>:
    /// the picture of buttons and panels. Use it as a sprite with borders of <paramref name="radius"/> for nine-slice.
    /// </summary>
    public static Texture2D RoundedRectangle(int width, int height, int radius, Color fill, Color border, int borderWidth = 0, string name = "RoundedRectangle")
    {
        var t = new Texture2D(width, height, name) { wrapMode = TextureWrapMode.Clamp, mipmaps = false, filterMode = FilterMode.Bilinear };
        var px = t.GetPixelSpan();
        var r = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Signed distance to the rounded rectangle, in pixels (negative inside).
                var px0 = x + 0.5f;
                var py0 = y + 0.5f;
                var qx = MathF.Abs(px0 - width * 0.5f) - (width * 0.5f - r);
                var qy = MathF.Abs(py0 - height * 0.5f) - (height * 0.5f - r);
                var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
                var d = outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                var inBorder = borderWidth > 0 ? Math.Clamp(d + borderWidth + 0.5f, 0f, 1f) : 0f;
                var c = Color.LerpUnclamped(fill, border, inBorder);
                px[y * width + x] = c.WithAlpha(c.a * coverage);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Arrow chevrons pointing up the texture (toward +v) on a background: speed pads, signs.</summary>
    public static Texture2D Chevrons(int width, int height, int count, Color background, Color arrow, string name = "Chevrons")
    {
        count = Math.Max(1, count);
        var t = new Texture2D(width, height, name);
        var px = t.GetPixelSpan();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var u = (x + 0.5f) / width;
                var v = (y + 0.5f) / height;
                // A "^" shape: v plus the distance from the centre line, repeated count times along v.
                var f = v * count + MathF.Abs(u - 0.5f) * 1.2f;
                var phase = f - MathF.Floor(f);
                var inArrow = SmoothStep(0.0f, 0.05f, phase) * (1f - SmoothStep(0.4f, 0.45f, phase));
                var margin = SmoothStep(0.05f, 0.1f, u) * (1f - SmoothStep(0.9f, 0.95f, u));
                px[y * width + x] = Color.LerpUnclamped(background, arrow, inArrow * margin);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Tileable fractal value noise in 0..1 at (u, v) in tile units; <paramref name="frequency"/> cells per tile at the first octave.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(float u, float v, int frequency, int octaves, int seed, int verticalFrequencyDivisor = 1)
    {
        var sum = 0f;
        var amplitude = 0.5f;
        var total = 0f;
        var fx = Math.Max(1, frequency);
        var fy = Math.Max(1, frequency / Math.Max(1, verticalFrequencyDivisor));
        for (var o = 0; o < Math.Max(1, octaves); o++)
        {
            sum += ValueNoise(u * fx, v * fy, fx, fy, seed + o * 101) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            fx *= 2;
            fy *= 2;
        }

        return sum / total;
    }

    /// <summary>
    /// Distance (in cells) from (u, v) to the nearest of one random point per cell on a tileable grid of
    /// <paramref name="cells"/>, and that point's own random radius: round pebbles and spots.
    /// </summary>
    private static (float Distance, float Radius) NearestSpot(float u, float v, int cells, int seed)
    {
        var x = u * cells;
        var y = v * cells;
        var cx = (int)MathF.Floor(x);
        var cy = (int)MathF.Floor(y);
        var best = float.MaxValue;
        var radius = 0f;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var gx = cx + dx;
                var gy = cy + dy;
                var wx = Mod(gx, cells);
                var wy = Mod(gy, cells);
                var px = gx + Hash01(wx, wy, seed);
                var py = gy + Hash01(wx, wy, seed + 1);
                var d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
                if (d < best)
                {
                    best = d;
                    radius = 0.08f + 0.22f * Hash01(wx, wy, seed + 2) * (Hash01(wx, wy, seed + 3) > 0.4f ? 1f : 0f);
                }
            }
        }

        return (best, radius);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float ValueNoise(float x, float y, int periodX, int periodY, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var tx = Fade(x - x0);
        var ty = Fade(y - y0);
        // One division per axis: the next lattice point wraps by comparison.
        var ax = Mod(x0, periodX);
        var bx = ax + 1 == periodX ? 0 : ax + 1;
        var ay = Mod(y0, periodY);
        var by = ay + 1 == periodY ? 0 : ay + 1;
        var a = Hash01(ax, ay, seed);
        var b = Hash01(bx, ay, seed);
        var c = Hash01(ax, by, seed);
        var d = Hash01(bx, by, seed);
        return Lerp(Lerp(a, b, tx), Lerp(c, d, tx), ty);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Hash01(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Mod(int a, int m)
    {
        var r = a % m;
        return r < 0 ? r + m : r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>1 inside a band of half-width <paramref name="halfWidth"/> around <paramref name="center"/>, with a one-texel soft edge.</summary>
    private static float Band(float u, float center, float halfWidth) =>
        1f - SmoothStep(halfWidth, halfWidth + 0.006f, MathF.Abs(u - center));
}
