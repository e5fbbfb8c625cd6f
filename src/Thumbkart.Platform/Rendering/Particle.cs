using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>One live particle, in the space of its system (see <see cref="ParticleSystem.simulationToWorldMatrix"/>).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startSize;

    /// <summary>Current size: start size times the size-over-lifetime curve.</summary>
    public float size;

    public Color startColor;

    /// <summary>Current colour: start colour times the colour-over-lifetime gradient.</summary>
    public Color color;

    /// <summary>Roll of the quad, degrees.</summary>
    public float rotation;

    public float angularVelocity;
    public float startLifetime;
    public float remainingLifetime;

    public readonly float age => startLifetime - remainingLifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f) : 1f;
}
