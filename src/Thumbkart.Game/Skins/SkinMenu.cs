using System.Collections;
using System.Numerics;
using Thumbkart.Game;
using Thumbkart.Input;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Tweening;
using Thumbkart.Platform.UI;
using Thumbkart.Ui;

namespace Thumbkart.Skins;

/// <summary>
/// The skin shop's carousel, on the shop screen's root: every driver of the catalogue in a strip of 3D models,
/// the centred one raised and larger. It centres a skin, chooses one for the player's kart, and closes the shop.
/// The action controls below the strip are the <see cref="ButtonManager"/> in <see cref="selectButton"/>.
/// </summary>
/// <remarks>Start builds the strip and slides it from its template position to the player's current driver.
/// While enabled it listens to the input manager's cancel event, which closes the shop.</remarks>
public sealed class SkinMenu : Behaviour
{
    /// <summary>Id of the strip's x tween and the drivers' scale tweens; a new move completes them.</summary>
    public const string MoveToSkinTweenId = "MoveToSkin";

    /// <summary>Strip travel, in local units, from which a move lasts the whole <see cref="MoveToSkinTime"/>.</summary>
    public const float FullMoveDistance = 600f;

    public Selectable? firstNavSelected;
    public Button closeMenuButton = null!;

    /// <summary>The shop's action controls (a component, not a single button).</summary>
    public ButtonManager selectButton = null!;

    /// <summary>The carousel strip; the drivers are its children.</summary>
    public Transform buttonContainer = null!;

    /// <summary>The displayed drivers; index = skin ID.</summary>
    public CharacterSkinDatas[] allSkinShop = [];

    public float spacing;
    public float unSelectedSize;
    public float selectionScaleDifference;
    public float selectionheightDifference;
    public Transform hand = null!;

    /// <summary>ID of the skin centred in the carousel.</summary>
    public int ActualSkinID;

    /// <summary>Local position of the strip when the shop started.</summary>
    public Vector3 ContainerOriginPosition;

    /// <summary>Selection preview direction: above 0 towards the next skin, below towards the previous, 0 none.</summary>
    public float PlayerMove;

    /// <summary>Selection preview progress, 0 … 1.</summary>
    public float ScaleModifier;

    /// <summary>Seconds a move over <see cref="FullMoveDistance"/> or more lasts.</summary>
    public float MoveToSkinTime;

    // Made once, so subscribing and unsubscribing on every enable allocates nothing and removes the right one.
    private InputManager.OnCancelEvent? cancelHandler;

    protected override void Awake() => cancelHandler = OnCancel;

    protected override void OnEnable() => InputManager.cancelEvent += cancelHandler;

    protected override void OnDisable() => InputManager.cancelEvent -= cancelHandler;

    protected override void Start()
    {
        hand.gameObject.SetActive(false);
        if (firstNavSelected.IsAlive())
        {
            StartCoroutine(SetFirstSelected());
        }

        ContainerOriginPosition = buttonContainer.localPosition;
        var game = GameManagerScript.instance;
        var skins = game.SkinManagerScript.allCharacterSkin;
        allSkinShop = new CharacterSkinDatas[skins.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            var driver = Instantiate(skins[i].objectPrefab, buttonContainer).GetComponent<CharacterSkinDatas>()!;
            var t = driver.transform;
            t.localPosition = new Vector3(spacing * i, 0f, 0f);
            t.localRotation = Rotations.Euler(0f, 180f, 0f);
            GeneralFunctions.SetRightPose(driver.skinAnimator, driver.gameObject.name);
            float size = i == ActualSkinID ? unSelectedSize + selectionScaleDifference : unSelectedSize;
            t.localScale = new Vector3(size);
            GeneralFunctions.SetLayerRecursively(driver.gameObject, Layers.UI);
            allSkinShop[i] = driver;
        }

        closeMenuButton.onClick.AddListener(CloseMenu);
        ActualSkinID = game.datas.characterSkinSelected;
        MoveToSkin();
    }

