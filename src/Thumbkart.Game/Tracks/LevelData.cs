namespace Thumbkart.Tracks;

/// <summary>One set of track generation parameters.</summary>
public sealed class LevelData
{
    /// <summary>Label of the entry; not read by code.</summary>
    public string name = "";

    /// <summary>Steps of the anchor loop; with 5 or more, the number of anchors of the path.</summary>
    public int roadPoints;

    /// <summary>Half-width of the road given to the road mesh builder.</summary>
    public float roadWidth;

    /// <summary>Auto control length of the path; also sets the second and second-to-last straights (2 × this × transition length).</summary>
    public float roadSpacing;

    /// <summary>Range of the sideways offset of an interior anchor from the one before it.</summary>
    public float xMin;
    public float xMax;

    /// <summary>Range of the forward advance (world z) of an interior anchor from the one before it.</summary>
    public float yMin;
    public float yMax;
}
