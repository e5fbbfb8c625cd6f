using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Skins;

/// <summary>Shapes the skins share beyond the mesh builder's primitives: lofted hulls, wheels, rings.</summary>
internal static class LowPoly
{
    /// <summary>One cross-section of a lofted hull: at <see cref="Z"/>, <see cref="HalfWidth"/> wide each side, from <see cref="Bottom"/> to <see cref="Top"/>.</summary>
    /// <param name="TopNarrowing">How much narrower the top edge is than the widest point (0 a box, 0.4 a rounded roof).</param>
    /// <param name="BottomNarrowing">The same for the bottom edge (a tub's tapering floor).</param>
    public readonly record struct Section(float Z, float HalfWidth, float Bottom, float Top, float TopNarrowing = 0.3f, float BottomNarrowing = 0.1f);

    /// <summary>
    /// A closed, flat-shaded hull through <paramref name="sections"/> (listed back to front), each a six-sided
    /// ring: floor, two flanks with a shoulder, and a roof. The ends are capped.
    /// </summary>
    public static void Loft(MeshBuilder b, ReadOnlySpan<Section> sections)
    {
        const int n = 6;
        Span<Vector3> ring0 = stackalloc Vector3[n];
        Span<Vector3> ring1 = stackalloc Vector3[n];
        for (var s = 0; s + 1 < sections.Length; s++)
        {
            Ring(sections[s], ring0);
            Ring(sections[s + 1], ring1);
            var center = Center(sections[s], sections[s + 1]);
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                Quad(b, ring0[i], ring0[j], ring1[j], ring1[i], center);
            }
        }

        Cap(b, sections[0], -Vector3.UnitZ);
        Cap(b, sections[^1], Vector3.UnitZ);
    }

    private static void Ring(in Section s, Span<Vector3> ring)
    {
        var shoulder = s.Bottom + (s.Top - s.Bottom) * 0.55f;
        var bottomHalf = s.HalfWidth * (1f - s.BottomNarrowing);
        var topHalf = s.HalfWidth * (1f - s.TopNarrowing);
        ring[0] = new Vector3(-bottomHalf, s.Bottom, s.Z);
        ring[1] = new Vector3(bottomHalf, s.Bottom, s.Z);
        ring[2] = new Vector3(s.HalfWidth, shoulder, s.Z);
        ring[3] = new Vector3(topHalf, s.Top, s.Z);
        ring[4] = new Vector3(-topHalf, s.Top, s.Z);
        ring[5] = new Vector3(-s.HalfWidth, shoulder, s.Z);
    }

    private static Vector3 Center(in Section a, in Section b) =>
        new(0f, (a.Bottom + a.Top + b.Bottom + b.Top) * 0.25f, (a.Z + b.Z) * 0.5f);

    private static void Cap(MeshBuilder b, in Section s, Vector3 outward)
    {
        Span<Vector3> ring = stackalloc Vector3[6];
        Ring(s, ring);
        var c = new Vector3(0f, (s.Bottom + s.Top) * 0.5f, s.Z);
        for (var i = 0; i < 6; i++)
        {
            b.AddFacing(c, ring[i], ring[(i + 1) % 6], outward);
        }
    }

    /// <summary>A quad whose front faces away from <paramref name="inside"/>.</summary>
    public static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 inside)
    {
        var outward = (p0 + p1 + p2 + p3) * 0.25f - inside;
        b.AddFacing(p0, p1, p2, outward);
        b.AddFacing(p0, p2, p3, outward);
    }

    /// <summary>A tyre on the x axis at the origin: tread, sidewalls and a coloured hub with bolts.</summary>
    /// <param name="detail">Share of the segments (see <see cref="MeshBuilder.detail"/>); the distant copy leaves out the bolts.</param>
    public static Mesh Tyre(float radius, float width, Color rubber, Color hub, Color cap, int segments = 14, string name = "Tyre", float detail = 1f)
    {
        var b = SkinDetail.Builder(detail);
        var half = width * 0.5f;
        b.color = rubber;
        b.AddCylinder(new Vector3(-half, 0f, 0f), new Vector3(half, 0f, 0f), radius, segments);
        // Rounded shoulders of the tread.
        b.AddCylinder(new Vector3(-half - 0.012f, 0f, 0f), new Vector3(half + 0.012f, 0f, 0f), radius * 0.9f, segments);
        b.color = hub;
        b.AddCylinder(new Vector3(-half - 0.02f, 0f, 0f), new Vector3(half + 0.02f, 0f, 0f), radius * 0.55f, 8);
        b.color = cap;
        b.AddCylinder(new Vector3(-half - 0.035f, 0f, 0f), new Vector3(half + 0.035f, 0f, 0f), radius * 0.2f, 6);
        // Bolts make the spin readable close by; from afar they are a pixel or two.
        b.color = Shade(hub, 0.6f);
        for (var i = 0; i < (detail < 1f ? 0 : 4); i++)
        {
            var a = MathF.Tau * i / 4f;
            var p = new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * radius * 0.36f;
            b.AddBox(p + new Vector3(half + 0.025f, 0f, 0f), new Vector3(0.02f, radius * 0.12f, radius * 0.12f));
            b.AddBox(p - new Vector3(half + 0.025f, 0f, 0f), new Vector3(0.02f, radius * 0.12f, radius * 0.12f));
        }

        return b.ToMesh(name);
    }

    /// <summary>A thin spoked wheel on the x axis (prams, soapboxes).</summary>
    public static Mesh SpokedWheel(float radius, float width, Color rubber, Color spokes, Color hub, string name = "SpokedWheel", float detail = 1f)
    {
        var b = SkinDetail.Builder(detail);
        using (b.Transformed(Vector3.Zero, Rotations.Euler(0f, 0f, 90f)))
        {
            b.color = rubber;
            b.AddTorus(Vector3.Zero, radius - width * 0.5f, width * 0.5f, 16, 6);
            b.color = spokes;
            b.AddTorus(Vector3.Zero, radius - width * 1.05f, width * 0.18f, 16, 4);
        }

        b.color = spokes;
        for (var i = 0; i < 8; i++)
        {
            var a = MathF.Tau * i / 8f;
            var rim = new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * (radius - width);
            b.AddCylinder(Vector3.Zero, rim, 0.012f, 4, caps: false);
        }

        b.color = hub;
        b.AddCylinder(new Vector3(-width, 0f, 0f), new Vector3(width, 0f, 0f), radius * 0.16f, 8);
        return b.ToMesh(name);
    }

    /// <summary>A steering wheel facing −z (toward the driver), centred on the origin.</summary>
    public static void SteeringWheelRim(MeshBuilder b, float radius, Color rim, Color hub)
    {
        using (b.Transformed(Vector3.Zero, Rotations.Euler(-90f, 0f, 0f)))
        {
            b.color = rim;
            b.AddTorus(Vector3.Zero, radius, radius * 0.2f, 14, 5);
            b.color = hub;
            b.AddCylinder(Vector3.Zero, radius * 0.3f, radius * 0.2f, 8);
            b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(radius * 2f, radius * 0.12f, radius * 0.16f));
            b.AddBox(new Vector3(0f, 0f, -radius * 0.5f), new Vector3(radius * 0.14f, radius * 0.12f, radius));
        }
    }

    /// <summary><paramref name="c"/> darkened (below 1) or lightened toward white (above 1).</summary>
    public static Color Shade(Color c, float f) =>
        f <= 1f ? new Color(c.r * f, c.g * f, c.b * f, c.a) : Color.Lerp(c, Color.white, f - 1f);

    public static Color Hex(string hex) => Color.FromHex(hex);
}
