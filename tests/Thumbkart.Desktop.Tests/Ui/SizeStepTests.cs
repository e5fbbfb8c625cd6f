using Thumbkart.Desktop.Ui;
using Xunit;

namespace Thumbkart.Desktop.Tests.Ui;

public sealed class SizeStepTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(0.25f)]
    public void A_size_on_the_ladder_is_kept(float scale) => Assert.Equal(scale, UiRenderer.SizeStep(scale), 4);

    [Fact]
    public void A_moving_size_is_drawn_from_a_near_step_and_a_growing_label_needs_few_of_them()
    {
        var steps = new HashSet<float>();
        for (var scale = 0.05f; scale <= 1.5f; scale += 0.005f)
        {
            var step = UiRenderer.SizeStep(scale);
            // Near enough that a moving label's glyphs, scaled to its size, do not look blown up or shrunk.
            Assert.InRange(step / scale, 0.91f, 1.10f);
            steps.Add(step);
        }

        // 0.05 to 1.5 is a bit under five doublings: four steps each, not one a frame of the tween (290 sizes here).
        Assert.InRange(steps.Count, 18, 22);
    }
}
