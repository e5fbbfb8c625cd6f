using Thumbkart.Platform;
using Thumbkart.Platform.Paths;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Tracks;

/// <summary>
/// Root component of every level object, prebuilt or generated: the references to everything on the level
/// that the loader, the generator and the karts need. The level templates set every field; no code assigns them.
/// </summary>
public sealed class RoadCreatorManager : Behaviour
{
    /// <summary>Parent of the border pieces.</summary>
    public Transform sideColliderContainer = null!;

    /// <summary>Parent of the decoration.</summary>
    public Transform decoContainer = null!;

    /// <summary>Parent of the back wall pieces.</summary>
    public Transform backColliderContainer = null!;

    /// <summary>Parent of the accelerator pads.</summary>
    public Transform acceleratorsContainer = null!;

    /// <summary>Parent of the decelerator pads; the first child of each pad carries its mesh renderer.</summary>
    public Transform decceleratorsContainer = null!;

    /// <summary>The level's track path; its evenly sampled vertex path is what every part queries.</summary>
    public PathCreator bezierScript = null!;

    /// <summary>Builder of this level's road mesh.</summary>
    public RoadMeshCreator roadMeshScript = null!;

    /// <summary>The finish line of this level.</summary>
    public FinishLine finishLineScript = null!;

    /// <summary>Main texture given to the sky renderer.</summary>
    public Texture2D sky = null!;

    /// <summary>Main texture given to the ground renderer.</summary>
    public Texture2D ground = null!;

    /// <summary>Main texture given to every decelerator pad.</summary>
    public Texture2D deccelerator = null!;

    /// <summary>Start marker: its world position and forward are the karts' start pose; hidden at load.</summary>
    public Transform startPosition = null!;

    /// <summary>World z at which this level's track ends; the lost-race results measure progress against it.</summary>
    public float levelLimit;
}
