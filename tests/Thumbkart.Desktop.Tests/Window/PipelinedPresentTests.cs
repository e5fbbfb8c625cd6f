using StbImageSharp;
using Xunit.Abstractions;

namespace Thumbkart.Desktop.Tests.Window;

/// <summary>
/// Under Xvfb the renderer is llvmpipe, so the window presents from its own thread: the frame goes through an
/// offscreen target instead of the back buffer, and the canvases switch targets mid-frame. The picture must be the
/// one MonoGame's own present gives.
/// </summary>
public sealed class PipelinedPresentTests(ITestOutputHelper output)
{
    private const int Width = 960;
    private const int Height = 540;

    [Fact]
    public void The_pipelined_frame_is_the_frame_drawn_into_the_back_buffer()
    {
        if (XvfbRunner.Find(out var why) is null)
        {
            Assert.False(XvfbRunner.InCi, why);
            output.WriteLine($"not run: {why}");
            return;
        }

        var pipelined = Shoot(new Dictionary<string, string>(), out var log);
        Assert.DoesNotContain("presented on the game's thread", log);
        var direct = Shoot(new Dictionary<string, string> { ["THUMBKART_NO_PIPELINED_PRESENT"] = "1" }, out _);

        Assert.Equal((direct.Width, direct.Height), (pipelined.Width, pipelined.Height));
        var differing = 0;
        var largest = 0;
        for (var i = 0; i < direct.Data.Length; i += 3)
        {
            var d = Math.Max(Math.Abs(direct.Data[i] - pipelined.Data[i]),
                Math.Max(Math.Abs(direct.Data[i + 1] - pipelined.Data[i + 1]), Math.Abs(direct.Data[i + 2] - pipelined.Data[i + 2])));
            if (d > 0)
                differing++;
            largest = Math.Max(largest, d);
        }

        // A target is drawn upside down (MonoGame's convention), so a few edge pixels round the other way.
        output.WriteLine($"{differing} pixels differ, by {largest} at most");
        Assert.True(differing < Width * Height / 1000, $"{differing} pixels differ (by {largest} at most)");
    }

    // The window is made without depth when the presenter is to show the frames; should it not start (or stop), the
    // frames are drawn into a target with depth on the game's thread and copied: the same picture, not one without depth.
    [Fact]
    public void Without_the_presenter_thread_a_depthless_window_shows_the_same_frame()
    {
        if (XvfbRunner.Find(out var why) is null)
        {
            Assert.False(XvfbRunner.InCi, why);
            output.WriteLine($"not run: {why}");
            return;
        }

        var pipelined = Shoot(new Dictionary<string, string>(), out _);
        var here = Shoot(new Dictionary<string, string> { ["THUMBKART_NO_PRESENTER_THREAD"] = "1" }, out var log);
        Assert.DoesNotContain("presented on the game's thread", log);
        Assert.Equal((pipelined.Width, pipelined.Height), (here.Width, here.Height));
        Assert.Equal(pipelined.Data, here.Data);
    }

    private ImageResult Shoot(Dictionary<string, string> environment, out string log)
    {
        var path = Path.Combine(Path.GetTempPath(), $"thumbkart-present-{Guid.NewGuid():N}.png");
        try
        {
            (var code, log) = XvfbRunner.RunGame(
                ["--showcase", "--seed", "1", "--screenshot", path, "--frames", "20", "--windowed", $"{Width}x{Height}"],
                Width, Height, TimeSpan.FromSeconds(60), environment);
            Assert.True(code == 0, $"exit code {code}:\n{log}");
            return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
