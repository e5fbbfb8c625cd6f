/*
 * Builds one engine full of spinner objects, settles it for five frames, then measures single
 * steps of that same engine until cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Thumbkart.Platform;

namespace Thumbkart.Benchmarks.Core;

/// <summary>One frame of the bare loop with many updating components: the cost every game frame pays.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Engine engine = null!;

    /// <summary>
    /// BenchmarkDotNet fills this in before the global setup runs, which creates that many objects.
    /// </summary>
    [Params(1000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(seed: 1);
        for (var i = 0; i < Components; i++)
        {
            var go = new GameObject(engine, "spinner " + i);
            go.AddComponent<Spinner>();
        }
        // settle: Start calls, list growth
        engine.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>
    /// At 0.02 s per physics step, a frame spans about 1.67 steps, so FixedUpdate calls vary
    /// between frames.
    /// </summary>
    [Benchmark]
    public void OneFrame() => engine.Step(1f / 30f);

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected internal override void Update()
        {
            // Adds 3 degrees per 1/30 s frame; the angle is never wrapped.
            angle += 90f * Time.deltaTime;
            transform.localRotation = Rotations.Euler(0f, angle, 0f);
        }

        protected internal override void FixedUpdate() => angle += 0.01f;

        protected internal override void LateUpdate() => transform.localPosition = new System.Numerics.Vector3(angle * 0.001f, 0f, 0f);
    }
}
