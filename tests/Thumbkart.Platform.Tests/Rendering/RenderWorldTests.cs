/*
 * Checks what a render world lists, picks and draws, and how fog settings turn a distance into a
 * factor. Most tests build a RenderScene, change objects through it and read the outcome from
 * scene.World; the fog test needs only a RenderSettings. The last test gives the engine a headless
 * renderer and lets the scene run frames, so culling is checked through the loop and not by a
 * direct draw call.
 */
using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.Tests.Rendering;

public sealed class RenderWorldTests
{
    [Fact]
    public void RenderersAreListedOnlyWhileActiveAndEnabled()
    {
        using var scene = new RenderScene();
        var renderers = Enumerable.Range(0, 5).Select(i => scene.MeshObject($"r{i}", new Mesh(), new Material())).ToArray();
        var trail = scene.Add<TrailRenderer>("trail");

        renderers[1].enabled = false;
        renderers[3].gameObject.SetActive(false);
        // The list is read only after a frame has run, so this test does not require a destroyed
        // object to leave it at once.
        EngineObject.Destroy(renderers[0].gameObject);
        scene.Run(1);

        Assert.Equal(
            new Renderer[] { renderers[2], renderers[4], trail }.OrderBy(r => r.name),
            scene.World.activeRenderers.OrderBy(r => r.name));
        Assert.True(renderers[2].isRegistered);
        Assert.False(renderers[1].isRegistered);

        // No frame runs between these two lines and the count, so coming back must register a
        // renderer immediately. Five are left: renderers 1 to 4 and the trail, with number 0
        // destroyed.
        renderers[3].gameObject.SetActive(true);
        renderers[1].enabled = true;
        Assert.Equal(5, scene.World.activeRenderers.Count);
    }

    [Fact]
    public void EachEngineHasItsOwnWorld()
    {
        using var a = new RenderScene();
        using var b = new RenderScene();
        a.Camera(Vector3.Zero);
        a.World.settings.fog = true;

        Assert.Same(a.World, RenderWorld.Of(a.Engine));
        Assert.Equal(1, a.World.cameraCount);
        Assert.Equal(0, b.World.cameraCount);
        Assert.False(b.World.settings.fog);
    }

    [Fact]
    public void TheBrightestLightIsTheSun()
    {
        using var scene = new RenderScene();
        var fill = scene.Add<Light>("fill");
        fill.intensity = 0.3f;
        var sun = scene.Add<Light>("sun");
        sun.intensity = 1.2f;
        sun.transform.rotation = Rotations.Euler(50, -30, 0);

        Assert.Same(sun, scene.World.sun);
        Assert.True(Vector3.Distance(sun.transform.forward, sun.direction) < 1e-5f);
        sun.enabled = false;
        Assert.Same(fill, scene.World.sun);
    }

    [Theory]
    [InlineData(FogMode.Linear, 50f, 0f)]
    [InlineData(FogMode.Linear, 100f, 0.5f)]
    [InlineData(FogMode.Linear, 400f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.632f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.632f)]
    public void FogThickensWithDistanceByItsMode(FogMode mode, float distance, float expected)
    {
        // Linear fog is (distance - 50) / (150 - 50) held to 0..1: 100 gives 0.5, and 400 would
        // give 3.5 but stops at 1. Both exponential modes give 1 - 1/e = 0.632 at 100, because
        // density × distance is 1 there and squaring 1 changes nothing.
        var settings = new RenderSettings { fog = true, fogMode = mode, fogStartDistance = 50, fogEndDistance = 150, fogDensity = 0.01f };
        Assert.Equal(expected, settings.FogFactor(distance), 3);

        settings.fog = false;
        Assert.Equal(0f, settings.FogFactor(distance));
    }

    [Fact]
    public void TheHeadlessRendererRunsCameraFramesInTheLoopAndCullsByLayerAndView()
    {
        using var scene = new RenderScene();
        var renderer = new HeadlessFrameRenderer();
        scene.Engine.Renderer = renderer;
        var camera = scene.Camera(Vector3.Zero);
        camera.cullingMask = ~(1 << Layers.UI);
        var box = new MeshBuilder();
        box.AddBox(Vector3.Zero, Vector3.One);
        var mesh = box.ToMesh();
        var ahead = scene.MeshObject("ahead", mesh, new Material());
        ahead.transform.position = new Vector3(0, 0, 10);
        var behind = scene.MeshObject("behind", mesh, new Material());
        behind.transform.position = new Vector3(0, 0, -10);
        var ui = scene.MeshObject("ui", mesh, new Material());
        // Stands exactly where "ahead" does, so only the camera's layer mask can keep it out of
        // the visible list.
        ui.transform.position = new Vector3(0, 0, 10);
        ui.gameObject.layer = Layers.UI;
        var drawn = new List<string>();
        renderer.drew += (c, inverted) => drawn.Add($"{c.name} {inverted}");

        scene.Run(2);

        // Two frames ran and drew fired twice, yet camerasDrawn is 1: it counts one frame's
        // cameras, while frameCount adds up.
        Assert.Equal(2, renderer.frameCount);
        Assert.Equal(1, renderer.camerasDrawn);
        Assert.Equal([ahead], renderer.lastVisible);
        Assert.Equal(["Camera False", "Camera False"], drawn);
    }
}
