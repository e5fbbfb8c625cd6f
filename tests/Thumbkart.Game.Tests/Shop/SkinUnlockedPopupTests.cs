/*
 * Starts a game in a temporary folder at a chosen player level and checks the popups that open for
 * the drivers earned. Level 5 yields one popup; level 12 yields two, for drivers 1 and 2. The
 * cases gather the live popups, then act on them through button clicks, a key tap or plain engine
 * steps. After a button click the engine is stepped before the popup's removal is checked. The
 * class belongs to a named xUnit collection, so its cases do not run in parallel with other
 * classes of that collection.
 */
using Thumbkart.Content.Screens;
using Thumbkart.Game.Tests.Flow;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.UI;
using Thumbkart.Skins;
using static Thumbkart.Game.Tests.Shop.ShopStage;

namespace Thumbkart.Game.Tests.Shop;

/// <summary>The popup of a driver earned by level: what it shows, its turntable, its two controls, and several
/// popups at once.</summary>
[Collection(Input.InputStatics.Name)]
public sealed class SkinUnlockedPopupTests
{
    /// <summary>
    /// Destroyed popups are filtered out, so the result can be counted straight after a close. No
    /// order is promised: a test that needs a particular driver must select by skinUnlocked.
    /// </summary>
    private static List<SkinUnlockedMessage> Popups(GameFixture game)
    {
        var found = new List<SkinUnlockedMessage>();
        game.Engine.FindObjectsOfType(found);
        found.RemoveAll(p => !p.IsAlive());
        return found;
    }

    [Fact]
    public void A_level_earning_two_drivers_opens_two_popups_each_showing_its_driver_posed_scaled_and_on_the_UI_layer()
    {
        using var folder = new TempFolder();
        using var game = Start(folder, level: 12);
        var popups = Popups(game);
        // Sorted before comparing, because the search may return the two popups in either order.
        Assert.Equal([1, 2], popups.Select(p => p.skinUnlocked).Order());
        var skins = game.Game.SkinManagerScript.allCharacterSkin;
        foreach (var popup in popups)
        {
            var driver = popup.driver!;
            var template = skins[popup.skinUnlocked].objectPrefab;
            Assert.Equal(template.name + "(Clone)", driver.gameObject.name);
            Assert.Same(popup.skinContainer, driver.transform.parent);
            Assert.Equal(new System.Numerics.Vector3(6500f), driver.transform.localScale);
            // Inactive parts are gathered too, and the count must exceed one; otherwise the layer
            // check could pass on the root alone.
            var parts = new List<Transform>();
            driver.GetComponentsInChildren(parts, includeInactive: true);
            Assert.True(parts.Count > 1, "the driver has no parts below its root");
            Assert.All(parts, t => Assert.Equal(Layers.UI, t.gameObject.layer));
            // The expected pose is found as the game finds it, by a cast key contained in the
            // lower-case template name.
            string pose = GeneralFunctions.CastPoses.First(c => template.name.ToLowerInvariant().Contains(c.Key)).State;
            Assert.Equal(pose, driver.skinAnimator.GetCurrentAnimatorStateInfo().name);
        }

        // The newer popup stands in front: drawn later and nearer the UI camera.
        var older = popups.Single(p => p.skinUnlocked == 1).GetComponent<Canvas>()!;
        var newer = popups.Single(p => p.skinUnlocked == 2).GetComponent<Canvas>()!;
        Assert.True(newer.sortingOrder > older.sortingOrder);
        Assert.True(newer.planeDistance < older.planeDistance);
        // Since the older popup is farther away than the newer, this one comparison puts both
        // behind the shop's plane.
        Assert.True(newer.planeDistance > ShopScreen.PlaneDistance);
    }

