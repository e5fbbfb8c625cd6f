using System.Numerics;
using BenchmarkDotNet.Attributes;
using Thumbkart.Platform;
using Thumbkart.Platform.Tweening;

namespace Thumbkart.Benchmarks.Tweening;

/// <summary>One frame of the tween update with 2,000 tweens running; a steady frame must allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    private const int TweenCount = 2000;
    private const float Dt = 1f / 30f;

    private Engine engine = null!;
    private float[] values = null!;
    private Transform[] movers = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(seed: 1);
        engine.Tweens.SetCapacity(TweenCount + 100, 50);
        values = new float[TweenCount / 2];
        movers = new Transform[100];
        for (var i = 0; i < movers.Length; i++)
        {
            movers[i] = new GameObject(engine, "Mover " + i).transform;
        }

        // A mix like the game's: getter/setter floats, positions, scales and rotations, every ease, endless loops.
        var eases = Enum.GetValues<Ease>();
        for (var i = 0; i < TweenCount; i++)
        {
            var ease = eases[i % eases.Length];
            var loopType = (LoopType)(i % 3);
            Tween tween;
            switch (i % 4)
            {
                case 0:
                case 1:
                {
                    var k = i / 2;
                    tween = engine.Tweens.To(() => values[k], v => values[k] = v, 10f, 0.5f + i % 7 * 0.25f);
                    break;
                }
                case 2:
                    tween = movers[i % movers.Length].TweenPosition(new Vector3(i, 1f, 2f), 1.3f);
                    break;
                default:
                    tween = movers[i % movers.Length].TweenRotation(new Vector3(0f, 0f, 90f), 0.9f, (RotateMode)(i % 4));
                    break;
            }

            tween.SetEase(ease).SetLoops(-1, loopType).SetId("Bench_" + i % 10);
        }

        // Let every tween read its start value, so the measured frames are steady ones.
        engine.Tweens.Update(Dt, Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Description = "2,000 running tweens, one frame")]
    public void AdvanceOneFrame() => engine.Tweens.Update(Dt, Dt);

    [Benchmark(Description = "100 pooled shortcut tweens created, killed by id, pooled by a frame")]
    public int CreateAndKillPooled()
    {
        for (var i = 0; i < 100; i++)
        {
            movers[i].TweenLocalScale(Vector3.One, 0.5f).SetId("Churn");
        }

        var killed = engine.Tweens.Kill("Churn");
        engine.Tweens.Update(0f, 0f); // returns the killed tweens to the pool
        return killed;
    }
}
