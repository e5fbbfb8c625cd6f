/*
 * Computes the game's sound clips in memory. The constructor runs a builder for each clip and
 * stores the results in read-only properties, so the whole cost falls there and users share the
 * same clips. A builder fills a buffer with tones or noise through Synth, shapes it with filters
 * and envelopes, and normalises it last, because the earlier steps change the level. Bell is the
 * building block of the ringing sounds. Lengths are given in seconds, except for the engine loop,
 * which is counted in samples so that it closes.
 */
using Thumbkart.Platform.Audio;

namespace Thumbkart.Audio;

/// <summary>
/// Every sound of the game, synthesised once at start-up from oscillators, noise, envelopes and filters.
/// Peaks stay at or below <see cref="Peak"/> so a few voices together still have headroom.
/// </summary>
public sealed class SoundBank
{
    /// <summary>
    /// The highest level a builder passes to Normalize. Quieter clips pass their own, down to 0.5
    /// for CoinTick, and so set how loud the clips are against each other.
    /// </summary>
    public const float Peak = 0.9f;

    /// <summary>The engine loop's fundamental: 400 samples a cycle, so the loop holds whole cycles and never clicks.</summary>
    public const float EngineFundamental = Mixer.SampleRate / 400f;

    public SoundBank()
    {
        Engine = BuildEngine();
        DriftHiss = BuildDriftHiss();
        Whoosh = BuildWhoosh();
        Drag = BuildDrag();
        Coin = BuildCoin();
        Thud = BuildThud();
        CountdownBeep = BuildBeep("CountdownBeep", Synth.Note(12), 0.2f);
        // Twelve note steps make an octave, so this beep sounds at twice the pitch of
        // CountdownBeep and lasts 0.5 s instead of 0.2.
        ReleaseBeep = BuildBeep("ReleaseBeep", Synth.Note(24), 0.5f);
        Fanfare = BuildFanfare("Fanfare", bright: false);
        FanfareFirst = BuildFanfare("FanfareFirst", bright: true);
        RaceLost = BuildRaceLost();
        Click = BuildClick();
        Slide = BuildSlide();
        Purchase = BuildPurchase();
        NotEnoughCoins = BuildNotEnoughCoins();
        SkinUnlocked = BuildJingle();
        CoinTick = BuildCoinTick();
    }

    public SoundClip Engine { get; }
    public SoundClip DriftHiss { get; }
    public SoundClip Whoosh { get; }
    public SoundClip Drag { get; }
    public SoundClip Coin { get; }
    public SoundClip Thud { get; }
    public SoundClip CountdownBeep { get; }
    public SoundClip ReleaseBeep { get; }
    public SoundClip Fanfare { get; }
    public SoundClip FanfareFirst { get; }
    public SoundClip RaceLost { get; }
    public SoundClip Click { get; }
    public SoundClip Slide { get; }
    public SoundClip Purchase { get; }
    public SoundClip NotEnoughCoins { get; }
    public SoundClip SkinUnlocked { get; }
    public SoundClip CoinTick { get; }

    /// <summary>Every clip, for checks over the whole bank.</summary>
    public IReadOnlyList<SoundClip> All =>
    [
        Engine, DriftHiss, Whoosh, Drag, Coin, Thud, CountdownBeep, ReleaseBeep, Fanfare, FanfareFirst, RaceLost,
        Click, Slide, Purchase, NotEnoughCoins, SkinUnlocked, CoinTick,
    ];

    // A buzzy but rounded engine: harmonics of the fundamental, a sub an octave down, a firing pulse, low-passed.
    private static SoundClip BuildEngine()
    {
        // 8000 samples hold 20 cycles of the fundamental and 10 of the sub-octave, which takes 800
        // samples a cycle. A length that cut a cycle short would make a jump where the loop starts
        // again.
        var b = new float[400 * 20];
        Synth.AddHarmonics(b, EngineFundamental, EngineFundamental, 0.6f, rolloff: 1.2f);
        Synth.AddSine(b, EngineFundamental / 2f, EngineFundamental / 2f, 0.45f);
        for (int i = 0; i < b.Length; i++)
        {
            // The pulse repeats every 800 samples, so the loop still closes.
            b[i] *= 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * i / 800f);
        }

