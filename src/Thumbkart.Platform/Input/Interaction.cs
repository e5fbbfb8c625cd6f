/*
 * Turns the text of one input interaction into a small immutable value. Parse splits the text into
 * a name and an optional parenthesised list, matches the name to a kind, then checks each
 * name=number pair against that kind. The first problem ends parsing with null and a message, so a
 * caller never receives a half-read result. Matching ignores case, and numbers use the invariant
 * culture, so the machine's locale has no effect.
 */
using System.Globalization;

namespace Thumbkart.Platform.Input;

internal enum InteractionKind
{
    // No interaction: a Button performs on press and cancels on release; a Value performs on change.
    Default,
    Press,
    Tap,
    Hold,
}

/// <summary>A parsed interaction such as "Press(behavior=1)" or "Tap(duration=0.3)". Unset numbers are NaN
/// and fall back to the input system's defaults when used.</summary>
internal readonly record struct Interaction(InteractionKind kind, int behavior, float pressPoint, float duration)
{
    public const int PressOnly = 0;
    public const int ReleaseOnly = 1;
    public const int PressAndRelease = 2;

    /// <summary>
    /// Not the same as default(Interaction), whose pressPoint and duration are 0 rather than the
    /// NaN that means unset.
    /// </summary>
    public static readonly Interaction None = new(InteractionKind.Default, PressOnly, float.NaN, float.NaN);

    /// <summary>Parses one interaction; null with <paramref name="error"/> set when the text is not one.</summary>
    public static Interaction? Parse(string text, out string error)
    {
        error = "";
        text = text.Trim();
        if (text.Length == 0)
        {
            // Blank text is valid and leaves error empty; only null signals failure.
            return None;
        }
        string name = text;
        string parameters = "";
        int open = text.IndexOf('(');
        if (open >= 0)
        {
            if (!text.EndsWith(')'))
            {
                error = $"interaction '{text}' lacks its closing parenthesis";
                return null;
            }
            name = text[..open].Trim();
            // The closing parenthesis was checked above, so this range is valid even for "Tap()",
            // which gives no parameters.
            parameters = text[(open + 1)..^1];
        }
        // Both halves need checking: "Press,Tap" leaves the comma in the name, while
        // "Press(),Tap()" is cut at its first parenthesis and leaves "),Tap(" as parameters.
        if (name.Contains(',') || name.Contains(';') || parameters.Contains('('))
        {
            error = $"'{text}' holds more than one interaction; give one per binding or action";
            return null;
        }
        InteractionKind kind;
        if (name.Equals("Press", StringComparison.OrdinalIgnoreCase))
        {
            kind = InteractionKind.Press;
        }
        else if (name.Equals("Tap", StringComparison.OrdinalIgnoreCase))
        {
            kind = InteractionKind.Tap;
        }
        else if (name.Equals("Hold", StringComparison.OrdinalIgnoreCase))
        {
            kind = InteractionKind.Hold;
        }
        else
        {
            error = $"unknown interaction '{name}' (known: Press, Tap, Hold)";
            return null;
        }
        int behavior = PressOnly;
        float pressPoint = float.NaN;
        float duration = float.NaN;
        // Stray commas are skipped, and a repeated key keeps its last value.
        foreach (var pair in parameters.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            string key = eq < 0 ? pair : pair[..eq].Trim();
            string value = eq < 0 ? "" : pair[(eq + 1)..].Trim();
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float number))
            {
                error = $"parameter '{pair}' of interaction '{text}' is not name=number";
                return null;
            }
            // Any named kind accepts pressPoint, in the range above 0 up to 1. A parsed NaN fails
            // these comparisons and is rejected, so NaN in the result still means unset.
            if (key.Equals("pressPoint", StringComparison.OrdinalIgnoreCase) && number > 0f && number <= 1f)
            {
                pressPoint = number;
            }
            else if (kind == InteractionKind.Press && key.Equals("behavior", StringComparison.OrdinalIgnoreCase)
                && number is PressOnly or ReleaseOnly or PressAndRelease)
            {
                behavior = (int)number;
            }
            else if (kind != InteractionKind.Press && key.Equals("duration", StringComparison.OrdinalIgnoreCase) && number > 0f)
            {
                duration = number;
            }
            else
            {
                error = $"parameter '{pair}' of interaction '{text}' is unknown or out of range";
                return null;
            }
        }
        return new Interaction(kind, behavior, pressPoint, duration);
    }
}
