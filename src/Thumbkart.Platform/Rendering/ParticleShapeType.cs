namespace Thumbkart.Platform.Rendering;

/// <summary>The volume particles start in and the directions they leave it by.</summary>
public enum ParticleShapeType
{
    /// <summary>From a disc of <see cref="ParticleShapeModule.radius"/> along the shape's +z, spreading by <see cref="ParticleShapeModule.angle"/>.</summary>
    Cone,

    /// <summary>From a ball, outward.</summary>
    Sphere,

    /// <summary>From the +z half of a ball, outward.</summary>
    Hemisphere,

    /// <summary>From a box of <see cref="ParticleShapeModule.boxSize"/>, along +z.</summary>
    Box,
}
