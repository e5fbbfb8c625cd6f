using System.Numerics;

namespace Thumbkart.Platform.UI;

/// <summary>What a pointer handler is told: where the pointer is and what it pressed.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, origin bottom-left.</summary>
    public Vector2 position { get; set; }

    /// <summary>The object under the pointer when it was pressed.</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The topmost raycast target under the pointer now.</summary>
    public GameObject? pointerCurrentRaycast { get; set; }
}
