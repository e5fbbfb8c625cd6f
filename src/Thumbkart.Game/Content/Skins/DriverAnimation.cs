/*
 * Builds one animator controller per driver look entirely in code, with no animation assets read.
 * Controller is the entry point: it declares the parameters, turns each private helper's clip into
 * a state, then wires the transitions between those states. The helpers are pure builders that
 * take the body's rest position, and only Pose also reads the look. Driving, boosting, slowing and
 * celebrating move the same for every driver, while the pose state varies with it. Game code
 * steers the result through the parameters, or by playing the pose state by its name.
 */
using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Skins;

/// <summary>
/// The driver's animator controller, built from procedural clips on the rig's "Body", "Head", "ArmL" and
/// "ArmR" nodes: a steering blend on "Blend", a look around ("IdleHead"), leaning into a boost ("Boost"),
/// slumping when slowed ("slow"), back to driving ("Idle"), a little celebration ("CoinBox"), and the
/// driver's own display pose, named after it.
/// </summary>
internal static class DriverAnimation
{
    // The parameters the karts set: one spelling, theirs.
    public const string Blend = KartNames.Blend;
    public const string IdleHead = KartNames.IdleHead;
    public const string Boost = KartNames.Boost;
    public const string Slow = KartNames.Slow;
    public const string Idle = KartNames.Idle;
    public const string CoinBox = KartNames.CoinBox;

    /// <summary>State names besides the pose.</summary>
    public const string DriveState = "Drive";
    public const string LookAroundState = "LookAround";
    public const string BoostState = "Boosted";
    public const string SlowState = "Slowed";
    public const string CelebrateState = "Celebrate";

    /// <summary>
    /// One full turn in radians: Sin(Tau * t) completes a whole cycle as t runs from 0 to 1 over a
    /// clip, so a looping clip ends on the value it began with and does not jump.
    /// </summary>
    private const float Tau = MathF.Tau;

    /// <summary>
    /// Order matters here: states must be added before the transitions at the end, because
    /// FindState looks them up by name and its result is used without a null check.
    /// </summary>
    public static AnimatorController Controller(DriverLook look)
    {
        // Body position curves set the node's whole position, not an offset, so each clip adds its
        // movement to this origin. A clip that left it out would pull the body away from its seat.
        var rest = DriverRig.BodyOrigin;
        var c = new AnimatorController(look.AssetName + "Animator");
        c.AddParameter(Blend, AnimatorParameterType.Float);
        c.AddParameter(IdleHead, AnimatorParameterType.Trigger);
        c.AddParameter(Boost, AnimatorParameterType.Trigger);
        c.AddParameter(Slow, AnimatorParameterType.Trigger);
        c.AddParameter(Idle, AnimatorParameterType.Trigger);
        c.AddParameter(CoinBox, AnimatorParameterType.Trigger);

        // Values between the thresholds mix the two neighbouring clips: Blend at 0.5 is half
        // straight and half right, so the body rolls about -5.5 degrees instead of the full -11.
        var steer = new BlendTree(Blend)
            .Add(-1f, Drive("SteerLeft", rest, -1f))
            .Add(0f, Drive("SteerStraight", rest, 0f))
            .Add(1f, Drive("SteerRight", rest, 1f));
        c.AddBlendTreeState(DriveState, steer);
        c.AddState(LookAroundState, LookAround(rest));
        c.AddState(BoostState, Boosted(rest));
        c.AddState(SlowState, Slumped(rest));
        c.AddState(CelebrateState, Celebrate(rest));
        // No transition leads here, so the pose has to be played by state name. That name is the
        // driver's, so it must not match one of the fixed state names above.
        c.AddState(look.Name, Pose(look, rest));
        c.defaultState = DriveState;

        // Triggers from any state are always taken (even into the state playing), so none stays set by mistake.
        c.AddAnyStateTransition(BoostState).When(Boost).WithDuration(0.15f);
        // Boosted and Slowed loop and have no exit of their own: they last until Idle, or another
        // any-state trigger, moves the driver on.
        c.AddAnyStateTransition(SlowState).When(Slow).WithDuration(0.25f);
        c.AddAnyStateTransition(DriveState).When(Idle).WithDuration(0.3f);
        c.AddAnyStateTransition(CelebrateState).When(CoinBox).WithDuration(0.1f);
        // Only Drive listens for IdleHead, so a look around cannot cut into a boost, a slump or a
        // celebration.
        c.FindState(DriveState)!.AddTransition(LookAroundState).When(IdleHead).WithDuration(0.2f);
        // LookAround and Celebrate play once, so they return to Drive by themselves at the end of
        // the clip, with no trigger needed.
        c.FindState(LookAroundState)!.AddTransition(DriveState).AtExitTime(1f).WithDuration(0.25f);
        c.FindState(CelebrateState)!.AddTransition(DriveState).AtExitTime(1f).WithDuration(0.25f);
        return c;
    }

