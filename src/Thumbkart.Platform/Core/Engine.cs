using System.Numerics;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Tweening;

namespace Thumbkart.Platform;

/// <summary>One whole game: its scene objects, its clock, its subsystems and the frame loop.</summary>
/// <remarks>
/// <see cref="Step"/> runs one frame, in this order:
/// 1. input devices are read and input actions fire their phase callbacks;
/// 2. as many fixed steps as the accumulated scaled time asks (capped): FixedUpdate, then one physics step
///    with its collision and trigger callbacks;
/// 3. Start for behaviours that have not started, then Update;
/// 4. routines waiting for the next frame or for a time that has come;
/// 5. tweens, in creation order;
/// 6. LateUpdate;
/// 7. rendering (when a renderer is set), then routines waiting for the end of the frame;
/// 8. the destruction pass (and a pending scene load).
/// Structural changes made while a list is walked (new components, destroys, enables) take effect at these
/// boundaries; lists are walked by index and compacted only in step 8. Nothing here is static, so tests can
/// run many engines side by side.
/// </remarks>
public sealed class Engine : IDisposable
{
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> startList = new();
    private readonly List<Behaviour> updateList = new();
    private readonly List<Behaviour> fixedList = new();
    private readonly List<Behaviour> lateList = new();
    private readonly List<Behaviour> pendingAwake = new();
    private readonly List<(EngineObject Obj, float Due)> destroyQueue = new();
    private readonly Dictionary<Type, object> services = new();
    private float fixedAccumulator;
    private int buildDepth;

    // Set when a behaviour is destroyed or switched off, so the destruction pass walks the lists only when it has
    // something to take out: most frames nothing goes, and the lists hold every behaviour of the scene.
    private bool behaviourDestroyed;
    private bool behaviourSwitchedOff;
    private int liveObjects;
    private bool disposed;

    /// <summary>Bumped on every transform change, so physics can skip its sync when nothing moved.</summary>
    internal int TransformChanges { get; private set; }

    internal void NoteTransformChanged() => TransformChanges++;

    /// <summary>Bumped by every change that can alter what a pointer ray through the canvases meets: a widget
    /// moved, resized, (de)activated, enabled or disabled, added, destroyed, re-parented or re-ordered, a ray
    /// target or a group's blocking switched. The event system skips its pointer ray while this, the pointer and
    /// the canvases' rays stay the same.</summary>
    internal int UiChanges { get; private set; }

    internal void NoteUiChanged() => UiChanges++;

    /// <summary>Bumped when a transform carrying a static collider changes.</summary>
    internal int StaticColliderChanges { get; private set; }

    internal void NoteStaticColliderMoved() => StaticColliderChanges++;

    public Engine(int seed = 0)
    {
        Time = new Time();
        Log = new Log(Time);
        Random = new GameRandom(seed);
        Resources = new ResourceStore();
        Routines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputSystem(this);
    }

    public Time Time { get; }

    public Log Log { get; }

    public GameRandom Random { get; }

    public ResourceStore Resources { get; }

    public SceneManager Scenes { get; }

    public TweenManager Tweens { get; }

    public PhysicsWorld Physics { get; }

    public InputSystem Input { get; }

    internal CoroutineScheduler Routines { get; }

    /// <summary>Draws the cameras at frame step 7; null when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>When true, an exception thrown by a component stops the frame (tests); otherwise it is logged and play goes on.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Number of scene objects created and not yet destroyed.</summary>
    public int LiveObjectCount => liveObjects;

    /// <summary>Number of routines still running.</summary>
    public int RunningRoutineCount => Routines.Count;

    /// <summary>A per-engine service (renderer registries, the UI event system, haptics), created on first use.</summary>
    public T GetService<T>(Func<Engine, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = create(this);
        services[typeof(T)] = created;
        return created;
    }

