using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;
using Thumbkart.Skins;
using Thumbkart.Ui;
using static Thumbkart.Content.Screens.ScreenKit;

namespace Thumbkart.Content.Screens;

/// <summary>
/// The skin shop's screen (menu template 3): a camera canvas, so that the nineteen drivers stand as 3D models in
/// front of its backdrop, with the carousel across the middle, the driver's name under the centred one and the
/// action controls along the bottom. Drawn close to the UI camera, in front of every other camera screen.
/// </summary>
public static class ShopScreen
{
    public const string Path = ScreenPaths.Folder + "/SkinShop";

    /// <summary>Over the main menu and every unlock popup.</summary>
    public const int SortingOrder = 30;

    /// <summary>Nearer the UI camera than any popup's plane, so their drivers stay behind this backdrop.</summary>
    public const float PlaneDistance = 10f;

    /// <summary>How far in front of the backdrop the drivers stand, in canvas units.</summary>
    public const float StripDepth = 300f;

    public const float Spacing = 340f;
    public const float UnSelectedSize = 165f;
    public const float SelectionScaleDifference = 135f;
    public const float SelectionHeightDifference = 80f;
    public const float MoveToSkinTime = 0.6f;

    /// <summary>The title's room on each side: clear of the coin balance, which reaches 335 units in from the left.</summary>
    public const float TitleSideMargin = 350f;

    public static void Register(ResourceStore store, ScreenArt art, ScreenLooks looks) =>
        store.Register(Path, new ObjectTemplate("SkinShop", e => Build(new ScreenKit(e, art, looks))));

    private static GameObject Build(ScreenKit k)
    {
        var canvas = k.Canvas("SkinShop", SortingOrder);
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.planeDistance = PlaneDistance;
        var root = canvas.rectTransform;
        var shop = root.gameObject.AddComponent<SkinMenu>();

        // An opaque backdrop: the main menu under the shop does not show through.
        var backdrop = k.Dim(root);
        backdrop.color = ScreenLooks.Navy;
        var band = k.Picture(root, "Top Band", k.Art.fade, Top, new Vector2(0f, -120f), new Vector2(4000f, 240f));
        band.color = new Color(0f, 0f, 0f, 0.35f);
        // Between the coin balance and the close control, and smaller in windows too narrow for it.
        var title = k.Label(root, "Title", "DRIVERS", 120f, k.Looks.gold, Top, new Vector2(0f, -100f), new Vector2(1000f, 150f));
        var titleRt = title.rectTransform;
        titleRt.anchorMin = new Vector2(0f, 1f);
        titleRt.anchorMax = new Vector2(1f, 1f);
        titleRt.sizeDelta = new Vector2(-2f * TitleSideMargin, 150f);
        titleRt.anchoredPosition = new Vector2(0f, -100f);
        title.enableAutoSizing = true;
        title.fontSizeMin = 60f;
        title.fontSizeMax = 120f;

        // The stage under the centred driver.
        var spot = k.Picture(root, "Spot", k.Art.glow, Center, new Vector2(0f, -90f), new Vector2(820f, 280f));
        spot.color = Color.FromHex("#5C8DFF").WithAlpha(0.55f);

        var strip = new GameObject(k.Engine, "Carousel").transform;
        strip.SetParent(root, false);
        strip.localPosition = new Vector3(0f, -110f, -StripDepth);
        shop.buttonContainer = strip;
        shop.spacing = Spacing;
        shop.unSelectedSize = UnSelectedSize;
        shop.selectionScaleDifference = SelectionScaleDifference;
        shop.selectionheightDifference = SelectionHeightDifference;
        shop.MoveToSkinTime = MoveToSkinTime;

        var name = k.Label(root, "Driver Name", "", 76f, k.Looks.basic, Center, new Vector2(0f, -190f), new Vector2(900f, 100f));
        var caption = k.Label(root, "Driver Caption", "", 38f, k.Looks.small, Center, new Vector2(0f, -250f), new Vector2(900f, 56f));
        var naming = root.gameObject.AddComponent<ShopDriverName>();
        naming.shop = shop;
        naming.nameText = name;
        naming.captionText = caption;

        var close = k.Button(root, "Close", "X", ScreenLooks.Stop, TopRight, new Vector2(-110f, -100f), new Vector2(120f, 120f), 72f);
        shop.closeMenuButton = close;

        var hand = k.Picture(root, "Hand", k.Art.hand, Bottom, new Vector2(200f, 60f), new Vector2(120f, 120f));
        shop.hand = hand.transform;

        var actions = ActionControls(k, root, shop);
        shop.selectButton = actions;
        shop.firstNavSelected = actions.selectButton;
        Link(close, down: actions.rightButton);
        root.gameObject.AddComponent<ShopKeys>().shop = shop;
        return root.gameObject;
    }

