using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Karts;

/// <summary>Helpers for showing drivers in menus.</summary>
public static class GeneralFunctions
{
    /// <summary>
    /// The cast, in the order <see cref="SetRightPose"/> tests it: a lower-case key found in a driver's object
    /// name, and the display pose state it plays. No key is contained in another.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, string State)> CastPoses =
    [
        ("pernille", "Pernille"),
        ("tobin", "Tobin"),
        ("quilla", "Quilla"),
        ("nubbledrum", "Nubbledrum"),
        ("jessamy", "Jessamy"),
        ("skipper", "Skipper"),
        ("orwin", "Orwin"),
        ("ludo", "Ludo"),
        ("rasmus", "Rasmus"),
        ("hildur", "Hildur"),
        ("minka", "Minka"),
        ("korbel", "Korbel"),
        ("fenwicka", "Fenwicka"),
        ("ysolde", "Ysolde"),
        ("tamsin", "Tamsin"),
        ("quentor", "Quentor"),
        ("wuffle1", "Wuffle1"),
        ("wuffle2", "Wuffle2"),
        ("odette", "Odette"),
    ];

    /// <summary>Puts <paramref name="obj"/> and its whole subtree on <paramref name="layer"/>, depth first in child order.</summary>
    public static void SetLayerRecursively(GameObject obj, int layer)
    {
        obj.layer = layer;
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            SetLayerRecursively(t.GetChild(i).gameObject, layer);
        }
    }

    /// <summary>
    /// Plays the display pose of every cast member whose key the lower-case <paramref name="name"/> contains, in
    /// cast order; a copy suffix such as "(Clone)" does not matter. A name without a key leaves the animator alone.
    /// </summary>
    public static void SetRightPose(Animator Anim, string name)
    {
        var lower = name.ToLowerInvariant();
        for (var i = 0; i < CastPoses.Count; i++)
        {
            var (key, state) = CastPoses[i];
            if (lower.Contains(key, StringComparison.Ordinal))
            {
                Anim.Play(state);
            }
        }
    }

    /// <summary>Maps <paramref name="value"/> linearly from <paramref name="from1"/>…<paramref name="to1"/> to <paramref name="from2"/>…<paramref name="to2"/>.</summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;
}
