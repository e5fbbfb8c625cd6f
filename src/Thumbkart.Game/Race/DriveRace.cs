using System.Numerics;
using Thumbkart.Cameras;
using Thumbkart.Content.Karts;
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
        KartContent.Register(e);
        e.Tweens.SetCapacity(2000, 50);
        Dress(e);

        var gameObject = new GameObject(e, "GameManager");
        Game = gameObject.AddComponent<GameManagerScript>();
        GameManagerScript.instance = Game;
        Game.acceleratorValue = KartTuning.AcceleratorValue;
        Game.acceleratortime = KartTuning.AcceleratorTime;
        Game.decceleratorValue = KartTuning.DecceleratorValue;
        Game.decceleratortime = KartTuning.DecceleratorTime;
        Game.returnToNormalTime = KartTuning.ReturnToNormalTime;
        Game.speedModificationTimeLast = KartTuning.SpeedModificationTimeLast;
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
        Game.skyGroundScript = e.FindObjectOfType<SkyGround>()!;

        var levels = e.Resources.PathsUnder(TrackResources.LevelPrefix.TrimEnd('/'));
        if (track is null && levels.Count > 0)
        {
            var names = new string[levels.Count];
            for (int i = 0; i < names.Length; i++)
            {
                names[i] = levels[i].Substring(TrackResources.LevelPrefix.Length);
            }

            Loader.levels = names;
            Loader.coin = e.Resources.Load<ObjectTemplate>(TrackResources.Coin)!;
            Loader.coinPerLevels = 20f;
            Loader.minDistBetweencoins = 15f;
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

    /// <summary>Sun, ambient light, fog, and the sky and ground that levels dress with their textures.</summary>
    private static void Dress(Engine e)
    {
        var world = RenderWorld.Of(e);
        var haze = new Color(0.74f, 0.85f, 0.95f);
        world.settings.ambientLight = new Color(0.5f, 0.52f, 0.58f);
        world.settings.fog = true;
        world.settings.fogColor = haze;
        world.settings.fogStartDistance = 90f;
        world.settings.fogEndDistance = 320f;

        var sun = new GameObject(e, "Sun");
        sun.transform.rotation = Rotations.Euler(48f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 0.85f;

        var dressing = new GameObject(e, "SkyGround");
        var skyGround = dressing.AddComponent<SkyGround>();

        var ground = new GameObject(e, "Ground");
        ground.transform.SetParent(dressing.transform, false);
        ground.transform.localPosition = new Vector3(0f, -0.2f, 400f);
        var plane = new MeshBuilder();
        plane.AddPlane(Vector3.Zero, new Vector2(1600f, 1600f));
        ground.AddComponent<MeshFilter>().sharedMesh = plane.ToMesh("Ground");
        skyGround.groundRenderer = ground.AddComponent<MeshRenderer>();
        skyGround.groundRenderer.sharedMaterial = new Material("Ground")
        {
            mainTexture = TextureFactory.Grass(),
            mainTextureScale = new Vector2(160f, 160f),
        };

        var sky = new GameObject(e, "Sky");
        sky.transform.SetParent(dressing.transform, false);
        sky.transform.localPosition = new Vector3(0f, -40f, 400f);
        var dome = new MeshBuilder();
        dome.AddSphere(Vector3.Zero, 550f, 24, 12, smooth: true);
        sky.AddComponent<MeshFilter>().sharedMesh = dome.ToMesh("Sky");
        skyGround.skyRenderer = sky.AddComponent<MeshRenderer>();
        skyGround.skyRenderer.sharedMaterial = new Material("Sky")
        {
            lit = false,
            receiveFog = false,
            cullMode = CullMode.Front,
            mainTexture = TextureFactory.Sky(256, 256, haze, new Color(0.3f, 0.55f, 0.92f)),
        };
    }
}
