/*
 * Builds a sample interface for the given engine, so that the widgets can be looked at side by
 * side. Build draws two textures in code, makes the main canvas, hangs labels, panels, buttons, a
 * toggle and a bar on it, then has BuildCameraCanvas add a second canvas with its own camera.
 * MakeButton, Panel and Label go through Widget, which places a rectangle under a parent, so a
 * parent has to exist before its children. Sprites and text looks are made once and shared. The
 * class keeps no state, so another call to Build makes another full set.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Platform.UI;

namespace Thumbkart.Desktop.Ui;

/// <summary>
/// The user-interface part of the showcase: one overlay canvas with every widget kind — nine-slice
/// buttons in their states, a toggle, a filled bar, coin icons, a faded group and rich-text labels with
/// size and colour tags in the game's gold and plain looks — to judge the canvas renderer by eye.
/// </summary>
internal static class UiShowcase
{
    public static Canvas Build(Engine engine)
    {
        // The 24-pixel borders are a little wider than the 22-pixel corner radius, so the whole
        // curve stays inside the corner slices. That leaves 64 - 2 × 24 = 16 pixels in the middle
        // to stretch; a border under 22 would stretch part of the curve too.
        var rounded = Sprite.Create(RoundedBox(64, 22), new Vector4(24f, 24f, 24f, 24f), "RoundedBox");
        var coin = Sprite.Create(Coin(64), default, "Coin");

        var root = GameObject.CreateUI(engine, "Showcase Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var scaler = root.AddComponent<CanvasScaler>();
        // Positions and sizes below are in units of a 1920 × 1080 screen, with width and height
        // weighing the same. At 1280 × 720 both ratios are 2/3, so a 420-unit button covers 280
        // pixels.
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        scaler.matchWidthOrHeight = 0.5f;
        var rt = canvas.rectTransform;

        var gold = new TextLook("Gold")
        {
            useGradient = true,
            gradientTop = Color.FromHex("#FFF27A"),
            gradientBottom = Color.FromHex("#FF9A1F"),
            outlineColor = Color.FromHex("#5A2600"),
            outlineWidth = 0.07f,
            shadowColor = new Color(0f, 0f, 0f, 0.45f),
            shadowOffset = new Vector2(0.03f, 0.05f),
        };
        var basic = new TextLook("Basic")
        {
            faceColor = Color.white,
            outlineColor = Color.FromHex("#1B2440"),
            outlineWidth = 0.07f,
            shadowColor = new Color(0f, 0f, 0f, 0.35f),
            shadowOffset = new Vector2(0.02f, 0.04f),
        };

        // Title and rich text across the top.
        // The right half between 40 % and 62 % of the height holds the 3D showcase's camera insets
        // (ShowcaseLayout); the widgets keep out of it.
        var title = Label(engine, rt, "Title", "THUMBKART", 100f, gold, new Vector2(0f, 1f), new Vector2(705f, -90f), new Vector2(800f, 140f));
        title.alignment = TextAnchor.MiddleCenter;
        var rich = Label(engine, rt, "Rich", "Rich <color=#FFD23F>gold</color>, <color=#5CE1FF>cyan</color> and <size=60%>small</size> text",
            40f, basic, new Vector2(0f, 1f), new Vector2(705f, -180f), new Vector2(800f, 60f));
        rich.alignment = TextAnchor.MiddleCenter;

        // Places, the way the race shows them: a big digit and a small suffix on one baseline.
        var first = Label(engine, rt, "Place 1", "1<size=30%>ST", 170f, gold, new Vector2(1f, 1f), new Vector2(-200f, -130f), new Vector2(300f, 190f));
        first.alignment = TextAnchor.MiddleCenter;
        // The size tag holds to the end of the text: 30 % of 110 gives the suffix a font size of
        // 33 beside the digit.
        var fourth = Label(engine, rt, "Place 4", "4<size=30%>TH", 110f, basic, new Vector2(1f, 1f), new Vector2(-200f, -300f), new Vector2(300f, 130f));
        fourth.alignment = TextAnchor.MiddleCenter;

        // Coin balance, top-left.
        var bank = Panel(engine, rt, "Coins", rounded, new Color(0.05f, 0.08f, 0.18f, 0.7f), new Vector2(0f, 1f), new Vector2(200f, -80f), new Vector2(340f, 100f));
        for (int i = 0; i < 3; i++)
        {
            var icon = Widget(engine, bank, "Coin Icon", new Vector2(0f, 0.5f), new Vector2(60f + (i * 18f), 0f), new Vector2(64f, 64f)).gameObject.AddComponent<Image>();
            icon.sprite = coin;
        }

        var money = Label(engine, bank, "Balance", "1250", 56f, basic, new Vector2(0f, 0.5f), new Vector2(225f, 0f), new Vector2(180f, 80f));
        money.alignment = TextAnchor.MiddleCenter;

        // Buttons in their states, centre column.
        var play = MakeButton(engine, rt, rounded, "PLAY", Color.FromHex("#3DDC84"), new Vector2(0f, 40f), basic);
        var skins = MakeButton(engine, rt, rounded, "SKINS", Color.FromHex("#4C8DFF"), new Vector2(0f, -110f), basic);
        var locked = MakeButton(engine, rt, rounded, "LOCKED", Color.FromHex("#FF6B6B"), new Vector2(0f, -260f), basic);
        locked.interactable = false;
        // The navigation value is changed and then assigned back, so the button gets it even where
        // the getter hands out a copy. Only the downward step is given a target here: from PLAY it
        // leads to SKINS.
        var nav = play.navigation;
        nav.mode = Navigation.Mode.Explicit;
        nav.selectOnDown = skins;
        play.navigation = nav;

        // Toggle with its check mark.
        var toggleRow = Widget(engine, rt, "Vibration", new Vector2(0f, 0f), new Vector2(230f, 120f), new Vector2(360f, 90f));
        var box = Widget(engine, toggleRow, "Box", new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(70f, 70f)).gameObject;
        var boxImage = box.AddComponent<Image>();
        boxImage.sprite = rounded;
        boxImage.type = ImageType.Sliced;
        boxImage.pixelsPerUnitMultiplier = 2f;
        var toggle = box.AddComponent<Toggle>();
        var check = Widget(engine, box.rectTransform!, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f)).gameObject.AddComponent<Image>();
        check.sprite = rounded;
        check.type = ImageType.Sliced;
        check.pixelsPerUnitMultiplier = 3f;
        check.color = Color.FromHex("#3DDC84");
        // The check mark is handed over before the toggle is set on, so the state already has its
        // graphic.
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(true);
        var toggleText = Label(engine, toggleRow, "Label", "VIBRATION", 40f, basic, new Vector2(0f, 0.5f), new Vector2(215f, 0f), new Vector2(260f, 70f));
        toggleText.alignment = TextAnchor.MiddleLeft;

        // A filled progress bar along the bottom.
        var bar = Panel(engine, rt, "Progress", rounded, new Color(0.05f, 0.08f, 0.18f, 0.75f), new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(900f, 44f));
        // The zero anchor, position and size are only a start; the next lines stretch the fill
        // over its parent. With the anchors at opposite corners sizeDelta is added to the parent's
        // size: 900 × 44 less 12 each way gives 888 × 32.
        var fill = Widget(engine, bar, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.anchorMin = new Vector2(0f, 0f);
        fill.anchorMax = new Vector2(1f, 1f);
        fill.sizeDelta = new Vector2(-12f, -12f);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = Color.FromHex("#FFC93C");
        fillImage.type = ImageType.Filled;
        // This amount and the text of the percent label are two separate literals; when one
        // changes, the other has to follow.
        fillImage.fillAmount = 0.65f;
        var percent = Label(engine, bar, "Percent", "65.00%", 30f, basic, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 44f));
        percent.alignment = TextAnchor.MiddleCenter;

        // A faded group on the left, rotated a little as a tween would leave it.
        var group = Panel(engine, rt, "Faded", rounded, new Color(0.6f, 0.2f, 0.9f, 1f), new Vector2(0f, 0.5f), new Vector2(250f, -120f), new Vector2(380f, 160f));
        group.localRotation = Rotations.Euler(0f, 0f, 6f);
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.55f;
        var faded = Label(engine, group, "Text", "Faded group\n<size=70%>alpha 0.55, turned 6°</size>", 42f, basic, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 150f));
        faded.alignment = TextAnchor.MiddleCenter;
        faded.bold = false;

        BuildCameraCanvas(engine, rounded, basic);

        // Comes last, when PLAY has its colours and navigation, so the focus starts on a finished
        // button.
        EventSystem.Of(engine).SetSelectedGameObject(play.gameObject);
        return canvas;
    }

    /// <summary>
    /// A screen-space-camera canvas, as the skin shop is: a panel on the plane in front of its own camera
    /// and a 3D model on the "UI" layer standing in front of the panel, which hides the panel behind it.
    /// </summary>
    private static void BuildCameraCanvas(Engine engine, Sprite rounded, TextLook look)
    {
        // Far below the scene, so only this camera sees what it draws.
        var cameraObject = new GameObject(engine, "UI Camera");
        cameraObject.transform.position = new Vector3(0f, -400f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        // Clears depth but not colour: the picture drawn earlier stays visible around the panel,
        // and old depth values cannot hide the cube.
        camera.clearFlags = CameraClearFlags.Depth;
        // A mask has one bit per layer, and this one passes the UI layer alone. The cube below is
        // put on that layer for this reason; on another it would not be drawn.
        camera.cullingMask = 1 << Layers.UI;
        camera.depth = 50f;
        camera.fieldOfView = 40f;

        var root = GameObject.CreateUI(engine, "Camera Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = 12f;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        scaler.matchWidthOrHeight = 0.5f;

        var panel = Panel(engine, canvas.rectTransform, "Shop Panel", rounded, new Color(0.07f, 0.45f, 0.5f, 0.9f), new Vector2(1f, 0f), new Vector2(-300f, 190f), new Vector2(460f, 250f));
        var title = Label(engine, panel, "Title", "CAMERA CANVAS", 38f, look, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(440f, 56f));
        title.alignment = TextAnchor.MiddleCenter;

        var model = new GameObject(engine, "Driver") { layer = Layers.UI };
        model.transform.SetParent(panel, false);
        // As a child of the panel the cube is placed and scaled in the panel's own units. The
        // negative z brings it towards the camera, and a scale of 120 makes the unit cube 120 wide
        // on a panel of 460 × 250.
        model.transform.localPosition = new Vector3(0f, -30f, -80f);
        model.transform.localRotation = Rotations.Euler(20f, 35f, 0f);
        model.transform.localScale = new Vector3(120f, 120f, 120f);
        model.AddComponent<MeshFilter>().sharedMesh = Cube();
        model.AddComponent<MeshRenderer>().sharedMaterial = new Material("Driver") { color = Color.FromHex("#FF5A5F"), specularIntensity = 0.4f, specularPower = 24f };
    }

    private static Button MakeButton(Engine engine, RectTransform parent, Sprite sprite, string text, Color color, Vector2 at, TextLook look)
    {
        var rt = Widget(engine, parent, text, new Vector2(0.5f, 0.5f), at, new Vector2(420f, 120f));
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = ImageType.Sliced;
        image.color = color;
        // Sits on the same object as the image, whose colour stays the button's own; the state
        // colours act as factors on it. The copy made below replaces three of them and leaves the
        // rest as the button set them.
        var button = rt.gameObject.AddComponent<Button>();

        // Brighter under the pointer and when focused, darker when pressed: readable states on saturated colours.
        button.colors = button.colors with
        {
            highlightedColor = new Color(1.22f, 1.22f, 1.22f),
            selectedColor = new Color(1.12f, 1.12f, 1.12f),
            pressedColor = new Color(0.75f, 0.75f, 0.75f),
        };
        var label = Label(engine, rt, "Text", text, 64f, look, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(400f, 110f));
        label.alignment = TextAnchor.MiddleCenter;
        // Pointer hits pass the text by and land on the button's image beneath it.
        label.raycastTarget = false;
        return button;
    }

    /// <summary>
    /// The sprite's borders keep their shape while its middle stretches, so panels of 340 × 100 and
    /// 900 × 44 can share one sprite. The returned rectangle serves as the parent for what goes on
    /// the panel.
    /// </summary>
    private static RectTransform Panel(Engine engine, RectTransform parent, string name, Sprite sprite, Color color, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rt = Widget(engine, parent, name, anchor, at, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = ImageType.Sliced;
        image.color = color;
        return rt;
    }

    /// <summary>
    /// Wrapping is off, so the width of the box breaks no lines; only a line break written in the
    /// text does. The look is assigned without making a copy, and alignment is left to the caller.
    /// </summary>
    private static TextLabel Label(Engine engine, RectTransform parent, string name, string text, float size, TextLook look, Vector2 anchor, Vector2 at, Vector2 box)
    {
        var label = Widget(engine, parent, name, anchor, at, box).gameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.fontSharedMaterial = look;
        label.wordWrap = false;
        return label;
    }

    /// <summary>
    /// Puts both anchors on one point, so size is the widget's full size and at is its offset from
    /// that point of the parent: (0, 1) is the top-left corner, (0.5, 0.5) the middle.
    /// </summary>
    private static RectTransform Widget(Engine engine, RectTransform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rt = GameObject.CreateUI(engine, name).rectTransform!;
        rt.SetParent(parent, false);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return rt;
    }

    /// <summary>A unit cube with flat faces, each wound so that cross(b − a, c − a) points out of it.</summary>
    private static Mesh Cube()
    {
        // Each face gets four vertices of its own, 24 in all, because a corner shared by three
        // faces would need three normals.
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        Vector3[] faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            // u must not be parallel to the normal, or the cross product below would be zero. The
            // two Y faces take X, the other four take Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int start = positions.Count;
            var c = n * 0.5f;
            positions.AddRange([c - (u * 0.5f) - (v * 0.5f), c + (u * 0.5f) - (v * 0.5f), c + (u * 0.5f) + (v * 0.5f), c - (u * 0.5f) + (v * 0.5f)]);
            normals.AddRange([n, n, n, n]);
            // Measures the winding instead of assuming it. For +X, u is Y and v is Z, the two
            // edges give Y × (Y + Z) = X, and the dot with the normal is 1, so the corners keep
            // their order.
            bool outward = Vector3.Dot(Vector3.Cross(positions[start + 1] - positions[start], positions[start + 2] - positions[start]), n) > 0f;
            triangles.AddRange(outward
                ? [start, start + 1, start + 2, start, start + 2, start + 3]
                : [start, start + 2, start + 1, start, start + 3, start + 2]);
        }

        var mesh = new Mesh("Driver Cube");
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetTriangles(triangles.ToArray(), 0);
        return mesh;
    }

    /// <summary>A white rounded square with a soft one-pixel edge, for nine-slice panels and buttons.</summary>
    private static Texture2D RoundedBox(int size, float radius)
    {
        // The size must be at least twice the radius, because Math.Clamp throws when its lower
        // bound is above the upper. Clamped wrapping keeps bilinear sampling at one edge from
        // mixing in the opposite one.
        var texture = new Texture2D(size, size, "RoundedBox") { mipmaps = false, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Finds the nearest point of an inner square, from 22 to 42 for a size of 64 and a
                // radius of 22. Pixels inside it have distance 0; those beyond a corner measure to
                // that corner, which rounds the outline.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius);
                float cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                // Alpha falls from 1 to 0 over one pixel around the radius. At pixel (6, 6) d is
                // about 21.92 and alpha 0.58, at (0, 0) d is 30.4 and alpha 0; along a straight
                // side d is at most 21.5, which still gives 1.
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>A gold coin: a shaded disc with a darker rim.</summary>
    private static Texture2D Coin(int size)
    {
        var texture = new Texture2D(size, size, "Coin") { mipmaps = false, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        float r = size * 0.5f;
        var rim = Color.FromHex("#B86B00");
        var light = Color.FromHex("#FFE45C");
        var dark = Color.FromHex("#FFB020");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f - r, y + 0.5f - r);
                float d = p.Length();
                // Full alpha up to r - 1, then down to 0 at r, so the soft edge stays inside the
                // texture.
                float a = Math.Clamp(r - d, 0f, 1f);
                // The rim starts at 24.96 for a radius of 32. Inside it p.Y from -r to r maps to 0
                // to 1, so the middle rows mix about half and half and rows with a higher y are
                // lighter.
                var c = d > r * 0.78f ? rim : Color.Lerp(dark, light, (p.Y / r * 0.5f) + 0.5f);
                texture.SetPixel(x, y, c.WithAlpha(a));
            }
        }

        texture.Apply();
        return texture;
    }
}
