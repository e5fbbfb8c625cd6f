/*
 * Pins down the order in which the resolver looks for a font: an environment override, the
 * fontconfig answer, well-known paths, then the built-in font. Most tests give the resolver a
 * FakeProbe, which supplies the system, files, variables and fontconfig answer, so each system's
 * rules can be checked on whatever machine runs them. The last test uses the real probe and
 * therefore depends on the fonts installed there.
 */
using Thumbkart.Desktop.Text;

namespace Thumbkart.Desktop.Tests.Ui;

public sealed class FontResolverTests
{
    /// <summary>
    /// Only the listed files exist for the resolver; a fontconfig answer does not make its own file
    /// exist, so tests that want it accepted pass the path twice.
    /// </summary>
    private sealed class FakeProbe(HostOs os, string? fcAnswer, params string[] files) : IFontProbe
    {
        public string? Override { get; init; }

        private readonly HashSet<string> existing = [.. files];

        public HostOs Os => os;

        /// <summary>
        /// Records each query in order, so a test can check both the wording and that fontconfig
        /// was asked just once.
        /// </summary>
        public List<string> Patterns { get; } = [];

        /// <summary>
        /// The set compares strings exactly, so the resolver must build paths with the same case
        /// and separators as the test data, whatever system runs the test.
        /// </summary>
        public bool FileExists(string path) => existing.Contains(path);

        public string? FontconfigMatch(string pattern)
        {
            Patterns.Add(pattern);
            return fcAnswer;
        }

        /// <summary>
        /// WINDIR is deliberately not the usual folder: a resolver with a fixed C: path would miss
        /// the expected files. An unset override reads as null.
        /// </summary>
        public string? Environment(string name) => name switch
        {
            "WINDIR" => @"D:\Win",
            "HOME" => "/Users/kart",
            FontResolver.OverrideVariable => Override,
            _ => null,
        };
    }

    [Fact]
    public void Fontconfig_answer_wins_when_the_file_exists()
    {
        // The DejaVu file exists as well, so the result shows precedence and not merely the only
        // file left.
        var probe = new FakeProbe(HostOs.Linux, "/opt/fonts/Round-Bold.ttf", "/opt/fonts/Round-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");

        var choice = new FontResolver(probe).Resolve(bold: true);

        Assert.Equal(new FontChoice("/opt/fonts/Round-Bold.ttf", FontSource.Fontconfig), choice);
        Assert.Equal(["sans:bold"], probe.Patterns);
    }

    [Fact]
    public void Regular_weight_asks_fontconfig_for_plain_sans()
    {
        // No answer and no files: the choice is ignored, and only the recorded query matters.
        var probe = new FakeProbe(HostOs.Linux, null);

        new FontResolver(probe).Resolve(bold: false);

        Assert.Equal(["sans"], probe.Patterns);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("/gone/Missing.ttf")]
    [InlineData("/usr/share/fonts/X11/misc/6x13.pcf.gz")]
    public void Unusable_fontconfig_answers_fall_through_to_well_known_paths(string? answer)
    {
        // The bitmap font exists, but the rasteriser cannot read it; DejaVu comes next.
        var probe = new FakeProbe(HostOs.Linux, answer, "/usr/share/fonts/X11/misc/6x13.pcf.gz",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf");

        // Liberation is present too, so this also shows that DejaVu is taken first.
        var choice = new FontResolver(probe).Resolve(bold: true);

        Assert.Equal(new FontChoice("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", FontSource.WellKnownPath), choice);
    }

    [Theory]
    [InlineData(HostOs.Linux, "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf")]
    [InlineData(HostOs.Linux, "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf")]
    [InlineData(HostOs.MacOs, "/System/Library/Fonts/Supplemental/Arial Rounded Bold.ttf")]
    [InlineData(HostOs.MacOs, "/Users/kart/Library/Fonts/Verdana Bold.ttf")]
    [InlineData(HostOs.Windows, @"D:\Win\Fonts\arialbd.ttf")]
    [InlineData(HostOs.Windows, @"D:\Win\Fonts\segoeuib.ttf")]
    public void Each_system_finds_its_own_font_folders(HostOs os, string onlyFile)
    {
        // With a single file present, a match proves that the path is among the candidates for
        // that system, but says nothing about its rank.
        var choice = new FontResolver(new FakeProbe(os, null, onlyFile)).Resolve(bold: true);

        Assert.Equal(new FontChoice(onlyFile, FontSource.WellKnownPath), choice);
    }

    [Fact]
    public void Well_known_order_prefers_dejavu_then_liberation_then_noto()
    {
        var paths = new FontResolver(new FakeProbe(HostOs.Linux, null)).WellKnownPaths(bold: true);

        int dejavu = IndexOf(paths, "DejaVuSans-Bold");
        int liberation = IndexOf(paths, "LiberationSans-Bold");
        int noto = IndexOf(paths, "NotoSans-Bold");
        // Checking dejavu alone against zero is enough: a missing later name gives -1, which
        // cannot exceed an index of zero or more, so the chain fails.
        Assert.True(dejavu >= 0 && dejavu < liberation && liberation < noto, string.Join("\n", paths));
    }

    [Theory]
    [InlineData("/home/me/Round.ttf", "/home/me/Round.ttf", FontSource.Override)]
    [InlineData("BUILTIN", null, FontSource.BuiltIn)]
    [InlineData("/home/me/missing.ttf", "/opt/fc.ttf", FontSource.Fontconfig)]
    public void The_environment_can_name_a_font_or_ask_for_the_built_in_one(string value, string? path, FontSource source)
    {
        // The fontconfig file exists in all three cases. A usable override and the word BUILTIN
        // must therefore both beat it, while an override naming a missing file is passed over and
        // the search goes on to fontconfig.
        var probe = new FakeProbe(HostOs.Linux, "/opt/fc.ttf", "/opt/fc.ttf", "/home/me/Round.ttf") { Override = value };

        Assert.Equal(new FontChoice(path, source), new FontResolver(probe).Resolve(bold: true));
    }

    [Fact]
    public void Nothing_found_means_the_built_in_font()
    {
        // The fake has an answer but no files, so neither that path nor a well-known one can be
        // accepted.
        var choice = new FontResolver(new FakeProbe(HostOs.Windows, "C:/nope.ttf")).Resolve(bold: true);

        Assert.Equal(FontChoice.BuiltIn, choice);
        Assert.Null(choice.Path);
    }

    [Fact]
    public void The_real_machine_resolves_a_readable_font_file()
    {
        // This image ships DejaVu (see .ci/run); whatever is chosen must be a loadable outline font.
        var choice = new FontResolver(new SystemFontProbe()).Resolve(bold: true);

        // This fails on a machine without a usable system font, where the built-in choice would
        // carry a null path.
        Assert.NotEqual(FontSource.BuiltIn, choice.Source);
        Assert.True(File.Exists(choice.Path), choice.Path);
    }

    /// <summary>
    /// Returns the first path containing the part, or -1 when none does; the position stands for
    /// the resolver's preference.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> paths, string part)
    {
        for (int i = 0; i < paths.Count; i++)
        {
            if (paths[i].Contains(part, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
