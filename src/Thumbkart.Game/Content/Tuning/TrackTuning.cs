using Thumbkart.Tracks;

namespace Thumbkart.Content.Tuning;

/// <summary>
/// The track numbers in one place: path parameter sets, straights, border spacing, environment runs, coins and
/// pads. They are sized for a race of about 55 s at a kart speed of 24 units a second (45–70 s between 20 and 28):
/// the generated paths run 1,250 to 1,500 units from the start to the finish.
/// </summary>
public static class TrackTuning
{
    /// <summary>Path parameter sets. A fresh array each call, so no caller can change another's.</summary>
    public static LevelData[] levelsData() =>
    [
        // Long, gentle swings: a fast track.
        new() { name = "Flowing", roadPoints = 14, roadWidth = 12f, roadSpacing = 0.5f, xMin = 20f, xMax = 55f, yMin = 100f, yMax = 150f },
        // Many short swings: a technical track.
        new() { name = "Twisty", roadPoints = 18, roadWidth = 11f, roadSpacing = 0.45f, xMin = 25f, xMax = 60f, yMin = 65f, yMax = 100f },
        // Few, wide sweepers on a broad road.
        new() { name = "Sweepers", roadPoints = 12, roadWidth = 13f, roadSpacing = 0.6f, xMin = 40f, xMax = 85f, yMin = 140f, yMax = 190f },
    ];

    /// <summary>First straight of a path (the starting grid stands on it).</summary>
    public const float transitionLengh = 30f;

    /// <summary>Straight run-out after the finish line.</summary>
    public const float roadContinueAfterEndValue = 60f;

    /// <summary>Spacing of the border pieces along the road; a border piece is this long, plus its overlap.</summary>
    public const float colliderInterval = 5f;

    /// <summary>
    /// How far a border piece reaches beyond its own length back toward the piece it faces. The cleaned border
    /// points lie up to 1.15 intervals apart on the outside of bends, and pieces that merely touch still leave slits
    /// a ray slips through; 0.3 of an interval closes both with room to spare.
    /// </summary>
    public const float borderOverlap = 0.3f * colliderInterval;

    /// <summary>Consecutive levels that share an environment.</summary>
    public const int ConsecutivSameLevel = 3;

    /// <summary>Largest gap between the vertices of a sampled track path.</summary>
    public const float pathVertexSpacing = 2f;

    /// <summary>Nominal coins per level (0.8 to 1.2 times this are laid).</summary>
    public const float coinPerLevels = 30f;

    /// <summary>Smallest spacing of coins along the path.</summary>
    public const float minDistBetweencoins = 20f;

    /// <summary>Road depth below its surface.</summary>
    public const float roadThickness = 0.6f;

    // Speed pads; the game flow controller hands these to the karts.
    public const float acceleratorValue = 1.5f;
    public const float acceleratortime = 0.25f;
    public const float decceleratorValue = 0.55f;
    public const float decceleratortime = 0.35f;
    public const float returnToNormalTime = 1.2f;
    public const float speedModificationTimeLast = 1.5f;

    /// <summary>Where the front of the starting grid stands, relative to the level object (the path starts at z = -10).</summary>
    public static readonly System.Numerics.Vector3 startMarkerPosition = new(0f, 0f, 25f);
}
