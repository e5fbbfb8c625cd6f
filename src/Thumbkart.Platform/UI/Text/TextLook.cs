using System.Numerics;

namespace Thumbkart.Platform.UI;

/// <summary>
/// The shared look of labels (the font material): face colour or a vertical gradient, an outline and a
/// drop shadow. Widths and offsets are fractions of the font size, so the look scales with the text.
/// Labels multiply their own colour with the face.
/// </summary>
public sealed class TextLook : Asset
{
    public TextLook(string name = "TextLook") => this.name = name;

    public Color faceColor { get; set; } = Color.white;

    /// <summary>When true the face runs from <see cref="gradientTop"/> at the top of each line to <see cref="gradientBottom"/>.</summary>
    public bool useGradient { get; set; }

    public Color gradientTop { get; set; } = Color.white;

    public Color gradientBottom { get; set; } = Color.white;

    public Color outlineColor { get; set; } = Color.black;

    /// <summary>Outline thickness as a fraction of the font size (0 = none; 0.08 is a bold outline).</summary>
    public float outlineWidth { get; set; }

    public Color shadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset as a fraction of the font size, x right and y down (zero = no shadow).</summary>
    public Vector2 shadowOffset { get; set; }

    /// <summary>The face colour at the top and bottom of a line.</summary>
    public (Color Top, Color Bottom) Face() => useGradient ? (gradientTop, gradientBottom) : (faceColor, faceColor);
}
