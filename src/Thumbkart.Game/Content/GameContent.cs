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
    /// <summary>Registers everything not registered yet; returns the problems found in the level files (none when sound).
    /// With <paramref name="makeAhead"/> the textures and meshes are made on other threads from now on (the game's
    /// launch), otherwise each on first use.</summary>
    public static IReadOnlyList<string> Register(Engine engine, string? levelsFolder = null, bool makeAhead = false)
    {
        var store = engine.Resources;
        if (makeAhead)
        {
            ContentAhead.Ask(store);
        }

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
