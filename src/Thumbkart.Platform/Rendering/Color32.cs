using System.Runtime.InteropServices;

namespace Thumbkart.Platform.Rendering;

/// <summary>A colour of four bytes in memory order r, g, b, a: the pixel format of <see cref="Texture2D"/>.</summary>
/// <remarks>The layout matches the packed RGBA colour of common graphics APIs, so a pixel span can be uploaded as bytes.</remarks>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>Component-wise linear blend; t is clamped to 0..1.</summary>
    public static Color32 Lerp(Color32 x, Color32 y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(
            (byte)(x.r + (y.r - x.r) * t + 0.5f),
            (byte)(x.g + (y.g - x.g) * t + 0.5f),
            (byte)(x.b + (y.b - x.b) * t + 0.5f),
            (byte)(x.a + (y.a - x.a) * t + 0.5f));
    }

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override readonly int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);

    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
