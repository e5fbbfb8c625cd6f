using System.Numerics;
using Thumbkart.Cameras;
using Thumbkart.Content;
using Thumbkart.Content.Karts;
using Thumbkart.Content.Screens;
using Thumbkart.Content.Skins;
using Thumbkart.Content.Tracks;
using Thumbkart.Content.Tuning;
using Thumbkart.Game;
using Thumbkart.Input;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Skins;
using Thumbkart.Tracks;
using Thumbkart.Ui;
using Thumbkart.UiTweens;

namespace Thumbkart.Race;

/// <summary>
/// The drive mode: one race on one level without the menus. It builds the game scene's managers, loads the
/// level (a prebuilt one through the level loader when levels are registered, otherwise the built-in test
/// track), creates the roster, parks the player's kart behind the grid and snaps the camera behind it;
/// <see cref="Release"/> lets every kart go at once.
/// </summary>
public sealed class DriveRace
{
    private DriveRace(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    public GameManagerScript Game { get; private set; } = null!;

    public Player Player { get; private set; } = null!;

    public IAsManager Roster { get; private set; } = null!;

    public CameraManager Camera { get; private set; } = null!;

    public LevelLoader Loader { get; private set; } = null!;

    public SkinManager Skins { get; private set; } = null!;

    public InputManager Input { get; private set; } = null!;

    public RaceRecorder Recorder { get; private set; } = null!;

    public RoadCreatorManager Road => Loader.ActualRoad!;

    /// <summary>Builds the race on level <paramref name="level"/> (1-based). Without prebuilt levels the test track
    /// is used, mirrored when <paramref name="mirrored"/> (prebuilt levels mirror by their place in the cycle).</summary>
    public static DriveRace Build(Engine engine, int level = 1, bool mirrored = false, RoadCreatorManager? track = null)
    {
        var race = new DriveRace(engine);
        race.Create(level, mirrored, track);
        return race;
    }

    private void Create(int level, bool mirrored, RoadCreatorManager? track)
    {
        var e = Engine;

        // The authored skins first: the kart content fills in stand-ins only where the catalogue is empty.
        SkinContent.Register(e.Resources);
        var problems = GameContent.Register(e);
        for (int i = 0; i < problems.Count; i++)
        {
            e.Log.Warning("Levels: " + problems[i]);
        }

        MagicUIManager.Ensure(e);
        e.Tweens.SetCapacity(2000, 50);
        GameScene.Light(e);
        var skyGround = GameScene.DefaultSkyGround(e);

        Input = new GameObject(e, "InputManager").AddComponent<InputManager>();
        Skins = new GameObject(e, "SkinManager").AddComponent<SkinManager>();
        Camera = e.Instantiate(e.Resources.Load<ObjectTemplate>(KartResources.CameraRig)!).GetComponent<CameraManager>()!;

        // The persistent HUD shows the coins; the menus give the finish its results screen.
        var hud = PersistentHud.Build(new ScreenKit(e, ScreenArt.Create(), ScreenLooks.Create()));
        var menus = GameScene.Menus(e, withShop: false);

        var gameObject = new GameObject(e, "GameManager");
        Game = gameObject.AddComponent<GameManagerScript>();
        GameManagerScript.instance = Game;
        Game.menuManagerScript = menus;
        Game.PersistantMenuScrip = hud.menu;
        Game.startText = hud.countdown;
        GameScene.Tune(Game);
        Game.SkinManagerScript = Skins;
        Game.cameraManagerScript = Camera;
        Game.skyGroundScript = skyGround;

        var loaderObject = new GameObject(e, "LevelLoader");
        Loader = loaderObject.AddComponent<LevelLoader>();
        Loader.cameraMirror = Camera.cameraHorizontalFlipper;
        Game.levelManagerScript = Loader;

        var levels = PrebuiltLevelNames(e);
        if (track is null && levels.Length > 0)
        {
            TrackSetup.ConfigureLoader(Loader, levels);
            Loader.LoadLevel(level);
        }
        else
        {
            Loader.ActualRoad = track ?? TestTrack.Build(e, TestTrack.WindingAnchors, parent: loaderObject.transform);
            Loader.RotateLevel(mirrored);
        }

        Player = e.Instantiate(e.Resources.Load<ObjectTemplate>(KartResources.PlayerKart)!).GetComponent<Player>()!;
        Game.playerScript = Player;
        Player.PlayerInit();

        Roster = GameScene.Roster(e);
        Game.IAsManagerScript = Roster;
        Roster.CreateIAs(KartTuning.ComputerKartCount);

        Player.ResetPlayer();
        Camera.SetCameraRearToPlayer(Player.transform, Player.targetForCamera);
        Game.SetMonayText();
        Recorder = gameObject.AddComponent<RaceRecorder>();
    }

    /// <summary>Lets every kart go: the six computer karts and the player's kart, under the player's steering or,
    /// with <paramref name="playerSteers"/> false, under the computer steering.</summary>
    public void Release(bool playerSteers = true)
    {
        Game.gameOn = true;
        Roster.ActivateIAs();
        Game.GameStartMaster();
        Player.canControl = playerSteers;

        var watched = new List<KartController>(Roster.allIAs);
        watched.Add(Player);
        Recorder.Watch(watched);
    }

    /// <summary>The registered prebuilt levels, in play order.</summary>
    public static string[] PrebuiltLevelNames(Engine e) => GameScene.LevelNames(e);
}
