using System.Numerics;

namespace Thumbkart.Platform.UI;

/// <summary>
/// The user interface's event routing for one engine: the current selection, pointer hover, press and
/// click through raycast targets (topmost canvas and widget first), and keyboard or gamepad navigation
/// with submit and cancel. It runs once per frame during the update step, fed by <see cref="input"/>.
/// </summary>
public sealed class EventSystem
{
    private readonly Engine engine;
    private readonly List<Selectable> selectables = [];
    private readonly List<Graphic> graphics = [];
    private readonly List<RaycastResult> hits = [];
    private readonly List<Component> scratch = [];
    private readonly PointerEventData pointer = new();
    private GameObject? selected;
    private GameObject? hovered;
    private GameObject? pressed;
    private GameObject? pressClick;
    private MoveDirection lastMove;
    private float nextMoveTime;
    private bool selecting;
    private readonly List<(Canvas canvas, bool active, Vector3 origin, Vector3 direction)> rayScene = [];
    private bool rayRemembered;
    private Vector2 lastPointer;
    private int lastUiChanges;
    private GameObject? lastTop;
    private UiScreen? screen;

    private EventSystem(Engine engine)
    {
        this.engine = engine;
        input = new InputSystemUiInput(engine.Input);

        // The input system asks the user interface whether a tap landed on it (taps over widgets are not game taps).
        engine.Input.pointerOverUserInterface ??= IsPointerOverUI;
    }

