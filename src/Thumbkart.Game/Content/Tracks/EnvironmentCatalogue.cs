using System.Reflection;
using Thumbkart.Platform;

namespace Thumbkart.Content.Tracks;

/// <summary>The environments of the game, found once from the classes that implement <see cref="IEnvironmentContent"/>.</summary>
public static class EnvironmentCatalogue
{
    /// <summary>Every environment in cycle order. Read-only: found once, the same in every game of the process.</summary>
    public static IReadOnlyList<IEnvironmentContent> All { get; } = Discover();

    /// <summary>The folder names in cycle order (the generator's <c>enviroUrl</c>).</summary>
    public static string[] Names()
    {
        var names = new string[All.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = All[i].Name;
        }

        return names;
    }

    public static Color[] DustColors()
    {
        var colors = new Color[All.Count];
        for (int i = 0; i < colors.Length; i++)
        {
            colors[i] = All[i].DustColor;
        }

        return colors;
    }

    public static void RegisterAll(ResourceStore resources)
    {
        foreach (var environment in All)
        {
            environment.Register(resources);
            string texturePath = TrackResources.GroundTexture(environment.Name);
            if (!resources.Contains(texturePath)
                && resources.Load<Platform.Rendering.Material>(TrackResources.GroundMaterial(environment.Name))?.mainTexture is { } texture)
            {
                resources.Register(texturePath, texture);
            }
        }
    }

    private static IReadOnlyList<IEnvironmentContent> Discover()
    {
        var found = new List<IEnvironmentContent>();
        foreach (var type in typeof(EnvironmentCatalogue).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IEnvironmentContent).IsAssignableFrom(type)
                || type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) is null)
            {
                continue;
            }

            found.Add((IEnvironmentContent)Activator.CreateInstance(type, nonPublic: true)!);
        }

        found.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Name, b.Name));
        return found.AsReadOnly();
    }
}
