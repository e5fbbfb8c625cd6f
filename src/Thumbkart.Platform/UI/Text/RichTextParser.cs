/*
 * Turns a label's source string into a flat list of spans, so that layout never meets a recognised
 * tag. Parse scans left to right; a recognised tag ends the current run and sets the size or
 * colour of the next. TryValue isolates a tag's value, and TryParseSize and TryParseColor depend
 * on it being non-empty. Nothing is kept between calls: Text passes its font size, or a trial size
 * while auto-sizing, and percentages follow it.
 */
using System.Globalization;

namespace Thumbkart.Platform.UI;

/// <summary>
/// Splits rich text into spans. Understood tags: &lt;size=N%&gt; (of the label's font size), &lt;size=N&gt;
/// (absolute), &lt;/size&gt;, &lt;color=#RGB|#RRGGBB|#RRGGBBAA|name&gt; and &lt;/color&gt;, nesting through a stack.
/// Anything else between angle brackets, and a tag that does not parse, stays as visible text.
/// </summary>
public static class RichTextParser
{
    /// <summary>Fills <paramref name="spans"/> (cleared first); spans index into <paramref name="source"/>.</summary>
    public static void Parse(string source, float fontSize, bool richText, List<RichTextSpan> spans)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(spans);
        spans.Clear();
        if (!richText)
        {
            if (source.Length > 0)
            {
                spans.Add(new RichTextSpan(0, source.Length, fontSize, null));
            }

            return;
        }

        // Small fixed stacks: labels nest a handful of tags at most, and deeper ones just stop nesting.
        Span<float> sizes = stackalloc float[16];
        // Unlike sizes, which stores the size to return to, this stores the colour just opened,
        // since the outermost colour is null and a Color entry cannot hold that.
        Span<Color> colors = stackalloc Color[16];
        int sizeDepth = 0;
        int colorDepth = 0;
        float size = fontSize;
        Color? color = null;

        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            if (source[i] != '<')
            {
                i++;
                continue;
            }

            int close = source.IndexOf('>', i + 1);
            if (close < 0)
            {
                break;
            }

            ReadOnlySpan<char> tag = source.AsSpan(i + 1, close - i - 1);
            float newSize = size;
            Color? newColor = color;
            bool known = true;
            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            {
                // A closing tag with nothing open changes nothing, yet counts as known and
                // disappears from the text.
                if (sizeDepth > 0)
                {
                    newSize = sizes[--sizeDepth];
                }
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                if (colorDepth > 0)
                {
                    colorDepth--;
                    // The entry below the popped one is the enclosing colour: with red then blue
                    // open, closing blue leaves depth 1 and picks colors[0], red.
                    newColor = colorDepth == 0 ? null : colors[colorDepth - 1];
                }
            }
            else if (TryValue(tag, "size", out var sizeValue) && TryParseSize(sizeValue, fontSize, out float parsedSize))
            {
                if (sizeDepth < sizes.Length)
                {
                    sizes[sizeDepth++] = size;
                }

                newSize = parsedSize;
            }
            else if (TryValue(tag, "color", out var colorValue) && TryParseColor(colorValue, out var parsedColor))
            {
                if (colorDepth < colors.Length)
                {
                    colors[colorDepth++] = parsedColor;
                }

                newColor = parsedColor;
            }
            else
            {
                known = false;
            }

            if (!known)
            {
                // Left as text: the '<' is an ordinary character and scanning goes on after it.
                i++;
                // In "3 < 5" followed by a size tag, the first bracket pairs with the tag's
                // closing one and is rejected; advancing one character, not past close, still
                // finds the size tag.
                continue;
            }

            // The finished run takes the old size and colour, so it is stored before they change.
            // At font size 36, "Hi" after a 10-character tag asking for 50% becomes start 10,
            // length 2, size 18.
            AddSpan(spans, runStart, i - runStart, size, color);
            size = newSize;
            color = newColor;
            i = close + 1;
            runStart = i;
        }

        AddSpan(spans, runStart, source.Length - runStart, size, color);
    }

    private static void AddSpan(List<RichTextSpan> spans, int start, int length, float size, Color? color)
    {
        if (length > 0)
        {
            spans.Add(new RichTextSpan(start, length, size, color));
        }
    }

    /// <summary>
    /// Succeeds only with a non-empty value, which lets the value parsers index its first and last
    /// characters. One pair of matching quotes is stripped.
    /// </summary>
    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
        {
            return false;
        }

        value = tag[(name.Length + 1)..].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }

        return value.Length > 0;
    }

    /// <summary>
    /// Percentages refer to the label's font size, not the enclosing tag's: 50% at 36 gives 18 at
    /// any depth.
    /// </summary>
    private static bool TryParseSize(ReadOnlySpan<char> value, float fontSize, out float size)
    {
        size = 0f;
        bool percent = value[^1] == '%';
        if (percent)
        {
            value = value[..^1];
        }
        else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
        }

        // A lone % or px leaves an empty value, which fails here. IsFinite also rejects NaN, which
        // the comparison with zero lets through.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float number) || number < 0f || !float.IsFinite(number))
        {
            return false;
        }

        size = percent ? fontSize * number / 100f : number;
        return true;
    }

    /// <summary>
    /// Expects a non-empty value; an unknown name returns false, which keeps the tag visible.
    /// </summary>
    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value[0] == '#')
        {
            return Color.TryParseHex(value, out color);
        }

        color = default;
        switch (value.ToString().ToLowerInvariant())
        {
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "red": color = Color.red; return true;
            case "green": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "yellow": color = Color.yellow; return true;
            case "orange": color = new Color(1f, 0.5f, 0f); return true;
            case "purple": color = new Color(0.63f, 0.13f, 0.94f); return true;
            default: return false;
        }
    }
}
