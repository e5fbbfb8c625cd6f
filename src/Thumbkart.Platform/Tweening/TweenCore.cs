using System.Numerics;
using System.Runtime.CompilerServices;
using Thumbkart.Platform.UI;

namespace Thumbkart.Platform.Tweening;

/// <summary>
/// The pooled state of one tween. Game code holds a <see cref="Tween"/> handle instead, whose version
/// check keeps a stale handle from touching the tween that reuses this object.
/// </summary>
internal sealed partial class TweenCore
{
    internal TweenManager manager = null!;
    internal int version;
    internal TweenStatus status;

    // What is tweened. The accessors are stored untyped and cast by property kind, so one class serves
    // every value type without boxing.
    internal TweenProperty property;

    /// <summary>What the tween is attached to: liveness and target queries. Game code may change it.</summary>
    internal object? target;

    /// <summary>What a shortcut writes (a transform, a rectangle, an alpha target); set only here.</summary>
    internal object? subject;
    internal Delegate? getter;
    internal Delegate? setter;

    // Values live in a Vector4 whatever their type (a float in X, a Vector2 in XY, ...).
    internal Vector4 start;
    internal Vector4 end;
    internal Vector4 change;

    // Rotations keep their own start and path; a punch keeps its shape.
    internal RotateMode rotateMode;
    internal Quaternion startRotation;
    internal Quaternion endRotation;
    internal Vector3 turnAxis;
    internal float turnAngle;
    internal float vibrato;
    internal float elasticity;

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

    /// <summary>The sequence that plays this tween, or null when the manager advances it directly.</summary>
    internal TweenCore? parent;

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
        rotateMode = RotateMode.Fast;
        vibrato = 0f;
        elasticity = 0f;
        parent = null;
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

