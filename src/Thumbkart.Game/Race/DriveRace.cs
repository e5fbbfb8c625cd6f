using System.Numerics;
using Thumbkart.Cameras;
using Thumbkart.Content.Karts;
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
        SkinContent.Register(e.Resources);
        if (!e.Resources.Contains(TrackResources.Coin))
        {
            TrackContent.Register(e.Resources);
        }

        KartContent.Register(e);
        e.Tweens.SetCapacity(2000, 50);
        var skyGround = Dress(e);

        var gameObject = new GameObject(e, "GameManager");
        Game = gameObject.AddComponent<GameManagerScript>();
        GameManagerScript.instance = Game;
        Game.acceleratorValue = TrackTuning.acceleratorValue;
        Game.acceleratortime = TrackTuning.acceleratortime;
        Game.decceleratorValue = TrackTuning.decceleratorValue;
        Game.decceleratortime = TrackTuning.decceleratortime;
        Game.returnToNormalTime = TrackTuning.returnToNormalTime;
        Game.speedModificationTimeLast = TrackTuning.speedModificationTimeLast;
        Game.sensibility = KartTuning.Sensibility;

        Input = new GameObject(e, "InputManager").AddComponent<InputManager>();
        Skins = new GameObject(e, "SkinManager").AddComponent<SkinManager>();
        Game.SkinManagerScript = Skins;

        Camera = e.Instantiate(e.Resources.Load<ObjectTemplate>(KartResources.CameraRig)!).GetComponent<CameraManager>()!;
        Game.cameraManagerScript = Camera;

        var loaderObject = new GameObject(e, "LevelLoader");
        Loader = loaderObject.AddComponent<LevelLoader>();
        Loader.cameraMirror = Camera.cameraHorizontalFlipper;
        Game.levelManagerScript = Loader;
        Game.skyGroundScript = skyGround;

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

        Roster = new GameObject(e, "IAsManager").AddComponent<IAsManager>();
        Roster.GhostPrefab = e.Resources.Load<ObjectTemplate>(KartResources.GhostPrefab)!;
        Roster.horizontalGap = KartTuning.HorizontalGap;
        Roster.verticalGap = KartTuning.VerticalGap;
        Roster.numberPerLine = KartTuning.NumberPerLine;
        Game.IAsManagerScript = Roster;
        Roster.CreateIAs(KartTuning.ComputerKartCount);

        Player.ResetPlayer();
        Camera.SetCameraRearToPlayer(Player.transform, Player.targetForCamera);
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

    /// <summary>The prebuilt levels in play order: those already registered, else those of data/levels (read and
    /// registered now); none when the folder is missing or a file is broken (the problems are logged).</summary>
    public static string[] PrebuiltLevelNames(Engine e)
    {
        var list = e.GetService(static _ => new LevelList());
        return list.Names ??= ReadLevels(e);
    }

    private static string[] ReadLevels(Engine e)
    {
        var folder = PrebuiltLevels.FindFolder();
        if (folder is null)
        {
            e.Log.Warning("No data/levels folder found: driving on the test track.");
            return [];
        }

        var result = PrebuiltLevels.Load(folder, e.Resources);
        if (!result.ok)
        {
            e.Log.Warning("The prebuilt levels cannot be used: " + string.Join("; ", result.errors));
            return [];
        }

        return result.levels;
    }

    // One reading of the level files per game.
    private sealed class LevelList
    {
        public string[]? Names;
    }

    /// <summary>Sun, ambient light and fog, and the sky and ground that levels dress with their textures.</summary>
    private static SkyGround Dress(Engine e)
    {
        var world = RenderWorld.Of(e);
        var haze = new Color(0.74f, 0.85f, 0.95f);
        world.settings.ambientLight = new Color(0.5f, 0.52f, 0.58f);
        world.settings.fog = true;
        world.settings.fogColor = haze;
        world.settings.fogStartDistance = 120f;
        world.settings.fogEndDistance = 420f;

        var sun = new GameObject(e, "Sun");
        sun.transform.rotation = Rotations.Euler(48f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 0.85f;

        return SkyGroundBuilder.Build(e, e.Resources.Load<Texture2D>(TrackResources.DefaultSkyTexture)!,
            e.Resources.Load<Texture2D>(TrackResources.DefaultGroundTexture)!);
    }
}
