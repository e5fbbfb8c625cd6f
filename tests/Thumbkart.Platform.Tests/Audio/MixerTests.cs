/*
 * Checks the Mixer by playing flat clips and rendering blocks of 16-bit samples into plain arrays.
 * Time passes for a voice only as frames are rendered, so the frame counts in the tests act as
 * their clock. Constant supplies the clips, whose level makes gain and pan readable from a single
 * sample, and Render returns one block and moves the playing voices on. Each test makes its own
 * mixers, so no voice carries over.
 */
using Thumbkart.Platform.Audio;

namespace Thumbkart.Platform.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>
    /// The default of 1000 samples outlasts the renders of the tests that rely on it; tests about a
    /// clip's end pass a shorter length.
    /// </summary>
    private static SoundClip Constant(float value, int length = 1000, string name = "c") =>
        new(name, Enumerable.Repeat(value, length).ToArray());

    /// <summary>
    /// Samples are interleaved, so frame n starts at index n * Mixer.Channels.
    /// </summary>
    private static short[] Render(Mixer mixer, int frames)
    {
        var buffer = new short[frames * Mixer.Channels];
        mixer.Render(buffer);
        return buffer;
    }

    [Fact]
    public void The_voice_pool_is_capped_one_shots_are_stolen_quietest_first_and_loops_never()
    {
        var mixer = new Mixer(maxVoices: 3);
        // The loop is the quietest voice of all at 0.05. A choice by volume alone would take it,
        // so its survival shows that loops are exempt and the 0.2 one-shot goes instead.
        var loop = mixer.Play(Constant(0.1f), 0.05f, loop: true);
        var loud = mixer.Play(Constant(0.1f), 0.9f);
        var quiet = mixer.Play(Constant(0.1f), 0.2f);
        Assert.Equal(3, mixer.ActiveVoices);

        var fourth = mixer.Play(Constant(0.1f), 0.5f);
        Assert.False(fourth.IsNone);
        Assert.Equal(3, mixer.ActiveVoices);
        Assert.False(mixer.IsPlaying(quiet));
        Assert.True(mixer.IsPlaying(loud));
        Assert.True(mixer.IsPlaying(loop));

        // With only loops left nothing can be stolen: the new sound is dropped and counted.
        var loops = new Mixer(maxVoices: 2);
        loops.Play(Constant(0.1f), loop: true);
        loops.Play(Constant(0.1f), loop: true);
        Assert.True(loops.Play(Constant(0.1f)).IsNone);
        Assert.Equal(1, loops.DroppedSounds);
    }

    [Fact]
    public void A_stolen_voice_handle_goes_stale_and_changes_through_it_are_ignored()
    {
        var mixer = new Mixer(maxVoices: 1);
        var first = mixer.Play(Constant(0.5f), 0.3f);
        // The only slot is reused, so the index cannot tell the two handles apart; the old one
        // must still be recognised as stale.
        var second = mixer.Play(Constant(0.5f), 0.3f);
        Assert.Equal(first.Index, second.Index);

        mixer.Set(first, 0f, 2f, 1f);
        mixer.Stop(first);
        Assert.True(mixer.TryGet(second, out float volume, out float pitch, out _));
        Assert.Equal(0.3f, volume);
        Assert.Equal(1f, pitch);
    }

    [Fact]
    public void One_shots_end_with_their_clip_while_loops_go_on_and_pitch_changes_the_playing_speed()
    {
        var mixer = new Mixer();
        var once = mixer.Play(Constant(0.5f, 100));
        var loop = mixer.Play(Constant(0.5f, 100), loop: true);
        var fast = mixer.Play(Constant(0.5f, 100), pitch: 2f);
        Render(mixer, 60);
        Assert.True(mixer.IsPlaying(once));
        Assert.False(mixer.IsPlaying(fast)); // 60 frames at double speed run past 100 samples
        // Makes 120 frames in all, past the 100 samples of the one-shot at normal speed.
        Render(mixer, 60);
        Assert.False(mixer.IsPlaying(once));
        Assert.True(mixer.IsPlaying(loop));
    }

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    public void Pan_puts_the_sound_on_one_side(float pan, bool left)
    {
        var mixer = new Mixer();
        mixer.Play(Constant(0.5f), pan: pan);
        var pcm = Render(mixer, 10);
        // Left and right of the sixth frame. The silent side may be off by one for rounding.
        short l = pcm[10], r = pcm[11];
        Assert.True(left ? l > 0 && Math.Abs(r) < 2 : r > 0 && Math.Abs(l) < 2, $"left {l}, right {r}");
    }

    [Fact]
    public void Master_volume_and_mute_scale_the_mix_and_a_pile_up_saturates_without_wrapping()
    {
        var mixer = new Mixer();
        mixer.Play(Constant(0.5f), 1f);
        // Index 4 is the left sample of the third frame, so a changed master volume must be in
        // force by then.
        short full = Render(mixer, 4)[4];
        mixer.MasterVolume = 0.5f;
        short half = Render(mixer, 4)[4];
        Assert.InRange(half, full / 2 - 2, full / 2 + 2);
        mixer.Muted = true;
        Assert.All(Render(mixer, 4), s => Assert.Equal(0, s));

        var loud = new Mixer();
        for (int i = 0; i < 10; i++)
        {
            loud.Play(Constant(1f));
        }

        // Ten full-level voices add up far beyond the 16-bit range. Wrapped sums would come out
        // negative or small, so the floor of 30000 catches them.
        Assert.All(Render(loud, 16), s => Assert.InRange(s, (short)30000, short.MaxValue));
    }

    [Fact]
    public void Rendering_allocates_nothing_in_the_steady_state()
    {
        var mixer = new Mixer();
        mixer.Play(Constant(0.3f, 50_000), loop: true);
        mixer.Play(Constant(0.3f, 50_000), pitch: 1.3f);
        var buffer = new short[1470 * 2];
        // One render before the count starts keeps one-time allocations out of it.
        mixer.Render(buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 50 renders of 1470 frames cover more than the 50,000 samples, so the loop's wrap and the
        // one-shot's end both fall inside the measured span.
        for (int i = 0; i < 50; i++)
        {
            mixer.Render(buffer);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
