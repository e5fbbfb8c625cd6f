using Thumbkart.Platform.UI;

namespace Thumbkart.Platform;

/// <summary>A node of the scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private string tagValue = "Untagged";
    private int layerValue;
    private bool activeSelfValue = true;
    internal bool activeInHierarchyValue = true;
    internal Scene? sceneValue;

    /// <summary>Creates an empty object at the root of the engine's active scene.</summary>
    public GameObject(Engine engine, string name = "GameObject") : this(engine, name, false)
    {
    }

    private GameObject(Engine engine, string name, bool rect)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        this.name = name ?? "GameObject";
        transform = rect ? new RectTransform() : new Transform();
        transform.Attach(this);
        components.Add(transform);
        transform.OnAttached();
        engine.RegisterObject(this);
    }

    /// <summary>Creates an object whose transform is a <see cref="RectTransform"/> (for user-interface widgets).</summary>
    public static GameObject CreateUI(Engine engine, string name = "GameObject") => new(engine, name, true);

    public Engine Engine { get; }

    internal override Engine? OwnerEngine => Engine;

    public Transform transform { get; }

    /// <summary>The transform as a <see cref="RectTransform"/>, or null for ordinary objects.</summary>
    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The scene the object's root lives in.</summary>
    public Scene? scene => transform.root.gameObject.sceneValue;

    public string tag
    {
        get => tagValue;
        set => tagValue = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string t) => string.Equals(tagValue, t, StringComparison.Ordinal);

    /// <summary>The object's layer, 0 to 31.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            layerValue = value;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeSelfValue;

    /// <summary>True when this object and every parent are active.</summary>
    public bool activeInHierarchy => activeInHierarchyValue && !IsDestroyed;

    /// <summary>Activates or deactivates the object; behaviours below it get OnEnable/OnDisable, routines stop on deactivation.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfValue == value || IsDestroyed) return;
        activeSelfValue = value;
        Engine.RefreshHierarchy(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        var p = transform.parent;
        return activeSelfValue && (p is null || p.gameObject.activeInHierarchyValue);
    }

    /// <summary>Adds a component; on an active object its Awake and OnEnable run now (or when building ends).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type.Name}", nameof(type)));
        AddComponentInstance(c);
        return c;
    }

    private void AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object \"{name}\"");
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        if (transform is UI.RectTransform) Engine.NoteUiChanged();
        c.OnAttached();
        if (c is Behaviour b) Engine.AddBehaviour(b);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with components of type T on this object and below, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);
    }

    private static void Collect<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
        var tr = go.transform;
        for (var i = 0; i < tr.childCount; i++) Collect(tr.GetChild(i).gameObject, results, includeInactive);
    }

    /// <summary>The first component of type T on this object or its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>A snapshot of the components (for tools and tests; allocates).</summary>
    public IReadOnlyList<Component> GetAllComponents() => components.ToArray();
}
