using Microsoft.Xna.Framework.Audio;
using Thumbkart.Platform.Audio;

namespace Thumbkart.Desktop.Audio;

/// <summary>
/// Plays the mixer's frames through MonoGame's streaming sound instance. Keeps only a few buffers queued so
/// the sound stays close to the picture; when the queue is full a block is dropped rather than delayed.
/// </summary>
internal sealed class DynamicSoundOutput : IAudioOutput
{
    /// <summary>Queued buffers beyond which new sound is dropped (each is one game frame, about 33 ms).</summary>
    public const int MaxQueuedBuffers = 4;

    private readonly DynamicSoundEffectInstance instance;
    private readonly byte[][] ring = new byte[MaxQueuedBuffers + 2][];
    private readonly TextWriter log;
    private int next;
    private bool failed;

    public DynamicSoundOutput(TextWriter log)
    {
        this.log = log;
        instance = new DynamicSoundEffectInstance(Mixer.SampleRate, AudioChannels.Stereo);
        for (int i = 0; i < ring.Length; i++)
        {
            ring[i] = new byte[8192];
        }

        instance.Play();
    }

    public void Write(ReadOnlySpan<short> interleaved)
    {
        if (failed || interleaved.Length == 0 || instance.PendingBufferCount >= MaxQueuedBuffers)
        {
            return;
        }

        var bytes = ring[next];
        if (bytes.Length < interleaved.Length * 2)
        {
            // Grows once to the largest block the mixer hands over, then stays.
            bytes = ring[next] = new byte[interleaved.Length * 2];
        }

        System.Runtime.InteropServices.MemoryMarshal.AsBytes(interleaved).CopyTo(bytes);
        next = (next + 1) % ring.Length;
        try
        {
            instance.SubmitBuffer(bytes, 0, interleaved.Length * 2);
            if (instance.State != SoundState.Playing)
            {
                instance.Play();
            }
        }
        catch (Exception e)
        {
            // A device that goes away mid-game (unplugged, driver error): carry on silently.
            failed = true;
            log.WriteLine($"audio device failed ({e.GetType().Name}: {e.Message}): running silently");
        }
    }

    public void Dispose()
    {
        try
        {
            instance.Stop();
            instance.Dispose();
        }
        catch (Exception)
        {
            // Closing a failed device has nothing left to save.
        }
    }
}
