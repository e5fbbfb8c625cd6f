using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Text;

/// <summary>
/// The fonts the canvases draw with: a bold face for labels (the kart look), found on the system
/// at start-up; the built-in font when no file is found or a file does not load.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    private readonly FontStashFont? loaded;

    public UiFonts(GraphicsDevice device, FontResolver resolver, Action<string>? report = null)
    {
        Choice = resolver.Resolve(bold: true);
        if (Choice.Path is not null)
        {
            try
            {
                loaded = new FontStashFont(device, File.ReadAllBytes(Choice.Path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                report?.Invoke($"font {Choice.Path} could not be loaded ({e.Message}); using the built-in font");
                Choice = FontChoice.BuiltIn;
            }
        }

        Default = loaded ?? (IUiFont)new BuiltinFont();
    }

    public FontChoice Choice { get; }

    public IUiFont Default { get; }

    public void Dispose() => loaded?.Dispose();
}