        // Filtered twice over the loop so the filter has settled when the kept copy starts.
        var twice = new float[b.Length * 2];
        b.CopyTo(twice, 0);
        b.CopyTo(twice, b.Length);
        Synth.LowPass(twice, 1400f, 1400f);
        // Keeps the second copy: its filtering began with the state left by the end of the first,
        // which is also the end of the loop, so end and start join.
        Array.Copy(twice, b.Length, b, 0, b.Length);
        Synth.Normalize(b, Peak);
        return new SoundClip("Engine", b, loopable: true);
    }

    private static SoundClip BuildDriftHiss()
    {
        var b = new float[Synth.Samples(1.05f)];
        Synth.AddNoise(b, 1f, 11);
        Synth.HighPass(b, 1800f);
        Synth.LowPass(b, 6500f, 6500f);
        // The returned count says how many samples form the loop; the tail after them is dropped.
        // Normalising comes after the cut, so the peak is taken from the part that is kept.
        int loop = Synth.MakeLoopable(b, 0.05f);
        var kept = b.AsSpan(0, loop).ToArray();
        Synth.Normalize(kept, 0.7f);
        return new SoundClip("DriftHiss", kept, loopable: true);
    }

    private static SoundClip BuildWhoosh()
    {
        var b = new float[Synth.Samples(0.7f)];
        Synth.AddNoise(b, 1f, 23);
        // A third of the length, despite the name: the filter opens from 300 to 4500 over about
        // 0.23 s and closes to 500 over the other 0.47 s. Both parts meet at 4500, so the sound
        // does not jump there; change those two values together.
        int half = b.Length / 3;
        Synth.LowPass(b.AsSpan(0, half), 300f, 4500f);
        Synth.LowPass(b.AsSpan(half), 4500f, 500f);
        // Added after the filters, so they leave the rising tone alone.
        Synth.AddSine(b, 220f, 660f, 0.15f);
        Synth.Envelope(b, 0.18f, 0.1f, 0.7f, 0.4f);
        Synth.Normalize(b, Peak);
        return new SoundClip("Whoosh", b);
    }

    private static SoundClip BuildDrag()
    {
        var b = new float[Synth.Samples(0.55f)];
        Synth.AddHarmonics(b, 200f, 90f, 0.8f, rolloff: 1.1f);
        Synth.AddNoise(b, 0.15f, 31);
        Synth.LowPass(b, 1200f, 400f);
        Synth.Envelope(b, 0.02f, 0.15f, 0.6f, 0.3f);
        Synth.Normalize(b, 0.8f);
        return new SoundClip("Drag", b);
    }

    // Two bell strikes, a fourth apart; the inharmonic partial makes it ring like metal.
    private static SoundClip BuildCoin()
    {
        var b = new float[Synth.Samples(0.5f)];
        Bell(b, 0, Synth.Note(14), 0.3f, 0.6f);
        Bell(b, Synth.Samples(0.07f), Synth.Note(19), 0.35f, 0.8f);
        Synth.Normalize(b, 0.8f);
        return new SoundClip("Coin", b);
    }

    private static SoundClip BuildThud()
    {
        var b = new float[Synth.Samples(0.35f)];
        Synth.AddSine(b, 140f, 40f, 1f);
        // The noise has its own 0.06 s buffer so that the low-pass touches it and not the falling
        // sine. Pluck then runs over the mix and gives both one decay.
        var noise = new float[Synth.Samples(0.06f)];
        Synth.AddNoise(noise, 0.6f, 41);
        Synth.LowPass(noise, 900f, 300f);
        Synth.MixInto(b, noise, 0);
        Synth.Pluck(b, 0.003f, 0.09f);
        Synth.Normalize(b, Peak);
        return new SoundClip("Thud", b);
    }

    // Soft triangle-like tone (odd harmonics falling fast), not a square.
    private static SoundClip BuildBeep(string name, float frequency, float seconds)
    {
        var b = new float[Synth.Samples(seconds)];
        Synth.AddHarmonics(b, frequency, frequency, 1f, rolloff: 2f, oddOnly: true);
        Synth.AddSine(b, frequency * 2f, frequency * 2f, 0.12f);
        Synth.Envelope(b, 0.006f, 0.05f, 0.7f, seconds * 0.45f);
        Synth.Normalize(b, 0.75f);
        return new SoundClip(name, b);
    }

    private static SoundClip BuildFanfare(string name, bool bright)
    {
        // C major rising, the last note held; first place goes an octave higher with a sparkle on top.
        int[] notes = bright ? [3, 7, 10, 15, 19] : [3, 7, 10, 15];
        float step = 0.13f;
        float hold = bright ? 1.1f : 0.8f;
        // Room for each step plus the hold: 0.13 × 4 + 0.8 = 1.32 s, or 1.75 s when bright. The
        // last note starts one step before the hold is added, at 0.39 s in the plain version, and
        // ends at 1.19 s, so it fits whole.
        var b = new float[Synth.Samples(step * notes.Length + hold)];
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            float f = Synth.Note(notes[n]);
            // Notes before the last run 0.208 s against a step of 0.13 s, so each overlaps the
            // next instead of leaving a gap.
            float dur = last ? hold : step * 1.6f;
            var tone = new float[Synth.Samples(dur)];
            Synth.AddHarmonics(tone, f, f, 0.7f, rolloff: bright ? 1.3f : 1.8f);
            // A second tone 0.3 % higher drifts against the first and makes a slow beat, about 1.3
            // times a second at 440 Hz.
            Synth.AddSine(tone, f * 1.003f, f * 1.003f, 0.25f);
            Synth.LowPass(tone, bright ? 5000f : 2500f, bright ? 3000f : 1500f);
            Synth.Envelope(tone, 0.01f, 0.08f, 0.75f, last ? hold * 0.7f : 0.06f);
            Synth.MixInto(b, tone, Synth.Samples(step * n));
            if (last)
            {
                // The held chord: third and fifth under the top note.
                foreach (int under in new[] { notes[n] - 8, notes[n] - 5 })
                {
                    var chord = new float[tone.Length];
                    float fu = Synth.Note(under);
                    Synth.AddHarmonics(chord, fu, fu, 0.4f, rolloff: 1.8f);
                    Synth.LowPass(chord, 2000f, 1200f);
                    Synth.Envelope(chord, 0.02f, 0.1f, 0.7f, hold * 0.7f);
                    Synth.MixInto(b, chord, Synth.Samples(step * n));
                }
            }
        }

        if (bright)
        {
            for (int s = 0; s < 5; s++)
            {
                // The five bells begin together with the last note, at 0.52 s, and follow every
                // 0.08 s, each two note steps higher.
                Bell(b, Synth.Samples(step * (notes.Length - 1) + 0.08f * s), Synth.Note(27 + 2 * s), 0.25f, 0.25f);
            }
        }

        Synth.Normalize(b, Peak);
        return new SoundClip(name, b);
    }

    private static SoundClip BuildRaceLost()
    {
        int[] notes = [-2, -5, -9];
        // 1.16 s in all: the last tone starts at 0.44 s and runs 0.7 s, to 1.14 s, so it is not
        // cut off.
        var b = new float[Synth.Samples(0.22f * notes.Length + 0.5f)];
        for (int n = 0; n < notes.Length; n++)
        {
            float f = Synth.Note(notes[n]);
            var tone = new float[Synth.Samples(n == notes.Length - 1 ? 0.7f : 0.3f)];
            Synth.AddHarmonics(tone, f, f * (n == notes.Length - 1 ? 0.97f : 1f), 0.8f, rolloff: 2f, oddOnly: true);
            Synth.LowPass(tone, 1500f, 800f);
            Synth.Envelope(tone, 0.015f, 0.1f, 0.6f, 0.2f);
            Synth.MixInto(b, tone, Synth.Samples(0.22f * n));
        }

        Synth.Normalize(b, 0.7f);
        return new SoundClip("RaceLost", b);
    }

    private static SoundClip BuildClick()
    {
        var b = new float[Synth.Samples(0.05f)];
        Synth.AddSine(b, 1800f, 1200f, 0.8f);
        Synth.AddNoise(b, 0.2f, 53);
        Synth.LowPass(b, 6000f, 3000f);
        Synth.Pluck(b, 0.001f, 0.012f);
        Synth.Normalize(b, 0.6f);
        return new SoundClip("Click", b);
    }

    private static SoundClip BuildSlide()
    {
        var b = new float[Synth.Samples(0.22f)];
        Synth.AddNoise(b, 1f, 61);
        Synth.HighPass(b, 500f);
        // With the high-pass holding at 500, the low-pass opens from 900 to 3500, so the noise
        // brightens as it goes.
        Synth.LowPass(b, 900f, 3500f);
        Synth.AddSine(b, 500f, 900f, 0.08f);
        Synth.Envelope(b, 0.05f, 0.05f, 0.8f, 0.12f);
        Synth.Normalize(b, 0.55f);
        return new SoundClip("Slide", b);
    }

    // Cash-register: a quick rising pair, then two bright bells.
    private static SoundClip BuildPurchase()
    {
        var b = new float[Synth.Samples(0.8f)];
        Bell(b, 0, Synth.Note(7), 0.2f, 0.5f);
        Bell(b, Synth.Samples(0.06f), Synth.Note(12), 0.2f, 0.5f);
        Bell(b, Synth.Samples(0.14f), Synth.Note(19), 0.45f, 0.9f);
        Bell(b, Synth.Samples(0.2f), Synth.Note(24), 0.5f, 0.7f);
        Synth.Normalize(b, Peak);
        return new SoundClip("Purchase", b);
    }

    // A muffled "uh-uh": two low falling tones.
    private static SoundClip BuildNotEnoughCoins()
    {
        var b = new float[Synth.Samples(0.45f)];
        for (int n = 0; n < 2; n++)
        {
            float f = Synth.Note(n == 0 ? -14 : -18);
            var tone = new float[Synth.Samples(0.2f)];
            Synth.AddHarmonics(tone, f, f * 0.96f, 0.8f, rolloff: 1.5f);
            Synth.LowPass(tone, 1100f, 600f);
            Synth.Envelope(tone, 0.01f, 0.05f, 0.7f, 0.08f);
            // Tones of 0.2 s set 0.22 s apart leave a short silence, which keeps the two from
            // running together.
            Synth.MixInto(b, tone, Synth.Samples(0.22f * n));
        }

        Synth.Normalize(b, 0.75f);
        return new SoundClip("NotEnoughCoins", b);
    }

    private static SoundClip BuildJingle()
    {
        int[] notes = [15, 19, 22, 27, 31, 34, 39];
        // The seven notes start 0.09 s apart, the last at 0.54 s; the extra 0.9 s leaves that one
        // 0.99 s to ring.
        var b = new float[Synth.Samples(0.09f * notes.Length + 0.9f)];
        for (int n = 0; n < notes.Length; n++)
        {
            Bell(b, Synth.Samples(0.09f * n), Synth.Note(notes[n]), n == notes.Length - 1 ? 0.8f : 0.35f, 0.6f);
        }

        Synth.Normalize(b, Peak);
        return new SoundClip("SkinUnlocked", b);
    }

    private static SoundClip BuildCoinTick()
    {
        var b = new float[Synth.Samples(0.09f)];
        Bell(b, 0, Synth.Note(27), 0.04f, 1f);
        Synth.Normalize(b, 0.5f);
        return new SoundClip("CoinTick", b);
    }

    // A struck bell: the fundamental, a soft octave and an inharmonic partial that dies faster.
    private static void Bell(Span<float> target, int offset, float frequency, float decay, float gain)
    {
        // The strike lasts at most five times its decay and is cut where the target ends: for
        // CoinTick 5 × 0.04 = 0.2 s becomes 0.09 s. An offset at or past the end leaves zero or
        // less, and nothing is added.
        int length = Math.Min(target.Length - offset, Synth.Samples(decay * 5f));
        if (length <= 0)
        {
            return;
        }

        var tone = new float[length];
        Synth.AddSine(tone, frequency, frequency, 1f);
        Synth.AddSine(tone, frequency * 2f, frequency * 2f, 0.3f);
        var partial = new float[length];
        Synth.AddSine(partial, frequency * 2.76f, frequency * 2.76f, 0.25f);
        // The partial is damped in its own buffer, at 0.4 of the decay, and added only after the
        // tone has had its own Pluck; in one buffer both would die away at the same rate.
        Synth.Pluck(partial, 0.001f, decay * 0.4f);
        Synth.Pluck(tone, 0.002f, decay);
        for (int i = 0; i < length; i++)
        {
            tone[i] += partial[i];
        }

        Synth.MixInto(target, tone, offset, gain);
    }
}
