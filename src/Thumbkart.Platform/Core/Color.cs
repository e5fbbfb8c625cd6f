/*
 * Holds four float channels and does arithmetic on them without clamping, so glow values above 1
 * survive until the colour is packed into bytes. Hex text is parsed into one 32-bit number and
 * split into channels, with red in the highest byte; packing for output uses the opposite order,
 * with red in the lowest. The two integer layouts must not be mixed.
 */
using System.Globalization;
using System.Numerics;

namespace Thumbkart.Platform;

/// <summary>A linear RGBA colour with float channels in [0, 1] (values above 1 are allowed for glow).</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    public static Color yellow => new(1f, 0.92f, 0.016f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Limits t to [0, 1] so the result stays between the two colours; the unclamped variant
        // extrapolates beyond them.
        t = Mathf.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>A colour from 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c)) throw new FormatException($"not a colour: \"{hex}\"");
        return c;
    }

    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        // A failed parse leaves transparent black in the out parameter.
        color = default;
        if (hex.Length > 0 && hex[0] == '#') hex = hex[1..];
        if (hex.Length == 3)
        {
            // Doubles each digit, so "F80" is read as "FF8800"; the recursion goes one level, as
            // the new text has six digits.
            Span<char> full = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
            return TryParseHex(full, out color);
        }
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Appends an opaque alpha so both lengths share one layout: FF8000 becomes FF8000FF.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>
    /// Alpha is scaled along with the colour channels, so dimming this way also makes the colour
    /// more transparent.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.r * f, a.g * f, a.b * f, a.a * f);

    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);

    public readonly Vector4 ToVector4() => new(r, g, b, a);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Packs the colour as 8-bit RGBA (clamped), red in the lowest byte.</summary>
    public readonly uint ToRgba32()
    {
        // Clamping follows rounding, so a glow value of 2 gives 510 and is stored as 255, and
        // negatives become 0.
        static uint B(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        // Opaque yellow (1, 1, 0, 1) packs to 0xFF00FFFF.
        return B(r) | (B(g) << 8) | (B(b) << 16) | (B(a) << 24);
    }

    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
