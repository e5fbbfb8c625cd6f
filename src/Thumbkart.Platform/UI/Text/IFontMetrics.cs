namespace Thumbkart.Platform.UI;

/// <summary>
/// Measures text for layout without drawing it. The desktop answers from the real font; tests use a
/// fixed-width fake. Sizes are font sizes in the caller's units (canvas units, or pixels when drawing).
/// </summary>
public interface IFontMetrics
{
    /// <summary>Distance from the top of a line to its baseline.</summary>
    float Ascent(float size);

    /// <summary>Distance between the tops of two lines.</summary>
    float LineHeight(float size);

    /// <summary>Advance width of a run of text drawn at one size (no line breaks inside).</summary>
    float Measure(ReadOnlySpan<char> text, float size);
}
