/*
 * Checks what the road does to the player's kart: accelerators, decelerators, coins, the finish
 * line and the place on the starting grid. Most tests use Driving to release the race with the
 * button held, lay a Volume across the road ahead, run frames until the kart enters it, and then
 * time what follows. The entry is read from a visible effect, such as stateAnimator (1 on an
 * accelerator, 2 on a decelerator, 0 otherwise) or a coin switching itself off. Waits are built
 * from TrackTuning values plus small margins, so they follow changes to the tuning.
 */
using System.Numerics;
using Thumbkart.Content.Tuning;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Tracks;

namespace Thumbkart.Game.Tests.Karts;

public sealed class PlayerTests
{
    /// <summary>A trigger volume with <paramref name="tag"/> across the road at z.</summary>
    private static GameObject Volume(KartScene s, string tag, float z, float depth = 3f)
    {
        // Twelve units across a road 14 wide, so a kart driving down the middle can't miss it.
        var go = s.Wall(new Vector3(0f, 0.6f, z), new Vector3(12f, 1.2f, depth));
        go.tag = tag;
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        // Wall synchronised the box while it was still solid; doing it again after the trigger
        // flag is set lets the kart pass through from the first frame.
        s.Engine.Physics.SyncTransforms();
        return go;
    }

    /// <summary>The player's kart released and holding the button at z, facing +z.</summary>
    private static Player Driving(KartScene s, float z)
    {
        s.Race.Release();
        s.Input.mouseDown = true;
        // Place also zeroes the velocity, so the run starts from rest at z.
        KartScene.Place(s.Player, new Vector3(0f, 0f, z));
        return s.Player;
    }

    [Fact]
    public void An_accelerator_boosts_holds_and_returns_with_the_speed_lines_and_driver_on_cue()
    {
        using var s = new KartScene();
        var kart = Driving(s, 100f);
        Volume(s, TrackTags.Accelerator, 104f);

        Assert.True(s.Engine.RunUntil(() => kart.stateAnimator == 1, 30, KartScene.Frame));
        Assert.True(s.Race.Camera.speedFx.gameObject.activeSelf);
        // The boost has three phases: rise, hold and return. This wait ends 0.1 s into the hold,
        // the next one 0.1 s before the hold ends, and the last one 0.3 s after the return is
        // over.
        s.Seconds(TrackTuning.acceleratortime + 0.1f);
        Assert.Equal(TrackTuning.acceleratorValue, kart.SpeedModifier, 1e-3f);
        s.Seconds(TrackTuning.speedModificationTimeLast - 0.2f);
        Assert.Equal(TrackTuning.acceleratorValue, kart.SpeedModifier, 1e-3f);
        s.Seconds(TrackTuning.returnToNormalTime + 0.4f);

        Assert.Equal(1f, kart.SpeedModifier, 1e-4f);
        Assert.Equal(0, kart.stateAnimator);
        Assert.False(s.Race.Camera.speedFx.gameObject.activeSelf);
    }

    [Fact]
    public void Pads_do_nothing_while_no_race_is_on()
    {
        using var s = new KartScene();
        var kart = Driving(s, 100f);
        // Switched off after the release, so the kart still drives over the pad and only the
        // missing race keeps the boost away.
        s.Game.gameOn = false;
        Volume(s, TrackTags.Accelerator, 104f);
        s.Seconds(1f);
        Assert.Equal(1f, kart.SpeedModifier);
        Assert.Equal(0, kart.stateAnimator);
    }

    [Fact]
    public void Leaving_a_decelerator_brings_the_speed_back_and_switches_the_speed_lines_off()
    {
        using var s = new KartScene();
        var kart = Driving(s, 100f);
        // A depth of 6 keeps the kart inside for several frames, so state 2 can be seen before the
        // exit sets it back to 0.
        Volume(s, TrackTags.Deccelerator, 106f, depth: 6f);
        // The speed lines are started by hand, so finding them off later shows that the pad
        // stopped them.
        s.Race.Camera.StartSpeedFx();

        Assert.True(s.Engine.RunUntil(() => kart.stateAnimator == 2, 30, KartScene.Frame));
        Assert.True(s.Engine.RunUntil(() => kart.stateAnimator == 0, 60, KartScene.Frame));
        Assert.False(s.Race.Camera.speedFx.gameObject.activeSelf);
        // On leaving, the state changes at once but the speed is still reduced; it climbs back to
        // 1 over decceleratortime.
        Assert.True(kart.SpeedModifier < 1f);
        s.Seconds(TrackTuning.decceleratortime + 0.1f);
        Assert.Equal(1f, kart.SpeedModifier, 1e-4f);
    }

    [Fact]
    public void Two_coins_add_twenty_hide_themselves_and_restart_the_coin_boost()
    {
        using var s = new KartScene();
        var kart = Driving(s, 100f);
        int before = s.Game.datas.currency;
        var first = Volume(s, TrackTags.Coin, 104f, depth: 0.5f);
        // The second coin lies a tenth of a second further on at base speed, so it is picked up
        // while the first coin's boost is still under way.
        var second = Volume(s, TrackTags.Coin, 104f + 0.1f * kart.transformSpeed, depth: 0.5f);

        Assert.True(s.Engine.RunUntil(() => !second.activeSelf, 30, KartScene.Frame));
        Assert.False(first.activeSelf);
        // Ten per coin, compared with the balance before the run because the stored currency need
        // not start at zero.
        Assert.Equal(before + 20, s.Game.datas.currency);
        Assert.True(kart.SpeedModifierCoin > 1.05f);
        s.Seconds(0.3f);
        // The boost peaks at 1.5 after two coins as well: the second pick-up restarts it and does
        // not stack another on top.
        Assert.Equal(1.5f, kart.SpeedModifierCoin, 1e-3f);
        // A coin's boost lasts half as long as an accelerator's, both in its hold and in its
        // return, hence the halved times.
        s.Seconds(TrackTuning.speedModificationTimeLast * 0.5f + TrackTuning.returnToNormalTime * 0.5f + 0.2f);
        Assert.Equal(1f, kart.SpeedModifierCoin, 1e-4f);
    }

