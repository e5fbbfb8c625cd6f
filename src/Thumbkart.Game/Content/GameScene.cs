using System.Numerics;
using Thumbkart.Cameras;
using Thumbkart.Content.Karts;
using Thumbkart.Content.Screens;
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

namespace Thumbkart.Content;

/// <summary>
/// Puts the game's two scenes together: the loading scene (build index 0), which loads the game scene (build index
/// 1) after a short wait, and the game scene with every manager wired. Creation order is start-up order: the save
/// manager builds its path, the input manager and the tween registry exist before any screen, the skin catalogue
/// loads before the controller starts, and the controller — created last, so that it starts last — loads the save,
/// prepares the first level and shows the main menu.
/// </summary>
public static class GameScene
{
    public const int LoadingSceneIndex = 0;
    public const int GameSceneIndex = 1;
    public const string LoadingSceneName = "Loading";
    public const string GameSceneName = "Game";

    /// <summary>Registers the content and both scenes; <see cref="Start"/> then opens the loading scene.</summary>
    public static IReadOnlyList<string> Register(Engine engine, string? levelsFolder = null)
    {
        var problems = GameContent.Register(engine, levelsFolder);
        engine.Scenes.Register(LoadingSceneIndex, LoadingSceneName, static e => LoadingScreen.Build(e, GameSceneIndex));
        engine.Scenes.Register(GameSceneIndex, GameSceneName, static e => Build(e));
        return problems;
    }

    /// <summary>Registers everything and opens the loading scene: the game as a player starts it.</summary>
    public static IReadOnlyList<string> Start(Engine engine, string? levelsFolder = null)
    {
        var problems = Register(engine, levelsFolder);
        for (int i = 0; i < problems.Count; i++)
        {
            engine.Log.Error("Levels: " + problems[i]);
        }

        MagicUIManager.Ensure(engine);
        engine.Scenes.LoadScene(LoadingSceneIndex);
        return problems;
    }

    /// <summary>Builds the game scene's objects; the controller starts with the next frame.</summary>
    public static GameManagerScript Build(Engine e)
    {
        GameContent.Register(e);
        MagicUIManager.Ensure(e);
        Light(e);

        var save = new GameObject(e, "SaveManager").AddComponent<SaveManager>();
        new GameObject(e, "InputManager").AddComponent<InputManager>();
        var skins = new GameObject(e, "SkinManager").AddComponent<SkinManager>();

        var camera = e.Instantiate(e.Resources.Load<ObjectTemplate>(KartResources.CameraRig)!).GetComponent<CameraManager>()!;
        var skyGround = DefaultSkyGround(e);

        var loader = new GameObject(e, "LevelLoader").AddComponent<LevelLoader>();
        loader.cameraMirror = camera.cameraHorizontalFlipper;
        TrackSetup.ConfigureLoader(loader, LevelNames(e));

        var roster = Roster(e);

        var player = e.Instantiate(e.Resources.Load<ObjectTemplate>(KartResources.PlayerKart)!).GetComponent<Player>()!;

        var art = ScreenArt.Create();
        var looks = ScreenLooks.Create();
        var hud = PersistentHud.Build(new ScreenKit(e, art, looks));

        var menus = Menus(e, withShop: true);
        menus.pauseMenu = e.Resources.Load<ObjectTemplate>(ScreenPaths.Pause)!;
        menus.quitMenu = e.Resources.Load<ObjectTemplate>(ScreenPaths.Quit)!;

        var controllerObject = new GameObject(e, "GameManager");
        var game = controllerObject.AddComponent<GameManagerScript>();
        // The karts and the level read the controller while they are set up, before its start sets it again.
        GameManagerScript.instance = game;
        game.saveManagerScript = save;
        game.cameraManagerScript = camera;
        game.menuManagerScript = menus;
        game.levelManagerScript = loader;
        game.playerScript = player;
        game.IAsManagerScript = roster;
        game.SkinManagerScript = skins;
        game.skyGroundScript = skyGround;
        game.PersistantMenuScrip = hud.menu;
        game.startText = hud.countdown;
        Tune(game);
        controllerObject.AddComponent<PauseAndQuit>();
        return game;
    }

    /// <summary>The registered prebuilt levels, in play order.</summary>
    internal static string[] LevelNames(Engine e)
    {
        var paths = e.Resources.PathsUnder(TrackResources.LevelPrefix.TrimEnd('/'));
        var names = new string[paths.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = paths[i].Substring(TrackResources.LevelPrefix.Length);
        }

        return names;
    }

    /// <summary>The kart roster with its grid layout and ghost template; the game decides when it fills.</summary>
    internal static IAsManager Roster(Engine e)
    {
        var roster = new GameObject(e, "IAsManager").AddComponent<IAsManager>();
        roster.GhostPrefab = e.Resources.Load<ObjectTemplate>(KartResources.GhostPrefab)!;
        roster.horizontalGap = KartTuning.HorizontalGap;
        roster.verticalGap = KartTuning.VerticalGap;
        roster.numberPerLine = KartTuning.NumberPerLine;
        return roster;
    }

    /// <summary>The screen manager with its screens and text looks. Without <paramref name="withShop"/> the shop
    /// and unlock slots stay empty, which the manager reads as "no skin screens".</summary>
    internal static MenuManager Menus(Engine e, bool withShop)
    {
        var menus = new GameObject(e, "MenuManager").AddComponent<MenuManager>();
        menus.allMenus =
        [
            e.Resources.Load<ObjectTemplate>(ScreenPaths.MainMenu),
            e.Resources.Load<ObjectTemplate>(ScreenPaths.GameMenu),
            e.Resources.Load<ObjectTemplate>(ScreenPaths.Results),
            withShop ? e.Resources.Load<ObjectTemplate>(ShopScreen.Path) : null,
            withShop ? e.Resources.Load<ObjectTemplate>(SkinUnlockedScreen.Path) : null,
            e.Resources.Load<ObjectTemplate>(ScreenPaths.ComingSoon),
        ];
        menus.basicTextMaterial = e.Resources.Load<Platform.UI.TextLook>(ScreenPaths.BasicLook)!;
        menus.goldTextMaterial = e.Resources.Load<Platform.UI.TextLook>(ScreenPaths.GoldLook)!;
        return menus;
    }

    /// <summary>The controller's speed pads and steering sensibility, from the tuning tables.</summary>
    internal static void Tune(GameManagerScript game)
    {
        game.acceleratorValue = TrackTuning.acceleratorValue;
        game.acceleratortime = TrackTuning.acceleratortime;
        game.decceleratorValue = TrackTuning.decceleratorValue;
        game.decceleratortime = TrackTuning.decceleratortime;
        game.returnToNormalTime = TrackTuning.returnToNormalTime;
        game.speedModificationTimeLast = TrackTuning.speedModificationTimeLast;
        game.sensibility = KartTuning.Sensibility;
    }

    /// <summary>The sky and ground in their default textures; each level dresses them with its own.</summary>
    internal static SkyGround DefaultSkyGround(Engine e) =>
        SkyGroundBuilder.Build(e,
            e.Resources.Load<Texture2D>(TrackResources.DefaultSkyTexture)!,
            e.Resources.Load<Texture2D>(TrackResources.DefaultGroundTexture)!);

    // Sun, ambient light and a haze that meets the sky at the horizon.
    internal static void Light(Engine e)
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
    }
}
