namespace Thumbkart.Platform.UI;

/// <summary>
/// One run of laid-out text on one line: characters [Start, Start+Length) of the source, drawn at
/// <see cref="Size"/> with the left end of its baseline at (X, Baseline), measured from the top-left
/// of the label's rectangle with y growing downwards.
/// </summary>
public readonly record struct TextPiece(int Start, int Length, float X, float Baseline, float Size, float Width, float Ascent, Color? Color, int Line)
{
    /// <summary>Index of the rich-text span the piece came from.</summary>
    public int Span { get; init; }

    /// <summary>True for a run of blanks only (nothing to draw).</summary>
    public bool IsSpace { get; init; }
}
