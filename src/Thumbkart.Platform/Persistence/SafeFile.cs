namespace Thumbkart.Platform.Persistence;

/// <summary>
/// File operations for data the player owns: a write never leaves a half-written file in place of the
/// old one, a read never pulls in more than a bound, and a file that could not be read is moved aside
/// under a free name instead of being overwritten.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to "<paramref name="path"/>.tmp", flushes it to the disk and moves it
    /// over <paramref name="path"/>. Until the move, the old file stays whole; after it, the new one is.
    /// Creates the folder when missing. On failure the temporary file is removed and the error rethrown.
    /// </summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes) => new AtomicFile(path).Write(bytes);

    /// <summary>
    /// Reads the whole file, refusing one longer than <paramref name="maxBytes"/> with an
    /// <see cref="InvalidDataException"/>; never reads more than <paramref name="maxBytes"/> + 1 bytes,
    /// even when the file grows while it is read.
    /// </summary>
    public static byte[] ReadAllBytesBounded(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        if (stream.CanSeek && stream.Length > maxBytes)
            throw TooLarge(stream.Length, maxBytes);

        var buffer = new byte[Math.Min(maxBytes + 1L, stream.CanSeek ? stream.Length + 1 : maxBytes + 1L)];
        int total = 0;
        while (total < buffer.Length)
        {
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
                break;
            total += read;
        }
        if (total > maxBytes)
            throw TooLarge(total, maxBytes);
        return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// Renames <paramref name="path"/> to "<paramref name="path"/><paramref name="suffix"/>", or, when that name
    /// is taken, to the first free one of ".1", ".2", … after it. Nothing existing is overwritten.
    /// Returns the new path.
    /// </summary>
    public static string MoveAside(string path, string suffix = ".bad")
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(suffix);

        string baseName = path + suffix;
        for (int n = 0; n < 10000; n++)
        {
            string candidate = n == 0 ? baseName : baseName + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate))
                continue;
            try
            {
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate) || Directory.Exists(candidate))
            {
                // Taken between the test and the move: try the next name.
            }
        }
        throw new IOException($"No free name to keep '{path}' aside: '{baseName}' and 10000 numbered names after it are taken.");
    }

    private static InvalidDataException TooLarge(long length, int maxBytes) =>
        new($"The file is {length} bytes long, more than the {maxBytes} allowed.");

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
