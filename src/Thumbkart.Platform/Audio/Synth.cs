namespace Thumbkart.Platform.Audio;

/// <summary>
/// Building blocks for synthesised sounds: band-limited oscillators (harmonics stop below Nyquist, so no
/// aliasing fizz), envelopes, a one-pole filter and seeded noise. Everything writes into caller-owned buffers
/// and runs at start-up, never per frame.
/// </summary>
public static class Synth
{
    public const int SampleRate = Mixer.SampleRate;

    /// <summary>Samples for <paramref name="seconds"/> (at least one).</summary>
    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    /// <summary>Adds a sine whose frequency glides from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static void AddSine(Span<float> buffer, float from, float to, float amplitude, float phase = 0f)
    {
        double p = phase;
        int n = buffer.Length;
        for (int i = 0; i < n; i++)
        {
            float f = n > 1 ? from + (to - from) * i / (n - 1) : from;
            buffer[i] += amplitude * (float)Math.Sin(p);
            p += 2 * Math.PI * f / SampleRate;
        }
    }

    /// <summary>
    /// Adds a band-limited tone of harmonic amplitudes 1/k^<paramref name="rolloff"/> (1 a sawtooth, 2 with odd
    /// harmonics only a triangle-like tone), gliding from <paramref name="from"/> to <paramref name="to"/> Hz.
    /// </summary>
    public static void AddHarmonics(Span<float> buffer, float from, float to, float amplitude, float rolloff = 1f, bool oddOnly = false)
    {
        float top = MathF.Max(from, to);
        int maxK = Math.Max(1, (int)(SampleRate * 0.45f / top));
        int step = oddOnly ? 2 : 1;
        // The weights once, not per sample: the game's sounds take a hundred harmonics and more.
        var divisors = new float[(maxK - 1) / step + 1];
        float norm = 0f;
        for (int j = 0, k = 1; k <= maxK; j++, k += step)
        {
            divisors[j] = MathF.Pow(k, rolloff);
            norm += 1f / divisors[j];
        }

        double p = 0;
        int n = buffer.Length;
        for (int i = 0; i < n; i++)
        {
            float f = n > 1 ? from + (to - from) * i / (n - 1) : from;
            float s = 0f;
            // sin(kp) by the recurrence sin((k + d)p) = 2 cos(dp) sin(kp) - sin((k - d)p), in doubles: two
            // library calls a sample instead of one a harmonic, and the same floats to within rounding.
            double sinK = Math.Sin(p);
            double sinBefore = oddOnly ? -sinK : 0.0;
            double twoCos = 2.0 * Math.Cos(step * p);
            for (int j = 0; j < divisors.Length; j++)
            {
                s += (float)sinK / divisors[j];
                double next = twoCos * sinK - sinBefore;
                sinBefore = sinK;
                sinK = next;
            }

            buffer[i] += amplitude * s / norm;
            p += 2 * Math.PI * f / SampleRate;
        }
    }

    /// <summary>Adds white noise from a seeded generator, so a sound is the same on every start.</summary>
    public static void AddNoise(Span<float> buffer, float amplitude, int seed)
    {
        uint state = (uint)seed * 2654435761u + 1u;
        for (int i = 0; i < buffer.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            buffer[i] += amplitude * (state / (float)uint.MaxValue * 2f - 1f);
        }
    }

    /// <summary>Multiplies by an attack-decay-sustain-release envelope; the release ends at the buffer's end.</summary>
    public static void Envelope(Span<float> buffer, float attack, float decay, float sustain, float release)
    {
        int n = buffer.Length;
        int a = Math.Min(n, Samples(attack));
        int d = Math.Min(n - a, Samples(decay));
        int r = Math.Min(n - a - d, Samples(release));
        int releaseStart = n - r;
        for (int i = 0; i < n; i++)
        {
            float g;
            if (i < a)
            {
                g = i / (float)a;
            }
            else if (i < a + d)
            {
                g = 1f - (1f - sustain) * (i - a) / d;
            }
            else
            {
                g = sustain;
            }

            if (i >= releaseStart)
            {
                g *= 1f - (i - releaseStart + 1) / (float)r;
            }

            buffer[i] *= g;
        }
    }

    /// <summary>Multiplies by a smooth exponential decay after a short attack (plucks, chimes, thuds).</summary>
    public static void Pluck(Span<float> buffer, float attack, float decayTime)
    {
        int a = Math.Max(1, Samples(attack));
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            float g = i < a ? i / (float)a : MathF.Exp(-(t - attack) / decayTime);
            buffer[i] *= g;
        }

        // A few milliseconds of fade at the end so a cut tail never clicks.
        FadeOut(buffer, 0.005f);
    }

    public static void FadeOut(Span<float> buffer, float seconds)
    {
        int r = Math.Min(buffer.Length, Samples(seconds));
        for (int i = 0; i < r; i++)
        {
            buffer[buffer.Length - 1 - i] *= i / (float)r;
        }
    }

    /// <summary>One-pole low-pass whose cutoff glides from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static void LowPass(Span<float> buffer, float from, float to)
    {
        float y = 0f;
        int n = buffer.Length;
        for (int i = 0; i < n; i++)
        {
            float fc = n > 1 ? from + (to - from) * i / (n - 1) : from;
            float alpha = 1f - MathF.Exp(-2f * MathF.PI * fc / SampleRate);
            y += alpha * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>One-pole high-pass (removes rumble and any offset).</summary>
    public static void HighPass(Span<float> buffer, float cutoff)
    {
        float alpha = MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float prevX = 0f, y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            y = alpha * (y + x - prevX);
            prevX = x;
            buffer[i] = y;
        }
    }

    /// <summary>Scales so the largest absolute sample is <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(Span<float> buffer, float peak)
    {
        float max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        float g = peak / max;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= g;
        }
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from sample <paramref name="offset"/>, cut at the end.</summary>
    public static void MixInto(Span<float> target, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        for (int i = 0; i < source.Length && offset + i < target.Length; i++)
        {
            if (offset + i >= 0)
            {
                target[offset + i] += source[i] * gain;
            }
        }
    }

    /// <summary>Cross-fades the buffer's end into its start; the first returned-length samples then loop without a click.</summary>
    public static int MakeLoopable(Span<float> buffer, float seconds)
    {
        int r = Math.Min(buffer.Length / 2, Samples(seconds));
        for (int i = 0; i < r; i++)
        {
            float w = i / (float)r;
            int end = buffer.Length - r + i;
            buffer[i] = buffer[i] * w + buffer[end] * (1f - w);
        }

        return buffer.Length - r;
    }

    /// <summary>Frequency of a note <paramref name="semitones"/> away from A4 (440 Hz).</summary>
    public static float Note(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);
}
