/*
 * Checks how TextLayout turns parsed spans into placed pieces: wrapping, baselines, alignment and
 * scale. Lay runs the parser and then the layout, as the layout takes spans rather than tagged
 * text, and Lines turns the pieces back into text for comparison. FixedMetrics makes the expected
 * numbers simple: at the default size of 10 a character is 5 wide, the ascent is 8 and a line is
 * 12 high.
 */
using Thumbkart.Platform.UI;

namespace Thumbkart.Platform.Tests.UI;

public sealed class TextLayoutTests
{
    private static readonly FixedMetrics Metrics = new();

    /// <summary>
    /// The font size goes to the parser, as the base for percentages, and to Build. The spans are
    /// parsed unscaled, while width and height are given in already scaled pixels.
    /// </summary>
    private static TextLayout Lay(string source, float width, float height = 1000f, TextAnchor anchor = TextAnchor.UpperLeft,
        bool wrap = true, float fontSize = 10f, float scale = 1f)
    {
        var spans = new List<RichTextSpan>();
        RichTextParser.Parse(source, fontSize, true, spans);
        var layout = new TextLayout();
        layout.Build(source, spans, Metrics, fontSize, width, height, anchor, wrap, scale: scale);
        return layout;
    }

    /// <summary>
    /// Joins the pieces of each line and puts a bar between lines. Line numbers without pieces are
    /// filled with empty strings, so a blank line shows as two bars together; blank lines after the
    /// last piece do not appear.
    /// </summary>
    private static string Lines(TextLayout layout, string source)
    {
        var lines = new List<string>();
        foreach (var p in layout.Pieces)
        {
            while (lines.Count <= p.Line)
            {
                lines.Add(string.Empty);
            }

            lines[p.Line] += source.Substring(p.Start, p.Length);
        }

        return string.Join("|", lines);
    }

    /// <summary>
    /// The largest size sets the line: baseline 0.8 × 100 = 80 and height 1.2 × 100 = 120. The
    /// suffix starts after the 50-wide digit and adds 2 × 15.
    /// </summary>
    [Fact]
    public void Mixed_sizes_share_one_baseline_and_advance_by_their_own_width()
    {
        var layout = Lay("1<size=30%>ST", 1000f, fontSize: 100f);

        var big = layout.Pieces[0];
        var small = layout.Pieces[1];
        Assert.Equal(big.Baseline, small.Baseline);
        Assert.Equal(80f, big.Baseline);
        Assert.Equal(50f, small.X);
        Assert.Equal(30f, small.Size);
        Assert.Equal(50f + 30f, layout.Width);
        Assert.Equal(120f, layout.Height, 3);
    }

    /// <summary>
    /// A space at a line's end stays on that line but does not count towards its width: "aaa bbb"
    /// fits exactly in 35 although its trailing space would make 40. A word wider than the line
    /// overflows instead of being broken.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 30f, "aaa |bbb |ccc")]
    [InlineData("aaa bbb ccc", 35f, "aaa bbb |ccc")]
    [InlineData("aaa bbb ccc", 54.9f, "aaa bbb |ccc")]
    [InlineData("aaa bbb ccc", 55f, "aaa bbb ccc")]
    [InlineData("aaaaaaaaaa b", 20f, "aaaaaaaaaa |b")]
    [InlineData("one\ntwo", 1000f, "one|two")]
    [InlineData("a\n\nb", 1000f, "a||b")]
    public void Words_wrap_at_spaces_and_newlines_always_break(string source, float width, string expected)
    {
        Assert.Equal(expected, Lines(Lay(source, width), source));
    }

    [Fact]
    public void A_word_split_across_size_tags_wraps_as_one_word()
    {
        const string source = "go 12<size=50%>TH";

        // "go " is 15 wide; "12TH" is 10 + 5 = 15: it must move whole to line two, not break after "12".
        var layout = Lay(source, 25f);

        // "go 12" is exactly 25 wide, so a break decided span by span would have left "12" on the
        // first line.
        Assert.Equal("go |12TH", Lines(layout, source));
        Assert.Equal(2, layout.LineCount);
    }

    [Fact]
    public void No_wrap_keeps_one_line_whatever_the_width()
    {
        Assert.Equal(1, Lay("aaa bbb ccc", 10f, wrap: false).LineCount);
    }

    /// <summary>
    /// Baselines are measured downwards from the top. Centred, the line starts at (100 - 12) / 2 =
    /// 44 and the ascent adds 8, giving 52; at the bottom it is 88 + 8 = 96.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 8f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 52f)]
    [InlineData(TextAnchor.LowerRight, 70f, 96f)]
    public void Alignment_places_lines_inside_the_rectangle(TextAnchor anchor, float x, float baseline)
    {
        // "abcdef" is 30 wide and 12 tall in a 100 × 100 rectangle.
        var piece = Lay("abcdef", 100f, 100f, anchor).Pieces[0];

        Assert.Equal(x, piece.X, 3);
        Assert.Equal(baseline, piece.Baseline, 3);
    }

    /// <summary>
    /// Centring uses the 10 units of "ab": (100 - 10) / 2 = 45. Counting the three spaces would
    /// give 37.5.
    /// </summary>
    [Fact]
    public void Trailing_spaces_do_not_shift_centred_lines()
    {
        var layout = Lay("ab   ", 100f, anchor: TextAnchor.UpperCenter);

        Assert.Equal(10f, layout.Width);
        Assert.Equal(45f, layout.Pieces[0].X, 3);
    }

    [Fact]
    public void Scale_lays_out_at_the_pixel_size_of_the_canvas()
    {
        // Twice the canvas scale: twice the size and the same wrap as at scale 1.
        const string source = "aaa bbb";
        var one = Lay(source, 40f);
        var two = Lay(source, 80f, scale: 2f);

        Assert.Equal(Lines(one, source), Lines(two, source));
        Assert.Equal(20f, two.Pieces[0].Size);
        Assert.Equal(one.Height * 2f, two.Height, 3);
    }

    /// <summary>
    /// There are no spans to take a size from, so the height comes from the font size passed to
    /// Build: 1.2 × 10.
    /// </summary>
    [Fact]
    public void Empty_text_still_has_one_line_of_height()
    {
        var layout = Lay(string.Empty, 100f);

        Assert.Empty(layout.Pieces);
        Assert.Equal(0f, layout.Width);
        Assert.Equal(12f, layout.Height);
    }
}
