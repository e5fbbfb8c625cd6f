namespace Thumbkart.Platform.Audio;

/// <summary>
/// The game's software mixer: a fixed pool of voices (clip, volume, pitch, stereo pan, loop) summed into
/// interleaved stereo 16-bit PCM. Playing takes a free voice or, when all are busy, steals the quietest
/// one-shot; loops are never stolen. Nothing allocates after construction.
/// </summary>
public sealed class Mixer
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    public const int DefaultMaxVoices = 24;

    private readonly Voice[] voices;
    private readonly float[] mixBuffer;
    private long playStamp;

    public Mixer(int maxVoices = DefaultMaxVoices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        voices = new Voice[maxVoices];
        for (int i = 0; i < maxVoices; i++)
        {
            voices[i] = new Voice();
        }

        mixBuffer = new float[4096 * Channels];
    }

    public int MaxVoices => voices.Length;

    /// <summary>Overall gain in [0, 1].</summary>
    public float MasterVolume { get; set; } = 1f;

    public bool Muted { get; set; }

    /// <summary>Voices playing now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var v in voices)
            {
                if (v.Clip is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Sounds dropped because every voice was a loop.</summary>
    public int DroppedSounds { get; private set; }

    /// <summary>Raised when a voice starts a clip (for recordings and tests that want to know what played when).</summary>
    public event Action<SoundClip>? Started;

    /// <summary>Starts <paramref name="clip"/>; pitch 1 is its own speed, pan -1 left to 1 right. Returns <see cref="VoiceHandle.None"/> when no voice could be had.</summary>
    public VoiceHandle Play(SoundClip clip, float volume = 1f, float pitch = 1f, float pan = 0f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int index = FindVoice();
        if (index < 0)
        {
            DroppedSounds++;
            return VoiceHandle.None;
        }

        var v = voices[index];
        v.Clip = clip;
        v.Position = 0;
        v.Volume = Math.Max(0f, volume);
        v.Pitch = Math.Max(0.01f, pitch);
        v.Pan = Math.Clamp(pan, -1f, 1f);
        v.Loop = loop;
        v.Generation++;
        v.Stamp = ++playStamp;
        Started?.Invoke(clip);
        return new VoiceHandle(index, v.Generation);
    }

    /// <summary>True while the voice named by <paramref name="handle"/> still plays its sound.</summary>
    public bool IsPlaying(VoiceHandle handle) => Get(handle) is not null;

    /// <summary>Changes a playing voice (engine notes follow their kart's speed); a stale handle is ignored.</summary>
    public void Set(VoiceHandle handle, float volume, float pitch, float pan)
    {
        if (Get(handle) is { } v)
        {
            v.Volume = Math.Max(0f, volume);
            v.Pitch = Math.Max(0.01f, pitch);
            v.Pan = Math.Clamp(pan, -1f, 1f);
        }
    }

    /// <summary>Reads a playing voice's settings; false for a stale handle.</summary>
    public bool TryGet(VoiceHandle handle, out float volume, out float pitch, out float pan)
    {
        var v = Get(handle);
        volume = v?.Volume ?? 0f;
        pitch = v?.Pitch ?? 0f;
        pan = v?.Pan ?? 0f;
        return v is not null;
    }

    public void Stop(VoiceHandle handle)
    {
        if (Get(handle) is { } v)
        {
            v.Clip = null;
        }
    }

    public void StopAll()
    {
        foreach (var v in voices)
        {
            v.Clip = null;
        }
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> stereo frames into <paramref name="output"/> (interleaved left, right).</summary>
    public void Render(Span<short> output)
    {
        if (output.Length % Channels != 0)
        {
            throw new ArgumentException("stereo output needs an even number of samples", nameof(output));
        }

        while (output.Length > 0)
        {
            int count = Math.Min(output.Length, mixBuffer.Length);
            RenderChunk(output[..count]);
            output = output[count..];
        }
    }

    private void RenderChunk(Span<short> output)
    {
        var mix = mixBuffer.AsSpan(0, output.Length);
        mix.Clear();
        int frames = output.Length / Channels;
        foreach (var v in voices)
        {
            if (v.Clip is not null)
            {
                MixVoice(v, mix, frames);
            }
        }

        float master = Muted ? 0f : Math.Clamp(MasterVolume, 0f, 1f);
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = (short)(SoftClip(mix[i] * master) * short.MaxValue);
        }
    }

    // Constant-power pan, linear interpolation between samples for the pitch.
    private static void MixVoice(Voice v, Span<float> mix, int frames)
    {
        var samples = v.Clip!.Samples;
        int length = samples.Length;
        float angle = (v.Pan + 1f) * MathF.PI / 4f;
        float left = MathF.Cos(angle) * v.Volume;
        float right = MathF.Sin(angle) * v.Volume;
        double pos = v.Position;
        double step = v.Pitch;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!v.Loop)
                {
                    v.Clip = null;
                    return;
                }

                pos %= length;
            }

            int i0 = (int)pos;
            int i1 = i0 + 1;
            if (i1 >= length)
            {
                i1 = v.Loop ? 0 : i0;
            }

            float t = (float)(pos - i0);
            float s = samples[i0] + (samples[i1] - samples[i0]) * t;
            mix[2 * f] += s * left;
            mix[2 * f + 1] += s * right;
            pos += step;
        }

        v.Position = pos;
    }

    // Linear below 0.8, then a smooth knee into ±1: loud pile-ups saturate gently instead of wrapping.
    private static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.8f)
        {
            return x;
        }

        float over = (a - 0.8f) / 0.2f;
        float y = 0.8f + 0.2f * (over / (1f + over));
        return MathF.CopySign(MathF.Min(y, 1f), x);
    }

    private int FindVoice()
    {
        int quietest = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Clip is null)
            {
                return i;
            }

            if (!v.Loop && (quietest < 0 || Loudness(v) < Loudness(voices[quietest])
                || (Loudness(v) == Loudness(voices[quietest]) && v.Stamp < voices[quietest].Stamp)))
            {
                quietest = i;
            }
        }

        return quietest;
    }

    private static float Loudness(Voice v) => v.Volume;

    private Voice? Get(VoiceHandle handle)
    {
        if (handle.Index < 0 || handle.Index >= voices.Length)
        {
            return null;
        }

        var v = voices[handle.Index];
        return v.Clip is not null && v.Generation == handle.Generation ? v : null;
    }

    private sealed class Voice
    {
        public SoundClip? Clip;
        public double Position;
        public float Volume;
        public float Pitch;
        public float Pan;
        public bool Loop;
        public int Generation;
        public long Stamp;
    }
}
