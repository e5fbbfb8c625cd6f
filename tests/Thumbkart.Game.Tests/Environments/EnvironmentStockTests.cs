/*
 * Checks that the stock of an environment can drop its meshes and textures and later fill the same
 * objects with the same contents. Contents gathers what an environment reaches through the store,
 * and Snapshot copies a mesh's data, so the state before a release can be compared with the state
 * after a restore. The order is fixed: register the library, load the stock, record, release,
 * optionally prepare, then restore. The last test drives the choice of which stocks stay loaded,
 * given the sky on show.
 */
using Thumbkart.Content;
using Thumbkart.Content.Environments;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.Environments;

public sealed class EnvironmentStockTests
{
    // Every mesh and texture a level of the environment can reach, in a fixed order.
    private static (List<Mesh> Meshes, List<Texture2D> Textures) Contents(ResourceStore store, string name)
    {
        var meshes = new List<Mesh>();
        // The pieces are instantiated in an engine of their own, which goes when the method
        // returns, so the engine under test gets no extra objects. The lists hold the shared
        // meshes that the templates point at.
        using var engine = new Engine();
        foreach (var template in store.LoadAll<ObjectTemplate>(EnvironmentPaths.Root(name)))
        {
            var piece = engine.Instantiate(template);
            var renderer = piece.GetComponent<MeshRenderer>()!;
            meshes.Add(piece.GetComponent<MeshFilter>()!.sharedMesh!);
            // Only some pieces have a mesh for the distance; where there is one it directly
            // follows the near mesh, which keeps the order repeatable between calls.
            if (renderer.distantMesh is { } distant)
                meshes.Add(distant);
        }

        // The order matters to callers: the release test takes index 2 as the sky.
        var textures = new List<Texture2D>
        {
            store.Load<Material>(EnvironmentPaths.RoadMaterial(name))!.mainTexture!,
            store.Load<Material>(EnvironmentPaths.GroundMaterial(name))!.mainTexture!,
            store.Load<Texture2D>(EnvironmentPaths.Sky(name))!,
            store.Load<Texture2D>(EnvironmentPaths.Deccelerator(name))!,
        };
        return (meshes, textures);
    }

    /// <summary>
    /// The spans look into the mesh's own memory, so each is copied with ToArray; without the
    /// copies a release would change the recorded state too.
    /// </summary>
    private static object[] Snapshot(Mesh m)
    {
        var parts = new List<object> { m.VertexSpan.ToArray(), m.NormalSpan.ToArray(), m.UvSpan.ToArray(), m.ColorSpan.ToArray(), m.bounds };
        // Triangles are kept per submesh, so a triangle that moved to another submesh counts as a
        // difference even if the total stays equal.
        for (var s = 0; s < m.subMeshCount; s++)
            parts.Add(m.GetTriangleSpan(s).ToArray());
        return parts.ToArray();
    }

    public static TheoryData<string, bool, bool> Cases()
    {
        var data = new TheoryData<string, bool, bool>();
        foreach (var name in EnvironmentLibrary.Names)
        {
            // Two paths for each name: nothing asked ahead and the restore builds on the spot, or
            // contents asked ahead and the stock prepared before the restore.
            data.Add(name, false, false);
            data.Add(name, true, true);
        }

        return data;
    }

    // Released, the same objects hold nothing; restored (built again ahead, or on the spot), they hold exactly what
    // they held before, so templates, materials and prebuilt levels that point at them draw the same picture.
    [Theory]
    [MemberData(nameof(Cases))]
    public void ReleasedContentsComeBackTheSameInTheSameObjects(string name, bool madeAhead, bool prepared)
    {
        using var engine = new Engine();
        if (madeAhead)
            ContentAhead.Ask(engine.Resources);
        EnvironmentLibrary.Register(engine.Resources);
        var stock = engine.Resources.Load<EnvironmentStock>(EnvironmentPaths.Stock(name))!;
        var (meshes, textures) = Contents(engine.Resources, name);
        Assert.NotEmpty(meshes);
        // Recorded before the release, since afterwards the meshes have no vertices and the
        // textures are 1 by 1.
        var before = meshes.ConvertAll(Snapshot);
        var pixels = textures.ConvertAll(t => (t.width, t.height, t.GetPixels32()));

        stock.Release();
        Assert.True(stock.Released);
        Assert.All(meshes, m => Assert.Equal(0, m.vertexCount));
        Assert.All(textures, t => Assert.Equal((1, 1), (t.width, t.height)));
        Assert.True(stock.Holds(textures[2]), "a released stock still knows its sky");

        if (prepared)
        {
            stock.Prepare();
            // The result of the wait is ignored; a timeout shows in the assertion on Ready that
            // follows.
            SpinWait.SpinUntil(() => stock.Ready, TimeSpan.FromSeconds(30));
            Assert.True(stock.Ready);
        }

        // Taken after the release, so a different version at the end proves that the restore
        // itself changed the mesh.
        var versions = meshes.ConvertAll(m => m.version);
        stock.Restore();
        Assert.False(stock.Released);
        var (again, againTextures) = Contents(engine.Resources, name);
        Assert.Equal(meshes, again);
        Assert.Equal(textures, againTextures);
        for (var i = 0; i < meshes.Count; i++)
        {
            Assert.Equal(before[i], Snapshot(meshes[i]));
            Assert.NotEqual(versions[i], meshes[i].version);
        }

        for (var i = 0; i < textures.Count; i++)
        {
            Assert.Equal((pixels[i].width, pixels[i].height), (textures[i].width, textures[i].height));
            Assert.Equal(pixels[i].Item3, textures[i].GetPixels32());
        }
    }

