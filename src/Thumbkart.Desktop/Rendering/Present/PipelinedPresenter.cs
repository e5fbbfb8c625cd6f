using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Rendering.Present;

/// <summary>
/// Shows frames from a thread of its own, so a CPU rasteriser fills and presents one frame while the game's
/// thread already submits the next. llvmpipe bins a frame on the calling thread and rasterises it only after a
/// flush, and the swap waits for every scene of its context: with one context a frame costs submission plus
/// rasterisation, one after the other. Here the game draws each frame into one of two render targets and
/// flushes it behind a fence; the presenter, with a second OpenGL context sharing objects with MonoGame's,
/// waits for the fence, copies the target to the window's back buffer and swaps. The hand-off
/// (<see cref="FrameHandOff"/>) keeps the game from drawing into a target that is still being shown.
/// </summary>
internal sealed class PipelinedPresenter : IDisposable
{
    private const int SdlGlShareWithCurrentContext = 22;
    private const uint GlSyncGpuCommandsComplete = 0x9117;
    private const uint GlSyncFlushCommandsBit = 0x1;
    private const uint GlTimeoutExpired = 0x911B;
    private const uint GlWaitFailed = 0x911D;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlColorAttachment0 = 0x8CE0;
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600;
    private const uint GlFramebufferComplete = 0x8CD5;
    private const ulong WaitStepNs = 100_000_000;

    private static readonly FieldInfo? TextureName = typeof(Texture).GetField("glTexture", BindingFlags.Instance | BindingFlags.NonPublic);

