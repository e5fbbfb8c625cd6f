/*
 * Turns control changes into Started, Performed and Canceled callbacks. A change is combined over
 * the active sources, then either followed as a continuous value or compared with the press and
 * release points, whose crossings go to the press and release handlers; pass-through actions skip
 * all of this. Tap and Hold also need the timer check to be called regularly, with times from the
 * same clock as the control changes. Callbacks may disable the action while a transition is
 * running, so the phase is tested again after raising them.
 */
using System.Numerics;

namespace Thumbkart.Platform.Input;

/// <summary>The state machine of one action for one interaction: the bindings of an action that share an
/// interaction are read together, the most actuated of them drives it (so releasing one of two held
/// controls does not release the action), and its transitions raise the action's phase callbacks.</summary>
internal sealed class ActionTrigger
{
    // Frame times add up in floats; a press held for exactly the tap time must not miss it by a rounding.
    private const double TimeTolerance = 1e-5;

    private readonly InputAction action;
    private readonly Interaction interaction;
    private readonly List<BindingSource> sources = new();
    private InputActionPhase phase = InputActionPhase.Waiting;
    /// <summary>
    /// Kept apart from the phase: a tap that timed out is back in Waiting while its control is
    /// still held, and must not count as a new press.
    /// </summary>
    private bool isDown;
    private bool timing;
    /// <summary>
    /// Lets a Value action skip repeated values, and gives the timer a value to report when no
    /// control has changed.
    /// </summary>
    private Vector2 lastValue;
    private double startTime;
    private InputControl? activeControl;

    public ActionTrigger(InputAction action, Interaction interaction)
    {
        this.action = action;
        this.interaction = interaction;
    }

    public Interaction interactionKey => interaction;

    public List<BindingSource> bindingSources => sources;

    public bool isTimed => interaction.kind is InteractionKind.Tap or InteractionKind.Hold;

    private InputSystem system => action.system;

    /// <summary>
    /// NaN marks a setting the binding left out; the system default is read at each use, so a
    /// changed default takes effect at once.
    /// </summary>
    private float pressPoint => float.IsNaN(interaction.pressPoint) ? system.defaultPressPoint : interaction.pressPoint;

    /// <summary>
    /// With a fraction below 1, a control hovering around the press point does not flicker between
    /// pressed and released.
    /// </summary>
    private float releasePoint => pressPoint * InputSystem.ReleaseFraction;

    private float duration => float.IsNaN(interaction.duration)
        ? (interaction.kind == InteractionKind.Tap ? system.defaultTapTime : system.defaultHoldTime)
        : interaction.duration;

    private bool inProgress => phase is InputActionPhase.Started or InputActionPhase.Performed;

    /// <summary>The value of the most actuated active source, in the action's dimension.</summary>
    public Vector2 ReadCombined(out float magnitude) => Combine(null, out magnitude, out _);

    public void OnControlChanged(InputControl control, double now)
    {
        if (!action.enabled)
        {
            return;
        }
        if (action.type == InputActionType.PassThrough)
        {
            PassThrough(control, now);
            return;
        }
        var value = Combine(control, out float magnitude, out var driver);
        // Set before any transition, because the callback contexts carry it.
        activeControl = driver;
        // A Value action ignores the press point. Going 0, 0.3, 0.6, 0 raises Started and
        // Performed, then Performed, then Canceled.
        if (interaction.kind == InteractionKind.Default && action.type == InputActionType.Value)
        {
            if (value == lastValue)
            {
                return;
            }
            lastValue = value;
            if (magnitude <= 0f)
            {
                if (inProgress)
                {
                    Cancel(now, value);
                }
                return;
            }
            if (phase == InputActionPhase.Waiting && !Start(now, value))
            {
                return;
            }
            Perform(now, value, stay: true);
            return;
        }
        lastValue = value;
        // Only crossings act: a magnitude between the two points leaves the state as it was.
        if (!isDown && magnitude >= pressPoint)
        {
            isDown = true;
            OnPress(now, value);
        }
        else if (isDown && magnitude <= releasePoint)
        {
            isDown = false;
            OnRelease(now, value);
        }
    }

    /// <summary>Runs the time-outs of Tap and Hold.</summary>
    public void CheckTimer(double now)
    {
        if (!timing || !action.enabled || phase != InputActionPhase.Started)
        {
            return;
        }
        double held = now - startTime;
        // Tap tests the exact opposite of the check made on release, so a release on the limit
        // still performs: with a tap time of 0.2, 0.200005 passes and 0.20002 is cancelled.
        if (interaction.kind == InteractionKind.Tap && held > duration + TimeTolerance)
        {
            timing = false;
            Cancel(now, lastValue);
        }
        else if (interaction.kind == InteractionKind.Hold && held >= duration - TimeTolerance)
        {
            timing = false;
            // Staying in Performed lets the later release raise Canceled; a Hold released early is
            // cancelled without ever performing.
            Perform(now, lastValue, stay: true);
        }
    }

    /// <summary>Called when the action is enabled: a control held already does not count as a new press, and
    /// a Value action reports a non-rest value at the next update.</summary>
    public void OnEnabled()
    {
        phase = InputActionPhase.Waiting;
        timing = false;
        lastValue = Vector2.Zero;
        Combine(null, out float magnitude, out _);
        // A control already held starts as down, so it must fall to the release point before it
        // can press. That release raises nothing, since the phase is still Waiting.
        isDown = magnitude >= pressPoint;
        if (interaction.kind == InteractionKind.Default && action.type == InputActionType.Value)
        {
            system.ScheduleInitialCheck(this);
        }
    }

