using System.Text;
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;

namespace Thumbkart.Skins;

/// <summary>Names the driver centred in the shop's carousel, with a caption for the player's own driver and for
/// the unlocked ones (a locked driver has the buy control's unlock level instead).</summary>
public sealed class ShopDriverName : Behaviour
{
    public const string YourDriverCaption = "YOUR DRIVER";
    public const string UnlockedCaption = "UNLOCKED";

    public SkinMenu shop = null!;
    public Text nameText = null!;
    public Text captionText = null!;

    private int shownID = -1;
    private int shownSelected = -1;
    private int shownUnlockedCount = -1;

    /// <summary>"Tobin_Base" reads "TOBIN", "Wuffle2_Base" reads "WUFFLE 2".</summary>
    public static string DisplayName(string assetName)
    {
        int end = assetName.IndexOf('_');
        var core = end < 0 ? assetName : assetName.Substring(0, end);
        var text = new StringBuilder(core.Length + 1);
        for (int i = 0; i < core.Length; i++)
        {
            if (char.IsDigit(core[i]) && i > 0 && !char.IsDigit(core[i - 1]))
            {
                text.Append(' ');
            }

            text.Append(char.ToUpperInvariant(core[i]));
        }

        return text.ToString();
    }

    protected override void LateUpdate()
    {
        var game = GameManagerScript.instance;
        int id = shop.ActualSkinID;
        var skins = game.SkinManagerScript.allCharacterSkin;
        if ((uint)id >= (uint)skins.Length)
        {
            return;
        }

        // Only a change rebuilds the texts, so a still shop allocates nothing.
        int selected = game.datas.characterSkinSelected;
        int unlockedCount = game.datas.characterSkinUnlocked.Count;
        if (id == shownID && selected == shownSelected && unlockedCount == shownUnlockedCount)
        {
            return;
        }

        shownID = id;
        shownSelected = selected;
        shownUnlockedCount = unlockedCount;
        var assetName = skins[id].name;
        nameText.text = DisplayName(assetName);
        captionText.text = id == selected ? YourDriverCaption
            : SkinMenu.IsUnlocked(game.datas, assetName) ? UnlockedCaption
            : "";
    }
}
