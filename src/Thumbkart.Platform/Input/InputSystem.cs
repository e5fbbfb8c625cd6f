using System.Numerics;

namespace Thumbkart.Platform.Input;

/// <summary>The input devices and actions of one engine (<c>engine.Input</c>). The host and tests write
/// device values at any time; at frame step 1 <see cref="Update"/> applies them in the order they were
/// written and raises the phase callbacks of the enabled actions. Main thread only. It also answers the
/// classic named inputs: axes "Horizontal" and "Vertical", buttons "Fire1" and "Jump", and keys.</summary>
public sealed class InputSystem
{
    /// <summary>Value from which a button or an action counts as pressed.</summary>
    public const float DefaultPressPoint = 0.5f;

    // A pressed action is released once its control falls below this share of the press point.
    internal const float ReleaseFraction = 0.75f;

    private readonly Engine engine;
    private readonly List<QueuedValue> queue = new(64);
    private readonly List<ActionTrigger> timedTriggers = new();
    private readonly List<ActionTrigger> initialChecks = new();
    private readonly List<InputActionAsset> assets = new();
    private readonly InputDevice[] deviceArray;
    private readonly NamedAxis[] axes;
    private readonly NamedButton[] buttons;
    private InputDevice? lastPointer;

    public InputSystem(Engine engine)
    {
        this.engine = engine;
        touchscreen = new Touchscreen(this);
        mouse = new Mouse(this);
        keyboard = new Keyboard(this);
        gamepad = new Gamepad(this);
        deviceArray = [touchscreen, mouse, keyboard, gamepad];
        axes =
        [
            new NamedAxis("Horizontal", [keyboard[Key.A], keyboard[Key.LeftArrow]], [keyboard[Key.D], keyboard[Key.RightArrow]], gamepad.leftStick, 0),
            new NamedAxis("Vertical", [keyboard[Key.S], keyboard[Key.DownArrow]], [keyboard[Key.W], keyboard[Key.UpArrow]], gamepad.leftStick, 1),
        ];
        buttons =
        [
            new NamedButton("Fire1", [keyboard[Key.LeftCtrl], mouse.leftButton, gamepad.buttonSouth]),
            new NamedButton("Jump", [keyboard[Key.Space], gamepad.buttonNorth]),
        ];
    }

    public Touchscreen touchscreen { get; }

    public Mouse mouse { get; }

    public Keyboard keyboard { get; }

    public Gamepad gamepad { get; }

    public IReadOnlyList<InputDevice> devices => deviceArray;

    /// <summary>Longest press, in seconds, that still counts as a tap.</summary>
    public float defaultTapTime { get; set; } = 0.2f;

    /// <summary>How long, in seconds, a Hold must be held to perform.</summary>
    public float defaultHoldTime { get; set; } = 0.4f;

    /// <summary>Press point of interactions that do not give their own.</summary>
    public float defaultPressPoint { get; set; } = DefaultPressPoint;

    /// <summary>Size in pixels of the surface that pointer positions are measured on; the host sets it
    /// whenever the window changes.</summary>
    public int screenWidth { get; set; } = 1280;

    public int screenHeight { get; set; } = 720;

    /// <summary>Unscaled time of the last input update, in seconds.</summary>
    public double time { get; private set; }

    /// <summary>Answers whether a screen position lies over a user-interface element; the UI toolkit sets it.
    /// Until it is set, nothing is over the user interface.</summary>
    public Func<Vector2, bool>? pointerOverUserInterface { get; set; }

    /// <summary>The position of the pointer (touch or mouse) that moved last.</summary>
    public Vector2 pointerPosition => (lastPointer == mouse ? mouse.position : touchscreen.position).ReadValue();

    /// <summary>Counts input updates; "this frame" queries compare against it.</summary>
    internal int updateCount { get; private set; }

    public bool IsPointerOverUserInterface() => pointerOverUserInterface?.Invoke(pointerPosition) ?? false;

    /// <summary>The device whose layout name is given (case-insensitive), or null.</summary>
    public InputDevice? FindDevice(string layout)
    {
        foreach (var device in deviceArray)
        {
            if (string.Equals(device.layout, layout, StringComparison.OrdinalIgnoreCase))
            {
                return device;
            }
        }
        return null;
    }

    // ---- named inputs ---------------------------------------------------------------------------------

    /// <summary>A named axis, −1..1, smoothed for keys (see <see cref="NamedAxis"/>); the stick is not smoothed.</summary>
    public float GetAxis(string axisName) => Axis(axisName).value;

    /// <summary>A named axis without smoothing: −1, 0 or 1 from keys, or the stick's value.</summary>
    public float GetAxisRaw(string axisName) => Axis(axisName).ReadRaw();

    public bool GetButton(string buttonName) => Button(buttonName).Held();

    /// <summary>True in the frame one of the button's controls went down.</summary>
    public bool GetButtonDown(string buttonName) => Button(buttonName).WentDown();

    public bool GetButtonUp(string buttonName) => Button(buttonName).WentUp();

    public bool GetKey(Key key) => keyboard[key].isPressed;

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => keyboard[key].wasPressedThisFrame;

    public bool GetKeyUp(Key key) => keyboard[key].wasReleasedThisFrame;

    // ---- frame step -----------------------------------------------------------------------------------

