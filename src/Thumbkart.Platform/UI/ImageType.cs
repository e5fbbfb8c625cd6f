namespace Thumbkart.Platform.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (needs a sprite border).</summary>
    Sliced,

    /// <summary>Only <see cref="Image.fillAmount"/> of the sprite shows, cut along <see cref="Image.fillMethod"/>.</summary>
    Filled,
}

/// <summary>The direction a filled image grows in.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
}
