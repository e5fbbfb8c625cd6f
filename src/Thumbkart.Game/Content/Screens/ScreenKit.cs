/*
 * Creates the UI objects that screens are assembled from, using one engine, one set of sprites and
 * one set of text looks. A screen starts with Canvas and hangs everything else under its rect:
 * Widget and Fill make bare rects, and Panel, Picture, Label and Button add graphics to them.
 * Children are created in drawing order, so what must lie behind is made first. Link comes last,
 * once the controls it joins exist.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Platform.UI;
using Thumbkart.Ui;

namespace Thumbkart.Content.Screens;

/// <summary>The building blocks every screen is made of, in the units of a 1920 × 1080 reference screen that the
/// canvas scaler fits to any window shape: widgets hang from anchors on the screen's edges or centre.</summary>
public sealed class ScreenKit(Engine engine, ScreenArt art, ScreenLooks looks)
{
    /// <summary>
    /// Widget positions and sizes are given in these units, not in window pixels.
    /// </summary>
    public static readonly Vector2 Reference = new(1920f, 1080f);
    /// <summary>
    /// Anchors are fractions of the parent's rect, with (0, 0) at its bottom left and (1, 1) at its
    /// top right.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public Engine Engine => engine;
    public ScreenArt Art => art;
    public ScreenLooks Looks => looks;

    /// <summary>A root with a canvas drawn over the 3D scene, scaled halfway between the window's width and height,
    /// or by its height in windows wider than the reference (<see cref="WideWindowFit"/>).</summary>
    public Canvas Canvas(string name, int sortingOrder)
    {
        var root = GameObject.CreateUI(engine, name);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = Reference;
        var fit = root.AddComponent<WideWindowFit>();
        // The fit gets its scaler before Choose is called, and Choose is called here so that the
        // canvas has its scaling as soon as it is built.
        fit.scaler = scaler;
        fit.Choose(UiScreen.Of(engine));
        return canvas;
    }

    /// <summary>
    /// Hangs a rect of fixed size from one point of its parent. As both anchors are the same point,
    /// sizeDelta is the size itself and the position counts from that point: TopLeft with (185,
    /// -66) lies 185 to the right of the corner and 66 below it.
    /// </summary>
    public RectTransform Widget(RectTransform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rt = GameObject.CreateUI(engine, name).rectTransform!;
        // False keeps the local values instead of preserving the world pose, so the new rect takes
        // on its parent's scale.
        rt.SetParent(parent, false);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return rt;
    }

    /// <summary>A widget covering its parent.</summary>
    public RectTransform Fill(RectTransform parent, string name)
    {
        var rt = GameObject.CreateUI(engine, name).rectTransform!;
        rt.SetParent(parent, false);
        rt.Stretch();
        return rt;
    }

    /// <summary>A dark veil over the whole screen that also catches clicks meant for what is under it.</summary>
    public Image Dim(RectTransform parent)
    {
        var image = Fill(parent, "Dim").gameObject.AddComponent<Image>();
        image.color = ScreenLooks.Dim;
        return image;
    }

    /// <summary>
    /// The colour tints a white sprite, and slicing keeps the corners round at any size. The image
    /// is returned so that callers can hang children from its rect.
    /// </summary>
    public Image Panel(RectTransform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color color, bool edged = false)
    {
        var rt = Widget(parent, name, anchor, at, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = art.rounded;
        image.type = ImageType.Sliced;
        image.color = color;
        if (edged)
        {
            var edge = Fill(rt, "Edge");
            // On a stretched rect sizeDelta is added to the parent's size, so the ring stands out
            // by 4 units on each side.
            edge.sizeDelta = new Vector2(8f, 8f);
            var ring = edge.gameObject.AddComponent<Image>();
            ring.sprite = art.ring;
            ring.type = ImageType.Sliced;
            ring.color = ScreenLooks.PanelEdge.WithAlpha(0.9f);
            ring.raycastTarget = false;
        }

        return image;
    }

    public Image Picture(RectTransform parent, string name, Sprite sprite, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var image = Widget(parent, name, anchor, at, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// With wrapping off, a line longer than the box runs past it; line breaks have to be in the
    /// text. Labels take no pointer hits, which leaves them to the control underneath.
    /// </summary>
    public TextLabel Label(RectTransform parent, string name, string text, float size, TextLook look, Vector2 anchor, Vector2 at, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Widget(parent, name, anchor, at, box).gameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.fontSharedMaterial = look;
        label.wordWrap = false;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a bold label and a white frame that shows while it has the focus.</summary>
    public Button Button(RectTransform parent, string name, string text, Color color, Vector2 anchor, Vector2 at, Vector2 size, float fontSize = 64f)
    {
        var rt = Widget(parent, name, anchor, at, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = art.rounded;
        image.type = ImageType.Sliced;
        image.color = color;

        // A darker lip under the face gives the button some depth.
        var lip = Widget(rt, "Lip", Bottom, new Vector2(0f, -6f), new Vector2(size.X, 24f));
        // The lip, like the label and the focus frame, takes no pointer hits, so the face stays
        // the button's hit area.
        var lipImage = lip.gameObject.AddComponent<Image>();
        lipImage.sprite = art.rounded;
        lipImage.type = ImageType.Sliced;
        lipImage.color = Darker(color, 0.6f);
        lipImage.raycastTarget = false;
        // First among the siblings, the lip is drawn before the text and the focus frame.
        lip.SetAsFirstSibling();

        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var colors = ColorBlock.defaultColorBlock;
        // The state colours multiply the face's own: white leaves it alone, 1.08 brightens it and
        // 0.78 darkens it. States not set here keep the default block's values.
        colors.normalColor = Color.white;
        colors.highlightedColor = new Color(1.08f, 1.08f, 1.08f, 1f);
        colors.selectedColor = Color.white;
        colors.pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f);
        button.colors = colors;

        Label(rt, "Text", text, fontSize, looks.button, Center, new Vector2(0f, 3f), size - new Vector2(20f, 10f));
        AddFocusFrame(rt, size);
        return button;
    }

    /// <summary>
    /// Adds a ring 15 units outside the control on each side, hidden at first, and gives it to a
    /// FocusFrame on the control. Button calls this itself; other controls, such as the main menu's
    /// toggle, need their own call. The size is fixed here and does not follow a later resize.
    /// </summary>
    public void AddFocusFrame(RectTransform control, Vector2 size)
    {
        var frame = Widget(control, "Focus", Center, Vector2.Zero, size + new Vector2(30f, 30f));
        var ring = frame.gameObject.AddComponent<Image>();
        ring.sprite = art.ring;
        ring.type = ImageType.Sliced;
        ring.color = ScreenLooks.Focus;
        ring.raycastTarget = false;
        frame.gameObject.SetActive(false);
        control.gameObject.AddComponent<FocusFrame>().frame = frame;
    }

    /// <summary>
    /// Sets all four directions at once: one left out becomes null and leads nowhere, and a second
    /// call for the same control replaces the first. Links go one way, so the way back needs its
    /// own call.
    /// </summary>
    public static void Link(Selectable from, Selectable? up = null, Selectable? down = null, Selectable? left = null, Selectable? right = null)
    {
        var nav = from.navigation;
        nav.mode = Navigation.Mode.Explicit;
        nav.selectOnUp = up;
        nav.selectOnDown = down;
        nav.selectOnLeft = left;
        nav.selectOnRight = right;
        from.navigation = nav;
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha: at 0.6, a green of 203 out of 255 becomes about
    /// 122.
    /// </summary>
    public static Color Darker(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
}
