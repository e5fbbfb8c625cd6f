namespace Thumbkart.Platform.Physics;

/// <summary>How carefully a fast body is kept from passing through thin colliders between two steps.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the step's poses only (cheapest).</summary>
    Discrete,

    /// <summary>The library's continuous detection also looks along the motion of the step.</summary>
    Continuous,
}
