namespace Thumbkart.Platform.Audio;

/// <summary>
/// The sound of one engine: its mixer and the outputs it feeds (a device, a recorder, or none at all in a
/// headless run, where the mixer still runs). Game code plays through <see cref="Mixer"/>; whoever owns the
/// frame calls <see cref="Advance"/> with the frame's unscaled time, which mixes exactly that much sound.
/// Registered as an engine service: <c>engine.SetService(new SoundService())</c>.
/// </summary>
public sealed class SoundService : IDisposable
{
    private readonly List<IAudioOutput> outputs = new();
    private readonly short[] block = new short[2048 * Mixer.Channels];
    private double pendingFrames;

    public SoundService(int maxVoices = Mixer.DefaultMaxVoices) => Mixer = new Mixer(maxVoices);

    public Mixer Mixer { get; }

    /// <summary>Stereo frames mixed since the start.</summary>
    public long FramesMixed { get; private set; }

    public void AddOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        outputs.Add(output);
    }

    public void RemoveOutput(IAudioOutput output) => outputs.Remove(output);

    /// <summary>Mixes <paramref name="seconds"/> of sound into every output (fractions of a frame carry over).</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }

        // A stalled frame (a debugger, a long load) mixes at most a quarter of a second.
        pendingFrames += Math.Min(seconds, 0.25f) * Mixer.SampleRate;
        int frames = (int)pendingFrames;
        pendingFrames -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, block.Length / Mixer.Channels);
            var span = block.AsSpan(0, n * Mixer.Channels);
            Mixer.Render(span);
            for (int i = 0; i < outputs.Count; i++)
            {
                outputs[i].Write(span);
            }

            FramesMixed += n;
            frames -= n;
        }
    }

    public void Dispose()
    {
        foreach (var output in outputs)
        {
            output.Dispose();
        }

        outputs.Clear();
    }
}
