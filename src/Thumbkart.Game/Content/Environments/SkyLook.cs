using Thumbkart.Platform;

namespace Thumbkart.Content.Environments;

/// <summary>Colours, sun and clouds of a sky texture; the sun at (<see cref="SunU"/>, <see cref="SunV"/>).</summary>
internal sealed record SkyLook(
    Color Horizon,
    Color Middle,
    Color Zenith,
    Color Sun,
    Color Cloud,
    float SunU = 0.3f,
    float SunV = 0.35f,
    float SunSize = 0.05f,
    float Clouds = 0.35f,
    int Seed = 1);
