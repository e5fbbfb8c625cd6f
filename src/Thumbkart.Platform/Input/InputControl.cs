using System.Numerics;

namespace Thumbkart.Platform.Input;

/// <summary>One control of a device: a button, a stick, a pointer position. The host (or a test) writes
/// values; they are queued and take effect at the next input update, in the order they were written, so a
/// press and a release between two frames are both seen.</summary>
public abstract class InputControl
{
    // Triggers of enabled and disabled actions bound to this control; filled when an action set is built.
    internal readonly List<ActionTrigger> listeners = new();

    // Controls whose value is derived from this one (the d-pad vector from its four buttons).
    internal InputControl[] dependents = [];

    private protected InputControl(InputDevice device, string name)
    {
        this.device = device;
        this.name = name;
        path = "<" + device.layout + ">/" + name;
    }

    public InputDevice device { get; }

    /// <summary>The control's name within its device, for example "buttonSouth" or "dpad/up".</summary>
    public string name { get; }

    /// <summary>The binding path of this control, for example "&lt;Gamepad&gt;/buttonSouth".</summary>
    public string path { get; }

    /// <summary>The control's value kind as action sets name it: "Button" or "Vector2".</summary>
    public abstract string controlType { get; }

    /// <summary>How far the control is from rest: a button's value, a vector's length.</summary>
    public abstract float magnitude { get; }

    internal abstract int dimension { get; }

    internal abstract Vector2 ReadVector();

    /// <summary>Stores a queued value; true when the control's value changed.</summary>
    internal abstract bool Apply(float x, float y);

    internal void NotifyChanged(double now)
    {
        // Index loops: this runs for every device change.
        for (int i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnControlChanged(this, now);
        }
        for (int i = 0; i < dependents.Length; i++)
        {
            dependents[i].NotifyChanged(now);
        }
    }

    public override string ToString() => path;
}
