namespace Thumbkart.Platform.UI;

/// <summary>Fades, disables or lets pointer rays through a whole subtree of widgets.</summary>
public sealed class CanvasGroup : Behaviour, Tweening.IAlphaTarget
{
    private float alphaValue = 1f;

    /// <summary>Multiplies the opacity of every widget under the group.</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Mathf.Clamp01(value);
    }

    /// <summary>False makes every selectable under the group non-interactable.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>False lets pointer rays pass through the group's widgets.</summary>
    public bool blocksRaycasts
    {
        get => blocksRaycastsValue;
        set
        {
            if (blocksRaycastsValue != value)
            {
                blocksRaycastsValue = value;
                OwnerEngine?.NoteUiChanged();
            }
        }
    }

    private bool blocksRaycastsValue = true;

    /// <summary>True stops the effect of groups above this one.</summary>
    public bool ignoreParentGroups
    {
        get => ignoreParentGroupsValue;
        set
        {
            if (ignoreParentGroupsValue != value)
            {
                ignoreParentGroupsValue = value;
                OwnerEngine?.NoteUiChanged();
            }
        }
    }

    private bool ignoreParentGroupsValue;

    /// <summary>The combined alpha of the groups above and at <paramref name="t"/>.</summary>
    public static float AlphaAt(Transform t)
    {
        float alpha = 1f;
        for (var node = t; node is not null; node = node.parent)
        {
            if (node.gameObject.GetComponent<CanvasGroup>() is { } g && g.enabled)
            {
                alpha *= g.alphaValue;
                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    public static bool InteractableAt(Transform t) => AllowAt(t, static g => g.interactable);

    public static bool BlocksRaycastsAt(Transform t) => AllowAt(t, static g => g.blocksRaycasts);

    private static bool AllowAt(Transform t, Func<CanvasGroup, bool> flag)
    {
        for (var node = t; node is not null; node = node.parent)
        {
            if (node.gameObject.GetComponent<CanvasGroup>() is { } g && g.enabled)
            {
                if (!flag(g))
                {
                    return false;
                }

                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }
}