    [Fact]
    public void A_coin_burst_plays_where_the_coin_was_switches_itself_off_and_is_replayed_for_a_later_coin()
    {
        using var s = new KartScene();
        var kart = Driving(s, 100f);
        var a = kart.SpawnCoinFx(new Vector3(0f, 1f, 10f), Quaternion.Identity);
        var b = kart.SpawnCoinFx(new Vector3(0f, 1f, 20f), Quaternion.Identity);
        // The first burst is still in use when the second is asked for, so each coin gets an
        // object of its own.
        Assert.NotSame(a, b);
        s.Engine.Step(KartScene.Frame);
        Assert.True(a.GetComponent<Platform.Rendering.ParticleSystem>()!.particleCount > 0);

        // The burst is over within a second; the objects stay, switched off, rather than being destroyed.
        s.Seconds(1.2f);
        Assert.True(a.IsAlive() && b.IsAlive());
        Assert.False(a.activeSelf || b.activeSelf);

        var c = kart.SpawnCoinFx(new Vector3(5f, 1f, 30f), Quaternion.Identity);
        // Both objects are idle by now and either may be taken; the test accepts whichever comes
        // back as long as no new one is made.
        Assert.True(ReferenceEquals(c, a) || ReferenceEquals(c, b));
        Assert.True(c.activeSelf);
        Assert.Equal(new Vector3(5f, 1f, 30f), c.transform.position);
        s.Engine.Step(KartScene.Frame);
        var burst = c.GetComponent<Platform.Rendering.ParticleSystem>()!;
        Assert.True(burst.isPlaying && burst.particleCount > 0);
        // The earlier bursts were more than 10 units away, so a particle left over from one of
        // them would fail the 2-unit limit.
        foreach (var p in burst.particles)
        {
            Assert.True(Vector3.Distance(p.position, c.transform.position) < 2f);
        }

        // They go with the kart.
        EngineObject.Destroy(kart.gameObject);
        s.Engine.Step(KartScene.Frame);
        Assert.False(a.IsAlive() || b.IsAlive());
    }

    [Fact]
    public void The_finish_line_ends_the_race_and_the_kart_drives_on_under_the_computer_steering()
    {
        using var s = new KartScene();
        var kart = Driving(s, 360f);
        s.Game.datas.level = 3;

        Assert.True(s.Engine.RunUntil(() => !s.Game.gameOn, 90, KartScene.Frame));
        Assert.False(kart.canControl);
        Assert.True(kart.canMove);
        // No computer kart has finished yet, so the player comes first and the level goes from 3
        // to 4.
        Assert.Equal(4, s.Game.datas.level);
        Assert.True(s.Engine.Tweens.IsTweening("CameraMove"));
        Assert.True(s.Race.Road.finishLineScript.finishFx.activeSelf);

        float z = kart.transform.position.Z;
        // With the button released a kart under player control would only coast, so the 5 units
        // gained in half a second show that the computer steering is driving.
        s.Input.mouseDown = false;
        s.Seconds(0.5f);
        Assert.True(kart.transform.position.Z > z + 5f);
    }

    [Fact]
    public void A_computer_kart_first_at_the_line_keeps_the_level()
    {
        using var s = new KartScene();
        Driving(s, 360f);
        s.Game.datas.level = 3;
        // Presetting the count makes the player arrive as if two computer karts had already
        // finished, without having to race them there.
        s.Game.iaFinishCount = 2;
        Assert.True(s.Engine.RunUntil(() => !s.Game.gameOn, 90, KartScene.Frame));
        Assert.Equal(3, s.Game.datas.level);
    }

    /// <summary>
    /// Six computer karts fill 6 / 3 = 2 rows of three, but only one full row of four, since 6 / 4
    /// rounds down to 1. The player stands that many gaps behind the start position along z.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    public void The_player_stands_one_row_behind_the_last_full_row(int perLine, int rows)
    {
        using var s = new KartScene();
        s.Roster.numberPerLine = perLine;
        var start = s.Race.Road.startPosition;
        // Velocity, progression and steering are given non-zero values first, so the zeros checked
        // below must come from the reset.
        s.Player.kartRigidbody.velocity = new Vector3(3f, 0f, 3f);
        s.Player.trackProgression = 0.4f;
        s.Player.inputValue = 0.7f;

        s.Player.ResetPlayer();

        var expected = start.position - new Vector3(0f, 0f, rows * s.Roster.verticalGap);
        Assert.True(Vector3.Distance(expected, s.Player.transform.position) < 1e-4f);
        Assert.Equal(Vector3.Zero, s.Player.kartRigidbody.velocity);
        Assert.Equal(0f, s.Player.trackProgression);
        Assert.Equal(0f, s.Player.inputValue);
        Assert.False(s.Player.canMove);
        Assert.True(Vector3.Distance(start.forward, s.Player.transform.forward) < 1e-4f);
    }
}