    /// <summary>Driving with the steering at <paramref name="s"/>: leaning into the turn, a small bob over the bumps.</summary>
    private static AnimationClip Drive(string name, Vector3 rest, float s)
    {
        // The three steering clips share this length and the same bob, which does not depend on s;
        // they differ only in lean, so blending between them leaves the bob alone.
        var clip = new AnimationClip(name, 0.9f, loop: true);
        clip.PositionFunction("Body", t => rest + new Vector3(0f, 0.008f * MathF.Sin(Tau * t), 0f));
        clip.RotationFunction("Body", t => new Vector3(1.5f * MathF.Sin(Tau * t), 4f * s, -11f * s));
        // The added 1 is in radians, so the nod runs out of step with the body's. The head rolls
        // against the body's lean: 5 against -11 at full right.
        clip.RotationFunction("Head", t => new Vector3(-2f * MathF.Sin(Tau * t + 1f), 16f * s, 5f * s));
        // The arms pitch in opposite directions, as hands do on a turning wheel.
        clip.RotationFunction("ArmL", _ => new Vector3(-16f * s, 0f, 0f));
        clip.RotationFunction("ArmR", _ => new Vector3(16f * s, 0f, 0f));
        return clip;
    }

    private static AnimationClip LookAround(Vector3 rest)
    {
        var clip = new AnimationClip("LookAround", 1.8f, loop: false);
        // Key times are fractions of the clip. Repeated values hold the gaze: the head stays at
        // -42 degrees from 0.22 to 0.45, about 0.4 to 0.8 of the 1.8 length, then sweeps to 38.
        clip.Rotation("Head", (0f, Vector3.Zero), (0.22f, new Vector3(-4f, -42f, -4f)), (0.45f, new Vector3(-4f, -42f, -4f)),
            (0.7f, new Vector3(-6f, 38f, 5f)), (0.85f, new Vector3(-6f, 38f, 5f)), (1f, Vector3.Zero));
        clip.Rotation("Body", (0f, Vector3.Zero), (0.3f, new Vector3(0f, -6f, 0f)), (0.75f, new Vector3(0f, 6f, 0f)), (1f, Vector3.Zero));
        clip.HoldPosition("Body", rest);
        return clip;
    }

    /// <summary>Tucked forward into the boost, shaking a little with the speed.</summary>
    private static AnimationClip Boosted(Vector3 rest)
    {
        var clip = new AnimationClip("Boosted", 0.4f, loop: true);
        // The height stays between 0.017 and 0.007 below rest, so the shake never lifts the driver
        // above the normal seat position.
        clip.PositionFunction("Body", t => rest + new Vector3(0f, -0.012f + 0.005f * MathF.Sin(2f * Tau * t), 0.03f));
        clip.RotationFunction("Body", t => new Vector3(16f, 0f, 1.8f * MathF.Sin(2f * Tau * t)));
        // Pitched back against the body's forward 16 degrees, so the driver keeps looking ahead.
        clip.RotationFunction("Head", t => new Vector3(-14f + 1.5f * MathF.Sin(Tau * t), 0f, 0f));
        clip.HoldRotation("ArmL", new Vector3(10f, 8f, 0f));
        clip.HoldRotation("ArmR", new Vector3(10f, -8f, 0f));
        return clip;
    }

