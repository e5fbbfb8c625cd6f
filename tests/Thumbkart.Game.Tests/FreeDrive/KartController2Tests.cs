/*
 * Drives the sphere kart through SphereKartRig and compares it with values worked out by hand.
 * Speed and turn close a share of the gap to their target in each frame, while the yaw moves in
 * physics steps of 0.02 s, so the two are counted separately. A drift begins on the press of jump
 * with the stick over, gathers power frame by frame and turns it into a boost on release. Tests
 * therefore set the stick before the press and step a frame after each change of input.
 */
using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;

namespace Thumbkart.Game.Tests.FreeDrive;

public sealed class KartController2Tests
{
    private const float Steering = 80f;
    /// <summary>
    /// One physics step of 0.02 s at a rate of 5 applies a tenth of the current turn.
    /// </summary>
    private const float PhysicsTurn = 0.02f * 5f;

    // ---- speed ------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)] // factor 1.2, clamped to 1: the whole way in one frame
    public void Throttle_raises_the_speed_along_a_smoothstep_and_letting_go_lets_it_fall_the_same_way(float dt)
    {
        using var rig = new SphereKartRig();
        // At 1/30 s the factor is 0.4 and the share 0.16 × 2.2 = 0.352, so the first frame reaches
        // 10.56 of 30. At 1/60 s they are 0.2 and 0.104.
        float f = Math.Clamp(dt * 12f, 0f, 1f);
        float share = f * f * (3f - 2f * f);

        rig.Throttle(true);
        float expected = 0f;
        for (int i = 0; i < 6; i++)
        {
            rig.Step(dt);
            // The share applies to what is left of the way to 30, so the steps shrink and the
            // speed never passes its target.
            expected += (30f - expected) * share;
            Assert.Equal(expected, rig.Kart.CurrentSpeed, 3);
        }

        rig.Throttle(false);
        for (int i = 0; i < 6; i++)
        {
            rig.Step(dt);
            expected -= expected * share;
            Assert.Equal(expected, rig.Kart.CurrentSpeed, 3);
        }
    }

