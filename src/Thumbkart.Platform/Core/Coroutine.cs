using System.Collections;

namespace Thumbkart.Platform;

/// <summary>A running routine started by <see cref="Behaviour.StartCoroutine"/>.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal int resumeFrame;
    internal float resumeTime;
    internal object? waitTarget;

    internal Coroutine(Behaviour owner) => this.owner = owner;

    internal Behaviour owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool isDone { get; internal set; }

    /// <summary>Ends the routine where it is.</summary>
    public void Stop()
    {
        isDone = true;
        stack.Clear();
        waitTarget = null;
    }

    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        GameTime,
        RealTime,
        Routine,
        Until,
        While,
        SceneLoad,
    }
}
