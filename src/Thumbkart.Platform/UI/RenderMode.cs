namespace Thumbkart.Platform.UI;

/// <summary>How a canvas is placed: over the whole window, or on a plane in front of its render camera.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything; world units are window pixels (origin bottom-left).</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed <see cref="Canvas.planeDistance"/> in front of <see cref="Canvas.worldCamera"/>, filling its view;
    /// 3D objects under the canvas are drawn by that camera.</summary>
    ScreenSpaceCamera,
}
