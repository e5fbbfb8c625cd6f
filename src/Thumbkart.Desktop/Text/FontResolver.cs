/*
 * Chooses the font for the bold or the regular face by trying sources in a fixed order and taking
 * the first path that passes IsUsable. Resolve ends at the built-in choice, whose Path is null, so
 * callers get an answer even on a machine without fonts. Everything about the machine is asked
 * through the probe, and no result is kept, so each call searches afresh. A chosen path has only
 * been checked by extension and existence; UiFonts reads the file later and handles one that does
 * not load.
 */
namespace Thumbkart.Desktop.Text;

/// <summary>
/// Finds a TrueType font on the machine: the file named by THUMBKART_FONT if any, then fontconfig's choice, then well-known files of
/// Linux, macOS and Windows (bold, rounded faces ahead of plain ones), then the built-in font.
/// </summary>
public sealed class FontResolver
{
    private readonly IFontProbe probe;

    public FontResolver(IFontProbe probe)
    {
        ArgumentNullException.ThrowIfNull(probe);
        this.probe = probe;
    }

    /// <summary>Names a font file to use instead, or "builtin" for the font drawn in code.</summary>
    public const string OverrideVariable = "THUMBKART_FONT";

    /// <summary>
    /// The override is looked up without regard to weight, so a usable one gives the same path for
    /// bold and regular, and UiFonts then shares one loaded font between them.
    /// </summary>
    public FontChoice Resolve(bool bold)
    {
        string? chosen = probe.Environment(OverrideVariable);
        if (string.Equals(chosen, "builtin", StringComparison.OrdinalIgnoreCase))
        {
            return FontChoice.BuiltIn;
        }

        // An override that is unset, missing on disk or of another type is passed over silently
        // and the search goes on.
        if (IsUsable(chosen))
        {
            return new FontChoice(chosen, FontSource.Override);
        }

        string? matched = probe.FontconfigMatch(bold ? "sans:bold" : "sans");
        if (IsUsable(matched))
        {
            return new FontChoice(matched, FontSource.Fontconfig);
        }

        foreach (string path in WellKnownPaths(bold))
        {
            if (IsUsable(path))
            {
                return new FontChoice(path, FontSource.WellKnownPath);
            }
        }

        return FontChoice.BuiltIn;
    }

    /// <summary>The files tried after fontconfig, in order, for the probe's operating system.</summary>
    public IReadOnlyList<string> WellKnownPaths(bool bold)
    {
        var paths = new List<string>();
        switch (probe.Os)
        {
            case HostOs.Linux:
                string[] roots = ["/usr/share/fonts/truetype", "/usr/share/fonts", "/usr/local/share/fonts"];
                string[] files = bold
                    ? ["nunito/Nunito-Bold.ttf", "dejavu/DejaVuSans-Bold.ttf", "liberation/LiberationSans-Bold.ttf",
                       "liberation2/LiberationSans-Bold.ttf", "noto/NotoSans-Bold.ttf", "TTF/DejaVuSans-Bold.ttf",
                       "dejavu-sans-fonts/DejaVuSans-Bold.ttf", "google-noto/NotoSans-Bold.ttf"]
                    : ["nunito/Nunito-Regular.ttf", "dejavu/DejaVuSans.ttf", "liberation/LiberationSans-Regular.ttf",
                       "liberation2/LiberationSans-Regular.ttf", "noto/NotoSans-Regular.ttf", "TTF/DejaVuSans.ttf",
                       "dejavu-sans-fonts/DejaVuSans.ttf", "google-noto/NotoSans-Regular.ttf"];
                // Roots are the outer loop, so all eight names are tried under one root before the
                // next: DejaVu in the first root wins over Nunito in the second.
                foreach (string root in roots)
                {
                    foreach (string file in files)
                    {
                        paths.Add(root + "/" + file);
                    }
                }

                break;
            case HostOs.MacOs:
                string? home = probe.Environment("HOME");
                string[] macFiles = bold
                    ? ["Arial Rounded Bold.ttf", "Arial Bold.ttf", "Verdana Bold.ttf"]
                    : ["Arial.ttf", "Verdana.ttf"];
                // Without HOME the user's own folder becomes null and is skipped below, leaving
                // six bold candidates instead of nine.
                foreach (string? folder in new[] { "/System/Library/Fonts/Supplemental", "/Library/Fonts", home is null ? null : home + "/Library/Fonts" })
                {
                    if (folder is null)
                    {
                        continue;
                    }

                    foreach (string file in macFiles)
                    {
                        paths.Add(folder + "/" + file);
                    }
                }

                break;
            case HostOs.Windows:
                string windows = probe.Environment("WINDIR") ?? @"C:\Windows";
                string[] winFiles = bold ? ["arialbd.ttf", "segoeuib.ttf", "verdanab.ttf"] : ["arial.ttf", "segoeui.ttf", "verdana.ttf"];
                foreach (string file in winFiles)
                {
                    paths.Add(windows + @"\Fonts\" + file);
                }

                break;
        }

        return paths;
    }

    /// <summary>
    /// Shared by all three sources, so null from an unset variable or a failed fontconfig query
    /// simply means "try the next one".
    /// </summary>
    private bool IsUsable(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return false;
        }

        // The rasteriser reads TrueType and OpenType outlines only; fontconfig may answer with a bitmap font.
        string extension = Path.GetExtension(path);
        bool outline = extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase)
            || extension.Equals(".otf", StringComparison.OrdinalIgnoreCase);
        // The extension is tested first, so a path such as "a.ttc" is refused without asking the
        // probe about the file.
        return outline && probe.FileExists(path);
    }
}
