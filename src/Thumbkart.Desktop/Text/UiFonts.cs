using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Text;

/// <summary>
/// The fonts the canvases draw with: a bold face (the kart look, and every label's default) and a
/// regular one, found on the system at start-up. A regular face that cannot be found falls back to
/// the bold one; the built-in font stands in when no file is found or a file does not load.
/// The regular face is read on the first label that asks for it: the game's own screens are all bold, and a
/// loaded face keeps its whole file in memory (0.7 MB for DejaVu Sans) for the rest of the run.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    private readonly List<FontStashFont> loaded = [];
    private readonly GraphicsDevice device;
    private readonly FontChoice regularChoice;
    private readonly Action<string>? report;
    private IUiFont? regular;

    public UiFonts(GraphicsDevice device, FontResolver resolver, Action<string>? report = null)
    {
        this.device = device;
        this.report = report;
        var builtin = new BuiltinFont();
        (Choice, var bold) = Load(device, resolver.Resolve(bold: true), report);
        Default = bold ?? (IUiFont)builtin;
        regularChoice = resolver.Resolve(bold: false);
        if (regularChoice.Path is null || regularChoice.Path == Choice.Path)
        {
            regular = Default;
        }
    }

    /// <summary>Where the bold face came from.</summary>
    public FontChoice Choice { get; }

    /// <summary>The bold face.</summary>
    public IUiFont Default { get; }

    /// <summary>The regular face, loaded on first use (the bold one when it does not load).</summary>
    public IUiFont Regular => regular ??= Load(device, regularChoice, report).Font ?? Default;

    /// <summary>True once the regular face has been asked for (for tests).</summary>
    internal bool RegularLoaded => regular is not null;

    public void Dispose()
    {
        foreach (var font in loaded)
        {
            font.Dispose();
        }
    }

    private (FontChoice Choice, FontStashFont? Font) Load(GraphicsDevice device, FontChoice choice, Action<string>? report)
    {
        if (choice.Path is null)
        {
            return (choice, null);
        }

        try
        {
            var font = new FontStashFont(device, File.ReadAllBytes(choice.Path), report);
            loaded.Add(font);
            return (choice, font);
        }
        // StbTrueTypeSharp throws a plain Exception for a file that is not a usable font (no character map).
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or IndexOutOfRangeException
            || e.GetType() == typeof(Exception))
        {
            report?.Invoke($"font {choice.Path} could not be loaded ({e.Message}); using the built-in font");
            return (FontChoice.BuiltIn, null);
        }
    }
}
