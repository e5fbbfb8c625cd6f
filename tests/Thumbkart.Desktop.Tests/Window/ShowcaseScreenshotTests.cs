/*
 * Runs the game through XvfbRunner and judges it from outside, by its exit code, its log and the
 * PNG it saves. The first test decodes that PNG into a Picture, then checks its size, its variety
 * of colours and whether one inset is the mirror image of the other. The second test makes the
 * save fail and expects a clean report. Both use temporary paths that they delete whatever the
 * outcome.
 */
using StbImageSharp;
using Thumbkart.Showcase;
using Xunit.Abstractions;

namespace Thumbkart.Desktop.Tests.Window;

/// <summary>Opens the real window under Xvfb, renders the showcase and checks the saved frame.</summary>
public sealed class ShowcaseScreenshotTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void The_showcase_screenshot_has_the_window_size_real_content_and_a_mirrored_view()
    {
        if (XvfbRunner.Find(out var why) is null)
        {
            // Without Xvfb the test fails in CI, where a silent skip would hide lost coverage;
            // elsewhere it passes with a note in the output.
            Assert.False(XvfbRunner.InCi, why);
            output.WriteLine($"not run: {why}");
            return;
        }

        // A new name for each run means that a file found at this path was written by this run.
        var path = Path.Combine(Path.GetTempPath(), $"thumbkart-showcase-{Guid.NewGuid():N}.png");
        try
        {
            var (code, log) = XvfbRunner.RunGame(
                ["--showcase", "--seed", "1", "--screenshot", path, "--frames", "20"], Width, Height, TimeSpan.FromSeconds(60));
            Assert.True(code == 0, $"exit code {code}:\n{log}");
            Assert.True(File.Exists(path), log);

            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
            Assert.Equal((Width, Height), (image.Width, image.Height));

            var picture = new Picture(image);
            // With a step of 4, a 1280x720 frame is sampled at 320x180 points, enough to tell a
            // rendered scene from a blank or nearly flat one.
            Assert.True(picture.DistinctColours(step: 4) > 200, $"only {picture.DistinctColours(4)} colours: the frame is nearly flat");

            // The two insets show one camera; the second is mirrored, so it equals the first flipped left to right.
            var plain = picture.Region(ShowcaseLayout.PlainInset);
            var mirrored = picture.Region(ShowcaseLayout.MirroredInset);
            var asFlipped = Picture.MeanDifference(plain, mirrored, flip: true);
            var asIs = Picture.MeanDifference(plain, mirrored, flip: false);
            output.WriteLine($"inset difference flipped {asFlipped:0.0}, unflipped {asIs:0.0}");
            Assert.True(asFlipped < 12, $"the mirrored inset is not the plain one flipped (mean difference {asFlipped:0.0})");
            // A symmetric scene would pass the flipped check even without mirroring, so the
            // unflipped difference must be clearly larger: with asFlipped at 5, asIs must exceed
            // 14.
            Assert.True(asIs > asFlipped * 2 + 4, $"the insets are alike even unflipped ({asIs:0.0}): the scene shows no asymmetry to test the mirror with");
        }
        finally
        {
            // Delete does not throw when the file is absent, so a run that failed before saving
            // still shows its own assertion message.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_reported_and_the_game_exits_with_1()
    {
        if (XvfbRunner.Find(out var why) is null)
        {
            Assert.False(XvfbRunner.InCi, why);
            output.WriteLine($"not run: {why}");
            return;
        }

        // A folder cannot be made inside a file.
        var file = Path.GetTempFileName();
        try
        {
            var path = Path.Combine(file, "shot.png");
            var (code, log) = XvfbRunner.RunGame(["--showcase", "--screenshot", path, "--frames", "1"], Width, Height, TimeSpan.FromSeconds(60));

            // Exactly 1 is required, so a crash or a timeout with another code does not pass as a
            // reported error.
            Assert.True(code == 1, $"exit code {code}:\n{log}");
            Assert.Contains($"--screenshot: cannot write '{path}'", log);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>RGB pixels with the few measures the test needs.</summary>
    private sealed class Picture(ImageResult image)
    {
        public int Width => image.Width;
        public int Height => image.Height;

        public (byte R, byte G, byte B) this[int x, int y]
        {
            get
            {
                // Pixels lie row by row from the top, three bytes each: at width 1280, pixel (2,
                // 1) starts at (1280 + 2) * 3 = 3846.
                var i = (y * image.Width + x) * 3;
                return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            }
        }

        public int DistinctColours(int step)
        {
            var seen = new HashSet<int>();
            for (var y = 0; y < Height; y += step)
            {
                for (var x = 0; x < Width; x += step)
                {
                    var (r, g, b) = this[x, y];
                    // Each channel gets its own eight bits, so two colours share a key only when
                    // they are identical.
                    seen.Add((r << 16) | (g << 8) | b);
                }
            }

            return seen.Count;
        }

        /// <summary>The pixels of a rectangle given as fractions (x, y from the top-left, width, height).</summary>
        public (byte R, byte G, byte B)[,] Region(System.Numerics.Vector4 rect)
        {
            // Z is the width and W the height. A fraction of 0.25 across 1280 pixels gives 320.
            // The rectangle must lie inside the image, because an x past the right edge would
            // index into the next row.
            var x0 = (int)MathF.Round(rect.X * Width);
            var y0 = (int)MathF.Round(rect.Y * Height);
            var w = (int)MathF.Round(rect.Z * Width);
            var h = (int)MathF.Round(rect.W * Height);
            // Indexed column first, so GetLength(0) is the width and GetLength(1) the height, as
            // MeanDifference expects.
            var pixels = new (byte, byte, byte)[w, h];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                    pixels[x, y] = this[x0 + x, y0 + y];
            }

            return pixels;
        }

        // Inner margin skipped: the rounding of viewport edges differs by a pixel between the two.
        public static double MeanDifference((byte R, byte G, byte B)[,] a, (byte R, byte G, byte B)[,] b, bool flip)
        {
            // Separate rounding can make the regions differ in size, so only the common part is
            // compared.
            var w = Math.Min(a.GetLength(0), b.GetLength(0));
            var h = Math.Min(a.GetLength(1), b.GetLength(1));
            const int margin = 3;
            double sum = 0;
            var n = 0;
            for (var y = margin; y < h - margin; y++)
            {
                for (var x = margin; x < w - margin; x++)
                {
                    var p = a[x, y];
                    // With w = 100, column 3 pairs with 96 and column 96 with 3, so the margin is
                    // kept on both sides when flipped.
                    var q = b[flip ? w - 1 - x : x, y];
                    sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                    n++;
                }
            }

            // The mean is per channel, from 0 for equal regions to 255. Both sides must exceed 6
            // pixels; otherwise n stays 0 and the result is NaN, which fails the caller's
            // comparisons.
            return sum / (3.0 * n);
        }
    }
}