    /// <summary>Called when the action is disabled: what was in progress ends without callbacks.</summary>
    public void OnDisabled()
    {
        phase = InputActionPhase.Waiting;
        timing = false;
        isDown = false;
        activeControl = null;
    }

    public void InitialCheck(double now)
    {
        if (!action.enabled)
        {
            return;
        }
        InputControl? any = null;
        for (int i = 0; i < sources.Count && any is null; i++)
        {
            if (sources[i].active)
            {
                // The chosen control mainly serves to enter the normal path, which combines all
                // sources again; it only matters for breaking ties. A value at rest equals the
                // reset last value and raises nothing.
                any = sources[i].controls[0];
            }
        }
        if (any is not null)
        {
            OnControlChanged(any, now);
        }
    }

    private void OnPress(double now, Vector2 value)
    {
        switch (interaction.kind)
        {
            case InteractionKind.Default:
            case InteractionKind.Press when interaction.behavior != Interaction.ReleaseOnly:
                if (Start(now, value))
                {
                    Perform(now, value, stay: true);
                }
                break;
            // Only ReleaseOnly reaches this case, as the guard above takes the other behaviours;
            // it performs on release.
            case InteractionKind.Press:
                Start(now, value);
                break;
            case InteractionKind.Tap:
            case InteractionKind.Hold:
                if (Start(now, value))
                {
                    // Armed only after Start succeeds, so a callback that disables the action
                    // leaves no timer running.
                    timing = true;
                }
                break;
        }
    }

    private void OnRelease(double now, Vector2 value)
    {
        switch (interaction.kind)
        {
            case InteractionKind.Press when interaction.behavior == Interaction.ReleaseOnly:
                if (phase == InputActionPhase.Started)
                {
                    Perform(now, value, stay: false);
                }
                break;
            case InteractionKind.Press when interaction.behavior == Interaction.PressAndRelease:
                if (inProgress)
                {
                    Perform(now, value, stay: false);
                }
                break;
            case InteractionKind.Tap:
                if (phase == InputActionPhase.Started)
                {
                    timing = false;
                    // The release may arrive before the timer check has noticed the time-out, so
                    // the limit is tested here too.
                    if (now - startTime <= duration + TimeTolerance)
                    {
                        Perform(now, value, stay: false);
                    }
                    else
                    {
                        Cancel(now, value);
                    }
                }
                break;
            // Covers Default, Hold and a Press without a release behaviour.
            default:
                timing = false;
                if (inProgress)
                {
                    Cancel(now, value);
                }
                break;
        }
    }

    private void PassThrough(InputControl control, double now)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.active && source.Uses(control))
            {
                activeControl = control;
                // Reports the first active source using this control, without combining, and never
                // raises Started or Canceled.
                Perform(now, ToActionDimension(source), stay: true);
                return;
            }
        }
    }

    // Returns false when a callback disabled the action, so the caller stops.
    private bool Start(double now, Vector2 value)
    {
        phase = InputActionPhase.Started;
        startTime = now;
        action.Raise(InputActionPhase.Started, new InputAction.CallbackContext(action, InputActionPhase.Started, now, startTime, activeControl, value));
        // The phase is tested too because a callback could disable and re-enable the action, which
        // resets the phase to Waiting while enabled is true again.
        return action.enabled && phase == InputActionPhase.Started;
    }

    private void Perform(double now, Vector2 value, bool stay)
    {
        phase = InputActionPhase.Performed;
        action.MarkPerformed();
        action.Raise(InputActionPhase.Performed, new InputAction.CallbackContext(action, InputActionPhase.Performed, now, startTime, activeControl, value));
        // A momentary perform returns to Waiting without Canceled, unless a callback has already
        // moved the phase on.
        if (!stay && phase == InputActionPhase.Performed)
        {
            phase = InputActionPhase.Waiting;
            action.SetPhase(InputActionPhase.Waiting);
        }
    }

    private void Cancel(double now, Vector2 value)
    {
        phase = InputActionPhase.Canceled;
        action.Raise(InputActionPhase.Canceled, new InputAction.CallbackContext(action, InputActionPhase.Canceled, now, startTime, activeControl, value));
        if (phase == InputActionPhase.Canceled)
        {
            phase = InputActionPhase.Waiting;
            action.SetPhase(InputActionPhase.Waiting);
        }
    }

    private Vector2 Combine(InputControl? changed, out float magnitude, out InputControl? driver)
    {
        magnitude = 0f;
        driver = null;
        var value = Vector2.Zero;
        bool found = false;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (!source.active)
            {
                continue;
            }
            float m = source.magnitude;
            bool isChanged = changed is not null && source.Uses(changed);
            // On equal magnitudes the source that just changed wins, otherwise the earlier one.
            // With two buttons held at 1, releasing one leaves the other driving at 1, so no
            // release is seen. The first active source is taken even at 0, so a driver exists at
            // rest.
            if (!found || m > magnitude || (m == magnitude && isChanged))
            {
                found = true;
                magnitude = m;
                value = ToActionDimension(source);
                driver = isChanged ? changed : source.controls[0];
            }
        }
        return value;
    }

    private Vector2 ToActionDimension(BindingSource source)
    {
        var native = source.Read();
        if (source.dimension == action.dimension)
        {
            return native;
        }
        // A one-dimensional action takes the magnitude rather than X, which may be zero while Y is
        // not; otherwise X is kept and Y is zero.
        return action.dimension == 1 ? new Vector2(source.magnitude, 0f) : new Vector2(native.X, 0f);
    }
}
