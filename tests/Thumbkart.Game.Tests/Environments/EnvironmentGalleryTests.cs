/*
 * Builds the environment gallery in a bare engine, runs a few frames and counts what the scene
 * contains. A second test asks for an unknown environment and expects a refusal that helps the
 * caller.
 */
using Thumbkart.Content.Environments;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.Environments;

public sealed class EnvironmentGalleryTests
{
    [Theory]
    [InlineData("Desert", GalleryView.Road)]
    [InlineData("snowfield", GalleryView.Overview)]
    [InlineData("AutumnForest", GalleryView.Pieces)]
    [InlineData("Beach", GalleryView.Road)]
    public void TheGalleryBuildsAndRunsWithACameraAndTheEnvironmentsScenery(string name, GalleryView view)
    {
        using var engine = new Engine { RethrowExceptions = true };
        EnvironmentGallery.Build(engine, name, view);
        engine.RunFrames(3);

        var cameras = new List<Platform.Rendering.Camera>();
        engine.FindObjectsOfType(cameras);
        Assert.Single(cameras);
        var renderers = new List<MeshRenderer>();
        engine.FindObjectsOfType(renderers);
        // The Pieces view needs only more than 10 renderers, while the road and overview views
        // must show more than 300.
        Assert.True(renderers.Count > (view == GalleryView.Pieces ? 10 : 300), $"{renderers.Count} renderers");
    }

    [Fact]
    public void AnUnknownEnvironmentIsRefusedWithTheKnownNames()
    {
        using var engine = new Engine();
        // Assert.Throws accepts this exact exception type only, so a subclass of ArgumentException
        // would fail the test.
        var error = Assert.Throws<ArgumentException>(() => EnvironmentGallery.Build(engine, "Moon"));
        Assert.Contains("Desert", error.Message);
    }
}