    // ---- steering ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.5f, false, 40f)]
    [InlineData(-0.5f, false, -40f)]
    [InlineData(1f, false, 80f)]
    [InlineData(-0.25f, true, -20f)] // Steer(-1, 0.25) with the stick at rest
    public void Steering_asks_for_steering_times_h_and_the_yaw_follows_the_smoothed_turn(float h, bool byMethod, float rotate)
    {
        using var rig = new SphereKartRig();
        if (byMethod)
        {
            rig.Kart.Steer(Math.Sign(h), MathF.Abs(h));
        }
        else
        {
            rig.Steer(h);
        }
        rig.Step();
        // The turn starts from zero and covers Frame × 4 of the way to its target in the first
        // frame.
        Assert.Equal(rotate * SphereKartRig.Frame * 4f, rig.Kart.CurrentRotate, 3);

        // Each physics step moves the yaw by a tenth of the turn asked for in the frame before.
        float expectedYaw = 0f;
        for (int frame = 0; frame < 10; frame++)
        {
            // Read before the step, because the physics steps inside it still use this value and
            // not the one the frame goes on to set.
            float turn = rig.Kart.CurrentRotate;
            float fixedTime = rig.Engine.Time.fixedTime;
            rig.Step();
            // The number of physics steps in a frame is not fixed, so it is worked out from how
            // far the fixed clock moved.
            int steps = (int)MathF.Round((rig.Engine.Time.fixedTime - fixedTime) / 0.02f);
            for (int s = 0; s < steps; s++)
            {
                expectedYaw += turn * PhysicsTurn;
            }
        }

        // Makes sure there was a turn to follow; two yaws of zero would also agree.
        Assert.True(MathF.Abs(expectedYaw) > 1f);
        Assert.Equal(0f, Mathf.DeltaAngle(expectedYaw, rig.Yaw), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, rig.Kart.transform.eulerAngles.X), 3);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, rig.Kart.transform.eulerAngles.Z), 3);
    }

    [Fact]
    public void Outside_a_drift_the_model_turns_from_its_rest_yaw_of_90_by_up_to_15_degrees()
    {
        using var rig = new SphereKartRig();
        Assert.Equal(90f, rig.Model.localEulerAngles.Y, 2);

        rig.Steer(1f);
        rig.Step();
        // The target at full stick is 105, and one frame covers a fifth of the 15 degrees: 93.
        Assert.Equal(90f + 0.2f * 15f, rig.Model.localEulerAngles.Y, 2);
        rig.Frames(40);
        Assert.Equal(105f, rig.Model.localEulerAngles.Y, 2);

        rig.Steer(-0.5f);
        rig.Frames(40);
        // Half a stick to the left takes half of the 15 degrees off the rest yaw: 90 - 7.5 = 82.5.
        Assert.Equal(82.5f, rig.Model.localEulerAngles.Y, 2);
    }

    // ---- drifts -----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, false, 0)]
    [InlineData(0.6f, true, 1)]
    [InlineData(-0.3f, true, -1)]
    public void Jump_starts_a_drift_only_while_steering(float h, bool drifts, int direction)
    {
        using var rig = new SphereKartRig();
        rig.StartDrift(h);

        Assert.Equal(drifts, rig.Kart.drifting);
        // The direction is only the sign of the stick at the press: 0.6 gives 1 and -0.3 gives -1.
        Assert.Equal(direction, rig.Kart.DriftDirection);
    }

    [Fact]
    public void Jump_held_from_before_the_steering_starts_no_drift()
    {
        using var rig = new SphereKartRig();
        rig.Drift(true);
        // The press is used up in this frame with the stick at rest. Holding the key on is not a
        // new press, so steering afterwards starts nothing.
        rig.Step();
        rig.Steer(1f);
        rig.Frames(5);

        Assert.False(rig.Kart.drifting);
    }

    [Fact]
    public void A_drift_starts_with_a_hop_of_the_pivot_that_settles_back()
    {
        using var rig = new SphereKartRig();
        rig.StartDrift(1f);
        float highest = rig.Pivot.localPosition.Y;
        for (int i = 0; i < 12; i++)
        {
            rig.Step();
            highest = MathF.Max(highest, rig.Pivot.localPosition.Y);
        }

        // The upper limit leaves a little room for rounding above a hop of 0.2.
        Assert.InRange(highest, 0.05f, 0.2001f);
        // The comparison is exact: the pivot must land on its rest position, not merely come near
        // it.
        Assert.Equal(Vector3.Zero, rig.Pivot.localPosition);
    }

    /// <summary>Drift start stick, stick while drifting, steering share, settled lean in degrees, power a frame.</summary>
    [Theory]
    [InlineData(1f, 1f, 2f, 30f, 1f)]
    [InlineData(1f, -1f, 0f, 7.5f, 0.2f)]
    [InlineData(1f, 0f, 1f, 18.75f, 0.6f)]
    [InlineData(-1f, -1f, 2f, -30f, 1f)]
    [InlineData(-1f, 1f, 0f, -7.5f, 0.2f)]
    [InlineData(-1f, 0.5f, 0.5f, -13.125f, 0.4f)]
    public void Drift_steering_share_lean_and_power_follow_the_stick(float startH, float h, float share, float lean, float powerPerFrame)
    {
        // The share is 1 + stick × direction, from 0 to 2. Lean and power grow evenly with it: 7.5
        // + 11.25 × share degrees and 0.2 + 0.4 × share a frame. For a start of -1 and a stick of
        // 0.5 the share is 0.5, the lean 13.125 to the left and the power 0.4.
        using var rig = new SphereKartRig();
        rig.StartDrift(startH);
        int direction = rig.Kart.DriftDirection;
        rig.Steer(h);

        float before = rig.Kart.CurrentRotate;
        rig.Step();
        float factor = SphereKartRig.Frame * 4f;
        // CurrentRotate moves only part of the way in a frame, so dividing the change by that part
        // gives back the turn that was asked for.
        float rotate = before + (rig.Kart.CurrentRotate - before) / factor;
        Assert.Equal(share * Steering * direction, rotate, 2);

        // Taken after a frame with the new stick, so all forty frames that follow gain power at
        // the same rate.
        float power = rig.Kart.DriftPower;
        rig.Frames(40);
        Assert.Equal(power + 40 * powerPerFrame, rig.Kart.DriftPower, 3);
        Assert.Equal(0f, Mathf.DeltaAngle(lean, rig.Pivot.localEulerAngles.Y), 1);
        Assert.True(rig.Kart.drifting);
    }

    [Fact]
    public void Letting_go_of_jump_ends_the_drift_and_the_lean_returns()
    {
        using var rig = new SphereKartRig();
        rig.StartDrift(1f);
        rig.Frames(20);
        // Shows that there is a lean to lose, without which the return to zero below would prove
        // nothing.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, rig.Pivot.localEulerAngles.Y)) > 20f);

        rig.Drift(false);
        rig.Step();
        Assert.False(rig.Kart.drifting);
        Assert.Equal(0, rig.Kart.DriftDirection);
        // The power is spent in the same frame as the release, so none is left for the next drift.
        Assert.Equal(0f, rig.Kart.DriftPower);

        rig.Seconds(0.6f);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, rig.Pivot.localEulerAngles.Y), 2);

        // A new drift needs a new press.
        rig.Frames(3);
        Assert.False(rig.Kart.drifting);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(14.9f, 0f)]
    [InlineData(15f, 0.2f)]
    [InlineData(37.5f, 0.5f)]
    [InlineData(75f, 1f)]
    [InlineData(200f, 1f)]
    public void Boost_share_grows_with_drift_power_from_the_minimum_up_to_full(float power, float share)
    {
        using var rig = new SphereKartRig();
        // The share is the power over 75, cut off at 1: 37.5 gives 0.5 and 200 gives 1. Below 15
        // it is 0, so it starts with a jump to 0.2 and not from nothing.
        Assert.Equal(share, rig.Kart.BoostShare(power), 4);
    }

    /// <summary>Frames of drift (the starting frame included), stick while drifting, boost speed at release.</summary>
    [Theory]
    [InlineData(40, 1f, 16f)]   // tight: 1 a frame → 40 → 40/75 of 30
    [InlineData(40, -1f, 0f)]   // loose: 1 + 39 × 0.2 = 8.8, under the minimum
    [InlineData(80, -1f, 30f * 16.8f / 75f)]   // 1 + 79 × 0.2 = 16.8
    [InlineData(90, 1f, 30f)]   // past full power
    [InlineData(10, 1f, 0f)]    // a tap
    public void Letting_go_of_a_drift_gives_a_boost_that_grows_with_its_length_and_tightness(int frames, float h, float boost)
    {
        using var rig = new SphereKartRig();
        rig.StartDrift(1f);
        rig.Steer(h);
        // The frame that started the drift has already added its 1 with the stick fully over, so
        // one frame fewer is run here.
        rig.Frames(frames - 1);
        rig.Steer(0f);
        rig.Drift(false);
        // The frame of the release adds no power: 40 frames of tight drift count as exactly 40,
        // which gives 16.
        rig.Step();

        Assert.Equal(boost, rig.Kart.BoostSpeed, 3);
    }

    [Fact]
    public void A_boost_pushes_the_kart_without_throttle_and_fades_over_its_duration()
    {
        using var rig = new SphereKartRig();
        rig.StartDrift(1f);
        // With the starting frame this makes 90, past the 75 needed for a full boost.
        rig.Frames(89);
        rig.Steer(0f);
        rig.Drift(false);
        rig.Step();
        Assert.Equal(30f, rig.Kart.BoostSpeed, 3);
        // The boost is set in this frame, but the speed starts to follow it only in the next one.
        Assert.Equal(0f, rig.Kart.CurrentSpeed, 3);

        rig.Frames(15);
        // The boost fades in a straight line over one second, so after 15 frames the time gone is
        // taken off as a share of 30.
        Assert.Equal(30f * (1f - 15 * SphereKartRig.Frame), rig.Kart.BoostSpeed, 2);
        Assert.True(rig.Kart.CurrentSpeed > 10f);
        Assert.True(rig.Sphere.velocity.Length() > 3f, $"the boost did not push: {rig.Sphere.velocity}");

        rig.Seconds(0.6f);
        Assert.Equal(0f, rig.Kart.BoostSpeed);
        rig.Seconds(0.5f);
        // Without throttle the target speed is the boost alone, so the speed dies away after it.
        Assert.True(rig.Kart.CurrentSpeed < 0.1f);
    }

    // ---- slow motion ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1f, 0.2f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.5f, 1f)]
    public void Space_switches_between_normal_time_and_a_fifth(float before, float after)
    {
        using var rig = new SphereKartRig();
        rig.Engine.Time.timeScale = before;
        rig.Input.keyboard.Press(Key.Space);
        rig.Step();
        // Normal time is slowed to 0.2; the other two values, 0.5 included, go back to 1.
        Assert.Equal(after, rig.Engine.Time.timeScale);

        // Held, it does not switch again; the next press switches back.
        rig.Frames(5);
        Assert.Equal(after, rig.Engine.Time.timeScale);
        rig.Input.keyboard.Release(Key.Space);
        // The release needs a frame of its own, or the second press would not be seen as a new
        // one.
        rig.Step();
        rig.Input.keyboard.Press(Key.Space);
        rig.Step();
        Assert.Equal(after == 1f ? 0.2f : 1f, rig.Engine.Time.timeScale);
    }

    [Fact]
    public void Space_is_also_jump_so_pressing_it_while_steering_drifts_and_slows_time()
    {
        using var rig = new SphereKartRig();
        rig.Steer(1f);
        rig.Step();
        // One press serves both controls. The stick was set a frame earlier, as a drift needs it
        // over at the moment of the press.
        rig.Input.keyboard.Press(Key.Space);
        rig.Step();

        Assert.True(rig.Kart.drifting);
        Assert.Equal(0.2f, rig.Engine.Time.timeScale);
    }

    // ---- on the ground ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-45f)]
    public void Under_throttle_the_kart_rolls_along_its_heading_and_stays_on_the_ground(float yaw)
    {
        using var rig = new SphereKartRig(yaw);
        var heading = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, yaw, 0f));
        var start = rig.Sphere.transform.position;

        rig.Throttle(true);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            float y = rig.Sphere.transform.position.Y;
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
        }

        var moved = rig.Sphere.transform.position - start;
        // With a heading of length one, the dot product is the distance covered along it and the
        // length of the cross product the distance off that line.
        Assert.True(Vector3.Dot(moved, heading) > 10f, $"moved {moved} for a heading of {heading}");
        Assert.True(Vector3.Cross(moved, heading).Length() < 0.5f, $"drifted sideways: {moved}");
        Assert.InRange(lowest, 0.45f, 0.55f);
        Assert.InRange(highest, 0.45f, 0.55f);
        // Moving far enough is not proof of rolling, so the spin is checked by itself.
        Assert.True(rig.Sphere.angularVelocity.Length() > 1f, "the sphere slid instead of rolling");
        var body = rig.Kart.transform.position;
        // The kart follows the sphere, held 0.4 below its centre.
        Assert.Equal(rig.Sphere.transform.position.Y - 0.4f, body.Y, 3);
    }

    [Fact]
    public void The_normal_holder_tilts_to_a_slope_under_the_kart_and_keeps_the_kart_heading()
    {
        // The rig's flat ground is left out, so the slope is the only surface the kart can align
        // to.
        using var rig = new SphereKartRig(yaw: 30f, ground: false);
        var slope = new GameObject(rig.Engine, "Slope") { layer = Thumbkart.Content.GameLayers.Road };
        slope.transform.rotation = Rotations.Euler(-15f, 0f, 0f);
        var box = slope.AddComponent<Thumbkart.Platform.Physics.BoxCollider>();
        // In the slope's own space the top face lies at y 0, so the tilted surface passes through
        // the origin.
        box.center = new Vector3(0f, -1f, 0f);
        box.size = new Vector3(100f, 2f, 100f);
        var normal = slope.transform.up;

        rig.Frames(20);

        Assert.True(Vectors.Angle(rig.Normal.up, normal) < 1f, $"up {rig.Normal.up}, slope {normal}");
        // With the height removed, the angle from +Z towards +X is the heading seen from above,
        // which can be compared with the yaw.
        var flat = rig.Normal.forward;
        flat.Y = 0f;
        // Turned about the tilted axis, the heading seen from above is off by under a degree on this slope.
        Assert.InRange(Mathf.DeltaAngle(rig.Yaw, MathF.Atan2(flat.X, flat.Z) * Mathf.Rad2Deg), -2f, 2f);
    }

    [Fact]
    public void With_no_ground_within_reach_the_normal_holder_levels_out()
    {
        using var rig = new SphereKartRig(ground: false);
        // The holder starts tilted so that there is something to level out.
        rig.Normal.up = Vector3.Normalize(new Vector3(0.3f, 1f, 0f));
        rig.Frames(20);

        Assert.True(Vectors.Angle(rig.Normal.up, Vector3.UnitY) < 0.5f, $"up {rig.Normal.up}");
    }

    [Fact]
    public void Without_its_parts_the_controller_warns_once_and_stays_still()
    {
        using var engine = new Engine { RethrowExceptions = true };
        // None of the parts are assigned here. The throttle is held for five frames, and the log
        // must still contain a single warning.
        var kart = new GameObject(engine, "Bare Kart").AddComponent<KartController2>();
        engine.Input.keyboard.Press(Key.LeftCtrl);
        engine.RunFrames(5, SphereKartRig.Frame);

        Assert.Equal(0f, kart.CurrentSpeed);
        Assert.Equal(Vector3.Zero, kart.transform.position);
        Assert.Single(engine.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
