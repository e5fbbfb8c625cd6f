using System.Numerics;

namespace Thumbkart.Platform.UI;

/// <summary>The transform of a user-interface widget: a rectangle placed by anchors, pivot and size.</summary>
public class RectTransform : Transform
{
    /// <summary>Lower-left anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at the anchored position, as a fraction of its size.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 anchoredPosition { get; set; }

    /// <summary>The size added to the distance between the anchors.</summary>
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);
}