    /// <summary>Slumped in the seat, head hanging, sighing slowly.</summary>
    private static AnimationClip Slumped(Vector3 rest)
    {
        var clip = new AnimationClip("Slumped", 1.8f, loop: true);
        clip.PositionFunction("Body", t => rest + new Vector3(0f, -0.025f + 0.006f * MathF.Sin(Tau * t), -0.01f));
        clip.RotationFunction("Body", t => new Vector3(14f + 2f * MathF.Sin(Tau * t), 0f, 0f));
        // Pitches the same way as the body, unlike in the boost, so the head hangs.
        clip.RotationFunction("Head", t => new Vector3(24f, 8f * MathF.Sin(Tau * t), 6f * MathF.Sin(Tau * t)));
        clip.HoldRotation("ArmL", new Vector3(24f, 0f, 0f));
        clip.HoldRotation("ArmR", new Vector3(24f, 0f, 0f));
        return clip;
    }

    /// <summary>A hop with both fists up, then back to the wheel.</summary>
    private static AnimationClip Celebrate(Vector3 rest)
    {
        var clip = new AnimationClip("Celebrate", 0.9f, loop: false);
        // Two hops, the second lower: 0.07 at a quarter of the clip and 0.03 at 0.65. All tracks
        // end at rest, so the fade back to Drive starts from a neutral seat.
        clip.Position("Body", (0f, rest), (0.25f, rest + new Vector3(0f, 0.07f, 0f)), (0.5f, rest), (0.65f, rest + new Vector3(0f, 0.03f, 0f)), (0.8f, rest), (1f, rest));
        clip.Rotation("Body", (0f, Vector3.Zero), (0.25f, new Vector3(-8f, 0f, 6f)), (0.5f, new Vector3(-4f, 0f, -6f)), (1f, Vector3.Zero));
        clip.Rotation("Head", (0f, Vector3.Zero), (0.25f, new Vector3(-18f, 0f, 8f)), (0.6f, new Vector3(-10f, 0f, -8f)), (1f, Vector3.Zero));
        // Negative X raises an arm and positive X lowers it. Left and right share X and take
        // opposite Y to mirror each other.
        clip.Rotation("ArmL", (0f, Vector3.Zero), (0.2f, new Vector3(-140f, -20f, 0f)), (0.7f, new Vector3(-130f, -25f, 0f)), (1f, Vector3.Zero));
        clip.Rotation("ArmR", (0f, Vector3.Zero), (0.2f, new Vector3(-140f, 20f, 0f)), (0.7f, new Vector3(-130f, 25f, 0f)), (1f, Vector3.Zero));
        return clip;
    }

