/*
 * Checks how pointer, navigation and submit input turn into clicks, selection and widget states.
 * Each test builds its own fixture, places widgets at canvas coordinates, writes the wanted input
 * into the fixture's scripted source and steps the engine. Presses, releases and submits are flags
 * meant for a single frame, so they are cleared after use, by Frame or by hand after a Click; the
 * pointer position and navigation direction stay until they are changed. The toggle and event
 * tests at the end of that path also call their objects directly, without any input.
 */
using System.Numerics;
using Thumbkart.Platform.UI;

namespace Thumbkart.Platform.Tests.UI;

public sealed class EventSystemTests
{
    /// <summary>
    /// The step must come first, since it is what reads the flags. Clearing them afterwards keeps
    /// one press from being seen again in the next frame.
    /// </summary>
    private static void Frame(UiFixture ui)
    {
        ui.Engine.Step(1f / 30f);
        ui.Input.ClearEdges();
    }

    // Buttons 200×80 centred at canvas (x, y) on a 1280×720 overlay canvas: window pixel = (640 + x, 360 + y).
    private static readonly Vector2 Centre = new(640f, 360f);

    [Fact]
    public void Click_reaches_the_topmost_widget_and_its_button_ancestor()
    {
        using var ui = new UiFixture();
        int back = 0, front = 0;
        var under = ui.Button("Under", Vector2.Zero, new Vector2(200f, 80f));
        under.onClick.AddListener(() => back++);
        var over = ui.Button("Over", new Vector2(50f, 0f), new Vector2(200f, 80f));
        over.onClick.AddListener(() => front++);
        // A label on the front button takes the ray; the click still goes to the button above it.
        var label = ui.Widget("Label", Vector2.Zero, new Vector2(200f, 80f), over.rectTransform()).gameObject.AddComponent<TextLabel>();
        label.text = "PLAY";

        // The front button covers -50 to 150 around the centre and the back one -100 to 100. An
        // offset of 60 lies on both, so only the upper may count it; -90 below lies on the back
        // one alone.
        ui.Click(Centre + new Vector2(60f, 0f));
        ui.Input.ClearEdges();
        ui.Click(Centre + new Vector2(-90f, 0f));

        Assert.Equal(1, front);
        Assert.Equal(1, back);
    }

    [Fact]
    public void Sort_order_decides_between_canvases_and_groups_can_let_rays_through()
    {
        using var ui = new UiFixture();
        int low = 0, high = 0;
        ui.Button("Low", Vector2.Zero, new Vector2(200f, 80f)).onClick.AddListener(() => low++);
        var popupRoot = GameObject.CreateUI(ui.Engine, "Popup");
        var popup = popupRoot.AddComponent<Canvas>();
        // The order of 5 lifts this canvas above the fixture's, so its button takes the first
        // click although both buttons cover the centre.
        popup.sortingOrder = 5;
        var top = GameObject.CreateUI(ui.Engine, "High").rectTransform!;
        top.SetParent(popup.rectTransform, false);
        top.sizeDelta = new Vector2(200f, 80f);
        top.gameObject.AddComponent<Image>();
        top.gameObject.AddComponent<Button>().onClick.AddListener(() => high++);

        ui.Click(Centre);
        ui.Input.ClearEdges();
        // The group sits on the popup's root and so covers the button below it. The second click
        // now passes through to the lower canvas, which leaves both counters at 1.
        popupRoot.AddComponent<CanvasGroup>().blocksRaycasts = false;
        ui.Click(Centre);

        Assert.Equal(1, high);
        Assert.Equal(1, low);
    }

    [Fact]
    public void A_nested_canvas_is_laid_out_as_a_widget_and_drawn_with_its_root()
    {
        using var ui = new UiFixture();
        var panel = ui.Widget("Panel", new Vector2(100f, 50f), new Vector2(300f, 200f));
        var nested = panel.gameObject.AddComponent<Canvas>();
        // The high order must not pull the nested canvas out of its root: it stays off the
        // screen's list of canvases.
        nested.sortingOrder = 99;
        ui.Engine.Step(1f / 30f);

        // A root canvas would be sized to the window; the nested one keeps the size and offset it
        // was given as a widget.
        Assert.Equal(new Vector2(300f, 200f), panel.rect.size);
        Assert.Equal(new Vector2(100f, 50f), panel.anchoredPosition);
        Assert.False(nested.isRootCanvas);
        Assert.DoesNotContain(nested, ui.Screen.Canvases);
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        ui.Button("A", new Vector2(-200f, 0f), new Vector2(200f, 80f)).onClick.AddListener(() => clicks++);
        ui.Button("B", new Vector2(200f, 0f), new Vector2(200f, 80f)).onClick.AddListener(() => clicks++);

        ui.Input.pointerPosition = Centre + new Vector2(-200f, 0f);
        ui.Input.pointerPressed = true;
        // Press and release need separate frames, so that the press is tied to A before the
        // pointer moves to B.
        Frame(ui);
        ui.Input.pointerPosition = Centre + new Vector2(200f, 0f);
        ui.Input.pointerReleased = true;
        Frame(ui);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Hover_highlights_and_disabled_buttons_ignore_clicks()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        var button = ui.Button("B", Vector2.Zero, new Vector2(200f, 80f));
        button.onClick.AddListener(() => clicks++);
        // A fade of zero lets the tint reach the highlight colour in a single frame; with a longer
        // one the check below would read a colour on the way. The settings are copied with their
        // changes and assigned back as a whole.
        button.colors = button.colors with { fadeDuration = 0f, highlightedColor = new Color(1f, 1f, 0f) };

        ui.Input.pointerPosition = Centre;
        Frame(ui);
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        Assert.Equal(new Color(1f, 1f, 0f), button.targetGraphic!.tint);

        // The pointer still rests on the button, so Disabled has to win over the highlight as well
        // as block the click.
        button.interactable = false;
        ui.Click(Centre);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
    }

