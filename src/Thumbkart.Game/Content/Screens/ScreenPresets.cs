using System.Numerics;
using Thumbkart.Platform.Tweening;
using Thumbkart.Platform.UI;
using Thumbkart.UiTweens;
using static Thumbkart.UiTweens.MagicDatas;

namespace Thumbkart.Content.Screens;

/// <summary>
/// The tween presets the screens are authored with. A show hands over to idle when its first preset completes,
/// which stops the other show presets where they are, so every show preset of a screen ends at the same moment
/// and the idle list starts by laying each widget down where its show ended.
/// </summary>
public static class ScreenPresets
{
    /// <summary>How long every show takes, delays included.</summary>
    public const float ShowTime = 0.6f;

    /// <summary>Drops in from <paramref name="offset"/> away to where the widget stands now.</summary>
    public static TweenInfos MoveIn(RectTransform target, Vector2 offset, float delay = 0f, Ease ease = Ease.OutBack)
    {
        var p = TweenInfos.At(MagicType.Move, target, ShowTime - delay);
        p.moveStart += new Vector3(offset, 0f);
        p.delay = delay;
        p.easeType = ease;
        return p;
    }

    /// <summary>Grows from <paramref name="from"/> of its size to full size.</summary>
    public static TweenInfos PopIn(RectTransform target, float from, float delay = 0f)
    {
        var p = TweenInfos.At(MagicType.Scale, target, ShowTime - delay);
        p.scaleStart = new Vector3(from, from, 1f);
        p.delay = delay;
        p.easeType = Ease.OutBack;
        return p;
    }

    /// <summary>Idle: stays where it stands (lays down the widget where a cut-short show left it).</summary>
    public static TweenInfos Settle(RectTransform target) => TweenInfos.At(MagicType.Move, target, 0.01f);

    /// <summary>Idle: breathes in and out around its size, endlessly.</summary>
    public static TweenInfos Pulse(RectTransform target, float amount, float period)
    {
        var p = TweenInfos.At(MagicType.Scale, target, period * 0.5f);
        p.scaleEnd = new Vector3(1f + amount, 1f + amount, 1f);
        p.easeType = Ease.InOutSine;
        p.loopNumber = -1;
        p.loopType = LoopType.Yoyo;
        return p;
    }

    /// <summary>Idle: bobs up and down by <paramref name="height"/>, endlessly.</summary>
    public static TweenInfos Bob(RectTransform target, float height, float period)
    {
        var p = TweenInfos.At(MagicType.Move, target, period * 0.5f);
        p.moveEnd += new Vector3(0f, height, 0f);
        p.easeType = Ease.InOutSine;
        p.loopNumber = -1;
        p.loopType = LoopType.Yoyo;
        return p;
    }
}
