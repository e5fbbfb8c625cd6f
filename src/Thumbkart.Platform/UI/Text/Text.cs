namespace Thumbkart.Platform.UI;

/// <summary>
/// A text label. Size tags and colour tags are understood when <see cref="richText"/> is on (see
/// <see cref="RichTextParser"/>); <see cref="fontSharedMaterial"/> gives the look (gradient, outline).
/// Layout is computed on demand and cached until the text, size or rectangle changes.
/// </summary>
public class Text : Graphic
{
    private readonly List<RichTextSpan> spans = [];
    private readonly TextLayout layout = new();
    private string textValue = string.Empty;
    private int contentVersion;
    private int builtVersion = -1;
    private float builtScale;
    private float builtWidth;
    private float builtHeight;
    private IFontMetrics? builtMetrics;
    private float resolvedSize;

    public Text() => color = Color.white;

    public string text
    {
        get => textValue;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(value, textValue, StringComparison.Ordinal))
            {
                textValue = value;
                contentVersion++;
            }
        }
    }

    public float fontSize
    {
        get => fontSizeValue;
        set => SetContent(ref fontSizeValue, value);
    }

    public TextAnchor alignment
    {
        get => alignmentValue;
        set
        {
            alignmentValue = value;
            contentVersion++;
        }
    }

    public bool richText
    {
        get => richTextValue;
        set
        {
            richTextValue = value;
            contentVersion++;
        }
    }

    /// <summary>Wraps words at the rectangle's width (false keeps each line whole).</summary>
    public bool wordWrap
    {
        get => wordWrapValue;
        set
        {
            wordWrapValue = value;
            contentVersion++;
        }
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing
    {
        get => lineSpacingValue;
        set => SetContent(ref lineSpacingValue, value);
    }

    /// <summary>Shrinks (or grows) the font size between the bounds until the text fits the rectangle.</summary>
    public bool enableAutoSizing
    {
        get => autoSizeValue;
        set
        {
            autoSizeValue = value;
            contentVersion++;
        }
    }

    public float fontSizeMin
    {
        get => fontSizeMinValue;
        set => SetContent(ref fontSizeMinValue, value);
    }

    public float fontSizeMax
    {
        get => fontSizeMaxValue;
        set => SetContent(ref fontSizeMaxValue, value);
    }

    /// <summary>Bold face (the default) or the regular one.</summary>
    public bool bold
    {
        get => boldValue;
        set
        {
            boldValue = value;
            contentVersion++;
        }
    }

    /// <summary>The shared look; null draws the plain colour without outline.</summary>
    public TextLook? fontSharedMaterial { get; set; }

    private float fontSizeValue = 36f;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private bool richTextValue = true;
    private bool boldValue = true;
    private bool wordWrapValue = true;
    private float lineSpacingValue = 1f;
    private bool autoSizeValue;
    private float fontSizeMinValue = 10f;
    private float fontSizeMaxValue = 72f;

    /// <summary>The font size used at the last layout (differs from <see cref="fontSize"/> when auto-sizing).</summary>
    public float fontSizeResolved => builtVersion < 0 ? fontSizeValue : resolvedSize;

    /// <summary>Width the text needs on one line per paragraph, in canvas units.</summary>
    public float preferredWidth => Measure(float.PositiveInfinity).Width;

    /// <summary>Height the text needs at the current width, in canvas units.</summary>
    public float preferredHeight => Measure(rectTransform.rect.width).Height;

    /// <summary>
    /// The layout at <paramref name="scale"/> (pixels per canvas unit when drawing), measured with
    /// <paramref name="metrics"/>: pieces are in pixels from the rectangle's top-left, y down.
    /// </summary>
    public TextLayout GetLayout(IFontMetrics metrics, float scale)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        var r = rectTransform.rect;
        if (builtVersion == contentVersion && builtScale == scale && builtWidth == r.width && builtHeight == r.height
            && ReferenceEquals(builtMetrics, metrics))
        {
            return layout;
        }

        float size = fontSizeValue;
        if (autoSizeValue)
        {
            size = FitSize(metrics, scale, r.width, r.height);
        }

        RichTextParser.Parse(textValue, size, richTextValue, spans);
        layout.Build(textValue, spans, metrics, size, r.width, r.height, alignmentValue, wordWrapValue, lineSpacingValue, scale);
        resolvedSize = size;
        builtVersion = contentVersion;
        builtScale = scale;
        builtWidth = r.width;
        builtHeight = r.height;
        builtMetrics = metrics;
        return layout;
    }

    private (float Width, float Height) Measure(float width)
    {
        var metrics = UiScreen.Of(Engine).fontMetrics;
        var probe = new TextLayout();
        var probeSpans = new List<RichTextSpan>();
        RichTextParser.Parse(textValue, fontSizeValue, richTextValue, probeSpans);
        probe.Build(textValue, probeSpans, metrics, fontSizeValue, width, 0f, TextAnchor.UpperLeft, wordWrapValue && float.IsFinite(width), lineSpacingValue);
        return (probe.Width, probe.Height);
    }

    private float FitSize(IFontMetrics metrics, float scale, float width, float height)
    {
        // Binary search on the size: layout is monotonic enough in size for a label's few lines.
        float lo = MathF.Min(fontSizeMinValue, fontSizeMaxValue);
        float hi = MathF.Max(fontSizeMinValue, fontSizeMaxValue);
        if (Fits(metrics, scale, hi, width, height))
        {
            return hi;
        }

        for (int i = 0; i < 10 && hi - lo > 0.25f; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(metrics, scale, mid, width, height))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private bool Fits(IFontMetrics metrics, float scale, float size, float width, float height)
    {
        RichTextParser.Parse(textValue, size, richTextValue, spans);
        layout.Build(textValue, spans, metrics, size, width, height, alignmentValue, wordWrapValue, lineSpacingValue, scale);
        return layout.Width <= (width * scale) + 0.01f && layout.Height <= (height * scale) + 0.01f;
    }

    private void SetContent(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            contentVersion++;
        }
    }
}
