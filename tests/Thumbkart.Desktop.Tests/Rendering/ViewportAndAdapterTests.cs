/*
 * Checks how the desktop renderer maps a camera's fractional rectangle to window pixels, and how
 * it tells a software rasteriser from its description. Both checks call static methods with plain
 * values, so neither test opens a window.
 */
using Thumbkart.Desktop.Rendering;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Desktop.Tests.Rendering;

public sealed class ViewportAndAdapterTests
{
    [Theory]
    // camera rect (x, y from the bottom, w, h) on a 1280 x 720 window -> MonoGame viewport (x, y from the top, w, h)
    [InlineData(0f, 0f, 1f, 1f, 0, 0, 1280, 720)]
    [InlineData(0f, 0f, 0.5f, 0.5f, 0, 360, 640, 360)]      // bottom-left quarter
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 640, 0, 640, 360)]  // top-right quarter
    [InlineData(0.25f, 0.1f, 0.5f, 0.2f, 320, 504, 640, 144)]
    [InlineData(-0.5f, 0.5f, 1f, 1f, 0, 0, 640, 360)]       // clipped to the window
    public void Camera_rectangles_measured_from_the_bottom_become_viewports_measured_from_the_top(
        float x, float y, float w, float h, int vx, int vy, int vw, int vh)
    {
        using var engine = new Engine();
        var camera = new GameObject(engine, "Camera").AddComponent<Camera>();
        camera.rect = new Rect(x, y, w, h);

        // The y axis flips: with y 0.1 and height 0.2 the top edge lies 1 - 0.1 - 0.2 = 0.7 down,
        // so 504 of 720 pixels. Clipping shrinks the size too: x from -0.5 to 0.5 leaves 640
        // pixels, not 1280.
        var viewport = DesktopRenderer.ViewportOf(camera, 1280, 720);

        Assert.Equal((vx, vy, vw, vh), (viewport.X, viewport.Y, viewport.Width, viewport.Height));
    }

    /// <summary>
    /// The telling name may stand at either end of a longer description, and an empty or null one
    /// counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Cpu_rasterisers_are_recognised_by_the_adapter_name(string? description, bool software) =>
        Assert.Equal(software, GpuResources.IsSoftwareRenderer(description));
}