    /// <summary>The event system of <paramref name="engine"/>, created on first use.</summary>
    public static EventSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetService(static e => new EventSystem(e));
    }

    /// <summary>Raised after any button of this engine is pressed (clicked or submitted while interactable), for sounds.</summary>
    public event Action<Button>? buttonPressed;

    internal void RaiseButtonPressed(Button button) => buttonPressed?.Invoke(button);

    /// <summary>Where pointer, navigation, submit and cancel come from (the engine's devices unless replaced); null reads nothing.</summary>
    public IUiInput? input { get; set; }

    /// <summary>The selected object, or null (also when it was destroyed).</summary>
    public GameObject? currentSelectedGameObject => selected.IsAlive() ? selected : null;

    /// <summary>Selected by the first move when nothing is selected.</summary>
    public GameObject? firstSelectedGameObject { get; set; }

    /// <summary>False stops navigation, submit and cancel (the pointer still works).</summary>
    public bool sendNavigationEvents { get; set; } = true;

    /// <summary>Navigation input below this length is no move.</summary>
    public float moveDeadzone { get; set; } = 0.6f;

    /// <summary>Seconds a held direction waits before it repeats.</summary>
    public float repeatDelay { get; set; } = 0.5f;

    /// <summary>Moves per second while a direction is held after the delay.</summary>
    public float inputActionsPerSecond { get; set; } = 10f;

    /// <summary>True while a selection change is being announced.</summary>
    public bool alreadySelecting => selecting;

    /// <summary>The object the pointer hovers (the nearest pointer-enter handler under it).</summary>
    public GameObject? hoveredGameObject => hovered.IsAlive() ? hovered : null;

    /// <summary>Selects <paramref name="go"/> (null clears): the old selection is told first, then the new one.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (selecting)
        {
            engine.Log.Warning("Attempting to select " + (go?.name ?? "nothing") + " while already selecting an object.");
            return;
        }

        var old = currentSelectedGameObject;
        if (ReferenceEquals(old, go) && (go is null || !go.IsDestroyed))
        {
            return;
        }

        selecting = true;
        try
        {
            selected = go;
            if (old is not null)
            {
                Execute<IDeselectHandler>(old, static (h, _) => h.OnDeselect());
            }

            if (go.IsAlive())
            {
                Execute<ISelectHandler>(go, static (h, _) => h.OnSelect());
            }
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>
    /// Every raycast target under a window point (pixels, origin bottom-left), topmost first: canvases
    /// from the highest sort order, widgets from the last drawn. Groups that do not block rays are skipped.
    /// </summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var canvases = (screen ??= UiScreen.Of(engine)).Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.isActiveAndEnabled)
            {
                continue;
            }

            var ray = canvas.ScreenPointToRay(screenPosition);
            CanvasTree.CollectGraphics(canvas, graphics);
            for (int g = graphics.Count - 1; g >= 0; g--)
            {
                var graphic = graphics[g];
                if (graphic.raycastTarget && Hits(graphic, ray) && CanvasGroup.BlocksRaycastsAt(graphic.transform))
                {
                    results.Add(new RaycastResult(graphic, canvas, results.Count));
                }
            }
        }

        graphics.Clear();
    }

    /// <summary>True when a raycast target of any canvas lies under the window point.</summary>
    public bool IsPointerOverUI(Vector2 screenPosition)
    {
        RaycastAll(screenPosition, hits);
        bool any = hits.Count > 0;
        hits.Clear();
        return any;
    }

    /// <summary>True when the input's pointer is over a raycast target (false without a pointer).</summary>
    public bool IsPointerOverGameObject() => input is { hasPointer: true } source && IsPointerOverUI(source.pointerPosition);

    /// <summary>Moves the focus from the selection as a navigation input would.</summary>
    public void Move(MoveDirection direction)
    {
        var current = currentSelectedGameObject;
        if (current is null)
        {
            if (firstSelectedGameObject.IsAlive() && firstSelectedGameObject.activeInHierarchy)
            {
                SetSelectedGameObject(firstSelectedGameObject);
            }

            return;
        }

        if (current.GetComponent<Selectable>() is { } from && from.isActiveAndEnabled)
        {
            from.FindSelectable(direction)?.Select();
        }
    }

    /// <summary>Submits the selection (a selected button clicks).</summary>
    public void Submit()
    {
        if (currentSelectedGameObject is { activeInHierarchy: true } current)
        {
            Execute<ISubmitHandler>(current, static (h, _) => h.OnSubmit());
        }
    }

    public void Cancel()
    {
        if (currentSelectedGameObject is { activeInHierarchy: true } current)
        {
            Execute<ICancelHandler>(current, static (h, _) => h.OnCancel());
        }
    }

    internal void RegisterSelectable(Selectable s)
    {
        if (!selectables.Contains(s))
        {
            selectables.Add(s);
        }
    }

    internal void UnregisterSelectable(Selectable s) => selectables.Remove(s);

    /// <summary>The interactable selectable best placed in <paramref name="direction"/> from <paramref name="from"/>, on the window.</summary>
    internal Selectable? FindNearest(Selectable from, MoveDirection direction)
    {
        var axis = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            _ => Vector2.Zero,
        };
        if (axis == Vector2.Zero)
        {
            return null;
        }

        var origin = ScreenCenter(from);
        Selectable? best = null;
        float bestScore = 0f;
        for (int i = 0; i < selectables.Count; i++)
        {
            var other = selectables[i];
            if (ReferenceEquals(other, from) || !other.IsInteractable() || other.navigation.mode == Navigation.Mode.None)
            {
                continue;
            }

            var offset = ScreenCenter(other) - origin;
            float along = Vector2.Dot(axis, offset);
            if (along <= 0f)
            {
                continue;
            }

            // Favour what lies straight ahead and near: along / distance².
            float score = along / offset.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }

        return best;
    }

    /// <summary>One frame of routing: pointer first, then navigation, submit and cancel.</summary>
    internal void Process()
    {
        var source = input;
        if (source is null)
        {
            return;
        }

        ProcessPointer(source);
        if (sendNavigationEvents)
        {
            ProcessNavigation(source);
            if (source.submitPressed)
            {
                Submit();
            }

            if (source.cancelPressed)
            {
                Cancel();
            }
        }
    }

    private void ProcessPointer(IUiInput source)
    {
        GameObject? top = null;
        if (source.hasPointer)
        {
            var at = source.pointerPosition;
            pointer.position = at;
            if (!source.pointerPressed && !source.pointerReleased && SameRayScene(at))
            {
                // Nothing the ray could meet has changed since the last frame's ray from this same point.
                top = lastTop;
            }
            else
            {
                RaycastAll(at, hits);
                top = hits.Count > 0 ? hits[0].gameObject : null;
                hits.Clear();
                RememberRayScene(at, top);
            }
        }
        else
        {
            rayRemembered = false;
        }

        pointer.pointerCurrentRaycast = top;
        var enter = FindHandler<IPointerEnterHandler>(top);
        if (!ReferenceEquals(enter, hoveredGameObject))
        {
            if (hoveredGameObject is { } left)
            {
                Execute<IPointerExitHandler>(left, static (h, d) => h.OnPointerExit(d!));
            }

            hovered = enter;
            if (enter is not null)
            {
                Execute<IPointerEnterHandler>(enter, static (h, d) => h.OnPointerEnter(d!));
            }
        }

        if (source.pointerPressed)
        {
            // Pressing elsewhere than on the selection drops it, as a click on empty space does.
            var selectTarget = FindHandler<ISelectHandler>(top);
            if (!ReferenceEquals(selectTarget, currentSelectedGameObject))
            {
                SetSelectedGameObject(null);
            }

            pressed = FindHandler<IPointerDownHandler>(top);
            pressClick = FindHandler<IPointerClickHandler>(top);
            pointer.pointerPress = pressClick ?? pressed;
            if (pressed is not null)
            {
                Execute<IPointerDownHandler>(pressed, static (h, d) => h.OnPointerDown(d!));
            }
        }

        if (source.pointerReleased)
        {
            if (pressed.IsAlive())
            {
                Execute<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d!));
            }

            var clickNow = FindHandler<IPointerClickHandler>(top);
            if (pressClick.IsAlive() && ReferenceEquals(clickNow, pressClick))
            {
                Execute<IPointerClickHandler>(pressClick, static (h, d) => h.OnPointerClick(d!));
            }

            pressed = null;
            pressClick = null;
            pointer.pointerPress = null;
        }
    }

    /// <summary>True when the last frame's pointer ray saw what this frame's would: the same point, no change to
    /// any widget (<see cref="Engine.UiChanges"/>), and the same canvases, in the same order, active alike, each
    /// casting the same ray (a camera canvas's ray follows its camera and the window).</summary>
    private bool SameRayScene(Vector2 at)
    {
        if (!rayRemembered || at != lastPointer || engine.UiChanges != lastUiChanges)
        {
            return false;
        }

        var canvases = (screen ??= UiScreen.Of(engine)).Canvases;
        if (canvases.Count != rayScene.Count)
        {
            return false;
        }

        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            var seen = rayScene[c];
            bool active = canvas.isActiveAndEnabled;
            if (!ReferenceEquals(canvas, seen.canvas) || active != seen.active)
            {
                return false;
            }

            if (active)
            {
                var ray = canvas.ScreenPointToRay(at);
                if (ray.origin != seen.origin || ray.direction != seen.direction)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void RememberRayScene(Vector2 at, GameObject? top)
    {
        rayScene.Clear();
        rayRemembered = true;
        var canvases = (screen ??= UiScreen.Of(engine)).Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            bool active = canvas.isActiveAndEnabled;
            var ray = active ? canvas.ScreenPointToRay(at) : default;
            rayScene.Add((canvas, active, ray.origin, ray.direction));
        }

        lastPointer = at;
        lastUiChanges = engine.UiChanges;
        lastTop = top;
    }

    private void ProcessNavigation(IUiInput source)
    {
        var raw = source.navigation;
        var direction = MoveDirection.None;
        if (raw.Length() >= moveDeadzone)
        {
            direction = MathF.Abs(raw.X) > MathF.Abs(raw.Y)
                ? (raw.X > 0f ? MoveDirection.Right : MoveDirection.Left)
                : (raw.Y > 0f ? MoveDirection.Up : MoveDirection.Down);
        }

        float now = engine.Time.unscaledTime;
        if (direction == MoveDirection.None)
        {
            lastMove = MoveDirection.None;
            return;
        }

        if (direction != lastMove)
        {
            lastMove = direction;
            nextMoveTime = now + repeatDelay;
            Move(direction);
        }
        else if (now >= nextMoveTime)
        {
            nextMoveTime = now + (inputActionsPerSecond > 0f ? 1f / inputActionsPerSecond : repeatDelay);
            Move(direction);
        }
    }

    private Vector2 ScreenCenter(Selectable s)
    {
        var world = s.Center();
        var canvas = s.gameObject.GetComponentInParent<Canvas>();
        return canvas is null ? new Vector2(world.X, world.Y) : RootOf(canvas).WorldToScreenPoint(world);
    }

    private static Canvas RootOf(Canvas canvas)
    {
        var root = canvas;
        for (var t = canvas.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c)
            {
                root = c;
            }
        }

        return root;
    }

    private static bool Hits(Graphic graphic, Ray ray)
    {
        var rt = graphic.rectTransform;
        var toLocal = rt.worldToLocalMatrix;
        var origin = Vector3.Transform(ray.origin, toLocal);
        var direction = Vector3.TransformNormal(ray.direction, toLocal);
        if (MathF.Abs(direction.Z) < 1e-9f)
        {
            return false;
        }

        float t = -origin.Z / direction.Z;
        if (t < 0f)
        {
            return false;
        }

        var p = origin + (direction * t);
        var r = rt.rect;
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }

    /// <summary>The nearest object from <paramref name="go"/> upwards with an enabled component handling T.</summary>
    private GameObject? FindHandler<T>(GameObject? go)
        where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            t.gameObject.GetComponents(scratch);
            for (int i = 0; i < scratch.Count; i++)
            {
                if (scratch[i] is T && (scratch[i] is not Behaviour b || b.isActiveAndEnabled))
                {
                    scratch.Clear();
                    return t.gameObject;
                }
            }
        }

        scratch.Clear();
        return null;
    }

    private void Execute<T>(GameObject go, Action<T, PointerEventData?> call)
        where T : class
    {
        // Copied out first: a handler may add or destroy components (a screen closing itself).
        go.GetComponents(scratch);
        var targets = scratch.ToArray();
        scratch.Clear();
        for (int i = 0; i < targets.Length; i++)
        {
            if (targets[i] is T handler && (targets[i] is not Behaviour b || b.isActiveAndEnabled))
            {
                call(handler, pointer);
            }
        }
    }
}
