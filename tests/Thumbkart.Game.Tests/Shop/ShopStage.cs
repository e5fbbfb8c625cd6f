using Thumbkart.Game.Tests.Flow;
using Thumbkart.Platform;
using Thumbkart.Skins;

namespace Thumbkart.Game.Tests.Shop;

/// <summary>The whole game on a save of its own, with the skin shop or the unlock popups a test is about.</summary>
internal static class ShopStage
{
    public const float Frame = GameFixture.Frame;

    /// <summary>A game at <paramref name="level"/> with <paramref name="currency"/> coins, owning Tobin only
    /// unless <paramref name="unlocked"/> says otherwise.</summary>
    public static GameFixture Start(TempFolder folder, int level = 1, int currency = 0, int selected = 0, params string[] unlocked)
    {
        var record = GameFixture.Record(level, currency, unlocked);
        record.characterSkinSelected = selected;
        return GameFixture.InGame(folder.Path, record);
    }

    /// <summary>Opens the shop from the main menu's control and steps until it has started and its focus settled.</summary>
    public static SkinMenu OpenShop(GameFixture game)
    {
        game.Game.mainMenuScript!.skinMenuButton.onClick.Invoke();
        var shop = game.Game.skinMenuScript;
        Assert.True(shop.IsAlive(), "the shop control opened no shop");
        game.Engine.Step(Frame);
        game.Engine.Step(Frame);
        Assert.Equal(game.Game.SkinManagerScript.allCharacterSkin.Length, shop!.allSkinShop.Length);
        return shop;
    }

    public static int IdOfTemplate(GameFixture game, string templateName)
    {
        var skins = game.Game.SkinManagerScript.allCharacterSkin;
        for (int i = 0; i < skins.Length; i++)
        {
            if (skins[i].objectPrefab.name == templateName)
            {
                return i;
            }
        }

        throw new InvalidOperationException("no driver template " + templateName);
    }

    /// <summary>A gamepad button pressed for one frame and released the next (the triggers act on release).</summary>
    public static void Tap(GameFixture game, Platform.Input.ButtonControl button)
    {
        button.Press();
        game.Engine.Step(Frame);
        button.Release();
        game.Engine.Step(Frame);
    }

    public static byte[] SaveBytes(GameFixture game) => File.ReadAllBytes(game.SavePath);

    public static SaveDataV1 Saved(GameFixture game) => SaveFileFormat.Read(SaveBytes(game));
}
