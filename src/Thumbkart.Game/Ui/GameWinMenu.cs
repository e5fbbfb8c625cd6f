using System.Globalization;
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Platform.UI;
using Thumbkart.UiTweens;

namespace Thumbkart.Ui;

/// <summary>
/// The results screen: the place reached, and the way on — next level after a first place, the same level
/// otherwise. The menu manager applies the outcome's variant before the screen starts; for its first half second
/// the controls ignore clicks.
/// </summary>
public sealed class GameWinMenu : Behaviour
{
    public Transform hand = null!;
    public Selectable? firstNavSelected;

    /// <summary>Time left during which the controls ignore clicks.</summary>
    public float timer = 0.5f;

    public MagicUIElement MUIElementScript = null!;
    public GameObject buttonNext = null!;
    public GameObject buttonContinue = null!;
    public Text victoryText = null!;
    public TextLabel placeText = null!;
    public Text afternumberText = null!;
    public Button nextButton = null!;
    public Button continueButton = null!;
    public Image message = null!;
    public Sprite victorySprite = null!;
    public Sprite defeatSprite = null!;
    public Image[] bars = [];
    public Color[] colors = [];

    /// <summary>The banner's title, worded after the outcome.</summary>
    public Text? titleText;

    protected override void Start()
    {
        hand.gameObject.SetActive(false);
        if (firstNavSelected.IsAlive())
        {
            StartCoroutine(FirstSelection.SetFirstSelected(firstNavSelected!));
        }

        var game = GameManagerScript.instance;
        game.endMenuScript = this;
        MUIElementScript.Show();
        int place = game.GetPlayerPlace();
        placeText.text = place.ToString(CultureInfo.InvariantCulture);
        afternumberText.text = game.ReturnExposantFromNumber(place);
        if (titleText is not null)
        {
            titleText.text = buttonNext.activeSelf ? "VICTORY!" : ReferenceEquals(message.sprite, defeatSprite) ? "FINISHED" : "RACE OVER";
        }

        nextButton.onClick.AddListener(NextButtonClicked);
        continueButton.onClick.AddListener(NextButtonClicked);
    }

    protected override void Update()
    {
        if (timer > 0f)
        {
            timer -= Time.deltaTime;
        }
    }

    private void NextButtonClicked()
    {
        if (timer > 0f)
        {
            return;
        }

        GameManagerScript.instance.GameInitMaster(buttonNext.activeInHierarchy);
        DestroyMenu();
    }

    public void DestroyMenu() => Destroy(gameObject);
}
