namespace Thumbkart.Platform.Tweening;

/// <summary>Easing curves a tween can follow; <see cref="OutQuad"/> is the default.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Flashes between start and end a number of times, ending on the end value.</summary>
    Flash,
    /// <summary>Flashes that speed up towards the end.</summary>
    InFlash,
    /// <summary>Flashes that slow down towards the end.</summary>
    OutFlash,
    /// <summary>Flashes that speed up, then slow down.</summary>
    InOutFlash,
}
