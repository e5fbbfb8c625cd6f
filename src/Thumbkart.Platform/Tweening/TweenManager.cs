using System.Numerics;

namespace Thumbkart.Platform.Tweening;

/// <summary>
/// Creates, advances and kills the tweens of one engine.
/// </summary>
/// <remarks>
/// The frame loop advances every tween once per frame, after <c>Update</c>, in creation order, so that when
/// several tweens write one value the later-created one writes last and its value stands. A tween created
/// during this update (from a completion callback) first advances in the next frame. Kills are safe at any
/// time, from callbacks too: a killed tween is skipped at once and leaves the list at the end of the update.
/// Tween objects are pooled; a steady frame allocates nothing. Main thread only.
/// </remarks>
public sealed class TweenManager
{
    private readonly Engine engine;
    private readonly List<TweenCore> tweens = new();
    private readonly Stack<TweenCore> pool = new();
    private readonly Stack<TweenCore> sequencePool = new();
    private int liveCount;
    private int finishedCount;
    private bool updating;

    public TweenManager(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
    }

    /// <summary>Tweens waiting out their delay or playing.</summary>
    public int ActiveCount => liveCount;

    /// <summary>Tween objects ready for reuse.</summary>
    public int PooledCount => pool.Count;

    /// <summary>Sequence objects ready for reuse.</summary>
    public int PooledSequenceCount => sequencePool.Count;

    /// <summary>Reserves room for <paramref name="tweens"/> tweens and <paramref name="sequences"/> sequences alive
    /// at once (a sequence's parts count as tweens), so that play does not grow the pools. Never shrinks them.</summary>
    public void SetCapacity(int tweens, int sequences = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        var total = tweens + sequences;
        if (this.tweens.Capacity < total)
        {
            this.tweens.Capacity = total;
        }

        var existing = 0;
        var existingSequences = 0;
        for (var i = 0; i < this.tweens.Count; i++)
        {
            if (this.tweens[i].property == TweenProperty.Sequence)
            {
                existingSequences++;
            }
            else
            {
                existing++;
            }
        }

        for (var n = pool.Count + existing; n < tweens; n++)
        {
            pool.Push(new TweenCore());
        }

        for (var n = sequencePool.Count + existingSequences; n < sequences; n++)
        {
            sequencePool.Push(NewSequenceCore());
        }
    }

    /// <summary>Starts building a sequence: add its parts now, it plays from the next update.</summary>
    public Sequence Sequence()
    {
        var core = sequencePool.Count > 0 ? sequencePool.Pop() : NewSequenceCore();
        core.Init(this, TweenProperty.Sequence, 0f);
        core.lastAppendTime = 0f;
        tweens.Add(core);
        liveCount++;
        return new Sequence(core);
    }

