using System.Numerics;

namespace Thumbkart.Platform.Paths;

/// <summary>
/// Holds a Bézier path on a scene object and its evenly sampled <see cref="path"/> in world coordinates.
/// The sampled path is rebuilt on the next read after the Bézier path is replaced or edited, the vertex
/// spacing changes, or the object moves; reading it otherwise costs a few comparisons and allocates nothing.
/// </summary>
/// <remarks>
/// Scene tools (<see cref="PathSceneTool"/>) are not refreshed by any of that: an editing tool that wants
/// them to follow its edits calls <see cref="TriggerPathUpdate"/>, which raises <see cref="pathUpdated"/>.
/// A fresh component holds a straight path from (0, 0, 0) to (0, 0, 10) in the ground plane.
/// </remarks>
public sealed class PathCreator : Behaviour
{
    private BezierPath bezier = new([new Vector2(0f, 0f), new Vector2(0f, 10f)]);
    private float spacing = 1f;
    private VertexPath? sampled;
    private BezierPath? sampledFrom;
    private int sampledVersion;
    private int sampledTransformVersion;
    private float sampledSpacing;

    /// <summary>Raised by <see cref="TriggerPathUpdate"/>: the path was edited and tools should refresh.</summary>
    public event Action? pathUpdated;

    /// <summary>The Bézier path; assigning a new one makes <see cref="path"/> follow it.</summary>
    public BezierPath bezierPath
    {
        get => bezier;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            bezier = value;
        }
    }

    /// <summary>Largest distance between consecutive vertices of <see cref="path"/>, in world units.</summary>
    public float vertexSpacing
    {
        get => spacing;
        set => spacing = MathF.Max(VertexPath.MinVertexSpacing, value);
    }

    /// <summary>The evenly sampled path in world coordinates, up to date with the Bézier path and this object's placement.</summary>
    public VertexPath path
    {
        get
        {
            int transformVersion = transform.version;
            if (sampled is null
                || !ReferenceEquals(sampledFrom, bezier)
                || sampledVersion != bezier.Version
                || sampledTransformVersion != transformVersion
                || sampledSpacing != spacing)
            {
                sampled = new VertexPath(bezier, transform.localToWorldMatrix, spacing);
                sampledFrom = bezier;
                sampledVersion = bezier.Version;
                sampledTransformVersion = transformVersion;
                sampledSpacing = spacing;
            }

            return sampled;
        }
    }

    /// <summary>Tells listening scene tools that the path was edited.</summary>
    public void TriggerPathUpdate() => pathUpdated?.Invoke();
}
