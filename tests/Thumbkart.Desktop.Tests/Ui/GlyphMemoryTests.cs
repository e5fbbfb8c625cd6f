using StbImageSharp;
using Thumbkart.Desktop.Tests.Window;
using Thumbkart.Desktop.Text;
using Xunit.Abstractions;

namespace Thumbkart.Desktop.Tests.Ui;

/// <summary>What the text keeps in memory: glyph pages one byte a texel, and the regular face only once it is used.</summary>
public sealed class GlyphMemoryTests(ITestOutputHelper output)
{
    private sealed class TwoFaces(string bold, string regular) : IFontProbe
    {
        public HostOs Os => HostOs.Linux;

        public bool FileExists(string path) => path == bold || path == regular;

        public string? FontconfigMatch(string pattern) => pattern == "sans:bold" ? bold : regular;

        public string? Environment(string name) => null;
    }

    public static TheoryData<string, bool, bool> RegularFaces => new()
    {
        // regular file, whether it is a face of its own, whether a failure is reported
        { "distinct", true, false },
        { "same as bold", false, false },
        { "not a font", false, true },
    };

    [Theory]
    [MemberData(nameof(RegularFaces))]
    public void The_regular_face_is_read_on_first_use_and_falls_back_to_bold(string regularFile, bool ownFace, bool reported)
    {
        var bold = new FontResolver(new SystemFontProbe()).Resolve(bold: true).Path;
        var regular = new FontResolver(new SystemFontProbe()).Resolve(bold: false).Path;
        if (bold is null || regular is null || bold == regular)
        {
            Assert.False(XvfbRunner.InCi, "no bold and regular system fonts to load");
            output.WriteLine("not run: no bold and regular system fonts");
            return;
        }

        var junk = Path.Combine(Path.GetTempPath(), $"thumbkart-not-a-font-{Guid.NewGuid():N}.ttf");
        // Zeros, long enough that the font reader stays inside the file: a table directory with no tables (a file of a
        // few bytes had it read past the end, and now and then find something).
        File.WriteAllBytes(junk, new byte[4096]);
        try
        {
            var path = regularFile switch
            {
                "distinct" => regular,
                "same as bold" => bold,
                _ => junk,
            };
            var reports = new List<string>();
            using var fonts = new UiFonts(null!, new FontResolver(new TwoFaces(bold, path)), reports.Add);

            Assert.Equal(regularFile == "same as bold", fonts.RegularLoaded);
            Assert.Empty(reports);
            var face = fonts.Regular;
            Assert.True(fonts.RegularLoaded);
            Assert.Equal(ownFace, !ReferenceEquals(face, fonts.Default));
            Assert.Same(face, fonts.Regular);
            Assert.Equal(reported, reports.Count == 1);
            if (ownFace)
            {
                // A face of its own measures differently from the bold one.
                Assert.NotEqual(fonts.Default.Measure("Thumbkart", 40f), face.Measure("Thumbkart", 40f));
            }
        }
        finally
        {
            File.Delete(junk);
        }
    }

    [Fact]
    public void Glyph_pages_and_outlines_one_byte_a_texel_draw_the_same_pixels_as_four()
    {
        if (XvfbRunner.Find(out var why) is null)
        {
            Assert.False(XvfbRunner.InCi, why);
            output.WriteLine($"not run: {why}");
            return;
        }

        // The showcase draws both faces, gradients, shadows and outlines, from the atlas and stamped.
        var oneByte = Screenshot(null, out var log);
        Assert.DoesNotContain("stay four bytes a texel", log, StringComparison.Ordinal);
        var fourBytes = Screenshot(new Dictionary<string, string> { [CoverageTexture.OffVariable] = "1" }, out _);

        Assert.Equal(fourBytes.Width, oneByte.Width);
        Assert.Equal(fourBytes.Height, oneByte.Height);
        var differing = 0;
        for (var i = 0; i < oneByte.Data.Length; i++)
        {
            if (oneByte.Data[i] != fourBytes.Data[i])
                differing++;
        }

        Assert.True(differing == 0, $"{differing} channel values differ between one-byte and four-byte glyph textures");
    }

    private static ImageResult Screenshot(IReadOnlyDictionary<string, string>? environment, out string log)
    {
        var path = Path.Combine(Path.GetTempPath(), $"thumbkart-glyphs-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output) = XvfbRunner.RunGame(["--showcase", "--seed", "1", "--screenshot", path, "--frames", "40"], 1280, 720, TimeSpan.FromSeconds(90), environment);
            Assert.True(code == 0 && File.Exists(path), $"exit code {code}:\n{output}");
            log = output;
            return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
