using System.Collections;
using System.Globalization;
using Thumbkart.Game;
using Thumbkart.Input;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;
using Thumbkart.Ui;

namespace Thumbkart.Skins;

/// <summary>
/// The skin shop's action controls under the carousel: previous and next, select (an unlocked skin), buy for
/// <see cref="SkinPrice"/> coins (a locked one) with its not-enough-coins popup, and the label naming the level
/// at which a locked skin unlocks by itself.
/// </summary>
/// <remarks>While enabled it listens to the gamepad triggers, which browse like the previous and next controls.</remarks>
public sealed class ButtonManager : Behaviour
{
    /// <summary>Coins a locked skin costs.</summary>
    public const int SkinPrice = 250;

    /// <summary>Start of the locked look's label; the unlock level follows.</summary>
    public const string LevelUnlockPrefix = "AVAILABLE LVL ";

    /// <summary>Focus target when the not-enough-coins popup opens.</summary>
    public Selectable? firstNavSelected;

    public SkinMenu parentScript = null!;

    /// <summary>Names the unlock level of a locked skin.</summary>
    public Text levelUnlockText = null!;

    public Button selectButton = null!;
    public Button leftButton = null!;
    public Button rightButton = null!;

    /// <summary>A further unlock control: hidden at every change of look, and its click does nothing.</summary>
    public Button unlockButton = null!;

    public Button unlockCoinButton = null!;

    /// <summary>0 = unlocked look; any other value = locked look for a skin that unlocks at that level.</summary>
    public int actualMode;

    /// <summary>The not-enough-coins popup; a click on it closes it.</summary>
    public Button notEnoughCoinPopup = null!;

    private Navigation navTmp;

    private InputManager.OnLeftTriggerEvent? leftHandler;
    private InputManager.OnRightTriggerEvent? rightHandler;

    protected override void Awake()
    {
        leftHandler = OnLeft;
        rightHandler = OnRight;
    }

    protected override void OnEnable()
    {
        InputManager.leftTriggerEvent += leftHandler;
        InputManager.rightTriggerEvent += rightHandler;
    }

    protected override void OnDisable()
    {
        InputManager.leftTriggerEvent -= leftHandler;
        InputManager.rightTriggerEvent -= rightHandler;
    }

    protected override void Start()
    {
        selectButton.onClick.AddListener(SelectionClicked);
        leftButton.onClick.AddListener(LeftMove);
        rightButton.onClick.AddListener(RightMove);
        unlockButton.onClick.AddListener(unlockClicked);
        unlockCoinButton.onClick.AddListener(UnlockClickedCoin);
        notEnoughCoinPopup.onClick.AddListener(ClosePopUp);
    }

    /// <summary>The label of a skin that unlocks at <paramref name="level"/>.</summary>
    public static string LevelUnlockLabel(int level) => LevelUnlockPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Switches to the unlocked look (0) or the locked look of a skin unlocking at level <paramref name="Mode"/>.</summary>
    public void changeAppearance(int Mode)
    {
        if (Mode == actualMode)
        {
            return;
        }

        actualMode = Mode;
        if (Mode == 0)
        {
            ShowSelecClassic(true);
        }
        else
        {
            levelUnlockText.text = LevelUnlockLabel(Mode);
            ShowSelecClassic(false);
        }
    }

    private void LeftMove()
    {
        var shop = parentScript;
        shop.ActualSkinID -= 1;
        if (shop.ActualSkinID < 0)
        {
            shop.ActualSkinID = shop.allSkinShop.Length - 1;
        }

        shop.MoveToSkin();
    }

    private void RightMove()
    {
        var shop = parentScript;
        shop.ActualSkinID += 1;
        if (shop.ActualSkinID > shop.allSkinShop.Length - 1)
        {
            shop.ActualSkinID = 0;
        }

        shop.MoveToSkin();
    }

    private void OnLeft()
    {
        if (gameObject.activeInHierarchy)
        {
            LeftMove();
        }
    }

    private void OnRight()
    {
        if (gameObject.activeInHierarchy)
        {
            RightMove();
        }
    }

    private void SelectionClicked() => parentScript.ButtonClicked(true);

    private void unlockClicked() => parentScript.ButtonClicked(false);

    private void UnlockClickedCoin()
    {
        var game = GameManagerScript.instance;
        if (game.datas.currency < SkinPrice)
        {
            if (firstNavSelected.IsAlive())
            {
                StartCoroutine(SetFirstSelected());
            }

            notEnoughCoinPopup.gameObject.SetActive(true);
            return;
        }

        game.GainCurrency(-SkinPrice);
        game.skinMenuScript!.UnlockActualSkin();
        parentScript.ButtonClicked(true);
    }

    private void ClosePopUp()
    {
        notEnoughCoinPopup.gameObject.SetActive(false);
        unlockCoinButton.Select();
    }

    private void ShowSelecClassic(bool classic)
    {
        var events = EventSystem.Of(Engine);
        if (classic)
        {
            selectButton.gameObject.SetActive(true);
            if (ReferenceEquals(events.currentSelectedGameObject, unlockCoinButton.gameObject))
            {
                selectButton.Select();
            }

            unlockButton.gameObject.SetActive(false);
            unlockCoinButton.gameObject.SetActive(false);
            RelinkNavigation(selectButton);
        }
        else
        {
            selectButton.gameObject.SetActive(false);
            unlockButton.gameObject.SetActive(false);
            unlockCoinButton.gameObject.SetActive(true);
            if (ReferenceEquals(events.currentSelectedGameObject, selectButton.gameObject))
            {
                unlockCoinButton.Select();
            }

            RelinkNavigation(unlockCoinButton);
        }
    }

    // Only the move towards the middle changes: every other navigation setting of the two controls stays.
    private void RelinkNavigation(Selectable middle)
    {
        navTmp = leftButton.navigation;
        navTmp.selectOnRight = middle;
        leftButton.navigation = navTmp;
        navTmp = rightButton.navigation;
        navTmp.selectOnLeft = middle;
        rightButton.navigation = navTmp;
    }

    private IEnumerator SetFirstSelected() => FirstSelection.SetFirstSelected(firstNavSelected!);
}
