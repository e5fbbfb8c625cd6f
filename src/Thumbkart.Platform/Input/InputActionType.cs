namespace Thumbkart.Platform.Input;

public enum InputActionType
{
    /// <summary>Follows the most actuated bound control; performs on every change, cancels at rest.</summary>
    Value,

    /// <summary>Performs when the most actuated bound control is pressed (or as its interaction says).</summary>
    Button,

    /// <summary>Performs on every change of any bound control, without choosing between them.</summary>
    PassThrough,
}
