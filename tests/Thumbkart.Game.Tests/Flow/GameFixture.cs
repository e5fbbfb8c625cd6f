using Thumbkart.Content;
using Thumbkart.Input;
using Thumbkart.Platform;
using Thumbkart.Platform.Haptics;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.UI;
using Thumbkart.Ui;

namespace Thumbkart.Game.Tests.Flow;

/// <summary>The whole game on a save folder, started from the loading scene and stepped at 30 frames a second.</summary>
internal sealed class GameFixture : IDisposable
{
    public const float Frame = 1f / 30f;

    /// <summary>Starts from the loading scene, as the game does, on the save in <paramref name="folder"/>.</summary>
    public GameFixture(string folder, int seed = 7)
        : this(folder, seed, direct: false)
    {
    }

    /// <summary>Opens the game scene at once, on a save holding <paramref name="saved"/> when given, and steps until
    /// its main menu has started.</summary>
    public static GameFixture InGame(string folder, SaveDataV1? saved = null, int seed = 7)
    {
        if (saved is not null)
        {
            File.WriteAllBytes(Path.Combine(folder, SaveManager.FileName), SaveFileFormat.Write(saved));
        }

        var fixture = new GameFixture(folder, seed, direct: true);
        fixture.WaitForMainMenu();
        return fixture;
    }

    private GameFixture(string folder, int seed, bool direct)
    {
        Folder = folder;
        InputManager.ClearStaticState();
        Engine = new Engine(seed) { RethrowExceptions = true };
        Engine.SetService(new SaveLocation(folder));
        Engine.SetService<IHaptics>(Haptics);
        Engine.SetService(Window);
        if (direct)
        {
            Assert.Empty(GameScene.Register(Engine));
            Engine.Scenes.LoadScene(GameScene.GameSceneIndex);
        }
        else
        {
            Assert.Empty(GameScene.Start(Engine));
        }
    }

    public NullHaptics Haptics { get; } = new();

    public HostWindow Window { get; } = new();

    /// <summary>A record as a save file would hold it after some play.</summary>
    public static SaveDataV1 Record(int level, int currency = 0, params string[] unlocked) => new()
    {
        level = level,
        currency = currency,
        characterSkinUnlocked = unlocked.Length == 0 ? ["Tobin_Base"] : [.. unlocked],
        applicationOpened = true,
    };

    /// <summary>Presses Play once the menu's guard is over and steps one frame: the countdown is on.</summary>
    public void Play()
    {
        var menu = Game.mainMenuScript!;
        menu.timer = 0f;
        menu.Play();
        Engine.Step(Frame);
    }

    public string Folder { get; }

    public Engine Engine { get; }

    public GameManagerScript Game => GameManagerScript.instance;

    public string SavePath => Path.Combine(Folder, SaveManager.FileName);

    /// <summary>Steps until the main menu of the game scene has started.</summary>
    public MainMenu WaitForMainMenu(float maxSeconds = 10f)
    {
        Assert.True(Until(() => GameManagerScript.instance.IsAlive() && GameManagerScript.instance.mainMenuScript.IsAlive(), maxSeconds),
            "the main menu never showed");
        return Game.mainMenuScript!;
    }

    public bool Until(Func<bool> condition, float maxSeconds) =>
        Engine.RunUntil(condition, (int)MathF.Ceiling(maxSeconds / Frame), Frame);

    public void Seconds(float seconds) => Engine.RunFrames((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>A key pressed for one frame and released the next, as a player taps it.</summary>
    public void Tap(Key key)
    {
        Engine.Input.keyboard.Press(key);
        Engine.Step(Frame);
        Engine.Input.keyboard.Release(key);
        Engine.Step(Frame);
    }

    public GameObject? Selected => EventSystem.Of(Engine).currentSelectedGameObject;

    public void Dispose()
    {
        Engine.Dispose();
        InputManager.ClearStaticState();
    }
}

/// <summary>A fresh folder under the temporary folder, removed with everything in it afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "thumbkart-flow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