    private static ButtonManager ActionControls(ScreenKit k, RectTransform root, SkinMenu shop)
    {
        var group = k.Widget(root, "Actions", Bottom, new Vector2(0f, 125f), new Vector2(1200f, 200f));
        var controls = group.gameObject.AddComponent<ButtonManager>();
        controls.parentScript = shop;

        var left = k.Button(group, "Left", "<", ScreenLooks.Elsewhere, Center, new Vector2(-430f, 0f), new Vector2(150f, 150f), 96f);
        var right = k.Button(group, "Right", ">", ScreenLooks.Elsewhere, Center, new Vector2(430f, 0f), new Vector2(150f, 150f), 96f);
        var select = k.Button(group, "Select", "SELECT", ScreenLooks.Go, Center, Vector2.Zero, new Vector2(520f, 150f), 80f);
        var unlock = k.Button(group, "Unlock", "UNLOCK", ScreenLooks.Elsewhere, Center, Vector2.Zero, new Vector2(520f, 150f), 80f);
        unlock.gameObject.SetActive(false);

        var buy = k.Button(group, "Buy", "BUY  " + ButtonManager.SkinPrice, ScreenLooks.Again, Center, Vector2.Zero, new Vector2(520f, 150f), 80f);
        var label = buy.transform.Find("Text") as RectTransform;
        if (label is not null)
        {
            label.anchoredPosition = new Vector2(-40f, 3f);
        }

        k.Picture((RectTransform)buy.transform, "Coin", k.Art.coin, new Vector2(1f, 0.5f), new Vector2(-80f, 2f), new Vector2(80f, 80f));
        buy.gameObject.SetActive(false);

        // The label belongs to the locked look: on the buy control, it shows and hides with it.
        controls.levelUnlockText = k.Label((RectTransform)buy.transform, "Level Unlock", "", 46f, k.Looks.basic, Top, new Vector2(0f, 62f), new Vector2(900f, 64f));

        // The middle controls leave left and right to browsing; the arrows lead back to the middle.
        Link(select, up: shop.closeMenuButton);
        Link(buy, up: shop.closeMenuButton);
        Link(unlock, up: shop.closeMenuButton);
        Link(left, right: select);
        Link(right, left: select, up: shop.closeMenuButton);

        controls.selectButton = select;
        controls.leftButton = left;
        controls.rightButton = right;
        controls.unlockButton = unlock;
        controls.unlockCoinButton = buy;
        controls.notEnoughCoinPopup = NotEnoughCoins(k, root);
        controls.firstNavSelected = controls.notEnoughCoinPopup;
        return controls;
    }

    /// <summary>The not-enough-coins panel's edges: its bottom above the screen's bottom, its top below the
    /// screen's centre, in canvas units.</summary>
    public const float PopupBottomMargin = 25f;
    public const float PopupTopBelowCentre = 130f;

    // Over the action controls, below the carousel: the drivers stand in front of the backdrop, so a panel across
    // the middle would have them poking through it. Its top edge hangs from the centre, like the carousel and the
    // driver's name, and runs between the name (hidden whole: a name cut along its middle reads as a fault) and
    // the feet of the drivers beside the centred one, whatever the window's shape.
    private static Button NotEnoughCoins(ScreenKit k, RectTransform root)
    {
        var veil = k.Dim(root);
        veil.gameObject.name = "Not Enough Coins";
        veil.color = ScreenLooks.Dim.WithAlpha(0.6f);
        var popup = veil.gameObject.AddComponent<Button>();
        popup.targetGraphic = veil;

        // Opaque, so the controls under it do not show through.
        var panel = k.Panel(veil.rectTransform, "Panel", Bottom, Vector2.Zero, new Vector2(1000f, 0f), ScreenLooks.Panel.WithAlpha(1f), edged: true);
        panel.raycastTarget = false;
        var p = panel.rectTransform;
        p.anchorMin = new Vector2(0.5f, 0f);
        p.anchorMax = new Vector2(0.5f, 0.5f);
        p.offsetMin = new Vector2(-500f, PopupBottomMargin);
        p.offsetMax = new Vector2(500f, -PopupTopBelowCentre);
        k.Label(p, "Title", "NOT ENOUGH COINS", 76f, k.Looks.gold, Top, new Vector2(0f, -75f), new Vector2(940f, 90f));
        // Clear of the OK control's focus frame below it.
        k.Label(p, "Message", "A driver costs " + ButtonManager.SkinPrice + " coins: collect more in races!", 38f, k.Looks.basic,
            Center, new Vector2(0f, 8f), new Vector2(940f, 50f));
        var ok = k.Panel(p, "OK", Bottom, new Vector2(0f, 70f), new Vector2(260f, 96f), ScreenLooks.Go);
        ok.raycastTarget = false;
        k.Label(ok.rectTransform, "Text", "OK", 60f, k.Looks.button, Center, new Vector2(0f, 3f), new Vector2(240f, 90f));
        // The popup control is the whole veil; its focus frame goes around the OK pill.
        var frame = k.Widget(ok.rectTransform, "Focus", Center, Vector2.Zero, new Vector2(290f, 126f));
        var ring = frame.gameObject.AddComponent<Image>();
        ring.sprite = k.Art.ring;
        ring.type = ImageType.Sliced;
        ring.color = ScreenLooks.Focus;
        ring.raycastTarget = false;
        frame.gameObject.SetActive(false);
        popup.gameObject.AddComponent<FocusFrame>().frame = frame;
        popup.gameObject.SetActive(false);
        return popup;
    }
}
