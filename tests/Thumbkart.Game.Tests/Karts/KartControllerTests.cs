/*
 * Checks the driving rules that player and computer karts share: steering, drive velocity,
 * drifting, knock-back, braking and progress along the road. Some tests call a single step method
 * directly, with no physics in between, and so can compare exact numbers; the others run engine
 * frames until a collision or movement shows, and compare against ranges. Each test owns one
 * KartScene, which clears the static input state when it is built and again when it is disposed,
 * so the using declaration matters to the tests that follow.
 */
using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;

namespace Thumbkart.Game.Tests.Karts;

public sealed class KartControllerTests
{
    /// <summary>
    /// The level sign is applied before the clamp: mirrored, a drag of 0.4 becomes -0.4, and 2.5
    /// becomes -2.5 and then -1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false, 1f)]
    [InlineData(-1.2f, false, -1f)]
    [InlineData(1f, false, 1f)]
    [InlineData(0.4f, false, 0.4f)]
    [InlineData(0.4f, true, -0.4f)]
    [InlineData(2.5f, true, -1f)]
    public void Steering_input_is_the_drag_times_sensitivity_and_level_sign_clamped_to_one(float drag, bool mirrored, float expected)
    {
        using var s = new KartScene(mirrored: mirrored);
        var kart = s.Player;
        KartScene.Place(kart, new Vector3(0f, 0f, 200f));
        s.Input.direction = new Vector2(drag, 0f);

        kart.PlayerBehaviour();

        Assert.Equal(expected, kart.inputValue, 1e-5f);
        float yaw = Mathf.DeltaAngle(0f, kart.transform.eulerAngles.Y);
        // DeltaAngle brings Euler angles into -180 to 180, so a left turn stored as 350 compares
        // as -10. The body turns by a rate times the 0.02 s step, while the skin and wheel below
        // are set to an angle in proportion to the input, whatever the step.
        Assert.Equal(kart.rotationSpeed * KartScene.Step * expected, yaw, 1e-3f);
        Assert.Equal(expected * kart.rotationSecondarySpeed, Mathf.DeltaAngle(0f, kart.kartSkinInformations.transform.localEulerAngles.Y), 1e-3f);
        Assert.Equal(30f * expected, Mathf.DeltaAngle(0f, kart.kartSkinInformations.leftWheel.localEulerAngles.Y), 1e-3f);
        Assert.Equal(expected, kart.characterSkinInformations.skinAnimator.GetFloat(KartNames.Blend), 1e-5f);
    }

    [Fact]
    public void Holding_drives_along_the_nose_and_letting_go_leaves_the_velocity_to_physics()
    {
        using var s = new KartScene();
        var kart = s.Player;
        KartScene.Place(kart, new Vector3(0f, 0f, 200f), yaw: 90f);

        s.Input.mouseDown = true;
        // With a yaw of 90 the nose points along +x, so a push along +z lands on another axis and
        // the two parts of the velocity can be checked apart.
        kart.bumpVector = new Vector3(0f, 0f, 1f);
        kart.bumpValue = 4f;
        kart.SpeedModifier = 2f;
        kart.SpeedModifierCoin = 1.5f;
        kart.PlayerBehaviour();
        // The two speed modifiers multiply, 2 × 1.5 = 3, and scale only the drive; the knock-back
        // adds its plain 1 × 4 along z.
        var expected = new Vector3(kart.transformSpeed * 3f, 0f, 4f);
        Assert.True(Vector3.Distance(expected, kart.kartRigidbody.velocity) < 1e-3f, $"{kart.kartRigidbody.velocity}");

        // Coasting: no drive, and no knock-back either, however strong.
        s.Input.mouseDown = false;
        kart.kartRigidbody.velocity = new Vector3(1f, 0f, 2f);
        kart.bumpValue = 15f;
        kart.PlayerBehaviour();
        Assert.Equal(new Vector3(1f, 0f, 2f), kart.kartRigidbody.velocity);
    }

