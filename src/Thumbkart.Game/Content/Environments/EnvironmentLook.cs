using Thumbkart.Platform;

namespace Thumbkart.Content.Environments;

/// <summary>The light that goes with an environment's sky: fog and clear colour, ambient light, and the colour of dust kicked up in it.</summary>
public readonly record struct EnvironmentLook(Color Fog, Color Ambient, Color Dust);
