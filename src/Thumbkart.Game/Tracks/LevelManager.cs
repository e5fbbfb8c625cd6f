using System.Numerics;
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Tracks;

/// <summary>
/// Generates a level object at run time: an empty level template filled with a random Bézier road, its mesh,
/// borders, speed pads, decoration and a finish line, dressed in an environment chosen by the player's level.
/// Generation is synchronous except for the decoration routines (20 frames) and the collider clean-up (one
/// second later); the level is complete when they have ended.
/// </summary>
/// <remarks>Split by concern: the path (<c>LevelManager.Path.cs</c>), borders and pads
/// (<c>LevelManager.Borders.cs</c>) and environments with their decoration (<c>LevelManager.Environment.cs</c>).</remarks>
public sealed partial class LevelManager : Behaviour
{
    /// <summary>Environment folder names, indexed by environment number.</summary>
    public string[] enviroUrl = [];

    /// <summary>One colour per environment; not read by code.</summary>
    public Color[] dustColorEnviro = [];

    /// <summary>Path parameter sets.</summary>
    public LevelData[] levelsData = [];

    /// <summary>Parameter set of the last generated path; -1 for the mixed kind.</summary>
    public int levelType;

    /// <summary>The empty level object.</summary>
    public ObjectTemplate PathCreatorPrefab = null!;

    /// <summary>The finish line; carries a <see cref="FinishLine"/>.</summary>
    public ObjectTemplate finishingLinePrefab = null!;

    private ObjectTemplate? actualSideCollidersPrefab;
    private ObjectTemplate[]? actualCloseDecorationPrefabs;
    private ObjectTemplate[]? ActualFarDecorationPrefabs;
    private Material? actualRoadMaterial;
    private Material? actualGroundMaterial;

    public ObjectTemplate acceleratorPrefab = null!;
    public ObjectTemplate decceleratorPrefab = null!;

    /// <summary>Root of the level object generated last.</summary>
    public RoadCreatorManager? ActualRoad;

    /// <summary>Finish line generated last.</summary>
    public FinishLine? ActualFinishLine;

    /// <summary>The ground of the scene.</summary>
    public MeshRenderer groundMeshRenderer = null!;

    /// <summary>Spacing of the border pieces, in world units.</summary>
    public float colliderInterval;

    /// <summary>End of the last generated path: x = world x, y = world z of the last anchor, z = 0.</summary>
    public Vector3 lastSectorEnd;

    /// <summary>Length of the straight run-out after the finish.</summary>
    public float roadContinueAfterEndValue;

    /// <summary>Length of the first straight of the path.</summary>
    public float transitionLengh;

    // Not read here: the karts take their pad values from the game flow controller.
    public float acceleratorValue;
    public float acceleratortime;
    public float decceleratorValue;
    public float decceleratortime;
    public float returnToNormalTime;
    public float speedModificationTimeLast;

    public List<Vector3> LeftPoints = new();
    public List<Vector3> RightPoints = new();

    public Transform[]? leftColliders;
    public Transform[]? rightColliders;

    /// <summary>Consecutive levels that share an environment; at least 1.</summary>
    public int ConsecutivSameLevel = 1;

    /// <summary>Forces <see cref="targetEnviroOverride"/>.</summary>
    public bool overrideEnviro;

    public int targetEnviroOverride;

    /// <summary>Environment whose resources are loaded; -1 before the first selection.</summary>
    public int actualEnviro = -1;

    // Reused by the free-spot test, which runs up to 100 times per piece.
    private readonly List<Platform.Physics.Collider> overlapScratch = new();

    /// <summary>Road material of the loaded environment (read by tools that save a generated level).</summary>
    internal Material? LoadedRoadMaterial => actualRoadMaterial;

    /// <summary>Border piece template of the loaded environment.</summary>
    internal ObjectTemplate? LoadedSideColliderPrefab => actualSideCollidersPrefab;

    public void CreateLevel()
    {
        var level = Instantiate(PathCreatorPrefab, transform);
        ActualRoad = level.GetComponent<RoadCreatorManager>()!;

        SelectEnviro();

        levelType = Random.Range(-1, levelsData.Length);
        CreateBezierPath(levelType);

        var filter = ActualRoad.roadMeshScript.meshFilter!;
        var holder = filter.gameObject;
        var roadMesh = filter.sharedMesh!;
        // A new mesh collider takes its filter's whole mesh (surface, underside and walls) into the physics world at
        // once, only to be given the surface below; with the filter empty for that moment it joins empty instead
        // and the surface is the only set of triangles the world ever builds (half the cost of a generation).
        filter.sharedMesh = null;
        var roadCollider = holder.AddComponent<Platform.Physics.MeshCollider>();
        filter.sharedMesh = roadMesh;
        RoadMeshCreator.GiveSurfaceTo(roadCollider, roadMesh);
        holder.tag = TrackTags.Road;
        holder.layer = Content.GameLayers.Road;
        SetFirstMaterial(ActualRoad.roadMeshScript.meshRenderer!, actualRoadMaterial);

        SetFirstMaterial(groundMeshRenderer, actualGroundMaterial);

        CreateSideColliders();
        CreateSpeedModifiers();

        CreateTrees();
        StartCoroutine(CreateFarDecoration());

        ActualRoad.levelLimit = lastSectorEnd.Y - roadContinueAfterEndValue;
        if (GameManagerScript.instance is { } game)
        {
            game.levelLimit = ActualRoad.levelLimit;
        }

        var finish = Instantiate(finishingLinePrefab, ActualRoad.transform);
        finish.transform.position = new Vector3(lastSectorEnd.X, 0.01f, lastSectorEnd.Y + 1f - roadContinueAfterEndValue);
        ActualFinishLine = finish.GetComponent<FinishLine>();
    }

    public void ResetLevel()
    {
        var road = ActualRoad!;
        var deco = road.decoContainer;
        for (int i = 0; i < deco.childCount; i++)
        {
            var child = deco.GetChild(i);
            if (child.gameObject.name == TrackTags.FinishLineClone)
            {
                continue;
            }

            float h = Random.Range(-0.2f, 0.4f);
            Apparition.PopIn(child, new Vector3(1f, 1f + h, 1f), Random.Range(0f, 0.55f));
        }

        var sides = road.sideColliderContainer;
        int m = sides.childCount / 2;
        for (int j = 0; j < m; j++)
        {
            Apparition.PopIn(sides.GetChild(j), Vector3.One, 0.025f * j);
        }

        for (int j = 0; j < m; j++)
        {
            Apparition.PopIn(sides.GetChild(m + j), Vector3.One, 0.025f * j);
        }
    }

    public void DestroyLevels()
    {
        Tweens.Kill(TrackTags.ApparitionAnim);
        // Switched off at once and destroyed at the end of the frame, as the loader does: a level generated in the
        // same frame then finds its free spots among its own pieces only, and joins a physics world without these.
        for (int i = 0; i < transform.childCount; i++)
        {
            var level = transform.GetChild(i).gameObject;
            level.SetActive(false);
            Destroy(level);
        }

        lastSectorEnd = Vector3.Zero;
    }

    private static void SetFirstMaterial(Renderer renderer, Material? material)
    {
        var slots = renderer.sharedMaterials;
        if (slots.Length == 0)
        {
            slots = new Material?[1];
        }

        slots[0] = material;
        renderer.sharedMaterials = slots;
    }
}