    [Fact]
    public void Keyboard_drive_and_steer_keys_move_the_players_kart_forward_and_to_the_right()
    {
        using var s = new KartScene();
        s.Race.Release();
        var kart = s.Player;
        KartScene.Place(kart, new Vector3(0f, 0f, 100f));
        // The keys go through the whole chain, from keyboard to input manager to kart, during half
        // a second of frames, where the other steering tests set the drag themselves.
        s.Engine.Input.keyboard.Press(Key.W);
        s.Engine.Input.keyboard.Press(Key.RightArrow);
        s.Seconds(0.5f);

        Assert.Equal(1f, kart.inputValue, 1e-4f);
        Assert.True(kart.transform.position.Z > 104f, $"{kart.transform.position}");
        Assert.True(kart.transform.position.X > 0.5f, $"{kart.transform.position}");
        Assert.InRange(Mathf.DeltaAngle(0f, kart.transform.eulerAngles.Y), 40f, 60f);
    }

    /// <summary>
    /// Drifting depends on the size of the steering and not its sign. A drag of 0.3 is too gentle,
    /// and a speed modifier of 0.55 prevents the drift even at 0.7.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 1f, true)]
    [InlineData(-0.7f, 1f, true)]
    [InlineData(0.3f, 1f, false)]
    [InlineData(0.7f, 0.55f, false)]
    public void The_player_drifts_on_hard_steering_unless_slowed(float drag, float speedModifier, bool drifts)
    {
        using var s = new KartScene();
        var kart = s.Player;
        KartScene.Place(kart, new Vector3(0f, 0f, 200f));
        kart.SpeedModifier = speedModifier;
        s.Input.direction = new Vector2(drag, 0f);

        kart.PlayerBehaviour();

        Assert.Equal(drifts, kart.IsDrifting);
        var skin = kart.kartSkinInformations;
        Assert.All(skin.smokes, smoke => Assert.Equal(drifts ? 10f : 0f, smoke.emission.rateOverDistance));
        if (drifts)
        {
            Assert.All(skin.trails, trail => Assert.False(trail.gameObject.activeSelf));
        }
    }

    [Fact]
    public void A_collision_knocks_the_kart_straight_back_and_the_push_fades_to_nothing_in_0_35_s()
    {
        using var s = new KartScene();
        var kart = s.Race.Roster.allIAs[0];
        KartScene.Place(kart, new Vector3(0f, 0f, 200f));
        s.Wall(new Vector3(0f, 0f, 203f), new Vector3(4f, 2f, 1f));
        // The race isn't released; canMove alone lets this kart drive under its own steering into
        // the wall, whose near face is at z = 202.5.
        kart.canMove = true;

        s.Engine.RunUntil(() => kart.bumpValue > 0f, 30, KartScene.Frame);
        Assert.Equal(1f, kart.bumpVector.Length(), 1e-4f);
        // The push is a level unit vector pointing away from the wall, so bumpValue alone carries
        // its strength.
        Assert.True(kart.bumpVector.Z < -0.99f, $"{kart.bumpVector}");
        Assert.Equal(0f, kart.bumpVector.Y);
        Assert.True(kart.BumpFx.gameObject.activeSelf);

        // InCubic: still above 80 % a third of the way in, then it drops.
        float start = s.Engine.Time.time;
        s.Engine.RunUntil(() => s.Engine.Time.time - start >= 0.1f, 10, 1f / 60f);
        Assert.InRange(kart.bumpValue, 0.8f * KartController.BumpStrength, KartController.BumpStrength);
        // Stops the kart from driving into the wall again, which would restart the push before the
        // 0.4 s check.
        kart.canMove = false;
        s.Engine.RunUntil(() => s.Engine.Time.time - start >= 0.4f, 40, 1f / 60f);
        Assert.Equal(0f, kart.bumpValue);
    }

