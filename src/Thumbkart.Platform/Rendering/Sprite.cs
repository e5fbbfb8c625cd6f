using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a 2D picture: <see cref="rect"/> in texture pixels (origin bottom-left),
/// <see cref="pivot"/> normalised within the rectangle, and <see cref="border"/> in pixels for nine-slice scaling.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
        {
            throw new ArgumentOutOfRangeException(
                nameof(rect), $"Sprite rectangle {rect} does not lie inside texture '{texture.name}' of {texture.width}×{texture.height}.");
        }

        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        this.name = name ?? texture.name;
    }

    /// <summary>A sprite covering the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default, string? name = null) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f, border, name);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit, border);

    public Texture2D texture { get; }

    /// <summary>The picture's rectangle in texture pixels, origin at the texture's bottom-left.</summary>
    public Rect rect { get; }

    /// <summary>Normalised pivot in the rectangle: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 border { get; }

    public bool hasBorder => border != Vector4.Zero;

    /// <summary>Texture coordinates of the rectangle (0..1, origin bottom-left).</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    /// <summary>Size in pixels.</summary>
    public Vector2 size => rect.size;
}
