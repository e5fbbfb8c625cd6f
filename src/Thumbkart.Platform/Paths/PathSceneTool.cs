namespace Thumbkart.Platform.Paths;

/// <summary>
/// Base of components that build something from a path (a road mesh, say). It holds the
/// <see cref="pathCreator"/> reference and calls <see cref="PathUpdated"/> when asked to refresh:
/// through <see cref="TriggerUpdate"/>, or, while <see cref="autoUpdate"/> is set, when the creator reports
/// an edit (<see cref="PathCreator.TriggerPathUpdate"/>).
/// </summary>
/// <remarks>
/// Nothing calls the hook on its own during play: replacing or editing a creator's Bézier path, or
/// assigning <see cref="pathCreator"/>, refreshes nothing until one of the calls above is made.
/// </remarks>
public abstract class PathSceneTool : Behaviour
{
    private readonly Action onCreatorUpdated;
    private PathCreator? creator;

    /// <summary>Refresh when the creator reports an edit. On by default.</summary>
    public bool autoUpdate = true;

    protected PathSceneTool()
    {
        // One delegate for the tool's lifetime, so re-pointing the tool does not allocate.
        onCreatorUpdated = OnCreatorUpdated;
    }

    /// <summary>The path component this tool builds from.</summary>
    public PathCreator? pathCreator
    {
        get => creator;
        set
        {
            if (ReferenceEquals(creator, value))
            {
                return;
            }

            if (creator is not null)
            {
                creator.pathUpdated -= onCreatorUpdated;
            }

            creator = value;
            if (value is not null)
            {
                value.pathUpdated += onCreatorUpdated;
            }
        }
    }

    /// <summary>The creator's sampled path, or null without a live creator.</summary>
    protected VertexPath? path => creator.IsAlive() ? creator.path : null;

    /// <summary>Asks the tool to rebuild from its path now.</summary>
    public void TriggerUpdate() => PathUpdated();

    /// <summary>The refresh hook: rebuild whatever the tool makes from <see cref="pathCreator"/>'s path.</summary>
    public abstract void PathUpdated();

    private void OnCreatorUpdated()
    {
        if (IsDestroyed)
        {
            pathCreator = null;
            return;
        }

        if (autoUpdate)
        {
            PathUpdated();
        }
    }
}
