namespace Thumbkart.Platform.Tweening;

/// <summary>
/// A handle to a timeline of tweens and callbacks that plays as one: its parts are placed when it is built,
/// it starts at the first update after its delay, and it completes when every part has. Like a
/// <see cref="Tween"/> handle it goes stale when the sequence ends.
/// </summary>
/// <remarks>
/// Build a sequence before its first update and configure each tween before adding it: a part's place is
/// computed from the tween's delay, duration and loops at that moment. The parts follow the sequence's
/// clock (game or unscaled time), keep their own ids (a kill by id reaches a part alone), and read their
/// start values when their turn comes. Killing the sequence kills its running parts where they are;
/// completing it completes them in order.
/// </remarks>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Sequence(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    /// <summary>True while the sequence is waiting out its delay or playing.</summary>
    public bool IsActive => core is not null && core.version == version && core.IsLive;

    /// <summary>Length of the timeline built so far, in seconds (infinite if it holds an endless tween).</summary>
    public float Duration => IsActive ? core!.duration : 0f;

    /// <summary>The sequence's id, or null.</summary>
    public string? Id => IsActive ? core!.id : null;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Adopt(tween, out var child))
        {
            core!.lastAppendTime = core.duration;
            core.AddTween(child, core.duration);
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start together with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        if (Adopt(tween, out var child))
        {
            core!.AddTween(child, core.lastAppendTime);
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        if (Adopt(tween, out var child))
        {
            core!.AddTween(child, time);
        }

        return this;
    }

    /// <summary>Adds an empty stretch of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        if (Building())
        {
            core!.duration += seconds;
        }

        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Building())
        {
            core!.AddCallback(callback, core.duration);
        }

        return this;
    }

    /// <summary>Calls <paramref name="callback"/> <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        ArgumentNullException.ThrowIfNull(callback);
        if (Building())
        {
            core!.AddCallback(callback, time);
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the timeline starts.</summary>
    public Sequence SetDelay(float seconds)
    {
        if (IsActive && core!.status == TweenStatus.Waiting)
        {
            core.delayLeft += seconds - core.delay;
            core.delay = seconds;
        }

        return this;
    }

    public Sequence SetId(string? id)
    {
        if (IsActive)
        {
            core!.id = id;
        }

        return this;
    }

    /// <summary>Attaches the sequence to an object: if it is a destroyed <see cref="EngineObject"/>, the sequence stops quietly.</summary>
    public Sequence SetTarget(object? target)
    {
        if (IsActive)
        {
            core!.target = target;
        }

        return this;
    }

    /// <summary>Runs after every part has completed.</summary>
    public Sequence OnComplete(Action? callback)
    {
        if (IsActive)
        {
            core!.onComplete = callback;
        }

        return this;
    }

    /// <summary>Plays the whole timeline on the unscaled frame time.</summary>
    public Sequence SetUnscaledTime(bool unscaled = true)
    {
        if (IsActive)
        {
            core!.unscaledTime = unscaled;
        }

        return this;
    }

    /// <summary>Stops the sequence; see <see cref="Tween.Kill"/>.</summary>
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

    /// <summary>Completes every part in order, then the sequence.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (IsActive)
        {
            core!.CompleteNow(withCallbacks);
        }
    }

    private bool Building()
    {
        if (!IsActive)
        {
            return false;
        }

        if (core!.status != TweenStatus.Waiting || core.delayLeft < core.delay)
        {
            throw new InvalidOperationException("A sequence cannot be changed once it has started.");
        }

        return true;
    }

    private bool Adopt(Tween tween, out TweenCore child)
    {
        child = null!;
        if (!Building() || !tween.TryGetCore(out var c))
        {
            return false;
        }

        if (c.parent is not null || c.property == TweenProperty.Sequence)
        {
            throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        }

        if (c.status != TweenStatus.Waiting || c.manager != core!.manager)
        {
            throw new ArgumentException("Only a tween that has not started, of the same engine, can join a sequence.", nameof(tween));
        }

        child = c;
        return true;
    }

    public bool Equals(Sequence other) => ReferenceEquals(core, other.core) && version == other.version;

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(core, version);

    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);
}
