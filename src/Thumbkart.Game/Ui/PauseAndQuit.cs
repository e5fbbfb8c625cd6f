using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;

namespace Thumbkart.Ui;

/// <summary>
/// The desktop's back key (Esc, the gamepad's east or start button): it closes the screen on top, pauses a race, or
/// on the main menu asks whether to quit. A race also pauses when the window loses the focus.
/// </summary>
public sealed class PauseAndQuit : Behaviour
{
    protected override void Update()
    {
        var game = GameManagerScript.instance;
        if (!game.IsAlive())
        {
            return;
        }

        var menus = game.menuManagerScript;
        var window = Engine.TryGetService<HostWindow>();
        if (window is { hasFocus: false } && game.gameOn && !menus.pauseMenuScript.IsAlive())
        {
            menus.CreatePauseMenu();
            return;
        }

        var pad = Input.gamepad;
        bool back = Input.GetKeyDown(Key.Escape) || pad.buttonEast.wasPressedThisFrame || pad.startButton.wasPressedThisFrame;
        if (back)
        {
            Back(game, menus);
        }
    }

    /// <summary>What the back key does now, top screen first.</summary>
    public static void Back(GameManagerScript game, MenuManager menus)
    {
        if (menus.pauseMenuScript.IsAlive())
        {
            menus.pauseMenuScript!.Resume();
        }
        else if (game.gameOn)
        {
            menus.CreatePauseMenu();
        }
        else if (menus.quitMenuScript.IsAlive())
        {
            menus.quitMenuScript!.Close();
        }
        else if (menus.comingSoonMenu.IsAlive())
        {
            menus.comingSoonMenu!.Close();
        }
        else if (Thumbkart.Skins.ShopKeys.Back(game))
        {
        }
        else if (game.mainMenuScript.IsAlive())
        {
            menus.CreateQuitMenu();
        }
    }
}