    [Fact]
    public void Pointer_over_ui_query_answers_for_widgets_only()
    {
        using var ui = new UiFixture();
        ui.Button("B", Vector2.Zero, new Vector2(200f, 80f));
        var glass = ui.Widget("Glass", new Vector2(400f, 0f), new Vector2(100f, 100f)).gameObject.AddComponent<Image>();
        // The image is still there but no longer takes rays, so the query at its centre must
        // answer false, as it does for the bare spot at (5, 5).
        glass.raycastTarget = false;

        Assert.True(ui.Events.IsPointerOverUI(Centre));
        Assert.False(ui.Events.IsPointerOverUI(Centre + new Vector2(400f, 0f)));
        Assert.False(ui.Events.IsPointerOverUI(new Vector2(5f, 5f)));
        ui.Engine.Input.mouse.Move(Centre);
        ui.Engine.Step(1f / 30f);
        // Asked through the engine's input, the answer must match the event system's, this time
        // for the engine's own mouse position.
        Assert.True(ui.Engine.Input.IsPointerOverUserInterface());
    }

    [Fact]
    public void Explicit_navigation_follows_only_its_targets_and_copies_back_as_a_value()
    {
        using var ui = new UiFixture();
        var left = ui.Button("Left", new Vector2(-300f, 0f), new Vector2(100f, 80f));
        var select = ui.Button("Select", Vector2.Zero, new Vector2(100f, 80f));
        var buy = ui.Button("Buy", new Vector2(0f, -150f), new Vector2(100f, 80f));
        // The settings are a copy: changes to nav reach the button only when it is assigned back.
        var nav = left.navigation;
        nav.mode = Navigation.Mode.Explicit;
        nav.selectOnRight = select;
        left.navigation = nav;
        left.Select();

        // Downwards has no target set, so the selection stays put even though the buy button lies
        // lower on the screen.
        ui.Input.navigation = new Vector2(0f, -1f);
        Frame(ui);
        Assert.Same(left.gameObject, ui.Events.currentSelectedGameObject);

        // Relink to the buy control the way the shop does: copy, change one target, assign back.
        nav = left.navigation;
        nav.selectOnRight = buy;
        left.navigation = nav;
        ui.Input.navigation = new Vector2(1f, 0f);
        Frame(ui);
        Assert.Same(buy.gameObject, ui.Events.currentSelectedGameObject);
        // Changing one target in a fresh copy must carry the mode along; a lost mode would bring
        // back the automatic search.
        Assert.Equal(Navigation.Mode.Explicit, left.navigation.mode);
    }

    [Fact]
    public void Automatic_navigation_picks_the_nearest_control_in_the_direction_and_repeats_when_held()
    {
        using var ui = new UiFixture();
        var a = ui.Button("A", new Vector2(-300f, 0f), new Vector2(100f, 80f));
        var b = ui.Button("B", new Vector2(0f, 0f), new Vector2(100f, 80f));
        var c = ui.Button("C", new Vector2(300f, 0f), new Vector2(100f, 80f));
        ui.Button("Above", new Vector2(0f, 200f), new Vector2(100f, 80f));
        a.Select();

        // Mostly to the right with a slight tilt upwards. B lies 300 units straight across, C is
        // twice as far, and the button named Above is well off the direction, so B must win.
        ui.Input.navigation = new Vector2(0.9f, 0.1f);
        Frame(ui);
        Assert.Same(b.gameObject, ui.Events.currentSelectedGameObject);

        // Held: nothing more until the repeat delay (0.5 s) has passed, then it moves again.
        ui.Engine.RunFrames(10);
        Assert.Same(b.gameObject, ui.Events.currentSelectedGameObject);
        ui.Engine.RunFrames(6);
        Assert.Same(c.gameObject, ui.Events.currentSelectedGameObject);

        // Below the dead zone is no move.
        ui.Input.navigation = new Vector2(-0.3f, 0f);
        Frame(ui);
        Assert.Same(c.gameObject, ui.Events.currentSelectedGameObject);
    }

