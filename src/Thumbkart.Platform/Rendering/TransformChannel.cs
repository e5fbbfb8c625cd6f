namespace Thumbkart.Platform.Rendering;

/// <summary>Which local value of a transform an animation track drives.</summary>
public enum TransformChannel
{
    Position,
    Rotation,
    Scale,
}
