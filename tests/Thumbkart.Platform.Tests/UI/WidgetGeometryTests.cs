/*
 * Checks what widgets hand to drawing: the quads an Image builds for sliced and filled types, and
 * the text layout and colour of a TextLabel. Widgets are created in a UiFixture, configured, then
 * asked directly for their quads or layout, so no frame is stepped. Positions are local to the
 * widget, whose centred pivot puts a 200×100 image at (-100, -50) to (100, 50).
 */
using System.Numerics;
using Thumbkart.Platform.Rendering;
using Thumbkart.Platform.UI;

namespace Thumbkart.Platform.Tests.UI;

public sealed class WidgetGeometryTests
{
    private static Image ImageOf(UiFixture ui, Vector2 size, Sprite? sprite, ImageType type)
    {
        var image = ui.Widget("Image", Vector2.Zero, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = type;
        return image;
    }

    /// <summary>
    /// A 64×64 sprite with borders 10 wide at the sides and 20 high at top and bottom. The unequal
    /// values make a mix-up of the axes visible, and a lower ppu makes the borders larger in canvas
    /// units.
    /// </summary>
    private static Sprite Bordered(float ppu = 100f) =>
        Sprite.Create(new Texture2D(64, 64, "Box"), new Rect(0f, 0f, 64f, 64f), new Vector2(0.5f, 0.5f), ppu, new Vector4(10f, 20f, 10f, 20f));

    /// <summary>
    /// Quads come row by row from the bottom-left, so index 0 is that corner and index 4 the
    /// centre. The centre is what the borders leave: 200 - 2 × 10 = 180 by 100 - 2 × 20 = 60.
    /// Texture coordinates are fractions of the 64-pixel texture.
    /// </summary>
    [Fact]
    public void Nine_slice_keeps_corner_sizes_and_stretches_the_middle()
    {
        using var ui = new UiFixture();
        var quads = new List<ImageQuad>();
        ImageOf(ui, new Vector2(200f, 100f), Bordered(), ImageType.Sliced).BuildQuads(quads);

        Assert.Equal(9, quads.Count);
        var bottomLeft = quads[0];
        Assert.Equal(new Rect(-100f, -50f, 10f, 20f), bottomLeft.Position);
        Assert.Equal(new Rect(0f, 0f, 10f / 64f, 20f / 64f), bottomLeft.Uv);
        var centre = quads[4];
        Assert.Equal(new Rect(-90f, -30f, 180f, 60f), centre.Position);
    }

    [Fact]
    public void Nine_slice_borders_follow_pixels_per_unit_and_shrink_in_small_rectangles()
    {
        using var ui = new UiFixture();
        var quads = new List<ImageQuad>();

        // 50 px per unit doubles the borders; a 30-unit-high rectangle cannot hold 2 × 40, so they shrink to 15 each.
        ImageOf(ui, new Vector2(200f, 30f), Bordered(50f), ImageType.Sliced).BuildQuads(quads);

        // Each axis shrinks by itself: the width has room, so the side borders keep their doubled
        // 20.
        Assert.Equal(20f, quads[0].Position.width, 3);
        Assert.Equal(15f, quads[0].Position.height, 3);
        // Two borders of 15 use up the height of 30, so the middle row has no height left and must
        // be left out rather than returned as empty quads.
        Assert.DoesNotContain(quads, q => q.Position.height <= 0f || q.Position.width <= 0f);
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom and origin 1 from the right or top. A quarter of the
    /// 200 width is 50, so from the right it starts at 100 - 50 = 50. With no sprite the image
    /// still yields one plain quad.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, -100f, -50f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 50f, -50f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0, -100f, -50f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, 1, -100f, 25f, 200f, 25f)]
    public void Filled_images_show_their_fill_amount_from_the_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        var image = ImageOf(ui, new Vector2(200f, 100f), null, ImageType.Filled);
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = 0.25f;
        var quads = new List<ImageQuad>();

        image.BuildQuads(quads);

        Assert.Equal(new Rect(x, y, w, h), Assert.Single(quads).Position);
        image.fillAmount = 0f;
        // The list still holds the quad from the first call, so the empty result also shows that
        // BuildQuads clears the list it is given.
        image.BuildQuads(quads);
        Assert.Empty(quads);
    }

    [Fact]
    public void Auto_size_shrinks_the_font_until_the_text_fits_and_layout_follows_the_pixel_scale()
    {
        using var ui = new UiFixture();
        var label = ui.Widget("Label", Vector2.Zero, new Vector2(100f, 20f)).gameObject.AddComponent<TextLabel>();
        label.text = "AAAAAAAAAA";
        label.wordWrap = false;
        label.enableAutoSizing = true;
        label.fontSizeMin = 2f;
        label.fontSizeMax = 80f;
        var metrics = new FixedMetrics();

        // This call must come before fontSizeResolved is read, since laying the text out is what
        // resolves the size.
        var layout = label.GetLayout(metrics, 1f);

        // Ten characters half the size wide in 100 units: 20 at most; the height (1.2 × size ≤ 20) allows 16.7.
        Assert.InRange(label.fontSizeResolved, 16.3f, 16.7f);
        Assert.True(layout.Width <= 100f && layout.Height <= 20f);
        // The scale multiplies the resolved font size, so the height in pixels is twice the first
        // one, just under 40.
        var doubled = label.GetLayout(metrics, 2f);
        Assert.InRange(doubled.Height, 39f, 40f);
    }

    [Fact]
    public void Graphic_colour_alpha_and_label_layout_cache_react_to_changes()
    {
        using var ui = new UiFixture();
        var label = ui.Widget("Label", Vector2.Zero, new Vector2(400f, 100f)).gameObject.AddComponent<TextLabel>();
        var metrics = new FixedMetrics();
        label.text = "2<size=30%>ND";
        label.fontSize = 100f;
        Assert.Equal(2, label.GetLayout(metrics, 1f).Pieces.Count);

        label.text = "LEVEL 12";
        // Metrics and scale are the same as before, so the changed text alone must discard the
        // cached layout. Stale pieces would index the new string with the old offsets and give
        // "L".
        var layout = label.GetLayout(metrics, 1f);
        Assert.Equal("LEVEL 12", label.text.Substring(layout.Pieces[0].Start, layout.Pieces[0].Length));

        label.color = new Color(1f, 0f, 0f, 1f);
        // Replaces the alpha and leaves red, green and blue as they were set.
        label.alpha = 0.25f;
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), label.color);
        // Goes through the interface that tweens fade by, and checks that the value reaches the
        // colour used for drawing.
        Platform.Tweening.IAlphaTarget target = label;
        target.alpha = 0.75f;
        Assert.Equal(0.75f, label.DrawColor().a, 3);
    }
}
