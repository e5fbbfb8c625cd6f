namespace Thumbkart.Platform.Input;

/// <summary>A virtual device that the desktop host feeds and tests drive directly. Each input system owns
/// one device of each kind.</summary>
public abstract class InputDevice
{
    private readonly List<InputControl> controlList = new();
    private readonly Dictionary<string, InputControl> byName = new(StringComparer.OrdinalIgnoreCase);

    private protected InputDevice(InputSystem system, string layout)
    {
        this.system = system;
        this.layout = layout;
    }

    public InputSystem system { get; }

    /// <summary>The name bindings use between angle brackets: "Gamepad" in "&lt;Gamepad&gt;/buttonSouth".</summary>
    public string layout { get; }

    public IReadOnlyList<InputControl> controls => controlList;

    /// <summary>The control with this name (case-insensitive, as binding paths are), or null.</summary>
    public InputControl? TryGetChildControl(string controlName) =>
        byName.TryGetValue(controlName, out var control) ? control : null;

    /// <summary>The control names, for error messages.</summary>
    internal IEnumerable<string> controlNames => byName.Keys;

    private protected T Add<T>(T control, params string[] aliases)
        where T : InputControl
    {
        controlList.Add(control);
        byName.Add(control.name, control);
        foreach (string alias in aliases)
        {
            byName.Add(alias, control);
        }
        return control;
    }

    public override string ToString() => layout;
}