    // MonoGame gives every target a depth buffer of its own; the frames take turns and their depth is never read
    // across frames (llvmpipe fills one frame after the other), so the second target borrows the first one's.
    private static readonly FieldInfo? DepthName = typeof(RenderTarget2D).GetField(
        "<Microsoft.Xna.Framework.Graphics.IRenderTarget.GLDepthBuffer>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? StencilName = typeof(RenderTarget2D).GetField(
        "<Microsoft.Xna.Framework.Graphics.IRenderTarget.GLStencilBuffer>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);

    private readonly GraphicsDevice device;
    private readonly Sdl sdl;
    private readonly Gl gl;
    private readonly IntPtr window;
    private readonly IntPtr context;
    private readonly int swapInterval;
    private readonly DepthFormat depthFormat;
    private readonly FrameHandOff handOff = new();
    private readonly RenderTarget2D?[] targets = new RenderTarget2D?[FrameHandOff.Targets];

    // The game thread's note of each target's OpenGL texture, taken when the target is made.
    private readonly int[] nameOf = new int[FrameHandOff.Targets];
    private readonly Thread thread;
    private readonly PresentedIntervals intervals = new();
    private int current = -1;
    private int generation;
    private bool disposed;

    // What the presenter thread needs of each target, written by the game's thread before the hand-off.
    private readonly int[] textureOf = new int[FrameHandOff.Targets];
    private readonly int[] widthOf = new int[FrameHandOff.Targets];
    private readonly int[] heightOf = new int[FrameHandOff.Targets];
    private readonly int[] generationOf = new int[FrameHandOff.Targets];

    private PipelinedPresenter(GraphicsDevice device, Sdl sdl, Gl gl, IntPtr window, IntPtr context, DepthFormat depthFormat)
    {
        this.device = device;
        this.depthFormat = depthFormat;
        this.sdl = sdl;
        this.gl = gl;
        this.window = window;
        this.context = context;
        swapInterval = device.PresentationParameters.PresentationInterval == PresentInterval.Immediate ? 0 : 1;
        thread = new Thread(Run) { IsBackground = true, Name = "Thumbkart present" };
    }

    /// <summary>Frames shown and the time between them, as measured on the presenter thread.</summary>
    public PresentedIntervals Intervals => intervals;

    /// <summary>True once the presenter thread gave up (an OpenGL error): the host presents as before from then on.</summary>
    public bool Failed => handOff.Failed;

    /// <summary>
    /// Starts the presenter on the window whose OpenGL context is current on this thread, or returns null with
    /// the reason when it cannot be done here (no SDL, no sync objects, no second context...). The frames get
    /// <paramref name="depthFormat"/>: the window itself needs no depth buffer while the presenter shows them.
    /// </summary>
    public static PipelinedPresenter? TryStart(GraphicsDevice device, IntPtr sdlWindow, DepthFormat depthFormat, out string? why)
    {
        try
        {
            return Start(device, sdlWindow, depthFormat, out why);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            why = e.Message;
            return null;
        }
    }

    private static PipelinedPresenter? Start(GraphicsDevice device, IntPtr sdlWindow, DepthFormat depthFormat, out string? why)
    {
        why = null;
        if (TextureName is null || DepthName is null || StencilName is null)
        {
            why = "MonoGame's texture and depth buffer names are not where they were";
            return null;
        }

        if (sdlWindow == IntPtr.Zero || !RendererProbe.TryLoadSdl(out var library))
        {
            why = "no SDL window";
            return null;
        }

        var sdl = new Sdl(library);
        var gl = Gl.Find();
        if (gl is null)
        {
            why = "the OpenGL entry points for fences and framebuffer copies are missing";
            return null;
        }

        var main = sdl.GetCurrentContext();
        if (main == IntPtr.Zero)
        {
            why = "no current OpenGL context";
            return null;
        }

        sdl.GetAttribute(SdlGlShareWithCurrentContext, out var share);
        sdl.SetAttribute(SdlGlShareWithCurrentContext, 1);
        // SDL makes the new context current here; MonoGame's goes back at once.
        var context = sdl.CreateContext(sdlWindow);
        sdl.SetAttribute(SdlGlShareWithCurrentContext, share);
        if (sdl.MakeCurrent(sdlWindow, main) != 0)
        {
            if (context != IntPtr.Zero)
                sdl.DeleteContext(context);
            why = "MonoGame's context could not be made current again: " + sdl.Error();
            return null;
        }

        if (context == IntPtr.Zero)
        {
            why = "no second OpenGL context: " + sdl.Error();
            return null;
        }

        var presenter = new PipelinedPresenter(device, sdl, gl, sdlWindow, context, depthFormat);
        presenter.thread.Start();
        return presenter;
    }

    /// <summary>
    /// Game's thread, before the frame is drawn: binds the target the frame goes into (waiting for the presenter to
    /// finish with it), made again when the window's size changed. False when the presenter has failed.
    /// </summary>
    public bool BeginFrame()
    {
        var index = handOff.Acquire();
        if (index < 0)
            return false;
        var pp = device.PresentationParameters;
        var width = Math.Max(1, pp.BackBufferWidth);
        var height = Math.Max(1, pp.BackBufferHeight);
        var target = targets[index];
        if (target is null || target.Width != width || target.Height != height)
        {
            MakeTargets(width, height);
            target = targets[index]!;
        }

        current = index;
        device.SetRenderTarget(target);
        return true;
    }

    // Both targets at once, since the second uses the first one's depth buffer.
    private void MakeTargets(int width, int height)
    {
        if (targets[0] is not null)
        {
            // Neither target may be in use while the presenter's copies of the old ones go.
            handOff.Drain();
            generation++;
        }

        DisposeTargets();
        for (var i = 0; i < targets.Length; i++)
        {
            // Contents preserved: the canvases switch to their outline atlas mid-frame and come back to it.
            var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, i == 0 ? depthFormat : DepthFormat.None, 0,
                RenderTargetUsage.PreserveContents);
            if (i > 0 && depthFormat != DepthFormat.None)
            {
                // MonoGame attaches these when the target is first bound, so the borrowed buffer is set before that.
                DepthName!.SetValue(target, DepthName.GetValue(targets[0]));
                StencilName!.SetValue(target, StencilName.GetValue(targets[0]));
            }

            targets[i] = target;
            // Read once a target: reading the field by reflection boxes it (an allocation a frame otherwise).
            nameOf[i] = (int)TextureName!.GetValue(target)!;
        }
    }

