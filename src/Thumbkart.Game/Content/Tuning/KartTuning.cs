using System.Numerics;
using Thumbkart.Content;

namespace Thumbkart.Content.Tuning;

/// <summary>
/// Every tuning value of the karts, the computer steering, the starting grid, the speed pads and the camera
/// rig, in one place. The kart and rig templates copy these into their fields; change them here.
/// </summary>
/// <remarks>Distances are world units, speeds world units per second, angles degrees, times seconds.
/// docs/karts.md explains how the values play together.</remarks>
public static class KartTuning
{
    // ---- driving (KartController) ----

    /// <summary>Cruising speed at speed factors 1. The tracks are sized for it: 1,250 to 1,500 units take about a minute.</summary>
    public const float TransformSpeed = 24f;

    /// <summary>Turn rate at full steering input.</summary>
    public const float RotationSpeed = 100f;

    /// <summary>Yaw of the kart body into the turn at full steering input (the visual lean).</summary>
    public const float RotationSecondarySpeed = 14f;

    /// <summary>Player's steering input magnitude from which the drift smoke shows.</summary>
    public const float InputValueForDrifting = 0.55f;

    /// <summary>Steering sensitivity of the player's kart: a full drag (or a steering key) steers fully.</summary>
    public const float Sensibility = 1f;

    /// <summary>The player's kart drives on after the finish at this share of its speed.</summary>
    public const float PlayerCheatModifier = 1f;

    // ---- kart body (rigid body and colliders) ----

    public const float Mass = 1f;

    /// <summary>Slows a coasting kart (nothing held): about a third of its speed goes each second.</summary>
    public const float Drag = 0.45f;

    /// <summary>
    /// Where the body sits on the kart's node: its bottom clear of the road, and ahead of the node, so the kart
    /// turns about its rear. That also keeps a wall touching the nose outside the obstacle test's sphere at its
    /// start (a sphere cast ignores what it starts in), so a kart pressed nose-first into a border still re-plans.
    /// </summary>
    public static readonly Vector3 BodyOffset = new(0f, 0f, 1.1f);

    /// <summary>Solid box of the kart, in the node's frame.</summary>
    public static readonly Vector3 ColliderSize = new(1.3f, 0.8f, 2.1f);
    public static readonly Vector3 ColliderCenter = BodyOffset + new Vector3(0f, 0.65f, 0f);

    /// <summary>The point the camera looks at, in the kart's own frame: a little ahead and above.</summary>
    public static readonly Vector3 CameraTarget = BodyOffset + new Vector3(0f, 1.1f, 2.5f);

    // ---- computer steering (Ghost) ----

    /// <summary>Reach of the sphere cast that decides whether to re-plan the steering.</summary>
    public const float CheckDistance = 10f;

    /// <summary>
    /// Probe directions in the kart's frame (x right, z forward); x is also the steering the probe stands for.
    /// Listed from the outer left to the outer right, so among equally free probes the right-most one wins at
    /// first and the order then follows the probing.
    /// </summary>
    public static readonly Vector3[] ProbeDirections =
    [
        new(-1f, 0f, 1f),
        new(-0.6f, 0f, 1f),
        new(-0.3f, 0f, 1f),
        new(0f, 0f, 1f),
        new(0.3f, 0f, 1f),
        new(0.6f, 0f, 1f),
        new(1f, 0f, 1f),
    ];

    /// <summary>What the probes see: borders and back walls, all on the barrier layer (trigger volumes never; the karts
    /// have their own layer, so the probes look past them).</summary>
    public static int BarrierLayers => GameLayers.BarrierMask;

    /// <summary>Catch-up scale: a computer kart this far beyond the dead zone runs twice as fast, and one this far ahead at
    /// half speed. A kart left far behind comes back at up to three times the speed; the borders hold it, as they
    /// leave no gaps.</summary>
    public const float DistanceCheat = 60f;

    /// <summary>Catch-up dead zone: how far behind the player a computer kart may fall before it speeds up.</summary>
    public const float DistanceBeforeCheat = 12f;

    /// <summary>Ranges of the per-kart random factors drawn at creation.</summary>
    public const float SpeedJitterMin = 0.975f, SpeedJitterMax = 1.025f;
    public const float CheatJitterMin = 0.5f, CheatJitterMax = 1.5f;

    // ---- starting grid (IAsManager) ----

    public const float HorizontalGap = 2.6f;
    public const float VerticalGap = 3.6f;
    public const int NumberPerLine = 3;
    public const int ComputerKartCount = 6;

    // The speed pad values live with the tracks (TrackTuning), which lay the pads.

    // ---- camera rig (CameraManager) ----

    /// <summary>Rig offset from the kart: y up, z along the kart's forward axis (negative is behind).</summary>
    public static readonly Vector3 PlayerDecal = new(0f, 4.2f, -7f);

    /// <summary>Offset from the kart to the close-up position at the finish.</summary>
    public static readonly Vector3 ZoomPosition = new(2.5f, 2.2f, -3.5f);

    public static readonly Vector3 ZoomRotation = new(15f, -30f, 0f);

    /// <summary>Tilt of the camera per unit of steering: it looks a little into the turn.</summary>
    public static readonly Vector3 RotationKart = new(0f, 6f, 0f);

    public const float SmoothTime = 0.12f;

    public const float FieldOfView = 60f;
}
