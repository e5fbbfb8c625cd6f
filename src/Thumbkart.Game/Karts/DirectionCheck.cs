using System.Numerics;

namespace Thumbkart.Karts;

/// <summary>One steering probe of the computer steering: a direction in the kart's frame and what the last
/// probing found along it.</summary>
public sealed class DirectionCheck
{
    /// <summary>Nothing hit along the probe.</summary>
    public const float Free = 1000f;

    /// <summary>Probe direction in the kart's frame (x right, z forward); its x is the steering it stands for.</summary>
    public Vector3 direction;

    /// <summary>Distance to the first hit at the last probing, or <see cref="Free"/>.</summary>
    public float distance = Free;

    public DirectionCheck()
    {
    }

    public DirectionCheck(Vector3 direction) => this.direction = direction;

    public override string ToString() => $"({direction.X}, {direction.Z}) {distance}";
}