    // The borrowed depth buffer is handed back before the borrower goes, so it is deleted once, with its owner.
    private void DisposeTargets()
    {
        for (var i = targets.Length - 1; i >= 0; i--)
        {
            if (targets[i] is not { } target)
                continue;
            if (i > 0)
            {
                DepthName!.SetValue(target, 0);
                StencilName!.SetValue(target, 0);
            }

            target.Dispose();
            targets[i] = null;
        }
    }

    /// <summary>The target the frame is being drawn into (for the screenshot), between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public RenderTarget2D? Frame => current >= 0 ? targets[current] : null;

    /// <summary>Game's thread, once the frame is drawn: flushes it behind a fence and hands it to the presenter.</summary>
    public void EndFrame()
    {
        if (current < 0)
            return;
        var index = current;
        current = -1;
        var target = targets[index]!;
        device.SetRenderTarget(null);
        textureOf[index] = nameOf[index];
        widthOf[index] = target.Width;
        heightOf[index] = target.Height;
        generationOf[index] = generation;
        var fence = gl.FenceSync(GlSyncGpuCommandsComplete, 0);
        // The flush starts the rasteriser on this frame now, not at the next frame's end.
        gl.Flush();
        if (!handOff.Submit(index, fence) && fence != IntPtr.Zero)
            gl.DeleteSync(fence);
    }

    /// <summary>Game's thread: waits until every frame handed over is on the window.</summary>
    public void Drain() => handOff.Drain();

    private void Run()
    {
        var framebuffers = new uint[FrameHandOff.Targets];
        var attached = new int[FrameHandOff.Targets];
        var attachedGeneration = new int[FrameHandOff.Targets];
        try
        {
            if (sdl.MakeCurrent(window, context) != 0)
                throw new InvalidOperationException("the presenter's context could not be made current: " + sdl.Error());
            // Under Xvfb there is no vertical retrace and this fails harmlessly.
            sdl.SetSwapInterval(swapInterval);
            gl.GenFramebuffers(FrameHandOff.Targets, framebuffers);
            while (handOff.TryTake(out var index, out var fence))
            {
                var t0 = Stopwatch.GetTimestamp();
                WaitFor(fence);
                var t1 = Stopwatch.GetTimestamp();
                if (attached[index] != textureOf[index] || attachedGeneration[index] != generationOf[index])
                {
                    gl.BindFramebuffer(GlReadFramebuffer, framebuffers[index]);
                    gl.FramebufferTexture2D(GlReadFramebuffer, GlColorAttachment0, GlTexture2D, (uint)textureOf[index], 0);
                    if (gl.CheckFramebufferStatus(GlReadFramebuffer) != GlFramebufferComplete)
                        throw new InvalidOperationException("the frame's target cannot be read from the presenter's context");
                    attached[index] = textureOf[index];
                    attachedGeneration[index] = generationOf[index];
                }

                var w = widthOf[index];
                var h = heightOf[index];
                gl.BindFramebuffer(GlReadFramebuffer, framebuffers[index]);
                gl.BindFramebuffer(GlDrawFramebuffer, 0);
                // MonoGame stores a target's top row first; the window's rows go bottom up.
                gl.BlitFramebuffer(0, 0, w, h, 0, h, w, 0, GlColorBufferBit, GlNearest);
                var t2 = Stopwatch.GetTimestamp();
                sdl.SwapWindow(window);
                var t3 = Stopwatch.GetTimestamp();
                lock (intervals)
                {
                    waitTicks += t1 - t0;
                    copyTicks += t2 - t1;
                    swapTicks += t3 - t2;
                }

                intervals.Presented(t3);
                handOff.Release(index);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or SEHException)
        {
            foreach (var fence in handOff.Fail())
            {
                if (fence != IntPtr.Zero)
                    gl.DeleteSync(fence);
            }

            FailureReason = e.Message;
        }
        finally
        {
            gl.BindFramebuffer(GlReadFramebuffer, 0);
            gl.DeleteFramebuffers(FrameHandOff.Targets, framebuffers);
            // Nothing may stay current here, or the context could not be destroyed from the game's thread.
            sdl.MakeCurrent(window, IntPtr.Zero);
        }
    }

    /// <summary>Presenter thread's time so far: waiting for frames to be rasterised, copying them to the back buffer, swapping.</summary>
    public (double WaitMs, double CopyMs, double SwapMs) PresenterTime
    {
        get
        {
            lock (intervals)
                return (waitTicks * 1000.0 / Stopwatch.Frequency, copyTicks * 1000.0 / Stopwatch.Frequency, swapTicks * 1000.0 / Stopwatch.Frequency);
        }
    }

    private long waitTicks, copyTicks, swapTicks;

    /// <summary>Why the presenter thread gave up, once <see cref="Failed"/>.</summary>
    public string? FailureReason { get; private set; }

    private void WaitFor(IntPtr fence)
    {
        if (fence == IntPtr.Zero)
            return;
        try
        {
            while (true)
            {
                var result = gl.ClientWaitSync(fence, GlSyncFlushCommandsBit, WaitStepNs);
                if (result == GlWaitFailed)
                    throw new InvalidOperationException("waiting for the frame's fence failed");
                if (result != GlTimeoutExpired)
                    return;
            }
        }
        finally
        {
            gl.DeleteSync(fence);
        }
    }

    /// <summary>Stops the presenter (after it has shown what was handed over) and destroys its context; before the device goes.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        handOff.Stop();
        if (!thread.Join(TimeSpan.FromSeconds(5)))
        {
            // A presenter stuck in the driver keeps its context: destroying it under the thread would be worse.
            return;
        }

        sdl.DeleteContext(context);
        DisposeTargets();
    }

