namespace Thumbkart.Platform.Rendering;

/// <summary>What a particle system does to its object once it has stopped and its last particle is gone.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>Deactivates the object (pooled effects).</summary>
    Disable,

    /// <summary>Destroys the object at the end of the frame (one-shot effects such as a coin pick-up).</summary>
    Destroy,
}
