using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Text;

/// <summary>
/// The fonts the canvases draw with: a bold face (the kart look, and every label's default) and a
/// regular one, found on the system at start-up. A regular face that cannot be found falls back to
/// the bold one; the built-in font stands in when no file is found or a file does not load.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    private readonly List<FontStashFont> loaded = [];

    public UiFonts(GraphicsDevice device, FontResolver resolver, Action<string>? report = null)
    {
        var builtin = new BuiltinFont();
        (Choice, var bold) = Load(device, resolver.Resolve(bold: true), report);
        Default = bold ?? (IUiFont)builtin;
        var regularChoice = resolver.Resolve(bold: false);
        var (_, regular) = regularChoice.Path == Choice.Path ? (regularChoice, null) : Load(device, regularChoice, report);
        Regular = regular ?? Default;
    }

    /// <summary>Where the bold face came from.</summary>
    public FontChoice Choice { get; }

    /// <summary>The bold face.</summary>
    public IUiFont Default { get; }

    public IUiFont Regular { get; }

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
            var font = new FontStashFont(device, File.ReadAllBytes(choice.Path));
            loaded.Add(font);
            return (choice, font);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            report?.Invoke($"font {choice.Path} could not be loaded ({e.Message}); using the built-in font");
            return (FontChoice.BuiltIn, null);
        }
    }
}
