/*
 * Derives one visual state from pointer, focus and interactable conditions, and blends the target
 * graphic's tint towards that state's colour. The event handlers record a flag and call
 * UpdateTint, which works out the state afresh and picks the colour to fade to; Update then
 * advances the fade and writes the tint each frame. No event announces a change of
 * interactability, so Update polls UpdateTint too. OnEnable and OnDisable bracket this by
 * registering with the event system and resetting the flags, so an override has to call the base
 * method, as Toggle does. Focus moves go through FindSelectable, which leaves the tint alone.
 */
using System.Numerics;

namespace Thumbkart.Platform.UI;

/// <summary>
/// A widget that takes the focus: it tints its target graphic by state (normal, highlighted under
/// the pointer, pressed, selected, disabled), and hands the focus on along its navigation.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    private bool interactableValue = true;
    /// <summary>
    /// The tint last worked out, kept so that a fade cut short can carry on from it.
    /// </summary>
    private Color currentTint = Color.white;
    private Color fadeFrom = Color.white;
    private Color fadeTo = Color.white;
    private float fadeElapsed;
    /// <summary>
    /// False until the first UpdateTint, which therefore snaps to its colour instead of fading from
    /// white.
    /// </summary>
    private bool hasTint;

    /// <summary>Whether the control reacts (also false when a canvas group above says so).</summary>
    public bool interactable
    {
        get => interactableValue;
        // Only stores the value; the tint follows at the next UpdateTint, at the latest in the
        // next Update.
        set => interactableValue = value;
    }

    public Navigation navigation { get; set; } = Navigation.defaultNavigation;

    /// <summary>
    /// A struct, so the getter hands out a copy: change the copy and assign it back.
    /// </summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic that shows the state; the graphic on the same object unless set.</summary>
    public Graphic? targetGraphic { get; set; }

    public bool isPointerInside { get; private set; }

    /// <summary>
    /// Set only by a press made while interactable, and kept while the pointer is dragged off the
    /// control.
    /// </summary>
    public bool isPointerDown { get; private set; }

    public bool hasSelection { get; private set; }

    public SelectionState currentSelectionState
    {
        get
        {
            // The order of the tests ranks the states: a selected control under the pointer reads
            // as Selected, not Highlighted.
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            // Both flags are needed: dragging off while held drops the pressed look, and coming
            // back restores it.
            if (isPointerDown && isPointerInside)
            {
                return SelectionState.Pressed;
            }

            if (hasSelection)
            {
                return SelectionState.Selected;
            }

            return isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected EventSystem EventSystem => UI.EventSystem.Of(Engine);

    /// <summary>Interactable, on an active object, and allowed by the canvas groups above.</summary>
    public bool IsInteractable() => interactableValue && isActiveAndEnabled && CanvasGroup.InteractableAt(transform);

    /// <summary>Makes this control the event system's selection.</summary>
    public void Select()
    {
        if (isActiveAndEnabled)
        {
            EventSystem.SetSelectedGameObject(gameObject);
        }
    }

    /// <summary>The control focus moves to on a move in <paramref name="direction"/>, or null.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        var nav = navigation;
        switch (nav.mode)
        {
            case Navigation.Mode.None:
                return null;
            case Navigation.Mode.Explicit:
                var target = direction switch
                {
                    MoveDirection.Up => nav.selectOnUp,
                    MoveDirection.Down => nav.selectOnDown,
                    MoveDirection.Left => nav.selectOnLeft,
                    MoveDirection.Right => nav.selectOnRight,
                    _ => null,
                };
                // An explicit target that is no longer alive yields null; there is no fallback to
                // a nearest search.
                return target.IsAlive() ? target : null;
            // Each label has its own guard, so only moves across the axis stop here. Horizontal
            // with Up returns null, while Horizontal with Left goes on to the default search.
            case Navigation.Mode.Horizontal when direction is MoveDirection.Up or MoveDirection.Down:
            case Navigation.Mode.Vertical when direction is MoveDirection.Left or MoveDirection.Right:
                return null;
            default:
                return EventSystem.FindNearest(this, direction);
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        UpdateTint(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        UpdateTint(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        // Set before the selection changes, so a tint update during that change already sees the
        // press.
        isPointerDown = true;
        EventSystem.SetSelectedGameObject(gameObject);

        UpdateTint(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Cleared even when not interactable, so a control disabled in mid-press doesn't stay
        // pressed.
        isPointerDown = false;
        UpdateTint(false);
    }

    public virtual void OnSelect()
    {
        hasSelection = true;
        UpdateTint(false);
    }

    public virtual void OnDeselect()
    {
        hasSelection = false;
        UpdateTint(false);
    }

    /// <summary>World position of the rectangle's centre, used to find neighbours.</summary>
    internal Vector3 Center()
    {
        if (transform is RectTransform rt)
        {
            var r = rt.rect;
            return rt.TransformPoint(new Vector3(r.center, 0f));
        }

        return transform.position;
    }

    protected internal override void Awake()
    {
        // A graphic assigned before Awake wins over the one on the same object.
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        EventSystem.RegisterSelectable(this);
        // Read back from the event system, because the object may have been selected before this
        // component was enabled.
        hasSelection = ReferenceEquals(EventSystem.currentSelectedGameObject, gameObject);
        UpdateTint(true);
    }

    protected internal override void OnDisable()
    {
        EventSystem.UnregisterSelectable(this);
        // The flags are cleared before the tint update, so no old hover, press or selection
        // survives into the next enable.
        isPointerInside = false;
        isPointerDown = false;
        hasSelection = false;
        UpdateTint(true);
    }

    protected internal override void Update()
    {
        // Tint transitions and changes the state makes by itself (interactable switched, a group faded).
        UpdateTint(false);
        if (!hasTint || targetGraphic is null)
        {
            return;
        }

        var block = colors;
        // With a 0.1 s fade and 0.05 s frames the blend is 0.5, then 1; after that the else branch
        // holds the target exactly.
        if (fadeElapsed < block.fadeDuration)
        {
            fadeElapsed += Time.unscaledDeltaTime;
            currentTint = Color.Lerp(fadeFrom, fadeTo, block.fadeDuration > 0f ? fadeElapsed / block.fadeDuration : 1f);
        }
        else
        {
            currentTint = fadeTo;
        }

        targetGraphic.tint = currentTint;
    }

    private void UpdateTint(bool instant)
    {
        var block = colors;
        // An inactive control counts as Normal here, since currentSelectionState would call it
        // Disabled.
        var state = isActiveAndEnabled ? currentSelectionState : SelectionState.Normal;
        var wanted = state switch
        {
            SelectionState.Highlighted => block.highlightedColor,
            SelectionState.Pressed => block.pressedColor,
            SelectionState.Selected => block.selectedColor,
            SelectionState.Disabled => block.disabledColor,
            _ => block.normalColor,
        } * block.colorMultiplier;

        if (!hasTint || instant || block.fadeDuration <= 0f)
        {
            currentTint = wanted;
            fadeFrom = wanted;
            fadeTo = wanted;
            // Marks the fade as finished, so Update goes straight to fadeTo.
            fadeElapsed = block.fadeDuration;
            hasTint = true;
            if (targetGraphic is not null)
            {
                targetGraphic.tint = wanted;
            }

            return;
        }

        // Compares with the fade's target, not the tint on show; otherwise the call in each Update
        // would restart a running fade.
        if (!fadeTo.Equals(wanted))
        {
            // Starts from the tint on show to avoid a jump: halfway from 1 to 0.78 is 0.89, and
            // the way back begins there.
            fadeFrom = currentTint;
            fadeTo = wanted;
            fadeElapsed = 0f;
        }
    }
}
