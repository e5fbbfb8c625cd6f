using System.ComponentModel;
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Tweening;
using Thumbkart.Platform.UI;

namespace Thumbkart.UiTweens;

/// <summary>Turns one authored preset into a tween of one widget property.</summary>
public static class MagicDatas
{
    /// <summary>One authored preset. A value type: it is copied when launched, so editing the list never touches running tweens.</summary>
    public struct TweenInfos
    {
        [Category("COMMONS")] public string Name;
        public bool Unactive;
        public MagicType type;
        public RectTransform? TargetRectTransform;
        public float duration;
        public float delay;
        public Ease easeType;

        [Category("LOOP")] public int loopNumber;
        public LoopType loopType;

        [Category("MOVE")] public Vector3 moveStart;
        public Vector3 moveEnd;

        [Category("ROTATION")] public Vector3 rotationStart;
        public Vector3 rotationEnd;
        public RotateMode rotationType;

        [Category("FADE")] public Image? targetImage;
        public Text? TargetText;
        public TextLabel? TargetTextMesh;
        public float FadeStart;
        public float FadeEnd;

        [Category("SCALE")] public Vector3 scaleStart;
        public Vector3 scaleEnd;

        /// <summary>A preset of <paramref name="kind"/> on <paramref name="target"/> whose start and end states are the
        /// target's current state, one loop, OutQuad: the author then changes what the preset animates.</summary>
        public static TweenInfos At(MagicType kind, RectTransform target, float duration)
        {
            var euler = Rotations.ToEuler(target.rotation);
            var position = new Vector3(target.anchoredPosition, 0f);
            return new TweenInfos
            {
                Name = kind + " " + target.gameObject.name,
                type = kind,
                TargetRectTransform = target,
                duration = duration,
                easeType = Ease.OutQuad,
                loopNumber = 1,
                moveStart = position,
                moveEnd = position,
                rotationStart = euler,
                rotationEnd = euler,
                FadeStart = 1f,
                FadeEnd = 1f,
                scaleStart = target.localScale,
                scaleEnd = target.localScale,
            };
        }
    }

    /// <summary>Launches <paramref name="infos"/> under the tween id <paramref name="ID"/>; on completion
    /// <paramref name="Manager"/>, when given and still alive, plays its idle presets.</summary>
    public static void LaunchMagicTween(TweenInfos infos, string ID, MagicUIElement? Manager)
    {
        if (infos.Unactive)
        {
            return;
        }

        switch (infos.type)
        {
            case MagicType.Move:
                MagicDoMove(infos, ID, Manager);
                break;
            case MagicType.Rotate:
                MagicDoRotate(infos, ID, Manager);
                break;
            case MagicType.Fade:
                MagicDoFade(infos, ID, Manager);
                break;
            case MagicType.Scale:
                MagicDoScale(infos, ID, Manager);
                break;
        }
    }

    public static void MagicDoMove(TweenInfos infos, string ID, MagicUIElement? Manager)
    {
        var target = Begin(infos, ID);
        if (target is null)
        {
            return;
        }

        var tween = target.TweenAnchoredPosition(new Vector2(infos.moveEnd.X, infos.moveEnd.Y), infos.duration);
        Finish(tween, infos, ID, Manager);
    }

    public static void MagicDoRotate(TweenInfos infos, string ID, MagicUIElement? Manager)
    {
        var target = Begin(infos, ID);
        if (target is null)
        {
            return;
        }

        var tween = target.TweenRotation(infos.rotationEnd, infos.duration, infos.rotationType);
        Finish(tween, infos, ID, Manager);
    }

    public static void MagicDoScale(TweenInfos infos, string ID, MagicUIElement? Manager)
    {
        var target = Begin(infos, ID);
        if (target is null)
        {
            return;
        }

        var tween = target.TweenLocalScale(infos.scaleEnd, infos.duration);
        Finish(tween, infos, ID, Manager);
    }

    public static void MagicDoFade(TweenInfos infos, string ID, MagicUIElement? Manager)
    {
        if (Begin(infos, ID) is null)
        {
            return;
        }

        // Only the rich-text target's tween hands over to idle: a fade of an image or a plain label alone never notifies.
        if (infos.targetImage.IsAlive())
        {
            Finish(infos.targetImage!.TweenAlpha(infos.FadeEnd, infos.duration), infos, ID, null);
        }

        if (infos.TargetText.IsAlive())
        {
            Finish(infos.TargetText!.TweenAlpha(infos.FadeEnd, infos.duration), infos, ID, null);
        }

        if (infos.TargetTextMesh.IsAlive())
        {
            Finish(infos.TargetTextMesh!.TweenAlpha(infos.FadeEnd, infos.duration), infos, ID, Manager);
        }
    }

    // The common start of every kind: stop this preset's tweens, then lay down its whole start state.
    private static RectTransform? Begin(in TweenInfos infos, string ID)
    {
        var target = infos.TargetRectTransform;
        if (!target.IsAlive())
        {
            return null;
        }

        target!.Engine.Tweens.Kill(ID);
        target.anchoredPosition = new Vector2(infos.moveStart.X, infos.moveStart.Y);
        target.rotation = Rotations.Euler(infos.rotationStart.X, infos.rotationStart.Y, infos.rotationStart.Z);
        if (!target.gameObject.activeInHierarchy)
        {
            target.gameObject.SetActive(true);
        }

        target.localScale = infos.scaleStart;
        SetAlpha(infos.targetImage, infos.FadeStart);
        SetAlpha(infos.TargetText, infos.FadeStart);
        SetAlpha(infos.TargetTextMesh, infos.FadeStart);
        return target;
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic.IsAlive())
        {
            graphic!.alpha = alpha;
        }
    }

    private static void Finish(Tween tween, in TweenInfos infos, string ID, MagicUIElement? Manager)
    {
        tween.SetEase(infos.easeType)
            .SetLoops(infos.loopNumber, infos.loopType)
            .SetDelay(infos.delay)
            .SetId(ID);
        if (Manager is not null)
        {
            tween.OnComplete(Manager.HandOverToIdle);
        }
    }
}
