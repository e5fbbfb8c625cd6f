namespace Thumbkart.Platform.Rendering;

/// <summary>
/// A number of particles emitted at once at <see cref="time"/> seconds into each cycle of the system,
/// repeated <see cref="cycleCount"/> times (0 for as long as the cycle lasts) every <see cref="repeatInterval"/> seconds.
/// </summary>
public readonly struct ParticleBurst
{
    public ParticleBurst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
    }

    public float time { get; }

    public int count { get; }

    public int cycleCount { get; }

    public float repeatInterval { get; }
}
