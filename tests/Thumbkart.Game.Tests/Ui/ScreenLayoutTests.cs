/*
 * Opens screens in a running game, sets the window size and compares the boxes of their parts. Box
 * measures in the units of one root and suits parts of a single screen; OnScreen measures in
 * window pixels and is needed where parts sit on different canvases. Both return an Area, whose
 * Contains and Overlaps carry most of the checks. An engine step lies between setting the window
 * size and measuring, so that the canvases can take the new size. Classes in the same xUnit
 * collection do not run in parallel with this one.
 */
using System.Numerics;
using Thumbkart.Game.Tests.Flow;
using Thumbkart.Platform;
using Thumbkart.Content.Screens;
using Thumbkart.Platform.UI;
using Thumbkart.Ui;
using static Thumbkart.Game.Tests.Shop.ShopStage;

namespace Thumbkart.Game.Tests.Ui;

/// <summary>
/// Where the screens' parts land in windows of several shapes: what a player saw go wrong in a real window
/// (a label cut along its middle by a panel, text run into a control's focus frame) held to boxes in canvas units.
/// </summary>
[Collection(Input.InputStatics.Name)]
public sealed class ScreenLayoutTests
{
    /// <summary>The usual window, 4:3, a small old one, a wide one and a phone held upright.</summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 },
        { 1024, 768 },
        { 800, 600 },
        { 2560, 1080 },
        { 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_not_enough_coins_panel_hides_the_drivers_name_whole_and_its_message_stays_clear_of_the_title_and_OK(int width, int height)
    {
        // Using declarations dispose in reverse order, so the game ends before the folder it was
        // started with is disposed.
        using var folder = new TempFolder();
        using var game = Start(folder);
        var shop = OpenShop(game);
        var controls = shop.selectButton;
        // Moving one driver to the right and pressing unlock brings up the popup only when the
        // coins do not suffice. If they did, the activeInHierarchy check below would fail before
        // any box is measured.
        controls.rightButton.onClick.Invoke();
        controls.unlockCoinButton.onClick.Invoke();
        // The window changes shape while the popup is already open, so what gets measured is the
        // layout after a resize.
        UiScreen.Of(game.Engine).SetSize(width, height);
        game.Engine.Step(Frame);
        game.Engine.Step(Frame);
        var popup = (RectTransform)controls.notEnoughCoinPopup.transform;
        Assert.True(popup.gameObject.activeInHierarchy);

        var root = (RectTransform)shop.transform;
        var panel = Box(root, popup.Find("Panel")!);
        var name = Box(root, root.Find("Driver Name")!);
        var caption = Box(root, root.Find("Driver Caption")!);
        var title = Box(root, popup.Find("Panel")!.Find("Title")!);
        var message = Box(root, popup.Find("Panel")!.Find("Message")!);
        var okFrame = Box(root, popup.Find("Panel")!.Find("OK")!.Find("Focus")!);
        var actions = Box(root, controls.transform);

        // The name and caption belong to the shop behind the popup. A box only partly inside the
        // panel would show as a label cut by its edge.
        Assert.True(panel.Contains(name), $"{width}x{height}: the name {name} is not inside the panel {panel}");
        Assert.True(panel.Contains(caption), $"{width}x{height}: the caption {caption} is not inside the panel {panel}");
        Assert.True(panel.Contains(message) && panel.Contains(okFrame) && panel.Contains(title), $"{width}x{height}: the popup's parts leave its panel {panel}");
        Assert.False(message.Overlaps(okFrame), $"{width}x{height}: the message {message} runs into OK's focus frame {okFrame}");
        Assert.False(message.Overlaps(title), $"{width}x{height}: the message {message} runs into the title {title}");
        // The controls under it stay hidden behind the opaque panel where the window leaves room for them.
        Assert.True(panel.Bottom <= actions.Bottom + 1f || panel.Top >= actions.Top, $"{width}x{height}: the panel {panel} cuts the controls {actions}");
        // Whatever the window, the panel's top stays below the centred driver's stage.
        Assert.True(panel.Top <= root.rect.height * 0.5f - 120f, $"{width}x{height}: the panel {panel} reaches up into the carousel");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_shop_keeps_its_title_clear_of_the_coin_balance_and_the_drivers_name_clear_of_the_unlock_level(int width, int height)
    {
        using var folder = new TempFolder();
        using var game = Start(folder);
        // Here the size is set before the shop opens, so the screen is built in the window it is
        // measured in.
        UiScreen.Of(game.Engine).SetSize(width, height);
        var shop = OpenShop(game);
        shop.selectButton.rightButton.onClick.Invoke();
        game.Engine.Step(Frame);
        var root = (RectTransform)shop.transform;
        var controls = shop.selectButton;
        // A box can be measured for a hidden label too, so the unlock level must be showing for
        // the overlap check to mean anything.
        Assert.True(controls.levelUnlockText.gameObject.activeInHierarchy);

        var name = OnScreen(root.Find("Driver Name")!);
        var unlockLevel = OnScreen(controls.levelUnlockText.transform);
        var title = OnScreen(root.Find("Title")!);
        // The coin balance is on the persistent HUD's canvas and the title on the shop's, so their
        // boxes are compared in window pixels.
        var coins = OnScreen(game.Game.PersistantMenuScrip.moneyText.transform.parent!);
        var close = OnScreen(shop.closeMenuButton.transform.Find("Focus")!);

        Assert.False(name.Overlaps(unlockLevel), $"{width}x{height}: the name {name} runs into the unlock level {unlockLevel}");
        Assert.False(title.Overlaps(coins), $"{width}x{height}: the title {title} runs into the coin balance {coins}");
        Assert.False(title.Overlaps(close), $"{width}x{height}: the title {title} runs into the close control {close}");
    }

    /// <summary>
    /// The expected heights follow from a reference of 1920 by 1080. For 1024 by 768 the scale is
    /// the geometric mean of 1024/1920 and 768/1080, about 0.616, and 768 divided by it gives
    /// 1247.08. For 720 by 1280 the mean is 2/3, which gives 1920. Wider windows scale by height
    /// alone and stay at 1080.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1080f)]
    [InlineData(2560, 1080, 1080f)]
    [InlineData(3440, 1440, 1080f)]
    [InlineData(1024, 768, 1247.08f)]
    [InlineData(720, 1280, 1920f)]
    public void Windows_wider_than_the_reference_fit_the_screens_by_height_others_halfway_also_after_a_resize(int width, int height, float canvasHeight)
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path);
        var screen = UiScreen.Of(game.Engine);
        screen.SetSize(width, height);
        var menu = (RectTransform)game.Game.mainMenuScript!.transform;
        var hud = (RectTransform)game.Game.PersistantMenuScrip.transform;
        game.Engine.Step(Frame);
        Assert.Equal(canvasHeight, menu.rect.height, 0.5f);
        Assert.Equal(canvasHeight, hud.rect.height, 0.5f);

        // A screen made in that window is fitted so from its first frame.
        game.Game.mainMenuScript!.skinMenuButton.onClick.Invoke();
        // No step runs between the click and this measurement, so the new canvas must already be
        // fitted when it is made.
        var shop = (RectTransform)game.Game.skinMenuScript!.transform;
        Assert.Equal(canvasHeight, shop.rect.height, 0.5f);

        screen.SetSize(1280, 720);
        game.Engine.Step(Frame);
        Assert.Equal(1080f, shop.rect.height, 0.5f);
        Assert.Equal(1080f, hud.rect.height, 0.5f);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Coins_won_fly_from_beside_the_players_kart_never_over_it(int width, int height)
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path);
        UiScreen.Of(game.Engine).SetSize(width, height);
        game.Engine.Step(Frame);
        var c = game.Game;
        var hud = c.PersistantMenuScrip;
        var camera = c.cameraManagerScript.mainCamera;

