using System.Numerics;
using StbImageSharp;
using Thumbkart.Desktop.Tests.Window;
using Thumbkart.Desktop.Text;
using Thumbkart.Desktop.Ui;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;
using Xunit.Abstractions;

namespace Thumbkart.Desktop.Tests.Ui;

/// <summary>
/// Renders the showcase in a real window under Xvfb and checks the canvas where the widgets stand: the
/// same layout is built here headless to know where each widget lands on the 1280 × 720 window.
/// </summary>
public sealed class UiScreenshotTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void Showcase_labels_are_drawn_filled_outlined_and_sized_where_the_layout_puts_them()
    {
        if (XvfbRunner.Find(out var why) is null)
        {
            Assert.False(XvfbRunner.InCi, why);
            output.WriteLine($"not run: {why}");
            return;
        }

        var path = Path.Combine(Path.GetTempPath(), $"thumbkart-ui-{Guid.NewGuid():N}.png");
        try
        {
            var (code, log) = XvfbRunner.RunGame(["--showcase", "--seed", "1", "--screenshot", path, "--frames", "12"], Width, Height, TimeSpan.FromSeconds(60));
            Assert.True(code == 0 && File.Exists(path), $"exit code {code}:\n{log}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);

            using var engine = new Engine();
            var screen = UiScreen.Of(engine);
            screen.SetSize(Width, Height);
            var canvas = UiShowcase.Build(engine);
            screen.Refresh();

            // The PLAY label: white face and dark outline inside its box, on the green of its button.
            var play = canvas.transform.Find("PLAY")!;
            var playText = (RectTransform)play.Find("Text")!;
            var textBox = PixelRect(canvas, playText, shrink: 0.2f);
            int face = Count(image, textBox, (r, g, b) => r > 225 && g > 225 && b > 225);
            int outline = Count(image, textBox, (r, g, b) => r + g + b < 200);
            int green = Count(image, PixelRect(canvas, (RectTransform)play, shrink: 0.05f), (r, g, b) => g > r + 60 && g > b + 40);
            output.WriteLine($"PLAY: face {face}, outline {outline}, green {green}");
            Assert.True(face > 300, $"the PLAY label's face is missing ({face} white pixels)");
            Assert.True(outline > 200, $"the PLAY label has no outline ({outline} dark pixels)");
            Assert.True(green > 8000, $"the PLAY button is not green ({green})");

            // Rounded nine-slice corners: the button's very corner shows what is behind it.
            var buttonBox = PixelRect(canvas, (RectTransform)play, shrink: 0f);
            var corner = Pixel(image, buttonBox.X0 + 1, buttonBox.Y0 + 1);
            Assert.False(corner.G > corner.R + 60 && corner.G > corner.B + 40, $"the button's corner is square {corner}");

            // The gold title: the gradient's yellow at the top, its orange lower down, a brown outline around.
            var title = PixelRect(canvas, (RectTransform)canvas.transform.Find("Title")!, shrink: 0f);
            int yellow = Count(image, title with { Y1 = (title.Y0 + title.Y1) / 2 }, (r, g, b) => r > 220 && g > 190 && b < 140);
            int orange = Count(image, title with { Y0 = (title.Y0 + title.Y1) / 2 }, (r, g, b) => r > 220 && g is > 110 and < 190 && b < 90);
            int brown = Count(image, title, (r, g, b) => r is > 50 and < 140 && g < 70 && b < 40);
            output.WriteLine($"title: yellow {yellow}, orange {orange}, brown {brown}");
            Assert.True(yellow > 400 && orange > 400, $"no gold gradient in the title (yellow {yellow}, orange {orange})");
            Assert.True(brown > 400, $"no outline around the title ({brown})");

            // "1<size=30%>ST": the suffix's ink stands about a third as tall as the digit's.
            var place = (RectTransform)canvas.transform.Find("Place 1")!;
            var label = place.GetComponent<TextLabel>()!;
            var font = new FontStashFont(null!, File.ReadAllBytes(new FontResolver(new SystemFontProbe()).Resolve(true).Path!));
            var layout = label.GetLayout(font, canvas.scaleFactor);
            var box = PixelRect(canvas, place, shrink: 0f);
            var digit = layout.Pieces[0];
            var suffix = layout.Pieces[1];
            int digitInk = InkHeight(image, box.X0 + (int)digit.X, box.X0 + (int)(digit.X + digit.Width), box);
            int suffixInk = InkHeight(image, box.X0 + (int)suffix.X + 2, box.X0 + (int)(suffix.X + suffix.Width), box);
            output.WriteLine($"place ink heights: digit {digitInk}, suffix {suffixInk}");
            Assert.InRange(suffixInk / (float)digitInk, 0.22f, 0.45f);

            // The camera canvas: its 3D model stands in front of the panel and hides it (depth-tested widgets).
            var cameraCanvas = FindCanvas(engine, "Camera Canvas");
            Assert.NotNull(cameraCanvas);
            var model = cameraCanvas!.transform.Find("Shop Panel")!.Find("Driver")!;
            var centre = cameraCanvas.WorldToScreenPoint(model.position);
            var (mr, mg, mb) = Pixel(image, (int)centre.X, Height - (int)centre.Y);
            output.WriteLine($"model centre pixel {mr},{mg},{mb}");
            Assert.True(mr > 120 && mr > mg + 50 && mr > mb + 50, $"the panel covers the model in front of it ({mr},{mg},{mb})");
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static Canvas? FindCanvas(Engine engine, string name)
    {
        var all = new List<Canvas>();
        engine.FindObjectsOfType(all);
        return all.Find(c => c.name == name);
    }

    private readonly record struct Box(int X0, int Y0, int X1, int Y1);

    /// <summary>A widget's rectangle in window pixels (y down), optionally shrunk by a fraction on each side.</summary>
    private static Box PixelRect(Canvas canvas, RectTransform rt, float shrink)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var a = canvas.WorldToScreenPoint(corners[0]);
        var b = canvas.WorldToScreenPoint(corners[2]);
        float w = b.X - a.X;
        float h = b.Y - a.Y;
        return new Box(
            (int)MathF.Round(a.X + (w * shrink)), (int)MathF.Round(Height - b.Y + (h * shrink)),
            (int)MathF.Round(b.X - (w * shrink)), (int)MathF.Round(Height - a.Y - (h * shrink)));
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static int Count(ImageResult image, Box box, Func<int, int, int, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, box.Y0); y < Math.Min(image.Height, box.Y1); y++)
        {
            for (int x = Math.Max(0, box.X0); x < Math.Min(image.Width, box.X1); x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                n += test(r, g, b) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>Height of the rows between the first and last gold-face pixel in a column band.</summary>
    private static int InkHeight(ImageResult image, int x0, int x1, Box box)
    {
        int top = int.MaxValue;
        int bottom = int.MinValue;
        for (int y = Math.Max(0, box.Y0); y < Math.Min(image.Height, box.Y1); y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                if (r > 220 && g > 110 && b < 140)
                {
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        return bottom >= top ? bottom - top + 1 : 0;
    }
}
