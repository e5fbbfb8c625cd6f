/*
 * Checks that the mesh builder produces closed solids with outward faces and the right volume, at
 * full and reduced detail, and that transforms, colours, sub-meshes, roughening and appended
 * meshes behave as expected. Solids names the shapes with their volume limits, and Build turns a
 * name into builder calls, so the same shape can be made with different builder settings. The
 * resulting meshes go to AssertClosed and SignedVolume, which work from vertex positions and
 * winding alone. A volume says something only about a closed surface, so the closed check comes
 * first.
 */
using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Area 2 * 1 + 1 * 2 = 4, so an extrusion of 0.5 has volume 2. The inner corner at (1, 1)
    /// makes the outline concave, which a simple fan of triangles from an arbitrary corner would
    /// not fill correctly.
    /// </summary>
    private static readonly Vector2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];

    /// <summary>
    /// Name, smallest and largest volume at full detail. Flat shapes and those with a known side
    /// count have an exact value. Rounded ones run from a fraction of the ideal volume up to it,
    /// because facets inscribed in a curve enclose less: a unit sphere is 4π/3 = 4.18879. A name
    /// added here needs a case in Build.
    /// </summary>
    public static TheoryData<string, float, float> Solids => new()
    {
        { "box", 24f, 24f },
        { "bevelled box", 7.5626f, 7.5627f },
        { "cylinder", 6f, 6f },
        { "cylinder between points", 15f, 15f },
        { "cone", 3f, 3f },
        { "frustum", 7f, 7f },
        { "prism", 2.598f, 2.599f },
        { "sphere", 0.85f * 4.18879f, 4.18879f },
        { "smooth sphere", 0.85f * 4.18879f, 4.18879f },
        { "ellipsoid", 0.85f * 4.18879f * 6f, 4.18879f * 6f },
        { "hemisphere", 0.85f * 2.0944f, 2.0944f },
        { "capsule", 0.85f * (4.18879f + 6.28319f), 4.18879f + 6.28319f },
        { "torus", 0.85f * 9.8696f, 9.8696f },
        { "straight tube", 0.85f * MathF.PI * 4f, MathF.PI * 4f },
        { "bent tube", 0.8f * MathF.PI * 8f, 1.1f * MathF.PI * 8f },
        { "closed tube", 0.8f * MathF.PI * 0.25f * 16f, 1.1f * MathF.PI * 0.25f * 16f },
        { "lathe vase", 1f, 10f },
        { "extruded L", 2f, 2f },
        { "extruded L, other winding", 2f, 2f },
        { "mirrored box", 24f, 24f },
        { "wedge", 12f, 12f },
        { "rock", 0.5f, 6f },
    };

    /// <summary>
    /// Issues the calls for one named solid on a builder the caller has already configured, so
    /// detail and floor settings apply to the same shape. An unknown name throws instead of passing
    /// as an empty mesh.
    /// </summary>
    private static void Build(MeshBuilder b, string solid)
    {
        switch (solid)
        {
            case "box": b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 3, 4)); break;
            // The volume is 8 less the bevels: 12 edges lose 0.02 * 1.6 each, and 8 corners lose
            // 5/6 of a 0.2 cube, which leaves about 7.5627.
            case "bevelled box": b.AddBevelledBox(Vector3.Zero, new Vector3(2, 2, 2), 0.2f); break;
            // A regular 12-sided polygon of radius r has area 3 r², so the volume is 3 * 2 = 6,
            // not 2π.
            case "cylinder": b.AddCylinder(Vector3.Zero, 1f, 2f, 12); break;
            case "cylinder between points": b.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 0, 5), 1f, 12); break;
            case "cone": b.AddCone(Vector3.Zero, 1f, 3f, 12); break;
            // Truncated cone of radii 1 and 2 over height 1, 12 sides: (A1 + A2 + sqrt(A1 A2)) h / 3 with A = 3 r².
            case "frustum": b.AddFrustum(Vector3.Zero, 1f, 2f, 1f, 12); break;
            // A hexagon of radius 1 has area 3 * sin 60° = 2.598, and the height is 1.
            case "prism": b.AddPrism(Vector3.Zero, 1f, 1f, 6); break;
            case "sphere": b.AddSphere(Vector3.Zero, 1f, 16, 12); break;
            case "smooth sphere": b.AddSphere(Vector3.Zero, 1f, 16, 12, smooth: true); break;
            case "ellipsoid": b.AddEllipsoid(Vector3.Zero, new Vector3(1, 2, 3), 16, 12); break;
            case "hemisphere": b.AddHemisphere(Vector3.Zero, 1f, 16, 6); break;
            case "capsule": b.AddCapsule(new Vector3(0, 0, 0), new Vector3(2, 0, 0), 1f, 16, 6); break;
            // The ideal volume is 2π² * 2 * 0.5² = 9.8696.
            case "torus": b.AddTorus(Vector3.Zero, 2f, 0.5f, 24, 12); break;
            case "straight tube": b.AddTube([new(0, 0, 0), new(0, 2, 0), new(0, 4, 0)], 1f, 12); break;
            // The path is 4 + 4 = 8 long. The mitred corner makes the volume inexact, so the
            // limits lie on both sides of the ideal.
            case "bent tube": b.AddTube([new(0, 0, 0), new(0, 4, 0), new(4, 4, 0)], 1f, 12); break;
            case "closed tube": b.AddTube([new(0, 0, 0), new(4, 0, 0), new(4, 0, 4), new(0, 0, 4)], 0.5f, 8, closed: true); break;
            // The profile ends at radii 0.5 and 0.6 rather than on the axis, so both ends must be
            // capped for the mesh to count as closed.
            case "lathe vase": b.AddLathe([new(0.5f, 0f), new(1f, 0.5f), new(0.4f, 1.5f), new(0.6f, 2f)], 10); break;
            case "extruded L": b.AddExtrusion(LShape, 0.5f); break;
            // The outline may run either way round; the faces must still point outward and the
            // volume stay positive.
            case "extruded L, other winding": b.AddExtrusion(LShape.Reverse().ToArray(), 0.5f); break;
            case "wedge": b.AddWedge(new Vector3(0, 1, 0), new Vector3(2, 3, 4)); break;
            case "rock":
                b.AddSphere(Vector3.Zero, 1f, 7, 5);
                // Corners that meet at one position must be moved by the same offset, or the
                // surface would tear and the closed check would fail.
                b.Roughen(0.25f, seed: 3);
                break;
            case "mirrored box":
                // A negative scale on one axis reverses winding. The builder has to turn the
                // triangles back, or the signed volume would be -24 instead of 24.
                using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(-1, 1, 1)))
                {
                    b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 3, 4));
                }

                break;
            default: throw new ArgumentException(solid);
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void EverySolidIsClosedFacesOutwardAndHasTheExpectedVolume(string solid, float minVolume, float maxVolume)
    {
        var b = new MeshBuilder();
        Build(b, solid);
        var mesh = b.ToMesh(solid);

        AssertClosed(mesh);
        var volume = SignedVolume(mesh);
        Assert.InRange(volume, minVolume - 1e-3f, maxVolume + 1e-3f);
    }

    // A distant copy of any solid: still closed and outward, never more triangles, most of the volume, and the
    // curved ones clearly coarser; flat-sided solids (box, prism, wedge, extrusions) are left as they are.
    [Theory]
    [MemberData(nameof(Solids))]
    public void AtHalfDetailEverySolidStaysClosedWithFewerTrianglesAndMostOfItsVolume(string solid, float minVolume, float maxVolume)
    {
        // Built at full detail only to compare triangle counts.
        var full = new MeshBuilder();
        Build(full, solid);
        var half = new MeshBuilder { detail = 0.5f };
        Build(half, solid);
        var mesh = half.ToMesh(solid);

        AssertClosed(mesh);
        // Coarser facets cut more off a curve, so the lower limit drops to 70 % of the full-detail
        // one, while the upper one gets 5 % for shapes that come out slightly larger.
        Assert.InRange(SignedVolume(mesh), minVolume * 0.7f - 1e-3f, maxVolume * 1.05f + 1e-3f);
        string[] flat = ["box", "bevelled box", "prism", "extruded L", "extruded L, other winding", "mirrored box", "wedge"];
        if (flat.Contains(solid))
            Assert.Equal(full.triangleCount, half.triangleCount);
        else if (solid == "rock")
            Assert.True(half.triangleCount < full.triangleCount); // 7 around and 5 rings: near the floors already
        else
            Assert.True(half.triangleCount <= full.triangleCount * 0.6f, $"{half.triangleCount} of {full.triangleCount}");
    }

    [Fact]
    public void DetailKeepsSmallCirclesAndHexagonsWholeAndRejectsNonsense()
    {
        // Half of 6 sides would be a triangle, so small side counts are held at a floor and the
        // cylinder keeps its six.
        var six = new MeshBuilder { detail = 0.5f };
        six.AddCylinder(Vector3.Zero, 1f, 1f, 6);
        var full = new MeshBuilder();
        full.AddCylinder(Vector3.Zero, 1f, 1f, 6);
        Assert.Equal(full.triangleCount, six.triangleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder { detail = 0f });
        // Detail above 1 is capped rather than rejected, whereas zero throws as soon as it is
        // assigned.
        Assert.Equal(1f, new MeshBuilder { detail = 3f }.detail);
    }

    // The coarsest copies may let a primitive's floor go: every solid stays closed and outward with most of its
    // volume, and a hexagon becomes a square.
    [Theory]
    [MemberData(nameof(Solids))]
    public void WithALowerFloorLimitEverySolidStaysClosedAndCurvesGoDownToIt(string solid, float minVolume, float maxVolume)
    {
        var floors = new MeshBuilder { detail = 0.25f };
        Build(floors, solid);
        // Same detail as the builder above, so any difference in triangles comes from the floor
        // limit alone.
        var limited = new MeshBuilder { detail = 0.25f, floorLimit = 4 };
        Build(limited, solid);
        var mesh = limited.ToMesh(solid);

        AssertClosed(mesh);
        // A square inscribed in a circle keeps 2 r² of the 3 r² of a 12-sided one, so the lower
        // limit is looser than at half detail.
        Assert.InRange(SignedVolume(mesh), minVolume * 0.5f - 1e-3f, maxVolume * 1.05f + 1e-3f);
        Assert.True(limited.triangleCount <= floors.triangleCount, $"{limited.triangleCount} of {floors.triangleCount}");

        // A quarter of 6 sides is 1.5, which the limit raises to 4, the same as a square cylinder
        // built directly.
        var hexagon = new MeshBuilder { detail = 0.25f, floorLimit = 4 };
        hexagon.AddCylinder(Vector3.Zero, 1f, 1f, 6);
        var square = new MeshBuilder();
        square.AddCylinder(Vector3.Zero, 1f, 1f, 4);
        Assert.Equal(square.triangleCount, hexagon.triangleCount);
        // A ring needs at least three sides to enclose anything.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder { floorLimit = 2 });
    }

    [Fact]
    public void PartsSmallerThanTheSmallestPartAreLeftOutAtTheirScaledSize()
    {
        var b = new MeshBuilder { smallestPart = 0.1f };
        b.AddSphere(Vector3.Zero, 0.04f);                  // 8 cm across: left out
        b.AddBox(Vector3.Zero, new Vector3(0.05f));        // left out
        b.AddTorus(Vector3.Zero, 0.03f, 0.01f);            // left out
        Assert.Equal(0, b.triangleCount);
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(4f)))
        {
            b.AddSphere(Vector3.Zero, 0.04f, 8, 4);        // 32 cm across once scaled: kept
        }

        Assert.True(b.triangleCount > 0);
        // Remembers the count so that only the next box's triangles are measured.
        var kept = b.triangleCount;
        // A bevel narrower than the smallest part is left square: a plain box's 12 triangles.
        b.AddBevelledBox(Vector3.Zero, Vector3.One, 0.05f);
        Assert.Equal(kept + 12, b.triangleCount);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("torus")]
    [InlineData("mirrored box")]
    public void FlatNormalsAreTheFaceNormalsOfTheirTriangles(string solid)
    {
        var b = new MeshBuilder();
        Build(b, solid);
        var mesh = b.ToMesh();
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var tris = mesh.GetTriangleSpan(0);
        for (var t = 0; t < tris.Length; t += 3)
        {
            // The cross product of the two edges from the first corner gives the front direction,
            // in the same winding order SignedVolume treats as outward. The mirrored box is among
            // the cases because its normals must follow the turned triangles.
            var face = Vector3.Normalize(Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]));
            for (var k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Dot(face, n[tris[t + k]]) > 0.999f, $"triangle {t / 3}: {face} vs {n[tris[t + k]]}");
            }
        }
    }

    [Fact]
    public void InvertedFacesSeeTheSolidFromWithin()
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 50f, 16, 8, smooth: true);
        b.InvertFaces();
        var dome = b.ToMesh("sky");

        AssertClosed(dome);
        // Inverting leaves the surface closed but reverses each triangle, so the enclosed volume
        // comes out negative.
        Assert.True(SignedVolume(dome) < 0f);
        // The sphere is centred on the origin, so a vertex position is also its outward direction;
        // a negative dot product means the normal points inward.
        Assert.All(Enumerable.Range(0, dome.vertexCount), i => Assert.True(Vector3.Dot(dome.VertexSpan[i], dome.NormalSpan[i]) < 0f));
    }

    [Fact]
    public void RoughenMovesOnlyTheNewPartTheSameWayForTheSameSeed()
    {
        Mesh Rock(int seed)
        {
            var b = new MeshBuilder();
            b.AddBox(new Vector3(5, 0, 0), Vector3.One);
            // Vertices are appended in order, so the count taken here separates the finished box
            // from the sphere that is to be roughened.
            var mark = b.vertexCount;
            b.AddSphere(Vector3.Zero, 1f, 7, 5);
            b.Roughen(0.25f, seed, fromVertex: mark);
            return b.ToMesh();
        }

        // The same parts without roughening. Vertex order is identical, so index i refers to the
        // same corner in both meshes.
        var plain = new MeshBuilder();
        plain.AddBox(new Vector3(5, 0, 0), Vector3.One);
        plain.AddSphere(Vector3.Zero, 1f, 7, 5);
        var before = plain.ToMesh();
        var a = Rock(3);

        Assert.True(a.VertexSpan.SequenceEqual(Rock(3).VertexSpan));
        Assert.False(a.VertexSpan.SequenceEqual(Rock(4).VertexSpan));
        // The first 24 vertices are the box, 4 for each of its 6 faces, and must be untouched.
        Assert.True(a.VertexSpan[..24].SequenceEqual(before.VertexSpan[..24]));
        // An offset of up to 0.25 on each axis gives a distance of at most 0.25 * √3.
        Assert.All(Enumerable.Range(24, a.vertexCount - 24), i => Assert.InRange(Vector3.Distance(a.VertexSpan[i], before.VertexSpan[i]), 0f, 0.25f * 1.7321f));
        // The range above also admits a distance of 0, so this line proves that something did
        // move.
        Assert.False(a.VertexSpan[24..].SequenceEqual(before.VertexSpan[24..]));
    }

    [Fact]
    public void SmoothSphereNormalsPointAwayFromTheCentre()
    {
        var b = new MeshBuilder();
        b.AddSphere(new Vector3(5, 0, 0), 2f, 16, 12, smooth: true);
        var mesh = b.ToMesh();

        for (var i = 0; i < mesh.vertexCount; i++)
        {
            var radial = Vector3.Normalize(mesh.VertexSpan[i] - new Vector3(5, 0, 0));
            // A dot product of 0.98 allows a deviation of about 11° from the true radial
            // direction, which leaves room for the coarse facets.
            Assert.True(Vector3.Dot(radial, mesh.NormalSpan[i]) > 0.98f);
        }
    }

    [Fact]
    public void NestedScopesPlacePartsRelativeToTheirParentAndUnwind()
    {
        var b = new MeshBuilder();
        using (b.Transformed(new Vector3(0, 2, 0), Rotations.Euler(0, 90, 0)))
        {
            // The inner offset is applied within the outer scope: (1, 0, 0) turns to (0, 0, -1)
            // and is then lifted by 2, which puts the box at (0, 2, -1).
            using (b.Transformed(new Vector3(1, 0, 0), Quaternion.Identity, new Vector3(2, 2, 2)))
            {
                b.AddBox(Vector3.Zero, Vector3.One);
            }
        }

        // Added after both scopes have closed, so it must land exactly where it is given. A
        // transform left on the stack would shift it.
        b.AddBox(new Vector3(10, 0, 0), Vector3.One);
        var mesh = b.ToMesh();
        var first = BoundsOf(mesh, 0, 24);
        var second = BoundsOf(mesh, 24, 48);

        // A positive turn about +y takes +x to -z; the inner scale doubles the unit box.
        AssertClose(new Vector3(0, 2, -1), first.center);
        AssertClose(new Vector3(2, 2, 2), first.size);
        AssertClose(new Vector3(10, 0, 0), second.center);
        Assert.Equal(Matrix4x4.Identity, b.currentTransform);
    }

    [Fact]
    public void ColoursAndSubMeshesGoToWhatIsAddedAfterThem()
    {
        var b = new MeshBuilder { color = Color.red };
        b.AddBox(Vector3.Zero, Vector3.One);
        // Sub-mesh and colour are taken up when a part is added. Changing them here must not
        // affect the box already built.
        b.subMesh = 1;
        b.color = Color.blue;
        b.AddCone(Vector3.Zero, 1f, 1f, 6);
        var mesh = b.ToMesh("kart");

        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal(12, mesh.GetTriangleSpan(0).Length / 3);
        Assert.All(mesh.GetTriangles(0), i => Assert.Equal(Color.red, mesh.ColorSpan[i]));
        Assert.All(mesh.GetTriangles(1), i => Assert.Equal(Color.blue, mesh.ColorSpan[i]));
        Assert.True(mesh.hasNormals && mesh.hasUv && mesh.hasColors);
    }

    [Fact]
    public void AppendingAMeshPlacesItAndKeepsItsSubMeshesAndColours()
    {
        var wheel = new MeshBuilder { color = Color.black };
        wheel.AddCylinder(new Vector3(-0.1f, 0, 0), new Vector3(0.1f, 0, 0), 0.3f, 8);
        wheel.subMesh = 1;
        wheel.color = Color.gray;
        // The hub is slightly wider than the rim, 0.12 against 0.1 to either side, so it decides
        // the width of the finished kart.
        wheel.AddCylinder(new Vector3(-0.12f, 0, 0), new Vector3(0.12f, 0, 0), 0.1f, 6);
        var wheelMesh = wheel.ToMesh("wheel");

        var kart = new MeshBuilder { color = Color.red };
        kart.AddBox(new Vector3(0, 0.5f, 0), new Vector3(1, 0.4f, 2));
        kart.Append(wheelMesh, Matrix4x4.CreateTranslation(0.6f, 0.3f, 0.7f));
        kart.Append(wheelMesh, Matrix4x4.CreateTranslation(-0.6f, 0.3f, 0.7f));
        var mesh = kart.ToMesh("kart");

        Assert.Equal(2, mesh.subMeshCount);
        // The box gives 12 triangles and each appended wheel adds its own sub-mesh 0 to the
        // kart's, so parts with the same index end up together.
        Assert.Equal(12 + 2 * (wheelMesh.GetTriangleSpan(0).Length / 3), mesh.GetTriangleSpan(0).Length / 3);
        Assert.Equal(2 * wheelMesh.GetTriangleSpan(1).Length, mesh.GetTriangleSpan(1).Length);
        // The appended colours win over the builder's current red.
        Assert.Equal(Color.gray, mesh.ColorSpan[mesh.GetTriangleSpan(1)[0]]);
        // In x the wheels reach 0.6 + 0.12 = 0.72. In y the rim touches 0.3 - 0.3 = 0 and the box
        // top is at 0.5 + 0.2 = 0.7. In z the box spans -1 to 1.
        AssertClose(new Vector3(-0.72f, 0f, -1f), mesh.bounds.min, 1e-3f);
        AssertClose(new Vector3(0.72f, 0.7f, 1f), mesh.bounds.max, 1e-3f);
        AssertClosed(mesh);
    }

    [Fact]
    public void APlaneIsOneUpwardGridWithUvAcrossIt()
    {
        var b = new MeshBuilder();
        b.AddPlane(new Vector3(0, 1, 0), new Vector2(10, 4), 5, 2);
        var mesh = b.ToMesh();

        // 5 by 2 cells with two triangles each.
        Assert.Equal(5 * 2 * 2, mesh.GetTriangleSpan(0).Length / 3);
        Assert.All(mesh.normals, n => AssertClose(Vector3.UnitY, n));
        Assert.Equal(new Vector2(0, 0), mesh.uv.MinBy(uv => uv.X + uv.Y));
        Assert.Equal(new Vector2(1, 1), mesh.uv.MaxBy(uv => uv.X + uv.Y));
        AssertClose(new Vector3(-5, 1, -2), mesh.bounds.min);
        // The area is signed, so a triangle facing down would subtract from 10 * 4 = 40.
        Assert.Equal(40f, UpwardArea(mesh), 3);
    }

    [Fact]
    public void ClearStartsAfreshAndAnUnbalancedPopIsAnError()
    {
        var b = new MeshBuilder { color = Color.red, subMesh = 2 };
        b.AddBox(Vector3.Zero, Vector3.One);
        // Clearing also returns colour and sub-mesh to their defaults; otherwise the next mesh
        // would start in sub-mesh 2 and in red.
        b.Clear();

        Assert.Equal(0, b.vertexCount);
        Assert.Equal(0, b.subMesh);
        Assert.Equal(Color.white, b.color);
        // Even an empty builder yields a mesh with one sub-mesh.
        Assert.Equal(1, b.ToMesh().subMeshCount);
        Assert.Throws<InvalidOperationException>(b.PopTransform);
    }

    private static Bounds BoundsOf(Mesh mesh, int from, int to)
    {
        // Starts as a zero-size box on the first vertex in the range, so the origin is not
        // included by accident. The range runs up to but not including the end index, and must not
        // be empty.
        var box = new Bounds(mesh.VertexSpan[from], Vector3.Zero);
        for (var i = from; i < to; i++)
        {
            box.Encapsulate(mesh.VertexSpan[i]);
        }

        return box;
    }

    /// <summary>Σ a·(b×c)/6 over triangles: the enclosed volume, positive when every front faces outward.</summary>
    private static float SignedVolume(Mesh mesh)
    {
        // Summed in double because the terms have mixed signs and partly cancel. For a closed mesh
        // the position relative to the origin does not matter: tetrahedra outside the solid are
        // added once and subtracted once.
        double sum = 0;
        var v = mesh.VertexSpan;
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangleSpan(s);
            for (var t = 0; t < tris.Length; t += 3)
            {
                sum += Vector3.Dot(v[tris[t]], Vector3.Cross(v[tris[t + 1]], v[tris[t + 2]]));
            }
        }

        return (float)(sum / 6);
    }

    private static float UpwardArea(Mesh mesh)
    {
        var v = mesh.VertexSpan;
        var tris = mesh.GetTriangleSpan(0);
        var area = 0f;
        for (var t = 0; t < tris.Length; t += 3)
        {
            // Half the Y part of the cross product is the triangle's area seen from above,
            // positive when its front faces up. Only sub-mesh 0 is measured.
            area += Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]).Y * 0.5f;
        }

        return area;
    }

    /// <summary>Every edge, by position, is walked once each way: no holes, no flipped faces.</summary>
    private static void AssertClosed(Mesh mesh)
    {
        // Keyed by position rather than index, because flat-shaded faces keep separate vertices at
        // a shared corner and their indices would never match. The counts cover the sub-meshes
        // together, so a seam between two of them still closes.
        var edges = new Dictionary<((long, long, long), (long, long, long)), int>();
        var v = mesh.VertexSpan;
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangleSpan(s);
            for (var t = 0; t < tris.Length; t += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    var a = Key(v[tris[t + k]]);
                    // The remainder wraps the third corner back to the first, giving the edges
                    // 0-1, 1-2 and 2-0.
                    var b = Key(v[tris[t + (k + 1) % 3]]);
                    edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
                }
            }
        }

        // Comparison waits until the counts are complete. An edge may be used more than once, as
        // where two parts touch, provided its reverse is used equally often; a missing reverse
        // counts as 0 and fails. An edge whose ends share a key is its own reverse and passes.
        foreach (var ((a, b), n) in edges)
        {
            // Collinear splits (an ear-clipped cap against a side) can leave an edge matched by two shorter ones;
            // those show as unmatched here, so keep the fixtures free of them.
            Assert.True(edges.GetValueOrDefault((b, a)) == n, $"edge {a}->{b} used {n} times, reverse {edges.GetValueOrDefault((b, a))}");
        }
    }

    /// <summary>
    /// Rounds to thousandths, so corners computed along different paths still match: 0.70710 and
    /// 0.70712 both become 707. Details much finer than that would merge into one point.
    /// </summary>
    private static (long, long, long) Key(Vector3 p) =>
        ((long)MathF.Round(p.X * 1000), (long)MathF.Round(p.Y * 1000), (long)MathF.Round(p.Z * 1000));

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
