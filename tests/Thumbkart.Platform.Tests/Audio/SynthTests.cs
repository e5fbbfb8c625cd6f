/*
 * Checks the Synth building blocks on float buffers, against known mathematics and not stored
 * recordings. The Synth calls work in place: a test allocates a buffer with Synth.Samples, adds a
 * tone or noise, may shape it with a filter or envelope, and then measures the result. Tones are
 * judged by zero crossings or by a reference computed sample by sample, filters by their RMS
 * level, and loops by the step at the joint.
 */
using Thumbkart.Platform.Audio;

namespace Thumbkart.Platform.Tests.Audio;

public sealed class SynthTests
{
    // Zero crossings upward per second: the frequency of a plain tone.
    private static float Frequency(float[] b)
    {
        int crossings = 0;
        for (int i = 1; i < b.Length; i++)
        {
            // Strictly below and then at or above zero counts a cycle once, even if a sample is
            // exactly zero.
            if (b[i - 1] < 0f && b[i] >= 0f)
            {
                crossings++;
            }
        }

        return crossings / (b.Length / (float)Synth.SampleRate);
    }

    [Theory]
    [InlineData(220f)]
    [InlineData(1000f)]
    public void Oscillators_sound_at_the_asked_frequency(float hz)
    {
        // Over one second a miscounted crossing is an error of 1 Hz. A tone starting at zero has
        // no upward crossing for its first cycle, hence the margin of 2.
        var sine = new float[Synth.Samples(1f)];
        Synth.AddSine(sine, hz, hz, 1f);
        Assert.InRange(Frequency(sine), hz - 2, hz + 2);

        var saw = new float[Synth.Samples(1f)];
        Synth.AddHarmonics(saw, hz, hz, 1f, rolloff: 2f, oddOnly: true);
        Assert.InRange(Frequency(saw), hz - 2, hz + 2);
    }

    // The harmonics come from a recurrence, not one sine each: it must give the sum of sines it stands for, for
    // every harmonic (all, or odd only) of a low, gliding tone with a couple of hundred of them.
    [Theory]
    [InlineData(110f, 110f, 1.2f, false)]
    [InlineData(90f, 200f, 1.1f, false)]
    [InlineData(261.6f, 261.6f, 2f, true)]
    [InlineData(300f, 60f, 1.5f, true)]
    public void Harmonics_are_the_sum_of_their_sines(float from, float to, float rolloff, bool oddOnly)
    {
        var b = new float[Synth.Samples(0.3f)];
        Synth.AddHarmonics(b, from, to, 0.8f, rolloff, oddOnly);

        // The higher end of the glide sets the count for the whole tone: at 110 Hz, 19845 / 110
        // gives 180 harmonics.
        int maxK = Math.Max(1, (int)(Synth.SampleRate * 0.45f / MathF.Max(from, to)));
        // Dividing by the sum of the weights keeps the peak within the asked 0.8, however many
        // harmonics there are.
        double norm = 0;
        for (int k = 1; k <= maxK; k += oddOnly ? 2 : 1)
        {
            norm += 1 / Math.Pow(k, rolloff);
        }

        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double s = 0;
            for (int k = 1; k <= maxK; k += oddOnly ? 2 : 1)
            {
                s += Math.Sin(p * k) / Math.Pow(k, rolloff);
            }

            Assert.Equal(0.8 * s / norm, b[i], 1e-4);
            // The phase moves on after the comparison, so sample 0 has phase 0. The frequency
            // reaches its end value exactly at the last sample.
            p += 2 * Math.PI * (from + (to - from) * i / (double)(b.Length - 1)) / Synth.SampleRate;
        }
    }

    [Fact]
    public void Harmonics_stop_below_nyquist_so_a_high_tone_holds_no_aliased_partials()
    {
        // Above 9.9 kHz the only harmonic under 0.45 × 44.1 kHz is the fundamental: the tone is a pure sine.
        var b = new float[Synth.Samples(0.5f)];
        Synth.AddHarmonics(b, 10_000f, 10_000f, 1f);
        var sine = new float[b.Length];
        Synth.AddSine(sine, 10_000f, 10_000f, 1f);
        for (int i = 0; i < b.Length; i++)
        {
            Assert.Equal(sine[i], b[i], 3);
        }
    }

    [Fact]
    public void Envelope_starts_and_ends_silent_and_holds_the_sustain_between()
    {
        var b = Enumerable.Repeat(1f, Synth.Samples(1f)).ToArray();
        Synth.Envelope(b, 0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, b[0]);
        Assert.Equal(0f, b[^1], 3);
        // Half a second lies after the attack and decay, over at 0.2, and before the release,
        // which starts at 0.8. The next check reads the peak where the attack ends.
        Assert.Equal(0.5f, b[Synth.Samples(0.5f)], 3);
        Assert.Equal(1f, b[Synth.Samples(0.1f)], 2);
    }

    [Fact]
    public void Low_pass_keeps_a_low_tone_and_takes_most_of_a_high_one()
    {
        float Rms(float hz)
        {
            var b = new float[Synth.Samples(0.5f)];
            Synth.AddSine(b, hz, hz, 1f);
            Synth.LowPass(b, 500f, 500f);
            // Only the second half is measured, after the filter has settled. A full sine has an
            // RMS of about 0.707, so the limits demand that 100 Hz keeps over 84% and 8000 Hz
            // under 9%.
            return MathF.Sqrt(b.Skip(b.Length / 2).Average(x => x * x));
        }

        Assert.True(Rms(100f) > 0.6f);
        Assert.True(Rms(8000f) < 0.06f);
    }

    [Fact]
    public void A_looped_buffer_joins_without_a_jump()
    {
        var b = new float[Synth.Samples(0.5f)];
        Synth.AddNoise(b, 1f, 3);
        Synth.LowPass(b, 2000f, 2000f);
        // The returned length is the part to loop; samples beyond it are not looked at.
        int loop = Synth.MakeLoopable(b, 0.02f);
        float joint = MathF.Abs(b[loop - 1] - b[0]);
        float typical = 0f;
        for (int i = 1; i < loop; i++)
        {
            // The largest step inside the loop is the yardstick, so the limit follows the noise's
            // own roughness and needs no fixed number.
            typical = MathF.Max(typical, MathF.Abs(b[i] - b[i - 1]));
        }

        Assert.True(joint <= typical, $"joint {joint}, largest step {typical}");
    }
}
