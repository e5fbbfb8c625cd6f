namespace Thumbkart.Platform.Haptics;

/// <summary>Plays a short haptic impact; a device without a motor simply does nothing.</summary>
public interface IHaptics
{
    void Play(HapticKind kind);
}
