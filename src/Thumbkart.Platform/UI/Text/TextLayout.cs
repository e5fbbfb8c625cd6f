/*
 * Turns spans into positioned pieces of text, in units already multiplied by the scale, with y
 * running down from the rectangle's top. Build first has SplitAtoms cut the spans into words,
 * spaces and newlines, then places these on lines through AppendPiece and CloseLine, and last
 * shifts each piece by the alignment once the total height is known. The atom, piece and line
 * lists are shared by these steps and refilled by each Build, so a result lasts only until the
 * next call; Text relies on this when it tries several sizes on one layout.
 */
namespace Thumbkart.Platform.UI;

/// <summary>
/// Lays rich-text spans out in a rectangle: line breaks, word wrap, mixed sizes sharing a baseline,
/// alignment. Reusable: <see cref="Build"/> refills the same lists, so relayout does not allocate.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextPiece> pieces = [];
    private readonly List<LineInfo> lines = [];
    private readonly List<Atom> atoms = [];

    /// <summary>
    /// This is a live view of the list that Build clears and refills, not a snapshot; compare
    /// version to notice a change.
    /// </summary>
    public IReadOnlyList<TextPiece> Pieces => pieces;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }

    public int LineCount => lines.Count;

    /// <summary>Bumped by every <see cref="Build"/>, so drawing caches know when the pieces changed.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Lays <paramref name="spans"/> of <paramref name="source"/> out; <paramref name="scale"/> multiplies every
    /// size and the rectangle, so a canvas lays out at its final pixel size.
    /// </summary>
    public void Build(string source, List<RichTextSpan> spans, IFontMetrics metrics, float fontSize,
        float rectWidth, float rectHeight, TextAnchor alignment, bool wrap, float lineSpacing = 1f, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(spans);
        ArgumentNullException.ThrowIfNull(metrics);
        version++;
        pieces.Clear();
        lines.Clear();
        atoms.Clear();
        SplitAtoms(source, spans, metrics, scale);
        // SplitAtoms has scaled the span sizes itself, so from here on every length is in scaled
        // units.
        fontSize *= scale;
        rectWidth *= scale;
        rectHeight *= scale;

        // Pass 1: place atoms on lines (x within the line), remembering each line's extent.
        var line = new LineInfo(0, 0f, 0f, 0f);
        float x = 0f;
        float inkEnd = 0f; // trailing spaces do not count towards a line's width (alignment would look off)
        bool lineHasInk = false;
        int atomIndex = 0;
        while (atomIndex < atoms.Count)
        {
            var atom = atoms[atomIndex];
            if (atom.Kind == AtomKind.Newline)
            {
                CloseLine(ref line, inkEnd, atom.Size, metrics);
                lines.Add(line);
                line = new LineInfo(pieces.Count, 0f, 0f, 0f);
                x = 0f;
                inkEnd = 0f;
                lineHasInk = false;
                atomIndex++;
                continue;
            }

            // Wrapping is decided only at the first atom of a word, so a word split by a tag moves
            // as a whole. With width 100, a 60-wide word, a 10-wide space and a 50-wide word reach
            // 120, so the second word wraps and the closed line's width is 60.
            if (atom.Kind == AtomKind.Word && wrap && lineHasInk && (atomIndex == 0 || atoms[atomIndex - 1].Kind != AtomKind.Word))
            {
                float wordWidth = WordWidth(atomIndex);
                if (x + wordWidth > rectWidth + 0.001f)
                {
                    CloseLine(ref line, inkEnd, atom.Size, metrics);
                    lines.Add(line);
                    line = new LineInfo(pieces.Count, 0f, 0f, 0f);
                    x = 0f;
                    inkEnd = 0f;
                    lineHasInk = false;
                    // The atom is not consumed: it is placed on the new line in the next round. As
                    // lineHasInk is now false, a word wider than the rectangle is placed there and
                    // overflows instead of wrapping forever.
                    continue;
                }
            }

            AppendPiece(atom, x, metrics);
            x += atom.Width;
            if (atom.Kind == AtomKind.Word)
            {
                inkEnd = x;
            }

            line.Ascent = MathF.Max(line.Ascent, metrics.Ascent(atom.Size));
            line.Height = MathF.Max(line.Height, metrics.LineHeight(atom.Size));
            lineHasInk |= atom.Kind == AtomKind.Word;
            atomIndex++;
        }

        // The last line has no newline to close it. Empty text therefore still gives one line, and
        // text ending in a newline gets an empty line after it.
        CloseLine(ref line, inkEnd, fontSize, metrics);
        lines.Add(line);

        // Pass 2: stack the lines and align them.
        float total = 0f;
        float widest = 0f;
        for (int l = 0; l < lines.Count; l++)
        {
            // Spacing stretches the distance to the next line, so the last line counts
            // unstretched: two lines of 20 at spacing 1.5 total 50.
            total += lines[l].Height * (l == lines.Count - 1 ? 1f : lineSpacing);
            widest = MathF.Max(widest, lines[l].Width);
        }

        Width = widest;
        Height = total;
        float horizontal = Horizontal(alignment);
        float vertical = Vertical(alignment);
        // Text taller than the rectangle makes this negative for middle and lower alignment, so it
        // spills over the top edge.
        float top = (rectHeight - total) * vertical;
        for (int l = 0; l < lines.Count; l++)
        {
            var info = lines[l];
            float offset = (rectWidth - info.Width) * horizontal;
            // The line's largest ascent sets one baseline for all its pieces, whatever their size.
            float baseline = top + info.Ascent;
            int end = l + 1 < lines.Count ? lines[l + 1].FirstPiece : pieces.Count;
            for (int p = info.FirstPiece; p < end; p++)
            {
                var piece = pieces[p];
                pieces[p] = piece with { X = piece.X + offset, Baseline = baseline, Line = l };
            }

            top += info.Height * lineSpacing;
        }
    }

    /// <summary>
    /// Sums adjoining word atoms up to the next space or newline, across span borders.
    /// </summary>
    private float WordWidth(int first)
    {
        float width = 0f;
        for (int i = first; i < atoms.Count && atoms[i].Kind == AtomKind.Word; i++)
        {
            width += atoms[i].Width;
        }

        return width;
    }

    private void AppendPiece(Atom atom, float x, IFontMetrics metrics)
    {
        // Neighbouring atoms of one span on one line merge, so a run is measured and drawn as a whole.
        if (pieces.Count > 0)
        {
            var last = pieces[^1];
            // lines.Count is the index of the line still being filled, so a match means the last
            // piece is on it. The merged piece keeps its X, and the baseline stays 0 until the
            // second pass.
            if (last.Line == lines.Count && last.Start + last.Length == atom.Start && last.Size == atom.Size
                && Nullable.Equals(last.Color, atom.Color) && last.Span == atom.Span)
            {
                pieces[^1] = last with { Length = last.Length + atom.Length, Width = last.Width + atom.Width, IsSpace = last.IsSpace && atom.Kind == AtomKind.Space };
                return;
            }
        }

        pieces.Add(new TextPiece(atom.Start, atom.Length, x, 0f, atom.Size, atom.Width, metrics.Ascent(atom.Size), atom.Color, lines.Count)
        {
            Span = atom.Span,
            IsSpace = atom.Kind == AtomKind.Space,
        });
    }

    private static void CloseLine(ref LineInfo line, float width, float fallbackSize, IFontMetrics metrics)
    {
        line.Width = width;
        if (line.Height <= 0f)
        {
            // An empty line still takes the height of the text around it.
            line.Ascent = metrics.Ascent(fallbackSize);
            line.Height = metrics.LineHeight(fallbackSize);
        }
    }

    /// <summary>
    /// Atoms never cross a span border, so each has one size and colour and can be measured alone.
    /// </summary>
    private void SplitAtoms(string source, List<RichTextSpan> spans, IFontMetrics metrics, float scale)
    {
        for (int s = 0; s < spans.Count; s++)
        {
            var span = spans[s];
            float size = span.Size * scale;
            int end = span.Start + span.Length;
            int i = span.Start;
            while (i < end)
            {
                char c = source[i];
                if (c == '\n')
                {
                    atoms.Add(new Atom(AtomKind.Newline, i, 1, 0f, size, span.Color, s));
                    i++;
                    continue;
                }

                // Carriage returns produce no atom, so a CR LF pair breaks the line once.
                if (c == '\r')
                {
                    i++;
                    continue;
                }

                bool space = c == ' ' || c == '\t';
                int j = i + 1;
                while (j < end && source[j] != '\n' && source[j] != '\r' && (source[j] == ' ' || source[j] == '\t') == space)
                {
                    j++;
                }

                float width = metrics.Measure(source.AsSpan(i, j - i), size);
                atoms.Add(new Atom(space ? AtomKind.Space : AtomKind.Word, i, j - i, width, size, span.Color, s));
                i = j;
            }
        }
    }

    private static float Horizontal(TextAnchor a) => a switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    private static float Vertical(TextAnchor a) => a switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    private enum AtomKind
    {
        Word,
        Space,
        Newline,
    }

    private readonly record struct Atom(AtomKind Kind, int Start, int Length, float Width, float Size, Color? Color, int Span);

    /// <summary>
    /// A mutable struct that is copied when added to lines, so CloseLine must run before Add. A
    /// line's pieces end where the next line's FirstPiece begins; equal values mean an empty line.
    /// </summary>
    private struct LineInfo(int firstPiece, float width, float ascent, float height)
    {
        public int FirstPiece = firstPiece;
        public float Width = width;
        public float Ascent = ascent;
        public float Height = height;
    }
}
