namespace Thumbkart.Platform.UI;

/// <summary>One widget under a screen point: its graphic, its canvas, and its place in the hit order (0 = topmost).</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, int Index)
{
    public GameObject gameObject => Graphic.gameObject;
}