    /// <summary>
    /// The speed is in degrees per frame, not per second: 30 steps at 2 give 60 degrees. The steps
    /// alternate between 1/60 and 1/20 of a second and add up to one second, so a turn scaled by
    /// time would come to only 2 degrees.
    /// </summary>
    [Theory]
    [InlineData(2f, 60f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, -60f)]
    public void The_turntable_turns_by_its_speed_every_frame_whatever_the_frames_length(float speed, float degrees)
    {
        using var folder = new TempFolder();
        using var game = Start(folder, level: 5);
        var popup = Assert.Single(Popups(game));
        popup.rotationSpeed = speed;
        var table = popup.skinContainer;
        var before = table.localRotation;
        for (int i = 0; i < 30; i++)
        {
            game.Engine.Step(i % 2 == 0 ? 1f / 60f : 1f / 20f);
        }

        // Multiplying by the inverse of the starting rotation leaves only the turn made since,
        // whatever angle the table began at.
        var turn = System.Numerics.Quaternion.Inverse(before) * table.localRotation;
        float signed = Rotations.ToEuler(turn).Y;
        // A backward turn can come out as a large positive angle: 300 becomes 300 - 360 = -60,
        // which matches the expected value.
        signed = signed > 180f ? signed - 360f : signed;
        Assert.Equal(degrees, signed, 2);
    }

    [Fact]
    public void Closing_one_popup_leaves_the_other_and_gives_the_main_menu_the_focus()
    {
        using var folder = new TempFolder();
        using var game = Start(folder, level: 12);
        var popups = Popups(game);
        var first = popups[0];
        first.closeMenuButton.onClick.Invoke();
        game.Engine.Step(Frame);
        game.Engine.Step(Frame);
        Assert.False(first.IsAlive());
        Assert.True(popups[1].IsAlive());
        Assert.Same(game.Game.mainMenuScript!.firstNavSelected!.gameObject, game.Selected);

        // Escape closes the popup that is left.
        game.Tap(Key.Escape);
        // One press must do one thing: the popup takes Escape, and the quit menu must not open
        // from the same key.
        Assert.Empty(Popups(game));
        Assert.Null(game.Game.menuManagerScript.quitMenuScript);
    }

    [Fact]
    public void The_go_to_shop_control_opens_one_shop_and_closes_its_popup_even_when_a_shop_is_open()
    {
        using var folder = new TempFolder();
        using var game = Start(folder, level: 12);
        var popups = Popups(game);
        popups[0].GoToSkinButton.onClick.Invoke();
        // Read before any step, so the click itself must have created the shop and stored it here.
        var shop = game.Game.skinMenuScript;
        Assert.True(shop.IsAlive());
        game.Engine.Step(Frame);
        Assert.False(popups[0].IsAlive());

        popups[1].GoToSkinButton.onClick.Invoke();
        game.Engine.Step(Frame);
        Assert.False(popups[1].IsAlive());
        // The second click must reuse the open shop. The same reference shows it was not replaced,
        // and the search below shows no extra one was left in the scene.
        Assert.Same(shop, game.Game.skinMenuScript);
        var shops = new List<SkinMenu>();
        game.Engine.FindObjectsOfType(shops);
        Assert.Single(shops);
        // The shop centres the player's driver, not the one just earned.
        Assert.Equal(0, shop!.ActualSkinID);
    }

    [Fact]
    public void Closing_without_a_main_menu_only_removes_the_popup()
    {
        using var folder = new TempFolder();
        using var game = Start(folder, level: 5);
        var popup = Assert.Single(Popups(game));
        var menu = game.Game.mainMenuScript!;
        // The menu is destroyed and a frame passed before the click, so the close handler meets a
        // reference to a dead menu and has nothing to focus.
        Platform.EngineObject.Destroy(menu.gameObject);
        game.Engine.Step(Frame);

        popup.closeMenuButton.onClick.Invoke();
        game.Engine.Step(Frame);
        Assert.False(popup.IsAlive());
        // Closing must not build a new main menu in place of the destroyed one.
        Assert.False(game.Game.mainMenuScript.IsAlive());
    }
}
