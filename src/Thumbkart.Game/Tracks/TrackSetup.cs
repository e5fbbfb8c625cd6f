/*
 * Copies tuning values, environment lists and object templates into a generator or loader the
 * caller already has, and returns that same instance. Both configuring methods fetch their
 * templates through Required, from the resource store of the component's own engine, so the track
 * content must be registered in that store beforehand. The class keeps no state, and a missing
 * template stops the setup with an exception.
 */
using Thumbkart.Content.Tracks;
using Thumbkart.Content.Tuning;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Tracks;

/// <summary>Puts the track components of a scene together with the game's tuning and the registered track content.</summary>
public static class TrackSetup
{
    /// <summary>Gives a generator its templates, environments and tuning. The resources must hold the track content.</summary>
    public static LevelManager ConfigureGenerator(LevelManager manager, MeshRenderer groundRenderer)
    {
        var resources = manager.Engine.Resources;
        manager.enviroUrl = EnvironmentCatalogue.Names();
        manager.dustColorEnviro = EnvironmentCatalogue.DustColors();
        manager.levelsData = TrackTuning.levelsData();
        // Each of these four lookups can throw, which leaves the manager with its environment
        // lists and level data set but the ground renderer and the tuning values below unassigned.
        manager.PathCreatorPrefab = Required(resources, TrackResources.PathCreatorPrefab);
        manager.finishingLinePrefab = Required(resources, TrackResources.FinishLine);
        manager.acceleratorPrefab = Required(resources, TrackResources.Accelerator);
        manager.decceleratorPrefab = Required(resources, TrackResources.Deccelerator);
        manager.groundMeshRenderer = groundRenderer;
        manager.colliderInterval = TrackTuning.colliderInterval;
        manager.roadContinueAfterEndValue = TrackTuning.roadContinueAfterEndValue;
        manager.transitionLengh = TrackTuning.transitionLengh;
        manager.ConsecutivSameLevel = TrackTuning.ConsecutivSameLevel;
        manager.acceleratorValue = TrackTuning.acceleratorValue;
        manager.acceleratortime = TrackTuning.acceleratortime;
        manager.decceleratorValue = TrackTuning.decceleratorValue;
        manager.decceleratortime = TrackTuning.decceleratortime;
        manager.returnToNormalTime = TrackTuning.returnToNormalTime;
        manager.speedModificationTimeLast = TrackTuning.speedModificationTimeLast;
        return manager;
    }

    /// <summary>Gives a loader its coin and level list.</summary>
    public static LevelLoader ConfigureLoader(LevelLoader loader, string[] levels)
    {
        loader.levels = levels;
        // Throws when the coin template is missing; the level list is already assigned by then,
        // the coin tuning is not.
        loader.coin = Required(loader.Engine.Resources, TrackResources.Coin);
        loader.coinPerLevels = TrackTuning.coinPerLevels;
        loader.minDistBetweencoins = TrackTuning.minDistBetweencoins;
        return loader;
    }

    /// <summary>
    /// Turns a null from Load into an exception naming the path, so no template field is assigned
    /// null here.
    /// </summary>
    private static ObjectTemplate Required(ResourceStore resources, string path) =>
        resources.Load<ObjectTemplate>(path) ?? throw new InvalidOperationException($"The resource \"{path}\" is not registered; register the track content first.");
}
