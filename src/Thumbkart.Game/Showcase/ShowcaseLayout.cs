using System.Numerics;

namespace Thumbkart.Showcase;

/// <summary>
/// Where the showcase puts its two small views, as fractions of the screen (x, y from the top-left, width,
/// height): the same camera drawn plainly and mirrored, side by side, so a glance (or a test) sees the flip.
/// </summary>
public static class ShowcaseLayout
{
    // On the right, between the top bar and the bottom row, where the showcase's widgets leave room.
    public static readonly Vector4 PlainInset = new(0.625f, 0.42f, 0.17f, 0.2f);
    public static readonly Vector4 MirroredInset = new(0.81f, 0.42f, 0.17f, 0.2f);
}
