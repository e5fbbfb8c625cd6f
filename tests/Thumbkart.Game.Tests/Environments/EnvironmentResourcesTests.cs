/*
 * Holds the environments to what the levels and the renderer need from them: resource paths,
 * layers, colliders, mesh bounds, distant copies, shared meshes and triangle counts. Most tests
 * run once for each environment name, load templates through an EnvironmentFixture and inspect
 * instances of them. The last tests look at when content gets built instead: registering must stay
 * cheap, and content prepared ahead must equal content built on first use.
 */
using System.Numerics;
using Thumbkart.Content;
using Thumbkart.Content.Environments;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.Environments;

public sealed class EnvironmentResourcesTests
{
    [Fact]
    public void TheLibraryNamesThreeOrMoreDistinctPlacesOfItsOwn()
    {
        var names = EnvironmentLibrary.Names;
        Assert.True(names.Count >= 3);
        // Names that differ only in letter case count as duplicates.
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // The meadow belongs to the tracks; the lead joins both lists.
        Assert.DoesNotContain(names, n => n.Contains("Meadow", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [MemberData(nameof(EnvironmentFixture.Names), MemberType = typeof(EnvironmentFixture))]
    public void EachEnvironmentRegistersItsResourcesAtTheirPaths(string name)
    {
        using var f = new EnvironmentFixture();
        Assert.True(f.Close(name).Length >= 4, "four or more near pieces, so three stay choosable");
        Assert.True(f.Far(name).Length >= 3, "three or more far pieces");
        Assert.NotNull(f.Store.Load<ObjectTemplate>(EnvironmentPaths.SideCollider(name)));
        Assert.NotNull(f.Store.Load<Material>(EnvironmentPaths.RoadMaterial(name))?.mainTexture);
        Assert.NotNull(f.Store.Load<Material>(EnvironmentPaths.GroundMaterial(name))?.mainTexture);
        Assert.NotNull(f.Store.Load<Texture2D>(EnvironmentPaths.Sky(name)));
        Assert.NotNull(f.Store.Load<Texture2D>(EnvironmentPaths.Deccelerator(name)));

        // Nothing stray in the folder: a misspelt suffix would leave a resource nobody loads.
        string[] known =
        [
            EnvironmentPaths.CloseDecoration(name) + "/", EnvironmentPaths.FarDecoration(name) + "/",
            EnvironmentPaths.SideCollider(name), EnvironmentPaths.RoadMaterial(name), EnvironmentPaths.GroundMaterial(name),
            EnvironmentPaths.Sky(name), EnvironmentPaths.Deccelerator(name),
        ];
        // Walks whatever was registered under the environment's root, so an unexpected path fails
        // as well as a missing one.
        foreach (var path in f.Store.PathsUnder(EnvironmentPaths.Root(name)))
        {
            // Entries ending in a slash are folders and match as prefixes; the others must match
            // the whole path.
            Assert.Contains(known, k => k.EndsWith('/') ? path.StartsWith(k, StringComparison.Ordinal) : path == k);
        }
    }

    [Theory]
    [MemberData(nameof(EnvironmentFixture.Names), MemberType = typeof(EnvironmentFixture))]
    public void ScenerySitsOnTheDecorationLayerWithASolidColliderAndABoxAtItsRoot(string name)
    {
        using var f = new EnvironmentFixture();
        foreach (var template in f.Close(name).Concat(f.Far(name)))
        {
            var piece = f.Engine.Instantiate(template);
            Assert.Equal(GameLayers.Decoration, piece.layer);
            // GetComponent returns the first collider on the piece, and the placement rule takes
            // its radius from that one, so the order of the colliders matters.
            var first = piece.GetComponent<Collider>();
            var box = piece.GetComponent<BoxCollider>();
            Assert.NotNull(first);
            Assert.NotNull(box);
            // The box is switched off once the level is dressed; the piece must stay solid without it.
            Assert.NotSame(box, first);
            Assert.False(first!.isTrigger || box!.isTrigger);
            var all = new List<Collider>();
            piece.GetComponentsInChildren(all);
            // Colliders on child objects are ruled out, because code that looks only at the
            // piece's root would miss them.
            Assert.All(all, c => Assert.Same(piece, c.gameObject));

            var mesh = piece.GetComponent<MeshFilter>()!.sharedMesh!;
            Assert.True(mesh.hasColors, $"{template.name}: vertex colours carry the look");
            var bounds = mesh.bounds;
            // Pivot at the base: the piece touches the ground, sunk at most a quarter of its height.
            Assert.InRange(bounds.min.Y, -0.25f * bounds.size.Y, 0.05f);
            // Containing both extreme corners is enough to contain the whole of an axis-aligned
            // box.
            Assert.True(box!.bounds.Contains(bounds.min) && box.bounds.Contains(bounds.max), $"{template.name}: box covers the mesh");
        }
    }

    [Theory]
    [MemberData(nameof(EnvironmentFixture.Names), MemberType = typeof(EnvironmentFixture))]
    public void EveryPartOfAPieceLiesInsideTheSphereThatFindsItAFreeSpot(string name)
    {
        // Placement tests a sphere of the first collider's half-diagonal at the pivot: whatever pokes out of
        // it could land on the road or inside another piece.
        using var f = new EnvironmentFixture();
        foreach (var template in f.Close(name).Concat(f.Far(name)))
        {
            var piece = f.Engine.Instantiate(template);
            // This is the same radius that placement uses, read from the first collider of a piece
            // that has not been moved.
            var radius = piece.GetComponent<Collider>()!.bounds.extents.Length();
            foreach (var v in piece.GetComponent<MeshFilter>()!.sharedMesh!.VertexSpan)
            {
                // Only the distance from the vertical axis is measured. Placement turns a piece
                // about that axis, which leaves this distance unchanged, so the result holds for
                // any yaw.
                Assert.True(new Vector2(v.X, v.Z).Length() <= radius + 1e-3f, $"{template.name}: vertex {v} outside {radius}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(EnvironmentFixture.Names), MemberType = typeof(EnvironmentFixture))]
    public void TheBorderPieceIsABarrierFromTheGroundUpReachingPastTheWidestSpacingTowardThePieceItFaces(string name)
    {
        using var f = new EnvironmentFixture();
        var piece = f.Engine.Instantiate(f.Border(name));
        Assert.Equal(GameLayers.Barrier, piece.layer);
        var box = piece.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.False(box!.isTrigger);

        // The pivot stands 0.95 above the road: the piece reaches down to the ground and up past a kart's bumper.
        var bounds = box.bounds;
        Assert.InRange(bounds.min.Y, -DecorationFactory.BorderPivotHeight - 0.05f, -DecorationFactory.BorderPivotHeight + 0.05f);
        Assert.True(bounds.max.Y >= 0f);

        // Half a spacing ahead of the pivot, and back toward the predecessor (+z) past the widest spacing the
        // border points keep (1.15 of it), so neighbours overlap on the outside of a bend; the mesh as far.
        const float half = DecorationFactory.BorderLength * 0.5f;
        // With a BorderLength of 10 this is 11.5 - 5 + 0.5 = 7, so the box has to reach between 7
        // and 10 toward its predecessor.
        const float widest = 1.15f * DecorationFactory.BorderLength - half + 0.5f;
        // The front end stops half a length from the pivot; the extra reach that closes gaps is at
        // the other end only.
        Assert.InRange(bounds.min.Z, -half - 0.1f, -half + 0.1f);
        Assert.InRange(bounds.max.Z, widest, DecorationFactory.BorderLength);
        var mesh = piece.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.InRange(mesh.bounds.min.Y, -DecorationFactory.BorderPivotHeight - 0.05f, -DecorationFactory.BorderPivotHeight + 0.05f);
        Assert.InRange(mesh.bounds.min.Z, -half - 0.1f, -half + 0.1f);
        // The visible mesh must end where the collider ends, or karts would hit something unseen
        // or pass through something visible.
        Assert.InRange(mesh.bounds.max.Z, bounds.max.Z - 0.1f, bounds.max.Z + 0.1f);
    }

    [Theory]
    [MemberData(nameof(EnvironmentFixture.Names), MemberType = typeof(EnvironmentFixture))]
    public void DistantCopiesAreCoarserAndKeepThePiecesOutlineSoNothingPopsOrOpensAGapFarOff(string name)
    {
        using var f = new EnvironmentFixture();
        foreach (var template in f.Close(name).Concat(f.Far(name)).Append(f.Border(name)))
        {
            var renderer = f.Engine.Instantiate(template).GetComponent<MeshRenderer>()!;
            Assert.True(renderer.staticScenery, $"{template.name} is scenery the renderer may merge with its distant copy");
            // A piece may go without a distant copy, and then there is nothing more to compare;
            // the border is required to have one further down.
            if (renderer.distantMesh is not { } distant)
            {
                continue;
            }

            var full = renderer.drawnMesh!;
            // Borders switch early (their copies differ by a pixel or two), other pieces at ten times their height.
            var expected = template == f.Border(name) ? DecorationFactory.BorderDistantFrom : Math.Clamp(10f * full.bounds.size.Y, 70f, 120f);
            Assert.Equal(expected, renderer.distantFrom, 3);
            // The copy must save at least a tenth of the triangles: 100 allow 90 at most.
            // Multiplying both sides keeps the comparison in whole numbers.
            Assert.True(DecorationFactory.Triangles(distant) * 10 <= DecorationFactory.Triangles(full) * 9,
                $"{template.name}: {DecorationFactory.Triangles(distant)} distant triangles against {DecorationFactory.Triangles(full)}");
            // Both meshes are drawn by the same renderer, so their submeshes have to correspond.
            Assert.Equal(full.subMeshCount, distant.subMeshCount);
            // Inside the piece's own box but for a polygon with fewer corners turned another way (its collider
            // and free spot are the full mesh's), down to the ground and nearly as tall and wide: no part floats,
            // shifts or goes missing at the switch.
            Bounds a = full.bounds, d = distant.bounds;
            // A side of 10 gets 1.2 + 0.05 = 1.25 of slack at either end.
            var slack = a.size * 0.12f + new Vector3(0.05f);
            // Taking the maximum with the limit and getting the limit back means that no axis
            // exceeds it; the minimum does the same for the lower corner.
            Assert.True(Vector3.Max(d.max, a.max + slack) == a.max + slack && Vector3.Min(d.min, a.min - slack) == a.min - slack,
                $"{template.name}: distant {d.min}..{d.max} outside {a.min}..{a.max}");
            // A piece sunk below the ground may have a copy that starts at the ground, as the
            // buried part is not seen. If the full mesh starts above 0, that height is the limit
            // instead.
            Assert.True(d.min.Y <= MathF.Max(a.min.Y, 0f) + 0.05f, $"{template.name}: distant copy starts at {d.min.Y}, above the ground");
            if (template != f.Border(name))
            {
                // The slack above stops a copy from growing too large, and this stops it from
                // shrinking below 80 % on any axis. The border has its own length and height
                // checks after the loop.
                Assert.True(d.size.Y >= 0.8f * a.size.Y && d.size.X >= 0.8f * a.size.X && d.size.Z >= 0.8f * a.size.Z,
                    $"{template.name}: distant {d.size} against {a.size}");
            }
        }

        // The border is most of a track's triangles far off: it has a distant copy, and that one runs the whole
        // spacing and stands as tall as the barrier's box, so a distant border shows no gaps.
        var border = f.Engine.Instantiate(f.Border(name)).GetComponent<MeshRenderer>()!;
        var far = border.distantMesh;
        Assert.NotNull(far);
        Assert.True(DecorationFactory.Triangles(far!) <= 60);
        const float half = DecorationFactory.BorderLength * 0.5f;
        // Copies need to span only one spacing, half a length to either side of the pivot, not the
        // longer overlap of the full piece.
        Assert.True(far!.bounds.min.Z <= -half + 0.05f && far.bounds.max.Z >= half - 0.05f, $"distant border runs {far.bounds.min.Z}..{far.bounds.max.Z}");
        var collider = border.GetComponent<BoxCollider>()!;
        // The top must reach the collider's top, so the barrier does not look lower than it is,
        // and may not rise above the full mesh.
        Assert.InRange(far.bounds.max.Y, collider.center.Y + collider.size.Y * 0.5f - 0.05f, border.drawnMesh!.bounds.max.Y + 0.05f);
    }

    [Theory]
    [MemberData(nameof(EnvironmentFixture.Names), MemberType = typeof(EnvironmentFixture))]
    public void InstancesShareTheirMeshAndOneMaterialPerEnvironment(string name)
    {
        using var f = new EnvironmentFixture();
        // Gathers the materials of near, far and border pieces in one set, so a second material
        // anywhere in the environment makes the count two.
        var materials = new HashSet<Material>();
        foreach (var template in f.Close(name).Concat(f.Far(name)).Append(f.Border(name)))
        {
            var a = f.Engine.Instantiate(template);
            var b = f.Engine.Instantiate(template);
            // Two instances of a template must refer to the very same mesh object; an equal copy
            // would fail.
            Assert.Same(a.GetComponent<MeshFilter>()!.sharedMesh, b.GetComponent<MeshFilter>()!.sharedMesh);
            materials.Add(a.GetComponent<MeshRenderer>()!.sharedMaterial!);
        }

        Assert.Single(materials);
    }

    [Theory]
    [MemberData(nameof(EnvironmentFixture.Names), MemberType = typeof(EnvironmentFixture))]
    public void PiecesKeepToTheTriangleBudget(string name)
    {
        // 400 near pieces a level: these are the figures docs/environments.md promises.
        using var f = new EnvironmentFixture();
        // The border is wrapped in a one-element array so that the same loop can check the three
        // groups against their own budgets.
        foreach (var (templates, budget) in new[] { (f.Close(name), 1200), (f.Far(name), 3000), ([f.Border(name)], 300) })
        {
            foreach (var template in templates)
            {
                var mesh = f.Engine.Instantiate(template).GetComponent<MeshFilter>()!.sharedMesh!;
                // The index list holds three entries for each triangle.
                Assert.True(mesh.triangles.Length / 3 <= budget, $"{template.name}: {mesh.triangles.Length / 3} triangles, budget {budget}");
            }
        }
    }

    [Fact]
    public void RegisteringBuildsNothingAndBuildingEverythingStaysWithinReason()
    {
        using var engine = new Engine();
        // This counter covers the current thread only and does not go down when garbage is
        // collected, so tests running in parallel do not disturb the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        EnvironmentLibrary.Register(engine.Resources);
        var registered = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(registered < 256 * 1024, $"registering allocated {registered} bytes: something was built eagerly");

        // Taken anew, so that the cost of registering is not counted as part of building.
        before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var name in EnvironmentLibrary.Names)
        {
            foreach (var template in engine.Resources.LoadAll<ObjectTemplate>(EnvironmentPaths.Root(name)))
            {
                // Instantiates as well as loads, so work put off until the first instance is
                // included in the total.
                engine.Instantiate(template);
            }

            engine.Resources.LoadAll<Material>(EnvironmentPaths.Root(name));
            engine.Resources.LoadAll<Texture2D>(EnvironmentPaths.Root(name));
        }

        var built = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(built < 40L * 1024 * 1024, $"building every environment allocated {built / 1024 / 1024} MB");
    }

    [Fact]
    public void ContentMadeAheadOnOtherThreadsIsTheContentMadeOnFirstUse()
    {
        using var lazy = new Engine();
        using var ahead = new Engine();
        // Asked before Register and for this store only; the other engine is left to build its
        // content on first use.
        ContentAhead.Ask(ahead.Resources);
        EnvironmentLibrary.Register(lazy.Resources);
        EnvironmentLibrary.Register(ahead.Resources);
        foreach (var name in EnvironmentLibrary.Names)
        {
            // The paths come from the lazy store and are looked up in both, so a resource that the
            // other store lacks fails in the comparison below.
            foreach (var path in lazy.Resources.PathsUnder(EnvironmentPaths.Root(name)))
            {
                var first = lazy.Resources.Load<EngineObject>(path);
                var made = ahead.Resources.Load<EngineObject>(path);
                // A texture is compared directly and a material through its main texture; a
                // material without one matches neither branch and is passed over.
                if ((first as Texture2D ?? (first as Material)?.mainTexture) is { } texture)
                {
                    var other = made as Texture2D ?? ((Material)made!).mainTexture!;
                    // Compares pixel contents and not references, since the two engines build
                    // separate objects.
                    Assert.True(texture.PixelSpan.SequenceEqual(other.PixelSpan), path);
                }
                else if (first is ObjectTemplate template)
                {
                    var mesh = lazy.Instantiate(template).GetComponent<MeshFilter>()!.sharedMesh!;
                    var otherMesh = ahead.Instantiate((ObjectTemplate)made!).GetComponent<MeshFilter>()!.sharedMesh!;
                    Assert.Equal(mesh.vertices, otherMesh.vertices);
                    // Vertices and triangle indices must match in order too, so the building must
                    // not depend on which thread ran it or when.
                    Assert.Equal(mesh.triangles, otherMesh.triangles);
                }
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PreparedContentIsMadeOnceAndOnlyAheadWhenAsked(bool ahead)
    {
        var made = 0;
        // Interlocked is needed because the factory may run on another thread. Returning a new
        // array on each run lets the reference check below reveal a second run.
        var get = ContentAhead.Prepare(ahead, () => new object[] { Interlocked.Increment(ref made) });
        // Checked only for the lazy case: when asked ahead, the factory may or may not have run by
        // now, so the count cannot be predicted.
        if (!ahead)
            Assert.Equal(0, made);
        var value = get();
        Assert.Same(value, get());
        // Two calls to get must leave the count at one, whichever thread did the work.
        Assert.Equal(1, made);
    }
}
