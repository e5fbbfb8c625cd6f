using System.Numerics;
using Thumbkart.Platform.Rendering;
using Xunit.Abstractions;

namespace Thumbkart.Game.Tests.Skins;

public sealed class SkinDetailTests(ITestOutputHelper output)
{
    private static List<MeshRenderer> Renderers(Platform.Transform root)
    {
        var list = new List<MeshRenderer>();
        root.gameObject.GetComponentsInChildren(list);
        return list;
    }

    private static int Triangles(Mesh mesh)
    {
        var n = 0;
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            n += mesh.GetTriangleSpan(s).Length / 3;
        }

        return n;
    }

    // Every kart with every driver: each part has a distant copy that fills the same place with the same
    // material slots, and the whole costs well under the full meshes.
    [Fact]
    public void Every_kart_and_driver_part_has_a_coarser_distant_copy_in_the_same_place()
    {
        using var stage = new SkinStage();
        var roots = Enumerable.Range(0, 5).Select(i => stage.Kart(i).transform)
            .Concat(Enumerable.Range(0, 19).Select(i => stage.Skins.GetCharacterSkin(i).transform));
        var heavy = new List<string>();
        foreach (var root in roots)
        {
            int near = 0, far = 0, farthest = 0;
            foreach (var renderer in Renderers(root))
            {
                var full = renderer.drawnMesh!;
                var distant = renderer.distantMesh;
                Assert.NotNull(distant);
                Assert.Equal(full.subMeshCount, distant.subMeshCount);
                Assert.True(Triangles(distant) <= Triangles(full), renderer.name);
                // Coarser curves sit inside the fine ones; nothing grows or moves.
                var (a, b) = (full.bounds, distant.bounds);
                Assert.True(Vector3.Distance(a.center, b.center) < 0.05f, $"{root.name}/{renderer.name} centre");
                // (An odd ring count halved reaches a sphere's equator, so a coarse copy may be a little wider.)
                Assert.True(b.size.X <= a.size.X * 1.1f + 0.01f && b.size.Y <= a.size.Y * 1.1f + 0.01f && b.size.Z <= a.size.Z * 1.1f + 0.01f, $"{root.name}/{renderer.name} size");
                Assert.True(b.size.X >= a.size.X * 0.8f && b.size.Y >= a.size.Y * 0.8f && b.size.Z >= a.size.Z * 0.8f, $"{root.name}/{renderer.name} shrinks");
                near += Triangles(full);
                far += Triangles(distant);

                // The far copy: coarser still, in the same place, as wide and tall within a tenth (tiny parts
                // such as buttons and bolts are gone, the outline is not).
                var coarsest = renderer.farMesh;
                Assert.NotNull(coarsest);
                Assert.Equal(full.subMeshCount, coarsest.subMeshCount);
                Assert.True(Triangles(coarsest) <= Triangles(distant), renderer.name);
                var c = coarsest.bounds;
                Assert.True(Vector3.Distance(a.center, c.center) < 0.05f, $"{root.name}/{renderer.name} far centre");
                Assert.True(c.size.X <= a.size.X * 1.1f + 0.01f && c.size.Y <= a.size.Y * 1.1f + 0.01f && c.size.Z <= a.size.Z * 1.1f + 0.01f, $"{root.name}/{renderer.name} far size");
                Assert.True(c.size.X >= a.size.X * 0.75f && c.size.Y >= a.size.Y * 0.75f && c.size.Z >= a.size.Z * 0.75f, $"{root.name}/{renderer.name} far shrinks");
                Assert.True(renderer.farFrom > renderer.distantFrom);
                farthest += Triangles(coarsest);
            }

            output.WriteLine($"{root.name}: {near} -> {far} -> {farthest}");
            if (far > near * 0.6f)
                heavy.Add($"{root.name}: {far} of {near} triangles");
        }

        Assert.Empty(heavy);
    }

    // The chase camera's field of view is 60°; a zoomed-in camera switches proportionally further away.
    [Theory]
    [InlineData(5f, 60f, 0)]
    [InlineData(15.9f, 60f, 0)]
    [InlineData(16.1f, 60f, 1)]
    [InlineData(39.9f, 60f, 1)]
    [InlineData(40.1f, 60f, 2)]
    [InlineData(300f, 60f, 2)]
    [InlineData(20f, 30f, 0)]
    [InlineData(40f, 30f, 1)]
    [InlineData(90f, 30f, 2)]
    public void Each_copy_is_drawn_from_its_distance_on(float distance, float fieldOfView, int level)
    {
        using var stage = new SkinStage();
        var tyre = stage.Kart().leftWheel.Find("Tyre")!.GetComponent<MeshRenderer>()!;
        var camera = new Platform.GameObject(stage.Engine, "Camera").AddComponent<Platform.Rendering.Camera>();
        camera.fieldOfView = fieldOfView;
        var center = tyre.bounds.center;
        var seen = tyre.MeshSeenFrom(center + new Vector3(0f, 0f, -distance), center, MeshRenderer.DetailDistanceScale(camera));
        Assert.Same(level switch { 0 => tyre.drawnMesh, 1 => tyre.distantMesh, _ => tyre.farMesh }, seen);
    }
}
