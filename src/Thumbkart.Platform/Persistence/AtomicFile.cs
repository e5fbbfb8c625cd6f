using Microsoft.Win32.SafeHandles;

namespace Thumbkart.Platform.Persistence;

/// <summary>
/// One file that is replaced whole on every write, as <see cref="SafeFile.WriteAllBytesAtomic"/> does, with its
/// paths worked out once: a game that saves on every coin writes through one of these without building a
/// path, a stream or a buffer each time.
/// </summary>
public sealed class AtomicFile
{
    private readonly string? folder;

    public AtomicFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FullPath = Path.GetFullPath(path);
        folder = Path.GetDirectoryName(FullPath);
        TemporaryPath = FullPath + ".tmp";
    }

    /// <summary>The file, as an absolute path.</summary>
    public string FullPath { get; }

    /// <summary>Where the new bytes are written before they are moved over <see cref="FullPath"/>.</summary>
    public string TemporaryPath { get; }

    /// <summary>
    /// Writes <paramref name="bytes"/> to the temporary file, flushes it to the disk and moves it over the file.
    /// Until the move, the old file stays whole; after it, the new one is. Creates the folder when missing.
    /// On failure the temporary file is removed and the error rethrown.
    /// </summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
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
