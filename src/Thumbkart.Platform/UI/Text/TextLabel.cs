namespace Thumbkart.Platform.UI;

/// <summary>A rich-text label: size and colour tags on, centred by default; give it a <see cref="TextLook"/> for the game's look.</summary>
public sealed class TextLabel : Text
{
    public TextLabel()
    {
        richText = true;
        alignment = TextAnchor.MiddleCenter;
    }
}
