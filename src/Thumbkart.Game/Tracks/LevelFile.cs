using System.Numerics;

namespace Thumbkart.Tracks;

/// <summary>
/// A prebuilt level as saved under data/levels: the path, the road, and every piece the generator placed, with
/// the resource paths of the templates, materials and textures it was made of. Placements are in the level
/// object's own space; every turn is about the vertical only (the generator makes no other), saved as a yaw.
/// </summary>
public sealed class LevelFile
{
    public const int CurrentVersion = 1;

    public int version = CurrentVersion;
    public string name = "";
    public int seed;
    public string environment = "";

    public string skyTexture = "";
    public string groundTexture = "";
    public string decceleratorTexture = "";

    public Vector2[] anchors = [];
    public float autoControlLength;
    public float vertexSpacing;

    public float roadWidth;
    public float thickness;
    public float textureTiling;
    public string roadMaterial = "";
    public string undersideMaterial = "";

    /// <summary>World z of the finish, as the generator gave the game flow controller.</summary>
    public float levelLimit;

    public Placement startPosition;
    public string finishLineTemplate = "";
    public Placement finishLine;

    public string borderTemplate = "";
    public Placement[] leftBorders = [];
    public Placement[] rightBorders = [];
    public Placement[] backBorders = [];

    public PadEntry[] pads = [];
    public DecorationEntry[] decoration = [];

    /// <summary>A position and a turn about the vertical, in degrees.</summary>
    public readonly record struct Placement(Vector3 position, float yaw);

    /// <summary>A speed pad: an accelerator or a decelerator, by its template's resource path.</summary>
    public readonly record struct PadEntry(string template, bool accelerator, Placement at);

    /// <summary>A decoration piece by its template's resource path, with its height factor (its scale is (1, height, 1)).</summary>
    public readonly record struct DecorationEntry(string template, Placement at, float height);
}
