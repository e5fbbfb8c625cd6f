using System.Numerics;
using System.Runtime.CompilerServices;

namespace Thumbkart.Platform.Input;

/// <summary>A named action of an action map: its bindings turn device changes into the phases started,
/// performed and canceled, each raised as a callback during the input update at the start of a frame.</summary>
public sealed class InputAction
{
    private readonly List<ActionTrigger> triggers = new();
    private readonly List<InputBinding> bindingList = new();
    private readonly List<InputControl> controlList = new();

    // Copy-on-write, so a handler may subscribe or unsubscribe while the callbacks run.
    private Action<CallbackContext>[] startedHandlers = [];
    private Action<CallbackContext>[] performedHandlers = [];
    private Action<CallbackContext>[] canceledHandlers = [];
    private int lastPerformedUpdate = -1;

    internal InputAction(InputActionMap map, string name, string id, InputActionType type, string expectedControlType, string interactions, int dimension)
    {
        actionMap = map;
        this.name = name;
        this.id = id;
        this.type = type;
        this.expectedControlType = expectedControlType;
        this.interactions = interactions;
        this.dimension = dimension;
    }

    public string name { get; }

    public string id { get; }

    public InputActionType type { get; }

    /// <summary>"Vector2", "Button", "Axis", or empty when the bindings decide.</summary>
    public string expectedControlType { get; }

    /// <summary>The interactions written on the action; they apply to bindings without their own.</summary>
    public string interactions { get; }

    public InputActionMap actionMap { get; }

    public IReadOnlyList<InputBinding> bindings => bindingList;

    /// <summary>The controls the bindings resolved to, in binding order.</summary>
    public IReadOnlyList<InputControl> controls => controlList;

    public bool enabled { get; private set; }

    public InputActionPhase phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>True in the frame whose input update performed the action.</summary>
    public bool triggered => WasPerformedThisFrame();

    // 1 for float-valued actions, 2 for Vector2 actions.
    internal int dimension { get; set; }

    internal InputSystem system => actionMap.asset.system;

    internal List<ActionTrigger> triggerList => triggers;

    public event Action<CallbackContext> started
    {
        add => startedHandlers = Added(startedHandlers, value);
        remove => startedHandlers = Removed(startedHandlers, value);
    }

    public event Action<CallbackContext> performed
    {
        add => performedHandlers = Added(performedHandlers, value);
        remove => performedHandlers = Removed(performedHandlers, value);
    }

    public event Action<CallbackContext> canceled
    {
        add => canceledHandlers = Added(canceledHandlers, value);
        remove => canceledHandlers = Removed(canceledHandlers, value);
    }

    public void Enable()
    {
        if (enabled)
        {
            return;
        }
        actionMap.asset.ThrowIfDisposed();
        enabled = true;
        phase = InputActionPhase.Waiting;
        for (int i = 0; i < triggers.Count; i++)
        {
            triggers[i].OnEnabled();
        }
    }

    /// <summary>Disables the action. What was in progress ends quietly: no canceled callback is raised, so
    /// nothing a handler set is undone by switching the action off.</summary>
    public void Disable()
    {
        if (!enabled)
        {
            return;
        }
        enabled = false;
        phase = InputActionPhase.Disabled;
        for (int i = 0; i < triggers.Count; i++)
        {
            triggers[i].OnDisabled();
        }
    }

    /// <summary>The current value of the most actuated bound control (default while disabled). T is
    /// Vector2 for Vector2 actions, float for the others; bool reads "pressed" for either.</summary>
    public T ReadValue<T>()
        where T : struct
    {
        return InputValues.Read<T>(enabled ? ReadCombined(out _) : Vector2.Zero, dimension, this);
    }

    /// <summary>Whether the most actuated bound control is past the press point.</summary>
    public bool IsPressed()
    {
        if (!enabled)
        {
            return false;
        }
        ReadCombined(out float magnitude);
        return magnitude >= system.defaultPressPoint;
    }

    public bool WasPerformedThisFrame() => lastPerformedUpdate == system.updateCount && lastPerformedUpdate >= 0;

    public override string ToString() => actionMap.name + "/" + name;

