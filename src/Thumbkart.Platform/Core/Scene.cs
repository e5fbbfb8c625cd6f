namespace Thumbkart.Platform;

/// <summary>A loaded scene: its build index, its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public int buildIndex { get; }

    public string name { get; }

    public int rootCount => roots.Count;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the live root objects.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        foreach (var r in roots)
        {
            if (!r.IsDestroyed) results.Add(r);
        }
    }

    internal List<GameObject> Roots => roots;

    internal void AddRoot(GameObject go)
    {
        go.sceneValue = this;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        if (ReferenceEquals(go.sceneValue, this)) go.sceneValue = null;
    }

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    public override string ToString() => $"{name} (#{buildIndex})";
}
