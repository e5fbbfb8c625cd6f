using Thumbkart.Content;
using Thumbkart.Game;
using Thumbkart.Input;
using Thumbkart.Platform;

namespace Thumbkart.Benchmarks.Game;

/// <summary>
/// The game scene headless on a save in a temporary folder, at its main menu, with the steps the game benchmarks
/// take through it: Play, a race to its results with the player's kart under the computer steering.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    public const float Frame = 1f / 30f;

    private readonly string folder;

    public BenchGame()
    {
        folder = Path.Combine(Path.GetTempPath(), "thumbkart-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        InputManager.ClearStaticState();
        Engine = new Engine(seed: 3);
        Engine.SetService(new SaveLocation(folder));
        Engine.SetService(new HostWindow());
        // As the game starts for a player: the save on each coin goes to the disk from a thread of its own.
        Engine.SetService(new BackgroundSaves());
        // As in a headless run of the game: nothing is drawn, so particles are not moved and animators pose nothing.
        var world = Thumbkart.Platform.Rendering.RenderWorld.Of(Engine);
        world.particleMotion = false;
        world.posesShown = false;
        var problems = GameScene.Register(Engine);
        if (problems.Count > 0)
            throw new InvalidOperationException(string.Join("\n", problems));
        Engine.Scenes.LoadScene(GameScene.GameSceneIndex);
        WaitForMenu();
    }

    public Engine Engine { get; }

    /// <summary>The controller of the game scene now shown (a new one after each change of level).</summary>
    public GameManagerScript Controller { get; private set; } = null!;

    public void WaitForMenu()
    {
        if (!Engine.RunUntil(() => GameManagerScript.instance.IsAlive() && GameManagerScript.instance.mainMenuScript.IsAlive(), 3000, Frame))
            throw new InvalidOperationException("the main menu never showed");
        Controller = GameManagerScript.instance;
    }

    /// <summary>Play on the main menu, and the frame it is pressed in.</summary>
    public void Press()
    {
        var menu = Controller.mainMenuScript!;
        menu.timer = 0f;
        menu.Play();
        Engine.Step(Frame);
    }

    /// <summary>From the main menu to the results screen, the player's kart driven by the computer.</summary>
    public void PlayToResults()
    {
        Press();
        Engine.RunUntil(() => Controller.playerScript.canMove, 300, Frame);
        Controller.playerScript.canControl = false;
        if (!Engine.RunUntil(() => Controller.endMenuScript.IsAlive(), 20000, Frame))
            throw new InvalidOperationException("the race never finished");
    }

    /// <summary>From the results screen on to the next main menu (Next after a win, Continue after a loss).</summary>
    public void LeaveResults()
    {
        var results = Controller.endMenuScript!;
        results.timer = 0f;
        (results.buttonNext.activeSelf ? results.nextButton : results.continueButton).onClick.Invoke();
        WaitForMenu();
    }

    public void Dispose()
    {
        Engine.Dispose();
        InputManager.ClearStaticState();
        Directory.Delete(folder, recursive: true);
    }
}
