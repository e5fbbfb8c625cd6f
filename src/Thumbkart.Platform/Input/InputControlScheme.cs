namespace Thumbkart.Platform.Input;

/// <summary>A named control scheme: the binding group it selects and the devices it asks for.</summary>
public readonly record struct InputControlScheme(string name, string bindingGroup, IReadOnlyList<InputControlScheme.DeviceRequirement> deviceRequirements)
{
    public readonly record struct DeviceRequirement(string controlPath, bool isOptional, bool isOR);
}
