namespace Thumbkart.Platform.Tweening;

/// <summary>How a looping tween plays its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value to the end value again.</summary>
    Restart,
    /// <summary>Loops alternate forward and backward (the backward loop is the forward one played in reverse).</summary>
    Yoyo,
    /// <summary>Every loop continues from where the previous one ended, adding the same change again.</summary>
    Incremental,
}
