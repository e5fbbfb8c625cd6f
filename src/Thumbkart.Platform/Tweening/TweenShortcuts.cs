using System.Numerics;
using Thumbkart.Platform.UI;

namespace Thumbkart.Platform.Tweening;

/// <summary>
/// Tweens of common properties, started on the object's own engine. Each tween is attached to the object it
/// moves, so destroying the object stops it quietly and <see cref="KillTweens"/> and
/// <see cref="CompleteTweens"/> find it. Values are never snapped to whole units.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>Moves the world position.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration) =>
        new(Manager(transform).Shortcut(TweenProperty.Position, transform, transform, new Vector4(end, 0f), duration));

    /// <summary>Moves the local position.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        new(Manager(transform).Shortcut(TweenProperty.LocalPosition, transform, transform, new Vector4(end, 0f), duration));

    /// <summary>Moves the local x alone; the other axes stay free for other tweens.</summary>
    public static Tween TweenLocalX(this Transform transform, float end, float duration) =>
        new(Manager(transform).Shortcut(TweenProperty.LocalX, transform, transform, new Vector4(end, 0f, 0f, 0f), duration));

    /// <summary>Moves the local y alone; the other axes stay free for other tweens.</summary>
    public static Tween TweenLocalY(this Transform transform, float end, float duration) =>
        new(Manager(transform).Shortcut(TweenProperty.LocalY, transform, transform, new Vector4(end, 0f, 0f, 0f), duration));

    /// <summary>Scales to <paramref name="end"/>.</summary>
    public static Tween TweenLocalScale(this Transform transform, Vector3 end, float duration) =>
        new(Manager(transform).Shortcut(TweenProperty.LocalScale, transform, transform, new Vector4(end, 0f), duration));

    /// <summary>Scales to <paramref name="end"/> on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        TweenLocalScale(transform, new Vector3(end), duration);

    /// <summary>Moves a widget's anchored position.</summary>
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        new(Manager(rect).Shortcut(TweenProperty.AnchoredPosition, rect, rect, new Vector4(end, 0f, 0f), duration));

    /// <summary>Turns the world rotation to the Euler angles <paramref name="end"/> (degrees) in the given mode;
    /// in the adding modes <paramref name="end"/> is the turn to add.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(TweenProperty.Rotation, transform, end, duration, mode);

    /// <summary>Turns the world rotation to <paramref name="end"/> the short way round.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion end, float duration)
    {
        var core = Manager(transform).Shortcut(TweenProperty.Rotation, transform, transform, Vector4.Zero, duration);
        core.rotateMode = RotateMode.Fast;
        core.endRotation = Quaternion.Normalize(end);
        return new Tween(core);
    }

    /// <summary>Turns the local rotation, as <see cref="TweenRotation(Transform, Vector3, float, RotateMode)"/> does the world one.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(TweenProperty.LocalRotation, transform, end, duration, mode);

    /// <summary>
    /// Shakes the local position towards <paramref name="punch"/> and back: <paramref name="vibrato"/> swings per
    /// second (at least one), backward swings scaled by <paramref name="elasticity"/> (0: never past the start,
    /// 1: as far back as forward), fading out so that it ends exactly where it started.
    /// </summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var core = Manager(transform).Shortcut(TweenProperty.PunchLocalPosition, transform, transform, new Vector4(punch, 0f), duration);
        core.vibrato = Math.Max(0, vibrato);
        core.elasticity = Math.Clamp(elasticity, 0f, 1f);
        return new Tween(core);
    }

    /// <summary>Fades a widget's alpha.</summary>
    public static Tween TweenAlpha<T>(this T widget, float end, float duration)
        where T : Component, IAlphaTarget =>
        new(Manager(widget).Shortcut(TweenProperty.Alpha, widget, widget, new Vector4(end, 0f, 0f, 0f), duration));

    /// <summary>Kills the tweens attached to this object; returns how many.</summary>
    public static int KillTweens(this Component target, bool complete = false) =>
        Manager(target).KillTweensOf(target, complete);

    /// <summary>Jumps the tweens attached to this object to their end values (completions only if asked); returns how many.</summary>
    public static int CompleteTweens(this Component target, bool withCallbacks = false) =>
        Manager(target).CompleteTweensOf(target, withCallbacks);

    private static Tween Rotate(TweenProperty property, Transform transform, Vector3 end, float duration, RotateMode mode)
    {
        var core = Manager(transform).Shortcut(property, transform, transform, new Vector4(end, 0f), duration);
        core.rotateMode = mode;
        core.endRotation = Rotations.Euler(end);
        return new Tween(core);
    }

    private static TweenManager Manager(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Engine.Tweens;
    }
}
