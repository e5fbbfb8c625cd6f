using System.ComponentModel;
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;
using static Thumbkart.UiTweens.MagicDatas;

namespace Thumbkart.UiTweens;

/// <summary>
/// Plays authored show, hide, idle and event presets on a group of widgets. Every tween of preset i of a list
/// runs under the id prefix + <see cref="ID"/> + "_" + i ("Show_", "Hide_", "Idle_", "Event_"), and playing any
/// list first stops everything the element was playing. With <see cref="ShowEndLaunchIdle"/>, the first show
/// preset to complete hands over to the idle list, which ends the other show presets where they are.
/// </summary>
public sealed class MagicUIElement : Behaviour
{
    public const string ShowPrefix = "Show_";
    public const string HidePrefix = "Hide_";
    public const string IdlePrefix = "Idle_";
    public const string EventPrefix = "Event_";

    /// <summary>Which list <see cref="SetTweenData"/> captures into.</summary>
    public enum Categorie
    {
        Show = 0,
        Hide = 1,
        Idle = 2,
        Event = 3,
    }

    /// <summary>Given by the registry at creation; kept for life.</summary>
    [Browsable(false)]
    public int ID;

    public bool ShowEndLaunchIdle;
    public bool LaunchShowAtStart;
    public bool AutomaticChangeTween;

    [Category("Show")] public TweenInfos[] showTweens = [];
    [Category("Hide")] public TweenInfos[] hideTweens = [];
    [Category("Idle")] public TweenInfos[] idleTweens = [];
    [Category("Event")] public TweenInfos[] eventTweens = [];

    public Categorie CategorieTarget;
    public int targetTweenId;

    private Action? handOver;

    /// <summary>The completion handler of show presets (cached: no allocation per launch).</summary>
    internal Action HandOverToIdle => handOver ??= Idle;

    protected override void Awake() => add();

    protected override void Start()
    {
        if (LaunchShowAtStart)
        {
            Show();
        }
    }

    protected override void OnDestroy() => remove();

    private void add() => MagicUIManager.Ensure(Engine).AddToList(this);

    private void remove() => MagicUIManager.instance?.RemoveFromList(this);

    public void Show() => Play(showTweens, ShowPrefix, ShowEndLaunchIdle);

    public void Hide() => Play(hideTweens, HidePrefix, false);

    public void Idle()
    {
        // A completion may arrive after the element went away with its screen.
        if (IsDestroyed)
        {
            return;
        }

        Play(idleTweens, IdlePrefix, false);
    }

    public void Event() => Play(eventTweens, EventPrefix, false);

    /// <summary>The tween id of preset <paramref name="index"/> of the list with <paramref name="prefix"/>.</summary>
    public string TweenId(string prefix, int index) => prefix + ID + "_" + index;

    public void KillInternalTween()
    {
        KillShowTweens();
        KillHideTweens();
        KillIdleTweens();
        KillEventTweens();
    }

    public void KillShowTweens() => Kill(showTweens, ShowPrefix);

    public void KillHideTweens() => Kill(hideTweens, HidePrefix);

    public void KillIdleTweens() => Kill(idleTweens, IdlePrefix);

    public void KillEventTweens() => Kill(eventTweens, EventPrefix);

    /// <summary>Authoring capture: fills the start (or end) values of preset <see cref="targetTweenId"/> of the list
    /// <see cref="CategorieTarget"/> from its target's current state.</summary>
    public void SetTweenData(bool start)
    {
        TweenInfos[]? list = CategorieTarget switch
        {
            Categorie.Show => showTweens,
            Categorie.Hide => hideTweens,
            Categorie.Idle => idleTweens,
            Categorie.Event => eventTweens,
            _ => null,
        };
        if (list is null)
        {
            return;
        }

        if (start)
        {
            TweenSetDataStart(list);
        }
        else
        {
            TweenSetDataEnd(list);
        }
    }

    /// <summary>The authoring tool's validation after an edit: show presets stay end-anchored, the others start-anchored.</summary>
    public void OnValidate()
    {
        if (!AutomaticChangeTween)
        {
            return;
        }

        CheckTweenValues(showTweens, false);
        CheckTweenValues(hideTweens, true);
        CheckTweenValues(idleTweens, true);
        CheckTweenValues(eventTweens, true);
    }

    /// <summary>Shifts each preset's move so that it ends (<paramref name="start"/> false) or starts (true) where its widget stands.</summary>
    public void CheckTweenValues(TweenInfos[] TweenList, bool start)
    {
        for (int i = 0; i < TweenList.Length; i++)
        {
            ref var infos = ref TweenList[i];
            if (!infos.TargetRectTransform.IsAlive())
            {
                continue;
            }

            var position = new Vector3(infos.TargetRectTransform!.anchoredPosition, 0f);
            if (!start)
            {
                if (infos.moveEnd != position)
                {
                    Log.Info("!");
                    infos.moveStart += position - infos.moveEnd;
                    infos.moveEnd = position;
                }
            }
            else if (infos.moveStart != position)
            {
                infos.moveEnd += position - infos.moveStart;
                infos.moveStart = position;
            }
        }
    }

    private void TweenSetDataStart(TweenInfos[] list)
    {
        if ((uint)targetTweenId >= (uint)list.Length)
        {
            return;
        }

        ref var infos = ref list[targetTweenId];
        var target = infos.TargetRectTransform;
        if (!target.IsAlive())
        {
            return;
        }

        infos.moveStart = new Vector3(target!.anchoredPosition, 0f);
        infos.rotationStart = Rotations.ToEuler(target.rotation);
        infos.scaleStart = target.localScale;
        infos.FadeStart = CapturedAlpha(infos, infos.FadeStart);
    }

    private void TweenSetDataEnd(TweenInfos[] list)
    {
        if ((uint)targetTweenId >= (uint)list.Length)
        {
            return;
        }

        ref var infos = ref list[targetTweenId];
        var target = infos.TargetRectTransform;
        if (!target.IsAlive())
        {
            return;
        }

        infos.moveEnd = new Vector3(target!.anchoredPosition, 0f);
        infos.rotationEnd = Rotations.ToEuler(target.rotation);
        infos.scaleEnd = target.localScale;
        infos.FadeEnd = CapturedAlpha(infos, infos.FadeEnd);
    }

    // The last colour target present wins.
    private static float CapturedAlpha(in TweenInfos infos, float fallback)
    {
        float alpha = fallback;
        if (infos.targetImage.IsAlive())
        {
            alpha = infos.targetImage!.alpha;
        }

        if (infos.TargetText.IsAlive())
        {
            alpha = infos.TargetText!.alpha;
        }

        if (infos.TargetTextMesh.IsAlive())
        {
            alpha = infos.TargetTextMesh!.alpha;
        }

        return alpha;
    }

    private void Play(TweenInfos[] list, string prefix, bool notify)
    {
        KillInternalTween();
        var manager = notify ? this : null;
        for (int i = 0; i < list.Length; i++)
        {
            LaunchMagicTween(list[i], TweenId(prefix, i), manager);
        }
    }

    private void Kill(TweenInfos[] list, string prefix)
    {
        var tweens = Engine.Tweens;
        for (int k = 0; k < list.Length; k++)
        {
            tweens.Kill(TweenId(prefix, k));
        }
    }
}
