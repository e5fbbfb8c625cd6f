using System.Collections;

namespace Thumbkart.Platform.Input;

/// <summary>A set of action maps and control schemes built from its text description
/// (<see cref="FromJson"/>). It listens to the devices of one input system until disposed.</summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private readonly List<InputActionMap> mapList = new();
    private readonly List<InputControlScheme> schemeList = new();
    private InputBinding? mask;
    private IReadOnlyList<InputDevice>? deviceFilter;

    internal InputActionAsset(InputSystem system, string name)
    {
        this.system = system;
        this.name = name;
    }

    public InputSystem system { get; }

    public string name { get; }

    public IReadOnlyList<InputActionMap> actionMaps => mapList;

    public IReadOnlyList<InputControlScheme> controlSchemes => schemeList;

    public bool isDisposed { get; private set; }

    /// <summary>True while any action of any map is enabled.</summary>
    public bool enabled
    {
        get
        {
            foreach (var map in mapList)
            {
                if (map.enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>When set, only bindings of the mask's groups (and bindings that belong to no group) act.</summary>
    public InputBinding? bindingMask
    {
        get => mask;
        set
        {
            mask = value;
            ApplyFilters();
        }
    }

    /// <summary>When set, only bindings to controls of these devices act.</summary>
    public IReadOnlyList<InputDevice>? devices
    {
        get => deviceFilter;
        set
        {
            deviceFilter = value;
            ApplyFilters();
        }
    }

    /// <summary>The map with this name or id; throws naming the asset and its maps when there is none.</summary>
    public InputActionMap this[string mapNameOrId] => FindActionMap(mapNameOrId, throwIfNotFound: true)!;

    /// <summary>Builds an action set from its JSON description: { "name", "maps": [ { "name", "actions":
    /// [ { "name", "type", "expectedControlType", "interactions" } ], "bindings": [ { "path", "action",
    /// "interactions", "groups", "name", "isComposite", "isPartOfComposite" } ] } ], "controlSchemes":
    /// [ { "name", "bindingGroup", "devices": [ { "devicePath", "isOptional", "isOR" } ] } ] }.
    /// Throws <see cref="FormatException"/> naming the place of the first fault.</summary>
    public static InputActionAsset FromJson(InputSystem system, string json)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(json);
        return InputActionSetReader.Read(system, json);
    }

    /// <summary>The map with this name (case-insensitive) or id, or null; with
    /// <paramref name="throwIfNotFound"/> a missing name throws an error that names the asset.</summary>
    public InputActionMap? FindActionMap(string mapNameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(mapNameOrId);
        foreach (var map in mapList)
        {
            if (string.Equals(map.name, mapNameOrId, StringComparison.OrdinalIgnoreCase) || map.id == mapNameOrId)
            {
                return map;
            }
        }
        if (throwIfNotFound)
        {
            throw new ArgumentException(
                $"Cannot find action map '{mapNameOrId}' in input actions '{name}'; " +
                $"its maps are: {string.Join(", ", mapList.Select(m => "'" + m.name + "'"))}.");
        }
        return null;
    }

    /// <summary>An action by "Map/Action" or by a name searched in every map; null or a clear error
    /// when missing.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(actionNameOrId);
        int slash = actionNameOrId.IndexOf('/');
        if (slash >= 0)
        {
            var map = FindActionMap(actionNameOrId[..slash], throwIfNotFound);
            return map?.FindAction(actionNameOrId[(slash + 1)..], throwIfNotFound);
        }
        foreach (var map in mapList)
        {
            var action = map.FindAction(actionNameOrId);
            if (action is not null)
            {
                return action;
            }
        }
        if (throwIfNotFound)
        {
            throw new ArgumentException($"Cannot find action '{actionNameOrId}' in any action map of input actions '{name}'.");
        }
        return null;
    }

    /// <summary>The index of the control scheme with this name (case-insensitive), or −1.</summary>
    public int FindControlSchemeIndex(string schemeName)
    {
        for (int i = 0; i < schemeList.Count; i++)
        {
            if (string.Equals(schemeList[i].name, schemeName, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        return -1;
    }

    public InputControlScheme? FindControlScheme(string schemeName)
    {
        int index = FindControlSchemeIndex(schemeName);
        return index < 0 ? null : schemeList[index];
    }

    public bool Contains(InputAction action) => action is not null && action.actionMap.asset == this;

    public void Enable()
    {
        foreach (var map in mapList)
        {
            map.Enable();
        }
    }

    public void Disable()
    {
        foreach (var map in mapList)
        {
            map.Disable();
        }
    }

    /// <summary>Disables every action and stops listening to the devices.</summary>
    public void Dispose()
    {
        if (isDisposed)
        {
            return;
        }
        Disable();
        system.Detach(this);
        isDisposed = true;
    }

    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var map in mapList)
        {
            foreach (var action in map.actions)
            {
                yield return action;
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => name;

    internal void Add(InputActionMap map) => mapList.Add(map);

    internal void Add(InputControlScheme scheme) => schemeList.Add(scheme);

    internal void ThrowIfDisposed()
    {
        if (isDisposed)
        {
            throw new ObjectDisposedException(nameof(InputActionAsset), $"Input actions '{name}' have been disposed.");
        }
    }

    private void ApplyFilters()
    {
        foreach (var map in mapList)
        {
            foreach (var action in map.actions)
            {
                bool wasEnabled = action.enabled;
                action.Disable();
                foreach (var trigger in action.triggerList)
                {
                    foreach (var source in trigger.bindingSources)
                    {
                        source.active = Passes(map, source);
                    }
                }
                if (wasEnabled)
                {
                    action.Enable();
                }
            }
        }
    }

    private bool Passes(InputActionMap map, BindingSource source)
    {
        if (mask is { } m)
        {
            // A composite's head carries no group; its parts do.
            var binding = map.bindings[source.bindingIndex];
            if (binding.isComposite ? !AnyPartMatches(map, source.bindingIndex, m) : !binding.MatchesGroupsOf(m))
            {
                return false;
            }
        }
        if (deviceFilter is not null)
        {
            foreach (var control in source.controls)
            {
                bool listed = false;
                foreach (var device in deviceFilter)
                {
                    listed |= device == control.device;
                }
                if (!listed)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool AnyPartMatches(InputActionMap map, int head, InputBinding mask)
    {
        for (int i = head + 1; i < map.bindings.Count && map.bindings[i].isPartOfComposite; i++)
        {
            if (map.bindings[i].MatchesGroupsOf(mask))
            {
                return true;
            }
        }
        return false;
    }
}
