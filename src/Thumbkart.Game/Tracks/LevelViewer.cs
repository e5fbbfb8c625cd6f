using System.Numerics;
using Thumbkart.Content.Tracks;
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Tracks;

/// <summary>
/// A scene for looking at tracks: a camera flies along the road of a prebuilt level (<see cref="BuildForLevel"/>,
/// levels past the list's length playing the mirrored pass) or of a level generated from a seed
/// (<see cref="BuildForGenerated"/>). F5 generates a new level in place, F6 replays its pop-in, F7 destroys it.
/// </summary>
public sealed class LevelViewer : Behaviour
{
    /// <summary>Flying speed along the road: about a kart's.</summary>
    public float speed = 24f;

    /// <summary>Where the flight starts, in units along the road.</summary>
    public float startDistance = 12f;

    public LevelLoader loader = null!;
    public LevelManager generator = null!;
    public Camera view = null!;

    private float travelled;

    /// <summary>Builds the viewer for prebuilt level <paramref name="id"/> (1-based); false with the problems written when the levels are unsound.</summary>
    public static bool BuildForLevel(Engine engine, int id, TextWriter error)
    {
        var viewer = BuildScene(engine, playerLevel: id);
        string? folder = PrebuiltLevels.FindFolder();
        if (folder is null)
        {
            error.WriteLine("data/levels/levels.json: missing (not found beside the program or above the working folder)");
            return false;
        }

        var result = PrebuiltLevels.Load(folder, engine.Resources);
        if (!result.ok)
        {
            foreach (var problem in result.errors)
            {
                error.WriteLine(problem);
            }

            return false;
        }

        TrackSetup.ConfigureLoader(viewer.loader, result.levels);
        viewer.loader.LoadLevel(id);
        SetFog(engine, result.environments[(id - 1) % result.levels.Length]);
        return true;
    }

    /// <summary>Builds the viewer around a level generated from <paramref name="seed"/>.</summary>
    public static void BuildForGenerated(Engine engine, int seed)
    {
        var viewer = BuildScene(engine, playerLevel: 1);
        TrackSetup.ConfigureLoader(viewer.loader, []);
        engine.Random.InitState(seed);
        viewer.generator.CreateLevel();
        SetFog(engine, viewer.generator.enviroUrl[viewer.generator.actualEnviro]);
    }

    /// <summary>Fog and the clear colour take the environment's horizon, so far things fade into its sky.</summary>
    private static void SetFog(Engine engine, string environment)
    {
        var world = RenderWorld.Of(engine);
        var horizon = EnvironmentCatalogue.FogColor(environment);
        world.settings.fogColor = horizon;
        if (world.mainCamera is { } camera)
        {
            camera.backgroundColor = horizon;
        }
    }

    private static LevelViewer BuildScene(Engine engine, int playerLevel)
    {
        TrackContent.Register(engine.Resources);
        var world = RenderWorld.Of(engine);
        var horizon = new Color(0.8f, 0.9f, 0.98f);
        world.settings.ambientLight = new Color(0.5f, 0.52f, 0.58f);
        world.settings.fog = true;
        world.settings.fogMode = FogMode.Linear;
        world.settings.fogColor = horizon;
        world.settings.fogStartDistance = 180f;
        world.settings.fogEndDistance = 850f;

        var sun = new GameObject(engine, "Sun");
        sun.transform.rotation = Rotations.Euler(48f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 0.85f;

        var game = new GameObject(engine, "Game").AddComponent<GameManagerScript>();
        game.datas.level = playerLevel;
        GameManagerScript.instance = game;
        var skyGround = SkyGroundBuilder.Build(engine,
            engine.Resources.Load<Texture2D>(TrackResources.DefaultSkyTexture)!,
            engine.Resources.Load<Texture2D>(TrackResources.DefaultGroundTexture)!);
        game.skyGroundScript = skyGround;

        var loader = new GameObject(engine, "Level Loader").AddComponent<LevelLoader>();
        game.levelManagerScript = loader;
        var generator = TrackSetup.ConfigureGenerator(new GameObject(engine, "Level Manager").AddComponent<LevelManager>(), skyGround.groundRenderer);

        var cameraObject = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = SkyGroundBuilder.SkyRadius * 1.3f;
        camera.backgroundColor = horizon;
        loader.cameraMirror = cameraObject.AddComponent<ViewerMirror>();

        var viewer = new GameObject(engine, "Level Viewer").AddComponent<LevelViewer>();
        viewer.loader = loader;
        viewer.generator = generator;
        viewer.view = camera;
        viewer.travelled = viewer.startDistance;
        return viewer;
    }

    protected override void Update()
    {
        var keyboard = Input.keyboard;
        if (keyboard[Key.F5].wasPressedThisFrame)
        {
            loader.DestroyLevel();
            generator.DestroyLevels();
            generator.CreateLevel();
            travelled = startDistance;
        }

        if (keyboard[Key.F6].wasPressedThisFrame && generator.ActualRoad.IsAlive())
        {
            generator.ResetLevel();
        }

        if (keyboard[Key.F7].wasPressedThisFrame)
        {
            generator.DestroyLevels();
        }
    }

    protected override void LateUpdate()
    {
        var road = CurrentRoad();
        if (road is null)
        {
            return;
        }

        var path = road.bezierScript.path;
        travelled += speed * Time.deltaTime;
        if (travelled > path.length - 5f)
        {
            travelled = startDistance;
        }

        // A chase view: behind and above the point on the road, looking a little way ahead.
        var at = path.GetPointAtDistance(travelled, Platform.Paths.EndOfPathInstruction.Stop);
        var ahead = path.GetPointAtDistance(travelled + 25f, Platform.Paths.EndOfPathInstruction.Stop);
        var direction = path.GetDirectionAtDistance(travelled, Platform.Paths.EndOfPathInstruction.Stop);
        view.transform.position = at - direction * 14f + new Vector3(0f, 7f, 0f);
        view.transform.LookAt(ahead + new Vector3(0f, 1f, 0f));
    }

    private RoadCreatorManager? CurrentRoad()
    {
        if (generator.ActualRoad.IsAlive() && generator.transform.childCount > 0)
        {
            return generator.ActualRoad;
        }

        return loader.ActualRoad.IsAlive() ? loader.ActualRoad : null;
    }

    /// <summary>Mirrors the viewer's picture left to right on mirrored levels, as the game camera does.</summary>
    private sealed class ViewerMirror : Behaviour, ICameraCallbacks, ICameraMirror
    {
        public bool flipHorizontal { get; set; }

        void ICameraCallbacks.OnPreCull()
        {
            var camera = GetComponent<Camera>()!;
            camera.ResetProjectionMatrix();
            if (flipHorizontal)
            {
                camera.projectionMatrix = Matrix4x4.CreateScale(-1f, 1f, 1f) * camera.projectionMatrix;
            }
        }

        void ICameraCallbacks.OnPreRender() => RenderWorld.Of(Engine).invertCulling = flipHorizontal;

        void ICameraCallbacks.OnPostRender() => RenderWorld.Of(Engine).invertCulling = false;
    }
}
