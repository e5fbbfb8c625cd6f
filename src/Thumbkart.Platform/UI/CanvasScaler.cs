using System.Numerics;

namespace Thumbkart.Platform.UI;

/// <summary>How a canvas scales with the window.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        /// <summary>A fixed <see cref="scaleFactor"/>.</summary>
        ConstantPixelSize,

        /// <summary>Scales so the <see cref="referenceResolution"/> fits the window.</summary>
        ScaleWithScreenSize,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blends between fitting the width (0) and the height (1), logarithmically.</summary>
        MatchWidthOrHeight,

        /// <summary>The whole reference area stays visible (the canvas grows in one direction).</summary>
        Expand,

        /// <summary>The reference area fills the window (the canvas is cropped in one direction).</summary>
        Shrink,
    }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 referenceResolution { get; set; } = new(1080f, 1920f);

    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, in between blends.</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>The scale in constant-pixel-size mode.</summary>
    public float scaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(int width, int height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
        {
            return scaleFactor > 0f ? scaleFactor : 1f;
        }

        float wide = width / referenceResolution.X;
        float high = height / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wide, high),
            ScreenMatchMode.Shrink => MathF.Max(wide, high),
            // The logarithmic blend keeps a match of 0.5 neutral between doubling one axis and halving the other.
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(wide), MathF.Log2(high), Mathf.Clamp01(matchWidthOrHeight))),
        };
    }

    protected internal override void OnEnable()
    {
        if (gameObject.GetComponent<Canvas>() is { } canvas && canvas.isActiveAndEnabled)
        {
            var screen = UiScreen.Of(Engine);
            canvas.Fit(screen.width, screen.height);
        }
    }
}
