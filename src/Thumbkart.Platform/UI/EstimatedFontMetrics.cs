namespace Thumbkart.Platform.UI;

/// <summary>Metrics close to a bold sans face, for measuring when no real font is loaded (headless runs).</summary>
public sealed class EstimatedFontMetrics : IFontMetrics
{
    public static readonly EstimatedFontMetrics Instance = new();

    public float Ascent(float size) => 0.93f * size;

    public float LineHeight(float size) => 1.17f * size;

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        foreach (char c in text)
        {
            width += c switch
            {
                ' ' => 0.35f,
                'i' or 'l' or 'j' or '!' or '.' or ',' or '\'' or ':' or 'I' => 0.34f,
                'm' or 'w' or 'M' or 'W' => 1.0f,
                >= 'A' and <= 'Z' => 0.75f,
                >= '0' and <= '9' => 0.7f,
                _ => 0.64f,
            };
        }

        return width * size;
    }
}
