/*
 * Turns one line of the game's output into a screen name with key=value fields, or into null when
 * the line is something else. Parse is the way in, as the constructor is private: it fills both
 * dictionaries, and the typed properties convert the stored text on each read. A missing or
 * malformed number field therefore throws when a test reads it, while a malformed control
 * coordinate throws during parsing.
 */
using System.Globalization;

namespace Thumbkart.Desktop.Tests.Window;

/// <summary>
/// One line of the game's <c>--report-screens</c> output:
/// <c>screen main-menu level=16 mirrored=true coins=300 skin=0 focus=Play controls=Play@640,560;Skins@512,430</c>.
/// </summary>
internal sealed class ScreenLine
{
    private readonly Dictionary<string, string> fields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int X, int Y)> controls = new(StringComparer.Ordinal);

    private ScreenLine(string text, string screen)
    {
        Text = text;
        Screen = screen;
    }

    public string Text { get; }
    public string Screen { get; }

    public int Level => Int("level");
    public int Coins => Int("coins");
    public int Skin => Int("skin");
    public bool Mirrored => Bool("mirrored");
    /// <summary>
    /// Unlike the other fields, a missing focus gives "-" instead of an exception.
    /// </summary>
    public string Focus => fields.GetValueOrDefault("focus", "-");

    /// <summary>Where a control of the screen is, in window pixels from the top left.</summary>
    public (int X, int Y) Control(string name) =>
        controls.TryGetValue(name, out var at) ? at : throw new InvalidOperationException($"no control '{name}' on: {Text}");

    public int Int(string name) => int.Parse(Field(name), CultureInfo.InvariantCulture);

    /// <summary>
    /// Only the exact text "true" counts; other text is false, and a missing field throws.
    /// </summary>
    public bool Bool(string name) => Field(name) == "true";

    public static ScreenLine? Parse(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || parts[0] != "screen")
            return null;
        var line = new ScreenLine(text, parts[1]);
        foreach (var part in parts.AsSpan(2))
        {
            var equals = part.IndexOf('=');
            // Skips words with no '=' or with nothing before it.
            if (equals <= 0)
                continue;
            var key = part[..equals];
            var value = part[(equals + 1)..];
            // A repeated key keeps its last value. The raw controls text is stored here too,
            // before it is split below.
            line.fields[key] = value;
            if (key != "controls")
                continue;
            foreach (var control in value.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                // For "Play@640,560", at is 4 and comma is 8, giving the name "Play", X 640 and Y
                // 560. An entry lacking either mark is skipped.
                var at = control.LastIndexOf('@');
                var comma = control.LastIndexOf(',');
                if (at <= 0 || comma < at)
                    continue;
                line.controls[control[..at]] = (
                    int.Parse(control[(at + 1)..comma], CultureInfo.InvariantCulture),
                    int.Parse(control[(comma + 1)..], CultureInfo.InvariantCulture));
            }
        }

        return line;
    }

    public override string ToString() => Text;

    private string Field(string name) =>
        fields.TryGetValue(name, out var value) ? value : throw new InvalidOperationException($"no field '{name}' on: {Text}");
}