    /// <summary>Tweens a float from its value at the start (after the delay) to <paramref name="endValue"/>.</summary>
    /// <remarks>If the setter is an instance method of an <see cref="EngineObject"/> (or a lambda that captures only
    /// <c>this</c> of one), that object becomes the tween's target.</remarks>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var core = Create(TweenProperty.Float, getter, setter, duration);
        core.end = new Vector4(endValue, 0f, 0f, 0f);
        return new Tween(core);
    }

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var core = Create(TweenProperty.Vector2, getter, setter, duration);
        core.end = new Vector4(endValue, 0f, 0f);
        return new Tween(core);
    }

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var core = Create(TweenProperty.Vector3, getter, setter, duration);
        core.end = new Vector4(endValue, 0f);
        return new Tween(core);
    }

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var core = Create(TweenProperty.Color, getter, setter, duration);
        core.end = endValue.ToVector4();
        return new Tween(core);
    }

    // The kills and completions below reach the tweens that exist when they are called: a tween that a
    // completion callback starts meanwhile is left alone, even with the same id.

    /// <summary>Kills every tween with this id; returns how many. Without <paramref name="complete"/> they stop where
    /// they are and their completions do not run; with it they jump to their end values and their completions run.</summary>
    public int Kill(string id, bool complete = false)
    {
        var count = 0;
        var existing = tweens.Count;
        for (var i = 0; i < existing; i++)
        {
            var t = tweens[i];
            if (t.IsLive && string.Equals(t.id, id, StringComparison.Ordinal))
            {
                Stop(t, complete);
                count++;
            }
        }

        return count;
    }

    /// <summary>Kills every tween attached to <paramref name="target"/>; returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var count = 0;
        var existing = tweens.Count;
        for (var i = 0; i < existing; i++)
        {
            var t = tweens[i];
            if (t.IsLive && ReferenceEquals(t.target, target))
            {
                Stop(t, complete);
                count++;
            }
        }

        return count;
    }

    /// <summary>Jumps every tween attached to <paramref name="target"/> to its end value; returns how many.
    /// Their completions run only with <paramref name="withCallbacks"/>.</summary>
    public int CompleteTweensOf(object target, bool withCallbacks = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var count = 0;
        var existing = tweens.Count;
        for (var i = 0; i < existing; i++)
        {
            var t = tweens[i];
            if (t.IsLive && ReferenceEquals(t.target, target))
            {
                t.CompleteNow(withCallbacks);
                count++;
            }
        }

        return count;
    }

    /// <summary>Kills every tween.</summary>
    public void KillAll(bool complete = false)
    {
        var existing = tweens.Count;
        for (var i = 0; i < existing; i++)
        {
            var t = tweens[i];
            if (t.IsLive)
            {
                Stop(t, complete);
            }
        }
    }

    /// <summary>True if a tween with this id is waiting or playing.</summary>
    public bool IsTweening(string id)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsLive && string.Equals(t.id, id, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Number of tweens waiting or playing on <paramref name="target"/>.</summary>
    public int CountTweensOf(object target)
    {
        var count = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsLive && ReferenceEquals(t.target, target))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Advances every tween by one frame; called by the frame loop after <c>Update</c>.</summary>
    internal void Update(float dt, float unscaledDt)
    {
        if (updating)
        {
            throw new InvalidOperationException("Tweens are already being updated.");
        }

        updating = true;
        try
        {
            // Tweens created by callbacks during this pass sit past the snapshot and start next frame.
            var count = tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (!t.IsLive || t.parent is not null)
                {
                    // Parts of a sequence are advanced by their sequence.
                    continue;
                }

                try
                {
                    t.Advance(t.unscaledTime ? unscaledDt : dt);
                }
                catch (Exception e) when (!engine.RethrowExceptions)
                {
                    // One broken accessor must not stop every other tween of the game.
                    var id = t.id;
                    t.Finish();
                    ReportError("Tween " + (id ?? "(no id)") + " failed and was killed: " + e.Message);
                }
            }
        }
        finally
        {
            updating = false;
        }

        if (finishedCount > 0)
        {
            Compact();
        }
    }

    internal void OnFinished()
    {
        liveCount--;
        finishedCount++;
    }

    internal void InvokeCallback(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e) when (!engine.RethrowExceptions)
        {
            ReportError("Tween completion callback failed: " + e);
        }
    }

    private TweenCore Create(TweenProperty property, Delegate getter, Delegate setter, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Rent(property, duration);
        core.getter = getter;
        core.setter = setter;
        core.target = setter.Target as EngineObject;
        return core;
    }

    /// <summary>A shortcut tween: writes <paramref name="subject"/> and is attached to <paramref name="target"/>.</summary>
    internal TweenCore Shortcut(TweenProperty property, object subject, EngineObject target, Vector4 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(subject);
        var core = Rent(property, duration);
        core.subject = subject;
        core.target = target;
        core.end = endValue;
        return core;
    }

    private TweenCore Rent(TweenProperty property, float duration)
    {
        var core = pool.Count > 0 ? pool.Pop() : new TweenCore();
        core.Init(this, property, duration);
        tweens.Add(core);
        liveCount++;
        return core;
    }

    private static TweenCore NewSequenceCore() => new() { parts = new List<TweenCore.SequencePart>(8) };

    private static void Stop(TweenCore t, bool complete)
    {
        if (complete)
        {
            t.CompleteNow(withCallbacks: true);
        }
        else
        {
            t.Finish();
        }
    }

    /// <summary>Drops finished tweens from the list, keeping creation order, and pools them.</summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < tweens.Count; read++)
        {
            var t = tweens[read];
            if (t.status == TweenStatus.Finished)
            {
                t.status = TweenStatus.Pooled;
                (t.property == TweenProperty.Sequence ? sequencePool : pool).Push(t);
            }
            else
            {
                tweens[write++] = t;
            }
        }

        tweens.RemoveRange(write, tweens.Count - write);
        finishedCount = 0;
    }

    private void ReportError(string message) => engine.Log.Error(message);
}
