namespace Thumbkart.Platform.Audio;

/// <summary>A mono sound held as float samples in [-1, 1] at <see cref="Mixer.SampleRate"/>, built once and played many times.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, bool loopable = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException("a clip needs at least one sample", nameof(samples));
        }

        Name = name;
        Samples = samples;
        Loopable = loopable;
    }

    public string Name { get; }

    public float[] Samples { get; }

    /// <summary>True when the last sample runs smoothly into the first, so the clip can loop without a click.</summary>
    public bool Loopable { get; }

    public int Length => Samples.Length;

    public float Duration => Samples.Length / (float)Mixer.SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            float peak = 0f;
            foreach (var s in Samples)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
            }

            return peak;
        }
    }
}
