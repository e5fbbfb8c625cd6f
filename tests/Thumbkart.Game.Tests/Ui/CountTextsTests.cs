using Thumbkart.Ui;
using Xunit;

namespace Thumbkart.Game.Tests.Ui;

public sealed class CountTextsTests
{
    [Theory]
    [InlineData(120, "120")] // the first prepared value
    [InlineData(150, "150")] // inside the run
    [InlineData(2670, "2670")] // the last prepared value
    [InlineData(2680, "2680")] // just past the run: formatted on demand
    [InlineData(125, "125")] // between two steps
    [InlineData(110, "110")] // below the run
    [InlineData(-40, "-40")] // a negative balance still reads as a number
    public void Every_value_reads_as_its_number(int value, string expected)
    {
        var texts = new CountTexts();
        texts.Prepare(120, 10, 256);
        Assert.Equal(expected, texts.For(value));
    }

    [Fact]
    public void Prepared_values_hand_back_the_same_text_each_time()
    {
        var texts = new CountTexts();
        // Well above the few small numbers the runtime keeps texts of itself.
        texts.Prepare(3000, 10, 8);
        Assert.Same(texts.For(3030), texts.For(3030));
        Assert.NotSame(texts.For(3035), texts.For(3035));
    }

    [Fact]
    public void Preparing_again_moves_the_run_and_an_unchanged_run_keeps_its_texts()
    {
        var texts = new CountTexts();
        texts.Prepare(3000, 10, 4);
        var thirty = texts.For(3030);
        texts.Prepare(3000, 10, 4);
        Assert.Same(thirty, texts.For(3030));

        texts.Prepare(5000, 10, 4);
        Assert.Same(texts.For(5030), texts.For(5030));
        Assert.NotSame(texts.For(3030), texts.For(3030));
    }

    [Fact]
    public void A_run_reaching_past_the_largest_number_stops_there()
    {
        var texts = new CountTexts();
        texts.Prepare(int.MaxValue - 15, 10, 4);
        Assert.Equal((int.MaxValue - 5).ToString(System.Globalization.CultureInfo.InvariantCulture), texts.For(int.MaxValue - 5));
        Assert.Equal("-2147483648", texts.For(int.MinValue));
    }
}
