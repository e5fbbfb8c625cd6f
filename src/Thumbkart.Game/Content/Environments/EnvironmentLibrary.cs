using Thumbkart.Platform;

namespace Thumbkart.Content.Environments;

/// <summary>
/// The environments of this folder: their folder names, in the order levels cycle through them, and one call
/// that registers all their resources (built lazily, on first load) in a resource store.
/// </summary>
public static class EnvironmentLibrary
{
    /// <summary>
    /// Repeats of the road texture along a whole road. The road's v runs 0..1 over the path, and a generated
    /// path is some 600 to 900 units long, so this gives about one repeat (two centre dashes) per 20 units.
    /// </summary>
    public const float RoadTextureTiling = 36f;

    /// <summary>World units one repeat of a ground texture is meant to cover (give the ground mesh uv = xz / this).</summary>
    public const float GroundTileSize = 16f;

    private static readonly EnvironmentDefinition[] Definitions =
    [
        new DesertEnvironment(),
        new SnowfieldEnvironment(),
        new AutumnForestEnvironment(),
        new BeachEnvironment(),
    ];

    /// <summary>Folder names under "Environments/".</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Definitions, d => d.Name);

    /// <summary>Registers the resources of every environment of <see cref="Names"/>.</summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var definition in Definitions)
        {
            definition.Register(store);
        }
    }

    /// <summary>The fog, ambient and dust colours of an environment of <see cref="Names"/>, or null for another name.</summary>
    public static EnvironmentLook? Look(string name) =>
        Find(name) is { } d ? new EnvironmentLook(d.FogColor, d.AmbientLight, d.DustColor) : null;

    internal static EnvironmentDefinition? Find(string name)
    {
        foreach (var definition in Definitions)
        {
            if (string.Equals(definition.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return definition;
            }
        }

        return null;
    }
}
