/*
 * Pins down when the engine calls component steps and when objects come to life and go. Each test
 * builds its own Engine, adds game objects whose components record what happens to them, moves
 * time on with Step or RunFrames, and then compares the records. Most of the order checks read the
 * journal of a Recorder, while small private behaviours capture what a journal cannot hold. Scene
 * loading and the resource store are checked here too, through the same engine object.
 */
using System.Numerics;
using Thumbkart.Platform;

namespace Thumbkart.Platform.Tests.Core;

public sealed class LifecycleTests
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void Steps_run_in_the_documented_order()
    {
        using var engine = new Engine();
        var go = new GameObject(engine, "kart");
        var r = go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before any step; Start waits for the first
        // frame.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.Journal);

        r.Journal.Clear();
        // A step of 0.02 s is long enough for one FixedUpdate, which is why exactly one shows up
        // in the journal.
        engine.Step(0.02f);
        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, r.Journal);

        r.Journal.Clear();
        r.enabled = false;
        // The component is disabled during this step, so the frame leaves no entry between
        // OnDisable and OnEnable.
        engine.Step(0.02f);
        r.enabled = true;
        // Destroy only queues the object: it still gets one full frame, then OnDisable and
        // OnDestroy at its end. Enabling it again did not bring a second Start.
        EngineObject.Destroy(go);
        Assert.True(go.IsAlive());
        engine.Step(0.02f);
        Assert.False(go.IsAlive());
        Assert.False(r.IsAlive());
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, r.Journal);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_objects_made_in_update_start_next_frame()
    {
        using var engine = new Engine();
        var journal = new List<string>();
        var a = new GameObject(engine, "a").AddComponent<Recorder>();
        // The journal is swapped after AddComponent has already run Awake and OnEnable, so the
        // shared list holds only later steps.
        a.Journal = journal;
        a.Id = "a";
        Recorder? b = null;
        a.OnUpdate = self =>
        {
            // The callback runs in every frame, so this guard keeps it from making a second
            // object.
            if (b is not null) return;
            b = new GameObject(engine, "b").AddComponent<Recorder>();
            b.Journal = journal;
            b.Id = "b";
        };
        engine.Step(0.01f);
        Assert.DoesNotContain("b.Update", journal);
        journal.Clear();
        engine.Step(0.01f);
        Assert.DoesNotContain("a.Start", journal);
        Assert.Contains("b.Start", journal);
        Assert.True(journal.IndexOf("b.Start") < journal.IndexOf("b.Update"));
        engine.Step(0.01f);
        // The journal was not cleared after the second frame, so this counts b.Start over frames
        // two and three together.
        Assert.Single(journal, "b.Start");
    }

    [Fact]
    public void Components_of_an_inactive_object_wake_when_it_is_first_activated()
    {
        using var engine = new Engine();
        var parent = new GameObject(engine, "parent");
        parent.SetActive(false);
        var child = new GameObject(engine, "child");
        // The child is active itself but sits under an inactive parent, so the component added
        // next gets neither Awake nor OnEnable until the parent is activated.
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.Journal);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.Journal);
        parent.SetActive(false);
        Assert.Equal("r.OnDisable", r.Journal[^1]);
        // destroying an object that was awake calls OnDestroy; never-awake objects are destroyed silently
        var sleeper = new GameObject(engine, "sleeper");
        sleeper.SetActive(false);
        var s = sleeper.AddComponent<Recorder>();
        EngineObject.DestroyImmediate(sleeper);
        Assert.Empty(s.Journal);
    }

    /// <summary>
    /// Awake must see the finished object. The probe's callback and label are set after
    /// AddComponent, so an Awake that ran straight away, as it does for a plain active object,
    /// would find no callback and leave seenInAwake null.
    /// </summary>
    [Fact]
    public void Template_instances_wake_after_the_factory_has_built_and_placed_them()
    {
        using var engine = new Engine();
        string? seenInAwake = null;
        Vector3 seenPosition = default;
        var template = new ObjectTemplate("Coin", e =>
        {
            var root = new GameObject(e, "Coin");
            var probe = root.AddComponent<AwakeProbe>();
            probe.Seen = p =>
            {
                seenInAwake = p.Label;
                seenPosition = p.transform.localPosition;
            };
            probe.Label = "set by the factory";
            root.transform.localPosition = new Vector3(1, 2, 3);
            return root;
        });
        var parent = new GameObject(engine, "Coin Container");
        parent.transform.position = new Vector3(10, 0, 0);
        var coin = engine.Instantiate(template, parent.transform);
        Assert.Equal("Coin(Clone)", coin.name);
        Assert.Equal("set by the factory", seenInAwake);
        Assert.Equal(new Vector3(1, 2, 3), seenPosition);
        // The factory's position is local to the parent: (10, 0, 0) plus (1, 2, 3) gives (11, 2,
        // 3).
        Assert.Equal(new Vector3(11, 2, 3), coin.transform.position);

        // A position and rotation passed in replace those the factory set; a yaw of 90 degrees
        // turns forward from +Z to +X.
        var placed = engine.Instantiate(template, new Vector3(5, 0, 5), Rotations.Euler(0, 90, 0));
        Assert.Equal(new Vector3(5, 0, 5), placed.transform.position);
        Assert.True(Vector3.Distance(Vector3.UnitX, placed.transform.forward) < 1e-5f);
    }

    private sealed class AwakeProbe : Behaviour
    {
        /// <summary>
        /// Set by the factory after the component is added, so its value in Awake shows whether the
        /// factory had finished.
        /// </summary>
        public string Label = "";
        public Action<AwakeProbe>? Seen;

        protected internal override void Awake() => Seen?.Invoke(this);
    }

    [Fact]
    public void Destroyed_references_count_as_absent_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var engine = new Engine();
        var victim = new GameObject(engine, "victim");
        var child = new GameObject(engine, "child");
        child.transform.SetParent(victim.transform);
        var watcher = new GameObject(engine, "watcher").AddComponent<Recorder>();
        var aliveDuringUpdate = false;
        watcher.OnUpdate = _ =>
        {
            EngineObject.Destroy(victim);
            aliveDuringUpdate = victim.IsAlive() && child.IsAlive();
        };
        engine.Step(Frame);
        // Checked right after the first step, because the callback runs again in later frames,
        // when the victim is gone.
        Assert.True(aliveDuringUpdate);
        Assert.False(victim.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Null(engine.FindRoot("victim"));
        GameObject? nothing = null;
        // IsAlive can be called on a null reference and answers false, so callers need no separate
        // null check.
        Assert.False(nothing.IsAlive());

        var late = new GameObject(engine, "late");
        EngineObject.Destroy(late, 0.5f);
        // Ten frames of 0.04 s reach 0.4 s, short of the 0.5 s delay; four more reach 0.56 s and
        // pass it.
        engine.RunFrames(10, 0.04f);
        Assert.True(late.IsAlive());
        engine.RunFrames(4, 0.04f);
        Assert.False(late.IsAlive());
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_are_capped()
    {
        using var engine = new Engine();
        var counter = new GameObject(engine, "c").AddComponent<FixedCounter>();
        engine.RunFrames(30, Frame);
        // Thirty frames of 1/30 s make one second, which holds 50 fixed steps of 0.02 s; rounding
        // may hold back the last one.
        Assert.InRange(counter.Steps, 49, 50);

        counter.Steps = 0;
        // With a time scale of zero, frames still run but no scaled time builds up, so no fixed
        // step falls due.
        engine.Time.timeScale = 0f;
        engine.RunFrames(30, Frame);
        Assert.Equal(0, counter.Steps);

        engine.Time.timeScale = 1f;
        engine.Time.maximumFixedStepsPerFrame = 3;
        // 0.3 s holds 15 fixed steps of 0.02 s, but the limit set above lets only 3 run in the
        // frame.
        engine.Step(0.3f);
        Assert.Equal(3, counter.Steps);
        Assert.Equal(0.02f, counter.DeltaSeen);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float DeltaSeen;

        protected internal override void FixedUpdate()
        {
            Steps++;
            // Read inside FixedUpdate, deltaTime is the fixed step of 0.02 s and not the length of
            // the frame.
            DeltaSeen = Time.deltaTime;
        }
    }

    [Fact]
    public void Exceptions_in_a_component_are_logged_and_play_goes_on()
    {
        using var engine = new Engine();
        var bad = new GameObject(engine, "bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject(engine, "good").AddComponent<Recorder>();
        engine.RunFrames(2);
        Assert.Equal(2, good.Journal.Count(s => s == "r.Update"));
        // The throwing component is not switched off: it fails once in each of the two frames, and
        // each failure is logged as one error.
        Assert.Equal(2, engine.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Scene_load_replaces_objects_but_keeps_those_marked_to_survive()
    {
        using var engine = new Engine();
        engine.Scenes.Register(0, "Loading", e => new GameObject(e, "loading label"));
        engine.Scenes.Register(1, "Game", e => new GameObject(e, "game root").AddComponent<Recorder>());
        // LoadScene builds the scene before it returns, so the label can be looked up without a
        // step. The async load below leaves the old scene alive until the next step.
        engine.Scenes.LoadScene(0);
        var keeper = new GameObject(engine, "keeper");
        engine.Scenes.DontDestroyOnLoad(keeper);
        var label = engine.FindRoot("loading label");
        var op = engine.Scenes.LoadSceneAsync(1);
        Assert.False(op.isDone);
        Assert.True(label.IsAlive());
        engine.Step(Frame);
        Assert.True(op.isDone);
        Assert.False(label.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.Equal(1, engine.Scenes.activeScene.buildIndex);
        Assert.NotNull(engine.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Resources_load_by_path_and_folders_in_ordinal_order()
    {
        using var engine = new Engine();
        var store = engine.Resources;
        store.Register("Levels/Level10", new ObjectTemplate("Level10", e => new GameObject(e)));
        store.Register("Levels/Level2", new ObjectTemplate("Level2", e => new GameObject(e)));
        store.Register("Levels/Sub/Level1", new ObjectTemplate("Level1", e => new GameObject(e)));
        var built = 0;
        store.Register("Other/Lazy", () =>
        {
            built++;
            return new ObjectTemplate("Lazy", e => new GameObject(e));
        });
        // The order follows the full path compared character by character: "Level10" comes before
        // "Level2" because '1' sorts before '2', and "Sub/Level1" comes last because 'S' sorts
        // after 'L'. Subfolders are included.
        Assert.Equal(new[] { "Level10", "Level2", "Level1" }, store.LoadAll<ObjectTemplate>("Levels").Select(t => t.name));
        Assert.Null(store.Load<ObjectTemplate>("Levels/Missing"));
        // Neither loading another folder nor missing a path runs the lazy factory.
        Assert.Equal(0, built);
        // Slashes at either end are ignored, so both spellings reach the same entry, and the
        // factory's result is kept after the first load.
        Assert.NotNull(store.Load<ObjectTemplate>("/Other/Lazy/"));
        Assert.NotNull(store.Load<ObjectTemplate>("Other/Lazy"));
        Assert.Equal(1, built);
    }
}
