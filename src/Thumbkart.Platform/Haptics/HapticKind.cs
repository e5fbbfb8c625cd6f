namespace Thumbkart.Platform.Haptics;

/// <summary>The impacts the game plays.</summary>
public enum HapticKind
{
    Medium,
    Heavy,
}
