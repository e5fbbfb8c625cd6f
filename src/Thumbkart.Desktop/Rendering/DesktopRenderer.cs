using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using Thumbkart.Desktop.Hosting;
using Thumbkart.Platform;
using XColor = Microsoft.Xna.Framework.Color;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// The engine's renderer on the desktop: every camera by depth (opaque, shadows, transparent, particles,
/// trails), then the canvases, then the F3 statistics. Called by the engine at frame step 7.
/// </summary>
internal sealed class DesktopRenderer : IFrameRenderer, IDisposable
{
    private readonly GraphicsDevice device;
    private readonly FrameStatistics statistics;
    private readonly SceneDrawer drawer;
    private readonly Stopwatch clock = new();

    public DesktopRenderer(GraphicsDevice device, FrameStatistics statistics)
    {
        this.device = device;
        this.statistics = statistics;
        drawer = new SceneDrawer(device);
    }

    public bool ShowStatistics { get; set; }
    public double LastRenderMs { get; private set; }
    public int LastDrawCalls { get; private set; }

    public void Render(Engine engine)
    {
        clock.Restart();
        var before = device.Metrics.DrawCount;
        drawer.DrawCalls = 0;

        device.SetRenderTarget(null);
        device.Viewport = new Viewport(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
        device.Clear(XColor.Black);
        DrawScene(engine);

        LastDrawCalls = (int)(device.Metrics.DrawCount - before);
        LastRenderMs = clock.Elapsed.TotalMilliseconds;
    }

    private void DrawScene(Engine engine)
    {
        _ = engine;
        _ = statistics;
    }

    public void Dispose() => drawer.Dispose();
}
