using System.Runtime.InteropServices;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// OpenGL's glFlush on the current context, which MonoGame does not expose. Mesa's llvmpipe bins the
/// frame's triangles on the calling thread and hands them to its rasteriser threads only at a flush (or at
/// the present), so a flush part-way through the frame lets the two work at the same time.
/// </summary>
internal sealed class GlFlush
{
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void FlushFn();

    private readonly FlushFn flush;

    private GlFlush(FlushFn flush) => this.flush = flush;

    /// <summary>The entry point through SDL, or null when it cannot be found (nothing is flushed then).</summary>
    public static GlFlush? Find()
    {
        var address = RendererProbe.GlProcAddress("glFlush");
        return address == IntPtr.Zero ? null : new GlFlush(Marshal.GetDelegateForFunctionPointer<FlushFn>(address));
    }

    public void Flush() => flush();
}
