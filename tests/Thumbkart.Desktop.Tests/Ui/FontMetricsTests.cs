/*
 * Holds both font implementations to the measuring rules that text layout relies on, then checks
 * one mixed-size layout and the built-in glyph table. The shared theories take a font name and
 * turn it into a font through Open, so the same bounds apply to each. The system cases read a real
 * font file, so their limits are ranges, not exact widths.
 */
using System.Numerics;
using Thumbkart.Desktop.Text;
using Thumbkart.Platform.UI;

namespace Thumbkart.Desktop.Tests.Ui;

public sealed class FontMetricsTests
{
    public static TheoryData<string> Fonts() => new() { "builtin", "system" };

    private static IFontMetrics Open(string which)
    {
        if (which == "builtin")
        {
            return new BuiltinFont();
        }

        // The null first argument is enough because these tests only measure and lay out, never
        // draw. The path must not be null: if the resolver fell back to the built-in font,
        // ReadAllBytes would throw and the system cases would fail here.
        var choice = new FontResolver(new SystemFontProbe()).Resolve(bold: true);
        return new FontStashFont(null!, File.ReadAllBytes(choice.Path!));
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Spaces_advance_and_runs_measure_about_the_sum_of_their_parts(string which)
    {
        // Layout measures words and the blanks between them separately; both must advance.
        var font = Open(which);

        float a = font.Measure("LEVEL", 40f);
        float b = font.Measure("12", 40f);
        float space = font.Measure(" ", 40f);

        Assert.True(space > 4f, $"space {space}");
        // Ten percent of slack lets a font space letter pairs differently across the joins, while
        // a blank that is dropped or counted twice can still show up.
        Assert.InRange(font.Measure("LEVEL 12", 40f), (a + b + space) * 0.9f, (a + b + space) * 1.1f);
        // Doubling the size must roughly double the width, within five percent.
        Assert.InRange(font.Measure("LEVEL", 80f), a * 1.9f, a * 2.1f);
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Ascent_sits_inside_the_line_and_scales_with_size(string which)
    {
        var font = Open(which);

        foreach (float size in new[] { 12f, 36f, 120f })
        {
            float ascent = font.Ascent(size);
            float line = font.LineHeight(size);
            Assert.InRange(ascent, size * 0.5f, size * 1.1f);
            // The ascent is the lower bound here, so a baseline placed that far down still falls
            // within its line.
            Assert.InRange(line, ascent, size * 1.6f);
        }
    }

    [Fact]
    public void Mixed_size_place_label_lays_out_on_one_baseline_with_the_real_font()
    {
        var font = Open("system");
        var spans = new List<RichTextSpan>();
        // The same string goes to the parser and to Build, so the spans have to describe exactly
        // the text being laid out.
        RichTextParser.Parse("1<size=30%>ST", 100f, true, spans);
        var layout = new TextLayout();

        layout.Build("1<size=30%>ST", spans, font, 100f, 1000f, 200f, TextAnchor.MiddleCenter, false);

        var digit = layout.Pieces[0];
        var suffix = layout.Pieces[1];
        Assert.Equal(digit.Baseline, suffix.Baseline);
        Assert.Equal(digit.X + digit.Width, suffix.X, 2);
        // 30% is taken of the base size 100, which gives 30.
        Assert.Equal(30f, suffix.Size);
        // The midpoint of the two pieces together must be the middle of the 1000-wide box, 500,
        // after rounding to a whole number.
        Assert.Equal(500f, (layout.Pieces[0].X + suffix.X + suffix.Width) / 2f, 0);
    }

    [Fact]
    public void Built_in_glyph_table_covers_printable_ascii_with_well_formed_cells()
    {
        int inkedCharacters = 0;
        for (char c = BuiltinFontGlyphs.First; c <= BuiltinFontGlyphs.Last; c++)
        {
            int ink = 0;
            for (int row = 0; row < BuiltinFontGlyphs.Rows; row++)
            {
                for (int column = 0; column < BuiltinFontGlyphs.Columns; column++)
                {
                    ink += BuiltinFontGlyphs.Ink(c, column, row) ? 1 : 0;
                }
            }

            Assert.True(c == ' ' || ink > 0, $"'{c}' has no ink");
            inkedCharacters += ink > 0 ? 1 : 0;
        }

        // Printable ASCII runs from 0x20 to 0x7E, 95 characters, and the space alone may be blank,
        // which leaves 94.
        Assert.Equal(94, inkedCharacters);

        // Distinct shapes where confusion would hurt: digits against look-alike letters.
        Assert.NotEqual(Shape('0'), Shape('O'));
        Assert.NotEqual(Shape('1'), Shape('I'));
        Assert.NotEqual(Shape('5'), Shape('S'));
        // A character outside ASCII takes the question mark's shape.
        Assert.Equal(Shape('?'), Shape('\u00e9'));
    }

    /// <summary>
    /// Flattens a glyph row by row into a string, so that equality compares each cell and a failure
    /// prints a readable pattern. Column 0 of row 1 lands at index Columns, right after the last
    /// cell of row 0.
    /// </summary>
    private static string Shape(char c)
    {
        var cells = new char[BuiltinFontGlyphs.Rows * BuiltinFontGlyphs.Columns];
        for (int row = 0; row < BuiltinFontGlyphs.Rows; row++)
        {
            for (int column = 0; column < BuiltinFontGlyphs.Columns; column++)
            {
                cells[(row * BuiltinFontGlyphs.Columns) + column] = BuiltinFontGlyphs.Ink(c, column, row) ? '#' : '.';
            }
        }

        return new string(cells);
    }
}
