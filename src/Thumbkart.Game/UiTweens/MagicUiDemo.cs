using Thumbkart.Platform;
using Thumbkart.Platform.UI;

namespace Thumbkart.UiTweens;

/// <summary>Demonstration: three buttons play the show, hide and idle presets of one element.</summary>
public sealed class MagicUiDemo : Behaviour
{
    public Button[] SceneButtons = [];
    public MagicUIElement DemoUiElement = null!;

    protected override void Start()
    {
        SceneButtons[0].onClick.AddListener(DemoUiElement.Show);
        SceneButtons[1].onClick.AddListener(DemoUiElement.Hide);
        SceneButtons[2].onClick.AddListener(DemoUiElement.Idle);
    }
}
