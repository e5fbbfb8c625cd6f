using System.Runtime.InteropServices;

namespace Thumbkart.Desktop.Devices;

/// <summary>
/// Mouse button presses and releases as SDL queues them. MonoGame has no mouse events, only a state to read,
/// but its window runs on SDL2: an event watch sees each event as it is queued, on the thread that pumps the
/// events (the game's main thread, inside MonoGame's loop), so a click shorter than a frame is still seen.
/// </summary>
internal sealed class SdlButtonWatch : IDisposable
{
    // The names MonoGame's native SDL2 library has on each system (its runtimes folder).
    private static readonly string[] LibraryNames = OperatingSystem.IsWindows() ? ["SDL2.dll"]
        : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
        : ["libSDL2-2.0.so.0", "libSDL2-2.0.so", "libSDL2.so"];

    // SDL_events.h (SDL2): SDL_MOUSEBUTTONDOWN and UP; SDL_MouseButtonEvent is
    // { Uint32 type, timestamp, windowID, which; Uint8 button, state, clicks, padding1; Sint32 x, y; }.
    private const int MouseButtonDown = 0x401;
    private const int MouseButtonUp = 0x402;
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void EventWatchFunction(IntPtr filter, IntPtr userdata);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint WasInitFunction(uint flags);

    private readonly DeviceLatches latches;
    private readonly EventWatchFunction deleteWatch;
    // Kept in a field for as long as SDL may call it: a collected delegate would be a crash in native code.
    private readonly EventFilter callback;
    private readonly IntPtr callbackPointer;
    private bool disposed;

    private SdlButtonWatch(DeviceLatches latches, EventWatchFunction addWatch, EventWatchFunction deleteWatch)
    {
        this.latches = latches;
        this.deleteWatch = deleteWatch;
        callback = OnEvent;
        callbackPointer = Marshal.GetFunctionPointerForDelegate(callback);
        addWatch(callbackPointer, IntPtr.Zero);
    }

    /// <summary>
    /// Watches SDL's button events into <paramref name="latches"/>, or returns null with the reason when the
    /// library, its entry points or a running SDL are not there (the mouse is then only read once a frame).
    /// </summary>
    public static SdlButtonWatch? TryStart(DeviceLatches latches, out string? why)
    {
        why = null;
        if (!TryLoad(out var library))
        {
            why = $"no SDL2 library ({string.Join(", ", LibraryNames)})";
            return null;
        }

        if (!NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add)
            || !NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out var delete)
            || !NativeLibrary.TryGetExport(library, "SDL_WasInit", out var wasInit))
        {
            why = "SDL2 has no SDL_AddEventWatch, SDL_DelEventWatch or SDL_WasInit";
            return null;
        }

        // A second copy of SDL (not the one MonoGame started) would never see the window's events.
        if (Marshal.GetDelegateForFunctionPointer<WasInitFunction>(wasInit)(0) == 0)
        {
            why = "the SDL2 library found is not the one running the window";
            return null;
        }

        return new SdlButtonWatch(latches,
            Marshal.GetDelegateForFunctionPointer<EventWatchFunction>(add),
            Marshal.GetDelegateForFunctionPointer<EventWatchFunction>(delete));
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        deleteWatch(callbackPointer, IntPtr.Zero);
        GC.KeepAlive(callback);
    }

    private static bool TryLoad(out IntPtr library)
    {
        // The copy MonoGame loaded from its runtimes folder first; a name alone finds a library already loaded.
        var monoGame = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var name in LibraryNames)
        {
            if (NativeLibrary.TryLoad(name, monoGame, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out library))
                return true;
            var besideMonoGame = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeFolder(), "native", name);
            if (File.Exists(besideMonoGame) && NativeLibrary.TryLoad(besideMonoGame, out library))
                return true;
            if (NativeLibrary.TryLoad(name, out library))
                return true;
        }

        library = IntPtr.Zero;
        return false;
    }

    private static string RuntimeFolder()
    {
        var arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        return OperatingSystem.IsWindows() ? $"win-{arch}" : OperatingSystem.IsMacOS() ? "osx" : $"linux-{arch}";
    }

    private int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        // Nothing may escape into SDL: a thrown exception here would end the process.
        try
        {
            var type = Marshal.ReadInt32(sdlEvent);
            if (type is MouseButtonDown or MouseButtonUp)
            {
                latches.ButtonChanged(Marshal.ReadByte(sdlEvent, ButtonOffset), type == MouseButtonDown,
                    Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset));
            }
        }
        catch (Exception)
        {
            // A lost event is a lost click, as before the watch existed.
        }

        return 1;
    }
}
