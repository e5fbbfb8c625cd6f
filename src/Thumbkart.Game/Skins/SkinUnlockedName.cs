using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;

namespace Thumbkart.Skins;

/// <summary>Names the driver of the skin unlocked popup on the same object.</summary>
public sealed class SkinUnlockedName : Behaviour
{
    public Text nameText = null!;

    protected override void Start()
    {
        var popup = GetComponent<SkinUnlockedMessage>()!;
        var skins = GameManagerScript.instance.SkinManagerScript.allCharacterSkin;
        if ((uint)popup.skinUnlocked < (uint)skins.Length)
        {
            nameText.text = ShopDriverName.DisplayName(skins[popup.skinUnlocked].name);
        }
    }
}
