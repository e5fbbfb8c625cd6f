/*
 * Checks how lists of tween presets on a UI element are started, named, stopped and corrected.
 * Each test gets a fresh engine and registry, builds a root with two child widgets through Element
 * and fills the show, hide or idle list before it calls the element. The outcome is read from the
 * widgets and from the names of running tweens, which are made of the list, the element's id and
 * the preset's index. Because the registry is new, ids start at 0 and names such as Show_0_1 can
 * be written out.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Tweening;
using Thumbkart.Platform.UI;
using Thumbkart.UiTweens;
using static Thumbkart.UiTweens.MagicDatas;

namespace Thumbkart.Game.Tests.Ui;

/// <summary>Tween presets: ids per element and preset, the start state, show handing over to idle, authoring checks.</summary>
public sealed class MagicUiTests : IDisposable
{
    private const float Frame = 1f / 30f;
    private readonly Engine engine = new() { RethrowExceptions = true };
    private readonly MagicUIManager registry;

    public MagicUiTests() => registry = MagicUIManager.Ensure(engine);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The element registers and takes its id as the component is added, so the order of calls to
    /// this method decides the numbering: the first gets 0, the next 1.
    /// </summary>
    private (MagicUIElement element, RectTransform a, RectTransform b) Element(bool inactive = false)
    {
        var root = GameObject.CreateUI(engine, "Screen");
        var a = GameObject.CreateUI(engine, "A").rectTransform!;
        var b = GameObject.CreateUI(engine, "B").rectTransform!;
        a.SetParent(root.transform, false);
        b.SetParent(root.transform, false);
        if (inactive)
        {
            b.gameObject.SetActive(false);
        }

        return (root.AddComponent<MagicUIElement>(), a, b);
    }

    /// <summary>
    /// Grows the target from nothing to the given size in a single run. FadeStart is set as well
    /// because a preset applies its whole start state, not just the property it tweens.
    /// </summary>
    private static TweenInfos Scale(RectTransform target, float duration, float end) => new()
    {
        type = MagicType.Scale,
        TargetRectTransform = target,
        duration = duration,
        loopNumber = 1,
        scaleStart = Vector3.Zero,
        scaleEnd = new Vector3(end, end, 1f),
        FadeStart = 1f,
    };

    [Fact]
    public void Elements_are_numbered_in_order_and_their_presets_run_under_prefix_id_and_index()
    {
        var (first, a, _) = Element();
        var (second, c, _) = Element();
        Assert.Equal((0, 1), (first.ID, second.ID));
        Assert.Equal([first, second], registry._UIElements);

        first.showTweens = [Scale(a, 1f, 1f), Scale(a, 1f, 2f)];
        second.hideTweens = [Scale(c, 1f, 1f), Scale(c, 1f, 1f), Scale(c, 1f, 1f)];
        first.Show();
        second.Hide();
        Assert.True(engine.Tweens.IsTweening("Show_0_0"));
        Assert.True(engine.Tweens.IsTweening("Show_0_1"));
        Assert.True(engine.Tweens.IsTweening("Hide_1_2"));

        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Equal([second], registry._UIElements);
    }

    [Fact]
    public void Numbers_start_again_at_0_after_2000000000()
    {
        // The largest id is still handed out; the count goes back to 0 only for the element after
        // it.
        registry.NextID = MagicUIManager.MaxID;
        var (last, _, _) = Element();
        var (next, _, _) = Element();
        Assert.Equal((MagicUIManager.MaxID, 0), (last.ID, next.ID));
    }

    [Fact]
    public void The_first_show_preset_to_complete_hands_over_to_idle_and_stops_the_others_where_they_are()
    {
        var (element, a, b) = Element();
        element.ShowEndLaunchIdle = true;
        // The preset on a ends after 15 frames and the one on b after 30, so b is about halfway
        // when a completes, and that scale near 0.5 is what must stay.
        element.showTweens = [Scale(a, 0.5f, 1f), Scale(b, 1f, 1f)];
        var idle = TweenInfos.At(MagicType.Move, a, 0.4f);
        idle.moveEnd = new Vector3(0f, 50f, 0f);
        idle.loopNumber = -1;
        idle.loopType = LoopType.Yoyo;
        element.idleTweens = [idle];

        element.Show();
        engine.RunFrames(14, Frame);
        Assert.False(engine.Tweens.IsTweening("Idle_0_0"));
        engine.RunFrames(2, Frame);
        Assert.True(engine.Tweens.IsTweening("Idle_0_0"));
        Assert.False(engine.Tweens.IsTweening("Show_0_1"));
        float stopped = b.localScale.X;
        Assert.InRange(stopped, 0.4f, 0.6f);
        engine.RunFrames(30, Frame);
        Assert.Equal(stopped, b.localScale.X);
    }

    [Fact]
    public void A_preset_lays_down_its_whole_start_state_before_it_tweens_its_own_property()
    {
        var (element, a, b) = Element(inactive: true);
        var image = b.gameObject.AddComponent<Image>();
        // Alpha, scale and rotation get values other than the preset's start state, so each check
        // after Show proves that the value was written. No frame runs in between.
        image.alpha = 0.2f;
        b.localScale = new Vector3(3f, 3f, 3f);
        b.rotation = Rotations.Euler(0f, 0f, 40f);
        var move = TweenInfos.At(MagicType.Move, b, 1f);
        move.moveStart = new Vector3(-100f, 20f, 0f);
        move.moveEnd = new Vector3(100f, 20f, 0f);
        move.rotationStart = Vector3.Zero;
        move.scaleStart = Vector3.One;
        move.targetImage = image;
        move.FadeStart = 0.9f;
        element.showTweens = [move];

        element.Show();
        Assert.True(b.gameObject.activeSelf);
        Assert.Equal(new Vector2(-100f, 20f), b.anchoredPosition);
        Assert.Equal(Vector3.One, b.localScale);
        Assert.True(Quaternion.Dot(b.rotation, Quaternion.Identity) > 0.9999f);
        Assert.Equal(0.9f, image.alpha, 3);
        engine.RunFrames(31, Frame);
        Assert.Equal(100f, b.anchoredPosition.X, 2);
    }

    [Fact]
    public void A_fade_of_an_image_alone_fades_but_never_starts_the_idle_list()
    {
        var (element, a, b) = Element();
        var image = b.gameObject.AddComponent<Image>();
        var fade = TweenInfos.At(MagicType.Fade, b, 0.3f);
        fade.targetImage = image;
        fade.FadeStart = 1f;
        fade.FadeEnd = 0f;
        element.ShowEndLaunchIdle = true;
        element.showTweens = [fade];
        element.idleTweens = [Scale(a, 1f, 2f)];

        element.Show();
        // The fade needs 9 frames, so 20 leave ample time for a handover that must not come, even
        // with ShowEndLaunchIdle set and an idle preset ready.
        engine.RunFrames(20, Frame);
        Assert.Equal(0f, image.alpha, 3);
        Assert.False(engine.Tweens.IsTweening("Idle_0_0"));
    }

    [Fact]
    public void Hide_during_a_show_stops_it_and_starts_from_its_own_start_state()
    {
        var (element, a, _) = Element();
        element.showTweens = [Scale(a, 1f, 1f)];
        var hide = Scale(a, 1f, 0f);
        hide.scaleStart = new Vector3(2f, 2f, 1f);
        element.hideTweens = [hide];
        element.Show();
        // Ten frames leave the show part of the way between 0 and 1. Hide must then jump to its
        // own start of 2 within the call rather than carry on from the size reached.
        engine.RunFrames(10, Frame);
        element.Hide();
        Assert.False(engine.Tweens.IsTweening("Show_0_0"));
        Assert.Equal(2f, a.localScale.X);
    }

    [Fact]
    public void Moving_a_widget_while_authoring_shifts_its_presets_and_logs_each_corrected_show_preset()
    {
        var (element, a, b) = Element();
        var show = TweenInfos.At(MagicType.Move, a, 1f);
        show.moveStart = new Vector3(0f, 300f, 0f);
        var other = TweenInfos.At(MagicType.Move, b, 1f);
        var idle = TweenInfos.At(MagicType.Move, a, 1f);
        idle.moveEnd = new Vector3(0f, 10f, 0f);
        element.showTweens = [show, other];
        element.idleTweens = [idle];
        element.AutomaticChangeTween = true;

        a.anchoredPosition += new Vector2(100f, 0f);
        // The widget's shift of (100, 0) is added to both ends of a show preset on a: its start
        // goes from (0, 300) to (100, 300) and its end from (0, 0) to (100, 0).
        element.OnValidate();
        Assert.Equal(new Vector3(100f, 300f, 0f), element.showTweens[0].moveStart);
        Assert.Equal(new Vector3(100f, 0f, 0f), element.showTweens[0].moveEnd);
        Assert.Equal(new Vector3(100f, 10f, 0f), element.idleTweens[0].moveEnd);
        // One entry, for the show preset on a: the preset on b is left alone because b did not
        // move, and correcting the idle preset logs nothing.
        Assert.Equal(1, engine.Log.Entries.Count(e => e.Text == "!"));

        // Capture: the end values of show preset 1 from where its widget stands now.
        b.localScale = new Vector3(2f, 2f, 2f);
        element.CategorieTarget = MagicUIElement.Categorie.Show;
        element.targetTweenId = 1;
        // With false it is the end values that are written. The preset is found by targetTweenId
        // as an index into the list that CategorieTarget picks.
        element.SetTweenData(false);
        Assert.Equal(new Vector3(2f, 2f, 2f), element.showTweens[1].scaleEnd);
    }
}
