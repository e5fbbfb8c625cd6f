namespace Thumbkart.Platform.Rendering;

/// <summary>Timing and start values of a <see cref="ParticleSystem"/>.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Length of one cycle in seconds (bursts and the end of a non-looping system).</summary>
    public float duration { get; set; } = 5f;

    public bool loop { get; set; } = true;

    /// <summary>Seconds between playing and the first emission.</summary>
    public float startDelay { get; set; }

    public FloatRange startLifetime { get; set; } = 5f;

    public FloatRange startSpeed { get; set; } = 5f;

    public FloatRange startSize { get; set; } = 1f;

    /// <summary>Starting roll of a billboard, degrees.</summary>
    public FloatRange startRotation { get; set; } = 0f;

    /// <summary>Roll speed of a billboard, degrees per second.</summary>
    public FloatRange angularVelocity { get; set; } = 0f;

    public Color startColor { get; set; } = Color.white;

    /// <summary>When set, each particle starts with a random blend between <see cref="startColor"/> and this.</summary>
    public Color? startColorAlternative { get; set; }

    /// <summary>Scale of the standard gravity (9.81 down) acting on particles.</summary>
    public float gravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second (0 none).</summary>
    public float drag { get; set; }

    public ParticleSimulationSpace simulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public float simulationSpeed { get; set; } = 1f;

    /// <summary>Runs on unscaled time (menus shown while the game is paused).</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int maxParticles { get; set; } = 1000;

    /// <summary>Whether the system starts playing each time its object becomes active.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>What happens to the object when the system has stopped and its particles are gone.</summary>
    public ParticleStopAction stopAction { get; set; } = ParticleStopAction.None;
}
