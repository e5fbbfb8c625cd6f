using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Thumbkart.Desktop.Hosting;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using XColor = Microsoft.Xna.Framework.Color;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// The engine's renderer on the desktop, called at frame step 7: every camera by depth (through the render
/// world, so the cameras' hooks run around each one), then the canvases, then the F3 statistics.
/// Per camera: opaque meshes grouped by material, blob shadows, transparent meshes far to near, particles
/// and trails. BasicEffect does the shading (per-pixel light, fog, vertex colours, textures) because no
/// shader compiler is available without the content pipeline.
/// </summary>
internal sealed partial class DesktopRenderer : IFrameRenderer, ICameraDrawer, IDisposable
{
    private readonly GraphicsDevice device;
    private readonly FrameStatistics statistics;
    private readonly GpuResources resources;
    private readonly StaticBatches statics;
    private readonly Stopwatch clock = new();
    private RenderWorld? world;
    private int frame;

    public DesktopRenderer(GraphicsDevice device, FrameStatistics statistics)
    {
        this.device = device;
        this.statistics = statistics;
        resources = new GpuResources(device);
        // THUMBKART_NO_STATIC_BATCHING=1 draws every renderer on its own, for comparisons.
        statics = new StaticBatches(device) { Enabled = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("THUMBKART_NO_STATIC_BATCHING")) };
        // THUMBKART_NO_DISTANT_MESHES=1 draws every renderer's full mesh at any distance, for comparisons.
        distantMeshes = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("THUMBKART_NO_DISTANT_MESHES"));
        SetUpDrawing();
    }

    public bool ShowStatistics { get; set; }
    public double LastRenderMs { get; private set; }
    public int LastDrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame (what a software rasteriser's submission costs in).</summary>
    public int LastTriangles { get; private set; }

    /// <summary>GPU copies held (meshes and textures) with their bytes, and the bytes of the merged batches.</summary>
    public (int Copies, long CopyBytes, long BatchBytes) GpuMemory
    {
        get
        {
            long batches = 0;
            foreach (var batch in statics.All)
                batches += batch.Mesh.Bytes;
            var (copies, bytes) = resources.Held;
            return (copies, bytes, batches);
        }
    }

    /// <summary>Draws the canvases after the 3D cameras; set by whoever provides the user interface drawing.</summary>
    public ICanvasPass? Canvases { get; set; }

    /// <summary>
    /// Set for a frame that must not be drawn (a change of level between its old and its new level): nothing is
    /// drawn or submitted, and the host presents nothing, so the window keeps the last picture.
    /// </summary>
    public bool Held { get; set; }

    public void Render(Engine engine)
    {
        if (Held)
        {
            // The pacing figure of the early flush would take the held frames for one slow frame.
            lastRenderTicks = 0;
            LastDrawCalls = 0;
            LastTriangles = 0;
            LastRenderMs = 0;
            return;
        }

        var now = Stopwatch.GetTimestamp();
        if (lastRenderTicks != 0)
            flushChoice.Frame(Stopwatch.GetElapsedTime(lastRenderTicks, now).TotalMilliseconds);
        lastRenderTicks = now;
        clock.Restart();
        frame++;
        resources.Frame = frame;
        var before = device.Metrics.DrawCount;
        var trianglesBefore = device.Metrics.PrimitiveCount;
        world = RenderWorld.Of(engine);
        var pp = device.PresentationParameters;
        world.screenWidth = pp.BackBufferWidth;
        world.screenHeight = pp.BackBufferHeight;
        // Text and outlines new this frame, made while only the previous frame can be in the rasteriser.
        Canvases?.Prepare(engine, device);
        statics.Update(world);

        // Into what the host bound: the window's back buffer, or the target the pipelined present shows.
        device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        if (!FirstCameraClearsEverything(world))
            device.Clear(XColor.Black);
        world.RenderCameras(this);

        device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        Canvases?.Draw(engine, device);
        if (ShowStatistics)
            Canvases?.DrawStatistics(engine, device, statistics);

        // Often enough that an old level's copies go soon after it does; the walk is short.
        if (frame % 30 == 0)
        {
            resources.Sweep(GpuMemory.BatchBytes);
            meshFacing.Sweep(frame);
        }

        SweepMergedPieces();
        LastDrawCalls = (int)(device.Metrics.DrawCount - before);
        LastTriangles = (int)(device.Metrics.PrimitiveCount - trianglesBefore);
        LastRenderMs = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Frames after the batches are filled before the pieces' own copies go (see <see cref="SweepMergedPieces"/>).</summary>
    public const int MergedCopiesAfterFrames = 30;

    private int mergedSweepAt = -1;

    // A new level's pieces are drawn one by one, each from a GPU copy of its own, until their batches are filled;
    // from then on those copies go unused, but they went only after 120 frames without a draw, and for those four
    // seconds (the countdown and the start of the race) the level was held twice in the C heap, its pieces' copies
    // beside its batches (4-5 MB at level 10). Once the filling is over, whatever has not been drawn since goes, and
    // comes back on its next draw like any released copy.
    private void SweepMergedPieces()
    {
        if (statics.Filling)
        {
            mergedSweepAt = frame + MergedCopiesAfterFrames;
            return;
        }

        if (frame != mergedSweepAt)
            return;
        // What was not drawn since the filling ended, that is for the last MergedCopiesAfterFrames frames.
        resources.Sweep(GpuMemory.BatchBytes, unusedFrames: MergedCopiesAfterFrames - 1);
    }

    /// <summary>
    /// Between frames, once a level was destroyed and before the heap is collected: the merged batches forget its
    /// renderers now (their next update would), so nothing here keeps it alive, and their buffers go at once.
    /// </summary>
    public void ForgetDestroyed() => statics.ForgetDestroyed();

    /// <summary>After a collection: the GPU copies of what it took go now, before the next level's are made
    /// (otherwise at the next sweep, up to 30 frames later).</summary>
    public void SweepCollected() => resources.Sweep(GpuMemory.BatchBytes);

    // The usual frame starts with a full-window camera clearing to its colour: a black clear first would
    // only be painted over (a whole-window fill a software rasteriser pays for).
    private static bool FirstCameraClearsEverything(RenderWorld world)
    {
        var cameras = world.GetCamerasByDepth();
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.isActiveAndEnabled)
                continue;
            var r = camera.rect;
            return camera.clearFlags == CameraClearFlags.SolidColor && r.xMin <= 0f && r.yMin <= 0f && r.xMax >= 1f && r.yMax >= 1f;
        }

        return false;
    }

    /// <summary>Pixel viewport of a camera (the game measures from the bottom-left, MonoGame from the top-left).</summary>
    internal static Viewport ViewportOf(Camera camera, int screenWidth, int screenHeight)
    {
        var r = camera.rect;
        var x0 = (int)MathF.Round(Math.Clamp(r.xMin, 0f, 1f) * screenWidth);
        var x1 = (int)MathF.Round(Math.Clamp(r.xMax, 0f, 1f) * screenWidth);
        var y0 = (int)MathF.Round(Math.Clamp(r.yMin, 0f, 1f) * screenHeight);
        var y1 = (int)MathF.Round(Math.Clamp(r.yMax, 0f, 1f) * screenHeight);
        return new Viewport(x0, screenHeight - y1, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }

    public void Dispose()
    {
        DisposeDrawing();
        statics.Dispose();
        resources.Dispose();
    }
}
