/*
 * Drives the shop inside a running game and reads back the chosen index, the action controls, the
 * strip's position and the focus. Each test starts a game on a temporary folder, opens the shop
 * through ShopStage, then browses by invoking the controls, tapping keys or triggers, or clicking
 * with the mouse. The index and the action controls change as soon as a control is invoked, while
 * the strip, sizes and heights need stepped frames to reach their ends. The shared xUnit
 * collection keeps these tests from running beside others that use the same input statics.
 */
using System.Numerics;
using Thumbkart.Game.Tests.Flow;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Skins;
using static Thumbkart.Game.Tests.Shop.ShopStage;

namespace Thumbkart.Game.Tests.Shop;

/// <summary>Browsing the carousel: wrap-around, the controls and keys that browse, the look of the action controls,
/// the timing of the strip's moves and where the focus goes.</summary>
[Collection(Input.InputStatics.Name)]
public sealed class ShopBrowsingTests
{
    [Fact]
    public void Browsing_wraps_around_the_ends_with_the_arrows_the_triggers_and_the_keys()
    {
        using var folder = new TempFolder();
        using var game = Start(folder);
        var shop = OpenShop(game);
        var controls = shop.selectButton;
        int last = shop.allSkinShop.Length - 1;
        Assert.Equal(0, shop.ActualSkinID);

        controls.leftButton.onClick.Invoke();
        Assert.Equal(last, shop.ActualSkinID);
        controls.rightButton.onClick.Invoke();
        Assert.Equal(0, shop.ActualSkinID);

        var pad = game.Engine.Input.gamepad;
        Tap(game, pad.leftTrigger);
        Assert.Equal(last, shop.ActualSkinID);
        // Two taps go from the last skin over the end to 0 and on to 1.
        Tap(game, pad.rightTrigger);
        Tap(game, pad.rightTrigger);
        Assert.Equal(1, shop.ActualSkinID);

        game.Tap(Key.RightArrow);
        Assert.Equal(2, shop.ActualSkinID);
        // Three taps lead from 2 through 1 and 0 to the last skin, so the keys wrap as well.
        game.Tap(Key.LeftArrow);
        game.Tap(Key.LeftArrow);
        game.Tap(Key.LeftArrow);
        Assert.Equal(last, shop.ActualSkinID);
    }

    [Fact]
    public void The_mouse_browses_by_clicking_the_arrows_on_the_camera_canvas()
    {
        using var folder = new TempFolder();
        using var game = Start(folder);
        var shop = OpenShop(game);
        var canvas = shop.GetComponent<Platform.UI.Canvas>()!;
        Assert.True(canvas.usesCamera);
        var mouse = game.Engine.Input.mouse;

        void Click(Platform.UI.Button button)
        {
            // Corners 0 and 2 lie diagonally opposite, so their midpoint is the button's centre.
            // It is a world position, and the canvas has to project it through its camera before
            // the mouse can use it.
            var corners = new Vector3[4];
            ((Platform.UI.RectTransform)button.transform).GetWorldCorners(corners);
            mouse.Move(canvas.WorldToScreenPoint((corners[0] + corners[2]) * 0.5f));
            // Moving, pressing and releasing each get a frame of their own, so the game sees the
            // pointer arrive, then the press, then the release that completes the click.
            game.Engine.Step(Frame);
            mouse.press.Press();
            game.Engine.Step(Frame);
            mouse.press.Release();
            game.Engine.Step(Frame);
        }

        Click(shop.selectButton.rightButton);
        Assert.Equal(1, shop.ActualSkinID);
        Click(shop.selectButton.leftButton);
        Click(shop.selectButton.leftButton);
        Assert.Equal(shop.allSkinShop.Length - 1, shop.ActualSkinID);
        Click(shop.closeMenuButton);
        Assert.False(shop.IsAlive());
    }

