namespace Thumbkart.Platform.Tweening;

/// <summary>The sequence side of a tween core: a timeline of tweens and callbacks.</summary>
internal sealed partial class TweenCore
{
    /// <summary>The parts of a sequence in the order they were added; kept across pooling, so reuse allocates nothing.</summary>
    internal List<SequencePart>? parts;

    /// <summary>Where the last appended tween starts, for <c>Join</c>.</summary>
    internal float lastAppendTime;

    internal struct SequencePart
    {
        public float time;
        public TweenCore? tween;
        public int version;
        public Action? callback;
        public bool fired;

        public readonly bool IsLiveTween => tween is not null && tween.version == version && tween.IsLive;
    }

    /// <summary>How long a tween runs once started: its delay and all its loops; endless is infinite.</summary>
    internal float Span => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    /// <summary>Puts a waiting tween on this sequence's timeline at <paramref name="time"/>.</summary>
    internal void AddTween(TweenCore child, float time)
    {
        child.parent = this;

        // The child waits for its place on the timeline and then for its own delay.
        child.delayLeft += time;
        parts!.Add(new SequencePart { time = time, tween = child, version = child.version });
        duration = MathF.Max(duration, time + child.Span);
    }

    internal void AddCallback(Action callback, float time)
    {
        parts!.Add(new SequencePart { time = time, callback = callback });
        duration = MathF.Max(duration, time);
    }

    // Past the delay: the target check and the delay are the same as a single tween's (see Advance).
    private void AdvanceSequence(float dt)
    {
        elapsed += dt;
        var pending = false;
        var list = parts!;
        for (var i = 0; i < list.Count; i++)
        {
            var part = list[i];
            if (part.tween is not null)
            {
                if (part.IsLiveTween)
                {
                    part.tween.Advance(dt);
                    pending |= part.IsLiveTween;
                }
            }
            else if (!part.fired)
            {
                if (part.time <= elapsed)
                {
                    part.fired = true;
                    list[i] = part;
                    manager.InvokeCallback(part.callback!);
                }
                else
                {
                    pending = true;
                }
            }

            // A callback of a part may have killed or completed the whole sequence.
            if (!IsLive)
            {
                return;
            }
        }

        if (!pending && elapsed >= duration)
        {
            var callback = onComplete;
            var owner = manager;
            Finish();
            if (callback is not null)
            {
                owner.InvokeCallback(callback);
            }
        }
    }

    private void CompleteParts(bool withCallbacks)
    {
        var list = parts!;
        for (var i = 0; i < list.Count; i++)
        {
            var part = list[i];
            if (part.tween is not null)
            {
                if (part.IsLiveTween)
                {
                    part.tween.CompleteNow(withCallbacks);
                }
            }
            else if (!part.fired)
            {
                part.fired = true;
                list[i] = part;
                if (withCallbacks)
                {
                    manager.InvokeCallback(part.callback!);
                }
            }

            if (!IsLive)
            {
                return;
            }
        }
    }

    private void KillParts()
    {
        var list = parts!;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsLiveTween)
            {
                list[i].tween!.Finish();
            }
        }

        list.Clear();
    }
}
