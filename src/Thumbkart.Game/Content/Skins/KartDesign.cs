using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Skins;

/// <summary>One wheel pair of a kart design: size, where it sits, and its colours.</summary>
internal readonly record struct WheelSpec(float Radius, float Width, float HalfTrack, float Z, Color Rubber, Color Hub, Color Cap, bool Spoked = false);

/// <summary>
/// The look of one kart skin: its bodywork (glossy and matte parts), its wheels, and where the driver sits.
/// The origin is on the ground midway between the axles, the kart faces +z.
/// </summary>
internal sealed class KartDesign
{
    public required string Name { get; init; }

    /// <summary>Lacquered bodywork.</summary>
    public required Action<MeshBuilder> Paint { get; init; }

    /// <summary>Seat, chassis, bumpers and other unpolished parts.</summary>
    public required Action<MeshBuilder> Matte { get; init; }

    public required WheelSpec Front { get; init; }

    public required WheelSpec Rear { get; init; }

    /// <summary>The driver anchor: the seat, where the driver's hips rest.</summary>
    public required Vector3 Seat { get; init; }

    /// <summary>Where the steering column leaves the bodywork.</summary>
    public required Vector3 ColumnBase { get; init; }

    public Color SteeringRim { get; init; } = Color.FromHex("#26262B");

    public Color SteeringHub { get; init; } = Color.FromHex("#B8BCC4");

    /// <summary>Colour of the wheel streaks at their head.</summary>
    public Color TrailColor { get; init; } = new(1f, 1f, 1f, 0.4f);
}
