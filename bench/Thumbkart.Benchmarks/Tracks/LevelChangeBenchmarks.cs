using BenchmarkDotNet.Attributes;
using Thumbkart.Content;
using Thumbkart.Game;
using Thumbkart.Input;
using Thumbkart.Platform;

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
    private const float Frame = 1f / 30f;

    private string folder = "";
    private Engine engine = null!;
    private GameManagerScript game = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "thumbkart-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        InputManager.ClearStaticState();
        engine = new Engine(seed: 3);
        engine.SetService(new SaveLocation(folder));
        engine.SetService(new HostWindow());
        var problems = GameScene.Register(engine);
        if (problems.Count > 0)
        {
            throw new InvalidOperationException(string.Join("\n", problems));
        }

        engine.Scenes.LoadScene(GameScene.GameSceneIndex);
        WaitForMenu();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        InputManager.ClearStaticState();
        Directory.Delete(folder, recursive: true);
    }

    [IterationSetup(Target = nameof(NextOnResults))]
    public void ToTheResults()
    {
        var menu = game.mainMenuScript!;
        menu.timer = 0f;
        menu.Play();
        engine.Step(Frame);
        engine.RunUntil(() => game.playerScript.canMove, 300, Frame);
        game.playerScript.canControl = false;
        if (!engine.RunUntil(() => game.endMenuScript.IsAlive(), 20000, Frame))
        {
            throw new InvalidOperationException("the race never finished");
        }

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
        WaitForMenu();
        engine.RunFrames(30, Frame);
    }

    private void WaitForMenu()
    {
        if (!engine.RunUntil(() => GameManagerScript.instance.IsAlive() && GameManagerScript.instance.mainMenuScript.IsAlive(), 3000, Frame))
        {
            throw new InvalidOperationException("the main menu never showed");
        }

        game = GameManagerScript.instance;
    }
}
