using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>
/// Scenery shapes the mesh builder has no primitive for: lumpy rocks and canopies (a jittered icosahedron),
/// jagged mounds turned from a profile (mountains, mesas, dunes, hills) coloured by height, and leaf fans.
/// Everything is flat-shaded and placed in the builder's current transform; the jitter comes from a hash of
/// the seed, so a piece is the same on every run.
/// </summary>
internal static class EnvironmentShapes
{
    private static readonly Vector3[] IcosahedronVertices = MakeIcosahedron();

    private static readonly int[] IcosahedronFaces =
    [
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
        1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
        4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    ];

    /// <summary>A deterministic value in [0, 1] for (seed, index).</summary>
    public static float Hash(int seed, int index)
    {
        unchecked
        {
            var h = (uint)seed * 2654435761u ^ (uint)index * 2246822519u;
            h ^= h >> 15;
            h *= 2246822519u;
            h ^= h >> 13;
            h *= 3266489917u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>A deterministic value in [<paramref name="min"/>, <paramref name="max"/>] for (seed, index).</summary>
    public static float Range(int seed, int index, float min, float max) => min + (max - min) * Hash(seed, index);

    /// <summary>
    /// A lumpy boulder or canopy: an icosahedron (20 faces, 80 with <paramref name="subdivide"/>) stretched to
    /// <paramref name="radii"/>, each corner pushed in or out by up to <paramref name="jitter"/> of its radius.
    /// Faces whose centre lies above <paramref name="capFrom"/> (0 bottom .. 1 top) take <paramref name="cap"/>:
    /// snow on a rock, light on a canopy. A builder at a lower <see cref="MeshBuilder.detail"/> (a distant copy)
    /// never subdivides and drops lumps under its <see cref="MeshBuilder.smallestPart"/>.
    /// </summary>
    public static void Lump(MeshBuilder b, Vector3 center, Vector3 radii, int seed, float jitter, Color color,
        bool subdivide = false, Color? cap = null, float capFrom = 2f)
    {
        // A distant copy keeps the 20 big faces and leaves out lumps that would be a few pixels.
        if (b.detail < 1f)
        {
            subdivide = false;
            if (MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z)) * 2f < b.smallestPart)
            {
                return;
            }
        }

        Span<Vector3> corners = stackalloc Vector3[12];
        for (var i = 0; i < 12; i++)
        {
            corners[i] = IcosahedronVertices[i] * (1f + Range(seed, i, -jitter, jitter));
        }

        var keep = b.color;
        for (var f = 0; f < IcosahedronFaces.Length; f += 3)
        {
            var a = corners[IcosahedronFaces[f]];
            var bb = corners[IcosahedronFaces[f + 1]];
            var c = corners[IcosahedronFaces[f + 2]];
            if (!subdivide)
            {
                LumpFace(b, center, radii, a, bb, c, color, cap, capFrom);
                continue;
            }

            // Midpoints stay on the jittered surface's average radius, with a jitter of their own drawn for the
            // edge, not the face: both faces of an edge then split it at the same point. Drawn per face, the two
            // halves of an edge parted and the sky showed through thin cracks across every canopy.
            var ia = IcosahedronFaces[f];
            var ib = IcosahedronFaces[f + 1];
            var ic = IcosahedronFaces[f + 2];
            var ab = Mid(a, bb, seed, EdgeIndex(ia, ib), jitter);
            var bc = Mid(bb, c, seed, EdgeIndex(ib, ic), jitter);
            var ca = Mid(c, a, seed, EdgeIndex(ic, ia), jitter);
            LumpFace(b, center, radii, a, ab, ca, color, cap, capFrom);
            LumpFace(b, center, radii, ab, bb, bc, color, cap, capFrom);
            LumpFace(b, center, radii, ca, bc, c, color, cap, capFrom);
            LumpFace(b, center, radii, ab, bc, ca, color, cap, capFrom);
        }

        b.color = keep;
    }

