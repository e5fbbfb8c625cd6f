namespace Thumbkart.Platform.UI;

/// <summary>
/// A widget that draws something in its rectangle (an image, a label) and can receive pointer rays.
/// Its drawn colour is <see cref="color"/> × the tint of a selectable using it × the alpha of its canvas groups.
/// </summary>
public abstract class Graphic : Behaviour, Tweening.IAlphaTarget
{
    private Color colorValue = Color.white;

    /// <summary>The widget's colour; its alpha is the widget's own opacity.</summary>
    public Color color
    {
        get => colorValue;
        set => colorValue = value;
    }

    /// <summary>The opacity alone (what fades tween).</summary>
    public float alpha
    {
        get => colorValue.a;
        set => colorValue.a = value;
    }

    /// <summary>Whether pointer rays stop at this widget.</summary>
    public bool raycastTarget
    {
        get => raycastTargetValue;
        set
        {
            if (raycastTargetValue != value)
            {
                raycastTargetValue = value;
                OwnerEngine?.NoteUiChanged();
            }
        }
    }

    private bool raycastTargetValue = true;

    /// <summary>Tint set by a selectable's transition; multiplies the colour when drawn.</summary>
    public Color tint { get; internal set; } = Color.white;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The root canvas this widget draws on, or null outside any canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled)
                {
                    found = c;
                }
            }

            return found;
        }
    }

    /// <summary>The colour to draw with: colour × tint × the alpha of the canvas groups above.</summary>
    public Color DrawColor()
    {
        var c = colorValue * tint;
        c.a *= CanvasGroup.AlphaAt(transform);
        return c;
    }

    /// <summary>Sets the colour without touching the alpha.</summary>
    public void SetRgb(Color rgb) => colorValue = new Color(rgb.r, rgb.g, rgb.b, colorValue.a);
}
