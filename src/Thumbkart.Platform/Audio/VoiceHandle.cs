namespace Thumbkart.Platform.Audio;

/// <summary>Names one playing voice; stale once the voice ends or is taken for another sound (the generation no longer matches).</summary>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    public static readonly VoiceHandle None = new(-1, 0);

    public bool IsNone => Index < 0;
}