            // The time left over after the delay already counts towards the first loop (or the timeline).
            dt = -delayLeft;
            delayLeft = 0f;
            Begin();
        }

        if (property == TweenProperty.Sequence)
        {
            AdvanceSequence(dt);
            return;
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
        switch (property)
        {
            case TweenProperty.Sequence:
                break;
            case TweenProperty.Rotation:
            case TweenProperty.LocalRotation:
                BeginRotation();
                break;
            case TweenProperty.PunchLocalPosition:
                // A punch swings around where the object stands and comes back to it.
                start = Read();
                change = Vector4.Zero;
                break;
            default:
                start = Read();
                change = end - start;
                break;
        }

        status = TweenStatus.Playing;
    }

    private void BeginRotation()
    {
        var current = property == TweenProperty.Rotation ? Transform.rotation : Transform.localRotation;
        startRotation = current;
        switch (rotateMode)
        {
            case RotateMode.Fast:
            {
                // The turn that takes the start to the end, the short way round, as an axis and an angle.
                var delta = Quaternion.Normalize(Quaternion.Inverse(current) * endRotation);
                if (delta.W < 0f)
                {
                    delta = -delta;
                }

                var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                turnAngle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                turnAxis = sinHalf > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf : Vector3.UnitY;
                break;
            }
            case RotateMode.FastBeyond360:
                start = new Vector4(Rotations.ToEuler(current), 0f);
                change = end - start;
                break;
            default:
                // The end value of the adding modes is the Euler turn to add.
                change = end;
                break;
        }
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

        if (property == TweenProperty.Sequence)
        {
            // Its parts complete in order; one of their callbacks may have ended the sequence meanwhile.
            CompleteParts(withCallbacks);
            if (!IsLive)
            {
                return;
            }
        }
        else
        {
            Apply(FinalProgress());
        }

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
        if (property == TweenProperty.Sequence)
        {
            KillParts();
        }

        parent = null;
        target = null;
        subject = null;
        getter = null;
        setter = null;
        onComplete = null;
        id = null;
        manager.OnFinished();
    }

    private bool IsTargetGone() => target is EngineObject { IsDestroyed: true } || subject is EngineObject { IsDestroyed: true };

    private Transform Transform => (Transform)subject!;

    private float LoopProgress(int loop, float fraction)
    {
        switch (loopType)
        {
            case LoopType.Yoyo:
                // A backward loop is the forward loop played in reverse time.
                return Eased((loop & 1) == 0 ? fraction : 1f - fraction);
            case LoopType.Incremental when property != TweenProperty.PunchLocalPosition:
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
            LoopType.Incremental when property != TweenProperty.PunchLocalPosition => last + 1,
            _ => 1f,
        };
    }

    private float Eased(float fraction) => Easing.Evaluate(ease, fraction, easeParameter, easePeriod, duration);

    private void Apply(float progress)
    {
        switch (property)
        {
            case TweenProperty.Rotation:
                Transform.rotation = RotationAt(progress);
                break;
            case TweenProperty.LocalRotation:
                Transform.localRotation = RotationAt(progress);
                break;
            case TweenProperty.PunchLocalPosition:
                Write(start + end * PunchShape(progress));
                break;
            default:
                Write(start + change * progress);
                break;
        }
    }

    private Quaternion RotationAt(float progress)
    {
        switch (rotateMode)
        {
            case RotateMode.Fast:
                return startRotation * Quaternion.CreateFromAxisAngle(turnAxis, turnAngle * progress);
            case RotateMode.FastBeyond360:
            {
                var e = start + change * progress;
                return Rotations.Euler(e.X, e.Y, e.Z);
            }
            case RotateMode.WorldAxisAdd:
                return Rotations.Euler(change.X * progress, change.Y * progress, change.Z * progress) * startRotation;
            default:
                return startRotation * Rotations.Euler(change.X * progress, change.Y * progress, change.Z * progress);
        }
    }

    /// <summary>
    /// The punch offset, as a share of the punch vector, at progress p: a sine of <c>vibrato</c> swings per
    /// second (at least one in all) whose backward swings are scaled by the elasticity, fading linearly to
    /// nothing at the end, so the object comes back exactly where it was.
    /// </summary>
    private float PunchShape(float p)
    {
        if (p <= 0f || p >= 1f)
        {
            return 0f;
        }

        var swings = MathF.Max(1f, vibrato * duration);
        var wave = MathF.Sin(2f * MathF.PI * swings * p);
        if (wave < 0f)
        {
            wave *= elasticity;
        }

        return wave * (1f - p);
    }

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
            case TweenProperty.Color:
                return Unsafe.As<Func<Color>>(getter!)().ToVector4();
            case TweenProperty.Position:
                return new Vector4(Transform.position, 0f);
            case TweenProperty.LocalPosition:
            case TweenProperty.PunchLocalPosition:
                return new Vector4(Transform.localPosition, 0f);
            case TweenProperty.LocalX:
                return new Vector4(Transform.localPosition.X, 0f, 0f, 0f);
            case TweenProperty.LocalY:
                return new Vector4(Transform.localPosition.Y, 0f, 0f, 0f);
            case TweenProperty.LocalScale:
                return new Vector4(Transform.localScale, 0f);
            case TweenProperty.AnchoredPosition:
            {
                var v = ((RectTransform)subject!).anchoredPosition;
                return new Vector4(v.X, v.Y, 0f, 0f);
            }
            case TweenProperty.Alpha:
                return new Vector4(((IAlphaTarget)subject!).alpha, 0f, 0f, 0f);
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
            case TweenProperty.Color:
                Unsafe.As<Action<Color>>(setter!)(Color.FromVector4(v));
                break;
            case TweenProperty.Position:
                Transform.position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.LocalPosition:
            case TweenProperty.PunchLocalPosition:
                Transform.localPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.LocalX:
            {
                // Only the one axis: another tween may be moving the others.
                var t = Transform;
                var p = t.localPosition;
                t.localPosition = new Vector3(v.X, p.Y, p.Z);
                break;
            }
            case TweenProperty.LocalY:
            {
                var t = Transform;
                var p = t.localPosition;
                t.localPosition = new Vector3(p.X, v.X, p.Z);
                break;
            }
            case TweenProperty.LocalScale:
                Transform.localScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.AnchoredPosition:
                ((RectTransform)subject!).anchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenProperty.Alpha:
                ((IAlphaTarget)subject!).alpha = v.X;
                break;
            default:
                throw new InvalidOperationException("unknown tween property " + property);
        }
    }
}
