/*
 * Streams 16-bit samples into a WAV container whose length is unknown until the end. Construction
 * writes a header for zero data bytes, each write appends samples and adds to the running byte
 * count, and disposal rewinds to position 0 and writes the header again with the final count
 * before closing the stream. The same header routine serves both passes, so its size has to stay
 * fixed or the second pass would overwrite samples.
 */
using System.Buffers.Binary;

namespace Thumbkart.Platform.Audio;

/// <summary>Writes what the mixer plays to a 16-bit stereo PCM WAV file; the header's sizes are filled in on dispose.</summary>
public sealed class WavWriter : IAudioOutput
{
    private const int HeaderSize = 44;
    private readonly Stream stream;
    /// <summary>
    /// Holds 8192 samples, so a longer span goes out in pieces: 20000 samples become 8192, 8192 and
    /// 3616.
    /// </summary>
    private readonly byte[] buffer = new byte[16384];
    private long dataBytes;
    private bool disposed;

    public WavWriter(string path)
        : this(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read))
    {
    }

    /// <summary>Writes into <paramref name="stream"/>, which must be seekable; it is closed on dispose.</summary>
    public WavWriter(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanSeek)
        {
            throw new ArgumentException("the WAV header is patched at the end: the stream must be seekable", nameof(stream));
        }

        this.stream = stream;
        WriteHeader();
    }

    /// <summary>Stereo frames written so far.</summary>
    public long Frames => dataBytes / (2 * Mixer.Channels);

    public void Write(ReadOnlySpan<short> interleaved)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        while (interleaved.Length > 0)
        {
            int count = Math.Min(interleaved.Length, buffer.Length / 2);
            for (int i = 0; i < count; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(2 * i), interleaved[i]);
            }

            stream.Write(buffer, 0, 2 * count);
            dataBytes += 2 * count;
            interleaved = interleaved[count..];
        }
    }

    public void Dispose()
    {
        // A second call must stop here, because the stream is already closed and could not be
        // rewound.
        if (disposed)
        {
            return;
        }

        disposed = true;
        stream.Position = 0;
        WriteHeader();
        stream.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderSize];
        const int blockAlign = Mixer.Channels * 2;
        // Capped so that adding 36 below cannot wrap a 32-bit size. The 36 is the 44-byte header
        // less the 8 bytes of the RIFF tag and its size field.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Mixer.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], Mixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], Mixer.SampleRate * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        stream.Write(h);
    }
}
