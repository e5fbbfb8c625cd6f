using BenchmarkDotNet.Attributes;
using Thumbkart.Game;
using Thumbkart.Platform;

using Thumbkart.Benchmarks.Game;

namespace Thumbkart.Benchmarks.Tracks;

/// <summary>
/// The headless part of a change of level (target: no frame over 100 ms): Next pressed on the results screen of a
/// race on a prebuilt level and the main menu shown; over the frames after it the old level switched off and
/// destroyed, the next one loaded with new computer karts, and its first frames (physics sync with the new road's
/// collider).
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

    [IterationSetup(Targets = [nameof(NextOnResults), nameof(NextToTheNewLevel)])]
    public void ToTheResults()
    {
        bench.PlayToResults();
        game.endMenuScript!.timer = 0f;
        engine.Step(Frame);
    }

    /// <summary>The click and the frame it happens in (the main menu; the old level goes, and the new one is
    /// built, in the frames after it).</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void NextOnResults() => PressNext();

    /// <summary>The click and every frame of the change after it, up to the new driver's announcement: the old
    /// level let go, the new one built, its first frame and the frame left to the rasteriser, all together.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void NextToTheNewLevel()
    {
        PressNext();
        for (int i = 0; i < 10 && game.LevelChangePending; i++)
        {
            engine.Step(Frame);
        }
    }

    private void PressNext()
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

    [IterationCleanup(Targets = [nameof(NextOnResults), nameof(NextToTheNewLevel)])]
    public void BackToTheMenu()
    {
        bench.WaitForMenu();
        engine.RunFrames(30, Frame);
    }
}