    [Fact]
    public void Submit_clicks_the_selected_button_and_flips_a_selected_toggle()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        var button = ui.Button("B", Vector2.Zero, new Vector2(100f, 80f));
        button.onClick.AddListener(() => clicks++);
        var toggleObject = ui.Widget("T", new Vector2(0f, 200f), new Vector2(80f, 80f)).gameObject;
        toggleObject.AddComponent<Image>();
        var toggle = toggleObject.AddComponent<Toggle>();
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);

        button.Select();
        ui.Input.submitPressed = true;
        Frame(ui);
        // Selecting by object does the same job as Select does for the button above: submit goes
        // to whatever is selected.
        ui.Events.SetSelectedGameObject(toggleObject);
        // Set again because Frame cleared the flag after the first submit.
        ui.Input.submitPressed = true;
        Frame(ui);

        Assert.Equal(1, clicks);
        // The toggle starts off, so one submit gives a single notification with the value true.
        Assert.Equal([true], values);
    }

    [Fact]
    public void Toggle_set_without_notify_changes_the_value_and_its_check_mark_silently()
    {
        using var ui = new UiFixture();
        var toggleObject = ui.Widget("T", Vector2.Zero, new Vector2(80f, 80f)).gameObject;
        var toggle = toggleObject.AddComponent<Toggle>();
        var check = ui.Widget("Check", Vector2.Zero, new Vector2(60f, 60f), toggleObject.rectTransform).gameObject.AddComponent<Image>();
        // From here the check mark's enabled flag follows the toggle's value, so it can be read as
        // the visible state.
        toggle.graphic = check;
        int notified = 0;
        toggle.onValueChanged.AddListener(_ => notified++);

        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.enabled);
        Assert.Equal(0, notified);

        toggle.isOn = true;
        // The second assignment changes nothing and must not notify, so the count is 1 and not 2.
        toggle.isOn = true;
        Assert.Equal(1, notified);
    }

    [Fact]
    public void Selection_changes_tell_old_then_new_and_a_click_on_empty_space_clears_it()
    {
        using var ui = new UiFixture();
        var a = ui.Button("A", new Vector2(-200f, 0f), new Vector2(100f, 80f));
        var b = ui.Button("B", new Vector2(200f, 0f), new Vector2(100f, 80f));

        a.Select();
        Assert.True(a.hasSelection);
        ui.Events.SetSelectedGameObject(b.gameObject);
        Assert.False(a.hasSelection);
        Assert.True(b.hasSelection);

        // No widget lies at (5, 5). A press there clears the selection, and does not leave it on
        // B.
        ui.Click(new Vector2(5f, 5f));
        Assert.Null(ui.Events.currentSelectedGameObject);

        b.Select();
        // The object goes at once, with no frame in between, so the event system must not hand out
        // a destroyed selection even before the next step.
        EngineObject.DestroyImmediate(b.gameObject);
        Assert.Null(ui.Events.currentSelectedGameObject);
    }

    [Fact]
    public void A_listener_that_removes_another_during_a_click_does_not_make_the_rest_skip()
    {
        var onClick = new UiEvent();
        var calls = new List<string>();
        // Declared before the first listener because that lambda refers to it; it gets its value
        // before the first Invoke, which is when the lambda reads it.
        Action? second = null;
        onClick.AddListener(() =>
        {
            calls.Add("first");
            onClick.RemoveListener(second!);
        });
        second = () => calls.Add("second");
        onClick.AddListener(second);
        onClick.AddListener(() => calls.Add("third"));

        // The first round still calls the second listener, although the first has just removed it:
        // a removal counts from the next Invoke on. In the second round the removal finds nothing
        // left to remove and has no effect.
        onClick.Invoke();
        onClick.Invoke();

        Assert.Equal(["first", "second", "third", "first", "third"], calls);
    }

    [Fact]
    public void Canvas_group_makes_its_buttons_non_interactable_and_fades_their_colour()
    {
        using var ui = new UiFixture();
        var panel = ui.Widget("Panel", Vector2.Zero, new Vector2(400f, 400f));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // The button is a child of the panel, so the group's settings reach it through its parent;
        // nothing is set on the button itself.
        var button = ui.Button("B", Vector2.Zero, new Vector2(100f, 80f), panel);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        group.interactable = false;
        group.alpha = 0.5f;
        ui.Click(Centre);
        ui.Engine.RunFrames(5); // the tint fades to the disabled colour over 0.1 s

        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());
        // The drawn alpha is the product of the group's 0.5 and the alpha of the disabled tint, so
        // the fade has to be over before it is compared.
        Assert.Equal(0.5f * button.colors.disabledColor.a, button.targetGraphic!.DrawColor().a, 3);
    }
}

internal static class WidgetExtensions
{
    /// <summary>
    /// Saves the cast when a test holds a component such as a Button. It works only for components
    /// on UI objects: on a plain Transform the cast throws InvalidCastException.
    /// </summary>
    public static RectTransform rectTransform(this Component c) => (RectTransform)c.transform;
}