    [Fact]
    public void AStockHoldsOnlyItsOwnTexturesAndReleasingTwiceOrRestoringUnreleasedDoesNothing()
    {
        using var engine = new Engine();
        EnvironmentLibrary.Register(engine.Resources);
        var names = EnvironmentLibrary.Names;
        var first = engine.Resources.Load<EnvironmentStock>(EnvironmentPaths.Stock(names[0]))!;
        var second = engine.Resources.Load<EnvironmentStock>(EnvironmentPaths.Stock(names[1]))!;
        var sky = engine.Resources.Load<Texture2D>(EnvironmentPaths.Sky(names[0]))!;
        Assert.True(first.Holds(sky));
        Assert.False(second.Holds(sky));
        Assert.False(first.Holds(null));

        var size = (sky.width, sky.height);
        // Restoring a stock that was not released must leave the sky at its size.
        first.Restore();
        Assert.Equal(size, (sky.width, sky.height));
        first.Release();
        first.Release();
        Assert.Equal((1, 1), (sky.width, sky.height));
        // One restore undoes two releases, so releases are not counted.
        first.Restore();
        Assert.Equal(size, (sky.width, sky.height));
    }

    // The one in play and the next in the cycle stay; the meadow (no stock) counts as in play when its sky is shown.
    [Theory]
    [InlineData("Meadow", "Desert")]
    [InlineData("Desert", "Snowfield")]
    [InlineData("AutumnForest", "Beach")]
    [InlineData("Beach", null)]
    public void KeepingInPlayLetsGoOfAllButTheEnvironmentShownAndTheNextOne(string shown, string? next)
    {
        using var engine = new Engine();
        Thumbkart.Content.Tracks.EnvironmentCatalogue.RegisterAll(engine.Resources);
        var store = engine.Resources;
        var names = Thumbkart.Content.Tracks.EnvironmentCatalogue.Names();
        Assert.Equal(["Meadow", "Desert", "Snowfield", "AutumnForest", "Beach"], names);
        var stocks = EnvironmentLibrary.Names.ToDictionary(n => n, n => store.Load<EnvironmentStock>(EnvironmentPaths.Stock(n))!);
        // Let the next go first, as after a whole cycle: it must come back.
        if (next is not null)
            stocks[next].Release();
        // The meadow has no stock to load a sky from, so a small texture that no stock holds takes
        // its place.
        var sky = shown == "Meadow" ? new Texture2D(4, 4, "meadow sky") : store.Load<Texture2D>(EnvironmentPaths.Sky(shown))!;

        var restoring = EnvironmentStock.KeepInPlay(store, sky);

        // A stock returned for restoring may still be marked released, so it counts as kept. With
        // Desert shown and Snowfield next, AutumnForest and Beach must be released, while Desert
        // must not be.
        foreach (var (name, stock) in stocks)
            Assert.Equal(name != shown && name != next, stock.Released && !ReferenceEquals(stock, restoring));
        if (next is null)
        {
            // After Beach the cycle returns to the meadow, which has no stock, so there is nothing
            // to restore.
            Assert.Null(restoring);
            return;
        }

        Assert.Same(stocks[next], restoring);
        SpinWait.SpinUntil(() => restoring!.Ready, TimeSpan.FromSeconds(30));
        restoring!.Restore();
        Assert.False(stocks[next].Released);
        // A released sky is 1 pixel wide, so the full width shows that its contents are back.
        Assert.Equal(1024, store.Load<Texture2D>(EnvironmentPaths.Sky(next))!.width);
    }
}
