using System.Collections;
using System.Numerics;
using Thumbkart.Game;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;
using Thumbkart.Ui;

namespace Thumbkart.Skins;

/// <summary>
/// The popup that announces a driver earned by level: the new driver turning on its turntable, a control that
/// closes the popup and one that opens the skin shop. One popup per skin; several can be open at once.
/// </summary>
public sealed class SkinUnlockedMessage : Behaviour
{
    /// <summary>Uniform scale of the displayed driver under the turntable.</summary>
    public const float DriverScale = 6500f;

    /// <summary>Focus target one frame after the popup starts.</summary>
    public Selectable? firstNavSelected;

    public Transform hand = null!;

    /// <summary>Catalogue ID of the unlocked skin; set by the menu manager before the popup starts.</summary>
    public int skinUnlocked;

    public Button closeMenuButton = null!;
    public Button GoToSkinButton = null!;

    /// <summary>The turntable: parent of the displayed driver.</summary>
    public Transform skinContainer = null!;

    /// <summary>Degrees the turntable turns every frame, whatever the frame's length.</summary>
    public float rotationSpeed;

    /// <summary>The displayed driver, once the popup has started.</summary>
    public CharacterSkinDatas? driver { get; private set; }

    protected override void Start()
    {
        hand.gameObject.SetActive(false);
        if (firstNavSelected.IsAlive())
        {
            StartCoroutine(SetFirstSelected());
        }

        var skin = GameManagerScript.instance.SkinManagerScript.allCharacterSkin[skinUnlocked];
        driver = Instantiate(skin.objectPrefab, skinContainer).GetComponent<CharacterSkinDatas>()!;
        var t = driver.transform;
        t.localPosition = Vector3.Zero;
        t.localRotation = Rotations.Euler(0f, 180f, 0f);
        GeneralFunctions.SetRightPose(driver.skinAnimator, driver.gameObject.name);
        t.localScale = new Vector3(DriverScale);
        GeneralFunctions.SetLayerRecursively(driver.gameObject, Layers.UI);

        closeMenuButton.onClick.AddListener(CloseMenu);
        GoToSkinButton.onClick.AddListener(ButtonClicked);
    }

    protected override void Update() => skinContainer.Rotate(new Vector3(0f, rotationSpeed, 0f), Space.Self);

    /// <summary>Opens the skin shop (unless one is open), then closes the popup.</summary>
    public void ButtonClicked()
    {
        GameManagerScript.instance.menuManagerScript.CreateSkinMenu();
        CloseMenu();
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

    private IEnumerator SetFirstSelected() => FirstSelection.SetFirstSelected(firstNavSelected!);
}
