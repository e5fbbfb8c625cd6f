using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.UI;

/// <summary>A sprite (or a plain colour when it has none) drawn in the widget's rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>Sprite pixels per canvas unit at a multiplier of 1: a 100 px/unit sprite maps one pixel to one unit.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>Draws the centre of a sliced image (false leaves a frame).</summary>
    public bool fillCenter { get; set; } = true;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin { get; set; }

    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = Mathf.Clamp01(value);
    }

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple images).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Scales the slice borders: 2 halves their size on the canvas.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    private float fillAmountValue = 1f;

    /// <summary>Size of the sprite in canvas units (100 by 100 without one).</summary>
    public Vector2 preferredSize => sprite is null ? new Vector2(100f, 100f) : sprite.size * (ReferencePixelsPerUnit / sprite.pixelsPerUnit);

    /// <summary>Resizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null)
        {
            rectTransform.sizeDelta = preferredSize;
        }
    }

    /// <summary>
    /// Fills <paramref name="quads"/> with what to draw in local space (y up): positions and texture
    /// coordinates (0..1, origin bottom-left of the texture). Shared by the desktop renderer and tests.
    /// </summary>
    public void BuildQuads(List<ImageQuad> quads)
    {
        ArgumentNullException.ThrowIfNull(quads);
        quads.Clear();
        var r = rectTransform.rect;
        var uv = sprite?.uvRect ?? new Rect(0f, 0f, 1f, 1f);
        if (sprite is not null && preserveAspect && type != ImageType.Sliced)
        {
            r = FitAspect(r, sprite.size.X / sprite.size.Y);
        }

        switch (type)
        {
            case ImageType.Sliced when sprite is not null && sprite.hasBorder:
                Slice(quads, r, uv);
                break;
            case ImageType.Filled:
                Fill(quads, r, uv);
                break;
            default:
                quads.Add(new ImageQuad(r, uv));
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + ((r.width - w) * 0.5f), r.y, w, r.height);
        }

        float h = r.width / aspect;
        return new Rect(r.x, r.y + ((r.height - h) * 0.5f), r.width, h);
    }

    private void Fill(List<ImageQuad> quads, Rect r, Rect uv)
    {
        float f = fillAmountValue;
        if (f <= 0f)
        {
            return;
        }

        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * f;
            float uw = uv.width * f;
            quads.Add(fillOrigin == 0
                ? new ImageQuad(new Rect(r.x, r.y, w, r.height), new Rect(uv.x, uv.y, uw, uv.height))
                : new ImageQuad(new Rect(r.xMax - w, r.y, w, r.height), new Rect(uv.xMax - uw, uv.y, uw, uv.height)));
        }
        else
        {
            float h = r.height * f;
            float uh = uv.height * f;
            quads.Add(fillOrigin == 0
                ? new ImageQuad(new Rect(r.x, r.y, r.width, h), new Rect(uv.x, uv.y, uv.width, uh))
                : new ImageQuad(new Rect(r.x, r.yMax - h, r.width, h), new Rect(uv.x, uv.yMax - uh, uv.width, uh)));
        }
    }

    private void Slice(List<ImageQuad> quads, Rect r, Rect uv)
    {
        var s = sprite!;
        var border = s.border; // left, bottom, right, top in sprite pixels
        float unitsPerPixel = ReferencePixelsPerUnit / s.pixelsPerUnit / (pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f);
        float left = border.X * unitsPerPixel;
        float bottom = border.Y * unitsPerPixel;
        float right = border.Z * unitsPerPixel;
        float top = border.W * unitsPerPixel;

        // A rectangle smaller than its borders shrinks them in proportion, as corners must not overlap.
        float shrinkX = left + right > r.width && left + right > 0f ? r.width / (left + right) : 1f;
        float shrinkY = bottom + top > r.height && bottom + top > 0f ? r.height / (bottom + top) : 1f;
        left *= shrinkX;
        right *= shrinkX;
        bottom *= shrinkY;
        top *= shrinkY;

        Span<float> xs = [r.xMin, r.xMin + left, r.xMax - right, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bottom, r.yMax - top, r.yMax];
        float du = uv.width / s.size.X;
        float dv = uv.height / s.size.Y;
        Span<float> us = [uv.xMin, uv.xMin + (border.X * du), uv.xMax - (border.Z * du), uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + (border.Y * dv), uv.yMax - (border.W * dv), uv.yMax];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter)
                {
                    continue;
                }

                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f)
                {
                    continue;
                }

                quads.Add(new ImageQuad(
                    Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]),
                    Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1])));
            }
        }
    }
}

/// <summary>One textured rectangle of an image, in local space, with texture coordinates (origin bottom-left).</summary>
public readonly record struct ImageQuad(Rect Position, Rect Uv);
