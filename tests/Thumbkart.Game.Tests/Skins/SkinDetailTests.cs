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
            int near = 0, far = 0;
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
            }

            output.WriteLine($"{root.name}: {near} -> {far}");
            if (far > near * 0.6f)
                heavy.Add($"{root.name}: {far} of {near} triangles");
        }

        Assert.Empty(heavy);
    }

    // The chase camera's field of view is 60°; a zoomed-in camera switches proportionally further away.
    [Theory]
    [InlineData(5f, 60f, false)]
    [InlineData(15.9f, 60f, false)]
    [InlineData(16.1f, 60f, true)]
    [InlineData(60f, 60f, true)]
    [InlineData(20f, 30f, false)]
    [InlineData(40f, 30f, true)]
    public void The_distant_copy_is_drawn_from_its_distance_on(float distance, float fieldOfView, bool distant)
    {
        using var stage = new SkinStage();
        var tyre = stage.Kart().leftWheel.Find("Tyre")!.GetComponent<MeshRenderer>()!;
        var camera = new Platform.GameObject(stage.Engine, "Camera").AddComponent<Platform.Rendering.Camera>();
        camera.fieldOfView = fieldOfView;
        var center = tyre.bounds.center;
        var seen = tyre.MeshSeenFrom(center + new Vector3(0f, 0f, -distance), center, MeshRenderer.DetailDistanceScale(camera));
        Assert.Same(distant ? tyre.distantMesh : tyre.drawnMesh, seen);
    }
}
