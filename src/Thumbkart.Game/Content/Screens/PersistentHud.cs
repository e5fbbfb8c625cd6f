using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;
using Thumbkart.Ui;
using static Thumbkart.Content.Screens.ScreenKit;

namespace Thumbkart.Content.Screens;

/// <summary>The screen that stays all game long: the coin balance top left (where flying coins land), the skip
/// control, the countdown digit and the frame-time label.</summary>
public static class PersistentHud
{
    public const float TimeBetweenCoins = 0.08f;

    /// <summary>Where the coin flights start, from the screen's centre in canvas units.</summary>
    public static readonly Vector2 CoinStart = new(-380f, -100f);

    /// <summary>Half extent of the random start offset, in window pixels (the flight adds it to a world position).</summary>
    public static readonly Vector2 CoinSpread = new(50f, 50f);

    public sealed record Parts(PersistantMenu menu, TextLabel countdown, FPS fps);

    public static Parts Build(ScreenKit k)
    {
        var canvas = k.Canvas("PersistantMenu", ScreenTemplates.HudOrder);
        var root = canvas.rectTransform;
        var menu = root.gameObject.AddComponent<PersistantMenu>();

        var bank = k.Panel(root, "Coins", TopLeft, new Vector2(185f, -66f), new Vector2(300f, 92f), ScreenLooks.Panel, edged: true);
        var icon = k.Picture(bank.rectTransform, "Coin Icon", k.Art.coin, new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(68f, 68f));
        menu.moneyText = k.Label(bank.rectTransform, "Balance", "0", 58f, k.Looks.basic, new Vector2(0f, 0.5f), new Vector2(190f, 2f), new Vector2(190f, 80f));
        menu.coinEnd = icon.transform;
        // The coins burst beside the player's kart, on its left, towards the balance: a burst over the kart hid it
        // and the road just ahead of it for a second after every coin taken.
        menu.coinStart = k.Widget(root, "Coin Start", Center, CoinStart, Vector2.Zero);
        menu.coinPrefab = k.Engine.Resources.Load<ObjectTemplate>(ScreenPaths.FlyingCoin)!;
        menu.timeBetweenCoins = TimeBetweenCoins;
        menu.CoinRandomRange = CoinSpread;

        var skip = k.Button(root, "Skip", "SKIP LEVEL  >>", ScreenLooks.Again, BottomRight, new Vector2(-250f, 100f), new Vector2(420f, 110f), 54f);
        skip.gameObject.SetActive(false);
        menu.skipButton = skip;

        var countdown = k.Label(root, "StartText", "3", 360f, k.Looks.gold, Center, new Vector2(0f, 170f), new Vector2(600f, 440f));
        countdown.gameObject.SetActive(false);

        var fpsLabel = k.Label(root, "FPS", "", 30f, k.Looks.small, BottomLeft, new Vector2(190f, 30f), new Vector2(360f, 44f), TextAnchor.MiddleLeft);
        var fps = root.gameObject.AddComponent<FPS>();
        fps.fpsText = fpsLabel;
        return new Parts(menu, countdown, fps);
    }
}
