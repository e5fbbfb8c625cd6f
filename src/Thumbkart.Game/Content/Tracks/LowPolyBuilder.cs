using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Tracks;

/// <summary>
/// Builds flat-shaded, vertex-coloured low-poly meshes from boxes, prisms, cones and faceted balls, each placed
/// by a position, a rotation and a scale. Every face gets its own vertices, so the facets read as facets.
/// </summary>
public sealed class LowPolyBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> triangles = new();

    /// <summary>A clockwise (seen from the front) triangle with one flat colour.</summary>
    public LowPolyBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var normal = Vector3.Cross(b - a, c - a);
        float length = normal.Length();
        if (length < 1e-9f)
        {
            return this;
        }

        normal /= length;
        int start = positions.Count;
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        for (int i = 0; i < 3; i++)
        {
            normals.Add(normal);
            colors.Add(color);
        }

        uvs.Add(new Vector2(a.X, a.Z));
        uvs.Add(new Vector2(b.X, b.Z));
        uvs.Add(new Vector2(c.X, c.Z));
        triangles.Add(start);
        triangles.Add(start + 1);
        triangles.Add(start + 2);
        return this;
    }

    /// <summary>A quad a-b-c-d, clockwise seen from its front.</summary>
    public LowPolyBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) =>
        Triangle(a, b, c, color).Triangle(a, c, d, color);

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public LowPolyBuilder Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, Color? topColor = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        var top = topColor ?? color;
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);      // +y
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // -y
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);     // +z
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color); // -z
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);     // +x
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color); // -x
        return this;
    }

    /// <summary>
    /// A prism or frustum along local +y from <paramref name="baseCenter"/>: <paramref name="sides"/> faces, radius
    /// <paramref name="bottomRadius"/> at the base and <paramref name="topRadius"/> at the top (0 makes a cone).
    /// </summary>
    public LowPolyBuilder Prism(Vector3 baseCenter, int sides, float bottomRadius, float topRadius, float height, Color color,
        Quaternion? rotation = null, float phase = 0f, Color? capColor = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var up = Vector3.Transform(Vector3.UnitY * height, q);
        var topCenter = baseCenter + up;
        for (int i = 0; i < sides; i++)
        {
            float a0 = phase + MathF.Tau * i / sides;
            float a1 = phase + MathF.Tau * (i + 1) / sides;
            var d0 = Vector3.Transform(new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)), q);
            var d1 = Vector3.Transform(new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)), q);
            var b0 = baseCenter + d0 * bottomRadius;
            var b1 = baseCenter + d1 * bottomRadius;
            if (topRadius <= 0f)
            {
                Triangle(b0, b1, topCenter, color);
            }
            else
            {
                var t0 = topCenter + d0 * topRadius;
                var t1 = topCenter + d1 * topRadius;
                Quad(b0, b1, t1, t0, color);
                Triangle(topCenter, t0, t1, capColor ?? color);
            }

            Triangle(baseCenter, b1, b0, capColor ?? color);
        }

        return this;
    }

    /// <summary>A faceted ball: <paramref name="rings"/> bands of <paramref name="segments"/> facets, squashed by <paramref name="scale"/>.</summary>
    public LowPolyBuilder Ball(Vector3 center, Vector3 scale, int segments, int rings, Color color, float phase = 0f, GameRandom? jitter = null, float jitterAmount = 0f)
    {
        var grid = new Vector3[(rings + 1) * (segments + 1)];
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = phase + MathF.Tau * (s % segments) / segments;
                var unit = new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
                float wobble = jitter is not null && r > 0 && r < rings ? 1f + jitter.Range(-jitterAmount, jitterAmount) : 1f;
                grid[r * (segments + 1) + s] = unit * wobble;
            }

            // Keep the seam closed after jitter.
            grid[r * (segments + 1) + segments] = grid[r * (segments + 1)];
        }

        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                var a = center + grid[r * (segments + 1) + s] * scale;
                var b = center + grid[r * (segments + 1) + s + 1] * scale;
                var c = center + grid[(r + 1) * (segments + 1) + s + 1] * scale;
                var d = center + grid[(r + 1) * (segments + 1) + s] * scale;
                if (r == 0)
                {
                    Triangle(a, d, c, color);
                }
                else if (r == rings - 1)
                {
                    Triangle(a, d, b, color);
                }
                else
                {
                    Quad(a, d, c, b, color);
                }
            }
        }

        return this;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetColors(colors.ToArray());
        mesh.SetUVs(uvs.ToArray());
        mesh.SetTriangles(triangles.ToArray(), 0);
        return mesh;
    }
}
