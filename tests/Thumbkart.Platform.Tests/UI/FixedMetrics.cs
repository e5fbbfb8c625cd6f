using Thumbkart.Platform.UI;

namespace Thumbkart.Platform.Tests.UI;

/// <summary>Monospace metrics: every character is half the size wide; ascent 0.8, line 1.2 of the size.</summary>
internal sealed class FixedMetrics : IFontMetrics
{
    public float Ascent(float size) => 0.8f * size;

    public float LineHeight(float size) => 1.2f * size;

    public float Measure(ReadOnlySpan<char> text, float size) => text.Length * 0.5f * size;
}