    /// <summary>
    /// A mound turned about the y axis from a profile of (radius, height) rings listed bottom to top, with
    /// <paramref name="sides"/> sides; ring corners wander by <paramref name="jitter"/> of their radius. A last
    /// ring of radius 0 closes it in a peak; otherwise the top ring is capped flat. Each face is coloured by
    /// <paramref name="colorAt"/> of its centre's height over the profile's top (0 .. 1).
    /// </summary>
    public static void Mound(MeshBuilder b, ReadOnlySpan<Vector2> profile, int sides, int seed, float jitter, Func<float, Color> colorAt)
    {
        if (profile.Length < 2)
        {
            return;
        }

        var top = profile[^1].Y;
        var rings = profile.Length;
        var points = new Vector3[rings * sides];
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < sides; s++)
            {
                var angle = MathF.Tau * (s + Range(seed, r * 97 + s, -0.2f, 0.2f)) / sides;
                var radius = profile[r].X * (1f + Range(seed, r * 131 + s + 7, -jitter, jitter));
                var height = profile[r].Y + (r > 0 && r < rings - 1 ? Range(seed, r * 61 + s + 3, -jitter, jitter) * profile[r].X * 0.3f : 0f);
                points[r * sides + s] = new Vector3(MathF.Cos(angle) * radius, height, MathF.Sin(angle) * radius);
            }
        }

        var keep = b.color;
        for (var r = 0; r + 1 < rings; r++)
        {
            for (var s = 0; s < sides; s++)
            {
                var s1 = (s + 1) % sides;
                var p00 = points[r * sides + s];
                var p01 = points[r * sides + s1];
                var p10 = points[(r + 1) * sides + s];
                var p11 = points[(r + 1) * sides + s1];
                var outward = (p00 + p01 + p10 + p11) * 0.25f;
                outward.Y = 0f;
                b.color = colorAt(top > 0f ? (p00.Y + p01.Y + p10.Y + p11.Y) * 0.25f / top : 0f);
                if (profile[r + 1].X <= 0f)
                {
                    b.AddFacing(p00, p01, new Vector3(0f, profile[r + 1].Y, 0f), outward + Vector3.UnitY * 0.01f);
                }
                else
                {
                    // Two triangles rather than a quad: the jittered corners are not coplanar.
                    b.AddFacing(p00, p01, p11, outward);
                    b.AddFacing(p00, p11, p10, outward);
                }
            }
        }

        if (profile[^1].X > 0f)
        {
            b.color = colorAt(1f);
            var centre = new Vector3(0f, top, 0f);
            for (var s = 0; s < sides; s++)
            {
                b.AddFacing(centre, points[(rings - 1) * sides + s], points[(rings - 1) * sides + (s + 1) % sides], Vector3.UnitY);
            }
        }

        b.color = keep;
    }

    /// <summary>Colour by height bands: <paramref name="bands"/> lists (top of band 0..1, colour) bottom to top.</summary>
    public static Func<float, Color> Bands(params (float Top, Color Color)[] bands) => h =>
    {
        foreach (var (bandTop, c) in bands)
        {
            if (h <= bandTop)
            {
                return c;
            }
        }

        return bands[^1].Color;
    };

    /// <summary>
    /// A fan of <paramref name="count"/> folded blades (palm fronds, grass tufts) from <paramref name="origin"/>,
    /// rising by <paramref name="lift"/> to mid-length and drooping by <paramref name="droop"/> at the tip. Both
    /// sides are built, so they read from below too.
    /// </summary>
    public static void LeafFan(MeshBuilder b, Vector3 origin, int count, float length, float width, float droop, float lift, Color color, int seed)
    {
        var keep = b.color;
        b.color = color;
        for (var i = 0; i < count; i++)
        {
            var angle = MathF.Tau * (i + Range(seed, i, -0.15f, 0.15f)) / count;
            var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var side = new Vector3(-dir.Z, 0f, dir.X);
            var mid = origin + dir * (length * 0.5f) + Vector3.UnitY * lift;
            var tip = origin + dir * length + Vector3.UnitY * (lift - droop);
            var ridge = mid + Vector3.UnitY * (width * 0.25f);
            var l = mid + side * width;
            var r = mid - side * width;
            b.AddFacing(origin, l, ridge, Vector3.UnitY);
            b.AddFacing(origin, ridge, r, Vector3.UnitY);
            b.AddFacing(l, tip, ridge, Vector3.UnitY);
            b.AddFacing(ridge, tip, r, Vector3.UnitY);
            b.AddFacing(origin, l, tip, -Vector3.UnitY);
            b.AddFacing(origin, tip, r, -Vector3.UnitY);
        }

        b.color = keep;
    }

    private static void LumpFace(MeshBuilder b, Vector3 center, Vector3 radii, Vector3 a, Vector3 bb, Vector3 c, Color color, Color? cap, float capFrom)
    {
        var pa = center + a * radii;
        var pb = center + bb * radii;
        var pc = center + c * radii;
        var mid = (a + bb + c) / 3f;
        b.color = cap is { } capColor && (mid.Y * 0.5f + 0.5f) >= capFrom ? capColor : color;
        b.AddFacing(pa, pb, pc, mid * radii);
    }

    // The hash index of the edge between two icosahedron corners, the same from either end (past the corners' own).
    private static int EdgeIndex(int i, int j) => 100 + Math.Min(i, j) * 12 + Math.Max(i, j);

    private static Vector3 Mid(Vector3 a, Vector3 b, int seed, int index, float jitter)
    {
        var m = (a + b) * 0.5f;
        var length = (a.Length() + b.Length()) * 0.5f * (1f + Range(seed, index, -jitter, jitter) * 0.5f);
        return Vector3.Normalize(m) * length;
    }

    private static Vector3[] MakeIcosahedron()
    {
        var t = (1f + MathF.Sqrt(5f)) * 0.5f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = Vector3.Normalize(v[i]);
        }

        return v;
    }
}