    /// <summary>The SDL2 entry points the presenter uses, from MonoGame's own library.</summary>
    private sealed class Sdl(IntPtr library)
    {
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate IntPtr GetCurrentContextFn();

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate int SetAttributeFn(int attribute, int value);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate int GetAttributeFn(int attribute, out int value);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate IntPtr CreateContextFn(IntPtr window);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate int MakeCurrentFn(IntPtr window, IntPtr context);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate void WindowFn(IntPtr window);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate void DeleteContextFn(IntPtr context);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate int SetSwapIntervalFn(int interval);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        public delegate IntPtr GetErrorFn();

        public readonly GetCurrentContextFn GetCurrentContext = RendererProbe.Export<GetCurrentContextFn>(library, "SDL_GL_GetCurrentContext");
        public readonly SetAttributeFn SetAttribute = RendererProbe.Export<SetAttributeFn>(library, "SDL_GL_SetAttribute");
        public readonly GetAttributeFn GetAttribute = RendererProbe.Export<GetAttributeFn>(library, "SDL_GL_GetAttribute");
        public readonly CreateContextFn CreateContext = RendererProbe.Export<CreateContextFn>(library, "SDL_GL_CreateContext");
        public readonly MakeCurrentFn MakeCurrent = RendererProbe.Export<MakeCurrentFn>(library, "SDL_GL_MakeCurrent");
        public readonly WindowFn SwapWindow = RendererProbe.Export<WindowFn>(library, "SDL_GL_SwapWindow");
        public readonly DeleteContextFn DeleteContext = RendererProbe.Export<DeleteContextFn>(library, "SDL_GL_DeleteContext");
        public readonly SetSwapIntervalFn SetSwapInterval = RendererProbe.Export<SetSwapIntervalFn>(library, "SDL_GL_SetSwapInterval");
        private readonly GetErrorFn getError = RendererProbe.Export<GetErrorFn>(library, "SDL_GetError");

