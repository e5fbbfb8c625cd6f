using System.Numerics;

namespace Thumbkart.Content.Skins;

/// <summary>
/// Where a driver meets its kart, in the space of the kart's driver anchor (the seat): every kart puts its
/// steering wheel here and every driver reaches for it, so any driver fits any kart.
/// </summary>
internal static class DriverFrame
{
    /// <summary>Centre of the steering wheel.</summary>
    public static readonly Vector3 SteeringWheel = new(0f, 0.40f, 0.40f);

    /// <summary>Tilt of the steering wheel toward the driver, degrees about x.</summary>
    public const float SteeringWheelTilt = -35f;

    public const float SteeringWheelRadius = 0.11f;

    /// <summary>Where the right hand grips the wheel; the left is mirrored.</summary>
    public static readonly Vector3 RightGrip = SteeringWheel + new Vector3(0.105f, 0.0f, -0.02f);
}
