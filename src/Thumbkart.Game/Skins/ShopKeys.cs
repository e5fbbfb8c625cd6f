using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;

namespace Thumbkart.Skins;

/// <summary>
/// The desktop's keys for the skin shop: Left/Right (or A/D) browse as the arrow controls do, and the back key
/// (Esc, the gamepad's east button) closes the not-enough-coins popup first, then the shop. The back key reaches
/// the shop through <see cref="Back"/>, which the game's back-key handler calls before it thinks of quitting.
/// </summary>
public sealed class ShopKeys : Behaviour
{
    public SkinMenu shop = null!;

    protected override void Update()
    {
        var controls = shop.selectButton;
        // While the popup asks for attention, the keys leave the carousel alone.
        if (controls.notEnoughCoinPopup.gameObject.activeSelf)
        {
            return;
        }

        if (Input.GetKeyDown(Key.LeftArrow) || Input.GetKeyDown(Key.A))
        {
            controls.leftButton.onClick.Invoke();
        }
        else if (Input.GetKeyDown(Key.RightArrow) || Input.GetKeyDown(Key.D))
        {
            controls.rightButton.onClick.Invoke();
        }
    }

    /// <summary>Closes the top shop screen, if any: the skin shop's popup, the shop, or else the newest skin
    /// unlocked popup. False when none of them is open.</summary>
    public static bool Back(GameManagerScript game)
    {
        var shop = game.skinMenuScript;
        if (shop.IsAlive())
        {
            var popup = shop!.selectButton.notEnoughCoinPopup;
            (popup.gameObject.activeSelf ? popup : shop.closeMenuButton).onClick.Invoke();
            return true;
        }

        // Popups are children of the menu manager, the newest last.
        var screens = game.menuManagerScript.transform;
        for (int i = screens.childCount - 1; i >= 0; i--)
        {
            var unlocked = screens.GetChild(i).gameObject.GetComponent<SkinUnlockedMessage>();
            if (unlocked.IsAlive())
            {
                unlocked!.closeMenuButton.onClick.Invoke();
                return true;
            }
        }

        return false;
    }
}
