namespace Thumbkart.Platform.Tweening;

/// <summary>What a tween reads and writes; picks the accessor without a closure per tween.</summary>
internal enum TweenProperty : byte
{
    // Through a getter and a setter.
    Float,
    Vector2,
    Vector3,
    Color,

    // Shortcuts on a transform, a widget rectangle or an alpha target.
    Position,
    LocalPosition,
    LocalX,
    LocalY,
    LocalScale,
    AnchoredPosition,
    Alpha,
    Rotation,
    LocalRotation,
    PunchLocalPosition,

    // Plays other tweens and callbacks on one timeline.
    Sequence,
}
