using System.Numerics;
using System.Runtime.CompilerServices;

namespace Thumbkart.Platform.Tweening;

/// <summary>
/// The pooled state of one tween. Game code holds a <see cref="Tween"/> handle instead, whose version
/// check keeps a stale handle from touching the tween that reuses this object.
/// </summary>
internal sealed class TweenCore
{
    internal TweenManager manager = null!;
    internal int version;
    internal TweenStatus status;

    // What is tweened. The accessors are stored untyped and cast by property kind, so one class serves
    // every value type without boxing.
    internal TweenProperty property;
    internal object? target;
    internal Delegate? getter;
    internal Delegate? setter;

    // Values live in a Vector4 whatever their type (a float in X, a Vector2 in XY, ...).
    internal Vector4 start;
    internal Vector4 end;
    internal Vector4 change;

    // Settings.
    internal float duration;
    internal float delay;
    internal Ease ease;
    internal float easeParameter;
    internal float easePeriod;
    internal int loops;
    internal LoopType loopType;
    internal string? id;
    internal Action? onComplete;
    internal bool unscaledTime;

    // Progress.
    internal float delayLeft;
    internal float elapsed;
    internal int completedLoops;

    internal void Init(TweenManager owner, TweenProperty kind, float seconds)
    {
        manager = owner;
        property = kind;
        duration = seconds;
        ease = Ease.OutQuad;
        easeParameter = float.NaN;
        easePeriod = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        delay = 0f;
        delayLeft = 0f;
        status = TweenStatus.Waiting;
        elapsed = 0f;
        completedLoops = 0;
        unscaledTime = false;
    }

    internal bool IsLive => status is TweenStatus.Waiting or TweenStatus.Playing;

    /// <summary>Advances by <paramref name="dt"/> seconds; may finish the tween and run its completion.</summary>
    internal void Advance(float dt)
    {
        if (IsTargetGone())
        {
            Finish();
            return;
        }

        if (status == TweenStatus.Waiting)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return;
            }

            // The time left over after the delay already counts towards the first loop.
            dt = -delayLeft;
            delayLeft = 0f;
            Begin();
        }

        if (duration <= 0f)
        {
            CompleteNow(withCallbacks: true);
            return;
        }

        elapsed += dt;
        if (elapsed >= duration)
        {
            var whole = elapsed / duration;
            var remaining = loops < 0 ? int.MaxValue : loops - completedLoops;
            if (whole >= remaining)
            {
                CompleteNow(withCallbacks: true);
                return;
            }

            var passed = (int)whole;
            completedLoops += passed;
            elapsed = MathF.Max(0f, elapsed - passed * duration);
        }

        Apply(LoopProgress(completedLoops, elapsed / duration));
    }

    /// <summary>Reads the start value (now, after the delay) and starts playing.</summary>
    internal void Begin()
    {
        start = Read();
        change = end - start;
        status = TweenStatus.Playing;
    }

    /// <summary>Jumps to the value the last loop ends on, then finishes; the completion runs if asked.</summary>
    internal void CompleteNow(bool withCallbacks)
    {
        if (!IsLive)
        {
            return;
        }

        if (status == TweenStatus.Waiting)
        {
            Begin();
        }

        Apply(FinalProgress());
        var callback = onComplete;
        var owner = manager;
        Finish();
        if (withCallbacks && callback is not null)
        {
            owner.InvokeCallback(callback);
        }
    }

    /// <summary>Stops the tween where it is. The handle goes stale at once; the object is pooled at the next update.</summary>
    internal void Finish()
    {
        if (!IsLive)
        {
            return;
        }

        status = TweenStatus.Finished;
        version++;
        target = null;
        getter = null;
        setter = null;
        onComplete = null;
        id = null;
        manager.OnFinished();
    }

    private bool IsTargetGone() => false;

    private float LoopProgress(int loop, float fraction)
    {
        switch (loopType)
        {
            case LoopType.Yoyo:
                // A backward loop is the forward loop played in reverse time.
                return Eased((loop & 1) == 0 ? fraction : 1f - fraction);
            case LoopType.Incremental:
                return loop + Eased(fraction);
            default:
                return Eased(fraction);
        }
    }

    /// <summary>Where the last loop ends; an endless tween ends on the end of its current loop.</summary>
    private float FinalProgress()
    {
        var last = loops < 0 ? completedLoops : loops - 1;
        return loopType switch
        {
            LoopType.Yoyo => (last & 1) == 0 ? 1f : 0f,
            LoopType.Incremental => last + 1,
            _ => 1f,
        };
    }

    private float Eased(float fraction) => Easing.Evaluate(ease, fraction, easeParameter, easePeriod, duration);

    private void Apply(float progress) => Write(start + change * progress);

    private Vector4 Read()
    {
        switch (property)
        {
            case TweenProperty.Float:
                return new Vector4(Unsafe.As<Func<float>>(getter!)(), 0f, 0f, 0f);
            case TweenProperty.Vector2:
            {
                var v = Unsafe.As<Func<Vector2>>(getter!)();
                return new Vector4(v.X, v.Y, 0f, 0f);
            }
            case TweenProperty.Vector3:
                return new Vector4(Unsafe.As<Func<Vector3>>(getter!)(), 0f);
            default:
                throw new InvalidOperationException("unknown tween property " + property);
        }
    }

    private void Write(Vector4 v)
    {
        switch (property)
        {
            case TweenProperty.Float:
                Unsafe.As<Action<float>>(setter!)(v.X);
                break;
            case TweenProperty.Vector2:
                Unsafe.As<Action<Vector2>>(setter!)(new Vector2(v.X, v.Y));
                break;
            case TweenProperty.Vector3:
                Unsafe.As<Action<Vector3>>(setter!)(new Vector3(v.X, v.Y, v.Z));
                break;
            default:
                throw new InvalidOperationException("unknown tween property " + property);
        }
    }
}
