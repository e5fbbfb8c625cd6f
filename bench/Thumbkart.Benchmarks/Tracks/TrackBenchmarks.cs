using BenchmarkDotNet.Attributes;
using Thumbkart.Content.Tracks;
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Tracks;

namespace Thumbkart.Benchmarks.Tracks;

/// <summary>
/// The costs of the tracks: the synchronous part of generating a level (targets: under 30 ms), one frame of
/// the decoration routines that follow it (under 3 ms a frame) and loading a prebuilt level (under 50 ms).
/// Each iteration gets a fresh game, so every measured call starts from the state the game would be in.
/// </summary>
[MemoryDiagnoser]
public class TrackBenchmarks
{
    /// <summary>Frames the decoration routines take (one near piece per routine and one far piece a frame).</summary>
    private const int DecorationFrames = 20;

    private Engine engine = null!;
    private LevelManager generator = null!;
    private LevelLoader loader = null!;
    private string[] levels = [];

    private void NewGame()
    {
        engine?.Dispose();
        engine = new Engine(seed: 7);
        TrackContent.Register(engine.Resources);
        var game = new GameObject(engine, "Game").AddComponent<GameManagerScript>();
        game.datas.level = 1;
        GameManagerScript.instance = game;
        var skyGround = SkyGroundBuilder.Build(engine,
            engine.Resources.Load<Texture2D>(TrackResources.DefaultSkyTexture)!,
            engine.Resources.Load<Texture2D>(TrackResources.DefaultGroundTexture)!);
        game.skyGroundScript = skyGround;
        generator = TrackSetup.ConfigureGenerator(new GameObject(engine, "Level Manager").AddComponent<LevelManager>(), skyGround.groundRenderer);
        loader = new GameObject(engine, "Level Loader").AddComponent<LevelLoader>();
        game.levelManagerScript = loader;
        // A running game's physics world already holds bodies (the karts); its first body pays a one-off set-up
        // that is no part of generating a level. It is a kart-like body at road height, far off to the side: the
        // physics world sets aside static colliders no such body can reach, and a world without one would set
        // aside every piece of the new level, which no game does.
        var warmUp = new GameObject(engine, "Physics warm-up");
        warmUp.transform.position = new System.Numerics.Vector3(5000f, 0.5f, 5000f);
        warmUp.AddComponent<Platform.Physics.BoxCollider>();
        var body = warmUp.AddComponent<Platform.Physics.Rigidbody>();
        body.useGravity = false;
        body.constraints = Platform.Physics.RigidbodyConstraints.FreezeRotation | Platform.Physics.RigidbodyConstraints.FreezePositionY;
        engine.Physics.SyncTransforms();
        // The environment's templates are built on first use; a game has them by the time it generates.
        generator.SelectEnviro();
        foreach (var template in engine.Resources.LoadAll<ObjectTemplate>("Environments"))
        {
            _ = template.name;
        }
    }

    [IterationSetup(Target = nameof(CreateLevelSynchronousPart))]
    public void SetupCreate() => NewGame();

    [Benchmark]
    public void CreateLevelSynchronousPart() => generator.CreateLevel();

    [IterationSetup(Target = nameof(DecorationFrame))]
    public void SetupDecoration()
    {
        NewGame();
        generator.CreateLevel();
    }

    /// <summary>One frame while the decoration routines place their pieces (and the borders pop in).</summary>
    [Benchmark(OperationsPerInvoke = DecorationFrames)]
    public void DecorationFrame()
    {
        for (int i = 0; i < DecorationFrames; i++)
        {
            engine.Step(1f / 30f);
        }
    }

    [IterationSetup(Target = nameof(LoadPrebuiltLevel))]
    public void SetupLoad()
    {
        NewGame();
        if (levels.Length == 0)
        {
            string folder = PrebuiltLevels.FindFolder() ?? throw new InvalidOperationException("data/levels not found");
            var result = PrebuiltLevels.Load(folder, engine.Resources);
            if (!result.ok)
            {
                throw new InvalidOperationException(string.Join("\n", result.errors));
            }

            levels = result.levels;
        }
        else
        {
            PrebuiltLevels.Load(PrebuiltLevels.FindFolder()!, engine.Resources);
        }

        TrackSetup.ConfigureLoader(loader, levels);
        // Build the level's content once so the measured load is a level change, not the first use of the templates.
        loader.LoadLevel(2);
        loader.DestroyLevel();
        engine.Step(1f / 30f);
    }

    [Benchmark]
    public void LoadPrebuiltLevel() => loader.LoadLevel(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        engine?.Dispose();
        GameManagerScript.instance = null!;
    }
}
