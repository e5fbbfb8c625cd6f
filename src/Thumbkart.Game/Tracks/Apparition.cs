using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Tweening;

namespace Thumbkart.Tracks;

/// <summary>The pop-in of generated pieces: from scale zero to a target scale, elastic, under one tween id.</summary>
public static class Apparition
{
    public const float Duration = 0.725f;
    public const float Amplitude = 0.17158f;
    public const float Period = 0.27f;

    /// <summary>Sets the local scale to zero and grows it to <paramref name="target"/> after <paramref name="delay"/> seconds.</summary>
    public static Tween PopIn(Transform piece, Vector3 target, float delay)
    {
        piece.localScale = Vector3.Zero;
        return piece.TweenLocalScale(target, Duration)
            .SetEase(Ease.OutElastic, Amplitude, Period)
            .SetDelay(delay)
            .SetId(TrackTags.ApparitionAnim);
    }
}
