/*
 * Checks where UI rectangles end up in the world: anchors, pivots, offsets, parent changes,
 * rotation, scale and canvas scaling to the window. Tests on bare parent and child rectangles
 * create an Engine directly, while those that need a window and canvas go through UiFixture. Each
 * test sets layout properties, then reads back derived ones such as corners, localPosition or
 * rect, so a layout value left stale after a change shows up as a wrong number. Corners and Near
 * carry the comparisons in world space; exact equality is kept for anchored and local values.
 */
using System.Numerics;
using Thumbkart.Platform.UI;

namespace Thumbkart.Platform.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// Returns the four world corners in the order GetWorldCorners fills them. The tests rely on
    /// index 0 being the bottom-left and index 2 the top-right of an unrotated rectangle.
    /// </summary>
    private static Vector3[] Corners(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return corners;
    }

    /// <summary>
    /// Compares X and Y and ignores Z, allowing a distance of 0.01 so that float rounding in the
    /// transform chain does not fail a test.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 actual)
    {
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Overlay_canvas_world_units_are_window_pixels()
    {
        // No reference resolution is passed, so the fixture adds no CanvasScaler and one canvas
        // unit stays one window pixel.
        using var ui = new UiFixture(1280, 720);
        var c = Corners(ui.Rect);

        Near(new Vector2(0f, 0f), c[0]);
        Near(new Vector2(1280f, 720f), c[2]);
    }

    /// <summary>
    /// The anchors span a box in the parent, sizeDelta is added to that box's size, and the pivot
    /// is the point that anchoredPosition moves. In the fifth case the anchors cover the whole
    /// 400×200 parent and the size is (-20, -40), giving 380×160 centred at (200, 100), so the
    /// corners are (10, 20) and (390, 180). In the last case the pivot (0, 1) puts the top-left
    /// corner on the parent's centre, so the child reaches from (200, 50) to (300, 100).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored, size → expected bottom-left and top-right in a 400×200 parent at the origin
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 150f, 75f, 250f, 125f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 110f, 70f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 290f, 130f, 390f, 180f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 30f, 80f, 40f, 160f, 30f, 240f, 70f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 390f, 180f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 60f, 0f, 0f, 400f, 60f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 50f, 200f, 50f, 300f, 100f)]
    public void Anchors_pivot_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float sizeX, float sizeY, float blX, float blY, float trX, float trY)
    {
        using var engine = new Engine();
        var parent = GameObject.CreateUI(engine, "Parent").rectTransform!;
        // With its pivot at the bottom-left the parent covers (0, 0) to (400, 200) in the world,
        // so the expected corners can be read as distances from the parent's own corner.
        parent.pivot = Vector2.Zero;
        parent.sizeDelta = new Vector2(400f, 200f);
        var child = GameObject.CreateUI(engine, "Child").rectTransform!;
        child.SetParent(parent, false);
        child.anchorMin = new Vector2(minX, minY);
        child.anchorMax = new Vector2(maxX, maxY);
        child.pivot = new Vector2(pivotX, pivotY);
        child.sizeDelta = new Vector2(sizeX, sizeY);
        child.anchoredPosition = new Vector2(posX, posY);

        var c = Corners(child);

        Near(new Vector2(blX, blY), c[0]);
        Near(new Vector2(trX, trY), c[2]);
    }

    /// <summary>
    /// The parent keeps a centred pivot, so its local space runs from minus half to plus half its
    /// size. After growing to 800×300 its top-right corner is (400, 150), and the corner widget 10
    /// units inside it sits at (390, 140).
    /// </summary>
    [Fact]
    public void Resizing_the_parent_keeps_anchored_positions_and_stretches_children()
    {
        using var engine = new Engine();
        var parent = GameObject.CreateUI(engine, "Parent").rectTransform!;
        parent.sizeDelta = new Vector2(400f, 200f);
        var corner = GameObject.CreateUI(engine, "Corner").rectTransform!;
        corner.SetParent(parent, false);
        corner.anchorMin = corner.anchorMax = Vector2.One;
        corner.anchoredPosition = new Vector2(-10f, -10f);
        var fill = GameObject.CreateUI(engine, "Fill").rectTransform!;
        fill.SetParent(parent, false);
        fill.Stretch();
        // Sits two levels below the resized parent, at the bottom-right of the stretched panel. It
        // reaches (400, -150) only if the new size passes through the panel to its own children.
        var grandchild = GameObject.CreateUI(engine, "Inner").rectTransform!;
        grandchild.SetParent(fill, false);
        grandchild.anchorMin = grandchild.anchorMax = new Vector2(1f, 0f);
        grandchild.sizeDelta = Vector2.Zero;

        parent.sizeDelta = new Vector2(800f, 300f);

        Assert.Equal(new Vector2(-10f, -10f), corner.anchoredPosition);
        Assert.Equal(new Vector3(390f, 140f, 0f), corner.localPosition);
        Assert.Equal(new Vector2(800f, 300f), fill.rect.size);
        Assert.Equal(new Vector3(400f, -150f, 0f), grandchild.localPosition);
    }

    [Fact]
    public void Moving_the_world_position_updates_the_anchored_position()
    {
        // A coin flies by world position; its anchored position must follow, not snap back.
        using var ui = new UiFixture(1000, 500);
        var coin = ui.Widget("Coin", new Vector2(0f, 0f), new Vector2(10f, 10f));
        // Anchored to the canvas's bottom-left corner, which is the world origin here, so world
        // and anchored coordinates are the same numbers.
        coin.anchorMin = coin.anchorMax = Vector2.Zero;

        coin.position = new Vector3(300f, 200f, 0f);

        Assert.Equal(new Vector2(300f, 200f), coin.anchoredPosition);
        // Forces a new layout pass. Had the write to position not been carried into
        // anchoredPosition, the layout would place the coin from the old value. The anchor corner
        // stays at the origin in the larger window, so the expected place does not change.
        ui.Screen.SetSize(2000, 1000);
        Assert.Equal(new Vector2(300f, 200f), coin.anchoredPosition);
        Near(new Vector2(300f, 200f), coin.position);
    }

    /// <summary>
    /// The two parents are 400 units apart. Keeping the world place turns the anchored x of 10 into
    /// 10 - 400 = -390; keeping the anchored position moves the item 400 to the right instead.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Re_parenting_keeps_the_world_place_or_the_anchored_position_as_asked(bool worldPositionStays)
    {
        using var ui = new UiFixture(1000, 500);
        var left = ui.Widget("Left", new Vector2(-200f, 0f), new Vector2(200f, 200f));
        var right = ui.Widget("Right", new Vector2(200f, 0f), new Vector2(200f, 200f));
        var item = ui.Widget("Item", new Vector2(10f, 20f), new Vector2(50f, 50f), left);
        var before = item.position;

        item.SetParent(right, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector2(before.X, before.Y), item.position);
            Assert.Equal(new Vector2(-390f, 20f), item.anchoredPosition);
        }
        else
        {
            Assert.Equal(new Vector2(10f, 20f), item.anchoredPosition);
            Near(new Vector2(before.X + 400f, before.Y), item.position);
        }

        // Either way the widget now follows its new parent.
        right.anchoredPosition += new Vector2(0f, 50f);
        Assert.Equal(before.Y + 50f, item.position.Y, 3);
    }

    /// <summary>
    /// The anchors span the parent's full width of 400 but have no height. Offsets are measured
    /// from the anchors to the rectangle's edges, so the width is 400 - 10 - 30 = 360 and the
    /// height 45 - 5 = 40. Setting offsetMax must leave the offsetMin written before it untouched.
    /// </summary>
    [Fact]
    public void Offsets_and_size_with_anchors_are_consistent()
    {
        using var engine = new Engine();
        var parent = GameObject.CreateUI(engine, "Parent").rectTransform!;
        parent.sizeDelta = new Vector2(400f, 200f);
        var child = GameObject.CreateUI(engine, "Child").rectTransform!;
        child.SetParent(parent, false);
        child.anchorMin = Vector2.Zero;
        child.anchorMax = new Vector2(1f, 0f);

        child.offsetMin = new Vector2(10f, 5f);
        child.offsetMax = new Vector2(-30f, 45f);

        Assert.Equal(new Vector2(360f, 40f), child.rect.size);
        Assert.Equal(new Vector2(10f, 5f), child.offsetMin);
        Assert.Equal(new Vector2(-30f, 45f), child.offsetMax);
        // Axis 0 is horizontal. The argument is the final width, not a sizeDelta, which would be
        // added to the 400 between the anchors.
        child.SetSizeWithCurrentAnchors(0, 100f);
        Assert.Equal(100f, child.rect.width);
    }

    /// <summary>
    /// Scale doubles 100×50 to 200×100 and the quarter turn swaps the sides, leaving 100 wide and
    /// 200 tall. The extents come from minima and maxima because after the turn index 0 is no
    /// longer the bottom-left corner.
    /// </summary>
    [Fact]
    public void Rotation_and_scale_come_through_the_transform()
    {
        using var ui = new UiFixture(1000, 1000);
        var w = ui.Widget("W", Vector2.Zero, new Vector2(100f, 50f));
        w.localScale = new Vector3(2f, 2f, 1f);
        w.localRotation = Rotations.Euler(0f, 0f, 90f);

        var c = Corners(w);
        var xs = new[] { c[0].X, c[1].X, c[2].X, c[3].X };
        var ys = new[] { c[0].Y, c[1].Y, c[2].Y, c[3].Y };

        Assert.Equal(100f, xs.Max() - xs.Min(), 2);
        Assert.Equal(200f, ys.Max() - ys.Min(), 2);
    }

    /// <summary>
    /// Match 0 scales by the width ratio, match 1 by the height ratio, and values between blend
    /// them geometrically. For 3440×1440 at 0.5 the ratios are 1.792 and 1.333, their geometric
    /// mean is about 1.546, and 3440 / 1.546 gives about 2225.7 units; an arithmetic mean would
    /// give about 2201.6.
    /// </summary>
    [Theory]
    // window, reference 1920×1080, match → canvas size in canvas units
    [InlineData(1920, 1080, 0f, 1920f, 1080f)]
    [InlineData(1280, 720, 0f, 1920f, 1080f)]
    [InlineData(1024, 768, 0f, 1920f, 1440f)]
    [InlineData(1024, 768, 1f, 1440f, 1080f)]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]
    [InlineData(3440, 1440, 0.5f, 2225.7f, 931.7f)]
    [InlineData(720, 1280, 0f, 1920f, 3413.3f)]
    [InlineData(720, 1280, 1f, 607.5f, 1080f)]
    public void Reference_resolution_scales_to_any_window_shape(int width, int height, float match, float canvasWidth, float canvasHeight)
    {
        using var ui = new UiFixture(width, height, new Vector2(1920f, 1080f), match);

        var size = ui.Rect.rect.size;

        Assert.Equal(canvasWidth, size.X, 0.2f);
        Assert.Equal(canvasHeight, size.Y, 0.2f);
        Assert.Equal(width / canvasWidth, ui.Canvas.scaleFactor, 3);
        // Whatever the shape, the canvas covers the window exactly.
        var c = Corners(ui.Rect);
        Near(new Vector2(0f, 0f), c[0]);
        Near(new Vector2(width, height), c[2]);
    }

    [Fact]
    public void A_bottom_centred_button_stays_at_the_bottom_centre_on_every_window()
    {
        foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (3440, 1440), (720, 1280) })
        {
            using var ui = new UiFixture(w, h, new Vector2(1920f, 1080f), 0.5f);
            var button = ui.Widget("Play", new Vector2(0f, 100f), new Vector2(400f, 120f));
            // The anchors change after the widget was placed, so the test also needs
            // anchoredPosition (0, 100) to survive and be measured from the new anchor at the
            // bottom edge.
            button.anchorMin = button.anchorMax = new Vector2(0.5f, 0f);

            var c = Corners(button);
            // Corners are in window pixels while the button is laid out in canvas units, so
            // expected distances are multiplied by the scale. At 1280×720 it is 2/3, making the
            // button about 266.7 px wide.
            float scale = ui.Canvas.scaleFactor;

            Assert.Equal(w / 2f, (c[0].X + c[2].X) / 2f, 1);
            Assert.Equal(100f * scale, (c[0].Y + c[2].Y) / 2f, 1);
            Assert.Equal(400f * scale, c[2].X - c[0].X, 1);
        }
    }
}
