using BenchmarkDotNet.Attributes;
using Thumbkart.Game;
using Thumbkart.Platform;

using Thumbkart.Benchmarks.Game;

namespace Thumbkart.Benchmarks.Tracks;

/// <summary>
/// The headless part of a change of level (target: no frame over 100 ms): Next pressed on the results screen of a
/// race on a prebuilt level, that is the old level switched off and marked for destruction, the next one loaded,
/// new computer karts, the main menu shown, and then the whole frame in which all that happens (physics sync with
/// the new road's collider, the destruction pass that removes the old level).
/// </summary>
/// <remarks>
/// Each iteration first plays a race to its results screen (the player's kart under the computer steering). A lost
/// race shows Continue, which replays the level; the benchmark then takes the path Next would take, so every
/// measured call is a change of level.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
public class LevelChangeBenchmarks
{
    private const float Frame = BenchGame.Frame;

    private BenchGame bench = null!;

    private Engine engine => bench.Engine;
    private GameManagerScript game => bench.Controller;

    [GlobalSetup]
    public void Setup() => bench = new BenchGame();

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [IterationSetup(Target = nameof(NextOnResults))]
    public void ToTheResults()
    {
        bench.PlayToResults();
        game.endMenuScript!.timer = 0f;
        engine.Step(Frame);
    }

    /// <summary>The click and the frame it happens in.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void NextOnResults()
    {
        var results = game.endMenuScript!;
        if (results.buttonNext.activeInHierarchy)
        {
            results.nextButton.onClick.Invoke();
        }
        else
        {
            game.GameInitMaster(true);
            results.DestroyMenu();
        }

        engine.Step(Frame);
    }

    [IterationCleanup(Target = nameof(NextOnResults))]
    public void BackToTheMenu()
    {
        bench.WaitForMenu();
        engine.RunFrames(30, Frame);
    }
}
