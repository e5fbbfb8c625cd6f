using Thumbkart.Game;
using Thumbkart.Platform;

namespace Thumbkart.Skins;

/// <summary>
/// Opens the skin shop by itself once the main menu has shown, then browses <see cref="browse"/> drivers to the
/// right, for looking at the shop and its screenshots. It lives through scene loads, so it can be created before
/// the loading scene, and goes once it has done its work.
/// </summary>
public sealed class ShopOpener : Behaviour
{
    public int browse;

    /// <summary>Seconds the main menu shows before the shop opens.</summary>
    public float menuWait = 0.5f;

    private float menuTime;
    private SkinMenu? opened;
    private int framesOpen;

    protected override void Awake() => Engine.Scenes.DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        var game = GameManagerScript.instance;
        if (!game.IsAlive() || !ReferenceEquals(game.Engine, Engine) || !game.mainMenuScript.IsAlive())
        {
            return;
        }

        if (opened is null)
        {
            menuTime += Time.deltaTime;
            if (menuTime >= menuWait)
            {
                game.menuManagerScript.CreateSkinMenu();
                opened = game.skinMenuScript;
            }

            return;
        }

        // Browsing waits until the shop has started and its focus has landed, as a player's would.
        if (++framesOpen < 3)
        {
            return;
        }

        if (opened.IsAlive() && opened.allSkinShop.Length > 0)
        {
            for (int i = 0; i < browse; i++)
            {
                opened.selectButton.rightButton.onClick.Invoke();
            }
        }

        Destroy(gameObject);
    }
}
