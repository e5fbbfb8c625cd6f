using System.Numerics;
using Thumbkart.Content.Environments;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.Environments;

public sealed class EnvironmentShapesTests
{
    [Theory]
    [InlineData(false, 0.18f, 7)]
    [InlineData(true, 0.18f, 7)]
    [InlineData(true, 0.22f, 740)]
    [InlineData(true, 0.2f, 123456)]
    public void A_lump_is_closed_so_no_crack_shows_the_sky_through_a_canopy(bool subdivide, float jitter, int seed)
    {
        var b = new MeshBuilder();
        EnvironmentShapes.Lump(b, new Vector3(0.3f, 4f, -0.2f), new Vector3(2f, 1.6f, 2f), seed, jitter, Color.green, subdivide, Color.yellow, 0.7f);
        var mesh = b.ToMesh("Lump");

        // Every edge of a closed surface is met by exactly two faces, end to end: a face-drawn jitter split an edge
        // at two points, leaving a sliver between the halves on each big face.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var v = mesh.vertices;
        var t = mesh.GetTriangles(0);
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var p = v[t[i + k]];
                var q = v[t[i + (k + 1) % 3]];
                var key = Compare(p, q) < 0 ? (p, q) : (q, p);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        Assert.Equal(subdivide ? 80 : 20, t.Length / 3);
        var open = edges.Where(e => e.Value != 2).ToList();
        Assert.True(open.Count == 0, $"{open.Count} of {edges.Count} edges are not shared by two faces, e.g. {open.FirstOrDefault().Key}");
    }

    private static int Compare(Vector3 a, Vector3 b) =>
        a.X != b.X ? a.X.CompareTo(b.X) : a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.Z.CompareTo(b.Z);
}
