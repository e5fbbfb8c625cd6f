namespace Thumbkart.Platform.UI;

/// <summary>
/// How focus leaves a selectable on a move. A value type: copy it, change a target, assign it back.
/// </summary>
public struct Navigation
{
    public enum Mode
    {
        /// <summary>Focus never leaves by a move.</summary>
        None,

        /// <summary>The nearest selectable left or right.</summary>
        Horizontal,

        /// <summary>The nearest selectable above or below.</summary>
        Vertical,

        /// <summary>The nearest selectable in the direction of the move.</summary>
        Automatic,

        /// <summary>Only the four targets below.</summary>
        Explicit,
    }

    public Mode mode;
    public Selectable? selectOnUp;
    public Selectable? selectOnDown;
    public Selectable? selectOnLeft;
    public Selectable? selectOnRight;

    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };
}
