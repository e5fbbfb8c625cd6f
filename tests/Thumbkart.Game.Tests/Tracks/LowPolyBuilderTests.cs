/*
 * Checks that the low-poly builder makes closed shapes whose triangles are wound outward and lit
 * flat. Each case in the table supplies a shape and a point inside it, and one theory builds the
 * mesh and walks its triangles. The inside point gives the test its sense of outward without
 * knowing how the builder orders its vertices.
 */
using System.Numerics;
using Thumbkart.Content.Tracks;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.Tracks;

public sealed class LowPolyBuilderTests
{
    /// <summary>
    /// The last value must lie inside the shape: the test takes outward as the direction from it to
    /// a triangle's centre, which holds for convex shapes like these.
    /// </summary>
    public static TheoryData<string, Func<LowPolyBuilder, LowPolyBuilder>, Vector3> Shapes => new()
    {
        { "box", b => b.Box(new Vector3(1f, 2f, 3f), new Vector3(0.6f, 0.8f, 2.4f), Color.red), new Vector3(1f, 2f, 3f) },
        { "turned box", b => b.Box(Vector3.Zero, new Vector3(2f, 1f, 3f), Color.red, Rotations.Euler(20f, 40f, 10f)), Vector3.Zero },
        { "prism", b => b.Prism(Vector3.Zero, 7, 1f, 0.6f, 2f, Color.green), new Vector3(0f, 1f, 0f) },
        { "cone", b => b.Prism(Vector3.Zero, 5, 1f, 0f, 2f, Color.green), new Vector3(0f, 0.5f, 0f) },
        { "ball", b => b.Ball(new Vector3(0f, 1f, 0f), new Vector3(1f, 0.7f, 1f), 8, 5, Color.white), new Vector3(0f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_facet_of_a_closed_shape_faces_outward_with_its_own_normal(string shape, Func<LowPolyBuilder, LowPolyBuilder> build, Vector3 inside)
    {
        var mesh = build(new LowPolyBuilder()).ToMesh(shape);
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.GetTriangles(0);
        Assert.True(t.Length > 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            // Front faces are clockwise: (b - a) x (c - a) points out of them.
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centre - inside) > 0f, $"{shape}: triangle {i / 3} faces inward");
            // Above 0.999 allows under 3 degrees between stored and geometric normal, so a normal
            // smoothed across neighbouring facets fails.
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0.999f, $"{shape}: triangle {i / 3} carries another normal");
        }
    }
}
