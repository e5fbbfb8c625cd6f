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

public sealed class LabelScaleTests
{
    [Fact]
    public void Both_passes_of_a_frame_lay_a_label_out_alike_on_the_ladder_while_it_moves_and_at_its_size_once_still()
    {
        var label = new UiRenderer.LabelScale();
        // The first sight is taken as still; then it grows for three frames and holds.
        float[] sizes = [0.3f, 0.47f, 0.71f, 0.93f, 0.93f, 0.93f];
        for (var frame = 0; frame < sizes.Length; frame++)
        {
            var prepared = label.For(sizes[frame], frame);
            var drawn = label.For(sizes[frame], frame);
            Assert.Equal(prepared, drawn);
            var moving = frame > 0 && sizes[frame] != sizes[frame - 1];
            Assert.Equal(moving ? UiRenderer.SizeStep(sizes[frame]) : sizes[frame], drawn);
            // A moving label's outlines are stamped, not kept in the atlas.
            Assert.Equal(moving, label.Moving);
        }
    }

    [Fact]
    public void A_size_that_changes_within_a_frame_is_taken_as_moving()
    {
        var label = new UiRenderer.LabelScale();
        Assert.Equal(0.5f, label.For(0.5f, 7));
        Assert.Equal(UiRenderer.SizeStep(0.61f), label.For(0.61f, 7));
    }
}
