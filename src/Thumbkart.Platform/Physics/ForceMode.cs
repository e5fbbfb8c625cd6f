namespace Thumbkart.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons: divided by the mass, applied over the step.</summary>
    Force,

    /// <summary>An acceleration: applied over the step whatever the mass.</summary>
    Acceleration,

    /// <summary>An impulse: divided by the mass, applied at once.</summary>
    Impulse,

    /// <summary>A change of velocity applied at once, whatever the mass.</summary>
    VelocityChange,
}
