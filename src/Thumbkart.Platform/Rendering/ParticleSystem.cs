using System.Numerics;
using System.Runtime.CompilerServices;

namespace Thumbkart.Platform.Rendering;

/// <summary>
/// Emits, moves and ages particles on the CPU, headless; the backend only draws <see cref="particles"/>.
/// </summary>
/// <remarks>
/// It simulates in LateUpdate, after everything else of the frame has moved, so emission over distance sees
/// the emitter's whole move. Becoming active restarts a system that plays on awake; becoming inactive removes
/// its particles. The particle buffer is allocated once (up to <see cref="ParticleMainModule.maxParticles"/>)
/// and reused: a steady frame allocates nothing.
/// </remarks>
public sealed class ParticleSystem : Behaviour
{
    private const float StandardGravity = 9.81f;

    private Particle[] buffer = [];
    private int count;
    private int[] burstsFired = [];
    private int burstVersionSeen = -1;
    private int burstCycle;
    private float playTime;
    private float overTimeCredit;
    private float overDistanceCredit;
    private Vector3 lastEmitterPosition;
    private bool emitterUnread;
    private bool playing;
    private bool emitting;
    private bool paused;
    private uint randomState = 0x9E3779B9u;
    private bool seeded;
    private RenderWorld? world;
    private ParticleBufferPool? bufferPool;
    private List<ParticleSystem>? children;
    private bool stopActionArmed;

    /// <summary>Position in the world's list of systems; kept by the world for constant-time removal.</summary>
    internal int worldIndex = -1;

    public ParticleMainModule main { get; } = new();

    public ParticleEmissionModule emission { get; } = new();

    public ParticleShapeModule shape { get; } = new();

    public ParticleLifetimeModule overLifetime { get; } = new();

    public ParticleRendererSettings rendering { get; } = new();

    /// <summary>When true, <see cref="randomSeed"/> is derived from the engine's seed when the system wakes.</summary>
    public bool useAutoRandomSeed { get; set; } = true;

    /// <summary>Seed of this system's own generator, so particles never disturb the game's random sequence.</summary>
    public uint randomSeed
    {
        get => randomState;
        set
        {
            randomState = value == 0 ? 0x9E3779B9u : value;
            seeded = true;
        }
    }

    /// <summary>Live particles, oldest not necessarily first.</summary>
    public ReadOnlySpan<Particle> particles => buffer.AsSpan(0, count);

    public int particleCount => count;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping system has emitted its cycle and its particles are gone.</summary>
    public bool isPlaying => playing;

    /// <summary>True while the system still adds particles.</summary>
    public bool isEmitting => emitting && !paused;

    public bool isPaused => paused;

    public bool isStopped => !playing && count == 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => CycleTime(playTime);

    /// <summary>Matrix from the particles' space to the world: the emitter's for local simulation, identity for world.</summary>
    public Matrix4x4 simulationToWorldMatrix =>
        main.simulationSpace == ParticleSimulationSpace.Local ? transform.localToWorldMatrix : Matrix4x4.Identity;

    /// <summary>True while particles are alive or still to come (here, or in a child system with <paramref name="withChildren"/>).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (count > 0 || emitting)
        {
            return true;
        }

        if (!withChildren)
        {
            return false;
        }

        foreach (var child in Children())
        {
            if (child.count > 0 || child.emitting)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Starts (or resumes after <see cref="Pause"/>) playing, with the systems on child objects unless told not to;
    /// a stopped system starts its cycle from zero.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren)
        {
            foreach (var child in Children())
            {
                child.PlaySelf();
            }
        }
    }