        // The kart as drawn: the corners of every mesh under it, projected.
        var kart = new Area(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        // The box above starts inside out, so the first projected corner sets all four sides. Were
        // no mesh found, it would stay that way and fail the on-screen check below.
        var renderers = new List<Platform.Rendering.MeshRenderer>();
        c.playerScript.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            if (renderer.drawnMesh is not { } mesh || !renderer.isActiveAndEnabled)
                continue;
            // The corners of the mesh's bounds reach at least as far as the mesh itself, so the
            // projected box is no smaller than the kart and the check errs on the strict side.
            var b = mesh.bounds;
            for (int corner = 0; corner < 8; corner++)
            {
                // The low three bits of corner pick the side on x, y and z: corner 5 takes max x,
                // min y and max z.
                var local = new Vector3(
                    (corner & 1) == 0 ? b.min.X : b.max.X,
                    (corner & 2) == 0 ? b.min.Y : b.max.Y,
                    (corner & 4) == 0 ? b.min.Z : b.max.Z);
                var p = camera.WorldToScreenPoint(renderer.transform.TransformPoint(local));
                kart = new Area(MathF.Min(kart.Left, p.X), MathF.Min(kart.Bottom, p.Y), MathF.Max(kart.Right, p.X), MathF.Max(kart.Top, p.Y));
            }
        }

