using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Thumbkart.Desktop.Devices;
using Thumbkart.Desktop.Haptics;
using Thumbkart.Desktop.Rendering;
using Thumbkart.Platform;
using Thumbkart.Platform.Haptics;

namespace Thumbkart.Desktop.Hosting;

/// <summary>Runs an <see cref="Engine"/> in the window: devices in, one engine step, the desktop renderer out.</summary>
internal sealed class EngineSession : IGameSession
{
    private readonly Engine engine;
    private readonly GamePadHaptics haptics = new();
    private DesktopRenderer? renderer;
    private DeviceFeeder? devices;

    public EngineSession(Engine engine)
    {
        this.engine = engine;
        engine.SetService<IHaptics>(haptics);
    }

    public int TargetFrameRate => engine.Time.targetFrameRate;
    public float MaximumDeltaTime => engine.Time.maximumDeltaTime;

    public bool ShowStatistics
    {
        get => renderer?.ShowStatistics ?? false;
        set
        {
            if (renderer is not null)
                renderer.ShowStatistics = value;
        }
    }

    public double LastRenderMs => renderer?.LastRenderMs ?? 0;
    public int LastDrawCalls => renderer?.LastDrawCalls ?? 0;

    public bool HasFocus
    {
        set
        {
            if (engine.TryGetService<Thumbkart.Game.HostWindow>() is { } window)
                window.hasFocus = value;
        }
    }

    public bool QuitRequested => engine.TryGetService<Thumbkart.Game.HostWindow>()?.quitRequested ?? false;

    public void Start(GraphicsDevice device, GameWindow window, FrameStatistics statistics)
    {
        renderer = new DesktopRenderer(device, statistics);
        renderer.Canvases = new Ui.UiRenderer(device, report: engine.Log.Warning);
        engine.Renderer = renderer;
        devices = new DeviceFeeder(device, window, engine.Log.Warning);
    }

    public void Frame(float deltaTime)
    {
        devices?.Feed(engine);
        haptics.Update(deltaTime);
        engine.Step(deltaTime);
    }

    public void Dispose()
    {
        haptics.StopAll();
        devices?.Dispose();
        engine.Renderer = null;
        (renderer?.Canvases as IDisposable)?.Dispose();
        renderer?.Dispose();
        engine.Dispose();
    }
}