    /// <summary>Stops emitting, with the child systems unless told not to; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren)
        {
            foreach (var child in Children())
            {
                child.StopSelf(clear);
            }
        }
    }

    /// <summary>Stops emitting and removes every particle at once (here and in the child systems).</summary>
    public void StopAndClear() => Stop(withChildren: true, clear: true);

    /// <summary>Freezes the system (and its child systems), particles included, until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        PauseSelf();
        if (withChildren)
        {
            foreach (var child in Children())
            {
                child.PauseSelf();
            }
        }
    }

    /// <summary>Removes every live particle (and those of the child systems).</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren)
        {
            foreach (var child in Children())
            {
                child.count = 0;
            }
        }
    }

    private void PlaySelf()
    {
        if (paused)
        {
            paused = false;
            return;
        }

        if (playing)
        {
            return;
        }

        playing = true;
        emitting = true;
        stopActionArmed = true;
        playTime = 0f;
        overTimeCredit = 0f;
        overDistanceCredit = 0f;
        ResetBursts();
        if (gameObject.activeInHierarchy)
        {
            lastEmitterPosition = transform.position;
            emitterUnread = false;
        }
    }

    private void StopSelf(bool clear)
    {
        playing = false;
        emitting = false;
        paused = false;
        if (clear)
        {
            count = 0;
        }
    }

    private void PauseSelf()
    {
        if (playing || count > 0)
        {
            paused = true;
        }
    }

    /// <summary>The systems on objects below this one (not this one), refreshed on each call.</summary>
    private List<ParticleSystem> Children()
    {
        // Control calls are rare (events, not frames), so a fresh look-up each time is cheap enough.
        children ??= [];
        children.Clear();
        gameObject.GetComponentsInChildren(children, includeInactive: true);
        children.Remove(this);
        return children;
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        var position = transform.position;
        for (var i = 0; i < n; i++)
        {
            EmitOne(position, 1f);
        }
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds (the frame does this on its own).</summary>
    public void Simulate(float deltaTime)
    {
        if (paused || deltaTime <= 0f)
        {
            return;
        }

        AgeAndMove(deltaTime);

        // Without motion, where the emitter is only matters to emission over distance: reading it composes the
        // world matrix of a node on a moving kart every frame. After frames without it, the path starts afresh.
        Vector3 current;
        if (world is { particleMotion: false } && !(emitting && emission.enabled && emission.rateOverDistance != 0f))
        {
            current = lastEmitterPosition;
            emitterUnread = true;
        }
        else
        {
            current = transform.position;
            if (emitterUnread)
            {
                lastEmitterPosition = current;
                emitterUnread = false;
            }
        }

        if (emitting)
        {
            EmitFor(deltaTime, current);
        }

        lastEmitterPosition = current;
        if (playing && !emitting && count == 0)
        {
            playing = false;
        }

        if (stopActionArmed && !playing && count == 0)
        {
            stopActionArmed = false;
            RunStopAction();
        }
    }

    private void RunStopAction()
    {
        switch (main.stopAction)
        {
            case ParticleStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Destroy(gameObject);
                break;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (useAutoRandomSeed && !seeded)
        {
            randomSeed = RenderWorld.Of(Engine).NextParticleSeed();
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        world = RenderWorld.Of(Engine);
        world.Add(this);
        lastEmitterPosition = transform.position;
        emitterUnread = false;
        if (main.playOnAwake)
        {
            playing = false;
            paused = false;
            PlaySelf();
        }
    }

    protected internal override void OnDisable()
    {
        count = 0;
        world?.Remove(this);
        world = null;
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        world?.Remove(this);
        world = null;
        if (buffer.Length > 0)
        {
            Pool().Return(buffer);
            buffer = [];
            count = 0;
        }

        base.OnDestroy();
    }

    protected internal override void LateUpdate()
    {
        // Most systems of a race sit stopped and empty (sparks, bursts waiting for their event): nothing to age or
        // emit, and Play takes the emitter's position afresh.
        if (!playing && count == 0 && !stopActionArmed)
        {
            return;
        }

        var dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * main.simulationSpeed;
        Simulate(dt);
    }

    private void AgeAndMove(float dt)
    {
        if (world is { particleMotion: false })
        {
            Age(dt);
            return;
        }

        var gravity = new Vector3(0f, -StandardGravity * main.gravityModifier, 0f);
        if (main.simulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
        {
            gravity = transform.InverseTransformDirection(gravity);
        }

        var keep = Math.Max(0f, 1f - main.drag * dt);
        var lifetime = overLifetime;
        var i = 0;
        while (i < count)
        {
            ref var p = ref buffer[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // Swap-remove: order is not kept, the buffer stays packed.
                buffer[i] = buffer[--count];
                continue;
            }

            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            var age = p.normalizedAge;
            p.size = lifetime.sizeEnabled ? p.startSize * lifetime.size.Evaluate(age) : p.startSize;
            p.color = lifetime.colorEnabled ? p.startColor * lifetime.color.Evaluate(age) : p.startColor;
            i++;
        }
    }

    private void Age(float dt)
    {
        var i = 0;
        while (i < count)
        {
            ref var p = ref buffer[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                buffer[i] = buffer[--count];
                continue;
            }

            i++;
        }
    }

    private void EmitFor(float dt, Vector3 current)
    {
        var before = playTime;
        playTime += dt;
        var delay = main.startDelay;
        if (playTime < delay)
        {
            return;
        }

        var duration = MathF.Max(main.duration, 0.0001f);
        var activeStart = MathF.Max(before, delay) - delay;
        var activeEnd = playTime - delay;
        if (!main.loop && activeEnd >= duration)
        {
            activeEnd = duration;
        }

        var activeSpan = MathF.Max(0f, activeEnd - activeStart);
        if (emission.enabled && activeSpan > 0f)
        {
            overTimeCredit += emission.rateOverTime * activeSpan;
            var moved = Vector3.Distance(lastEmitterPosition, current);
            overDistanceCredit += emission.rateOverDistance * moved;
            var n = (int)overTimeCredit + (int)overDistanceCredit;
            overTimeCredit -= (int)overTimeCredit;
            overDistanceCredit -= (int)overDistanceCredit;
            // Spread the frame's particles along the emitter's path so fast emitters leave an even stream.
            for (var k = 0; k < n; k++)
            {
                var t = (k + 1f) / n;
                EmitOne(Vector3.Lerp(lastEmitterPosition, current, t), t);
            }

            FireBursts(activeStart, activeEnd, duration, current);
        }

        if (!main.loop && playTime - delay >= duration)
        {
            emitting = false;
        }
    }

    private void FireBursts(float from, float to, float duration, Vector3 current)
    {
        var bursts = emission.Bursts;
        if (bursts.Count == 0)
        {
            return;
        }

        if (burstVersionSeen != emission.burstVersion || burstsFired.Length < bursts.Count)
        {
            ResetBursts();
        }

        // Walk the span cycle by cycle; entering a new cycle re-arms every burst.
        var cycle = (int)MathF.Floor(from / duration);
        while (cycle * duration < to)
        {
            if (cycle != burstCycle)
            {
                Array.Clear(burstsFired);
                burstCycle = cycle;
            }

            var localTo = MathF.Min(to - cycle * duration, duration);
            for (var b = 0; b < bursts.Count; b++)
            {
                var burst = bursts[b];
                var cycles = burst.cycleCount <= 0 ? int.MaxValue : burst.cycleCount;
                while (burstsFired[b] < cycles)
                {
                    var at = burst.time + burstsFired[b] * MathF.Max(burst.repeatInterval, 0.0001f);
                    if (at >= localTo)
                    {
                        break;
                    }

                    burstsFired[b]++;
                    for (var i = 0; i < burst.count; i++)
                    {
                        EmitOne(current, 1f);
                    }
                }
            }

            if (!main.loop)
            {
                break;
            }

            cycle++;
        }
    }

    private ParticleBufferPool Pool() => bufferPool ??= ParticleBufferPool.Of(Engine);

    private void ResetBursts()
    {
        var n = emission.burstCount;
        if (burstsFired.Length < n)
        {
            burstsFired = new int[n];
        }
        else
        {
            Array.Clear(burstsFired);
        }

        burstCycle = 0;
        burstVersionSeen = emission.burstVersion;
    }

    private void EmitOne(Vector3 emitterWorldPosition, float pathFraction)
    {
        var max = Math.Max(0, main.maxParticles);
        if (count >= max)
        {
            return;
        }

        if (count == buffer.Length)
        {
            // Grows by doubling up to the cap, into buffers destroyed systems left behind: a system at steady state
            // never grows again, and the systems made and destroyed during a race reuse the buffers of the last ones.
            var pool = Pool();
            var bigger = pool.Rent(Math.Min(max, Math.Max(16, buffer.Length * 2)));
            Array.Copy(buffer, bigger, count);
            pool.Return(buffer);
            buffer = bigger;
        }

        ref var p = ref buffer[count++];
        if (world is { particleMotion: false })
        {
            // Nothing draws it: only its lifetime counts, and it stays where it was born. The draws of what is skipped
            // are still taken, so each lifetime is the one the drawn system gives it.
            p = default;
            p.position = main.simulationSpace == ParticleSimulationSpace.World ? emitterWorldPosition : Vector3.Zero;
            SkipDraws(ShapeDraws() + 1);
            p.startLifetime = MathF.Max(main.startLifetime.Lerp(NextFloat()), 0.0001f);
            p.remainingLifetime = p.startLifetime;
            SkipDraws(main.startColorAlternative is null ? 3 : 4);
            return;
        }

        SampleShape(out var localPosition, out var localDirection);
        var speed = main.startSpeed.Lerp(NextFloat());
        if (main.simulationSpace == ParticleSimulationSpace.World)
        {
            var t = transform;
            p.position = t.TransformPoint(localPosition) + (emitterWorldPosition - t.position);
            p.velocity = t.TransformDirection(localDirection) * speed;
        }
        else
        {
            // Local space: a particle spread back along this frame's path sits behind the emitter.
            var back = transform.InverseTransformVector(emitterWorldPosition - transform.position);
            p.position = localPosition + (pathFraction < 1f ? back : Vector3.Zero);
            p.velocity = localDirection * speed;
        }

        p.startLifetime = MathF.Max(main.startLifetime.Lerp(NextFloat()), 0.0001f);
        p.remainingLifetime = p.startLifetime;
        p.startSize = main.startSize.Lerp(NextFloat());
        p.rotation = main.startRotation.Lerp(NextFloat());
        p.angularVelocity = main.angularVelocity.Lerp(NextFloat());
        p.startColor = main.startColorAlternative is { } other
            ? Color.LerpUnclamped(main.startColor, other, NextFloat())
            : main.startColor;
        var lifetime = overLifetime;
        p.size = lifetime.sizeEnabled ? p.startSize * lifetime.size.Evaluate(0f) : p.startSize;
        p.color = lifetime.colorEnabled ? p.startColor * lifetime.color.Evaluate(0f) : p.startColor;
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        var s = shape;
        if (!s.enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }

        var thickness = Math.Clamp(s.radiusThickness, 0f, 1f);
        switch (s.shapeType)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                direction = OnUnitSphere();
                if (s.shapeType == ParticleShapeType.Hemisphere && direction.Z < 0f)
                {
                    direction.Z = -direction.Z;
                }

                // Cube root keeps a filled ball evenly dense.
                var r = s.radius * (1f - thickness * (1f - MathF.Cbrt(NextFloat())));
                position = direction * r;
                break;
            }

            case ParticleShapeType.Box:
            {
                var half = s.boxSize * 0.5f;
                position = new Vector3(
                    (NextFloat() * 2f - 1f) * half.X, (NextFloat() * 2f - 1f) * half.Y, (NextFloat() * 2f - 1f) * half.Z);
                direction = Vector3.UnitZ;
                break;
            }

            default:
            {
                var angle = NextFloat() * MathF.Tau;
                var f = 1f - thickness * (1f - MathF.Sqrt(NextFloat()));
                var disc = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * f;
                position = new Vector3(disc * s.radius, 0f);
                var spread = MathF.Tan(Math.Clamp(s.angle, 0f, 89.9f) * (MathF.PI / 180f));
                direction = Vector3.Normalize(new Vector3(disc * spread, 1f));
                break;
            }
        }

        if (s.randomDirectionAmount > 0f)
        {
            var mixed = Vector3.Lerp(direction, OnUnitSphere(), Math.Clamp(s.randomDirectionAmount, 0f, 1f));
            direction = mixed.LengthSquared() > 1e-8f ? Vector3.Normalize(mixed) : direction;
        }

        position = Vector3.Transform(position, s.rotation) + s.position;
        direction = Vector3.Transform(direction, s.rotation);
    }

    /// <summary>How many numbers <see cref="SampleShape"/> draws for one particle.</summary>
    private int ShapeDraws()
    {
        var s = shape;
        if (!s.enabled)
        {
            return 0;
        }

        var n = s.shapeType is ParticleShapeType.Sphere or ParticleShapeType.Hemisphere or ParticleShapeType.Box ? 3 : 2;
        return s.randomDirectionAmount > 0f ? n + 2 : n;
    }

    private void SkipDraws(int n)
    {
        // The state moves on as NextFloat moves it; only no value is made of it.
        var x = randomState;
        for (var i = 0; i < n; i++)
        {
            x = XorShift(x);
        }

        randomState = x;
    }

    private Vector3 OnUnitSphere()
    {
        var z = NextFloat() * 2f - 1f;
        var a = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float NextFloat()
    {
        var x = randomState = XorShift(randomState);
        return (x >> 8) * (1f / 16777216f);
    }

    // xorshift32: cheap, and private to this system.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint XorShift(uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return x;
    }

    private float CycleTime(float t)
    {
        var active = MathF.Max(0f, t - main.startDelay);
        var duration = MathF.Max(main.duration, 0.0001f);
        return main.loop ? active % duration : MathF.Min(active, duration);
    }
}