    [Fact]
    public void A_second_collision_restarts_the_knock_back_at_full_strength()
    {
        using var s = new KartScene();
        var kart = s.Race.Roster.allIAs[0];
        var other = s.Race.Roster.allIAs[1];
        KartScene.Place(kart, new Vector3(0f, 0f, 200f));
        // The second kart waits 50 units back, so the first knock-back comes from the wall alone.
        KartScene.Place(other, new Vector3(0f, 0f, 150f));
        s.Wall(new Vector3(0f, 0f, 203f), new Vector3(4f, 2f, 1f));
        kart.canMove = true;
        s.Engine.RunUntil(() => kart.bumpValue > 0f, 30, KartScene.Frame);
        // Four frames are about 0.13 s of the 0.35 s fade, enough to bring the value under 14 so
        // that a restart shows as a rise.
        s.Frames(4);
        float faded = kart.bumpValue;
        Assert.InRange(faded, 0.01f, 14f);

        // A kart arriving from the side, at the same height: pushed away from it, at 15 again.
        KartScene.Place(other, kart.transform.position + new Vector3(-1.45f, 0f, 0f));
        other.kartRigidbody.velocity = new Vector3(8f, 0f, 0f);
        // A fade only lowers the value, so a rise of more than 0.5 proves a new knock-back. The
        // limit of 13 below, rather than 15, leaves room for some fading within the frame that is
        // observed.
        s.Engine.RunUntil(() => kart.bumpValue > faded + 0.5f, 10, KartScene.Frame);
        Assert.True(kart.bumpValue > 13f, $"{kart.bumpValue}");
        Assert.True(kart.bumpVector.X > 0.5f, $"{kart.bumpVector}");
    }

    [Fact]
    public void The_stop_step_takes_a_fifth_off_each_step_and_stops_the_kart_at_the_eighth()
    {
        using var s = new KartScene();
        var kart = s.Player;
        KartScene.Place(kart, new Vector3(0f, 0f, 200f));
        kart.kartRigidbody.velocity = new Vector3(3f, 0f, 4f);
        // From speed 5 each call keeps four fifths: 4, 3.2 and so on down to 1.048576. An eighth
        // cut would leave about 0.84, below 1, and the kart is stopped dead instead.
        float[] expected = [4f, 3.2f, 2.56f, 2.048f, 1.6384f, 1.31072f, 1.048576f, 0f];
        foreach (float speed in expected)
        {
            kart.StopStep();
            Assert.Equal(speed, kart.kartRigidbody.velocity.Length(), 1e-4f);
        }

        // A kart that comes in at speed 1 is left as it is, neither slowed nor stopped.
        kart.kartRigidbody.velocity = new Vector3(0.6f, 0f, 0.8f);
        kart.StopStep();
        Assert.Equal(1f, kart.kartRigidbody.velocity.Length(), 1e-5f);
    }

    [Fact]
    public void Track_progression_grows_at_most_one_thousandth_per_step_and_never_falls()
    {
        using var s = new KartScene();
        var kart = s.Race.Roster.allIAs[0];
        float length = s.Race.Road.bezierScript.path.length;

        // Far faster than the progression can follow.
        for (int i = 0; i < 100; i++)
        {
            // Each pass moves the kart 0.5 % of the road, five times the 0.1 % that progression
            // may gain per call, so 100 calls end at 0.1 although the kart is halfway along.
            KartScene.Place(kart, new Vector3(0f, 0f, length * (i + 1) / 100f * 0.5f));
            kart.UpdateTrackPosition();
        }

        Assert.Equal(0.1f, kart.trackProgression, 1e-4f);

        // Driving back toward the start: it holds.
        for (int i = 0; i < 50; i++)
        {
            // These positions run from z = 30 down to 5.5, under a tenth of the 400-unit road, so
            // they all lie behind the progression already reached.
            KartScene.Place(kart, new Vector3(0f, 0f, 30f - i * 0.5f));
            kart.UpdateTrackPosition();
        }

        Assert.Equal(0.1f, kart.trackProgression, 1e-4f);
    }

    [Fact]
    public void Loose_parks_the_kart_at_once_and_shows_the_explosion()
    {
        using var s = new KartScene();
        s.Race.Release();
        var kart = s.Player;
        s.Input.mouseDown = true;
        s.Seconds(1f);
        // Makes sure the kart is really moving, so the zero velocity below is the work of Loose.
        Assert.True(kart.kartRigidbody.velocity.Length() > 5f);

        kart.Loose();

        // No frame runs after Loose, so all three effects have to be in place when it returns.
        Assert.False(kart.canMove);
        Assert.Equal(Vector3.Zero, kart.kartRigidbody.velocity);
        Assert.True(kart.explosionFx.gameObject.activeSelf);
    }
}
