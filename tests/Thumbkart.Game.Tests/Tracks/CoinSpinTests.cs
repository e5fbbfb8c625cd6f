/*
 * Checks that CoinSpin turns and bobs a model about the world's vertical whatever the tilt of its
 * parent, and that it leaves the transform untouched when poses are not shown. Both tests hang a
 * model under a root, run a fixed number of frames and compare the result with the pose taken
 * before the first one.
 */
using System.Numerics;
using Thumbkart.Content.Tracks;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.Tracks;

public sealed class CoinSpinTests
{
    // A coin on a tilted, turned piece of road: the spin and the bob must follow the world vertical, not the parent's.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(25f, 40f)]
    [InlineData(-60f, 170f)]
    public void SpinsAndBobsAboutTheWorldVerticalUnderAnyParent(float tilt, float turn)
    {
        using var engine = new Engine(1) { RethrowExceptions = true };
        var root = new GameObject(engine, "Coin");
        // The roll is half the tilt, so the second case turns the parent by 25, 40 and 12.5
        // degrees and its local up is well off the world's.
        root.transform.SetPositionAndRotation(new Vector3(3f, 1f, 0f), Rotations.Euler(tilt, turn, tilt * 0.5f));
        var model = new GameObject(engine, "Model");
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        model.transform.localRotation = Rotations.Euler(10f, 20f, 0f);
        var spin = model.AddComponent<CoinSpin>();
        var restWorld = model.transform.position;
        var startWorld = model.transform.rotation;

        const int frames = 17;
        const float dt = 1f / 30f;
        engine.RunFrames(frames, dt);

        // Start runs before the first update, so every frame turns and bobs.
        float angle = spin.degreesPerSecond * dt * frames;
        // The spin multiplies from the left, which turns the model about the world's y axis; on
        // the right it would turn about the model's own tilted axis.
        var expected = Rotations.AngleAxis(angle, Vector3.UnitY) * startWorld;
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, model.transform.rotation)) > 0.99999f);
        var offset = model.transform.position - restWorld;
        Assert.True(MathF.Abs(offset.X) < 1e-4f && MathF.Abs(offset.Z) < 1e-4f, $"bob left the vertical: {offset}");
        Assert.True(MathF.Abs(offset.Y) <= spin.bobHeight + 1e-4f);
        Assert.True(MathF.Abs(offset.Y) > 1e-3f, "the model did not bob");
    }

    [Fact]
    public void LeavesTheModelAloneWhenNothingIsDrawn()
    {
        using var engine = new Engine(1) { RethrowExceptions = true };
        RenderWorld.Of(engine).posesShown = false;
        var root = new GameObject(engine, "Coin");
        var model = new GameObject(engine, "Model");
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        model.AddComponent<CoinSpin>();
        // Read after the model is placed and the component added, so changes made by the setup do
        // not count. Comparing versions also covers rotation and scale, which the position check
        // below would miss.
        int version = model.transform.version;

        engine.RunFrames(10, 1f / 30f);

        Assert.Equal(version, model.transform.version);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), model.transform.localPosition);
    }
}
