/*
 * Names the states an input action reports; Disabled is the default value.
 */
namespace Thumbkart.Platform.Input;

public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}
