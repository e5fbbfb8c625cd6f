using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;

namespace Thumbkart.Ui;

/// <summary>
/// The one factory of the game scene's screens: instantiates a template under its own transform, hands its canvas
/// the camera of the user interface and its main component to the game flow controller, and fills in the results
/// variants. Templates by index: 0 main menu, 1 in-race HUD, 2 results, 3 skin shop, 4 skin unlocked popup,
/// 5 coming soon.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public const int MainMenuIndex = 0;
    public const int GameMenuIndex = 1;
    public const int ResultsIndex = 2;
    public const int SkinMenuIndex = 3;
    public const int SkinUnlockedIndex = 4;
    public const int ComingSoonIndex = 5;

    /// <summary>The screen templates by index; an index whose screen is not built yet holds null.</summary>
    public ObjectTemplate?[] allMenus = new ObjectTemplate?[6];

    public TextLook basicTextMaterial = null!;
    public TextLook goldTextMaterial = null!;

    /// <summary>The pause screen of a race (Resume, Retry, Main menu).</summary>
    public ObjectTemplate pauseMenu = null!;

    /// <summary>The question asked when the player leaves the main menu.</summary>
    public ObjectTemplate quitMenu = null!;

    /// <summary>Every skin unlocked by level, in the order announced; the popup screen shows them once it exists.</summary>
    public readonly List<int> skinUnlockedAnnounced = new();

    /// <summary>The main menu made last (it registers with the controller only when it starts).</summary>
    public MainMenu? lastMainMenu { get; private set; }

    /// <summary>The coming-soon screen while one is open.</summary>
    public ComingSoonMenu? comingSoonMenu { get; private set; }

    /// <summary>The pause screen while one is open.</summary>
    public PauseMenu? pauseMenuScript { get; private set; }

    /// <summary>The quit question while it is asked.</summary>
    public QuitMenu? quitMenuScript { get; private set; }

    public void CreateMainMenu() => lastMainMenu = Create(MainMenuIndex).GetComponent<MainMenu>();

    public void CreateGameMenu() => GameManagerScript.instance.gameMenuScript = Create(GameMenuIndex).GetComponent<GameMenu>();

    /// <summary>Opens the skin shop unless one is open; until the shop exists, the coming-soon screen stands in.</summary>
    public void CreateSkinMenu()
    {
        if (allMenus[SkinMenuIndex] is null)
        {
            if (!comingSoonMenu.IsAlive())
            {
                CreateComingSoonMenu();
            }

            return;
        }

        var game = GameManagerScript.instance;
        if (game.skinMenuScript.IsAlive())
        {
            return;
        }

        game.skinMenuScript = Create(SkinMenuIndex).GetComponent<Thumbkart.Skins.SkinMenu>();
    }

    public void CreateSettingMenu()
    {
        if (allMenus[SkinMenuIndex] is not null)
        {
            Create(SkinMenuIndex);
        }
    }

    public void CreateComingSoonMenu() => comingSoonMenu = Create(ComingSoonIndex).GetComponent<ComingSoonMenu>();

    /// <summary>Announces skin <paramref name="skinUnlockedID"/>: recorded, and shown by the popup template when it exists.</summary>
    public void CreateSkinUnlockedMenu(int skinUnlockedID)
    {
        skinUnlockedAnnounced.Add(skinUnlockedID);
        if (allMenus[SkinUnlockedIndex] is not null)
        {
            // Set before the popup's start, which shows that skin.
            Create(SkinUnlockedIndex).GetComponent<Thumbkart.Skins.SkinUnlockedMessage>()!.skinUnlocked = skinUnlockedID;
        }
    }

    public void CreateGameWinMenu()
    {
        var menu = CreateResults();
        menu.buttonNext.SetActive(true);
        menu.nextButton.Select();
        // The whole "1ST" in gold, as the race HUD shows a first place.
        menu.placeText.fontSharedMaterial = goldTextMaterial;
        menu.afternumberText.fontSharedMaterial = goldTextMaterial;
        menu.message.sprite = menu.victorySprite;
        menu.victoryText.text = "";
        menu.bars[0].color = menu.colors[0];
        menu.bars[1].color = menu.colors[2];
    }

    public void CreateGameWinButNotFirst()
    {
        var menu = CreateResults();
        menu.buttonContinue.SetActive(true);
        menu.continueButton.Select();
        menu.placeText.fontSharedMaterial = basicTextMaterial;
        menu.afternumberText.fontSharedMaterial = basicTextMaterial;
        menu.message.sprite = menu.defeatSprite;
        menu.victoryText.text = "Try to be the first!";
        menu.bars[0].color = menu.colors[1];
        menu.bars[1].color = menu.colors[3];
    }

    public void CreateGameLooseMenu()
    {
        var menu = CreateResults();
        menu.buttonContinue.SetActive(true);
        menu.continueButton.Select();
        menu.victoryText.text = LostProgressText();
    }

    /// <summary>"LEVEL n", a line break and how far along the track the player got, in percent with two decimals.</summary>
    public static string LostProgressText(int level, float playerZ, float levelLimit)
    {
        float p = playerZ / levelLimit * 100f;
        return "LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"
            + p.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    public void CreatePauseMenu()
    {
        if (!pauseMenuScript.IsAlive())
        {
            pauseMenuScript = Instantiate(pauseMenu, transform).GetComponent<PauseMenu>();
        }
    }

    public void CreateQuitMenu()
    {
        if (!quitMenuScript.IsAlive())
        {
            quitMenuScript = Instantiate(quitMenu, transform).GetComponent<QuitMenu>();
        }
    }

    /// <summary>True when the pointer is over a widget that receives ray casts.</summary>
    public bool IsPointerOverUIObject()
    {
        var events = EventSystem.Of(Engine);
        return events.input is { hasPointer: true } source && events.IsPointerOverUI(source.pointerPosition);
    }

    private string LostProgressText()
    {
        var game = GameManagerScript.instance;
        return LostProgressText(game.datas.level, game.playerScript.transform.position.Z, game.levelLimit);
    }

    private GameWinMenu CreateResults() => Create(ResultsIndex).GetComponent<GameWinMenu>()!;

    private GameObject Create(int index)
    {
        var screen = Instantiate(allMenus[index]!, transform);
        var canvas = screen.GetComponent<Canvas>();
        var cameras = GameManagerScript.instance?.cameraManagerScript;
        if (canvas is not null && cameras.IsAlive() && cameras!.uiCamera.IsAlive())
        {
            canvas.worldCamera = cameras.uiCamera;
        }

        return screen;
    }
}
