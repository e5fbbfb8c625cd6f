/*
 * Checks two links between the UI and the rest of the engine: a canvas placed in front of a
 * camera, and engine input devices driving the event system. CameraCanvas builds the scene for the
 * camera tests and hands back the engine, which the caller must dispose. The device test uses the
 * shared UI fixture instead, and swaps its input source for one that reads the engine's
 * touchscreen, keyboard and gamepad. In the click tests a press and its release get an engine step
 * each, so that both are seen.
 */
using System.Numerics;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.Rendering;
using Thumbkart.Platform.UI;

namespace Thumbkart.Platform.Tests.UI;

public sealed class CanvasCameraAndDevicesTests
{
    /// <summary>
    /// The camera is moved and turned away from the axes, so a canvas that ignored its pose would
    /// miss the view. The window and the reference resolution are both 16:9, so one reference unit
    /// is 1280 / 1920 = 2/3 of a pixel on either axis.
    /// </summary>
    private static (Engine Engine, Canvas Canvas, Camera Camera) CameraCanvas(bool orthographic)
    {
        var engine = new Engine { RethrowExceptions = true };
        UiScreen.Of(engine).SetSize(1280, 720);
        var cameraObject = new GameObject(engine, "UI Camera");
        cameraObject.transform.position = new Vector3(5f, 2f, -30f);
        cameraObject.transform.rotation = Rotations.Euler(10f, 30f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.fieldOfView = 50f;
        camera.orthographicSize = 8f;
        var root = GameObject.CreateUI(engine, "Shop");
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = 20f;
        root.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1920f, 1080f);
        // Lays the canvas out at once, so that corners and hits can be queried before any frame
        // has run.
        UiScreen.Of(engine).Refresh();
        return (engine, canvas, camera);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Camera_canvas_fills_its_camera_view_at_the_plane_distance(bool orthographic)
    {
        var (engine, canvas, camera) = CameraCanvas(orthographic);
        using var _ = engine;
        var corners = new Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);

        // Corner 0 is the bottom left and corner 2 the top right. Projected back to the window
        // they must land on (0, 0) and (1280, 720), whichever projection the camera uses.
        var bottomLeft = canvas.WorldToScreenPoint(corners[0]);
        var topRight = canvas.WorldToScreenPoint(corners[2]);

        Assert.Equal(0f, bottomLeft.X, 1);
        Assert.Equal(0f, bottomLeft.Y, 1);
        Assert.Equal(1280f, topRight.X, 1);
        Assert.Equal(720f, topRight.Y, 1);
        // The z of a viewport point is its distance in front of the camera, so this checks
        // planeDistance directly.
        Assert.Equal(20f, camera.WorldToViewportPoint(canvas.transform.position).Z, 3);
        Assert.Equal(new Vector2(1920f, 1080f), canvas.rectTransform.rect.size);
    }

    [Fact]
    public void Clicks_reach_buttons_on_a_camera_canvas()
    {
        var (engine, canvas, _) = CameraCanvas(false);
        using var _ = engine;
        var rt = GameObject.CreateUI(engine, "Right").rectTransform!;
        rt.SetParent(canvas.rectTransform, false);
        // Both anchors sit in the bottom-right corner, and the offset of (-150, 100) is half the
        // size, which puts the button's edges flush with the corner.
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 0f);
        rt.sizeDelta = new Vector2(300f, 200f);
        rt.anchoredPosition = new Vector2(-150f, 100f);
        rt.gameObject.AddComponent<Image>();
        int clicks = 0;
        rt.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var events = EventSystem.Of(engine);

        // The button covers the bottom-right 300 × 200 reference units: 200 × 133 window pixels.
        Assert.True(events.IsPointerOverUI(new Vector2(1180f, 60f)));
        // The button begins at reference x 1620, which is pixel 1080, so 1000 lies just to its
        // left.
        Assert.False(events.IsPointerOverUI(new Vector2(1000f, 60f)));
        engine.Input.mouse.Move(new Vector2(1180f, 60f));
        engine.Input.mouse.leftButton.Press();
        engine.Step(1f / 30f);
        engine.Input.mouse.leftButton.Release();
        engine.Step(1f / 30f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Engine_devices_drive_pointer_keyboard_and_gamepad_navigation()
    {
        using var ui = new UiFixture();
        // From here on the UI reads the engine's devices, and the fixture's own scripted input
        // plays no part.
        ui.Events.input = new InputSystemUiInput(ui.Engine.Input);
        var clicked = new List<string>();
        var top = ui.Button("Top", new Vector2(0f, 100f), new Vector2(200f, 80f));
        var bottom = ui.Button("Bottom", new Vector2(0f, -100f), new Vector2(200f, 80f));
        top.onClick.AddListener(() => clicked.Add("top"));
        bottom.onClick.AddListener(() => clicked.Add("bottom"));
        var input = ui.Engine.Input;

        // A finger tap on the top button.
        input.touchscreen.Press(new Vector2(640f, 460f));
        ui.Engine.Step(1f / 30f);
        input.touchscreen.Release();
        ui.Engine.Step(1f / 30f);
        // The tap also selects the button, and the arrow key below needs that selection as its
        // starting point.
        Assert.Same(top.gameObject, ui.Events.currentSelectedGameObject);

        // Down arrow, then Enter.
        input.keyboard.Press(Key.DownArrow);
        ui.Engine.Step(1f / 30f);
        // The arrow is let go before Enter goes down, so the submit frame carries no further move.
        input.keyboard.Release(Key.DownArrow);
        input.keyboard.Press(Key.Enter);
        ui.Engine.Step(1f / 30f);
        input.keyboard.Release(Key.Enter);
        ui.Engine.Step(1f / 30f);

        // Stick up, then the gamepad's south button.
        input.gamepad.SetLeftStick(new Vector2(0f, 1f));
        ui.Engine.Step(1f / 30f);
        // Centring the stick in the step that presses the button keeps the selection on the top
        // button while it is submitted.
        input.gamepad.SetLeftStick(Vector2.Zero);
        input.gamepad.buttonSouth.Press();
        ui.Engine.Step(1f / 30f);
        input.gamepad.buttonSouth.Release();
        ui.Engine.Step(1f / 30f);

        // The order matters as well as the count: tap on top, arrow and Enter on bottom, stick and
        // south button on top again.
        Assert.Equal(["top", "bottom", "top"], clicked);
    }
}
