using Thumbkart.Platform;

namespace Thumbkart.UiTweens;

/// <summary>The registry of tween-preset elements: numbers each one so that their tween ids never collide.
/// One for the whole run; it survives scene loads.</summary>
public sealed class MagicUIManager : Behaviour
{
    /// <summary>Numbers run 0 … this, then start again at 0.</summary>
    public const int MaxID = 2000000000;

    // Thread-static so that parallel test games never share a registry.
    [ThreadStatic]
    private static MagicUIManager? current;

    /// <summary>The registry of the running game (null before one exists).</summary>
    public static MagicUIManager? instance
    {
        get => current;
        private set => current = value;
    }

    /// <summary>The elements alive now.</summary>
    public List<MagicUIElement> _UIElements = new();

    private int ID;

    /// <summary>The registry of <paramref name="engine"/>, created (and kept through scene loads) when there is none yet.</summary>
    public static MagicUIManager Ensure(Engine engine)
    {
        var live = instance;
        if (live.IsAlive() && ReferenceEquals(live!.Engine, engine))
        {
            return live;
        }

        var go = new GameObject(engine, "MagicUIManager");
        return go.AddComponent<MagicUIManager>();
    }

    /// <summary>The next number to give out.</summary>
    public int NextID
    {
        get => ID;
        set => ID = value;
    }

    protected override void Awake()
    {
        var live = instance;
        if (live.IsAlive() && !ReferenceEquals(live, this) && ReferenceEquals(live!.Engine, Engine))
        {
            Destroy(gameObject);
            return;
        }

        instance = this;
        Engine.Scenes.DontDestroyOnLoad(gameObject);
    }

    public void AddToList(MagicUIElement ElementToAdd)
    {
        _UIElements.Add(ElementToAdd);
        ElementToAdd.ID = ID;
        ID = ID >= MaxID ? 0 : ID + 1;
    }

    public void RemoveFromList(MagicUIElement ElementToRemove) => _UIElements.Remove(ElementToRemove);
}
