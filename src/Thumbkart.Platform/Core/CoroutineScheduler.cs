/*
 * Steps iterator-based routines and records on each one what it waits for. Starting a routine runs
 * it at once to its first wait; after that the frame pass and the end-of-frame pass each pick out
 * the routines they serve, check the owner and the wait, and advance those that are ready.
 * Stopping only marks a routine as done, and its entry stays in the list until compaction, so
 * routines can be stopped while a pass is walking the list by index.
 */
using System.Collections;

namespace Thumbkart.Platform;

/// <summary>Runs the routines of one engine: first step at start, then at the frame step their yield asks for.</summary>
internal sealed class CoroutineScheduler
{
    private readonly Engine engine;
    private readonly List<Coroutine> routines = new();

    public CoroutineScheduler(Engine engine) => this.engine = engine;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in routines)
            {
                if (!r.isDone) n++;
            }
            return n;
        }
    }

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(owner);
        // An inactive or destroyed owner gets a finished routine back rather than null, so waiting
        // on it ends immediately.
        if (!owner.IsAlive() || !owner.gameObject.activeInHierarchy)
        {
            engine.Log.Warning($"routine not started: \"{owner.name}\" is inactive");
            c.isDone = true;
            return c;
        }
        c.stack.Push(routine);
        routines.Add(c);
        Advance(c);
        return c;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
        {
            if (ReferenceEquals(r.owner, owner)) r.Stop();
        }
    }

    /// <summary>Stops the routines of every behaviour on this object (deactivation or destruction).</summary>
    public void StopAllOn(GameObject go)
    {
        foreach (var r in routines)
        {
            if (!r.isDone && ReferenceEquals(r.owner.gameObject, go)) r.Stop();
        }
    }

    /// <summary>Frame step 4: routines waiting for a frame, a time or a condition.</summary>
    public void ResumeFrame()
    {
        var frame = engine.Time.frameCount;
        // The count is taken once because a step may start further routines. Those are appended
        // past it and have already run their first step, so this pass leaves them alone.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var c = routines[i];
            if (c.isDone || c.wait == Coroutine.WaitKind.EndOfFrame) continue;
            if (!OwnerAlive(c))
            {
                c.Stop();
                continue;
            }
            // The frame check keeps a routine from being resumed in the frame it yielded, even
            // when its wait has already elapsed, as with zero seconds.
            if (c.resumeFrame > frame || !Ready(c)) continue;
            Advance(c);
        }
    }

    /// <summary>Frame step 7: routines waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        // The resume frame is not checked here, so a routine that yields for the end of the frame
        // during Update resumes in that same frame. One that yields for it again inside this pass
        // waits for the next pass.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var c = routines[i];
            if (c.isDone || c.wait != Coroutine.WaitKind.EndOfFrame) continue;
            if (!OwnerAlive(c))
            {
                c.Stop();
                continue;
            }
            Advance(c);
        }
    }

    /// <summary>Drops finished routines (destruction pass).</summary>
    public void Compact() => routines.RemoveAll(static r => r.isDone);

    /// <summary>
    /// Only the object's active state is tested; the behaviour's enabled flag plays no part.
    /// </summary>
    private static bool OwnerAlive(Coroutine c) => c.owner.IsAlive() && c.owner.gameObject.activeInHierarchy;

    private bool Ready(Coroutine c)
    {
        var t = engine.Time;
        switch (c.wait)
        {
            case Coroutine.WaitKind.NextFrame:
                return true;
            case Coroutine.WaitKind.GameTime:
                return t.time >= c.resumeTime;
            case Coroutine.WaitKind.RealTime:
                return t.unscaledTime >= c.resumeTime;
            case Coroutine.WaitKind.Routine:
                // Being stopped also sets isDone, so a routine waiting on a stopped one carries
                // on.
                return c.waitTarget is not Coroutine other || other.isDone;
            case Coroutine.WaitKind.SceneLoad:
                return c.waitTarget is not SceneLoadOperation op || op.isDone;
            case Coroutine.WaitKind.Until:
                return c.waitTarget is not WaitUntil u || Invoke(c, u.condition, true);
            case Coroutine.WaitKind.While:
                return c.waitTarget is not WaitWhile w || !Invoke(c, w.condition, false);
            default:
                return true;
        }
    }

    private bool Invoke(Coroutine c, Func<bool> f, bool onError)
    {
        try
        {
            return f();
        }
        catch (Exception e)
        {
            engine.ReportException(e, c.owner, "routine condition");
            // After a throwing condition, callers pass the value that means the wait is over: true
            // for Until, false for While. Advance then finds the routine done and runs no more of
            // it.
            c.Stop();
            return onError;
        }
    }

    /// <summary>Runs the routine until its next yield, and records what it waits for.</summary>
    private void Advance(Coroutine c)
    {
        // The top of the stack is the innermost nested routine; the ones below it are suspended
        // until it ends.
        while (!c.isDone && c.stack.Count > 0)
        {
            var top = c.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.ReportException(e, c.owner, "routine");
                c.Stop();
                return;
            }
            // The step may have stopped its own routine, which empties the stack, so popping below
            // would throw.
            if (c.isDone) return;
            if (!moved)
            {
                // The parent continues in this same call, so returning from a nested routine costs
                // no frame.
                c.stack.Pop();
                continue;
            }
            var y = top.Current;
            var t = engine.Time;
            c.waitTarget = null;
            c.resumeFrame = t.frameCount + 1;
            switch (y)
            {
                case null:
                    c.wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForEndOfFrame:
                    c.wait = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitForSeconds s:
                    c.wait = Coroutine.WaitKind.GameTime;
                    // Yielding 0.5 seconds at time 10 resumes in the first frame pass where game
                    // time is at least 10.5.
                    c.resumeTime = t.time + s.seconds;
                    return;
                case WaitForSecondsRealtime s:
                    c.wait = Coroutine.WaitKind.RealTime;
                    c.resumeTime = t.unscaledTime + s.seconds;
                    return;
                case Coroutine other:
                    // Waits that are already over do not return; the loop steps the routine again
                    // within the same frame.
                    if (other.isDone) continue;
                    c.wait = Coroutine.WaitKind.Routine;
                    c.waitTarget = other;
                    return;
                case SceneLoadOperation op:
                    if (op.isDone) continue;
                    c.wait = Coroutine.WaitKind.SceneLoad;
                    c.waitTarget = op;
                    return;
                case WaitUntil u:
                    if (Invoke(c, u.condition, true)) continue;
                    c.wait = Coroutine.WaitKind.Until;
                    c.waitTarget = u;
                    return;
                case WaitWhile w:
                    if (!Invoke(c, w.condition, false)) continue;
                    c.wait = Coroutine.WaitKind.While;
                    c.waitTarget = w;
                    return;
                case IEnumerator nested:
                    // a nested routine runs its first step now, like a routine started here
                    c.stack.Push(nested);
                    continue;
                default:
                    // Any unrecognised yielded value, such as a number, waits one frame just as
                    // null does.
                    c.wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
        c.isDone = true;
    }
}
