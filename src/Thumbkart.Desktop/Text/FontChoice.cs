namespace Thumbkart.Desktop.Text;

/// <summary>Where the UI's text comes from: a font file, or the built-in font when no file was found.</summary>
public readonly record struct FontChoice(string? Path, FontSource Source)
{
    public static FontChoice BuiltIn => new(null, FontSource.BuiltIn);
}

public enum FontSource
{
    /// <summary>Named by the THUMBKART_FONT environment variable.</summary>
    Override,
    Fontconfig,
    WellKnownPath,
    BuiltIn,
}
