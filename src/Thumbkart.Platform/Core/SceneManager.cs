namespace Thumbkart.Platform;

/// <summary>Scenes by build index. Loading one replaces the active scene at the end of the frame; objects
/// marked with <see cref="DontDestroyOnLoad"/> survive.</summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<int, (string Name, Action<Engine> Build)> registry = new();
    private readonly Scene persistent = new(-1, "DontDestroyOnLoad");
    private SceneLoadOperation? pending;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        activeScene = new Scene(-1, "Untitled");
    }

    /// <summary>The scene new root objects join.</summary>
    public Scene activeScene { get; private set; }

    /// <summary>Registers a scene: a build index, a name and a function that creates its objects.</summary>
    public void Register(int buildIndex, string name, Action<Engine> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        registry[buildIndex] = (name, build);
    }

    public bool IsRegistered(int buildIndex) => registry.ContainsKey(buildIndex);

    /// <summary>Starts replacing the active scene with scene <paramref name="buildIndex"/>; it happens at the end of the current (or next) frame.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "no scene is registered with this build index");
        var op = new SceneLoadOperation(buildIndex);
        pending = op;
        return op;
    }

    /// <summary>Loads a scene now when called outside a frame (start-up), otherwise at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        LoadSceneAsync(buildIndex);
        if (!engine.InFrame) ApplyPendingLoad();
    }

    /// <summary>Keeps a root object (and its children) alive through scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (ReferenceEquals(root.sceneValue, persistent)) return;
        root.sceneValue?.RemoveRoot(root);
        persistent.AddRoot(root);
    }

    internal void AdoptRoot(GameObject go) => activeScene.AddRoot(go);

    internal bool HasPendingLoad => pending is not null && !pending.isDone;

    internal void ApplyPendingLoad()
    {
        var op = pending;
        if (op is null || op.isDone) return;
        pending = null;
        var (sceneName, build) = registry[op.buildIndex];

        var old = activeScene;
        var doomed = old.Roots.ToArray();
        for (var i = doomed.Length - 1; i >= 0; i--) EngineObject.DestroyImmediate(doomed[i]);

        activeScene = new Scene(op.buildIndex, sceneName);
        engine.BeginBuild();
        try
        {
            build(engine);
        }
        finally
        {
            engine.EndBuild();
        }
        op.isDone = true;
    }

    /// <summary>Every root of every loaded scene, the surviving ones included (for tools and tests).</summary>
    internal IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in persistent.Roots) yield return r;
        foreach (var r in activeScene.Roots) yield return r;
    }
}
