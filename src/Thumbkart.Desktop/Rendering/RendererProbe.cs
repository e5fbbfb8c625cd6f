using System.Runtime.InteropServices;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// Names the OpenGL renderer before the game's window exists. The window's pixel format, multisampling
/// included, is fixed when SDL creates it, and asking for none afterwards changes nothing: on a CPU
/// rasteriser a 4× multisampled back buffer stays, and every clear, fill and present pays for four
/// samples (about two thirds of the showcase frame under llvmpipe). So the host asks first, through a
/// hidden 1×1 window with its own context, and only then decides.
/// </summary>
internal static class RendererProbe
{
    private const uint InitVideo = 0x20;
    private const uint WindowOpenGl = 0x2;
    private const uint WindowHidden = 0x8;
    private const uint GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint WasInitFn(uint flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int InitSubSystemFn(uint flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateWindowFn([MarshalAs(UnmanagedType.LPUTF8Str)] string title, int x, int y, int w, int h, uint flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DestroyWindowFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateContextFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DeleteContextFn(IntPtr context);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetStringFn(uint name);

    /// <summary>
    /// The renderer's name as OpenGL gives it (for example "llvmpipe (LLVM 15.0.6, 256 bits)"), or null
    /// when it cannot be found out here (no SDL, no display, no context): the caller then keeps its defaults.
    /// </summary>
    public static string? RendererName()
    {
        try
        {
            return Probe();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            return null;
        }
    }

    private static string? Probe()
    {
        // MonoGame has loaded SDL by the time the game object exists; this finds the same library.
        if (!TryLoadSdl(out var sdl))
            return null;
        var wasInit = Export<WasInitFn>(sdl, "SDL_WasInit");
        if ((wasInit(InitVideo) & InitVideo) == 0 && Export<InitSubSystemFn>(sdl, "SDL_InitSubSystem")(InitVideo) != 0)
            return null;

        var window = Export<CreateWindowFn>(sdl, "SDL_CreateWindow")("", 0, 0, 1, 1, WindowOpenGl | WindowHidden);
        if (window == IntPtr.Zero)
            return null;
        try
        {
            var context = Export<CreateContextFn>(sdl, "SDL_GL_CreateContext")(window);
            if (context == IntPtr.Zero)
                return null;
            try
            {
                var getString = Export<GetProcAddressFn>(sdl, "SDL_GL_GetProcAddress")("glGetString");
                if (getString == IntPtr.Zero)
                    return null;
                var name = Marshal.GetDelegateForFunctionPointer<GetStringFn>(getString)(GlRenderer);
                return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
            }
            finally
            {
                Export<DeleteContextFn>(sdl, "SDL_GL_DeleteContext")(context);
            }
        }
        finally
        {
            Export<DestroyWindowFn>(sdl, "SDL_DestroyWindow")(window);
        }
    }

    /// <summary>An OpenGL entry point of the current context through SDL (as MonoGame finds its own), or zero.</summary>
    internal static IntPtr GlProcAddress(string name)
    {
        try
        {
            return TryLoadSdl(out var sdl) ? Export<GetProcAddressFn>(sdl, "SDL_GL_GetProcAddress")(name) : IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            return IntPtr.Zero;
        }
    }

    /// <summary>MonoGame's own SDL2 library (the one already loaded), or false.</summary>
    internal static bool TryLoadSdl(out IntPtr handle)
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var native = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native");
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out handle) || NativeLibrary.TryLoad(Path.Combine(native, name), out handle))
                return true;
        }

        handle = IntPtr.Zero;
        return false;
    }

    internal static T Export<T>(IntPtr library, string name) where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(library, name));
}
