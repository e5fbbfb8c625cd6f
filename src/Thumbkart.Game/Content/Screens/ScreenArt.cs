/*
 * Computes the pixels of the screens' textures from plain geometry and wraps them as sprites.
 * Create is the way in: it runs one drawing method per shape, and each of them takes a blank
 * texture from NewTexture, visits its pixels at their centres (x + 0.5, y + 0.5), turns a distance
 * or a height into alpha and colour, and applies the result. RoundedBox and Hand get their
 * distances from the helpers RoundedDistance and Capsule, negative inside a shape. Row 0 is the
 * bottom row, so a larger y is higher in the picture.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Screens;

/// <summary>The screens' sprites, drawn in code once per game: rounded panels, a coin, a hand, ribbons and a glow.</summary>
public sealed class ScreenArt
{
    /// <summary>
    /// Leaves Create as the way to get an instance; with the private setters, it replaces each null
    /// default before a caller sees the object.
    /// </summary>
    private ScreenArt()
    {
    }

    /// <summary>A white rounded box with soft edges; nine-sliced for panels and buttons, tinted by the widget.</summary>
    public Sprite rounded { get; private init; } = null!;

    /// <summary>A rounded outline ring, for the focus frame.</summary>
    public Sprite ring { get; private init; } = null!;

    public Sprite coin { get; private init; } = null!;

    public Sprite hand { get; private init; } = null!;

    /// <summary>A gold ribbon with notched ends: the banner of a first place.</summary>
    public Sprite victoryRibbon { get; private init; } = null!;

    /// <summary>The same ribbon in steel blue: the banner of a finish behind.</summary>
    public Sprite defeatRibbon { get; private init; } = null!;

    /// <summary>White at the top fading to clear at the bottom, for the screens' backdrops.</summary>
    public Sprite fade { get; private init; } = null!;

    /// <summary>A soft round glow.</summary>
    public Sprite glow { get; private init; } = null!;

    /// <summary>
    /// Draws the textures anew on each call, so users should share one result, as the templates of
    /// ScreenTemplates.Register do. The box and ring borders (24 and 26) exceed the corner radius
    /// of 22, which keeps the corners out of the stretched middle.
    /// </summary>
    public static ScreenArt Create() => new()
    {
        rounded = Sprite.Create(RoundedBox(64, 22f, 0f), new Vector4(24f, 24f, 24f, 24f), "Rounded"),
        ring = Sprite.Create(RoundedBox(64, 22f, 6f), new Vector4(26f, 26f, 26f, 26f), "Ring"),
        coin = Sprite.Create(Coin(96), default, "Coin"),
        hand = Sprite.Create(Hand(96), default, "Hand"),
        victoryRibbon = Sprite.Create(Ribbon(256, 72, Color.FromHex("#FFD23F"), Color.FromHex("#FF9A1F"), Color.FromHex("#A35200")), new Vector4(40f, 8f, 40f, 8f), "VictoryRibbon"),
        defeatRibbon = Sprite.Create(Ribbon(256, 72, Color.FromHex("#8FB4FF"), Color.FromHex("#4A6FD1"), Color.FromHex("#1E2F6B")), new Vector4(40f, 8f, 40f, 8f), "DefeatRibbon"),
        fade = Sprite.Create(Fade(8, 64), default, "Fade"),
        glow = Sprite.Create(TextureFactory.SoftCircle(128, Color.white, 0.5f, "Glow"), default, "Glow"),
    };

    /// <summary>
    /// Clamping keeps bilinear sampling at one edge from blending in pixels of the opposite edge.
    /// </summary>
    private static Texture2D NewTexture(int w, int h, string name) =>
        new(w, h, name) { mipmaps = false, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };

    // Distance from p to a rounded rectangle of the texture's size (negative inside).
    private static float RoundedDistance(Vector2 p, float size, float radius)
    {
        // Finds the nearest point of the inner core, the rectangle left after taking the radius
        // off each side. With size 64 and radius 22, p = (0.5, 32.5) gives (22, 32.5) and a
        // distance of 21.5 - 22 = -0.5. Inside the core the result stays at -radius.
        float cx = Math.Clamp(p.X, radius, size - radius);
        float cy = Math.Clamp(p.Y, radius, size - radius);
        return Vector2.Distance(p, new Vector2(cx, cy)) - radius;
    }

    private static Texture2D RoundedBox(int size, float radius, float ringWidth)
    {
        var t = NewTexture(size, size, ringWidth > 0f ? "Ring" : "Rounded");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = RoundedDistance(new Vector2(x + 0.5f, y + 0.5f), size, radius);
                // Alpha falls from 1 to 0 over one pixel centred on the outline: d = -0.5 is
                // opaque, d = 0.5 is clear.
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                if (ringWidth > 0f)
                {
                    // Cuts out the inside: with a width of 6, alpha is full from d = -0.5 down to
                    // -5.5 and gone at -6.5. The width must stay well below the radius, or the
                    // core at -radius would fill up.
                    a *= Math.Clamp(d + ringWidth + 0.5f, 0f, 1f);
                }

                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D Coin(int size)
    {
        var t = NewTexture(size, size, "Coin");
        float r = size * 0.5f;
        var rim = Color.FromHex("#C06A00");
        var light = Color.FromHex("#FFF08A");
        var dark = Color.FromHex("#FFB020");
        var mark = Color.FromHex("#E08A00");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f - r, y + 0.5f - r);
                float d = p.Length();
                float a = Math.Clamp(r - d, 0f, 1f);
                Color c;
                if (d > r * 0.8f)
                {
                    c = rim;
                }
                else
                {
                    // Within the face p.Y / r runs from -0.8 to 0.8, so the blend runs from 0.1 at
                    // the bottom to 0.9 at the top.
                    c = Color.Lerp(dark, light, (p.Y / r * 0.5f) + 0.5f);
                    // An embossed bar across the face.
                    if (MathF.Abs(p.X) < r * 0.12f && MathF.Abs(p.Y) < r * 0.45f)
                    {
                        c = mark;
                    }
                }

                t.SetPixel(x, y, c.WithAlpha(a));
            }
        }

        t.Apply();
        return t;
    }

    // A white pointing hand: a palm, a raised index finger, a thumb.
    private static Texture2D Hand(int size)
    {
        var t = NewTexture(size, size, "Hand");
        float s = size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / s, (y + 0.5f) / s);
                float palm = Capsule(p, new Vector2(0.5f, 0.28f), new Vector2(0.5f, 0.38f), 0.2f);
                float finger = Capsule(p, new Vector2(0.45f, 0.45f), new Vector2(0.45f, 0.86f), 0.08f);
                float thumb = Capsule(p, new Vector2(0.3f, 0.3f), new Vector2(0.2f, 0.5f), 0.07f);
                // The smallest distance joins the three shapes into one. They are measured in
                // fractions of the texture, and the factor s turns the result into pixels for the
                // one-pixel edges below.
                float d = MathF.Min(palm, MathF.Min(finger, thumb)) * s;
                float fill = Math.Clamp(0.5f - d, 0f, 1f);
                // The same soft edge moved 4 pixels outwards: where fill is already 0 but edge is
                // not, the navy of the blend shows as an outline.
                float edge = Math.Clamp(0.5f - (d - 4f), 0f, 1f);
                var c = Color.Lerp(Color.FromHex("#1B2440"), Color.white, fill);
                t.SetPixel(x, y, c.WithAlpha(edge));
            }
        }

        t.Apply();
        return t;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        // Projects p onto the segment and stops at its ends, which rounds them. The ends must
        // differ, since equal ones would divide by zero.
        float h = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - (a + (ab * h))).Length() - r;
    }

    private static Texture2D Ribbon(int w, int h, Color top, Color bottom, Color edge)
    {
        var t = NewTexture(w, h, "Ribbon");
        // For a height of 72 the notch is 32.4 pixels deep, within the 40 pixel end slices that
        // Create sets, so stretching the ribbon leaves its tails in shape.
        float notch = h * 0.45f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float fy = (y + 0.5f) / h;
                // Swallow-tail ends: the notch bites deepest at mid height.
                float bite = notch * (1f - (MathF.Abs(fy - 0.5f) * 2f));
                // Distance to the nearer end after the bite. In row 36 the bite is 31.95, so x =
                // 31 is clear, x = 32 gets alpha 0.55 and x = 33 is opaque.
                float inside = MathF.Min(x + 0.5f - bite, w - (x + 0.5f) - bite);
                float a = Math.Clamp(inside, 0f, 1f);
                bool border = y < 5 || y >= h - 5;
                var c = border ? edge : Color.Lerp(bottom, top, fy);
                t.SetPixel(x, y, c.WithAlpha(a));
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D Fade(int w, int h)
    {
        var t = NewTexture(w, h, "Fade");
        for (int y = 0; y < h; y++)
        {
            float a = (y + 0.5f) / h;
            for (int x = 0; x < w; x++)
            {
                // Squaring keeps the fade faint for longer: halfway up, alpha is about 0.25 and
                // not 0.5.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        }

        t.Apply();
        return t;
    }
}
