using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Thumbkart.Platform.Persistence;

/// <summary>
/// One file that is replaced whole on every write, as <see cref="SafeFile.WriteAllBytesAtomic"/> does, with its
/// paths worked out once: a game that saves on every coin writes through one of these without building a
/// path, a stream or a buffer each time. On Linux it goes straight to the C library, so a write allocates
/// nothing at all; elsewhere, and if that library cannot be reached, through .NET's file handles.
/// </summary>
public sealed unsafe class AtomicFile
{
    private readonly string? folder;
    private readonly byte[]? nativeTemporary;
    private readonly byte[]? nativeFull;
    private bool nativeMissing;

    public AtomicFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FullPath = Path.GetFullPath(path);
        folder = Path.GetDirectoryName(FullPath);
        TemporaryPath = FullPath + ".tmp";
        if (OperatingSystem.IsLinux())
        {
            nativeTemporary = PosixFileCalls.Encode(TemporaryPath);
            nativeFull = PosixFileCalls.Encode(FullPath);
        }
    }

    /// <summary>The file, as an absolute path.</summary>
    public string FullPath { get; }

    /// <summary>True while writes go straight to the C library (Linux, once it was found).</summary>
    internal bool WritesThroughCLibrary => nativeTemporary != null && !nativeMissing;

    /// <summary>Where the new bytes are written before they are moved over <see cref="FullPath"/>.</summary>
    public string TemporaryPath { get; }

    /// <summary>
    /// Writes <paramref name="bytes"/> to the temporary file, flushes it to the disk and moves it over the file.
    /// Until the move, the old file stays whole; after it, the new one is. Creates the folder when missing.
    /// On failure the temporary file is removed and the error rethrown.
    /// </summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (nativeTemporary != null && !nativeMissing)
        {
            try
            {
                WriteNative(bytes);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                nativeMissing = true;
            }
        }
        try
        {
            using (var handle = OpenTemporary())
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(TemporaryPath, FullPath, overwrite: true);
        }
        catch
        {
            SafeFile.TryDelete(TemporaryPath);
            throw;
        }
    }

    private void WriteNative(ReadOnlySpan<byte> bytes)
    {
        int descriptor = OpenNative();
        try
        {
            fixed (byte* start = bytes)
            {
                nuint written = 0;
                while (written < (nuint)bytes.Length)
                {
                    nint n = PosixFileCalls.Write(descriptor, start + written, (nuint)bytes.Length - written);
                    if (n < 0)
                    {
                        int error = Marshal.GetLastPInvokeError();
                        if (error == PosixFileCalls.Interrupted)
                            continue;
                        throw PosixFileCalls.Failure(error, "write", TemporaryPath);
                    }
                    written += (nuint)n;
                }
            }
            if (PosixFileCalls.FlushToDisk(descriptor) != 0)
                throw PosixFileCalls.Failure(Marshal.GetLastPInvokeError(), "flush", TemporaryPath);
        }
        catch
        {
            PosixFileCalls.Close(descriptor);
            SafeFile.TryDelete(TemporaryPath);
            throw;
        }

        // A failed close after a successful flush would mean the bytes may not be there: do not move them in.
        bool closed = PosixFileCalls.Close(descriptor) == 0;
        int closeError = closed ? 0 : Marshal.GetLastPInvokeError();
        if (!closed && closeError != PosixFileCalls.Interrupted)
        {
            SafeFile.TryDelete(TemporaryPath);
            throw PosixFileCalls.Failure(closeError, "close", TemporaryPath);
        }

        fixed (byte* from = nativeTemporary)
        fixed (byte* to = nativeFull)
        {
            if (PosixFileCalls.Rename(from, to) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                SafeFile.TryDelete(TemporaryPath);
                throw PosixFileCalls.Failure(error, "move", TemporaryPath);
            }
        }
    }

    private int OpenNative()
    {
        int descriptor = OpenNativeOnce();
        if (descriptor >= 0)
            return descriptor;
        int error = Marshal.GetLastPInvokeError();
        if (error == PosixFileCalls.NoSuchEntry && !string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
            descriptor = OpenNativeOnce();
            if (descriptor >= 0)
                return descriptor;
            error = Marshal.GetLastPInvokeError();
        }
        throw PosixFileCalls.Failure(error, "open", TemporaryPath);
    }

    private int OpenNativeOnce()
    {
        const int flags = PosixFileCalls.WriteOnly | PosixFileCalls.Create | PosixFileCalls.Truncate | PosixFileCalls.CloseOnExec;
        while (true)
        {
            fixed (byte* path = nativeTemporary)
            {
                // 0666 less the process's umask, as .NET creates files.
                int descriptor = PosixFileCalls.Open(path, flags, 0b110_110_110);
                if (descriptor >= 0 || Marshal.GetLastPInvokeError() != PosixFileCalls.Interrupted)
                    return descriptor;
            }
        }
    }

    private SafeFileHandle OpenTemporary()
    {
        try
        {
            return Open();
        }
        catch (DirectoryNotFoundException) when (!string.IsNullOrEmpty(folder))
        {
            // Only the first write, or one after the folder was removed, pays for making it.
            Directory.CreateDirectory(folder);
            return Open();
        }
    }

    private SafeFileHandle Open() =>
        File.OpenHandle(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None);
}
