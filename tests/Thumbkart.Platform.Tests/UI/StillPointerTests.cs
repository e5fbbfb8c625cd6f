using System.Numerics;
using Thumbkart.Platform.UI;

namespace Thumbkart.Platform.Tests.UI;

/// <summary>
/// The event system skips its pointer ray while nothing it could meet changes; whatever does change under a
/// still pointer must still reach the widgets as an enter or an exit, as it would in a window.
/// </summary>
public sealed class StillPointerTests
{
    private static readonly Vector2 Centre = new(640f, 360f);

    private sealed class Hover : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public int enters;
        public int exits;

        public void OnPointerEnter(PointerEventData eventData) => enters++;

        public void OnPointerExit(PointerEventData eventData) => exits++;
    }

    /// <summary>A change that takes the widget from under the centre of the window (false) or puts it there (true).</summary>
    private delegate void Change(UiFixture ui, RectTransform widget, bool under);

    public static TheoryData<string> Changes() => new(Cases.Keys);

    private static readonly Dictionary<string, Change> Cases = new()
    {
        ["moved"] = (_, w, under) => w.anchoredPosition = under ? Vector2.Zero : new Vector2(400f, 0f),
        ["resized"] = (_, w, under) =>
        {
            w.anchoredPosition = new Vector2(150f, 0f);
            w.sizeDelta = under ? new Vector2(400f, 80f) : new Vector2(100f, 80f);
        },
        ["parent resized"] = (_, w, under) =>
        {
            // Stretched over a panel without a ray target of its own: only the panel's size changes.
            w.Stretch();
            var panel = (RectTransform)w.parent!;
            panel.anchoredPosition = new Vector2(150f, 0f);
            panel.sizeDelta = under ? new Vector2(400f, 80f) : new Vector2(100f, 80f);
        },
        ["parent moved"] = (_, w, under) => w.parent!.localPosition = under ? Vector3.Zero : new Vector3(0f, 300f, 0f),
        ["parent scaled"] = (_, w, under) =>
        {
            // From 100..300 px right of the centre at the panel's own scale to −100..500 at three times it.
            w.parent!.localPosition = new Vector3(200f, 0f, 0f);
            w.parent.localScale = under ? new Vector3(3f, 1f, 1f) : Vector3.One;
        },
        ["activated"] = (_, w, under) => w.gameObject.SetActive(under),
        ["parent activated"] = (_, w, under) => w.parent!.gameObject.SetActive(under),
        ["image enabled"] = (_, w, under) => w.GetComponent<Image>()!.enabled = under,
        ["ray target"] = (_, w, under) => w.GetComponent<Image>()!.raycastTarget = under,
        ["group blocks"] = (_, w, under) => (w.parent!.GetComponent<CanvasGroup>() ?? w.parent.gameObject.AddComponent<CanvasGroup>()).blocksRaycasts = under,
        ["cover destroyed or added"] = (ui, w, under) =>
        {
            // A widget without a hover handler on top hides the one below; destroying it uncovers it.
            var cover = w.parent!.Find("Cover");
            if (under && cover is not null)
            {
                EngineObject.DestroyImmediate(cover.gameObject);
            }
            else if (!under && cover is null)
            {
                ui.Widget("Cover", Vector2.Zero, new Vector2(300f, 200f), (RectTransform)w.parent).gameObject.AddComponent<Image>();
            }
        },
        ["sibling order"] = (ui, w, under) =>
        {
            var cover = w.parent!.Find("Cover") ?? ui.Widget("Cover", Vector2.Zero, new Vector2(300f, 200f), (RectTransform)w.parent).gameObject.AddComponent<Image>().transform;
            if (under)
            {
                w.SetAsLastSibling();
            }
            else
            {
                cover.SetAsLastSibling();
            }
        },
        ["window resized"] = (ui, _, under) => ui.Screen.SetSize(under ? 1280 : 2560, 720),
        ["canvas order"] = (ui, w, under) =>
        {
            var popup = ui.Screen.Canvases.FirstOrDefault(c => c.name == "Popup");
            if (popup is null)
            {
                var root = GameObject.CreateUI(ui.Engine, "Popup");
                popup = root.AddComponent<Canvas>();
                var cover = GameObject.CreateUI(ui.Engine, "Cover").rectTransform!;
                cover.SetParent(popup.rectTransform, false);
                cover.sizeDelta = new Vector2(300f, 200f);
                cover.gameObject.AddComponent<Image>();
            }

            popup.sortingOrder = under ? -5 : 5;
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_under_a_still_pointer_enters_and_exits(string change)
    {
        using var ui = new UiFixture();
        var panel = ui.Widget("Panel", Vector2.Zero, new Vector2(600f, 400f));
        var widget = ui.Widget("Target", Vector2.Zero, new Vector2(200f, 80f), panel);
        widget.gameObject.AddComponent<Image>();
        var hover = widget.gameObject.AddComponent<Hover>();
        ui.Input.pointerPosition = Centre;

        Cases[change](ui, widget, false);
        Frame(ui, 3);
        Assert.Equal((0, 0), (hover.enters, hover.exits));

        Cases[change](ui, widget, true);
        Frame(ui, 3);
        Assert.Equal((1, 0), (hover.enters, hover.exits));
        Assert.Same(widget.gameObject, ui.Events.hoveredGameObject);

        Cases[change](ui, widget, false);
        Frame(ui, 3);
        Assert.Null(ui.Events.hoveredGameObject);
        // A widget switched off is not told (its handler is off with it), as with a pointer that moves away.
        Assert.Equal((1, hover.isActiveAndEnabled ? 1 : 0), (hover.enters, hover.exits));
    }

    private static void Frame(UiFixture ui, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            ui.Engine.Step(1f / 30f);
            ui.Input.ClearEdges();
        }
    }
}
