using Thumbkart.Platform;
using Thumbkart.Platform.UI;
using Thumbkart.Skins;

namespace Thumbkart.Content.Screens;

/// <summary>
/// Puts a new skin unlocked popup in front of the ones already open: a higher sorting order and a canvas plane
/// nearer the UI camera, so that its panel hides the drivers of the popups behind it (each driver stands in front
/// of its own panel and is depth-tested against the panels in front of it).
/// </summary>
public sealed class SkinUnlockedStacking : Behaviour
{
    public const int BaseSortingOrder = 12;
    public const float BasePlaneDistance = 60f;
    public const float PlaneStep = 6f;

    /// <summary>The nearest plane a popup takes; still behind the skin shop's.</summary>
    public const float NearestPlaneDistance = 16f;

    private readonly List<SkinUnlockedMessage> open = new();

    protected override void Awake()
    {
        Engine.FindObjectsOfType(open);
        int others = 0;
        for (int i = 0; i < open.Count; i++)
        {
            if (open[i].gameObject != gameObject && open[i].IsAlive())
            {
                others++;
            }
        }

        open.Clear();
        var canvas = GetComponent<Canvas>()!;
        canvas.sortingOrder = BaseSortingOrder + others;
        canvas.planeDistance = MathF.Max(NearestPlaneDistance, BasePlaneDistance - (PlaneStep * others));
    }
}
