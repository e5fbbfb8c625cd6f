namespace Thumbkart.Platform.UI;

/// <summary>A widget's event (a click): listeners run in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // A snapshot: a listener may add or remove listeners (a screen closing itself) without skipping others.
        if (listeners.Count == 1)
        {
            listeners[0]();
            return;
        }

        foreach (var listener in listeners.ToArray())
        {
            listener();
        }
    }
}