        public string Error() => Marshal.PtrToStringUTF8(getError()) ?? "";
    }

    /// <summary>The OpenGL entry points for fences and framebuffer copies (OpenGL 3.2, or ARB_sync and ARB_framebuffer_object).</summary>
    private sealed class Gl
    {
        [UnmanagedFunctionPointer(CallingConvention.Winapi)]
        public delegate IntPtr FenceSyncFn(uint condition, uint flags);

        [UnmanagedFunctionPointer(CallingConvention.Winapi)]
        public delegate uint ClientWaitSyncFn(IntPtr sync, uint flags, ulong timeoutNs);

        [UnmanagedFunctionPointer(CallingConvention.Winapi)]
        public delegate void DeleteSyncFn(IntPtr sync);

        [UnmanagedFunctionPointer(CallingConvention.Winapi)]
        public delegate void FlushFn();

        [UnmanagedFunctionPointer(CallingConvention.Winapi)]
        public delegate void FramebuffersFn(int count, [In, Out] uint[] names);

        [UnmanagedFunctionPointer(CallingConvention.Winapi)]
        public delegate void BindFramebufferFn(uint target, uint framebuffer);

        [UnmanagedFunctionPointer(CallingConvention.Winapi)]
        public delegate void FramebufferTexture2DFn(uint target, uint attachment, uint textureTarget, uint texture, int level);

        [UnmanagedFunctionPointer(CallingConvention.Winapi)]
        public delegate uint CheckFramebufferStatusFn(uint target);

        [UnmanagedFunctionPointer(CallingConvention.Winapi)]
        public delegate void BlitFramebufferFn(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

        public required FenceSyncFn FenceSync { get; init; }
        public required ClientWaitSyncFn ClientWaitSync { get; init; }
        public required DeleteSyncFn DeleteSync { get; init; }
        public required FlushFn Flush { get; init; }
        public required FramebuffersFn GenFramebuffers { get; init; }
        public required FramebuffersFn DeleteFramebuffers { get; init; }
        public required BindFramebufferFn BindFramebuffer { get; init; }
        public required FramebufferTexture2DFn FramebufferTexture2D { get; init; }
        public required CheckFramebufferStatusFn CheckFramebufferStatus { get; init; }
        public required BlitFramebufferFn BlitFramebuffer { get; init; }

        // GLX hands out the same entry points for every context, so these serve both threads.
        public static Gl? Find()
        {
            var fenceSync = Entry<FenceSyncFn>("glFenceSync");
            var clientWaitSync = Entry<ClientWaitSyncFn>("glClientWaitSync");
            var deleteSync = Entry<DeleteSyncFn>("glDeleteSync");
            var flush = Entry<FlushFn>("glFlush");
            var gen = Entry<FramebuffersFn>("glGenFramebuffers");
            var delete = Entry<FramebuffersFn>("glDeleteFramebuffers");
            var bind = Entry<BindFramebufferFn>("glBindFramebuffer");
            var attach = Entry<FramebufferTexture2DFn>("glFramebufferTexture2D");
            var status = Entry<CheckFramebufferStatusFn>("glCheckFramebufferStatus");
            var blit = Entry<BlitFramebufferFn>("glBlitFramebuffer");
            if (fenceSync is null || clientWaitSync is null || deleteSync is null || flush is null || gen is null || delete is null
                || bind is null || attach is null || status is null || blit is null)
                return null;
            return new Gl
            {
                FenceSync = fenceSync,
                ClientWaitSync = clientWaitSync,
                DeleteSync = deleteSync,
                Flush = flush,
                GenFramebuffers = gen,
                DeleteFramebuffers = delete,
                BindFramebuffer = bind,
                FramebufferTexture2D = attach,
                CheckFramebufferStatus = status,
                BlitFramebuffer = blit,
            };
        }

        private static T? Entry<T>(string name) where T : Delegate
        {
            var address = RendererProbe.GlProcAddress(name);
            return address == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<T>(address);
        }
    }
}