    /// <summary>Frame step 1: turns device changes since the last frame into action callbacks.</summary>
    internal void Update(Time frameTime)
    {
        updateCount++;
        time = frameTime.unscaledTime;

        // Actions enabled since the last update report a control that is already off rest.
        for (int i = 0; i < initialChecks.Count; i++)
        {
            initialChecks[i].InitialCheck(time);
        }
        initialChecks.Clear();

        // Index loop: a handler may write device values, which are then applied in this same update.
        for (int i = 0; i < queue.Count; i++)
        {
            var change = queue[i];
            if (change.control.Apply(change.x, change.y))
            {
                if (change.control.device == mouse || change.control.device == touchscreen)
                {
                    lastPointer = change.control.device;
                }
                change.control.NotifyChanged(time);
            }
        }
        queue.Clear();

        for (int i = 0; i < timedTriggers.Count; i++)
        {
            timedTriggers[i].CheckTimer(time);
        }

        float dt = frameTime.unscaledDeltaTime;
        for (int i = 0; i < axes.Length; i++)
        {
            axes[i].Advance(dt);
        }
    }

    internal void Queue(InputControl control, float x, float y) => queue.Add(new QueuedValue(control, x, y));

    internal void ScheduleInitialCheck(ActionTrigger trigger)
    {
        if (!initialChecks.Contains(trigger))
        {
            initialChecks.Add(trigger);
        }
    }

    internal void Attach(InputActionAsset asset)
    {
        assets.Add(asset);
        foreach (var action in asset)
        {
            foreach (var trigger in action.triggerList)
            {
                foreach (var source in trigger.bindingSources)
                {
                    foreach (var control in source.controls)
                    {
                        if (!control.listeners.Contains(trigger))
                        {
                            control.listeners.Add(trigger);
                        }
                    }
                }
                if (trigger.isTimed)
                {
                    timedTriggers.Add(trigger);
                }
            }
        }
    }

    internal void Detach(InputActionAsset asset)
    {
        assets.Remove(asset);
        foreach (var action in asset)
        {
            foreach (var trigger in action.triggerList)
            {
                foreach (var device in deviceArray)
                {
                    foreach (var control in device.controls)
                    {
                        control.listeners.Remove(trigger);
                    }
                }
                timedTriggers.Remove(trigger);
                initialChecks.Remove(trigger);
            }
        }
    }

    internal void ReportHandlerError(InputAction action, InputActionPhase phase, Exception e)
    {
        if (engine.RethrowExceptions)
        {
            throw new InvalidOperationException($"The {phase.ToString().ToLowerInvariant()} callback of input action '{action}' failed", e);
        }
        engine.Log.Error($"The {phase.ToString().ToLowerInvariant()} callback of input action '{action}' failed: {e}");
    }

    private NamedAxis Axis(string axisName)
    {
        foreach (var axis in axes)
        {
            if (axis.name == axisName)
            {
                return axis;
            }
        }
        throw new ArgumentException($"Input axis '{axisName}' is not set up; the named axes are 'Horizontal' and 'Vertical'.");
    }

    private NamedButton Button(string buttonName)
    {
        foreach (var button in buttons)
        {
            if (button.name == buttonName)
            {
                return button;
            }
        }
        throw new ArgumentException($"Input button '{buttonName}' is not set up; the named buttons are 'Fire1' and 'Jump'.");
    }

    private readonly record struct QueuedValue(InputControl control, float x, float y);

    /// <summary>A classic named axis. Keys move the value toward their target at <see cref="Sensitivity"/>
    /// units per second and let it fall back at <see cref="Gravity"/> units per second; pressing the opposite
    /// way snaps through zero first. The stick reads directly (its dead zone applies). The larger of the two wins.</summary>
    private sealed class NamedAxis
    {
        public const float Sensitivity = 3f;
        public const float Gravity = 3f;

        private readonly ButtonControl[] negative;
        private readonly ButtonControl[] positive;
        private readonly Vector2Control stick;
        private readonly int component;
        private float keyValue;

        public NamedAxis(string name, ButtonControl[] negative, ButtonControl[] positive, Vector2Control stick, int component)
        {
            this.name = name;
            this.negative = negative;
            this.positive = positive;
            this.stick = stick;
            this.component = component;
        }

        public string name { get; }

        public float value
        {
            get
            {
                float s = StickValue();
                return Math.Abs(s) > Math.Abs(keyValue) ? s : keyValue;
            }
        }

        public float ReadRaw()
        {
            float s = StickValue();
            float k = KeyTarget();
            return Math.Abs(s) > Math.Abs(k) ? s : k;
        }

        public void Advance(float dt)
        {
            float target = KeyTarget();
            if (target == 0f)
            {
                keyValue = Mathf.MoveTowards(keyValue, 0f, Gravity * dt);
                return;
            }
            if (Math.Sign(keyValue) == -Math.Sign(target))
            {
                keyValue = 0f;
            }
            keyValue = Mathf.MoveTowards(keyValue, target, Sensitivity * dt);
        }

        private float StickValue()
        {
            var v = stick.ReadValue();
            return component == 0 ? v.X : v.Y;
        }

        private float KeyTarget() => (AnyPressed(positive) ? 1f : 0f) - (AnyPressed(negative) ? 1f : 0f);

        private static bool AnyPressed(ButtonControl[] controls)
        {
            for (int i = 0; i < controls.Length; i++)
            {
                if (controls[i].isPressed)
                {
                    return true;
                }
            }
            return false;
        }
    }

    private sealed class NamedButton(string name, ButtonControl[] controls)
    {
        public string name { get; } = name;

        public bool Held()
        {
            for (int i = 0; i < controls.Length; i++)
            {
                if (controls[i].isPressed)
                {
                    return true;
                }
            }
            return false;
        }

        public bool WentDown()
        {
            for (int i = 0; i < controls.Length; i++)
            {
                if (controls[i].wasPressedThisFrame)
                {
                    return true;
                }
            }
            return false;
        }

        public bool WentUp()
        {
            for (int i = 0; i < controls.Length; i++)
            {
                if (controls[i].wasReleasedThisFrame)
                {
                    return true;
                }
            }
            return false;
        }
    }
}
