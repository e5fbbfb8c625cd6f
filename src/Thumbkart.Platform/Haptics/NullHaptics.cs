namespace Thumbkart.Platform.Haptics;

/// <summary>Haptics for headless runs and tests: remembers what was asked for and plays nothing.</summary>
public sealed class NullHaptics : IHaptics
{
    public int MediumCount { get; private set; }
    public int HeavyCount { get; private set; }

    public void Play(HapticKind kind)
    {
        if (kind == HapticKind.Heavy)
            HeavyCount++;
        else
            MediumCount++;
    }
}
