namespace Thumbkart.Platform.Rendering;

/// <summary>
/// Particle buffers of systems that were destroyed, kept by length for the next system that grows. Effects are
/// built and destroyed all through a race (every kart's systems each race, a burst at each coin), and each new
/// system would otherwise grow its buffer again from nothing; one pool per engine.
/// </summary>
internal sealed class ParticleBufferPool
{
    private readonly Dictionary<int, Stack<Particle[]>> free = new();

    internal static ParticleBufferPool Of(Engine engine) => engine.GetService(static _ => new ParticleBufferPool());

    /// <summary>Number of buffers waiting to be reused.</summary>
    internal int FreeCount
    {
        get
        {
            var n = 0;
            foreach (var stack in free.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>A buffer of exactly <paramref name="length"/> particles; its contents are left over from its last user.</summary>
    internal Particle[] Rent(int length)
    {
        if (free.TryGetValue(length, out var stack) && stack.Count > 0) return stack.Pop();
        return new Particle[length];
    }

    internal void Return(Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        if (!free.TryGetValue(buffer.Length, out var stack))
        {
            stack = new Stack<Particle[]>();
            free[buffer.Length] = stack;
        }
        stack.Push(buffer);
    }
}
