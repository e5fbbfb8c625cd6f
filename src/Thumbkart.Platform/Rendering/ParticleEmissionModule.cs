namespace Thumbkart.Platform.Rendering;

/// <summary>How many particles a <see cref="ParticleSystem"/> emits: per second, per unit travelled, and in bursts.</summary>
public sealed class ParticleEmissionModule
{
    private readonly List<ParticleBurst> bursts = [];

    public bool enabled { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime { get; set; } = 10f;

    /// <summary>Particles per world unit the emitter moves while playing.</summary>
    public float rateOverDistance { get; set; }

    public int burstCount => bursts.Count;

    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    internal int burstVersion { get; private set; }

    public void AddBurst(ParticleBurst burst)
    {
        bursts.Add(burst);
        burstVersion++;
    }

    public void SetBursts(ReadOnlySpan<ParticleBurst> values)
    {
        bursts.Clear();
        foreach (var b in values)
        {
            bursts.Add(b);
        }

        burstVersion++;
    }

    public void ClearBursts()
    {
        bursts.Clear();
        burstVersion++;
    }
}
