using Thumbkart.Desktop.Hosting;

namespace Thumbkart.Desktop.Tests.Hosting;

public sealed class LevelChangeFramesTests
{
    // One frame of a run: levels loaded and racing after its step, the step's cost, and the whole frame's time,
    // which the recorder learns only when the next frame starts.
    private readonly record struct F(int Levels, bool Racing, double Step, double Render, double Whole);

    private static LevelChangeFrames Play(IEnumerable<F> frames, List<LevelChangeFrames.Change>? closed = null)
    {
        var recorder = new LevelChangeFrames();
        if (closed is not null)
            recorder.Closed = closed.Add;
        var index = 0;
        double previous = 0;
        foreach (var f in frames)
        {
            recorder.Next(previous, ++index, f.Levels, f.Racing, f.Step, f.Render);
            previous = f.Whole;
        }

        recorder.Next(previous, index + 1, 0, true, 0, 0);
        return recorder;
    }

    [Fact]
    public void A_change_spans_the_results_to_the_next_start_and_gives_the_worst_frame_with_its_parts()
    {
        var closed = new List<LevelChangeFrames.Change>();
        var recorder = Play(
        [
            new(1, false, 10, 5, 15), // launch menu: no change
            new(1, true, 10, 5, 150), // a slow race frame: not part of a change
            new(1, false, 12, 6, 40), // the finish: results
            new(1, false, 12, 6, 45),
            new(2, false, 70, 30, 90), // Next: the new level
            new(2, false, 20, 15, 60),
            new(2, true, 20, 15, 30), // the next countdown closes the change
            new(2, false, 20, 15, 30), // lost: results and a replay of the same level are no change
            new(2, false, 20, 15, 130),
            new(2, true, 20, 15, 30),
        ], closed);

        var change = Assert.Single(recorder.Changes);
        Assert.Equal(closed, recorder.Changes);
        Assert.Equal((1, 5, 4), (change.Number, change.Worst.Index, change.Frames));
        Assert.Equal((70d, 30d, 90d), (change.Worst.StepMs, change.Worst.RenderMs, change.Worst.FrameMs));
        Assert.Contains("update 40.0 ms, render 30.0 ms, present 20.0 ms", change.Describe());
        Assert.StartsWith("level changes 1, worst frame around one 90.0 ms (change 1, frame 5", recorder.Summary());
    }

    [Fact]
    public void Several_changes_each_keep_their_worst_and_the_summary_names_the_worst_of_all()
    {
        static IEnumerable<F> Race(int level, double worst) =>
        [
            new(level, true, 10, 5, 30),
            new(level, false, 10, 5, 40),
            new(level + 1, false, 50, 20, worst),
            new(level + 1, false, 10, 5, 35),
        ];

        var recorder = Play([new(1, false, 5, 2, 10), .. Race(1, 120), .. Race(2, 80), .. Race(3, 95), new(4, true, 10, 5, 30)]);

        Assert.Equal([120d, 80d, 95d], recorder.Changes.Select(c => c.Worst.FrameMs));
        Assert.Equal(1, recorder.Worst()!.Value.Number);
        Assert.EndsWith("each change's worst 120, 80, 95 ms", recorder.Summary());
        Assert.Equal("level changes 0", new LevelChangeFrames().Summary());
    }
}
