using BenchmarkDotNet.Attributes;
using Thumbkart.Input;
using Thumbkart.Platform;
using Thumbkart.Race;

namespace Thumbkart.Benchmarks.Karts;

/// <summary>
/// A race on the first prebuilt level: seven karts with their probes, the level's borders, pads and coins.
/// <see cref="FixedStep"/> is a frame of exactly one physics step (FixedUpdate of every kart, the physics
/// step with its contacts, then the frame's own work); <see cref="GameFrame"/> is a frame at the game's 30 fps.
/// Each iteration starts from the grid, released, so the pack's early contacts are in every measurement.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RaceStepBenchmarks
{
    private const int StepsPerIteration = 1000;

    private Engine engine = null!;
    private DriveRace race = null!;

    [GlobalSetup]
    public void Setup()
    {
        InputManager.ClearStaticState();
        engine = new Engine(seed: 1);
        race = DriveRace.Build(engine, level: 1);
        engine.Step(1f / 30f);

        // One whole race first: every pool, list and cache reaches its size.
        race.Release(playerSteers: false);
        engine.RunUntil(() => race.Recorder.AllFinished, 5000, 1f / 30f);
    }

    [IterationSetup]
    public void BackToTheGrid()
    {
        race.Roster.ResetIAs();
        race.Player.ResetPlayer();
        engine.Step(0.02f);
        race.Release(playerSteers: false);
        engine.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        InputManager.ClearStaticState();
    }

    [Benchmark(OperationsPerInvoke = StepsPerIteration)]
    [InvocationCount(1)]
    public void FixedStep()
    {
        for (int i = 0; i < StepsPerIteration; i++)
        {
            engine.Step(0.02f);
        }
    }

    [Benchmark(OperationsPerInvoke = StepsPerIteration)]
    [InvocationCount(1)]
    public void GameFrame()
    {
        for (int i = 0; i < StepsPerIteration; i++)
        {
            engine.Step(1f / 30f);
        }
    }
}
