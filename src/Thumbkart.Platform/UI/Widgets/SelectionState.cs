/*
 * Names the states by which a Selectable picks its tint.
 */
namespace Thumbkart.Platform.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
