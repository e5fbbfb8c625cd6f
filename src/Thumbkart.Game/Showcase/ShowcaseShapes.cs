using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Showcase;

/// <summary>
/// The showcase's low-poly shapes, flat-shaded (each face its own vertices). Faces are given by their
/// corners and an outward normal; the winding is made clockwise seen from outside, the engine's front.
/// </summary>
internal static class ShowcaseShapes
{
    public static Mesh Cube(string name = "Cube") => Box(name, Vector3.One, null);

    /// <summary>A box of <paramref name="size"/> centred on the origin, optionally one colour per face.</summary>
    public static Mesh Box(string name, Vector3 size, Color[]? faceColors)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (var f = 0; f < normals.Length; f++)
        {
            var n = normals[f];
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var color = faceColors is null ? Color.white : faceColors[f % faceColors.Length];
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, color);
        }

        return b.Build(name);
    }

    /// <summary>A square pyramid of height 1 on a unit base, apex up, shaded from a dark base to a light tip.</summary>
    public static Mesh Pyramid(Color baseColor, Color tipColor)
    {
        var b = new Builder();
        var apex = new Vector3(0, 0.5f, 0);
        Vector3[] corners = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f)];
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var c = corners[(i + 1) % 4];
            var n = Vector3.Normalize(Vector3.Cross(c - a, apex - a));
            if (Vector3.Dot(n, (a + c) * 0.5f) < 0)
                n = -n;
            b.Triangle(a, c, apex, n, baseColor, baseColor, tipColor);
        }

        b.Quad(corners[0], corners[1], corners[2], corners[3], -Vector3.UnitY, baseColor);
        return b.Build("Pyramid");
    }

    public static Mesh Octahedron()
    {
        var b = new Builder();
        Vector3[] ring = [Vector3.UnitX * 0.6f, Vector3.UnitZ * 0.6f, -Vector3.UnitX * 0.6f, -Vector3.UnitZ * 0.6f];
        foreach (var tip in (Vector3[])[Vector3.UnitY * 0.6f, -Vector3.UnitY * 0.6f])
        {
            for (var i = 0; i < 4; i++)
            {
                var a = ring[i];
                var c = ring[(i + 1) % 4];
                var n = Vector3.Normalize(a + c + tip);
                b.Triangle(a, c, tip, n, Color.white, Color.white, Color.white);
            }
        }

        return b.Build("Octahedron");
    }

    /// <summary>
    /// A flat square of side <paramref name="size"/> facing up, texture coordinates 0..1 across it, cut into
    /// <paramref name="divisions"/>² tiles: fog is computed per vertex, so a big face needs vertices near the eye.
    /// </summary>
    public static Mesh Ground(float size, int divisions = 1)
    {
        var b = new Builder();
        var h = size * 0.5f;
        var step = size / divisions;
        for (var z = 0; z < divisions; z++)
        {
            for (var x = 0; x < divisions; x++)
            {
                float x0 = -h + x * step, z0 = -h + z * step;
                float u0 = (float)x / divisions, v0 = (float)z / divisions, du = 1f / divisions;
                b.Quad(new(x0, 0, z0), new(x0 + step, 0, z0), new(x0 + step, 0, z0 + step), new(x0, 0, z0 + step), Vector3.UnitY, Color.white,
                    uv: true, uvMin: new Vector2(u0, v0), uvSize: new Vector2(du, du));
            }
        }

        return b.Build("Ground");
    }

    /// <summary>A thin upright pane facing -z, seen from both sides (its material culls nothing).</summary>
    public static Mesh Pane(float width, float height)
    {
        var b = new Builder();
        var w = width * 0.5f;
        b.Quad(new(-w, 0, 0), new(w, 0, 0), new(w, height, 0), new(-w, height, 0), -Vector3.UnitZ, Color.white, uv: true);
        return b.Build("Pane");
    }

    /// <summary>A prism with an arrow-shaped cross-section pointing along +x: plainly not symmetric left to right.</summary>
    public static Mesh Arrow()
    {
        var b = new Builder();
        Vector2[] outline = [new(-1f, -0.25f), new(0.2f, -0.25f), new(0.2f, -0.6f), new(1f, 0f), new(0.2f, 0.6f), new(0.2f, 0.25f), new(-1f, 0.25f)];
        const float depth = 0.3f;
        // Front (-z) and back (+z) faces as fans from the tip region; the outline is convex from the tip's base.
        int[][] fans = [[0, 1, 5, 6], [2, 3, 4], [1, 2, 4, 5]];
        foreach (var fan in fans)
        {
            for (var i = 1; i + 1 < fan.Length; i++)
            {
                var a = outline[fan[0]];
                var c = outline[fan[i]];
                var d = outline[fan[i + 1]];
                b.Triangle(new(a, -depth), new(c, -depth), new(d, -depth), -Vector3.UnitZ, Color.white, Color.white, Color.white);
                b.Triangle(new(a, depth), new(c, depth), new(d, depth), Vector3.UnitZ, Color.white, Color.white, Color.white);
            }
        }

        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Length];
            var edge = c - a;
            var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            b.Quad(new(a, -depth), new(c, -depth), new(c, depth), new(a, depth), n, Color.white);
        }

        return b.Build("Arrow");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<Color> colors = [];
        private readonly List<int> triangles = [];

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color ca, Color cb, Color cc)
        {
            var start = positions.Count;
            positions.AddRange([a, b, c]);
            normals.AddRange([normal, normal, normal]);
            uvs.AddRange([Vector2.Zero, Vector2.UnitX, Vector2.One]);
            colors.AddRange([ca, cb, cc]);
            AddWound(start, start + 1, start + 2, normal);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, bool uv = false, Vector2 uvMin = default, Vector2? uvSize = null)
        {
            var start = positions.Count;
            positions.AddRange([a, b, c, d]);
            normals.AddRange([normal, normal, normal, normal]);
            var s = uvSize ?? Vector2.One;
            uvs.AddRange(uv
                ? [uvMin, uvMin + new Vector2(s.X, 0), uvMin + s, uvMin + new Vector2(0, s.Y)]
                : [Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero]);
            colors.AddRange([color, color, color, color]);
            AddWound(start, start + 1, start + 2, normal);
            AddWound(start, start + 2, start + 3, normal);
        }

        // Clockwise seen from the side the normal points to: cross(b - a, c - a) points along the normal
        // in this left-handed frame.
        private void AddWound(int a, int b, int c, Vector3 normal)
        {
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(n, normal) >= 0)
                triangles.AddRange([a, b, c]);
            else
                triangles.AddRange([a, c, b]);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(positions.ToArray());
            mesh.SetNormals(normals.ToArray());
            mesh.SetUVs(uvs.ToArray());
            mesh.SetColors(colors.ToArray());
            mesh.SetTriangles(triangles.ToArray(), 0);
            return mesh;
        }
    }
}
