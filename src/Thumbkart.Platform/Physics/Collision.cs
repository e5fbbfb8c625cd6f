namespace Thumbkart.Platform.Physics;

/// <summary>What a behaviour learns when its object starts touching another.</summary>
public sealed class Collision
{
}
