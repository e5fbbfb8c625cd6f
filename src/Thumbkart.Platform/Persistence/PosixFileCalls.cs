using System.Runtime.InteropServices;
using System.Text;

namespace Thumbkart.Platform.Persistence;

/// <summary>
/// The few C library calls an atomic replace needs on Linux, called with file descriptors and paths encoded
/// once, so a write allocates nothing: .NET's own file API wraps every open file in a handle object.
/// </summary>
internal static unsafe partial class PosixFileCalls
{
    private const string Library = "libc.so.6";

    // Open flags and error numbers shared by the Linux architectures .NET runs on (x64, arm64).
    public const int WriteOnly = 0x1;
    public const int Create = 0x40;
    public const int Truncate = 0x200;
    public const int CloseOnExec = 0x80000;
    public const int NoSuchEntry = 2;
    public const int Interrupted = 4;
    public const int NoPermission = 1;
    public const int AccessDenied = 13;

    [LibraryImport(Library, EntryPoint = "open", SetLastError = true)]
    public static partial int Open(byte* path, int flags, int mode);

    [LibraryImport(Library, EntryPoint = "write", SetLastError = true)]
    public static partial nint Write(int descriptor, byte* bytes, nuint count);

    [LibraryImport(Library, EntryPoint = "fsync", SetLastError = true)]
    public static partial int FlushToDisk(int descriptor);

    [LibraryImport(Library, EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int descriptor);

    [LibraryImport(Library, EntryPoint = "rename", SetLastError = true)]
    public static partial int Rename(byte* from, byte* to);

    /// <summary>The path as the C library wants it: UTF-8 with a closing zero.</summary>
    public static byte[] Encode(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>The exception .NET's own file API would throw for <paramref name="error"/>.</summary>
    public static Exception Failure(int error, string what, string path)
    {
        string message = $"Could not {what} '{path}': {Marshal.GetPInvokeErrorMessage(error)}";
        return error switch
        {
            NoSuchEntry => new DirectoryNotFoundException(message),
            AccessDenied or NoPermission => new UnauthorizedAccessException(message),
            _ => new IOException(message, error),
        };
    }
}
