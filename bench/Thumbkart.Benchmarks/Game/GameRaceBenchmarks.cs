using BenchmarkDotNet.Attributes;
using Thumbkart.Game;
using Thumbkart.Platform;

namespace Thumbkart.Benchmarks.Game;

/// <summary>
/// The whole game headless, as a player runs it: the game scene with its menus, HUD and save, Play pressed on
/// the main menu, six computer karts and the player's kart (under the computer steering) on a prebuilt level.
/// <see cref="RaceFrame"/> is one frame at the game's 30 fps in the thick of the race (game logic, physics,
/// tweens, routines); <see cref="WholeRace"/> plays a race from Play to the results screen, so its time over the
/// race's game time is the simulated time factor.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameRaceBenchmarks
{
    private const float Frame = BenchGame.Frame;
    private const int FramesPerIteration = 300;

    private BenchGame bench = null!;

    private Engine engine => bench.Engine;
    private GameManagerScript game => bench.Controller;

    [GlobalSetup]
    public void Setup()
    {
        bench = new BenchGame();

        // One whole race first, so that every pool, list and cache has reached its size.
        PlayToResults();
        GoOn();
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [IterationSetup(Target = nameof(RaceFrame))]
    public void IntoTheRace()
    {
        if (!game.gameOn)
        {
            Press();
            engine.RunUntil(() => game.playerScript.canMove, 300, Frame);
            game.playerScript.canControl = false;
            // A few seconds in: the pack has spread and the pads and coins are in play.
            engine.RunFrames(90, Frame);
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void RaceFrame()
    {
        for (int i = 0; i < FramesPerIteration; i++)
        {
            engine.Step(Frame);
        }

        // A race that ended is started again by the next iteration's setup.
        if (game.endMenuScript.IsAlive())
            GoOn();
    }

    [Benchmark]
    [InvocationCount(1)]
    public float WholeRace()
    {
        if (game.gameOn)
        {
            engine.RunUntil(() => game.endMenuScript.IsAlive(), 20000, Frame);
            GoOn();
        }

        float started = engine.Time.time;
        PlayToResults();
        float raced = engine.Time.time - started;
        GoOn();
        return raced;
    }

    private void Press() => bench.Press();

    private void PlayToResults() => bench.PlayToResults();

    private void GoOn()
    {
        bench.LeaveResults();
        engine.RunFrames(30, Frame);
    }
}
