namespace Thumbkart.Platform.UI;

/// <summary>Walks a canvas's widgets in drawing order: depth first, parents before children, later siblings on top.</summary>
public static class CanvasTree
{
    /// <summary>Fills <paramref name="graphics"/> (cleared first) with the enabled graphics on active objects under <paramref name="canvas"/>.</summary>
    public static void CollectGraphics(Canvas canvas, List<Graphic> graphics)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(graphics);
        graphics.Clear();
        if (canvas.gameObject.activeInHierarchy)
        {
            Visit(canvas.transform, graphics);
        }
    }

    private static void Visit(Transform node, List<Graphic> graphics)
    {
        if (node.gameObject.GetComponent<Graphic>() is { } g && g.enabled)
        {
            graphics.Add(g);
        }

        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (child.gameObject.activeSelf && !child.IsDestroyed)
            {
                Visit(child, graphics);
            }
        }
    }
}
