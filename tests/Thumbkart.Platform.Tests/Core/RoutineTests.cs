/*
 * Checks when coroutines resume, using a RoutineHost as the owner and an engine stepped by hand.
 * Each test starts a local iterator that notes its progress in a captured variable or journal,
 * then steps frames and compares. Between them the tests cover waits for a frame, game time, real
 * time, the end of a frame and a nested routine, and what happens when the owner is deactivated or
 * destroyed.
 */
using System.Collections;
using Thumbkart.Platform;

namespace Thumbkart.Platform.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>
    /// The caller takes over the engine and must dispose it, which each test does through its
    /// discard-named using variable.
    /// </summary>
    private static (Engine Engine, RoutineHost Host) Setup()
    {
        var engine = new Engine();
        var host = new GameObject(engine, "host").AddComponent<RoutineHost>();
        return (engine, host);
    }

    [Fact]
    public void First_step_runs_at_once_and_a_yield_null_resumes_on_the_next_frame()
    {
        var (engine, host) = Setup();
        using var _ = engine;
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(engine.Time.frameCount);
            yield return null;
            frames.Add(engine.Time.frameCount);
            yield return null;
            frames.Add(engine.Time.frameCount);
        }
        engine.Step(0.01f);
        // Started after frame 1, the body runs to its first yield inside this call and so records
        // 1; frames 2 and 3 resume it, and a further frame has nothing left to run.
        host.StartCoroutine(Body());
        Assert.Equal(new[] { 1 }, frames);
        engine.RunFrames(3);
        Assert.Equal(new[] { 1, 2, 3 }, frames);
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 60)]
    [InlineData(2f, 15)]
    public void Wait_for_seconds_follows_game_time(float timeScale, int expectedFrames)
    {
        var (engine, host) = Setup();
        using var _ = engine;
        engine.Time.timeScale = timeScale;
        var done = false;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(1f);
            done = true;
        }
        host.StartCoroutine(Body());
        var frames = 0;
        // The cap of 200 frames makes a wait that never ends fail the test instead of hanging it.
        // At half speed a 1 s wait takes 60 frames of 1/30 s.
        while (!done && frames < 200)
        {
            engine.Step(1f / 30f);
            frames++;
        }
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
    }

    [Fact]
    public void Realtime_waits_ignore_a_paused_clock()
    {
        var (engine, host) = Setup();
        using var _ = engine;
        engine.Time.timeScale = 0f;
        var done = false;
        IEnumerator Body()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            done = true;
        }
        host.StartCoroutine(Body());
        // To pass, the 16 default frames must add up to at least 0.5 s of unscaled time.
        engine.RunFrames(16);
        Assert.True(done);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_and_nested_routines_are_awaited()
    {
        var (engine, host) = Setup();
        using var _ = engine;
        var rec = host.gameObject.AddComponent<Recorder>();
        IEnumerator Inner()
        {
            rec.Journal.Add("inner.1");
            yield return null;
            rec.Journal.Add("inner.2");
        }
        IEnumerator Outer()
        {
            yield return WaitForEndOfFrame.Instance;
            rec.Journal.Add("endOfFrame");
            yield return Inner();
            rec.Journal.Add("outer.after");
        }
        // Drops the Awake and OnEnable entries written when the recorder was added.
        rec.Journal.Clear();
        host.StartCoroutine(Outer());
        engine.Step(0.01f);
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate", "endOfFrame", "inner.1" }, rec.Journal);
        engine.Step(0.01f);
        // A yield of null resumes between Update and LateUpdate, and the outer routine goes on in
        // the same frame its inner one ends. Skip(5) passes over the first frame; FixedUpdate is
        // filtered out because two steps of 0.01 s may add up to a fixed step.
        Assert.Equal(new[] { "r.Update", "inner.2", "outer.after", "r.LateUpdate" }, rec.Journal.Skip(5).Where(s => s != "r.FixedUpdate"));
    }

    [Fact]
    public void A_routine_ends_with_its_owner()
    {
        var (engine, host) = Setup();
        using var _ = engine;
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var routine = host.StartCoroutine(Forever());
        engine.RunFrames(3);
        // One tick comes from StartCoroutine itself and three from the frames.
        Assert.Equal(4, ticks);
        host.gameObject.SetActive(false);
        engine.RunFrames(3);
        Assert.Equal(4, ticks);
        Assert.True(routine.isDone);

        // Activating the owner again does not revive the old routine. The new one ticks at its
        // start and once more in the frame whose end destroys the host, which takes the count from
        // 4 to 6.
        host.gameObject.SetActive(true);
        host.StartCoroutine(Forever());
        EngineObject.Destroy(host.gameObject);
        engine.RunFrames(3);
        Assert.Equal(6, ticks);
        Assert.Equal(0, engine.RunningRoutineCount);
    }
}
