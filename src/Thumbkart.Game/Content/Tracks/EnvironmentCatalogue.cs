using System.Reflection;
using Thumbkart.Platform;

namespace Thumbkart.Content.Tracks;

/// <summary>
/// The environments of the game in cycle order: those found from the classes that implement
/// <see cref="IEnvironmentContent"/>, then those of <see cref="Environments.EnvironmentLibrary"/>.
/// </summary>
public static class EnvironmentCatalogue
{
    /// <summary>Every environment in cycle order. Read-only: found once, the same in every game of the process.</summary>
    public static IReadOnlyList<IEnvironmentContent> All { get; } = Discover();

    /// <summary>The folder names in cycle order (the generator's <c>enviroUrl</c>).</summary>
    public static string[] Names()
    {
        var library = Environments.EnvironmentLibrary.Names;
        var names = new string[All.Count + library.Count];
        for (int i = 0; i < All.Count; i++)
        {
            names[i] = All[i].Name;
        }

        for (int i = 0; i < library.Count; i++)
        {
            names[All.Count + i] = library[i];
        }

        return names;
    }

    /// <summary>Fog and clear colour for environment <paramref name="name"/>: the colour of its horizon.</summary>
    public static Color FogColor(string name)
    {
        foreach (var environment in All)
        {
            if (environment.Name == name)
            {
                return environment.FogColor;
            }
        }

        return Environments.EnvironmentLibrary.Find(name)?.FogColor ?? new Color(0.8f, 0.9f, 0.98f);
    }

    public static Color[] DustColors()
    {
        var names = Names();
        var colors = new Color[names.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            // The library's environments name no dust of their own; their ground's tone is near enough.
            colors[i] = i < All.Count ? All[i].DustColor : Color.Lerp(FogColor(names[i]), new Color(0.6f, 0.5f, 0.4f), 0.6f);
        }

        return colors;
    }

    public static void RegisterAll(ResourceStore resources)
    {
        foreach (var environment in All)
        {
            environment.Register(resources);
        }

        Environments.EnvironmentLibrary.Register(resources);
        foreach (var name in Names())
        {
            // The ground material's texture under a path of its own, so level files can name it; looked up lazily.
            string texturePath = TrackResources.GroundTexture(name);
            string materialPath = TrackResources.GroundMaterial(name);
            if (!resources.Contains(texturePath) && resources.Contains(materialPath))
            {
                resources.Register(texturePath, () => (EngineObject?)resources.Load<Platform.Rendering.Material>(materialPath)?.mainTexture ?? new Platform.Rendering.Texture2D(1, 1, "missing ground"));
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