    /// <summary>The service of type T if one was set or created.</summary>
    public T? TryGetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Sets (or replaces) the service of type T.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (real time; the time scale applies inside).</summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        InFrame = true;
        try
        {
            Time.BeginFrame(deltaTime);

            Input.Update(Time);

            fixedAccumulator += Time.deltaTime;
            var steps = 0;
            var fixedDt = Time.fixedDeltaTime;
            while (fixedAccumulator >= fixedDt - 1e-6f)
            {
                if (steps >= Time.maximumFixedStepsPerFrame)
                {
                    fixedAccumulator = 0f;
                    break;
                }
                fixedAccumulator -= fixedDt;
                steps++;
                RunStarts();
                Time.BeginFixedStep();
                try
                {
                    RunList(fixedList, BehaviourCallbacks.FixedUpdate);
                    Physics.Step(fixedDt);
                }
                finally
                {
                    Time.EndFixedStep();
                }
            }

            RunStarts();
            RunList(updateList, BehaviourCallbacks.Update);

            Routines.ResumeFrame();

            Tweens.Update(Time.deltaTime, Time.unscaledDeltaTime);

            RunList(lateList, BehaviourCallbacks.LateUpdate);

            Renderer?.Render(this);
            Routines.ResumeEndOfFrame();

            RunDestructionPass();
            Scenes.ApplyPendingLoad();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> each.</summary>
    public void RunFrames(int frames, float deltaTime = 1f / 30f)
    {
        for (var i = 0; i < frames; i++) Step(deltaTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; returns false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float deltaTime = 1f / 30f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(deltaTime);
        }
        return condition();
    }

    // ---- instantiation -------------------------------------------------------------------------------

    /// <summary>Builds an instance of a template at the root of the active scene.</summary>
    public GameObject Instantiate(ObjectTemplate template) => Instantiate(template, null, false);

    /// <summary>Builds an instance under <paramref name="parent"/>, keeping the template's own placement relative to it
    /// (or its world placement when <paramref name="worldPositionStays"/>).</summary>
    public GameObject Instantiate(ObjectTemplate template, Transform? parent, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginBuild();
        try
        {
            var go = template.Build(this);
            go.name = template.name + "(Clone)";
            if (parent is not null) go.transform.SetParent(parent, worldPositionStays);
            return go;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Builds an instance at a world position and rotation (under <paramref name="parent"/> if given).</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginBuild();
        try
        {
            var go = template.Build(this);
            go.name = template.name + "(Clone)";
            if (parent is not null) go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(position, rotation);
            return go;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Builds an instance and returns its root's component of type T.</summary>
    public T Instantiate<T>(ObjectTemplate template, Transform? parent = null) where T : class
    {
        var go = Instantiate(template, parent, false);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"template \"{template.name}\" has no {typeof(T).Name} at its root");
    }

    /// <summary>While building, new components wait for <see cref="EndBuild"/> before they wake.</summary>
    internal void BeginBuild() => buildDepth++;

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        buildDepth = 0;
        // wake in creation order; Awake may add more components, which join the end of the list
        for (var i = 0; i < pendingAwake.Count; i++)
        {
            var b = pendingAwake[i];
            b.awaitingBuild = false;
            if (!b.IsDestroyed) RefreshBehaviour(b);
        }
        pendingAwake.Clear();
    }

    // ---- queries -------------------------------------------------------------------------------------

    /// <summary>The first live, active behaviour of type T, in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var b in behaviours)
        {
            if (b is T t && !b.IsDestroyed && (includeInactive || b.isActiveAndEnabled)) return t;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the live behaviours of type T.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var b in behaviours)
        {
            if (b is T t && !b.IsDestroyed && (includeInactive || b.isActiveAndEnabled)) results.Add(t);
        }
    }

    /// <summary>The first root object of the loaded scenes with this name, or null.</summary>
    public GameObject? FindRoot(string objectName)
    {
        foreach (var r in Scenes.AllRoots())
        {
            if (!r.IsDestroyed && r.name == objectName) return r;
        }
        return null;
    }

    // ---- objects and behaviours ----------------------------------------------------------------------

    internal void RegisterObject(GameObject go)
    {
        liveObjects++;
        Scenes.AdoptRoot(go);
    }

    internal void AddBehaviour(Behaviour b)
    {
        b.callbacks = BehaviourCallbackCache.For(b.GetType());
        behaviours.Add(b);
        if (buildDepth > 0)
        {
            b.awaitingBuild = true;
            pendingAwake.Add(b);
            return;
        }
        RefreshBehaviour(b);
    }

    /// <summary>Brings a behaviour's Awake/OnEnable/OnDisable state in line with its flags and its object.</summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || b.awaitingBuild) return;
        var go = b.gameObject;
        if (!b.awoken)
        {
            if (!go.activeInHierarchy) return;
            b.awoken = true;
            Invoke(b, static x => x.Awake(), "Awake");
            if (b.IsDestroyed) return;
        }
        var shouldBeOn = b.enabled && go.activeInHierarchy;
        if (shouldBeOn && !b.lifecycleOn)
        {
            b.lifecycleOn = true;
            Enlist(b);
            Invoke(b, static x => x.OnEnable(), "OnEnable");
        }
        else if (!shouldBeOn && b.lifecycleOn)
        {
            b.lifecycleOn = false;
            behaviourSwitchedOff = true;
            Invoke(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    private void Enlist(Behaviour b)
    {
        if (!b.started && !b.inStartList)
        {
            b.inStartList = true;
            startList.Add(b);
        }
        if ((b.callbacks & BehaviourCallbacks.Update) != 0 && !b.inUpdateList)
        {
            b.inUpdateList = true;
            updateList.Add(b);
        }
        if ((b.callbacks & BehaviourCallbacks.FixedUpdate) != 0 && !b.inFixedList)
        {
            b.inFixedList = true;
            fixedList.Add(b);
        }
        if ((b.callbacks & BehaviourCallbacks.LateUpdate) != 0 && !b.inLateList)
        {
            b.inLateList = true;
            lateList.Add(b);
        }
    }

    /// <summary>Recomputes the active state of an object and everything below it after SetActive or a reparent.</summary>
    internal void RefreshHierarchy(GameObject go)
    {
        var now = go.ComputeActiveInHierarchy();
        if (now == go.activeInHierarchyValue && !HasPendingWake(go)) return;
        var was = go.activeInHierarchyValue;
        go.activeInHierarchyValue = now;
        if (was != now && go.transform is UI.RectTransform) NoteUiChanged();
        if (was && !now) Routines.StopAllOn(go);
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b) RefreshBehaviour(b);
        }
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++) RefreshHierarchy(t.GetChild(i).gameObject);
    }

