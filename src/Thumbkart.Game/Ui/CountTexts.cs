using System.Globalization;

namespace Thumbkart.Ui;

/// <summary>
/// The texts of a counter's next values, made ahead: a coin taken mid-race then shows its new balance without
/// building a string in that frame. Values outside the prepared run are formatted when asked, as before.
/// </summary>
public sealed class CountTexts
{
    private string?[] texts = [];
    private int first;
    private int step = 1;

    /// <summary>Makes the texts of <paramref name="count"/> values from <paramref name="from"/>, <paramref name="step"/> apart.</summary>
    public void Prepare(int from, int step, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(step, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (texts.Length != count)
            texts = new string?[count];
        else if (from == first && step == this.step)
            return;
        first = from;
        this.step = step;
        for (int i = 0; i < count; i++)
        {
            long value = (long)from + (long)step * i;
            texts[i] = value is >= int.MinValue and <= int.MaxValue ? ((int)value).ToString(CultureInfo.InvariantCulture) : null;
        }
    }

    /// <summary>The text of <paramref name="value"/>: a prepared one when there is one.</summary>
    public string For(int value)
    {
        long offset = (long)value - first;
        if (offset >= 0 && offset % step == 0 && offset / step < texts.Length && texts[offset / step] is { } made)
            return made;
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
