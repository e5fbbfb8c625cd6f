using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Ui;
using static Thumbkart.Content.Screens.ScreenKit;

namespace Thumbkart.Content.Screens;

/// <summary>The loading scene's one screen: the title on a deep blue backdrop and a blinking "LOADING" label.</summary>
public static class LoadingScreen
{
    /// <summary>Long enough to see the label start to fade (to about half in this time), short enough that the
    /// main menu is up within two seconds of launch; the game scene's own building follows it.</summary>
    public const float WaitTime = 0.3f;

    public static LoadingScreenManager Build(Engine engine, int gameSceneIndex) => Build(engine, gameSceneIndex, WaitTime);

    public static LoadingScreenManager Build(Engine engine, int gameSceneIndex, float waitTime)
    {
        var k = new ScreenKit(engine, ScreenArt.Create(), ScreenLooks.Create());
        var canvas = k.Canvas("LoadingScreen", ScreenTemplates.ScreenOrder);
        var root = canvas.rectTransform;
        var back = k.Fill(root, "Backdrop").gameObject.AddComponent<Platform.UI.Image>();
        back.color = Color.FromHex("#14205A");
        var sky = k.Fill(root, "Sky");
        var skyImage = sky.gameObject.AddComponent<Platform.UI.Image>();
        skyImage.sprite = k.Art.fade;
        skyImage.color = Color.FromHex("#3F7BFF").WithAlpha(0.8f);
        var glow = k.Picture(root, "Glow", k.Art.glow, Center, new Vector2(0f, 60f), new Vector2(1400f, 700f));
        glow.color = Color.FromHex("#FFC93C").WithAlpha(0.25f);

        k.Label(root, "Title", "THUMBKART", 200f, k.Looks.gold, Center, new Vector2(0f, 90f), new Vector2(1500f, 260f));
        k.Picture(root, "Coin", k.Art.coin, Center, new Vector2(0f, -110f), new Vector2(90f, 90f));
        var label = k.Label(root, "LoadingText", "LOADING...", 64f, k.Looks.basic, Center, new Vector2(0f, -230f), new Vector2(800f, 100f));

        // The manager starts its routine and its blinking at creation: its fields are set on an inactive object first.
        var go = new GameObject(engine, "LoadingScreenManager");
        go.SetActive(false);
        var manager = go.AddComponent<LoadingScreenManager>();
        manager.SceneIndex = gameSceneIndex;
        manager.WaitTime = waitTime;
        manager.LoadingText = label;
        go.SetActive(true);
        return manager;
    }
}
