using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;

namespace Thumbkart.Ui;

/// <summary>The in-race HUD: the player's place, a big digit and a small suffix, in gold while first.</summary>
public sealed class GameMenu : Behaviour
{
    public const string FirstPlaceText = "1<size=30%>ST";

    public TextLabel positionText = null!;

    // Place texts are built once: the HUD rewrites its label every frame.
    private static readonly string[] PlaceTexts = BuildPlaceTexts();

    protected override void Update()
    {
        var game = GameManagerScript.instance;
        int place = game.GetPlayerPlace();
        positionText.text = (uint)place < (uint)PlaceTexts.Length
            ? PlaceTexts[place]
            : place + "<size=30%>" + game.ReturnExposantFromNumber(place);
        var menus = game.menuManagerScript;
        positionText.fontSharedMaterial = positionText.text == FirstPlaceText ? menus.goldTextMaterial : menus.basicTextMaterial;
    }

    public void DestroyMenu() => Destroy(gameObject);

    private static string[] BuildPlaceTexts()
    {
        var texts = new string[8];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = i + "<size=30%>" + GameManagerScript.Exposant(i);
        }

        return texts;
    }
}
