/*
 * Registers builders for the game scene's screens in the engine's resource store and holds the
 * layout of each. Register draws the art and the looks once, and each builder wraps them in a
 * ScreenKit for the engine it is given. A screen's method makes the canvas, adds the menu
 * component to the canvas's own object, lays out the widgets, stores those the menu needs in its
 * fields and returns that object. Where a screen is animated, its tween lists come after the
 * layout, because the presets start from where the widgets then stand. Register has to run before
 * anything loads these paths.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;
using Thumbkart.Ui;
using Thumbkart.UiTweens;
using static Thumbkart.Content.Screens.ScreenKit;

namespace Thumbkart.Content.Screens;

/// <summary>
/// The screen templates of the game scene, registered under <see cref="ScreenPaths"/>: main menu, in-race HUD,
/// results, coming soon, pause and the quit question, plus the flying coin and the two place looks. Each template
/// builds a fresh tree with its canvas at the root; layouts hang from the screen's edges and centre so that they
/// hold together in any window shape.
/// </summary>
public static class ScreenTemplates
{
    /// <summary>Sorting orders: the screens, the persistent HUD over them (coins land on a balance always in sight),
    /// the pause and quit questions over everything.</summary>
    public const int HudOrder = 15;
    /// <summary>
    /// Also the order of the loading screen's canvas.
    /// </summary>
    public const int ScreenOrder = 10;
    /// <summary>
    /// Shared by the pause and quit canvases, so the order alone does not say which of the two is
    /// on top.
    /// </summary>
    public const int OverlayOrder = 20;

    /// <summary>The flying coin's size in canvas units; it pops to three times that as it starts.</summary>
    public const float FlyingCoinSize = 48f;

    /// <summary>
    /// Fills the store of this engine. PersistentHud.Build loads the flying coin from it, so this
    /// call comes first.
    /// </summary>
    public static void Register(Engine engine)
    {
        var store = engine.Resources;
        // The main menu's path stands for the whole set: if it is there, nothing is drawn or
        // registered again. A new template belongs below this check.
        if (store.Contains(ScreenPaths.MainMenu))
        {
            return;
        }

        var art = ScreenArt.Create();
        var looks = ScreenLooks.Create();
        // The two looks are stored as the very objects that the labels are given, not as templates
        // that build new ones.
        store.Register(ScreenPaths.BasicLook, looks.basic);
        store.Register(ScreenPaths.GoldLook, looks.gold);
        // The builders capture the one art and looks, so building a screen again makes new widgets
        // but draws no textures. The engine comes in as the argument e at build time.
        store.Register(ScreenPaths.MainMenu, new ObjectTemplate("MainMenu", e => MainMenu(new ScreenKit(e, art, looks))));
        store.Register(ScreenPaths.GameMenu, new ObjectTemplate("GameMenu", e => GameMenu(new ScreenKit(e, art, looks))));
        store.Register(ScreenPaths.Results, new ObjectTemplate("GameWinMenu", e => Results(new ScreenKit(e, art, looks))));
        store.Register(ScreenPaths.ComingSoon, new ObjectTemplate("ComingSoon", e => ComingSoon(new ScreenKit(e, art, looks))));
        store.Register(ScreenPaths.Pause, new ObjectTemplate("Pause", e => Pause(new ScreenKit(e, art, looks))));
        store.Register(ScreenPaths.Quit, new ObjectTemplate("Quit", e => Quit(new ScreenKit(e, art, looks))));
        store.Register(ScreenPaths.FlyingCoin, new ObjectTemplate("Coin", e => FlyingCoin(new ScreenKit(e, art, looks))));
        ShopScreen.Register(store, art, looks);
        SkinUnlockedScreen.Register(store, art, looks);
    }

    /// <summary>
    /// Builds the title, the level plate, the play button and a row with the skins button and the
    /// vibration toggle, then links them for navigation and gives them their show and idle tweens.
    /// </summary>
    private static GameObject MainMenu(ScreenKit k)
    {
        var canvas = k.Canvas("MainMenu", ScreenOrder);
        // Drawn through the UI camera like the skin shop and the unlock popups, so they can stand over it.
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        var root = canvas.rectTransform;
        var menu = root.gameObject.AddComponent<MainMenu>();

        // A soft dark band behind the title keeps it readable over any sky.
        var band = k.Picture(root, "Title Band", k.Art.fade, Top, new Vector2(0f, -230f), new Vector2(4000f, 460f));
        band.color = ScreenLooks.Navy.WithAlpha(0.55f);

        // The title spans the screen's width less the corners, and shrinks to fit tall, narrow windows.
        var title = k.Label(root, "Title", "THUMBKART", 170f, k.Looks.gold, Top, new Vector2(0f, -200f), new Vector2(1400f, 190f));
        var titleRt = title.rectTransform;
        // Replaces the point anchor from Label with the full width of the top edge. The width in
        // sizeDelta now counts against the parent's: -80 leaves 40 units free on each side, or
        // 1840 on a 1920 wide canvas. Size and position are set again after the anchors because
        // their meaning depends on them.
        titleRt.anchorMin = new Vector2(0f, 1f);
        titleRt.anchorMax = new Vector2(1f, 1f);
        titleRt.sizeDelta = new Vector2(-80f, 190f);
        titleRt.anchoredPosition = new Vector2(0f, -200f);
        // The text may shrink from 170 down to 60 to fit the stretched box.
        title.enableAutoSizing = true;
        title.fontSizeMin = 60f;
        title.fontSizeMax = 170f;
        var levelPanel = k.Panel(root, "Level", Top, new Vector2(0f, -350f), new Vector2(420f, 100f), ScreenLooks.Panel, edged: true);
        menu.LevelText = k.Label(levelPanel.rectTransform, "LevelText", "LEVEL 1", 68f, k.Looks.basic, Center, new Vector2(0f, 2f), new Vector2(400f, 90f));

        var play = k.Button(root, "Play", "PLAY", ScreenLooks.Go, Bottom, new Vector2(0f, 230f), new Vector2(520f, 150f), 96f);
        menu.playButton = play;

        // An empty holder that lets one tween move both controls. They are 380 wide and centred
        // 220 to either side, which leaves a gap of 60 between them.
        var row = k.Widget(root, "Options", Bottom, new Vector2(0f, 80f), new Vector2(900f, 120f));
        var skins = k.Button(row, "Skins", "SKINS", ScreenLooks.Elsewhere, Center, new Vector2(-220f, 0f), new Vector2(380f, 110f), 58f);
        menu.skinMenuButton = skins;

        var vibration = k.Panel(row, "Vibration", Center, new Vector2(220f, 0f), new Vector2(380f, 110f), ScreenLooks.Panel);
        // The toggle sits on the panel itself. Its box, check and label take no pointer hits, so
        // the whole panel is the area to press.
        var toggle = vibration.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = vibration;
        var box = k.Panel(vibration.rectTransform, "Box", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(64f, 64f), Color.white);
        box.raycastTarget = false;
        var check = k.Panel(box.rectTransform, "Check", Center, Vector2.Zero, new Vector2(40f, 40f), ScreenLooks.Stop);
        check.raycastTarget = false;
        // The toggle shows and hides this graphic with its state, while the white box around it
        // stays.
        toggle.graphic = check;
        k.Label(vibration.rectTransform, "Label", "NO VIBRATION", 36f, k.Looks.small, new Vector2(0f, 0.5f), new Vector2(225f, 0f), new Vector2(270f, 80f));
        // A toggle does not come from ScreenKit.Button, so it gets its frame here; the size
        // repeats the panel's.
        k.AddFocusFrame(vibration.rectTransform, new Vector2(380f, 110f));
        // The field is called soundToggle, but the control it holds is the one labelled NO
        // VIBRATION.
        menu.soundToggle = toggle;

        k.Label(root, "Hint", "Hold to drive, drag to steer", 38f, k.Looks.small, Top, new Vector2(0f, -435f), new Vector2(1000f, 56f));

        // As a child of the play button, at its bottom right corner, the hand grows and pulses
        // with it. Picture turns pointer hits off, so the hand does not block the button.
        var hand = k.Picture(play.rectTransform(), "Hand", k.Art.hand, new Vector2(1f, 0f), new Vector2(-20f, -10f), new Vector2(120f, 120f));
        menu.hand = hand.transform;

        // Down from play leads to skins, and the toggle is reached from there; up leads back to
        // play from either.
        Link(play, down: skins);
        Link(skins, up: play, right: toggle);
        Link(toggle, up: play, left: skins);
        menu.firstNavSelected = play;

        var magic = root.gameObject.AddComponent<MagicUIElement>();
        magic.ShowEndLaunchIdle = true;
        var levelRt = levelPanel.rectTransform;
        var playRt = play.rectTransform();
        // Each preset shortens its run by its delay: 0.6, 0.5, 0.45 and 0.4 seconds after delays
        // of 0, 0.1, 0.15 and 0.2, so all of them end at 0.6. A delay must stay below ShowTime.
        magic.showTweens =
        [
            ScreenPresets.MoveIn(titleRt, new Vector2(0f, 320f)),
            ScreenPresets.MoveIn(levelRt, new Vector2(0f, 420f), 0.1f),
            ScreenPresets.PopIn(playRt, 0f, 0.15f),
            ScreenPresets.MoveIn(row, new Vector2(0f, -300f), 0.2f),
        ];
        // Has one entry for each widget of the show list, including those that only settle; a
        // widget added above needs one here too. The end positions are taken now, while the layout
        // is at rest.
        magic.idleTweens =
        [
            ScreenPresets.Bob(titleRt, 12f, 2.4f),
            ScreenPresets.Settle(levelRt),
            ScreenPresets.Pulse(playRt, 0.06f, 1.1f),
            ScreenPresets.Settle(row),
        ];
        menu.MUIElementScript = magic;
        return root.gameObject;
    }

    /// <summary>
    /// Builds the in-race display: the place at the top right, clear of the coin balance at the top
    /// left, and a driving hint at the bottom. It has no buttons and no tween lists.
    /// </summary>
    private static GameObject GameMenu(ScreenKit k)
    {
        var canvas = k.Canvas("GameMenu", ScreenOrder);
        var root = canvas.rectTransform;
        var hud = root.gameObject.AddComponent<GameMenu>();
        // Has the same anchor and position as the place text and is created before it, so it lies
        // centred behind the digits as a dark backing.
        var plate = k.Picture(root, "Place Glow", k.Art.glow, TopRight, new Vector2(-190f, -140f), new Vector2(420f, 320f));
        plate.color = ScreenLooks.Navy.WithAlpha(0.55f);
        hud.positionText = k.Label(root, "Position", "1<size=30%>ST", 190f, k.Looks.gold, TopRight, new Vector2(-190f, -140f), new Vector2(420f, 240f));
        k.Label(root, "Place Caption", "PLACE", 34f, k.Looks.small, TopRight, new Vector2(-190f, -265f), new Vector2(300f, 50f));

        // The driving hint goes by itself once the race is under way.
        var hint = k.Label(root, "Steer Hint", "HOLD TO DRIVE  -  DRAG TO STEER", 44f, k.Looks.basic, Bottom, new Vector2(0f, 90f), new Vector2(1400f, 70f));
        hint.gameObject.AddComponent<PerfectText>().time = 5f;
        return root.gameObject;
    }

    /// <summary>
    /// Builds the results for either outcome: both ribbons, both colour pairs and both buttons are
    /// handed to the menu, which has to choose between them.
    /// </summary>
    private static GameObject Results(ScreenKit k)
    {
        var canvas = k.Canvas("GameWinMenu", ScreenOrder);
        var root = canvas.rectTransform;
        var menu = root.gameObject.AddComponent<GameWinMenu>();
        // A lighter veil than the usual 0.55, so more of the scene shows through.
        k.Dim(root).color = ScreenLooks.Dim.WithAlpha(0.35f);

        // Tall enough for the place, a line of advice under it and the way on, each clear of the others.
        var panel = k.Panel(root, "Panel", Center, new Vector2(0f, -60f), new Vector2(880f, 780f), ScreenLooks.Panel, edged: true);
        var p = panel.rectTransform;
        // Top bar first, then bottom. They start in the first-place colours, entries 0 and 2;
        // entries 1 and 3 are for a finish behind.
        menu.bars =
        [
            k.Panel(p, "Bar Top", Top, new Vector2(0f, -150f), new Vector2(760f, 14f), ScreenLooks.ResultBars[0]),
            k.Panel(p, "Bar Bottom", Bottom, new Vector2(0f, 210f), new Vector2(760f, 14f), ScreenLooks.ResultBars[2]),
        ];
        // The menu gets an array of its own, so writing to its entries cannot change the shared
        // static one.
        menu.colors = (Color[])ScreenLooks.ResultBars.Clone();

        // Hangs from the root and not from the panel, so the panel's pop does not scale it. It
        // spans 220 to 420 above the centre and the panel's top is at 330, so it overlaps that
        // edge; being created later, it is drawn over it.
        var banner = k.Widget(root, "Banner", Center, new Vector2(0f, 320f), new Vector2(1000f, 200f));
        menu.message = banner.gameObject.AddComponent<Image>();
        menu.message.type = ImageType.Sliced;
        menu.message.raycastTarget = false;
        menu.victorySprite = k.Art.victoryRibbon;
        menu.defeatSprite = k.Art.defeatRibbon;
        // A starting sprite, so that the banner is not a plain box before the menu sets one.
        menu.message.sprite = k.Art.defeatRibbon;
        menu.titleText = k.Label(banner, "Title", "FINISHED", 110f, k.Looks.basic, Center, new Vector2(0f, 6f), new Vector2(800f, 160f));

        // Holds the digit and its suffix so that one tween scales both. The digit is aligned right
        // and the suffix left, so a wider number grows away from the suffix.
        var place = k.Widget(p, "Place", Top, new Vector2(0f, -330f), new Vector2(600f, 300f));
        menu.placeText = k.Label(place, "PlaceText", "1", 300f, k.Looks.basic, Center, new Vector2(-60f, 0f), new Vector2(340f, 320f), TextAnchor.MiddleRight);
        menu.afternumberText = k.Label(place, "AfterNumber", "ST", 110f, k.Looks.basic, Center, new Vector2(170f, 60f), new Vector2(200f, 140f), TextAnchor.MiddleLeft);
        // Between the place's digit and the lower bar.
        menu.victoryText = k.Label(p, "VictoryText", "", 54f, k.Looks.basic, Top, new Vector2(0f, -492f), new Vector2(820f, 130f));
        menu.victoryText.lineSpacing = 1.1f;

        // Next and Continue have the same place and size, so only one may be active at a time.
        // Both start inactive, and the menu gets each as a button and as an object to switch on.
        var next = k.Button(p, "Next", "NEXT LEVEL", ScreenLooks.Go, Bottom, new Vector2(0f, 100f), new Vector2(560f, 140f), 76f);
        var again = k.Button(p, "Continue", "TRY AGAIN", ScreenLooks.Again, Bottom, new Vector2(0f, 100f), new Vector2(560f, 140f), 76f);
        menu.nextButton = next;
        menu.continueButton = again;
        menu.buttonNext = next.gameObject;
        menu.buttonContinue = again.gameObject;
        next.gameObject.SetActive(false);
        again.gameObject.SetActive(false);

        // Belongs to the panel and not to a button, so it can point at whichever of the two is
        // shown. It is created after them and is drawn over their lower right corner.
        var hand = k.Picture(p, "Hand", k.Art.hand, Bottom, new Vector2(260f, 60f), new Vector2(120f, 120f));
        menu.hand = hand.transform;

        var magic = root.gameObject.AddComponent<MagicUIElement>();
        magic.ShowEndLaunchIdle = true;
        // Runs of 0.6, 0.5 and 0.4 seconds after delays of 0, 0.1 and 0.2 end together. The place
        // is a child of the panel, so its own growth from zero multiplies with the panel's growth
        // from 0.6.
        magic.showTweens =
        [
            ScreenPresets.PopIn(p, 0.6f),
            ScreenPresets.MoveIn(banner, new Vector2(0f, 500f), 0.1f),
            ScreenPresets.PopIn(place, 0f, 0.2f),
        ];
        magic.idleTweens =
        [
            ScreenPresets.Settle(p),
            ScreenPresets.Bob(banner, 10f, 2.2f),
            ScreenPresets.Pulse(place, 0.05f, 1.2f),
        ];
        menu.MUIElementScript = magic;
        return root.gameObject;
    }

    private static GameObject ComingSoon(ScreenKit k)
    {
        // One above ScreenOrder, which makes 11: over the other screens, yet under the persistent
        // HUD at 15.
        var canvas = k.Canvas("ComingSoon", ScreenOrder + 1);
        var root = canvas.rectTransform;
        var menu = root.gameObject.AddComponent<ComingSoonMenu>();
        k.Dim(root);
        var panel = k.Panel(root, "Panel", Center, Vector2.Zero, new Vector2(860f, 560f), ScreenLooks.Panel, edged: true);
        var p = panel.rectTransform;
        k.Label(p, "Title", "SKIN SHOP", 100f, k.Looks.gold, Top, new Vector2(0f, -100f), new Vector2(800f, 130f));
        k.Label(p, "Message", "Coming soon!\n<size=75%>New drivers are on their way.</size>", 58f, k.Looks.basic, Center, new Vector2(0f, 20f), new Vector2(800f, 180f));
        var back = k.Button(p, "Back", "BACK", ScreenLooks.Elsewhere, Bottom, new Vector2(0f, 95f), new Vector2(380f, 120f), 64f);
        menu.backButton = back;
        // The only control is both the way back and the first to get the focus, so no links are
        // needed.
        menu.firstNavSelected = back;

        var magic = root.gameObject.AddComponent<MagicUIElement>();
        // There is a show list but no idle list, and ShowEndLaunchIdle is not set: the panel grows
        // from 0.7 of its size and then rests.
        magic.showTweens = [ScreenPresets.PopIn(p, 0.7f)];
        menu.MUIElementScript = magic;
        return root.gameObject;
    }

    /// <summary>
    /// Builds the pause panel without a MagicUIElement, so it has no show or idle tweens. The
    /// buttons are 120 tall and 150 apart, which leaves gaps of 30.
    /// </summary>
    private static GameObject Pause(ScreenKit k)
    {
        var canvas = k.Canvas("Pause", OverlayOrder);
        var root = canvas.rectTransform;
        var menu = root.gameObject.AddComponent<PauseMenu>();
        k.Dim(root);
        var panel = k.Panel(root, "Panel", Center, Vector2.Zero, new Vector2(720f, 700f), ScreenLooks.Panel, edged: true);
        var p = panel.rectTransform;
        k.Label(p, "Title", "PAUSED", 120f, k.Looks.gold, Top, new Vector2(0f, -110f), new Vector2(680f, 150f));
        var resume = k.Button(p, "Resume", "RESUME", ScreenLooks.Go, Center, new Vector2(0f, 40f), new Vector2(480f, 120f), 64f);
        var retry = k.Button(p, "Retry", "RETRY", ScreenLooks.Again, Center, new Vector2(0f, -110f), new Vector2(480f, 120f), 64f);
        var main = k.Button(p, "MainMenu", "MAIN MENU", ScreenLooks.Elsewhere, Center, new Vector2(0f, -260f), new Vector2(480f, 120f), 64f);
        // A vertical chain in the order shown, without wrapping: up from resume and down from the
        // main menu button lead nowhere.
        Link(resume, down: retry);
        Link(retry, up: resume, down: main);
        Link(main, up: retry);
        menu.resumeButton = resume;
        menu.retryButton = retry;
        menu.mainMenuButton = main;
        menu.firstNavSelected = resume;
        return root.gameObject;
    }

    private static GameObject Quit(ScreenKit k)
    {
        var canvas = k.Canvas("Quit", OverlayOrder);
        var root = canvas.rectTransform;
        var menu = root.gameObject.AddComponent<QuitMenu>();
        k.Dim(root);
        var panel = k.Panel(root, "Panel", Center, Vector2.Zero, new Vector2(860f, 460f), ScreenLooks.Panel, edged: true);
        var p = panel.rectTransform;
        k.Label(p, "Title", "QUIT THUMBKART?", 88f, k.Looks.gold, Top, new Vector2(0f, -120f), new Vector2(820f, 130f));
        var yes = k.Button(p, "Yes", "QUIT", ScreenLooks.Stop, Bottom, new Vector2(-190f, 110f), new Vector2(320f, 120f), 60f);
        var no = k.Button(p, "No", "STAY", ScreenLooks.Go, Bottom, new Vector2(190f, 110f), new Vector2(320f, 120f), 60f);
        Link(yes, right: no);
        Link(no, left: yes);
        menu.yesButton = yes;
        menu.noButton = no;
        // The focus starts on STAY, so confirming without moving first does not choose QUIT.
        menu.firstNavSelected = no;
        return root.gameObject;
    }

    /// <summary>
    /// The one template here without a canvas: it returns a bare image with no parent, which has to
    /// be put under a canvas to be drawn. It calls CreateUI directly because ScreenKit.Widget
    /// expects a parent.
    /// </summary>
    private static GameObject FlyingCoin(ScreenKit k)
    {
        var rt = GameObject.CreateUI(k.Engine, "Coin").rectTransform!;
        rt.sizeDelta = new Vector2(FlyingCoinSize, FlyingCoinSize);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = k.Art.coin;
        // Coins in flight cross the screen and must not catch clicks meant for the controls below.
        image.raycastTarget = false;
        return rt.gameObject;
    }

    /// <summary>
    /// Gives buttons and toggles a short way to their rect. The cast throws for a control whose
    /// transform is not a RectTransform; those built by ScreenKit have one.
    /// </summary>
    private static RectTransform rectTransform(this Selectable s) => (RectTransform)s.transform;
}
