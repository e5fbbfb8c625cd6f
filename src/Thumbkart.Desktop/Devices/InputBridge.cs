using Thumbkart.Platform;

namespace Thumbkart.Desktop.Devices;

/// <summary>Copies what <see cref="DeviceFeeder"/> read into the engine's virtual devices.</summary>
internal static class InputBridge
{
    // Seam: the engine's virtual devices (touch screen, mouse, keyboard, gamepads) are not committed yet;
    // until they are, the devices are read but not handed on.
    public static void Push(Engine engine, DeviceFeeder devices)
    {
        _ = engine;
        _ = devices;
    }
}
