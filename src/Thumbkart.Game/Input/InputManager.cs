using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.Tweening;

namespace Thumbkart.Input;

/// <summary>Listens to the "Player" actions and turns them into the held flag <see cref="mouseDown"/>, the
/// steering value <see cref="direction"/> (a horizontal drag, in units of 0.325 screen widths) and four
/// static events for menus. The one live manager is <see cref="instance"/>.</summary>
/// <remarks>The desktop also steers through <c>Movement</c>: the gamepad's left stick, or Left/Right and
/// A/D, write <see cref="direction"/> directly (<see cref="MoveStick"/> on its performed and canceled phases).</remarks>
public sealed class InputManager : Behaviour
{
    public delegate void OnPressEvent();

    public delegate void OnLeftTriggerEvent();

    public delegate void OnRightTriggerEvent();

    public delegate void OnCancelEvent();

    /// <summary>Tween id of the decay of <see cref="direction"/> back to zero.</summary>
    public const string FrictionTweenId = "Friction";

    /// <summary>Share of the screen width that a drag must cover to steer fully (direction 1).</summary>
    public const float DragWidthShare = 0.325f;

    /// <summary>Seconds the decay of <see cref="direction"/> to zero lasts.</summary>
    public const float FrictionDuration = 1.5f;

    // Thread-static: each test runs its own game on its own thread, and the real game has one thread.
    [ThreadStatic] private static InputManager? current;
    [ThreadStatic] private static OnPressEvent? tapHandlers;
    [ThreadStatic] private static OnLeftTriggerEvent? leftTriggerHandlers;
    [ThreadStatic] private static OnRightTriggerEvent? rightTriggerHandlers;
    [ThreadStatic] private static OnCancelEvent? cancelHandlers;

    public static InputManager? instance
    {
        get => current;
        set => current = value;
    }

    public static event OnPressEvent? tapEvent
    {
        add => tapHandlers += value;
        remove => tapHandlers -= value;
    }

    public static event OnLeftTriggerEvent? leftTriggerEvent
    {
        add => leftTriggerHandlers += value;
        remove => leftTriggerHandlers -= value;
    }

    public static event OnRightTriggerEvent? rightTriggerEvent
    {
        add => rightTriggerHandlers += value;
        remove => rightTriggerHandlers -= value;
    }

    public static event OnCancelEvent? cancelEvent
    {
        add => cancelHandlers += value;
        remove => cancelHandlers -= value;
    }

    /// <summary>Reference point of the current drag, in screen pixels: the pointer position at the last press.</summary>
    public Vector2 mouseRef;

    /// <summary>Last pointer position that <c>AxisHorizontal</c> reported, in screen pixels.</summary>
    public Vector2 mousePos;

    /// <summary>Steering value; only x is set by a drag, and it is not clamped here.</summary>
    public Vector2 direction;

    /// <summary>True from a press (finger, south button, or a drive key) to the matching release.</summary>
    public bool mouseDown;

    private InputControls? controls;

    // Made once, so a pointer move or a decay allocates no delegates.
    private Func<Vector2>? getDirection;
    private Action<Vector2>? setDirection;

    /// <summary>Forgets the live manager and every subscriber of the static events. Tests call it between
    /// games; the live manager does it when it is destroyed.</summary>
    public static void ClearStaticState()
    {
        instance = null;
        tapHandlers = null;
        leftTriggerHandlers = null;
        rightTriggerHandlers = null;
        cancelHandlers = null;
    }

    protected override void Awake()
    {
        // A manager of another engine (an earlier game in the same process) is not this game's manager.
        if (instance.IsAlive() && instance != this && instance!.Engine == Engine)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        controls = new InputControls(Input);
        getDirection = () => direction;
        setDirection = value => direction = value;
    }

    protected override void OnEnable() => controls?.Player.Enable();

    protected override void OnDisable() => controls?.Player.Disable();

    protected override void Start() => SetPhaseCallback();

    protected override void OnDestroy()
    {
        if (controls is null)
        {
            return;
        }
        controls.Dispose();
        controls = null;
        if (instance == this)
        {
            ClearStaticState();
        }
    }

    private void SetPhaseCallback()
    {
        if (controls is null)
        {
            return;
        }
        var player = controls.Player;
        player.AxisHorizontal.performed += _ => MoveMouse();
        player.AxisHorizontal.canceled += _ => ResetDir();
        player.CancelButton.performed += _ => CancelInput();
        player.PressButton.performed += _ => TapInput();
        player.ClickMouse.performed += _ => Press();
        player.UnclickMouse.performed += _ => Unpress();
        player.TriggerLeft.performed += _ => TriggerLeft();
        player.TriggerRight.performed += _ => TriggerRight();

        // Desktop: the stick and the steering keys write the direction while they move and when they rest.
        player.Movement.performed += _ => MoveStick();
        player.Movement.canceled += _ => MoveStick();
    }

    private void Press()
    {
        mouseDown = true;
        mouseRef = mousePos;
    }

    private void Unpress() => mouseDown = false;

    private void MoveMouse()
    {
        mousePos = controls!.Player.AxisHorizontal.ReadValue<Vector2>();
        if (!mouseDown)
        {
            ResetDir();
            return;
        }
        Tweens.Kill(FrictionTweenId);
        float d = (mousePos.X - mouseRef.X) / (Input.screenWidth * DragWidthShare);
        direction = Vector2.UnitX * d;
    }

    private void ResetDir()
    {
        // Earlier decays are left running: each heads to zero, and the next drag kills them all.
        Tweens.To(getDirection!, setDirection!, Vector2.Zero, FrictionDuration)
            .SetEase(Ease.Linear)
            .SetId(FrictionTweenId);
    }

    private void TapInput()
    {
        if (tapHandlers is not null && !Input.IsPointerOverUserInterface())
        {
            tapHandlers();
        }
    }

    private void TriggerLeft() => leftTriggerHandlers?.Invoke();

    private void TriggerRight() => rightTriggerHandlers?.Invoke();

    private void CancelInput() => cancelHandlers?.Invoke();

    private void MoveStick()
    {
        // A decay left over from the last touch would fight the stick; the stick wins.
        Tweens.Kill(FrictionTweenId);
        direction = controls!.Player.Movement.ReadValue<Vector2>();
    }
}
