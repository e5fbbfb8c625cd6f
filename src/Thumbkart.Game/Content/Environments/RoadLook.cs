using Thumbkart.Platform;

namespace Thumbkart.Content.Environments;

/// <summary>Colours and wear of a road texture.</summary>
internal sealed record RoadLook(
    Color SurfaceLow,
    Color SurfaceHigh,
    Color EdgeLine,
    Color CentreDash,
    Color Shoulder,
    float ShoulderWidth = 0.05f,
    float Ruts = 0.3f,
    Color[]? Litter = null,
    float LitterDensity = 0f,
    int Seed = 7);
