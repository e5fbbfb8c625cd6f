/*
 * Checks how RichTextParser splits a label into spans, each with its own size and optional colour.
 * The Parse helper runs the parser and turns the spans into plain tuples, so a test compares the
 * whole result at once, including the number of spans and where they split.
 */
using Thumbkart.Platform.UI;

namespace Thumbkart.Platform.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Spans hold a start and length into the source, so the visible text is cut from the original
    /// string, tags included in the offsets. Colours become text with at most two decimals, and
    /// null means no colour tag applies.
    /// </summary>
    private static List<(string Text, float Size, string? Color)> Parse(string source, float fontSize = 100f, bool rich = true)
    {
        var spans = new List<RichTextSpan>();
        RichTextParser.Parse(source, fontSize, rich, spans);
        var result = new List<(string, float, string?)>();
        foreach (var s in spans)
        {
            result.Add((source.Substring(s.Start, s.Length), s.Size, s.Color is { } c ? $"{c.r:0.##},{c.g:0.##},{c.b:0.##},{c.a:0.##}" : null));
        }

        return result;
    }

    [Fact]
    public void Place_label_draws_its_suffix_at_thirty_percent()
    {
        Assert.Equal([("1", 100f, null), ("ST", 30f, null)], Parse("1<size=30%>ST"));
    }

    [Theory]
    [InlineData("<size=40>a</size>b", "a", 40f, "b", 100f)]
    [InlineData("<size=40px>a</size>b", "a", 40f, "b", 100f)]
    [InlineData("<SIZE=\"50%\">a</Size>b", "a", 50f, "b", 100f)]
    [InlineData("<size=150%>a</size>b", "a", 150f, "b", 100f)]
    public void Size_tags_absolute_relative_quoted_and_closed(string source, string first, float firstSize, string second, float secondSize)
    {
        Assert.Equal([(first, firstSize, null), (second, secondSize, null)], Parse(source));
    }

    /// <summary>
    /// Size and colour nest independently: closing the inner size goes back to 50 rather than the
    /// label's 100 and leaves the red in place, and closing the colour leaves the size at 50.
    /// </summary>
    [Fact]
    public void Nested_tags_restore_the_outer_value_when_closed()
    {
        var spans = Parse("a<size=50%>b<color=#FF0000>c<size=20>d</size>e</color>f</size>g");

        Assert.Equal(
            [
                ("a", 100f, null), ("b", 50f, null), ("c", 50f, "1,0,0,1"), ("d", 20f, "1,0,0,1"),
                ("e", 50f, "1,0,0,1"), ("f", 50f, null), ("g", 100f, null),
            ],
            spans);
    }

    /// <summary>
    /// The inner 25% gives 25 of the label's 100, not 12.5 from the enclosing 50.
    /// </summary>
    [Fact]
    public void Percentages_are_of_the_label_size_even_when_nested()
    {
        Assert.Equal([("a", 50f, null), ("b", 25f, null)], Parse("<size=50%>a<size=25%>b"));
    }

    /// <summary>
    /// A rejected tag must not split the text either: the source comes back as one span at the
    /// label size.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b>")]
    [InlineData("a < b > c")]
    [InlineData("<size=big>x")]
    [InlineData("<size=-5%>x")]
    [InlineData("<color=#12345>x")]
    [InlineData("<color=mauve>x")]
    [InlineData("<size=>x")]
    [InlineData("open < never closed")]
    public void Unknown_or_malformed_tags_stay_as_visible_text(string source)
    {
        Assert.Equal([(source, 100f, null)], Parse(source));
    }

    [Fact]
    public void Unknown_tag_inside_known_ones_keeps_its_text_and_the_known_ones_apply()
    {
        Assert.Equal([("<i>", 30f, null), ("x", 100f, null)], Parse("<size=30%><i></size>x"));
    }

    /// <summary>
    /// Three-digit hex repeats each digit, and eight digits add alpha: 80 is 128 / 255, about
    /// 0.502, which the helper prints as 0.5.
    /// </summary>
    [Theory]
    [InlineData("<color=#0F0>x", "0,1,0,1")]
    [InlineData("<color=#00FF0080>x", "0,1,0,0.5")]
    [InlineData("<color=red>x", "1,0,0,1")]
    public void Colour_tags_take_hex_and_names(string source, string color)
    {
        Assert.Equal([("x", 100f, color)], Parse(source));
    }

    [Fact]
    public void Stray_closing_tags_are_swallowed_and_plain_labels_ignore_tags()
    {
        // The swallowed tags still separate the text, so two spans come back although their style
        // is equal.
        Assert.Equal([("a", 100f, null), ("b", 100f, null)], Parse("a</size></color>b"));
        Assert.Equal([("1<size=30%>ST", 100f, null)], Parse("1<size=30%>ST", rich: false));
        Assert.Empty(Parse(""));
        // A tag pair with nothing between it yields no empty span.
        Assert.Empty(Parse("<size=30%></size>"));
    }
}
