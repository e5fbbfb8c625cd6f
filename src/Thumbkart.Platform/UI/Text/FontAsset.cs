namespace Thumbkart.Platform.UI;

/// <summary>A font asset as screens reference it: what a label takes from it is its <see cref="material"/>, the shared look.</summary>
public sealed class FontAsset : Asset
{
    public FontAsset(string name, TextLook material)
    {
        ArgumentNullException.ThrowIfNull(material);
        this.name = name;
        this.material = material;
    }

    public TextLook material { get; set; }
}
