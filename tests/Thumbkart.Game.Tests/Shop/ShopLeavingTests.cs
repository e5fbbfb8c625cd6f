/*
 * Follows each way out of the shop and compares the game's data, the karts and the save file
 * before and after. The tests open the shop through ShopStage, browse to a driver, then buy,
 * choose or close, and step frames before looking at what is destroyed or focused. Buying and
 * choosing replace the player's driver, recheck the computer karts and write the save; closing
 * must leave all of that as it was.
 */
using Thumbkart.Game.Tests.Flow;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Skins;
using static Thumbkart.Game.Tests.Shop.ShopStage;

namespace Thumbkart.Game.Tests.Shop;

/// <summary>Leaving the shop: buying with too few and with enough coins, choosing a driver, closing and cancelling,
/// and what the save file and the karts hold afterwards.</summary>
[Collection(Input.InputStatics.Name)]
public sealed class ShopLeavingTests
{
    [Fact]
    public void With_249_coins_the_buy_control_opens_the_popup_and_changes_nothing()
    {
        using var folder = new TempFolder();
        // The price is 250, as the next test shows by ending with 0 coins, so 249 is the largest
        // amount that still falls short.
        using var game = Start(folder, currency: 249);
        var shop = OpenShop(game);
        var c = shop.selectButton;
        c.rightButton.onClick.Invoke();
        Assert.True(c.unlockCoinButton.gameObject.activeSelf);
        // The snapshot is taken after browsing, so any difference later comes from the buy control
        // alone.
        var before = SaveBytes(game);
        string driver = game.Game.playerScript.characterSkinInformations.gameObject.name;

        c.unlockCoinButton.onClick.Invoke();
        Assert.True(c.notEnoughCoinPopup.gameObject.activeSelf);
        // The popup is active at once, but the focus is read only after two frames have let it
        // settle.
        game.Engine.Step(Frame);
        game.Engine.Step(Frame);
        Assert.Same(c.notEnoughCoinPopup.gameObject, game.Selected);
        Assert.True(shop.IsAlive());
        Assert.Equal(249, game.Game.datas.currency);
        Assert.Equal(["Tobin_Base"], game.Game.datas.characterSkinUnlocked);
        Assert.Equal(0, game.Game.datas.characterSkinSelected);
        Assert.Equal(driver, game.Game.playerScript.characterSkinInformations.gameObject.name);
        Assert.Equal(before, SaveBytes(game));

        // A click on the popup closes it and puts the focus back on the buy control.
        c.notEnoughCoinPopup.onClick.Invoke();
        Assert.False(c.notEnoughCoinPopup.gameObject.activeSelf);
        Assert.Same(c.unlockCoinButton.gameObject, game.Selected);
    }

    [Fact]
    public void With_250_coins_the_driver_is_bought_worn_and_saved_and_the_computer_kart_that_wore_it_gets_another()
    {
        using var folder = new TempFolder();
        using var game = Start(folder, currency: 250);
        var c = game.Game;
        // Buy the driver a computer kart wears, so the duplicate check has something to do.
        var rival = c.IAsManagerScript.allIAs[3];
        string rivalDriver = rival.characterSkinInformations.gameObject.name;
        int id = IdOfTemplate(game, rivalDriver);
        // Driver 0 is owned from the start and would show the select control, leaving nothing to
        // buy.
        Assert.NotEqual(0, id);

        var shop = OpenShop(game);
        // The shop opens on skin 0, so this many steps right land on the wanted driver.
        for (int i = 0; i < id; i++)
        {
            shop.selectButton.rightButton.onClick.Invoke();
        }

        shop.selectButton.unlockCoinButton.onClick.Invoke();
        // The coins and their label change in the click itself, before any frame; the shop's end
        // and the swap of drivers are checked after two frames.
        Assert.Equal(0, c.datas.currency);
        Assert.Equal("0", c.PersistantMenuScrip.moneyText.text);
        game.Engine.Step(Frame);
        game.Engine.Step(Frame);

        Assert.False(shop.IsAlive());
        Assert.False(c.skinMenuScript.IsAlive());
        // The unlocked list holds the name of the skin asset, whereas the driver on a kart carries
        // the name of its prefab template. The two must not be exchanged in these comparisons.
        string asset = c.SkinManagerScript.allCharacterSkin[id].name;
        Assert.Equal(["Tobin_Base", asset], c.datas.characterSkinUnlocked);
        Assert.Equal(id, c.datas.characterSkinSelected);
        Assert.Equal(rivalDriver, c.playerScript.characterSkinInformations.gameObject.name);
        var seat = c.playerScript.kartSkinInformations.characterLocalisation;
        // A single child shows that the old driver has been destroyed and does not sit beside the
        // new one.
        Assert.Equal(1, seat.childCount);
        Assert.Same(c.playerScript.characterSkinInformations.transform, seat.GetChild(0));
        foreach (var kart in c.IAsManagerScript.allIAs)
        {
            Assert.NotEqual(rivalDriver, kart.characterSkinInformations.gameObject.name);
        }

        var saved = Saved(game);
        Assert.Equal(0, saved.currency);
        Assert.Equal(id, saved.characterSkinSelected);
        Assert.Equal(["Tobin_Base", asset], saved.characterSkinUnlocked);
    }

