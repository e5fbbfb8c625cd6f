/*
 * Keeps callbacks in a list and passes one value to them in the order added, once per add.
 */
namespace Thumbkart.Platform.UI;

/// <summary>A widget's event with a value (a toggle's new state).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // A lone listener needs no copy, as the list isn't read again.
        if (listeners.Count == 1)
        {
            listeners[0](value);
            return;
        }

        // Looping over a copy lets listeners add or remove without an exception.
        foreach (var listener in listeners.ToArray())
        {
            listener(value);
        }
    }
}