    /// <summary>Centres <see cref="ActualSkinID"/>: the look of its controls, then the strip and the drivers' sizes
    /// and heights, over a time proportional to the strip's travel.</summary>
    public void MoveToSkin()
    {
        // Completing, not stopping: the strip jumps to the previous target and the new move starts from there.
        Tweens.Kill(MoveToSkinTweenId, complete: true);
        selectButton.changeAppearance(IsUnlocked(ActualSkinID) ? 0 : 5 * ActualSkinID);
        ShowSelection();

        float target = ContainerOriginPosition.X - (spacing * ActualSkinID);
        float share = MathF.Min(1f, MathF.Abs(target - buttonContainer.localPosition.X) / FullMoveDistance);
        float duration = MoveToSkinTime * share;
        buttonContainer.TweenLocalX(target, duration).SetId(MoveToSkinTweenId);
        for (int i = 0; i < allSkinShop.Length; i++)
        {
            var t = allSkinShop[i].transform;
            bool centred = i == ActualSkinID;
            t.TweenScale(centred ? unSelectedSize + selectionScaleDifference : unSelectedSize, duration).SetId(MoveToSkinTweenId);
            // No id: a later move neither stops nor completes the rise and fall; they run on to their own ends.
            t.TweenLocalY(centred ? selectionheightDifference : 0f, duration);
        }
    }

    /// <summary>Chooses the centred skin when <paramref name="unlocked"/>; does nothing otherwise.</summary>
    public void ButtonClicked(bool unlocked)
    {
        if (unlocked)
        {
            StartCoroutine(SelectSkin(ActualSkinID));
        }
    }

    public void SelectActualSkin() => StartCoroutine(SelectSkin(ActualSkinID));

    /// <summary>Stores the centred skin as unlocked (through the game flow controller), saves, and shows the unlocked look.</summary>
    public void UnlockActualSkin() => GameManagerScript.instance.UnlockSkin(ActualSkinID);

    /// <summary>True when a string stored among the unlocked skins is part of <paramref name="assetName"/>.</summary>
    public static bool IsUnlocked(SaveDataV1 datas, string assetName)
    {
        var unlocked = datas.characterSkinUnlocked;
        for (int i = 0; i < unlocked.Count; i++)
        {
            if (assetName.Contains(unlocked[i], StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsUnlocked(int ID)
    {
        var game = GameManagerScript.instance;
        return IsUnlocked(game.datas, game.SkinManagerScript.allCharacterSkin[ID].name);
    }

    private IEnumerator SetFirstSelected() => FirstSelection.SetFirstSelected(firstNavSelected!);

    private IEnumerator SelectSkin(int ID)
    {
        var game = GameManagerScript.instance;
        game.datas.characterSkinSelected = ActualSkinID;
        var seat = game.playerScript.kartSkinInformations.characterLocalisation;
        var old = seat.childCount > 0 ? seat.GetChild(0).gameObject : null;
        game.SkinManagerScript.ChangeCharacterSkin(ID, game.playerScript);
        yield return new WaitForEndOfFrame();
        // The duplicate check looks at the seat's first child, so the old driver must be gone; this engine removes
        // destroyed objects after the end-of-frame routines, so that takes until the next frame.
        while (old.IsAlive())
        {
            yield return null;
        }

        game.IAsManagerScript.CheckDuplicateSkin();
        game.saveManagerScript.SaveDatas();
        CloseMenu();
    }

    // Preview between the centred driver and a neighbour; nothing in the game sets PlayerMove, so it rests at 0.
    private void ShowSelection()
    {
        if (PlayerMove == 0f)
        {
            return;
        }

        int neighbour;
        if (PlayerMove > 0f)
        {
            if (ActualSkinID == allSkinShop.Length - 1)
            {
                return;
            }

            neighbour = ActualSkinID + 1;
        }
        else
        {
            if (ActualSkinID == 0)
            {
                return;
            }

            neighbour = ActualSkinID - 1;
        }

        var next = allSkinShop[neighbour].transform;
        var centred = allSkinShop[ActualSkinID].transform;
        next.localScale = new Vector3(unSelectedSize + (selectionScaleDifference * ScaleModifier));
        centred.localScale = new Vector3(unSelectedSize + (selectionScaleDifference * (1f - ScaleModifier)));
        next.localPosition = new Vector3(next.localPosition.X, selectionheightDifference * ScaleModifier, 0f);
        centred.localPosition = new Vector3(centred.localPosition.X, selectionheightDifference * (1f - ScaleModifier), 0f);
    }

    private void CloseMenu()
    {
        var menu = GameManagerScript.instance.mainMenuScript;
        if (menu.IsAlive())
        {
            menu!.Visible();
        }

        Destroy(gameObject);
    }

    private void OnCancel()
    {
        if (gameObject.activeInHierarchy)
        {
            CloseMenu();
        }
    }
}
