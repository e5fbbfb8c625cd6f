using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;
using Thumbkart.Skins;
using Thumbkart.UiTweens;
using static Thumbkart.Content.Screens.ScreenKit;

namespace Thumbkart.Content.Screens;

/// <summary>
/// The skin unlocked popup (menu template 4): a camera canvas with a panel, the new driver turning on a
/// turntable in front of it, its name, and the close and go-to-shop controls. Several can be open at once; each
/// new one stands in front of the ones before (see <see cref="SkinUnlockedStacking"/>).
/// </summary>
public static class SkinUnlockedScreen
{
    public const string Path = ScreenPaths.Folder + "/SkinUnlocked";

    /// <summary>Degrees per frame: a turn every six seconds at 30 frames a second.</summary>
    public const float RotationSpeed = 2f;

    /// <summary>Scale of the turntable, so that the driver's own scale of 6500 makes it about 400 units tall.</summary>
    public const float TurntableScale = 0.045f;

    public static void Register(ResourceStore store, ScreenArt art, ScreenLooks looks) =>
        store.Register(Path, new ObjectTemplate("SkinUnlocked", e => Build(new ScreenKit(e, art, looks))));

    private static GameObject Build(ScreenKit k)
    {
        var canvas = k.Canvas("SkinUnlocked", SkinUnlockedStacking.BaseSortingOrder);
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.planeDistance = SkinUnlockedStacking.BasePlaneDistance;
        var root = canvas.rectTransform;
        root.gameObject.AddComponent<SkinUnlockedStacking>();
        var popup = root.gameObject.AddComponent<SkinUnlockedMessage>();
        k.Dim(root);

        // Opaque: a popup opened before this one must not show through it.
        var panel = k.Panel(root, "Panel", Center, new Vector2(0f, -10f), new Vector2(900f, 860f), ScreenLooks.Panel.WithAlpha(1f), edged: true);
        var p = panel.rectTransform;
        k.Label(p, "Title", "NEW DRIVER!", 104f, k.Looks.gold, Top, new Vector2(0f, -95f), new Vector2(860f, 140f));
        var glow = k.Picture(p, "Glow", k.Art.glow, Center, new Vector2(0f, 20f), new Vector2(560f, 460f));
        glow.color = Color.FromHex("#FFC93C").WithAlpha(0.45f);

        var turntable = new GameObject(k.Engine, "Turntable").transform;
        turntable.SetParent(p, false);
        turntable.localPosition = new Vector3(0f, -90f, -260f);
        turntable.localScale = new Vector3(TurntableScale);
        popup.skinContainer = turntable;
        popup.rotationSpeed = RotationSpeed;

        var name = k.Label(p, "Driver Name", "", 64f, k.Looks.basic, Bottom, new Vector2(0f, 265f), new Vector2(860f, 90f));
        root.gameObject.AddComponent<SkinUnlockedName>().nameText = name;

        var close = k.Button(p, "Close", "OK", ScreenLooks.Elsewhere, Bottom, new Vector2(-200f, 115f), new Vector2(340f, 130f), 68f);
        var shop = k.Button(p, "GoToShop", "SEE SHOP", ScreenLooks.Go, Bottom, new Vector2(200f, 115f), new Vector2(340f, 130f), 64f);
        Link(close, right: shop);
        Link(shop, left: close);
        popup.closeMenuButton = close;
        popup.GoToSkinButton = shop;
        popup.firstNavSelected = close;

        var hand = k.Picture(p, "Hand", k.Art.hand, Bottom, new Vector2(330f, 50f), new Vector2(120f, 120f));
        popup.hand = hand.transform;

        var magic = root.gameObject.AddComponent<MagicUIElement>();
        magic.showTweens = [ScreenPresets.PopIn(p, 0.6f)];
        magic.LaunchShowAtStart = true;
        return root.gameObject;
    }
}
