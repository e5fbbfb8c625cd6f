using System.Runtime.CompilerServices;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>
/// The procedural textures the environments dress their levels in: a road surface with edge lines and a
/// centre dash, a ground with scattered specks (leaves, pebbles, shells), a sky with a sun and clouds, and a
/// striped decelerator pad. Noise comes from <see cref="TextureFactory.Fractal"/>, so roads and grounds tile.
/// </summary>
internal static class EnvironmentTextures
{
    /// <summary>Where the edge lines sit across the road (u from the left edge), and their half-width.</summary>
    public const float EdgeLineU = 0.085f;
    public const float EdgeLineHalfWidth = 0.016f;
    public const float CentreDashHalfWidth = 0.014f;

    /// <summary>Dashes of the centre line per texture repeat, and the painted share of each.</summary>
    public const int DashesPerTile = 2;
    public const float DashDuty = 0.5f;

    /// <summary>How many times the sky texture goes around a sky dome (the level's dome and the gallery's).</summary>
    public const int SkyRepeatsAround = 4;

    /// <summary>
    /// A road: <see cref="RoadLook.SurfaceLow"/>..<see cref="RoadLook.SurfaceHigh"/> mottled surface across u
    /// (0 left edge, 1 right edge), a shoulder strip at each edge, solid edge lines inside the shoulders and a
    /// dashed centre line, with optional litter (leaves, sand drift) scattered over it.
    /// </summary>
    public static Texture2D Road(string name, RoadLook look, int size = 256)
    {
        var t = new Texture2D(size, size, name) { anisoLevel = 8 };
        TextureFactory.FillRows(t, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, row) =>
        {
            var v = (y + 0.5f) / size;
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var coarse = TextureFactory.Fractal(u, v, 4, 3, look.Seed);
                var grain = Hash01(x, y, look.Seed + 11);
                var c = Color.LerpUnclamped(look.SurfaceLow, look.SurfaceHigh, coarse * 0.65f + grain * 0.35f);

                // Two worn tracks where the wheels run.
                var rut = MathF.Exp(-MathF.Pow((MathF.Abs(u - 0.5f) - 0.24f) / 0.07f, 2f));
                c = Color.LerpUnclamped(c, look.SurfaceLow * 0.8f, rut * look.Ruts);

                // Shoulders with a ragged inner border.
                var fromEdge = MathF.Min(u, 1f - u);
                var ragged = look.ShoulderWidth * (0.75f + 0.5f * TextureFactory.Fractal(u, v, 8, 2, look.Seed + 5));
                var shoulder = 1f - SmoothStep(ragged - 0.01f, ragged + 0.01f, fromEdge);
                c = Color.LerpUnclamped(c, look.Shoulder * (0.9f + 0.2f * grain), shoulder);

                var paintWear = 0.88f + 0.12f * TextureFactory.Fractal(u, v, 16, 2, look.Seed + 3);
                var edge = Band(MathF.Min(u, 1f - u), EdgeLineU, EdgeLineHalfWidth);
                c = Color.LerpUnclamped(c, look.EdgeLine, edge * paintWear);
                var dashPhase = v * DashesPerTile - MathF.Floor(v * DashesPerTile);
                var dash = Band(u, 0.5f, CentreDashHalfWidth) * (dashPhase < DashDuty ? 1f : 0f);
                c = Color.LerpUnclamped(c, look.CentreDash, dash * paintWear);
                row[x] = c.WithAlpha(1f);
            }
        });

        if (look.Litter is { Length: > 0 } litter && look.LitterDensity > 0f)
        {
            // Small enough to read as leaves or drifted sand, not as blots, from a kart's height.
            Scatter(t.GetPixelSpan(), size, 40, look.LitterDensity, 0.004f, 0.007f, 1.7f, litter, look.Seed + 21);
        }

        t.Apply();
        return t;
    }

    /// <summary>A ground: mottled <paramref name="low"/>..<paramref name="high"/> noise with scattered specks on top.</summary>
    public static Texture2D Ground(string name, Color low, Color high, int frequency, int seed, ReadOnlySpan<SpeckLayer> specks, int size = 256)
    {
        var t = new Texture2D(size, size, name) { anisoLevel = 8 };
        TextureFactory.FillRows(t, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, row) =>
        {
            for (var x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                var patches = TextureFactory.Fractal(u, v, frequency, 4, seed);
                var fine = TextureFactory.Fractal(u, v, frequency * 8, 2, seed + 7);
                var c = Color.LerpUnclamped(low, high, patches * 0.7f + fine * 0.3f);
                row[x] = c.WithAlpha(1f);
            }
        });

        var px = t.GetPixelSpan();
        foreach (var layer in specks)
        {
            Scatter(px, size, layer.Cells, layer.Density, layer.MinRadius, layer.MaxRadius, layer.Elongation, layer.Colors, seed + layer.Seed);
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// A sky, v = 0 at the horizon and 1 at the zenith: a blend through the horizon, middle and zenith colours,
    /// the soft glow of a low sun, and clouds in a band above the horizon. It tiles around (u), and is drawn
    /// <see cref="SkyRepeatsAround"/> times around the dome.
    /// </summary>
    public static Texture2D Sky(string name, SkyLook look, int width = 1024, int height = 256)
    {
        var t = new Texture2D(width, height, name) { wrapMode = TextureWrapMode.Repeat };
        TextureFactory.FillRows(t, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y, row) =>
        {
            var v = height > 1 ? y / (height - 1f) : 0f;
            // Most of what a chase camera sees lies low on the dome, so the colours turn early.
            var low = SmoothStep(0f, 0.18f, v);
            var high = SmoothStep(0.12f, 0.75f, v);
            var baseColor = Color.LerpUnclamped(Color.LerpUnclamped(look.Horizon, look.Middle, low), look.Zenith, high);
            for (var x = 0; x < width; x++)
            {
                var u = (float)x / width;
                var c = baseColor;

                // Sun glow: angular distance on a dome where a repeat of u and the whole of v are each a quarter
                // turn, so it is round in the sky. Only a glow, no disc: the repeats would show two suns at once.
                var du = MathF.Abs(u - look.SunU);
                du = MathF.Min(du, 1f - du) * MathF.Cos(v * MathF.PI * 0.5f);
                var dv = v - look.SunV;
                var d = MathF.Sqrt(du * du + dv * dv);
                var glow = MathF.Exp(-d * d / (look.SunSize * look.SunSize * 6f));
                c = Color.LerpUnclamped(c, look.Sun, glow * 0.55f);

                // Clouds wider than tall once a repeat of u is stretched over a quarter turn; v need not tile.
                var n = TextureFactory.Fractal(u, v * 2.5f, 3, 5, look.Seed);
                var band = SmoothStep(0.05f, 0.14f, v) * (1f - SmoothStep(0.45f, 0.8f, v));
                var cover = SmoothStep(1f - look.Clouds, 1f - look.Clouds * 0.3f, n) * band;
                // Clouds are lit from above: darker where the cloud thickens below.
                var below = TextureFactory.Fractal(u, (v - 0.03f) * 2.5f, 3, 5, look.Seed);
                var shade = 1f - 0.12f * SmoothStep(0f, 0.08f, below - n);
                c = Color.LerpUnclamped(c, look.Cloud * shade, cover * 0.9f);
                row[x] = c.WithAlpha(1f);
            }
        });

        t.Apply();
        return t;
    }

    /// <summary>A pad: diagonal stripes of <paramref name="a"/> and <paramref name="b"/> inside a frame of <paramref name="frame"/>.</summary>
    public static Texture2D HazardStripes(string name, Color a, Color b, Color frame, int stripes = 5, int size = 128)
    {
        var t = new Texture2D(size, size, name);
        var px = t.GetPixelSpan();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var f = (u + v) * stripes;
                var phase = f - MathF.Floor(f);
                var w = SmoothStep(0.47f, 0.53f, phase) * (1f - SmoothStep(0.97f, 1f, phase)) + (phase < 0.03f ? 1f - phase / 0.03f : 0f);
                var c = Color.LerpUnclamped(a, b, Math.Clamp(w, 0f, 1f));
                var border = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
                c = Color.LerpUnclamped(frame, c, SmoothStep(0.05f, 0.07f, border));
                px[y * size + x] = c.WithAlpha(1f);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// Scatters small rotated ellipses over a tileable texture: each of <paramref name="cells"/>² cells holds one
    /// with chance <paramref name="density"/>, radius in texture units, stretched by <paramref name="elongation"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scatter(Span<Color32> px, int size, int cells, float density, float minRadius, float maxRadius, float elongation, Color[] colors, int seed)
    {
        if (colors.Length == 0 || density <= 0f)
        {
            return;
        }

        var cellSize = 1f / cells;
        for (var cy = 0; cy < cells; cy++)
        {
            for (var cx = 0; cx < cells; cx++)
            {
                if (Hash01(cx, cy, seed) > density)
                {
                    continue;
                }

                var centreU = (cx + Hash01(cx, cy, seed + 1)) * cellSize;
                var centreV = (cy + Hash01(cx, cy, seed + 2)) * cellSize;
                var radius = minRadius + (maxRadius - minRadius) * Hash01(cx, cy, seed + 3);
                var angle = Hash01(cx, cy, seed + 4) * MathF.PI;
                var colorIndex = (int)(Hash01(cx, cy, seed + 5) * colors.Length) % colors.Length;
                var color = colors[colorIndex];
                var reach = radius * MathF.Max(1f, elongation);
                var x0 = (int)MathF.Floor((centreU - reach) * size);
                var x1 = (int)MathF.Ceiling((centreU + reach) * size);
                var y0 = (int)MathF.Floor((centreV - reach) * size);
                var y1 = (int)MathF.Ceiling((centreV + reach) * size);
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                for (var y = y0; y <= y1; y++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        var du = (x + 0.5f) / size - centreU;
                        var dv = (y + 0.5f) / size - centreV;
                        var along = (du * cos + dv * sin) / (radius * elongation);
                        var across = (-du * sin + dv * cos) / radius;
                        var r2 = along * along + across * across;
                        if (r2 > 1f)
                        {
                            continue;
                        }

                        // Lit on one side, so specks read as little objects, not stains.
                        var shade = 0.85f + 0.3f * (0.5f - 0.5f * across);
                        var index = Wrap(y, size) * size + Wrap(x, size);
                        Color under = px[index];
                        var edge = SmoothStep(1f, 0.7f, r2);
                        px[index] = Color.LerpUnclamped(under, color * shade, edge).WithAlpha(1f);
                    }
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Wrap(int i, int size) => ((i % size) + size) % size;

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
    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Band(float u, float center, float halfWidth) =>
        1f - SmoothStep(halfWidth, halfWidth + 0.006f, MathF.Abs(u - center));
}
