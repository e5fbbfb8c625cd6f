namespace Thumbkart.Platform.UI;

/// <summary>
/// The user interface of one engine: the window size the canvases fit, the live canvases in drawing
/// order, and the metrics labels measure with. The desktop renderer sets the size every frame.
/// </summary>
public sealed class UiScreen
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> sorted = [];
    private bool sortDirty = true;
    private int refreshedFrame = -1;

    private UiScreen(Engine engine) => this.engine = engine;

    /// <summary>The UI of <paramref name="engine"/>, created on first use.</summary>
    public static UiScreen Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetService(static e => new UiScreen(e));
    }

    public Engine Engine => engine;

    /// <summary>Window width in pixels (1280 until a renderer says otherwise).</summary>
    public int width { get; private set; } = 1280;

    /// <summary>Window height in pixels.</summary>
    public int height { get; private set; } = 720;

    /// <summary>
    /// How labels measure text outside drawing (preferred sizes, auto-size in headless runs). The
    /// desktop renderer installs the real font's metrics; until then an estimate of a bold sans is used.
    /// </summary>
    public IFontMetrics fontMetrics { get; set; } = EstimatedFontMetrics.Instance;

    /// <summary>Live, enabled root canvases, lowest sort order first (drawn first, hit last).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return sorted;
        }
    }

    /// <summary>Sets the window size; the canvases re-fit at once when it changes.</summary>
    public void SetSize(int pixelWidth, int pixelHeight)
    {
        pixelWidth = Math.Max(1, pixelWidth);
        pixelHeight = Math.Max(1, pixelHeight);
        if (pixelWidth == width && pixelHeight == height)
        {
            return;
        }

        width = pixelWidth;
        height = pixelHeight;

        // Cameras measure their aspect from the render world's screen: keep both views of the window equal.
        var world = Rendering.RenderWorld.Of(engine);
        world.screenWidth = pixelWidth;
        world.screenHeight = pixelHeight;
        Refresh();
    }

    /// <summary>Fits every root canvas to the window and its camera (scale, size, placement).</summary>
    public void Refresh()
    {
        SortIfNeeded();
        for (int i = 0; i < sorted.Count; i++)
        {
            sorted[i].Fit(width, height);
        }
    }

    /// <summary>Runs the per-frame UI work once per frame, whichever canvas asks first.</summary>
    internal void FrameTick()
    {
        if (refreshedFrame == engine.Time.frameCount)
        {
            return;
        }

        refreshedFrame = engine.Time.frameCount;
        sortDirty = true; // canvases may have been re-parented or re-moded since the last frame
        Refresh();
        EventSystem.Of(engine).Process();
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            sortDirty = true;
        }
    }

    internal void Unregister(Canvas canvas)
    {
        if (canvases.Remove(canvas))
        {
            sortDirty = true;
        }
    }

    internal void MarkSortDirty() => sortDirty = true;

    private void SortIfNeeded()
    {
        if (!sortDirty)
        {
            return;
        }

        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].isRootCanvas)
            {
                sorted.Add(canvases[i]);
            }
        }

        // Insertion sort: stable (equal sort orders keep their registration order) and the list is short.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].SortKey > c.SortKey)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }

            sorted[j + 1] = c;
        }

        sortDirty = false;
    }
}
