using Thumbkart.Platform;
using Thumbkart.Platform.UI;

namespace Thumbkart.Content.Screens;

/// <summary>
/// Fits a screen to windows wider than the reference shape by its height alone, so that its parts keep the heights
/// and gaps they were laid out with and the extra width goes to the sides; other windows keep the halfway match
/// between width and height. Halfway in a window of 21:9 would leave the canvas 935 units tall instead of 1080,
/// and parts hung from the centre would run into parts hung from the bottom (the shop's driver name into the
/// unlock level above the buy control).
/// </summary>
public sealed class WideWindowFit : Behaviour
{
    /// <summary>The match used in windows as wide as the reference or narrower.</summary>
    public const float HalfwayMatch = 0.5f;

    public CanvasScaler scaler = null!;

    private int fittedWidth;
    private int fittedHeight;

    /// <summary>The match between width (0) and height (1) for a window of the given size.</summary>
    public static float MatchFor(int width, int height) =>
        (long)width * (long)ScreenKit.Reference.Y > (long)height * (long)ScreenKit.Reference.X ? 1f : HalfwayMatch;

    /// <summary>Sets the match for the window now, before the canvas is first fitted.</summary>
    public void Choose(UiScreen screen)
    {
        fittedWidth = screen.width;
        fittedHeight = screen.height;
        scaler.matchWidthOrHeight = MatchFor(fittedWidth, fittedHeight);
    }

    // A window resized across the reference shape refits every canvas once; otherwise two compares a frame.
    protected override void Update()
    {
        var screen = UiScreen.Of(Engine);
        if (screen.width == fittedWidth && screen.height == fittedHeight)
        {
            return;
        }

        float before = scaler.matchWidthOrHeight;
        Choose(screen);
        if (scaler.matchWidthOrHeight != before)
        {
            screen.Refresh();
        }
    }
}