    [Fact]
    public void Choosing_the_current_driver_still_replaces_it_rechecks_and_saves()
    {
        using var folder = new TempFolder();
        using var game = Start(folder, level: 7, selected: 1);
        var c = game.Game;
        // With the file gone, reading the save at the end succeeds only if choosing has written it
        // again.
        File.Delete(game.SavePath);
        var oldDriver = c.playerScript.characterSkinInformations;

        var shop = OpenShop(game);
        Assert.Equal(1, shop.ActualSkinID);
        shop.selectButton.selectButton.onClick.Invoke();
        game.Engine.Step(Frame);
        game.Engine.Step(Frame);

        Assert.False(shop.IsAlive());
        // The name stays the same, so the destroyed old instance is what proves a replacement took
        // place.
        Assert.False(oldDriver.IsAlive());
        Assert.True(c.playerScript.characterSkinInformations.IsAlive());
        Assert.Equal(oldDriver.gameObject.name, c.playerScript.characterSkinInformations.gameObject.name);
        Assert.Equal(1, Saved(game).characterSkinSelected);
        // The list of used skins must hold the name exactly once: the old driver's entry is
        // released when the new one is added.
        Assert.Single(c.SkinManagerScript.skinsUsed, oldDriver.gameObject.name);
    }

    [Theory]
    [InlineData("close control")]
    [InlineData("gamepad cancel")]
    [InlineData("escape")]
    public void Closing_chooses_nothing_saves_nothing_and_hands_the_focus_back_to_the_main_menu(string how)
    {
        using var folder = new TempFolder();
        using var game = Start(folder, level: 7);
        var c = game.Game;
        var shop = OpenShop(game);
        // Skin 1 is owned at level 7 and could be chosen, so closing has a browsed choice to
        // discard.
        shop.selectButton.rightButton.onClick.Invoke();
        var before = SaveBytes(game);
        var driver = c.playerScript.characterSkinInformations;

        switch (how)
        {
            case "close control":
                shop.closeMenuButton.onClick.Invoke();
                game.Engine.Step(Frame);
                break;
            case "gamepad cancel":
                Tap(game, game.Engine.Input.gamepad.buttonEast);
                break;
            default:
                game.Tap(Key.Escape);
                break;
        }

        Assert.False(shop.IsAlive());
        Assert.True(c.mainMenuScript.IsAlive());
        // Escape also has a meaning in the main menu, and the press that closes the shop must not
        // open the quit menu as well.
        Assert.Null(c.menuManagerScript.quitMenuScript);
        // The same instance must remain, since even choosing the current driver would have
        // replaced it.
        Assert.Same(driver, c.playerScript.characterSkinInformations);
        Assert.Equal(0, c.datas.characterSkinSelected);
        Assert.Equal(before, SaveBytes(game));
        // The main menu gets the focus back only after a further frame.
        game.Engine.Step(Frame);
        Assert.Same(c.mainMenuScript!.firstNavSelected!.gameObject, game.Selected);

        // The closed shop listens to the triggers no more.
        int left = shop.ActualSkinID;
        Tap(game, game.Engine.Input.gamepad.rightTrigger);
        Assert.Equal(left, shop.ActualSkinID);
    }

    [Fact]
    public void Escape_closes_the_not_enough_coins_popup_before_the_shop()
    {
        using var folder = new TempFolder();
        using var game = Start(folder);
        var shop = OpenShop(game);
        var c = shop.selectButton;
        c.rightButton.onClick.Invoke();
        c.unlockCoinButton.onClick.Invoke();

        // Each press closes just the topmost layer: the first takes the popup, the second the
        // shop.
        game.Tap(Key.Escape);
        Assert.True(shop.IsAlive());
        Assert.False(c.notEnoughCoinPopup.gameObject.activeSelf);
        game.Tap(Key.Escape);
        Assert.False(shop.IsAlive());
    }
}
