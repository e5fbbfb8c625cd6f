using System.Numerics;

namespace Thumbkart.Platform.UI;

/// <summary>
/// What the event system reads each frame: the pointer (mouse or touch), a navigation direction
/// (arrows, d-pad, stick combined) and the submit and cancel buttons. Adapts the input devices.
/// </summary>
public interface IUiInput
{
    /// <summary>False when there is no pointer (no mouse, no finger down on a touch screen).</summary>
    bool hasPointer { get; }

    /// <summary>Window pixels, origin bottom-left.</summary>
    Vector2 pointerPosition { get; }

    /// <summary>True in the frame the pointer's button or finger went down.</summary>
    bool pointerPressed { get; }

    /// <summary>True in the frame it came up (a tap within one frame reports both).</summary>
    bool pointerReleased { get; }

    /// <summary>The navigation input: x right, y up, each in −1..1.</summary>
    Vector2 navigation { get; }

    /// <summary>True in the frame submit was pressed.</summary>
    bool submitPressed { get; }

    /// <summary>True in the frame cancel was pressed.</summary>
    bool cancelPressed { get; }
}
