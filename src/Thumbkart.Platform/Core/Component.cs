namespace Thumbkart.Platform;

/// <summary>A part of a scene object. Every component knows its object, its transform and its engine.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    /// <summary>The scene object this component is attached to.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform transform => gameObject.transform;

    public Engine Engine => gameObject.Engine;

    internal override Engine? OwnerEngine => owner?.Engine;

    internal void Attach(GameObject go) => owner = go;

    /// <summary>A component is named after its scene object.</summary>
    public override string name
    {
        get => owner?.name ?? string.Empty;
        set
        {
            if (owner is not null) owner.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren(results, includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called right after the component joins its object, before any lifecycle call.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Removes engine-side state when the component is destroyed (behaviours run their callbacks here).</summary>
    internal virtual void DestroyComponent() => MarkDestroyed();
}
