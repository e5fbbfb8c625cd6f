using System.Numerics;
using BenchmarkDotNet.Attributes;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Benchmarks.Physics;

/// <summary>
/// A race-sized world: 7 karts circling through 400 static boxes and 60 trigger volumes on a ground mesh.
/// One physics step, and 1,000 ray casts, sphere casts and sphere overlaps against it; none may allocate.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private const float Dt = 0.02f;

    private readonly List<Rigidbody> karts = new();
    private readonly Vector3[] rayOrigins = new Vector3[1000];
    private readonly Vector3[] rayDirections = new Vector3[1000];
    private readonly List<Collider> overlaps = new();
    private Engine engine = null!;
    private PhysicsWorld world = null!;
    private float[] turnRates = [];

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(seed: 1);
        world = engine.Physics;
        var random = new GameRandom(1);

        var ground = new GameObject(engine, "ground").AddComponent<MeshCollider>();
        ground.SetMesh(
            [new(-150, 0, -150), new(-150, 0, 150), new(150, 0, 150), new(150, 0, -150)],
            [0, 1, 2, 0, 2, 3]);

        // Border-like boxes on a ring, with the karts' circles running just inside it.
        for (int i = 0; i < 400; i++)
        {
            float angle = i * MathF.Tau / 400f;
            float radius = i % 2 == 0 ? 60f : 64f;
            var go = new GameObject(engine, "border " + i);
            go.transform.position = new Vector3(MathF.Cos(angle) * radius, 0.95f, MathF.Sin(angle) * radius);
            go.transform.rotation = Rotations.Euler(0, -angle * Mathf.Rad2Deg, 0);
            go.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
        }

        for (int i = 0; i < 60; i++)
        {
            float angle = i * MathF.Tau / 60f;
            float radius = random.Range(20f, 55f);
            var go = new GameObject(engine, "pad " + i);
            go.transform.position = new Vector3(MathF.Cos(angle) * radius, 0.5f, MathF.Sin(angle) * radius);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(4, 1, 4);
            box.isTrigger = true;
            go.AddComponent<PadCounter>();
        }

        turnRates = new float[7];
        for (int i = 0; i < 7; i++)
        {
            var go = new GameObject(engine, "kart " + i);
            go.transform.position = new Vector3(20f + i * 5f, 0.55f, 0f);
            go.AddComponent<BoxCollider>().size = new Vector3(1.2f, 1f, 2f);
            var rb = go.AddComponent<Rigidbody>();
            rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            go.AddComponent<PadCounter>();
            karts.Add(rb);

            // Circles of different radii at 15 units per second.
            turnRates[i] = 15f / (20f + i * 5f) * Mathf.Rad2Deg * Dt;
        }

        for (int i = 0; i < rayOrigins.Length; i++)
        {
            rayOrigins[i] = new Vector3(random.Range(-50f, 50f), 0.5f, random.Range(-50f, 50f));
            float a = random.Range(0f, MathF.Tau);
            rayDirections[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        }

        // Settle: first contacts, trigger visits and list growth.
        for (int i = 0; i < 500; i++)
        {
            Step();
        }

        CastRays();
        CastSpheres();
        OverlapSpheres();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>One physics step with the karts steered as the game steers them: a turn and a velocity.</summary>
    [Benchmark]
    public void Step()
    {
        for (int i = 0; i < karts.Count; i++)
        {
            var kart = karts[i];
            kart.transform.Rotate(0f, turnRates[i], 0f);
            kart.velocity = kart.transform.forward * 15f;
        }

        world.Step(Dt);
    }

    /// <summary>1,000 probe rays of up to 1,000 units, as the computer karts cast them.</summary>
    [Benchmark]
    public int CastRays()
    {
        int hits = 0;
        for (int i = 0; i < rayOrigins.Length; i++)
        {
            if (world.Raycast(rayOrigins[i], rayDirections[i], out var hit, 1000f))
            {
                hits += hit.distance > 0f ? 1 : 0;
            }
        }

        return hits;
    }

    /// <summary>1,000 obstacle tests of the computer karts' kind: a sphere of radius 2 swept 20 units ahead.</summary>
    [Benchmark]
    public int CastSpheres()
    {
        int hits = 0;
        for (int i = 0; i < rayOrigins.Length; i++)
        {
            hits += world.SphereCast(rayOrigins[i], 2f, rayDirections[i], 20f) ? 1 : 0;
        }

        return hits;
    }

    /// <summary>1,000 free-spot tests of the decoration's kind: which colliders overlap a sphere of radius 3.</summary>
    [Benchmark]
    public int OverlapSpheres()
    {
        int found = 0;
        for (int i = 0; i < rayOrigins.Length; i++)
        {
            found += world.OverlapSphere(rayOrigins[i], 3f, overlaps, PhysicsWorld.AllLayers);
        }

        return found;
    }

    private sealed class PadCounter : Behaviour
    {
        public int Visits;

        protected internal override void OnTriggerEnter(Collider other) => Visits++;

        protected internal override void OnCollisionEnter(Collision collision) => Visits++;
    }
}
