/*
 * Wires the two buttons to their answers and selects a first control if one is set; either answer
 * destroys the screen, but only staying calls the main menu's Visible.
 */
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;

namespace Thumbkart.Ui;

/// <summary>Asked when the player presses Esc on the main menu: leave the game, or stay.</summary>
public sealed class QuitMenu : Behaviour
{
    public Selectable? firstNavSelected;
    public Button yesButton = null!;
    public Button noButton = null!;

    protected override void Start()
    {
        yesButton.onClick.AddListener(Quit);
        noButton.onClick.AddListener(Close);
        if (firstNavSelected.IsAlive())
        {
            StartCoroutine(FirstSelection.SetFirstSelected(firstNavSelected!));
        }
    }

    public void Quit()
    {
        // With no HostWindow service registered, this does nothing and only the screen goes.
        Engine.TryGetService<HostWindow>()?.Quit();
        Destroy(gameObject);
    }

    /// <summary>
    /// PauseAndQuit.Back also calls this, so the back key counts as No.
    /// </summary>
    public void Close()
    {
        Destroy(gameObject);
        var menu = GameManagerScript.instance.mainMenuScript;
        if (menu.IsAlive())
        {
            menu!.Visible();
        }
    }
}
