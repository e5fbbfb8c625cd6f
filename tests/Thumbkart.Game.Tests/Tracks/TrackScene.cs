/*
 * Assembles a small running game for track tests and takes it down on disposal. The constructor
 * registers the content before anything loads from it, then builds the sky and ground, whose
 * ground renderer the generator is configured with, and hands the parts to the game manager. After
 * that, Generate can be called to get a finished road.
 */
using Thumbkart.Content.Tracks;
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Tracks;

namespace Thumbkart.Game.Tests.Tracks;

/// <summary>One game with the track content registered, a controller, the sky and ground, a generator and a loader.</summary>
internal sealed class TrackScene : IDisposable
{
    public TrackScene(int seed = 1, int level = 1)
    {
        Engine = new Engine(seed) { RethrowExceptions = true };
        TrackContent.Register(Engine.Resources);
        var game = new GameObject(Engine, "Game");
        Game = game.AddComponent<GameManagerScript>();
        Game.datas.level = level;
        GameManagerScript.instance = Game;
        SkyGround = SkyGroundBuilder.Build(Engine,
            Engine.Resources.Load<Platform.Rendering.Texture2D>(TrackResources.DefaultSkyTexture)!,
            Engine.Resources.Load<Platform.Rendering.Texture2D>(TrackResources.DefaultGroundTexture)!);
        Game.skyGroundScript = SkyGround;
        Generator = TrackSetup.ConfigureGenerator(new GameObject(Engine, "Level Manager").AddComponent<LevelManager>(), SkyGround.groundRenderer);
        Loader = new GameObject(Engine, "Level Loader").AddComponent<LevelLoader>();
        Game.levelManagerScript = Loader;
    }

    public Engine Engine { get; }
    public GameManagerScript Game { get; }
    public SkyGround SkyGround { get; }
    public LevelManager Generator { get; }
    public LevelLoader Loader { get; }

    /// <summary>Generates a level and runs until its routines have ended (two seconds of frames).</summary>
    public RoadCreatorManager Generate()
    {
        Generator.CreateLevel();
        Engine.RunFrames(60);
        return Generator.ActualRoad!;
    }

    public void Dispose()
    {
        // The instance is static and outlives this engine, so it is cleared before the engine
        // goes. There is one slot for the process: a second scene alive at the same time would
        // overwrite it.
        GameManagerScript.instance = null!;
        Engine.Dispose();
    }
}