        Assert.True(kart.Right > kart.Left && kart.Left > 0f && kart.Right < width, $"{width}x{height}: the kart {kart} is not on screen");
        // Every start the random offset allows, with the coin popped to three times its size.
        var start = hud.coinStart.position;
        // The HUD's positions and its random range are compared with pixels as they stand; only
        // the coin's size is multiplied by the canvas scale.
        var coinHalf = ScreenTemplates.FlyingCoinSize * 0.5f * 3f * hud.transform.lossyScale.X;
        var reach = new Area(
            start.X - hud.CoinRandomRange.X - coinHalf, start.Y - hud.CoinRandomRange.Y - coinHalf,
            start.X + hud.CoinRandomRange.X + coinHalf, start.Y + hud.CoinRandomRange.Y + coinHalf);
        Assert.False(reach.Overlaps(kart), $"{width}x{height}: coins start over the kart {kart}: {reach}");
        Assert.True(reach.Left >= 0f && reach.Right <= width && reach.Bottom >= 0f && reach.Top <= height, $"{width}x{height}: coins start off screen: {reach}");
    }

    [Fact]
    public void The_advice_after_a_finish_behind_sits_between_the_place_and_the_lower_bar_clear_of_the_way_on()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(3));
        UiScreen.Of(game.Engine).SetSize(1280, 720);
        game.Game.menuManagerScript.CreateGameWinButNotFirst();
        game.Engine.Step(Frame);
        var results = game.Game.endMenuScript!;
        // The idle tweens move and scale the parts a little; the layout is judged as authored.
        results.MUIElementScript.enabled = false;
        // The element is disabled before its tweens are killed. The step above has already let
        // them run, so the scales are then put back to one by hand.
        game.Engine.Tweens.KillAll();
        var root = (RectTransform)results.transform;
        var panel = (RectTransform)root.Find("Panel")!;
        panel.localScale = Vector3.One;
        ((RectTransform)panel.Find("Place")!).localScale = Vector3.One;

        var advice = Box(root, results.victoryText.transform);
        var lowerBar = Box(root, results.bars[1].transform);
        var upperBar = Box(root, results.bars[0].transform);
        var again = Box(root, results.continueButton.transform);
        var focus = Box(root, results.continueButton.transform.Find("Focus")!);
        var place = Box(root, results.placeText.transform);
        var line = results.victoryText.fontSize;
        // The label's box may be taller than its writing, so the checks use a band one font size
        // high around its middle. That fits advice that stays on a single line.
        var text = new Area(advice.Left, Centre(advice) - line * 0.5f, advice.Right, Centre(advice) + line * 0.5f);

        Assert.True(Box(root, panel).Contains(text), $"the advice {text} leaves the panel");
        Assert.True(text.Bottom > lowerBar.Top, $"the advice {text} runs into the lower bar {lowerBar}");
        Assert.False(text.Overlaps(again) || text.Overlaps(focus), $"the advice {text} runs into TRY AGAIN {again} / its frame {focus}");
        // The digit's glyphs fill about three quarters of its font size around the middle of its box.
        var digitBottom = Centre(place) - results.placeText.fontSize * 0.38f;
        Assert.True(text.Top <= digitBottom, $"the advice {text} runs into the place's digit (bottom near {digitBottom:0})");
        Assert.True(Centre(place) + results.placeText.fontSize * 0.38f < upperBar.Bottom, "the digit runs into the upper bar");
    }

    /// <summary>A part's box in window pixels, whichever canvas it is on.</summary>
    private static Area OnScreen(Transform part)
    {
        var canvas = part.GetComponentInParent<Canvas>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)part).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, which is enough for a part that is not rotated;
        // the min and max keep the sides in order.
        var a = canvas.WorldToScreenPoint(corners[0]);
        var c = canvas.WorldToScreenPoint(corners[2]);
        return new Area(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y));
    }

    private static float Centre(Area a) => (a.Bottom + a.Top) * 0.5f;

    /// <summary>An axis-aligned box in the root canvas's units.</summary>
    private readonly record struct Area(float Left, float Bottom, float Right, float Top)
    {
        /// <summary>
        /// Half a unit of slack on each side lets parts that are flush with the edge pass in spite
        /// of rounding.
        /// </summary>
        public bool Contains(Area o) => o.Left >= Left - 0.5f && o.Right <= Right + 0.5f && o.Bottom >= Bottom - 0.5f && o.Top <= Top + 0.5f;

        /// <summary>
        /// The comparisons are strict: boxes that only share an edge, one ending at 100 and the
        /// other starting there, do not overlap.
        /// </summary>
        public bool Overlaps(Area o) => o.Left < Right && o.Right > Left && o.Bottom < Top && o.Top > Bottom;

        public override string ToString() => FormattableString.Invariant($"[{Left:0},{Bottom:0} .. {Right:0},{Top:0}]");
    }

    private static Area Box(RectTransform root, Transform part)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)part).GetWorldCorners(corners);
        // Local points are measured from the root's pivot, so adding half the size gives distances
        // from the bottom-left corner only while that pivot is in the middle. In a root of 1920 by
        // 1080, a corner at (-960, -540) becomes (0, 0).
        var a = root.InverseTransformPoint(corners[0]);
        var c = root.InverseTransformPoint(corners[2]);
        // From the root's centre to its bottom-left corner, so that heights read as distances above the bottom.
        var half = new Vector2(root.rect.width, root.rect.height) * 0.5f;
        return new Area(a.X + half.X, a.Y + half.Y, c.X + half.X, c.Y + half.Y);
    }
}
