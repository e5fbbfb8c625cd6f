namespace Thumbkart.Platform.UI;

/// <summary>A stretch of a label's source text drawn with one size and colour (tags already removed).</summary>
public readonly record struct RichTextSpan(int Start, int Length, float Size, Color? Color);
