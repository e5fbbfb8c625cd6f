/*
 * Checks how a kart skin's moving parts and effects answer to steering, drifting, driving and a
 * reset. A case takes a kart from a SkinStage, moves its transform by hand and steps frames,
 * because smoke, trails and tyre roll follow from the distance covered between frames. Smoke is
 * governed by its rate per unit of distance, while the trails are switched by activating their
 * objects.
 */
using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform;

namespace Thumbkart.Game.Tests.Skins;

public sealed class KartSkinDatasTests
{
    /// <summary>
    /// One unit of input is 30 degrees and the input is not clamped, so 2 gives 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(-0.5f, -15f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 60f)]
    public void TurnWheel_turns_both_front_wheels_about_their_up_axis(float input, float degrees)
    {
        using var stage = new SkinStage();
        var kart = stage.Kart();
        // A first turn to 24 degrees shows that the angle is set, not added: an input of 1 must
        // then give 30, not 54.
        kart.TurnWheel(0.8f);
        kart.TurnWheel(input);
        var expected = Rotations.Euler(0f, degrees, 0f);
        foreach (var wheel in new[] { kart.leftWheel, kart.rightWheel })
        {
            Assert.True(Rotations.Angle(wheel.localRotation, expected) < 0.01f, $"{wheel.name} is at {Rotations.ToEuler(wheel.localRotation)}");
        }
    }

    [Fact]
    public void Drift_effects_switch_the_smoke_rate_and_turn_the_trails_off_for_good()
    {
        using var stage = new SkinStage();
        var kart = stage.Kart();
        stage.Frames(1);
        Assert.All(kart.trails, t => Assert.True(t.gameObject.activeSelf));

        kart.ActivateDriftFx();
        Assert.All(kart.smokes, s => Assert.Equal(10f, s.emission.rateOverDistance));
        Assert.All(kart.smokes, s => Assert.True(s.gameObject.activeInHierarchy && s.isPlaying));
        Assert.All(kart.trails, t => Assert.False(t.gameObject.activeSelf));

        kart.DeactivateDriftFx();
        // The drift ends by setting the rate to zero with the emitter still active, which lets
        // puffs already in the air finish. The trails do not come back.
        Assert.All(kart.smokes, s => Assert.Equal(0f, s.emission.rateOverDistance));
        Assert.All(kart.smokes, s => Assert.True(s.gameObject.activeSelf));
        Assert.All(kart.trails, t => Assert.False(t.gameObject.activeSelf));
    }

    [Fact]
    public void Smoke_comes_from_distance_driven_while_drifting_and_only_then()
    {
        using var stage = new SkinStage();
        var kart = stage.Kart();
        int Puffs() => kart.smokes.Sum(s => s.particleCount);

        // Driving without a drift, and drifting on the spot: no smoke.
        for (var i = 0; i < 20; i++)
        {
            // Twenty steps of 0.3 cover 6 units, enough for many puffs if the rate were not zero.
            kart.transform.position += new Vector3(0f, 0f, 0.3f);
            stage.Frames(1);
        }

        Assert.Equal(0, Puffs());
        kart.ActivateDriftFx();
        stage.Frames(20);
        Assert.Equal(0, Puffs());

        // Drifting over 3 units at 10 per unit, from each emitter.
        for (var i = 0; i < 10; i++)
        {
            kart.transform.position += new Vector3(0f, 0f, 0.3f);
            stage.Frames(1);
        }

        // Ten steps of 0.3 are 3 units, so about 30 puffs for each of the two emitters. The range
        // leaves room for rounding at the start and end of the drive.
        Assert.InRange(Puffs(), 2 * 28, 2 * 31);

        // After the drift the puffs in the air live on, but no more come.
        kart.DeactivateDriftFx();
        // Counted before the kart moves again, so any puff made by the next 0.3 units could raise
        // the number above this one.
        var left = Puffs();
        kart.transform.position += new Vector3(0f, 0f, 0.3f);
        stage.Frames(1);
        Assert.True(Puffs() > 0 && Puffs() <= left);
    }

    [Fact]
    public void ResetFxs_leaves_the_smoke_emitters_active_and_the_trails_empty()
    {
        using var stage = new SkinStage();
        var kart = stage.Kart();
        for (var i = 0; i < 10; i++)
        {
            kart.transform.position += new Vector3(0.5f, 0f, 0f);
            stage.Frames(1);
        }

        // The trails and then the smoke must hold something before the reset, or finding them
        // empty afterwards would prove nothing.
        Assert.All(kart.trails, t => Assert.True(t.positionCount > 1));
        kart.ActivateDriftFx();
        kart.transform.position += new Vector3(1f, 0f, 0f);
        stage.Frames(1);
        Assert.True(kart.smokes.Sum(s => s.particleCount) > 0);

        kart.ResetFxs();
        // The emitters must stay active, since a reset that hid them would also bring the particle
        // count to zero.
        Assert.All(kart.smokes, s => Assert.True(s.gameObject.activeInHierarchy));
        Assert.All(kart.smokes, s => Assert.Equal(0, s.particleCount));
        Assert.All(kart.trails, t => Assert.Equal(0, t.positionCount));
    }

    [Fact]
    public void Tyres_roll_with_the_distance_driven_and_the_steering_wheel_follows_the_front_wheels()
    {
        using var stage = new SkinStage();
        var kart = stage.Kart();
        var tyre = kart.transform.Find("RearWheelL")!.Find("Tyre")!;
        var rim = kart.transform.Find("SteeringWheel")!.Find("Rim")!;
        stage.Frames(1);
        var before = tyre.localRotation;
        kart.transform.position += kart.transform.forward * 0.2f;
        kart.TurnWheel(1f);
        stage.Frames(1);
        // The front wheels turn only 30 degrees at full input, yet the rim must pass 60: the
        // steering wheel is geared up from them.
        Assert.True(Rotations.Angle(before, tyre.localRotation) > 10f);
        Assert.True(Rotations.Angle(Quaternion.Identity, rim.localRotation) > 60f);

        // A jump across the track (a reset) is not a roll.
        before = tyre.localRotation;
        // Covering 50 units in one frame, against 0.2 before, counts as a jump, so the tyre must
        // keep its angle.
        kart.transform.position += new Vector3(0f, 0f, 50f);
        stage.Frames(1);
        Assert.True(Rotations.Angle(before, tyre.localRotation) < 0.01f);
    }
}