    [Fact]
    public void A_locked_skin_shows_its_unlock_level_and_the_buy_control_and_unlocked_skins_keep_the_select_control()
    {
        using var folder = new TempFolder();
        // Tobin and the next two drivers are owned; from skin 3 on the drivers are locked.
        using var game = Start(folder, level: 12);
        var shop = OpenShop(game);
        var c = shop.selectButton;

        c.rightButton.onClick.Invoke();
        Assert.Equal(0, c.actualMode);
        Assert.True(c.selectButton.gameObject.activeSelf);
        Assert.False(c.unlockCoinButton.gameObject.activeSelf);

        // Skins 1 and 2 are both owned, and moving between them must leave the level label's text
        // alone; it is rewritten on reaching a locked skin.
        string before = c.levelUnlockText.text;
        c.rightButton.onClick.Invoke();
        Assert.Equal(before, c.levelUnlockText.text);
        Assert.Equal(0, c.actualMode);

        // These two steps pass skin 3 and stop on skin 4, whose label names level 20; skin 5 names
        // level 25.
        c.rightButton.onClick.Invoke();
        c.rightButton.onClick.Invoke();
        Assert.Equal(4, shop.ActualSkinID);
        Assert.Equal("AVAILABLE LVL 20", c.levelUnlockText.text);
        Assert.False(c.selectButton.gameObject.activeSelf);
        Assert.True(c.unlockCoinButton.gameObject.activeSelf);
        // Of the three action controls only the one that costs coins may show for a locked driver.
        Assert.False(c.unlockButton.gameObject.activeSelf);

        c.rightButton.onClick.Invoke();
        Assert.Equal("AVAILABLE LVL 25", c.levelUnlockText.text);
        Assert.True(c.unlockCoinButton.gameObject.activeSelf);

        // Back to an owned driver: the select control again.
        c.leftButton.onClick.Invoke();
        // Three steps back from skin 5 end on skin 2, the last owned one.
        c.leftButton.onClick.Invoke();
        c.leftButton.onClick.Invoke();
        Assert.Equal(2, shop.ActualSkinID);
        Assert.True(c.selectButton.gameObject.activeSelf);
        Assert.False(c.unlockCoinButton.gameObject.activeSelf);
    }

    [Fact]
    public void A_stored_string_that_is_part_of_several_names_unlocks_all_of_them()
    {
        using var folder = new TempFolder();
        // An entry of the unlocked list counts for each skin whose name contains it, so this
        // single fragment opens the whole carousel. An exact comparison would leave the skins
        // locked.
        using var game = Start(folder, unlocked: "_Base");
        var shop = OpenShop(game);
        // As many steps as there are skins visit each one once and wrap round to the first, which
        // is checked last.
        for (int i = 0; i < shop.allSkinShop.Length; i++)
        {
            shop.selectButton.rightButton.onClick.Invoke();
            Assert.Equal(0, shop.selectButton.actualMode);
            Assert.True(shop.selectButton.selectButton.gameObject.activeSelf);
        }
    }

    /// <summary>
    /// The duration is the travel divided by 600, at most 1, times MoveToSkinTime. With a spacing
    /// of 300 and a time of 1 s, one skin is 300 units and takes 0.5 s, two are 600 and take 1 s,
    /// and three are 900 but still take 1 s.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    public void A_move_lasts_in_proportion_to_the_strips_travel_up_to_600_units(int skins, float seconds)
    {
        using var folder = new TempFolder();
        using var game = Start(folder);
        var shop = OpenShop(game);
        shop.spacing = 300f;
        shop.MoveToSkinTime = 1f;
        var strip = shop.buttonContainer;
        float origin = shop.ContainerOriginPosition.X;
        Assert.Equal(origin, strip.localPosition.X, 3);

        // Setting the index and calling MoveToSkin makes one long move; browsing with the arrow
        // would start a separate move for each skin.
        shop.ActualSkinID = skins;
        shop.MoveToSkin();
        float target = origin - (300f * skins);
        // The strip is sampled 0.1 s before the expected end, where it must still be under way,
        // and again one frame after it, since time advances in whole frames.
        game.Seconds(seconds - 0.1f);
        Assert.True(MathF.Abs(strip.localPosition.X - target) > 1f, "the strip arrived early");
        game.Seconds(0.1f + Frame);
        Assert.Equal(target, strip.localPosition.X, 3);
        Assert.Equal(shop.unSelectedSize + shop.selectionScaleDifference, shop.allSkinShop[skins].transform.localScale.X, 3);
        // The driver that was centred before must have shrunk back to the unselected size.
        Assert.Equal(shop.unSelectedSize, shop.allSkinShop[0].transform.localScale.X, 3);
        Assert.Equal(shop.selectionheightDifference, shop.allSkinShop[skins].transform.localPosition.Y, 3);
    }

    [Fact]
    public void A_second_move_completes_the_first_moves_strip_and_sizes_but_leaves_its_rise_running()
    {
        using var folder = new TempFolder();
        using var game = Start(folder);
        var shop = OpenShop(game);
        shop.spacing = 300f;
        shop.MoveToSkinTime = 1f;
        var strip = shop.buttonContainer;
        float origin = shop.ContainerOriginPosition.X;
        var first = shop.allSkinShop[1].transform;
        float big = shop.unSelectedSize + shop.selectionScaleDifference;

        shop.selectButton.rightButton.onClick.Invoke();
        // One skin's move lasts 0.5 s here, so after 0.1 s the strip and the rise are both well
        // between their ends.
        game.Seconds(0.1f);
        float midway = strip.localPosition.X;
        Assert.InRange(midway, origin - 299f, origin - 1f);
        float risen = first.localPosition.Y;
        Assert.InRange(risen, 0.01f, shop.selectionheightDifference - 0.01f);

        shop.selectButton.rightButton.onClick.Invoke();
        // The strip and the sizes jumped to the first move's ends; the rise of driver 1 did not.
        Assert.Equal(origin - 300f, strip.localPosition.X, 3);
        Assert.Equal(big, first.localScale.X, 3);
        Assert.Equal(risen, first.localPosition.Y, 3);

        // The second move starts from origin - 300 and again takes 0.5 s: at 0.25 s the strip is
        // between the two skins, and 0.3 s later, at 0.55 s, it has arrived.
        game.Seconds(0.25f);
        Assert.InRange(strip.localPosition.X, origin - 599f, origin - 301f);
        game.Seconds(0.3f + Frame);
        Assert.Equal(origin - 600f, strip.localPosition.X, 3);
        Assert.Equal(shop.unSelectedSize, first.localScale.X, 3);
        // Driver 1's unfinished rise must not outlast its descent and leave it hanging above the
        // row.
        Assert.Equal(0f, first.localPosition.Y, 3);
        Assert.Equal(shop.selectionheightDifference, shop.allSkinShop[2].transform.localPosition.Y, 3);
    }

