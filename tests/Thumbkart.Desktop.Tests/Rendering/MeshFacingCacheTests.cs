/*
 * Tests the cache of facing triangles kept per mesh, whose Get builds an entry or returns the
 * existing one and marks it used in that frame. Sweep frees entries unused for too long, yet keeps
 * tracking their meshes while these live, and forgets collected meshes altogether.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Thumbkart.Desktop.Rendering;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Desktop.Tests.Rendering;

public sealed class MeshFacingCacheTests
{
    private static Mesh Box(string name)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        return b.ToMesh(name);
    }

    [Fact]
    public void A_mesh_still_drawn_keeps_its_copy_one_left_unused_gives_it_back_and_gets_it_again_on_its_next_draw()
    {
        var cache = new MeshFacingCache(unusedFrames: 100);
        var kart = Box("kart");
        var oldEnvironmentTree = Box("tree");
        var treeFacing = cache.Get(oldEnvironmentTree, frame: 1);
        var one = cache.Get(kart, frame: 1).Bytes;
        // Marks the kart as used at frame 150, while the tree was last used 149 frames earlier,
        // past the limit of 100. Both boxes have the same shape, so one size serves for either.
        Assert.Same(cache.Get(kart, frame: 150), cache.Get(kart, frame: 150));

        // The tree is alive (the resource store holds it) but not drawn since frame 1.
        Assert.Equal(one, cache.Sweep(frame: 150));
        Assert.Equal((1, one), cache.Held);
        Assert.Equal(2, cache.Tracked);

        var again = cache.Get(oldEnvironmentTree, frame: 151);
        Assert.NotSame(treeFacing, again);
        Assert.Equal(treeFacing.Planes, again.Planes);
        Assert.Equal((2, 2 * one), cache.Held);
        GC.KeepAlive(kart);
    }

    [Fact]
    public void A_changed_mesh_gets_new_triangles_and_a_collected_one_is_forgotten()
    {
        var cache = new MeshFacingCache();
        var road = Box("road");
        var before = cache.Get(road, frame: 1);
        // The same mesh object now holds 6 indices, so an entry looked up by identity alone would
        // still return the old triangles.
        road.SetTriangles(road.GetTriangles(0).AsSpan(0, 6), 0);
        Assert.Equal(2, cache.Get(road, frame: 2).Count);
        Assert.NotSame(before, cache.Get(road, frame: 2));

        AddDropped(cache);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.True(cache.Sweep(frame: 3) > 0);
        Assert.Equal(1, cache.Tracked);
        GC.KeepAlive(road);
    }

    /// <summary>
    /// Not inlined, so no stack slot of the test keeps the mesh reachable during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddDropped(MeshFacingCache cache) => cache.Get(Box("old level piece"), frame: 2);
}
