namespace Thumbkart.Platform.Tweening;

/// <summary>
/// A handle to one running tween, with fluent settings. Tweens are pooled: once a tween is killed or
/// completed its handle goes stale, and every call on it does nothing (it can never reach the tween that
/// later reuses the same storage). <c>default(Tween)</c> is a stale handle too.
/// </summary>
/// <remarks>
/// Settings may be changed at any time; the delay only matters before the tween has started playing.
/// Defaults: no delay, ease <see cref="Ease.OutQuad"/>, one loop, no id, game time.
/// </remarks>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    /// <summary>True while the tween is waiting out its delay or playing.</summary>
    public bool IsActive => core is not null && core.version == version && core.IsLive;

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool IsPlaying => IsActive && core!.status == TweenStatus.Playing;

    /// <summary>The tween id, or null (also for a stale handle).</summary>
    public string? Id => IsActive ? core!.id : null;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => IsActive ? core!.completedLoops : 0;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => IsActive ? core!.duration : 0f;

    public Tween SetEase(Ease ease)
    {
        if (IsActive)
        {
            core!.ease = ease;
            core.easeParameter = float.NaN;
            core.easePeriod = 0f;
        }

        return this;
    }

    /// <summary>An ease with a parameter: the overshoot of Back, the amplitude of Elastic, the number of flashes of Flash.</summary>
    public Tween SetEase(Ease ease, float parameter)
    {
        if (IsActive)
        {
            core!.ease = ease;
            core.easeParameter = parameter;
            core.easePeriod = 0f;
        }

        return this;
    }

    /// <summary>An Elastic ease with its amplitude and its period in seconds (see <see cref="Easing.Evaluate"/>).</summary>
    public Tween SetEase(Ease ease, float amplitude, float period)
    {
        if (IsActive)
        {
            core!.ease = ease;
            core.easeParameter = amplitude;
            core.easePeriod = period;
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before reading the start value and playing.</summary>
    public Tween SetDelay(float seconds)
    {
        if (IsActive && core!.status == TweenStatus.Waiting)
        {
            // Time already spent waiting still counts.
            core.delayLeft += seconds - core.delay;
            core.delay = seconds;
        }

        return this;
    }

    /// <summary>Plays <paramref name="loops"/> loops (−1 = endless; 0 counts as 1) of the given type.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (IsActive)
        {
            core!.loops = loops < 0 ? -1 : Math.Max(1, loops);
            core.loopType = type;
        }

        return this;
    }

    /// <summary>Names the tween, so that it can be killed or completed with others of the same id.</summary>
    public Tween SetId(string? id)
    {
        if (IsActive)
        {
            core!.id = id;
        }

        return this;
    }

    /// <summary>Attaches the tween to an object: tweens of a destroyed <see cref="EngineObject"/> stop quietly,
    /// and the manager's target queries find it.</summary>
    public Tween SetTarget(object? target)
    {
        if (IsActive)
        {
            core!.target = target;
        }

        return this;
    }

    /// <summary>Runs after the last loop has played (never for an endless tween unless it is completed).
    /// Replaces an earlier completion callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (IsActive)
        {
            core!.onComplete = callback;
        }

        return this;
    }

    /// <summary>Advances with the unscaled frame time, ignoring the time scale.</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        if (IsActive)
        {
            core!.unscaledTime = unscaled;
        }

        return this;
    }

    /// <summary>Stops the tween. Without <paramref name="complete"/> it stays where it is and its completion
    /// does not run; with it, it jumps to its end value and its completion runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            core!.CompleteNow(withCallbacks: true);
        }
        else
        {
            core!.Finish();
        }
    }

    /// <summary>Jumps to the end value of the last loop and finishes.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (IsActive)
        {
            core!.CompleteNow(withCallbacks);
        }
    }

    internal bool TryGetCore(out TweenCore core)
    {
        core = this.core!;
        return IsActive;
    }

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(core, version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