    internal void AddBinding(InputBinding binding) => bindingList.Add(binding);

    internal void AddControl(InputControl control)
    {
        if (!controlList.Contains(control))
        {
            controlList.Add(control);
        }
    }

    internal void MarkPerformed() => lastPerformedUpdate = system.updateCount;

    internal void SetPhase(InputActionPhase newPhase)
    {
        if (enabled)
        {
            phase = newPhase;
        }
    }

    internal void Raise(InputActionPhase raised, CallbackContext context)
    {
        phase = raised;
        var handlers = raised switch
        {
            InputActionPhase.Started => startedHandlers,
            InputActionPhase.Performed => performedHandlers,
            _ => canceledHandlers,
        };
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](context);
            }
            catch (Exception e)
            {
                // One broken handler must not stop the others nor the frame.
                system.ReportHandlerError(this, raised, e);
            }
        }
    }

    private Vector2 ReadCombined(out float magnitude)
    {
        magnitude = 0f;
        var best = Vector2.Zero;
        for (int i = 0; i < triggers.Count; i++)
        {
            var v = triggers[i].ReadCombined(out float m);
            if (i == 0 || m > magnitude)
            {
                magnitude = m;
                best = v;
            }
        }
        return best;
    }

    private static Action<CallbackContext>[] Added(Action<CallbackContext>[] handlers, Action<CallbackContext>? handler)
    {
        if (handler is null)
        {
            return handlers;
        }
        var result = new Action<CallbackContext>[handlers.Length + 1];
        handlers.CopyTo(result, 0);
        result[^1] = handler;
        return result;
    }

    private static Action<CallbackContext>[] Removed(Action<CallbackContext>[] handlers, Action<CallbackContext>? handler)
    {
        int index = handler is null ? -1 : Array.LastIndexOf(handlers, handler);
        if (index < 0)
        {
            return handlers;
        }
        var result = new Action<CallbackContext>[handlers.Length - 1];
        Array.Copy(handlers, 0, result, 0, index);
        Array.Copy(handlers, index + 1, result, index, handlers.Length - index - 1);
        return result;
    }

    /// <summary>What a phase callback receives: the action, the phase, when, and the value at that moment.</summary>
    public readonly struct CallbackContext
    {
        private readonly Vector2 value;

        internal CallbackContext(InputAction action, InputActionPhase phase, double time, double startTime, InputControl? control, Vector2 value)
        {
            this.action = action;
            this.phase = phase;
            this.time = time;
            this.startTime = startTime;
            this.control = control;
            this.value = value;
        }

        public InputAction action { get; }

        public InputActionPhase phase { get; }

        /// <summary>Unscaled time of the input update that raised the callback, in seconds.</summary>
        public double time { get; }

        /// <summary>When the current press or change began.</summary>
        public double startTime { get; }

        public double duration => time - startTime;

        /// <summary>The control that drove the action, if any.</summary>
        public InputControl? control { get; }

        public bool started => phase == InputActionPhase.Started;

        public bool performed => phase == InputActionPhase.Performed;

        public bool canceled => phase == InputActionPhase.Canceled;

        public T ReadValue<T>()
            where T : struct
        {
            return InputValues.Read<T>(value, action.dimension, action);
        }

        public bool ReadValueAsButton() => value.Length() >= action.system.defaultPressPoint;
    }
}

internal static class InputValues
{
    // Generic reads without boxing: the JIT keeps one branch per value type.
    public static T Read<T>(Vector2 value, int dimension, InputAction action)
        where T : struct
    {
        if (typeof(T) == typeof(Vector2) && dimension == 2)
        {
            return Unsafe.As<Vector2, T>(ref value);
        }
        if (typeof(T) == typeof(float) && dimension == 1)
        {
            float f = value.X;
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(bool))
        {
            bool b = value.Length() >= action.system.defaultPressPoint;
            return Unsafe.As<bool, T>(ref b);
        }
        throw new InvalidOperationException(
            $"Action '{action}' holds a {(dimension == 2 ? "Vector2" : "float")} value; it cannot be read as {typeof(T).Name}.");
    }
}
