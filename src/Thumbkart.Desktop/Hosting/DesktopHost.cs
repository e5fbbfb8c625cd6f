using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Thumbkart.Desktop.Launch;
using Thumbkart.Desktop.Rendering;
using Thumbkart.Desktop.Rendering.Present;

namespace Thumbkart.Desktop.Hosting;

/// <summary>
/// The MonoGame window: owns the graphics device, the frame pacing (target frame rate, vsync), the window
/// keys (F11 and Alt+Enter for full screen, F3 for statistics), and the screenshot and benchmark runs.
/// One MonoGame tick is one game frame: the session steps and draws inside <see cref="Draw"/>, so a slow
/// frame never makes MonoGame step the game twice before presenting.
/// </summary>
internal sealed class DesktopHost : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly LaunchOptions options;
    private readonly IGameSession session;
    private readonly TextWriter output;
    private readonly TextWriter error;
    private readonly FrameStatistics statistics;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly bool fixedFrameTime;
    private readonly WindowKeys windowKeys = new();
    private long lastFrameTicks;
    private int framesDrawn;
    private Point windowedSize;
    private int appliedFrameRate = int.MinValue;
    private bool multisample = true;
    private long allocatedAfterWarmUp;
    private double renderMsAfterWarmUp;
    private double trianglesAfterWarmUp;
    private double updateMsAfterWarmUp;
    private double presentMsAfterWarmUp;
    private ThreadCpuTimes.Sample? cpuAtWarmUp;
    private readonly LaunchTimeline launch;
    private bool launchReported;
    private bool sessionStarted;
    private readonly LevelChangeFrames levelChanges = new();
    private bool held;
    private const int PacingReportFrames = 300;
    private PipelinedPresenter? presenter;
    private readonly PresentedIntervals shownHere = new();
    private DeferredDisposals? disposals;

    // The frame's depth. With the pipelined present the frames are drawn into targets with depth of their own and
    // the window is only ever copied into, so it is made without (a window-sized buffer less).
    private const DepthFormat FrameDepth = DepthFormat.Depth24Stencil8;
    private readonly bool windowDepth;
    private OffscreenFrame? ownFrame;

    public DesktopHost(LaunchOptions options, IGameSession session, TextWriter output, TextWriter error, LaunchTimeline? launch = null)
    {
        this.launch = launch ?? new LaunchTimeline();
        this.options = options;
        this.session = session;
        this.output = output;
        this.error = error;
        statistics = new FrameStatistics(Math.Max(options.BenchmarkFrames ?? 0, 10_000));
        windowedSize = new Point(options.Width, options.Height);
        if (options.ReportLevelChanges)
            levelChanges.Closed = ReportLevelChange;
        // Multisampling is fixed when the window is made: a CPU rasteriser must not get it at all.
        var software = GpuResources.IsSoftwareRenderer(RendererProbe.RendererName());
        multisample = !software;
        windowDepth = !software || PipelinedPresentOff;

        // Screenshots and benchmarks run as fast as possible at the fixed frame time, so they are reproducible.
        var unpaced = options.ScreenshotPath is not null || options.BenchmarkFrames is not null;
        fixedFrameTime = unpaced;

        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            PreferMultiSampling = multisample,
            SynchronizeWithVerticalRetrace = !unpaced,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = windowDepth ? FrameDepth : DepthFormat.None,
            HardwareModeSwitch = false,
            IsFullScreen = options.Fullscreen,
        };
        graphics.PreparingDeviceSettings += (_, e) =>
        {
            // Ask for 4x; MonoGame clamps it to what the driver offers.
            e.GraphicsDeviceInformation.PresentationParameters.MultiSampleCount = multisample ? 4 : 0;
            // The canvases draw glyph outlines into a texture of their own mid-frame: coming back must not clear the frame.
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        };

        Window.AllowUserResizing = true;
        Window.Title = "Thumbkart";
        IsMouseVisible = true;

        ApplyFrameRate();
        InactiveSleepTime = TimeSpan.Zero;
    }

    /// <summary>The windowed size and full-screen state at the end, which the settings file keeps.</summary>
    public (int Width, int Height, bool FullScreen) WindowState => graphics.IsFullScreen
        ? (windowedSize.X, windowedSize.Y, true)
        : (graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight, false);

    /// <summary>The process exit code once <see cref="Microsoft.Xna.Framework.Game.Run"/> returns.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        launch.Mark("device");
        base.Initialize();
        // A CPU rasteriser offers multisampling but pays for every sample: it would take the frame well past
        // its budget, so the back buffer is made again without it.
        if (GpuResources.IsSoftwareRenderer(GraphicsDevice.Adapter.Description) && GraphicsDevice.PresentationParameters.MultiSampleCount > 0)
        {
            multisample = false;
            graphics.PreferMultiSampling = false;
            graphics.ApplyChanges();
        }

        StartPresenter();
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += (_, e) => windowKeys.KeyDown(e.Key);
        Window.KeyUp += (_, e) => windowKeys.KeyUp(e.Key);
        sessionStarted = session.Start(GraphicsDevice, Window, statistics);
        if (!sessionStarted)
        {
            ExitCode = 1;
            Exit();
            return;
        }

        session.ShowStatistics = options.ShowStatistics;
        lastFrameTicks = clock.ElapsedTicks;
        launch.Mark("window");
    }

    protected override void Update(GameTime gameTime)
    {
        // The game sets its frame rate when it starts (and may change it): follow it.
        if (session.TargetFrameRate != appliedFrameRate)
            ApplyFrameRate();
        var (fullScreen, statistics) = windowKeys.Take();
        if (!IsActive)
            windowKeys.Release();
        else
        {
            if (fullScreen)
                ToggleFullScreen();
            if (statistics)
                session.ShowStatistics = !session.ShowStatistics;
        }

        session.HasFocus = IsActive;
        if (session.QuitRequested)
            Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        // A game that could not start draws nothing while the window closes.
        if (!sessionStarted)
            return;
        var start = clock.ElapsedTicks;
        var sinceLast = (start - lastFrameTicks) / (double)Stopwatch.Frequency;
        lastFrameTicks = start;

        var target = session.TargetFrameRate > 0 ? session.TargetFrameRate : 60;
        // The first frame is seen only once it is done, so the time it took (shaders, uploads) is no game time:
        // the frame after it steps by one frame too, and the loading label starts to fade from where it was.
        var dt = fixedFrameTime || framesDrawn <= 1
            ? 1f / target
            : (float)Math.Min(sinceLast, session.MaximumDeltaTime);

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        // A frame the game does not draw (a change of level between its two levels) binds no target and presents
        // nothing: the window keeps the last picture.
        held = session.HoldsPicture;
        // With the pipelined present the frame goes into a target of its own; waiting for one counts as present.
        var waitStart = clock.ElapsedTicks;
        if (!held && presenter is not null && !presenter.BeginFrame())
            StopPresenter();
        if (!held && presenter is null)
            ownFrame?.Begin();
        var waitedTicks = clock.ElapsedTicks - waitStart;
        session.Frame(dt);
        framesDrawn++;
        // Steady frames should allocate nothing; the benchmark reports what they did.
        if (framesDrawn > 60)
            allocatedAfterWarmUp += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        var stepMs = (clock.ElapsedTicks - start - waitedTicks) * 1000.0 / Stopwatch.Frequency;
        if (framesDrawn > 60)
            presentMsAfterWarmUp += waitedTicks * 1000.0 / Stopwatch.Frequency;
        // The frame time is the time from one frame to the next: it includes the present, where a software
        // renderer does most of its drawing, and with pacing the wait for the next frame.
        var frameMs = framesDrawn == 1 ? stepMs : sinceLast * 1000.0;
        if (framesDrawn == 60 && options.BenchmarkFrames is not null)
            cpuAtWarmUp = ThreadCpuTimes.Read();
        if (framesDrawn > 60)
        {
            renderMsAfterWarmUp += session.LastRenderMs;
            updateMsAfterWarmUp += Math.Max(0, stepMs - session.LastRenderMs);
            trianglesAfterWarmUp += session.LastTriangles;
        }

        levelChanges.Next(frameMs, framesDrawn, session.LevelsLoaded, session.Racing, stepMs, session.LastRenderMs);
        statistics.Record(frameMs, Math.Max(0, stepMs - session.LastRenderMs), session.LastRenderMs, session.LastDrawCalls,
            framesDrawn == 1 ? 0 : sinceLast * 1000.0, session.LastTriangles);

        if (options.ScreenshotPath is { } path && framesDrawn >= options.ScreenshotFrames && !held)
        {
            try
            {
                ScreenCapture.Save(GraphicsDevice, presenter?.Frame ?? ownFrame?.Frame, path);
                output.WriteLine($"screenshot {path} ({GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight})");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"Thumbkart: --screenshot: cannot write '{path}': {e.Message}");
                ExitCode = 1;
            }

            Exit();
        }
        else if (options.BenchmarkFrames is { } frames && framesDrawn >= frames)
        {
            var warm = (double)Math.Max(1, framesDrawn - 60);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"benchmark {frames} frames at {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight} " +
                $"({GraphicsDevice.Adapter.Description}, {GraphicsDevice.PresentationParameters.MultiSampleCount}x multisampling): " +
                $"median {statistics.PercentileMs(0.5):0.00} ms, p99 {statistics.PercentileMs(0.99):0.00} ms; " +
                $"after the first 60 frames median {statistics.PercentileMs(0.5, 60):0.00} ms, p99 {statistics.PercentileMs(0.99, 60):0.00} ms " +
                $"(mean update {updateMsAfterWarmUp / warm:0.00} ms, render {renderMsAfterWarmUp / warm:0.00} ms, present {presentMsAfterWarmUp / warm:0.00} ms), " +
                $"{CpuFigures(warm)}" +
                $"draw calls {statistics.LastDrawCalls}, triangles {trianglesAfterWarmUp / warm:0} a frame, GC {statistics.Collections(0)}/{statistics.Collections(1)}/{statistics.Collections(2)}, " +
                $"allocated {allocatedAfterWarmUp / warm:0} bytes a frame after warm-up; {MemoryFigures()}; {levelChanges.Summary()}{PresentFigures()}"));
            Exit();
        }

        base.Draw(gameTime);
    }

    // The change's worst frame and the memory as the next race starts: what grows from one level to the next.
    private void ReportLevelChange(LevelChangeFrames.Change change)
    {
        var gc = GC.GetGCMemoryInfo();
        var (copies, copyBytes, batchBytes) = session.GpuMemory;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level change {change.Number}: worst frame {change.Worst.FrameMs:0.0} ms ({change.Describe()}); resident {ResidentMegabytes():0.0} MB, " +
            $"managed heap {gc.HeapSizeBytes / 1e6:0.0} MB (committed {gc.TotalCommittedBytes / 1e6:0.0} MB), " +
            $"GPU copies {copies} ({copyBytes / 1e6:0.0} MB), merged batches {batchBytes / 1e6:0.0} MB"));
    }

    // Where the memory is at the end of a benchmark: the resident set now and at its peak, and what of it the
    // managed heap and the GPU copies (a software renderer's are the process's own memory) account for.
    private string MemoryFigures()
    {
        var gc = GC.GetGCMemoryInfo();
        var (copies, copyBytes, batchBytes) = session.GpuMemory;
        var peak = StatusMegabytes("VmHWM:");
        return string.Create(CultureInfo.InvariantCulture,
            $"memory: resident {ResidentMegabytes():0.0} MB{(peak is { } p ? $" (peak {p:0.0} MB)" : "")}, managed heap {gc.HeapSizeBytes / 1e6:0.0} MB " +
            $"(committed {gc.TotalCommittedBytes / 1e6:0.0} MB), GPU copies {copies} ({copyBytes / 1e6:0.0} MB), merged batches {batchBytes / 1e6:0.0} MB");
    }

    // VmRSS of /proc/self/status where there is one (Linux); the process's working set elsewhere.
    private static double ResidentMegabytes() => StatusMegabytes("VmRSS:") ?? Environment.WorkingSet / 1e6;

    private static double? StatusMegabytes(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return double.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1e3;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }

        return null;
    }

    protected override void EndDraw()
    {
        var start = clock.ElapsedTicks;
        if (held)
        {
            // Nothing was drawn: no hand-off, no present.
        }
        else if (presenter is not null)
        {
            // The presenter shows the frame; only the hand-off (and what MonoGame's present would free) happens here.
            presenter.EndFrame();
            disposals?.Run();
            // The launch figure counts the frame the player sees.
            if (options.LaunchTime && !launchReported)
                presenter.Drain();
        }
        else
        {
            // The present waits for a software rasteriser to finish the frame, then copies it to the window.
            ownFrame?.End();
            base.EndDraw();
            shownHere.Presented(clock.ElapsedTicks);
        }

        if (framesDrawn > 60)
            presentMsAfterWarmUp += (clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency;
        if (sessionStarted && !launchReported)
            NoteLaunch();
        ReportPacing();
    }

    // After the present, so the time counts the frame the player sees.
    private void NoteLaunch()
    {
        launch.Mark("first frame");
        if (session.GameSceneOpen)
            launch.Mark("game scene");
        if (!session.MainMenuAcceptsPlay)
            return;
        launch.Mark("main menu");
        launchReported = true;
        if (options.LaunchTime || options.ShowStatistics)
            output.WriteLine("launch: main menu takes Play " + launch.Summary());
        if (options.LaunchTime)
            Exit();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // The presenter's thread and context go while the window and MonoGame's context are still there.
        StopPresenter();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            StopPresenter();
            ownFrame?.Dispose();
            ownFrame = null;
            session.Dispose();
        }

        base.Dispose(disposing);
    }

    // CPU time a frame after warm-up of the main thread and of llvmpipe's rasteriser threads, where /proc tells.
    private string CpuFigures(double warm)
    {
        if (cpuAtWarmUp is not { } before || ThreadCpuTimes.Read() is not { } now)
            return "";
        return string.Create(CultureInfo.InvariantCulture,
            $"CPU a frame: main thread {(now.MainMs - before.MainMs) / warm:0.0} ms, rasteriser threads {(now.RasteriserMs - before.RasteriserMs) / warm:0.0} ms, ");
    }

    private void ApplyFrameRate()
    {
        appliedFrameRate = session.TargetFrameRate;
        IsFixedTimeStep = !fixedFrameTime && appliedFrameRate > 0;
        if (appliedFrameRate > 0)
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / appliedFrameRate);
    }

    // On a CPU rasteriser the frame is shown from a thread of its own (see PipelinedPresenter), unless
    // THUMBKART_NO_PIPELINED_PRESENT=1; on a GPU, or where a second context cannot be had, MonoGame presents.
    private void StartPresenter()
    {
        // THUMBKART_NO_PRESENTER_THREAD=1 keeps the depthless window but draws offscreen and presents here, as when the
        // presenter cannot start: what the second context and the overlap cost, for comparisons.
        if (GpuResources.IsSoftwareRenderer(GraphicsDevice.Adapter.Description) && !PipelinedPresentOff
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("THUMBKART_NO_PRESENTER_THREAD")))
        {
            presenter = PipelinedPresenter.TryStart(GraphicsDevice, Window.Handle, FrameDepth, out var why);
            if (presenter is null)
                error.WriteLine($"Thumbkart: frames are presented on the game's thread ({why})");
            else
                disposals = new DeferredDisposals(GraphicsDevice);
        }

        DrawOffscreenWithoutPresenter();
    }

    private static bool PipelinedPresentOff => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("THUMBKART_NO_PIPELINED_PRESENT"));

    // A window made without depth for the presenter that then does not show the frames: they get a target with depth.
    private void DrawOffscreenWithoutPresenter()
    {
        if (presenter is null && !windowDepth && ownFrame is null)
            ownFrame = new OffscreenFrame(GraphicsDevice, FrameDepth);
    }

    private void StopPresenter()
    {
        if (presenter is null)
            return;
        if (presenter.Failed)
            error.WriteLine($"Thumbkart: the presenter thread stopped ({presenter.FailureReason}); frames are presented on the game's thread");
        var failed = presenter.Failed;
        presenter.Dispose();
        presenter = null;
        if (failed)
            DrawOffscreenWithoutPresenter();
    }

    // How evenly the frames reached the window, and where the presenter thread's time went, when it showed them.
    private string PresentFigures()
    {
        if (presenter is null)
            return "";
        presenter.Drain();
        if (presenter.Intervals.Summary(60) is not { } shown)
            return "";
        var (wait, copy, swap) = presenter.PresenterTime;
        var frames = Math.Max(1, presenter.Intervals.Frames);
        return string.Create(CultureInfo.InvariantCulture,
            $"; presented from a thread of their own: interval median {shown.Median:0.00} ms, p99 {shown.P99:0.00} ms, largest {shown.Max:0.00} ms, " +
            $"deviation {shown.StdDev:0.00} ms; the presenter a frame: waiting for the rasteriser {wait / frames:0.00} ms, copy {copy / frames:0.00} ms, swap {swap / frames:0.00} ms");
    }

    // With --statistics, every few seconds: how evenly frames reached the window (the swaps, on whichever thread)
    // against how evenly the game's thread made them (a paced game should see the same).
    private void ReportPacing()
    {
        if (!options.ShowStatistics || options.BenchmarkFrames is not null || framesDrawn % PacingReportFrames != 0)
            return;
        var intervals = presenter?.Intervals ?? shownHere;
        if (intervals.Summary(Math.Max(0, intervals.Frames - PacingReportFrames)) is not { } shown)
            return;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pacing, last {shown.Count} frames: made every {statistics.PercentileMs(0.5, framesDrawn - PacingReportFrames):0.00} ms (p99 {statistics.PercentileMs(0.99, framesDrawn - PacingReportFrames):0.00}), " +
            $"shown every {shown.Median:0.00} ms (p99 {shown.P99:0.00}, largest {shown.Max:0.00}, deviation {shown.StdDev:0.00})"));
    }

    private void ToggleFullScreen()
    {
        presenter?.Drain();
        if (graphics.IsFullScreen)
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
        }
        else
        {
            windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            graphics.IsFullScreen = true;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
        }

        graphics.ApplyChanges();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
            return;
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == bounds.Width && pp.BackBufferHeight == bounds.Height)
            return;
        presenter?.Drain();
        graphics.PreferredBackBufferWidth = bounds.Width;
        graphics.PreferredBackBufferHeight = bounds.Height;
        graphics.ApplyChanges();
    }
}
