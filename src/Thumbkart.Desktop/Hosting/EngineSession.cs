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

    private readonly Func<bool>? started;
    private readonly Text.IFontProbe? fonts;
    private Action? shown;
    private bool ready;
    private int frames;

    /// <param name="started">Run once the window and its device exist, before the first frame; false when the
    /// game cannot start (it has written why), and the window then closes without a frame.</param>
    /// <param name="shown">Run once before the second frame, when the first is on the screen.</param>
    /// <param name="fonts">Where the canvases look for their fonts (the machine's probe when null).</param>
    public EngineSession(Engine engine, Func<bool>? started = null, Action? shown = null, Text.IFontProbe? fonts = null)
    {
        this.engine = engine;
        this.started = started;
        this.shown = shown;
        this.fonts = fonts;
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
    public int LastTriangles => renderer?.LastTriangles ?? 0;

    public bool HasFocus
    {
        set
        {
            if (engine.TryGetService<Thumbkart.Game.HostWindow>() is { } window)
                window.hasFocus = value;
        }
    }

    public bool QuitRequested => engine.TryGetService<Thumbkart.Game.HostWindow>()?.quitRequested ?? false;

    public bool GameSceneOpen => Thumbkart.Game.GameManagerScript.instance is { } game && game.IsAlive() && ReferenceEquals(game.Engine, engine);

    public bool MainMenuAcceptsPlay =>
        GameSceneOpen && Thumbkart.Game.GameManagerScript.instance.mainMenuScript is { } menu && menu.IsAlive() && menu.acceptsPlay;

    public int LevelsLoaded => GameSceneOpen ? Thumbkart.Game.GameManagerScript.instance.levelsLoaded : 0;

    public bool Racing => GameSceneOpen && Thumbkart.Game.GameManagerScript.instance.gameOn;

    public (int Copies, long CopyBytes, long BatchBytes) GpuMemory => renderer?.GpuMemory ?? default;

    public bool Start(GraphicsDevice device, GameWindow window, FrameStatistics statistics)
    {
        renderer = new DesktopRenderer(device, statistics);
        renderer.Canvases = new Ui.UiRenderer(device, fonts, engine.Log.Warning);
        engine.Renderer = renderer;
        devices = new DeviceFeeder(device, window, engine.Log.Warning);
        ready = started?.Invoke() ?? true;
        return ready;
    }

    public void Frame(float deltaTime)
    {
        if (!ready)
            return;
        if (++frames == 2 && shown is { } once)
        {
            shown = null;
            once();
        }

        devices?.Feed(engine);
        haptics.Update(deltaTime);
        var held = HoldsPicture;
        var released = LevelsReleased;
        if (renderer is not null)
            renderer.Held = held;
        try
        {
            engine.Step(deltaTime);
        }
        finally
        {
            if (renderer is not null)
                renderer.Held = false;
        }

        // The old level went in this frame and the new one is built in the next: collected now, the new level takes
        // the old one's memory instead of being put beside it.
        if (held && LevelsReleased > released && HoldsPicture)
            CollectReleasedLevel();
        CollectAfterLevelChange();
    }

    public bool HoldsPicture => GameSceneOpen && Thumbkart.Game.GameManagerScript.instance.HoldsPicture;

    private int LevelsReleased => GameSceneOpen ? Thumbkart.Game.GameManagerScript.instance.levelsReleased : 0;

    // A level is 12-17 MB of the managed heap (and its merged batches and GPU copies in the C heap): built while the
    // old one was still garbage, the two stood side by side until the collection after the change, and that was
    // the peak of memory over a run. The frame is not drawn, so the blocking collection is all it costs beside the
    // release itself, and the window shows the last picture meanwhile.
    private void CollectReleasedLevel()
    {
        renderer?.ForgetDestroyed();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        renderer?.SweepCollected();
    }

    /// <summary>Frames after a change of level before the heap is collected again: by then the new level's pieces
    /// are merged (the renderer waits a second for them to settle), so the collection runs beside light frames and
    /// not beside the change's large allocations.</summary>
    public const int CollectAfterFrames = 60;

    private int levelsSeen;
    private int collectIn;

    // The old level itself is collected in the frame it goes (CollectReleasedLevel). What is left for this one: the
    // load's short-lived garbage, the environments let go just before it, and the regions all that was in. The
    // aggressive kind compacts and decommits what is free; without it the committed heap went on to 67 MB by the
    // tenth level and the peak to 310 MB (against 299-301 MB with it). A pause of 40-70 ms under heavy load, once a
    // level, in the countdown, where frames are light.
    private void CollectAfterLevelChange()
    {
        var levels = LevelsLoaded;
        var changed = levels > levelsSeen;
        if (changed)
        {
            if (levelsSeen > 0)
                collectIn = CollectAfterFrames;
            levelsSeen = levels;
        }

        if (collectIn > 0 && --collectIn == 0)
        {
            // Before the collection, so that what the environments let go goes with it.
            KeepEnvironments();
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        else if (!changed && restoring is { Ready: true } ready)
        {
            ready.Restore();
            restoring = null;
        }
    }

    private Thumbkart.Content.Environments.EnvironmentStock? restoring;

    // Every environment is made at the launch and its meshes and pixels would stay for the whole run (2.1-2.6 MB
    // each); only the one in play and the next in the cycle are kept. The next is built again on another thread
    // as soon as the one before it comes into play, and copied back in a light frame; a level whose environment
    // was let go anyway (levels in another order) builds it again itself, in its change frame.
    private void KeepEnvironments()
    {
        if (GameSceneOpen && Thumbkart.Game.GameManagerScript.instance.levelManagerScript is { } loader
            && loader.ActualRoad is { } road && road.IsAlive())
            restoring = Thumbkart.Content.Environments.EnvironmentStock.KeepInPlay(engine.Resources, road.sky);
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