    [Fact]
    public void Opening_on_the_first_driver_puts_everything_in_place_at_once_and_opening_on_another_slides_there()
    {
        using var folder = new TempFolder();
        using (var game = Start(folder))
        {
            // OpenShop would step two frames; a single step here shows that the first driver needs
            // no sliding time.
            game.Game.mainMenuScript!.SkinMenuClicked();
            game.Engine.Step(Frame);
            var shop = game.Game.skinMenuScript!;
            Assert.Equal(shop.ContainerOriginPosition.X, shop.buttonContainer.localPosition.X, 3);
            var centred = shop.allSkinShop[0].transform;
            Assert.Equal(shop.unSelectedSize + shop.selectionScaleDifference, centred.localScale.X, 3);
            Assert.Equal(shop.selectionheightDifference, centred.localPosition.Y, 3);
            Assert.Equal(Layers.UI, shop.allSkinShop[7].gameObject.layer);
            Assert.EndsWith("(Clone)", shop.allSkinShop[7].gameObject.name);
            Assert.Equal(new Vector3(shop.spacing * 7, 0f, 0f), shop.allSkinShop[7].transform.localPosition);
        }

        // The first game is disposed at the end of its block, so the two games never run at the
        // same time.
        using var folder2 = new TempFolder();
        using var other = Start(folder2, unlocked: "_Base", selected: 5);
        other.Game.mainMenuScript!.SkinMenuClicked();
        other.Engine.Step(Frame);
        var moving = other.Game.skinMenuScript!;
        Assert.Equal(5, moving.ActualSkinID);
        float target = moving.ContainerOriginPosition.X - (moving.spacing * 5);
        Assert.True(MathF.Abs(moving.buttonContainer.localPosition.X - target) > 1f);
        // No move lasts longer than MoveToSkinTime, so waiting that long plus one frame is enough
        // whatever the spacing.
        other.Seconds(moving.MoveToSkinTime + Frame);
        Assert.Equal(target, moving.buttonContainer.localPosition.X, 3);
    }

    [Fact]
    public void The_focus_follows_between_select_and_buy_and_the_arrows_lead_to_the_one_shown()
    {
        using var folder = new TempFolder();
        // At level 7 skin 1 is owned and skin 2 is locked, so the second step right swaps the
        // select control for the buy control.
        using var game = Start(folder, level: 7);
        var shop = OpenShop(game);
        var c = shop.selectButton;
        Assert.Same(c.selectButton.gameObject, game.Selected);
        Assert.Same(c.selectButton, c.leftButton.navigation.selectOnRight);

        c.rightButton.onClick.Invoke();
        Assert.Same(c.selectButton.gameObject, game.Selected);
        c.rightButton.onClick.Invoke();
        Assert.Equal(2, shop.ActualSkinID);
        // The focused select control has just been hidden, so the focus must pass to the control
        // that took its place, and both arrows must lead there too.
        Assert.Same(c.unlockCoinButton.gameObject, game.Selected);
        Assert.Same(c.unlockCoinButton, c.leftButton.navigation.selectOnRight);
        Assert.Same(c.unlockCoinButton, c.rightButton.navigation.selectOnLeft);
        // Relinking changes only the moves towards the middle.
        Assert.Same(shop.closeMenuButton, c.rightButton.navigation.selectOnUp);

        c.leftButton.onClick.Invoke();
        Assert.Same(c.selectButton.gameObject, game.Selected);
        Assert.Same(c.selectButton, c.rightButton.navigation.selectOnLeft);

        // Focus elsewhere stays where it is when the look changes.
        c.leftButton.Select();
        // This is the same swap from skin 1 to skin 2, but with the focus on an arrow, which stays
        // visible and so keeps it.
        c.rightButton.onClick.Invoke();
        Assert.Same(c.leftButton.gameObject, game.Selected);
    }
}
