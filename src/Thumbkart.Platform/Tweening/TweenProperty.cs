namespace Thumbkart.Platform.Tweening;

/// <summary>What a tween reads and writes; picks the accessor without a closure per tween.</summary>
internal enum TweenProperty : byte
{
    Float,
    Vector2,
    Vector3,
}
