using System.Collections;

namespace Thumbkart.Platform.Input;

/// <summary>A named group of actions that are enabled and disabled together.</summary>
public sealed class InputActionMap : IEnumerable<InputAction>
{
    private readonly List<InputAction> actionList = new();
    private readonly List<InputBinding> bindingList = new();

    internal InputActionMap(InputActionAsset asset, string name, string id)
    {
        this.asset = asset;
        this.name = name;
        this.id = id;
    }

    public string name { get; }

    public string id { get; }

    public InputActionAsset asset { get; }

    public IReadOnlyList<InputAction> actions => actionList;

    public IReadOnlyList<InputBinding> bindings => bindingList;

    /// <summary>True while any of its actions is enabled.</summary>
    public bool enabled
    {
        get
        {
            for (int i = 0; i < actionList.Count; i++)
            {
                if (actionList[i].enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The action with this name or id; throws naming the map and its actions when there is none.</summary>
    public InputAction this[string actionNameOrId] => FindAction(actionNameOrId, throwIfNotFound: true)!;

    public void Enable()
    {
        for (int i = 0; i < actionList.Count; i++)
        {
            actionList[i].Enable();
        }
    }

    public void Disable()
    {
        for (int i = 0; i < actionList.Count; i++)
        {
            actionList[i].Disable();
        }
    }

    /// <summary>The action with this name (case-insensitive) or id, or null; with
    /// <paramref name="throwIfNotFound"/> a missing name throws an error that names the map.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(actionNameOrId);
        foreach (var action in actionList)
        {
            if (string.Equals(action.name, actionNameOrId, StringComparison.OrdinalIgnoreCase) || action.id == actionNameOrId)
            {
                return action;
            }
        }
        if (throwIfNotFound)
        {
            throw new ArgumentException(
                $"Cannot find action '{actionNameOrId}' in action map '{name}' of input actions '{asset.name}'; " +
                $"its actions are: {string.Join(", ", actionList.Select(a => "'" + a.name + "'"))}.");
        }
        return null;
    }

    public bool Contains(InputAction action) => action is not null && action.actionMap == this;

    public IEnumerator<InputAction> GetEnumerator() => actionList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => asset.name + ":" + name;

    internal void Add(InputAction action) => actionList.Add(action);

    internal void AddBinding(InputBinding binding) => bindingList.Add(binding);
}
