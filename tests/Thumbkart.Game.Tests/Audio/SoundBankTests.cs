/*
 * Measures the sounds of a SoundBank by their samples: length, loudness, clean ends, smooth loops,
 * pitch and brightness. The tests share one bank, which they only read, and one test builds a
 * second bank to show that construction gives identical samples. Crossings and Brightness turn a
 * clip into a single figure, so that two sounds can be compared without listening to them.
 */
using Thumbkart.Audio;
using Thumbkart.Platform.Audio;

namespace Thumbkart.Game.Tests.Audio;

public sealed class SoundBankTests
{
    private static readonly SoundBank Bank = new();

    /// <summary>
    /// Clips are looked up by these strings, so a clip's Name has to equal the name of its
    /// SoundBank member.
    /// </summary>
    public static TheoryData<string, float, float> Lengths => new()
    {
        // clip, shortest and longest seconds a player would accept for it
        { nameof(SoundBank.Click), 0.02f, 0.08f },
        { nameof(SoundBank.CoinTick), 0.04f, 0.15f },
        { nameof(SoundBank.CountdownBeep), 0.1f, 0.3f },
        { nameof(SoundBank.ReleaseBeep), 0.3f, 0.8f },
        { nameof(SoundBank.Coin), 0.2f, 0.7f },
        { nameof(SoundBank.Thud), 0.15f, 0.5f },
        { nameof(SoundBank.Whoosh), 0.3f, 1f },
        { nameof(SoundBank.Drag), 0.3f, 1f },
        { nameof(SoundBank.Slide), 0.1f, 0.4f },
        { nameof(SoundBank.Purchase), 0.4f, 1.2f },
        { nameof(SoundBank.NotEnoughCoins), 0.25f, 0.7f },
        { nameof(SoundBank.Fanfare), 1f, 2.5f },
        { nameof(SoundBank.FanfareFirst), 1.2f, 3f },
        { nameof(SoundBank.RaceLost), 0.8f, 2f },
        { nameof(SoundBank.SkinUnlocked), 0.8f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Each_sound_lasts_what_its_moment_needs(string clip, float shortest, float longest)
    {
        // Single throws when no clip or more than one carries the name, so a missing or duplicated
        // name fails here too.
        var sound = Bank.All.Single(c => c.Name == clip);
        Assert.InRange(sound.Duration, shortest, longest);
    }

    [Fact]
    public void No_sound_clips_or_is_silent_and_every_sound_starts_and_ends_without_a_click()
    {
        foreach (var clip in Bank.All)
        {
            // The lower bound catches silent or very faint clips; the small addition to the upper
            // bound absorbs float rounding.
            Assert.InRange(clip.Peak, 0.3f, SoundBank.Peak + 1e-4f);
            // Loops are exempt because they may begin and end away from zero; the next test checks
            // their seam instead.
            if (!clip.Loopable)
            {
                Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f, $"{clip.Name} starts at {clip.Samples[0]}");
                Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{clip.Name} ends at {clip.Samples[^1]}");
            }
        }
    }

    [Fact]
    public void Loops_join_smoothly_and_the_engine_loop_holds_whole_cycles()
    {
        Assert.True(Bank.Engine.Loopable && Bank.DriftHiss.Loopable);
        // The engine loop must be a whole multiple of 800 samples long, otherwise its last cycle
        // would be cut at the seam.
        Assert.Equal(0, Bank.Engine.Length % 800);
        foreach (var loop in new[] { Bank.Engine, Bank.DriftHiss })
        {
            var s = loop.Samples;
            float largestStep = 0f;
            for (int i = 1; i < s.Length; i++)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
            }

            // The seam runs from the last sample back to the first. It may be at most 5 % larger
            // than the largest step inside the loop, so a steep waveform is allowed a steeper seam
            // than a gentle one.
            Assert.True(MathF.Abs(s[^1] - s[0]) <= largestStep * 1.05f, $"{loop.Name} jumps at its loop point");
        }
    }

    [Fact]
    public void The_release_beep_is_higher_than_the_countdown_beeps_and_first_place_is_brighter()
    {
        Assert.True(Crossings(Bank.ReleaseBeep) > 1.5f * Crossings(Bank.CountdownBeep));
        Assert.True(Brightness(Bank.FanfareFirst) > Brightness(Bank.Fanfare));
    }

    [Fact]
    public void The_bank_is_the_same_on_every_start()
    {
        var again = new SoundBank();
        for (int i = 0; i < Bank.All.Count; i++)
        {
            Assert.Equal(Bank.All[i].Samples, again.All[i].Samples);
        }
    }

    /// <summary>
    /// Counts upward zero crossings per second, a rough pitch in hertz: 220 crossings in half a
    /// second give 440. Dividing by the duration lets clips of different length be compared.
    /// </summary>
    private static float Crossings(SoundClip clip)
    {
        int n = 0;
        var s = clip.Samples;
        for (int i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                n++;
            }
        }

        return n / clip.Duration;
    }

    // Share of the signal's energy in its sample-to-sample changes: more high partials, higher figure.
    private static float Brightness(SoundClip clip)
    {
        double diff = 0, total = 0;
        var s = clip.Samples;
        for (int i = 1; i < s.Length; i++)
        {
            diff += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
            total += s[i] * s[i];
        }

        // Dividing by the total energy removes loudness from the figure: a constant signal gives
        // 0, and one that alternates between 1 and -1 gives 4, at whatever volume.
        return (float)(diff / total);
    }
}
