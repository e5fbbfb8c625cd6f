using Thumbkart.Content.Karts;
using Thumbkart.Content.Screens;
using Thumbkart.Content.Skins;
using Thumbkart.Content.Tracks;
using Thumbkart.Platform;
using Thumbkart.Tracks;

namespace Thumbkart.Content;

/// <summary>The one entry point that registers all of the game's content in an engine's resource store: tracks and
/// environments, the prebuilt levels, karts and skins, and the screens.</summary>
public static class GameContent
{
    /// <summary>Registers everything not registered yet; returns the problems found in the level files (none when sound).</summary>
    public static IReadOnlyList<string> Register(Engine engine, string? levelsFolder = null)
    {
        var store = engine.Resources;
        var problems = new List<string>();
        if (!store.Contains(TrackResources.DefaultRoadMaterial))
        {
            TrackContent.Register(store);
        }

        if (store.PathsUnder(TrackResources.LevelPrefix.TrimEnd('/')).Count == 0)
        {
            string? folder = levelsFolder ?? PrebuiltLevels.FindFolder();
            if (folder is null)
            {
                problems.Add("no data/levels folder was found beside the game or above it");
            }
            else
            {
                var result = PrebuiltLevels.Load(folder, store);
                problems.AddRange(result.errors);
            }
        }

        // The authored kart bodies and the nineteen drivers first, so the kart templates find them.
        SkinContent.Register(store);
        KartContent.Register(engine);
        ScreenTemplates.Register(engine);
        return problems;
    }
}
