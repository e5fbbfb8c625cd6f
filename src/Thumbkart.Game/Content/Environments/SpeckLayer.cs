using Thumbkart.Platform;

namespace Thumbkart.Content.Environments;

/// <summary>One layer of specks on a ground texture.</summary>
internal readonly record struct SpeckLayer(Color[] Colors, int Cells, float Density, float MinRadius, float MaxRadius, float Elongation = 1f, int Seed = 0);
