/*
 * Checks how a camera maps world points to viewport and screen points and back, which cameras,
 * layers and boxes count as drawn, and how rendering wraps its hooks around a camera. Each test
 * builds its own RenderScene, so cameras and world-wide settings from one cannot reach another.
 * The geometry tests choose points whose projection can be worked out by hand. The rendering tests
 * pair MirrorProbe, which changes camera and culling state from the hooks, with RecordingDrawer,
 * which logs that state at the moment of drawing, so a wrong order shows up in the log.
 */
using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.Tests.Rendering;

public sealed class CameraTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APointStraightAheadProjectsToTheCentreAtItsDistance(bool orthographic)
    {
        using var scene = new RenderScene();
        var camera = scene.Camera(new Vector3(3, 2, 1), Rotations.Euler(20, 40, 0));
        camera.orthographic = orthographic;
        var ahead = camera.transform.position + camera.transform.forward * 7f;

        // The Z of a viewport or screen point is the distance along the camera's forward axis in
        // world units, here 7, not a 0 to 1 depth value.
        var viewport = camera.WorldToViewportPoint(ahead);
        var screen = camera.WorldToScreenPoint(ahead);

        AssertClose(new Vector3(0.5f, 0.5f, 7f), viewport);
        // Half of a 1280 by 720 screen. Pixel values are hundreds of times larger than viewport
        // values, so the tolerance is wider too.
        AssertClose(new Vector3(640, 360, 7f), screen, 1e-2f);
    }

    [Fact]
    public void PerspectiveDepthRunsFromZeroAtNearToOneAtFar()
    {
        using var scene = new RenderScene();
        var camera = scene.Camera(Vector3.Zero);
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 200f;
        var vp = camera.viewProjectionMatrix;

        Assert.Equal(0f, Depth(vp, new Vector3(0, 0, 0.5f)), 4);
        Assert.Equal(1f, Depth(vp, new Vector3(0, 0, 200f)), 4);
        // Perspective depth is not linear: with near 0.5 and far 200, a point at 10 already has
        // depth 200 / 199.5 * (1 - 0.5 / 10), about 0.95, where a linear scale would give about
        // 0.05.
        Assert.InRange(Depth(vp, new Vector3(0, 0, 10f)), 0.5f, 1f);
    }

    [Fact]
    public void RightAndUpOfTheCameraLandRightAndUpOnScreenAtTheFieldOfViewEdge()
    {
        using var scene = new RenderScene();
        var camera = scene.Camera(Vector3.Zero);
        camera.fieldOfView = 90f;
        // The aspect widens only the horizontal extent: at depth 10 the half height is 10 and the
        // half width 2 * 10 = 20, which gives the side points below.
        camera.aspect = 2f;

        // With a 90° vertical field of view the top edge is at 45°: y = z. The side edge is twice as far out.
        AssertClose(new Vector3(0.5f, 1f, 10f), camera.WorldToViewportPoint(new Vector3(0, 10, 10)));
        AssertClose(new Vector3(1f, 0.5f, 10f), camera.WorldToViewportPoint(new Vector3(20, 0, 10)));
        AssertClose(new Vector3(0f, 0.5f, 10f), camera.WorldToViewportPoint(new Vector3(-20, 0, 10)));
    }

    [Theory]
    [InlineData(false, 0.5f, 0.5f, 12f)]
    [InlineData(false, 0.1f, 0.8f, 3f)]
    [InlineData(true, 0.9f, 0.25f, 30f)]
    public void ViewportToWorldPointUndoesWorldToViewportPoint(bool orthographic, float x, float y, float distance)
    {
        using var scene = new RenderScene();
        var camera = scene.Camera(new Vector3(-4, 6, 2), Rotations.Euler(30, -70, 0));
        camera.orthographic = orthographic;

        // The round trip starts from the viewport, so the expected values are simply the inputs,
        // whatever the camera's pose.
        var world = camera.ViewportToWorldPoint(new Vector3(x, y, distance));
        AssertClose(new Vector3(x, y, distance), camera.WorldToViewportPoint(world), 1e-3f);
    }

    [Fact]
    public void ScreenPointToRayStartsOnTheNearPlaneAndPassesThroughTheScreenPoint()
    {
        using var scene = new RenderScene();
        var camera = scene.Camera(new Vector3(0, 5, -10), Rotations.Euler(25, 0, 0));

        var centre = camera.ScreenPointToRay(new Vector2(640, 360));
        AssertClose(camera.transform.forward, centre.direction);
        // The ray begins nearClipPlane units ahead of the camera, not at its position, so
        // distances along it are counted from there.
        AssertClose(camera.transform.position + camera.transform.forward * camera.nearClipPlane, centre.origin, 1e-3f);

        var corner = camera.ScreenPointToRay(new Vector2(100, 650));
        // Any point along the ray must project back to the pixel it came from, so 25 is arbitrary.
        // Depth is not compared because it changes along the ray.
        var onRay = corner.GetPoint(25f);
        var back = camera.WorldToScreenPoint(onRay);
        Assert.Equal(100f, back.X, 1);
        Assert.Equal(650f, back.Y, 1);
    }

    [Fact]
    public void ViewportRectMapsScreenPointsIntoThatPartOfTheWindow()
    {
        using var scene = new RenderScene();
        scene.World.screenWidth = 1000;
        scene.World.screenHeight = 500;
        var camera = scene.Camera(Vector3.Zero);
        // The right half of a 1000 by 500 window is 500 by 500 pixels, hence an aspect of 1. Its
        // centre lies at x = 500 + 250 = 750 and y = 250.
        camera.rect = new Rect(0.5f, 0f, 0.5f, 1f);

        Assert.Equal(1f, camera.aspect, 4);
        var screen = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(750f, screen.X, 2);
        Assert.Equal(250f, screen.Y, 2);
    }

    [Fact]
    public void TheMirrorFlipNegatesCameraSpaceXBeforeProjectionAndResetsCleanly()
    {
        using var scene = new RenderScene();
        var camera = scene.Camera(Vector3.Zero);
        // The point must lie off the centre line: at x = 0 a flip would leave the projection
        // unchanged and the test would prove nothing.
        var right = new Vector3(2, 1, 10);
        var plain = camera.WorldToViewportPoint(right);

        // Vectors are rows here, so the matrix on the left acts first: x changes sign in camera
        // space and the usual projection follows. A viewport x of 0.5 + d becomes 0.5 - d, which
        // is 1 - x.
        camera.projectionMatrix = Matrix4x4.CreateScale(-1f, 1f, 1f) * camera.projectionMatrix;
        var mirrored = camera.WorldToViewportPoint(right);

        Assert.True(camera.hasCustomProjection);
        Assert.Equal(1f - plain.X, mirrored.X, 4);
        Assert.Equal(plain.Y, mirrored.Y, 4);
        Assert.Equal(plain.Z, mirrored.Z, 4);

        camera.ResetProjectionMatrix();
        // Moves the point from camera z = 10 to 110, so the override is visible in the viewport
        // depth.
        camera.worldToCameraMatrix = Matrix4x4.CreateTranslation(0, 0, 100);
        Assert.NotEqual(plain.Z, camera.WorldToViewportPoint(right).Z);
        camera.ResetWorldToCameraMatrix();
        // Only this comparison shows that both resets worked: a leftover flip would change X and a
        // leftover view matrix would change Z.
        AssertClose(plain, camera.WorldToViewportPoint(right));
    }

    [Fact]
    public void WorldToCameraFollowsTheTransformButIgnoresScale()
    {
        using var scene = new RenderScene();
        var camera = scene.Camera(new Vector3(1, 2, 3), Rotations.Euler(0, 90, 0));
        // If the scale entered the view matrix, the point 5 ahead would come out at 5 / 3.
        camera.transform.localScale = new Vector3(3, 3, 3);

        // Turned 90° about y the camera looks along +x: a point 5 ahead on x is at camera z = 5.
        var inCamera = Vector3.Transform(new Vector3(6, 2, 3), camera.worldToCameraMatrix);
        AssertClose(new Vector3(0, 0, 5), inCamera);
    }

    [Fact]
    public void CamerasAreListedByDepthThenByEnableOrder()
    {
        using var scene = new RenderScene();
        var ui = scene.Camera(Vector3.Zero, name: "ui");
        // The camera added first gets the highest depth, so a list in creation order would fail.
        // The two at depth -1 tie, and the one enabled earlier goes first.
        ui.depth = 10;
        var main = scene.Camera(Vector3.Zero, name: "main");
        main.depth = -1;
        var second = scene.Camera(Vector3.Zero, name: "second");
        second.depth = -1;

        Assert.Equal(["main", "second", "ui"], scene.World.GetCamerasByDepth().Select(c => c.name));

        // Depth and enabled are changed after the cameras were registered, so the list has to
        // reflect their current values.
        main.depth = 20;
        second.enabled = false;
        Assert.Equal(["ui", "main"], scene.World.GetCamerasByDepth().Select(c => c.name));

        main.gameObject.tag = "MainCamera";
        Assert.Same(main, scene.World.mainCamera);
        main.gameObject.SetActive(false);
        // The tag alone is not enough: an inactive object's camera does not count, and the
        // untagged "ui" camera does not step in for it.
        Assert.Null(scene.World.mainCamera);
    }

    [Fact]
    public void CullingMaskSelectsLayers()
    {
        using var scene = new RenderScene();
        var camera = scene.Camera(Vector3.Zero);
        Assert.True(camera.DrawsLayer(Layers.UI));

        // Sets every bit except the UI layer's, so only that layer drops out.
        camera.cullingMask = ~(1 << Layers.UI);
        Assert.False(camera.DrawsLayer(Layers.UI));
        Assert.True(camera.DrawsLayer(Layers.Default));
    }

    [Fact]
    public void FrustumKeepsBoxesInViewAndDropsBoxesBehindOrAside()
    {
        using var scene = new RenderScene();
        var camera = scene.Camera(Vector3.Zero);
        camera.farClipPlane = 100f;
        var frustum = camera.frustum;

        Assert.True(frustum.Intersects(new Bounds(new Vector3(0, 0, 20), Vector3.One)));
        // This box spans z = -0.3 to 0.7. Its extents have to be tested, not just its centre,
        // because part of it lies behind the camera.
        Assert.True(frustum.Intersects(new Bounds(new Vector3(0, 0, 0.2f), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0, 0, -5), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(200, 0, 20), Vector3.One)));
        // The nearest face is at 149.5, beyond the far plane at 100.
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0, 0, 150), Vector3.One)));
    }

    /// <summary>What the mirror of the camera rig does: flip in the pre-cull hook, invert culling only while rendering.</summary>
    private sealed class MirrorProbe : Behaviour, ICameraCallbacks
    {
        public bool flip;
        public readonly List<string> calls = [];

        public void OnPreCull()
        {
            var camera = GetComponent<Camera>()!;
            // Resetting first keeps the flip from piling up. The projection read below would
            // otherwise still hold the last frame's flip, and -1 times -1 would cancel the mirror
            // on every second frame.
            camera.ResetWorldToCameraMatrix();
            camera.ResetProjectionMatrix();
            camera.projectionMatrix = Matrix4x4.CreateScale(flip ? -1f : 1f, 1f, 1f) * camera.projectionMatrix;
            calls.Add("cull");
        }

        public void OnPreRender()
        {
            // A mirrored projection reverses the winding of triangles on screen, so without
            // inverted culling the front faces would be dropped instead of the back ones.
            RenderWorld.Of(Engine).invertCulling = flip;
            calls.Add("pre");
        }

        public void OnPostRender()
        {
            // The flag belongs to the world, not to a camera, so leaving it set would invert
            // culling for the cameras drawn next.
            RenderWorld.Of(Engine).invertCulling = false;
            calls.Add("post");
        }
    }

    private sealed class RecordingDrawer : ICameraDrawer
    {
        public readonly List<string> log = [];

        public void Cull(Camera camera) => log.Add($"cull {camera.name}");

        /// <summary>
        /// Reads the flag during the draw itself, which lets the log prove that OnPreRender ran
        /// before it and that an earlier camera's OnPostRender cleared it.
        /// </summary>
        public void Draw(Camera camera) => log.Add($"draw {camera.name} inverted={RenderWorld.Of(camera.Engine).invertCulling}");
    }

    [Fact]
    public void RenderingRunsTheHooksAroundEachCameraAndCullingIsInvertedOnlyForTheMirroredOne()
    {
        using var scene = new RenderScene();
        var main = scene.Camera(Vector3.Zero, name: "main");
        var probe = main.gameObject.AddComponent<MirrorProbe>();
        probe.flip = true;
        var ui = scene.Camera(Vector3.Zero, name: "ui");
        // Places ui after main, the order in which a culling flag left over from the mirrored
        // camera would be noticed.
        ui.depth = 5;
        var drawer = new RecordingDrawer();
        var events = new List<string>();
        main.preRender += c => events.Add("event pre " + c.name);

        scene.World.RenderCameras(drawer);

        Assert.Equal(["cull main", "draw main inverted=True", "cull ui", "draw ui inverted=False"], drawer.log);
        Assert.Equal(["cull", "pre", "post"], probe.calls);
        Assert.Equal(["event pre main"], events);
        Assert.False(scene.World.invertCulling);
        var point = new Vector3(2, 0, 10);
        // The flipped projection stays on the camera after rendering, so a point to the right
        // still lands in the left half.
        Assert.True(main.WorldToViewportPoint(point).X < 0.5f);

        // Unflipped, the hook only resets: the camera renders as if it had no mirror.
        probe.flip = false;
        // With the log emptied, index 0 is main's cull and index 1 its draw in this second pass.
        drawer.log.Clear();
        scene.World.RenderCameras(drawer);
        Assert.Equal("draw main inverted=False", drawer.log[1]);
        Assert.True(main.WorldToViewportPoint(point).X > 0.5f);
        // Exact equality is possible because the unflipped hook multiplies by a scale of 1, which
        // changes no value.
        Assert.Equal(Camera.Perspective(main.fieldOfView, main.aspect, main.nearClipPlane, main.farClipPlane), main.projectionMatrix);
    }

    [Fact]
    public void DisabledHooksAreNotCalled()
    {
        using var scene = new RenderScene();
        var camera = scene.Camera(Vector3.Zero);
        var probe = camera.gameObject.AddComponent<MirrorProbe>();
        // Only the probe is disabled. The camera stays active and is still rendered, so an empty
        // call list comes from the probe's own state.
        probe.enabled = false;

        scene.World.RenderCameras(new RecordingDrawer());

        Assert.Empty(probe.calls);
    }

    private static float Depth(Matrix4x4 viewProjection, Vector3 world)
    {
        // The projection leaves the depth scaled by W, so dividing by W is needed to get the 0 to
        // 1 range.
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return clip.Z / clip.W;
    }

    /// <summary>
    /// Compares the length of the difference, so one tolerance covers the three components
    /// together.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
