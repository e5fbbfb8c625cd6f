namespace Thumbkart.UiTweens;

/// <summary>Which property a tween preset animates.</summary>
public enum MagicType
{
    Move = 0,
    Rotate = 1,
    Fade = 2,
    Scale = 3,
}
