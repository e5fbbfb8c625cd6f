namespace Thumbkart.Platform.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour to <see cref="Camera.backgroundColor"/> and depth.</summary>
    SolidColor,

    /// <summary>Depth only, so the camera draws over the cameras before it.</summary>
    Depth,

    /// <summary>Nothing.</summary>
    Nothing,
}
