using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;
using Thumbkart.UiTweens;

namespace Thumbkart.Ui;

/// <summary>A screen for what is not in the game yet: a message and a back control (Esc or the east button too).
/// Closing it hands the focus back to the main menu.</summary>
public sealed class ComingSoonMenu : Behaviour
{
    public Selectable? firstNavSelected;
    public Button backButton = null!;
    public MagicUIElement? MUIElementScript;

    protected override void Start()
    {
        backButton.onClick.AddListener(Close);
        MUIElementScript?.Show();
        if (firstNavSelected.IsAlive())
        {
            StartCoroutine(FirstSelection.SetFirstSelected(firstNavSelected!));
        }
    }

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