    private static bool HasPendingWake(GameObject go)
    {
        // an object that was inactive when created still owes its components their Awake
        if (!go.activeInHierarchyValue) return false;
        foreach (var c in go.components)
        {
            if (c is Behaviour { awoken: false, awaitingBuild: false, IsDestroyed: false }) return true;
        }
        return false;
    }

    private void RunStarts()
    {
        for (var i = 0; i < startList.Count; i++)
        {
            var b = startList[i];
            if (b.started || b.IsDestroyed || !b.lifecycleOn) continue;
            b.started = true;
            Invoke(b, static x => x.Start(), "Start");
        }
        var w = 0;
        for (var i = 0; i < startList.Count; i++)
        {
            var b = startList[i];
            if (b.started || b.IsDestroyed)
            {
                b.inStartList = false;
                continue;
            }
            // Most of the list waits on inactive objects frame after frame: rewrite only what moves.
            if (w != i) startList[w] = b;
            w++;
        }
        if (w < startList.Count) startList.RemoveRange(w, startList.Count - w);
    }

    private void RunList(List<Behaviour> list, BehaviourCallbacks which)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.lifecycleOn || !b.started || b.IsDestroyed) continue;
            try
            {
                switch (which)
                {
                    case BehaviourCallbacks.Update:
                        b.Update();
                        break;
                    case BehaviourCallbacks.FixedUpdate:
                        b.FixedUpdate();
                        break;
                    default:
                        b.LateUpdate();
                        break;
                }
            }
            catch (Exception e) when (!RethrowExceptions)
            {
                ReportException(e, b, which.ToString());
            }
        }
    }

    private void Invoke(Behaviour b, Action<Behaviour> call, string step)
    {
        try
        {
            call(b);
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            ReportException(e, b, step);
        }
    }

    internal void ReportException(Exception e, Behaviour? b, string step)
    {
        if (RethrowExceptions) throw new InvalidOperationException($"{step} of {b?.GetType().Name} on \"{b?.name}\" failed", e);
        Log.Error($"{step} of {b?.GetType().Name} on \"{b?.name}\" failed: {e}");
    }

    // ---- destruction ---------------------------------------------------------------------------------

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay <= 0f) obj.destroyQueued = true;
        destroyQueue.Add((obj, delay <= 0f ? float.NegativeInfinity : Time.time + delay));
    }

    private void RunDestructionPass()
    {
        if (destroyQueue.Count > 0)
        {
            var now = Time.time;
            // objects destroyed by OnDestroy callbacks join the end of the queue and go in the same pass
            for (var i = 0; i < destroyQueue.Count; i++)
            {
                var (obj, due) = destroyQueue[i];
                if (due > now) continue;
                DestroyNow(obj);
            }
            // by hand rather than RemoveAll: a predicate reading `now` would be a new closure every frame
            var kept = 0;
            for (var i = 0; i < destroyQueue.Count; i++)
            {
                var entry = destroyQueue[i];
                if (entry.Obj.IsDestroyed || entry.Due <= now) continue;
                destroyQueue[kept++] = entry;
            }
            if (kept < destroyQueue.Count) destroyQueue.RemoveRange(kept, destroyQueue.Count - kept);
        }
        if (behaviourSwitchedOff || behaviourDestroyed)
        {
            behaviourSwitchedOff = false;
            Compact(updateList, static b => b.inUpdateList = false);
            Compact(fixedList, static b => b.inFixedList = false);
            Compact(lateList, static b => b.inLateList = false);
        }
        if (behaviourDestroyed)
        {
            behaviourDestroyed = false;
            CompactAll();
        }
        Routines.Compact();
    }

    private static void Compact(List<Behaviour> list, Action<Behaviour> unlist)
    {
        var w = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsDestroyed || !b.lifecycleOn)
            {
                unlist(b);
                continue;
            }
            list[w++] = b;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    private void CompactAll()
    {
        var w = 0;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed) continue;
            behaviours[w++] = b;
        }
        if (w < behaviours.Count) behaviours.RemoveRange(w, behaviours.Count - w);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                Log.Warning($"a transform cannot be destroyed on its own; destroy \"{t.name}\" instead");
                break;
            case Component c:
                if (c.gameObject.transform is UI.RectTransform) NoteUiChanged();
                c.DestroyComponent();
                c.gameObject.components.Remove(c);
                break;
            default:
                obj.MarkDestroyed();
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        go.destroyQueued = true;
        var t = go.transform;
        if (t is UI.RectTransform) NoteUiChanged();
        for (var i = t.childCount - 1; i >= 0; i--) DestroyObject(t.GetChild(i).gameObject);
        Routines.StopAllOn(go);
        var comps = go.components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c is Transform) continue;
            c.DestroyComponent();
        }
        t.DetachFromParentForDestroy();
        go.sceneValue?.RemoveRoot(go);
        go.activeInHierarchyValue = false;
        t.MarkDestroyed();
        go.MarkDestroyed();
        liveObjects--;
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        b.destroyQueued = true;
        behaviourDestroyed = true;
        Routines.StopAll(b);
        if (b.lifecycleOn)
        {
            b.lifecycleOn = false;
            Invoke(b, static x => x.OnDisable(), "OnDisable");
        }
        if (b.awoken) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
        b.MarkDestroyed();
    }

    /// <summary>Destroys every object and releases the subsystems.</summary>
    public void Dispose()
    {
        if (disposed) return;
        var roots = new List<GameObject>(Scenes.AllRoots());
        for (var i = roots.Count - 1; i >= 0; i--) DestroyNow(roots[i]);
        Physics.Dispose();
        disposed = true;
    }
}
