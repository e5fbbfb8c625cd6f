/*
 * Checks a mesh's public behaviour: sub-mesh triangle lists, stored bounds, argument checks, array
 * copying, version numbers and normals. Several tests start from TwoQuads, which builds a new
 * eight-vertex mesh per call, so one test's changes can't reach another. They then alter the mesh
 * through its setters or Recalculate methods and read the result back. Normals go through
 * AssertClose because normalising leaves rounding error.
 */
using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>Two quads side by side: the left one in sub-mesh 0, the right one in sub-mesh 1.</summary>
    private static Mesh TwoQuads()
    {
        // The right quad repeats the two edge vertices instead of sharing them, so its slope can't
        // tilt the left quad's normals. The sub-mesh count is set before SetTriangles, which
        // refuses an index equal to the count.
        var mesh = new Mesh("two quads")
        {
            vertices =
            [
                new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0),
                new(1, 0, 0), new(1, 0, 1), new(3, 2, 1), new(3, 2, 0),
            ],
            subMeshCount = 2,
        };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        mesh.SetTriangles([4, 5, 6, 4, 6, 7], 1);
        return mesh;
    }

    [Fact]
    public void SubMeshesKeepTheirOwnTrianglesAndBoundsCoverEveryVertex()
    {
        var mesh = TwoQuads();

        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.GetTriangles(0));
        Assert.Equal([4, 5, 6, 4, 6, 7], mesh.GetTriangles(1));
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], mesh.triangles);
        Assert.Equal(new Vector3(0, 0, 0), mesh.bounds.min);
        Assert.Equal(new Vector3(3, 2, 1), mesh.bounds.max);

        // Growing the count adds an empty sub-mesh and keeps the existing lists; shrinking it
        // makes the dropped index invalid.
        mesh.subMeshCount = 3;
        Assert.Empty(mesh.GetTriangles(2));
        Assert.Equal([4, 5, 6, 4, 6, 7], mesh.GetTriangles(1));
        mesh.subMeshCount = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetTriangles(1));
    }

    [Fact]
    public void BoundsFollowTheVerticesOnlyWhenRecalculated()
    {
        var mesh = TwoQuads();
        // Eight vertices again, so the indices 0 to 7 stay in range. The new maximum (5, 1, 2)
        // takes x and y from the second vertex and z from the third, so each axis is measured
        // separately.
        mesh.vertices = [new(-5, 0, 0), new(5, 1, 0), new(0, 0, 2), new(0, 0, 0), new(0, 0, 0), new(0, 0, 0), new(0, 0, 0), new(0, 0, 0)];
        Assert.Equal(new Vector3(3, 2, 1), mesh.bounds.max);

        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(-5, 0, 0), mesh.bounds.min);
        Assert.Equal(new Vector3(5, 1, 2), mesh.bounds.max);
    }

    [Fact]
    public void BadTriangleListsAreRefusedWithTheMeshNamed()
    {
        var mesh = TwoQuads();
        // With eight vertices the last valid index is 7, so 8 is the first one refused.
        var outside = Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 8], 0));
        Assert.Contains("two quads", outside.Message);
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 2], 2));
        // The refused calls leave the earlier list of sub-mesh 0 in place.
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.GetTriangles(0));
    }

    [Fact]
    public void ArraysAreCopiedInAndOutAndEveryChangeBumpsTheVersion()
    {
        var source = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) };
        var mesh = new Mesh { vertices = source };
        source[0] = new Vector3(9, 9, 9);
        // The getter hands out a copy, so this write is lost, while VertexSpan shows the stored
        // values.
        mesh.vertices[1] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, mesh.VertexSpan[0]);
        Assert.Equal(Vector3.UnitZ, mesh.VertexSpan[1]);

        var before = mesh.version;
        mesh.SetTriangles([0, 1, 2], 0);
        var afterTriangles = mesh.version;
        mesh.uv = [Vector2.Zero, Vector2.UnitY, Vector2.UnitX];
        Assert.True(afterTriangles > before);
        Assert.True(mesh.version > afterTriangles);
        Assert.True(mesh.hasUv);
        Assert.False(mesh.hasNormals);
    }

    [Fact]
    public void RecalculatedNormalsPointOutOfTheClockwiseFrontAndAverageSharedVertices()
    {
        // A flat quad seen from above is clockwise: its normals point up.
        var flat = TwoQuads();
        flat.RecalculateNormals();
        for (var i = 0; i < 4; i++)
        {
            AssertClose(Vector3.UnitY, flat.NormalSpan[i]);
        }

        // A roof ridge: two slopes sharing the ridge vertices; the ridge normal is the average, straight up.
        var roof = new Mesh
        {
            vertices = [new(-1, 0, 0), new(-1, 0, 1), new(0, 1, 1), new(0, 1, 0), new(1, 0, 1), new(1, 0, 0)],
        };
        // Each slope gives vertex 2 two triangles of equal area, with directions (-1, 1, 0) and
        // (1, 1, 0). Their sum has no x part, hence straight up.
        roof.SetTriangles([0, 1, 2, 0, 2, 3, 2, 4, 5, 2, 5, 3], 0);
        roof.RecalculateNormals();
        AssertClose(Vector3.Normalize(new Vector3(-1, 1, 0)), roof.NormalSpan[0]);
        AssertClose(Vector3.UnitY, roof.NormalSpan[2]);
        AssertClose(Vector3.Normalize(new Vector3(1, 1, 0)), roof.NormalSpan[5]);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