    /// <summary>The driver's own display pose for the shop and the unlock popup.</summary>
    private static AnimationClip Pose(DriverLook look, Vector3 rest)
    {
        var clip = new AnimationClip(look.Name + "Pose", 2.4f, loop: true);
        // Sine wave counted in cycles per loop, with phase also in cycles: W(0.125, 2) is 1, and a
        // phase of 0.5 flips the sign. Whole and half cycle counts are both 0 at t = 1, so the
        // pose meets its start value when it loops.
        static float W(float t, float cycles = 1f, float phase = 0f) => MathF.Sin(Tau * (cycles * t + phase));
        clip.PositionFunction("Body", t => rest + new Vector3(0f, 0.006f * W(t, 2f), 0f));
        // Each case sets the rotation of all four nodes, and a new one should too, or the clip
        // leaves that part unposed. The body's bob above is common to them all.
        switch (look.Pose)
        {
            case PoseKind.Wave:
                clip.RotationFunction("ArmR", t => new Vector3(-120f, 30f + 22f * W(t, 3f), 0f));
                clip.HoldRotation("ArmL", new Vector3(60f, -15f, 0f));
                clip.RotationFunction("Head", t => new Vector3(-4f, 10f, -8f + 3f * W(t, 1.5f)));
                clip.RotationFunction("Body", t => new Vector3(0f, 8f, -3f * W(t)));
                break;
            case PoseKind.Cheer:
                clip.RotationFunction("ArmL", t => new Vector3(-150f + 12f * W(t, 2f), -28f, 0f));
                // Half a cycle behind the left arm, so they pump in turn: at t = 0.125 the left is
                // at -138 and the right at -162.
                clip.RotationFunction("ArmR", t => new Vector3(-150f + 12f * W(t, 2f, 0.5f), 28f, 0f));
                clip.RotationFunction("Head", t => new Vector3(-14f, 0f, 6f * W(t, 2f)));
                clip.RotationFunction("Body", t => new Vector3(-6f, 0f, 5f * W(t, 2f)));
                break;
            case PoseKind.Flex:
                clip.RotationFunction("ArmL", t => new Vector3(-75f + 6f * W(t, 2f), -70f, 0f));
                clip.RotationFunction("ArmR", t => new Vector3(-75f + 6f * W(t, 2f, 0.5f), 70f, 0f));
                clip.HoldRotation("Head", new Vector3(-10f, -12f, 4f));
                clip.RotationFunction("Body", t => new Vector3(-8f, 0f, 2f * W(t)));
                break;
            case PoseKind.Salute:
                clip.HoldRotation("ArmR", new Vector3(-105f, -45f, 0f));
                clip.HoldRotation("ArmL", new Vector3(70f, 0f, 0f));
                clip.RotationFunction("Head", t => new Vector3(-6f + 2f * W(t), 0f, 0f));
                clip.HoldRotation("Body", new Vector3(-6f, 0f, 0f));
                break;
            case PoseKind.Point:
                clip.RotationFunction("ArmR", t => new Vector3(-28f + 4f * W(t, 2f), 12f, 0f));
                clip.HoldRotation("ArmL", new Vector3(65f, -10f, 0f));
                clip.RotationFunction("Head", t => new Vector3(-6f, 12f + 4f * W(t), 0f));
                clip.HoldRotation("Body", new Vector3(4f, 14f, 0f));
                break;
            case PoseKind.HandsOnHips:
                clip.HoldRotation("ArmL", new Vector3(80f, -75f, 0f));
                clip.HoldRotation("ArmR", new Vector3(80f, 75f, 0f));
                // Half a cycle never goes negative, so the head tilts to one side only, from 0 to
                // 10 degrees and back.
                clip.RotationFunction("Head", t => new Vector3(-8f, 0f, 10f * W(t, 0.5f)));
                clip.RotationFunction("Body", t => new Vector3(-5f, 0f, 3f * W(t)));
                break;
            case PoseKind.Think:
                clip.HoldRotation("ArmR", new Vector3(-70f, -40f, 0f));
                clip.HoldRotation("ArmL", new Vector3(40f, 30f, 0f));
                clip.RotationFunction("Head", t => new Vector3(-10f, -10f, 12f + 3f * W(t)));
                clip.HoldRotation("Body", new Vector3(6f, -6f, 0f));
                break;
            case PoseKind.Bow:
                // Keyed instead of waved so that the bow can hold from 0.3 to 0.6. First and last
                // keys match on every track, which keeps the loop seamless.
                clip.Rotation("Body", (0f, Vector3.Zero), (0.3f, new Vector3(26f, 0f, 0f)), (0.6f, new Vector3(26f, 0f, 0f)), (1f, Vector3.Zero));
                clip.Rotation("Head", (0f, Vector3.Zero), (0.3f, new Vector3(14f, 0f, 0f)), (0.6f, new Vector3(14f, 0f, 0f)), (1f, Vector3.Zero));
                clip.HoldRotation("ArmR", new Vector3(60f, -40f, 0f));
                clip.Rotation("ArmL", (0f, new Vector3(-40f, -70f, 0f)), (0.3f, new Vector3(-100f, -70f, 0f)), (0.6f, new Vector3(-100f, -70f, 0f)), (1f, new Vector3(-40f, -70f, 0f)));
                break;
            case PoseKind.Dance:
                clip.RotationFunction("Body", t => new Vector3(0f, 12f * W(t, 2f), 9f * W(t, 2f)));
                clip.RotationFunction("Head", t => new Vector3(-5f, -10f * W(t, 2f), -10f * W(t, 2f)));
                // The arms swing oppositely around -90: at t = 0.125 the left is at -30 and the
                // right at -150, and they swap by 0.375.
                clip.RotationFunction("ArmL", t => new Vector3(-90f + 60f * W(t, 2f), -35f, 0f));
                clip.RotationFunction("ArmR", t => new Vector3(-90f - 60f * W(t, 2f), 35f, 0f));
                break;
            // Any pose kind without its own case lands here, so a newly added kind shows this
            // chin-up stance without an error.
            default:
                clip.HoldRotation("Body", new Vector3(-10f, 0f, 0f));
                clip.RotationFunction("Head", t => new Vector3(-16f, 14f * W(t, 0.5f), 0f));
                clip.HoldRotation("ArmL", new Vector3(75f, -25f, 0f));
                clip.HoldRotation("ArmR", new Vector3(75f, 25f, 0f));
                break;
        }

        return clip;
    }
}
