using System.Globalization;
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;
using Thumbkart.UiTweens;

namespace Thumbkart.Ui;

/// <summary>The screen between races: the level about to be played, the play control, the skin-shop control and the
/// vibration switch. Play starts the countdown and removes the menu.</summary>
public sealed class MainMenu : Behaviour
{
    public Selectable? firstNavSelected;
    public TextLabel LevelText = null!;

    /// <summary>The vibration switch: on means vibration off.</summary>
    public Toggle soundToggle = null!;

    public MagicUIElement MUIElementScript = null!;
    public Button skinMenuButton = null!;
    public Button playButton = null!;
    public Transform hand = null!;

    /// <summary>Counts down from half a second; the play control ignores clicks until it runs out, so a click
    /// that ended the previous screen cannot start the next race by accident. The game's first menu follows
    /// the loading screen, which no click closes, so it takes Play at once.</summary>
    public float timer = 0.5f;

    protected override void OnEnable() => Visible();

    protected override void Start()
    {
        var game = GameManagerScript.instance;
        if (game.mainMenuScript is null)
        {
            timer = 0f;
        }

        game.mainMenuScript = this;
        hand.gameObject.SetActive(false);
        MUIElementScript.Show();
        LevelText.text = LevelLabel(game.datas.level);
        // Set before the listener is attached, so showing the saved setting writes nothing.
        soundToggle.SetIsOnWithoutNotify(game.datas.vibrationOff);
        soundToggle.onValueChanged.AddListener(SoundToggleChange);
        skinMenuButton.onClick.AddListener(SkinMenuClicked);
        playButton.onClick.AddListener(Play);
        started = true;
    }

    /// <summary>True once the menu has started, its guard is over and no race is on: Play would start the countdown.</summary>
    public bool acceptsPlay => started && timer <= 0f && !GameManagerScript.instance.gameOn;

    private bool started;

    protected override void Update()
    {
        if (timer > 0f)
        {
            timer -= Time.unscaledDeltaTime;
        }
    }

    public static string LevelLabel(int level) => "LEVEL " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Takes the focus again (on creation, and when a screen over the menu closes).</summary>
    public void Visible()
    {
        if (firstNavSelected.IsAlive())
        {
            StartCoroutine(FirstSelection.SetFirstSelected(firstNavSelected!));
        }
    }

    public void Play()
    {
        var game = GameManagerScript.instance;
        if (game.gameOn || timer > 0f)
        {
            return;
        }

        // A screen over the menu (the quit question) holds the input: a press that reaches Play behind it, in the
        // frame before the screen takes the focus, would start a race under the question, which the back key then
        // could never close (in a race it pauses).
        var menus = game.menuManagerScript;
        if (menus.quitMenuScript.IsAlive() || menus.comingSoonMenu.IsAlive())
        {
            return;
        }

        game.IAStartFirst();
        Destroy(gameObject);
    }

    public void SoundToggleChange(bool result)
    {
        var game = GameManagerScript.instance;
        game.datas.vibrationOff = result;
        game.saveManagerScript.SaveDatas();
    }

    public void SkinMenuClicked() => GameManagerScript.instance.menuManagerScript.CreateSkinMenu();
}
