using System.Numerics;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Platform.Tests.Physics;

/// <summary>An engine with helpers to put bodies and colliders in its world and step it.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Dt = 0.02f;

    public PhysicsScene()
    {
        Engine = new Engine { RethrowExceptions = true };
    }

    public Engine Engine { get; }

    public PhysicsWorld World => Engine.Physics;

    public GameObject StaticBox(Vector3 position, Vector3 size, string name = "box", int layer = 0, bool trigger = false)
    {
        var go = new GameObject(Engine, name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public GameObject Trigger(Vector3 position, Vector3 size, string name = "trigger") => StaticBox(position, size, name, trigger: true);

    /// <summary>A dynamic body with a box collider, no gravity and no drag unless asked.</summary>
    public Rigidbody Body(Vector3 position, Vector3 size, string name = "body", bool gravity = false)
    {
        var go = new GameObject(Engine, name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.angularDrag = 0f;
        return rb;
    }

    /// <summary>A flat square of ground made of two triangles facing up, centred on <paramref name="position"/>.</summary>
    public MeshCollider Ground(Vector3 position, float half = 50f, string name = "ground")
    {
        var go = new GameObject(Engine, name);
        go.transform.position = position;
        var mesh = go.AddComponent<MeshCollider>();
        mesh.SetMesh(
            [new(-half, 0, -half), new(-half, 0, half), new(half, 0, half), new(half, 0, -half)],
            [0, 1, 2, 0, 2, 3]);
        return mesh;
    }

    /// <summary>
    /// A 60 × 60 road of 1,800 triangles, centred on the origin, with gentle bumps up to 0.4 high: the obstacle
    /// probe's ground, where a sphere meets some triangles and only just clears others.
    /// </summary>
    public GameObject BumpyRoad(string name = "road")
    {
        const int n = 30;
        const float cell = 2f;
        var vertices = new List<Vector3>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                vertices.Add(new Vector3(x * cell - 30f, 0.4f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f), z * cell - 30f));
        var triangles = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                triangles.AddRange([i, i + n + 1, i + n + 2, i, i + n + 2, i + 1]);
            }
        var road = new GameObject(Engine, name);
        road.AddComponent<MeshCollider>().SetMesh(vertices.ToArray(), triangles.ToArray());
        return road;
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(Dt);
        }
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes every contact callback it receives into a shared journal.</summary>
internal sealed class ContactLog : Behaviour
{
    public List<string> Journal { get; set; } = new();

    public Vector3 LastNormal { get; private set; }

    public Vector3 LastRelativeVelocity { get; private set; }

    public Rigidbody? LastRigidbody { get; private set; }

    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Journal.Add($"{name} hit {collision.gameObject.name}");
        LastNormal = collision.GetContact(0).normal;
        LastRelativeVelocity = collision.relativeVelocity;
        LastRigidbody = collision.rigidbody;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Journal.Add($"{name} enter {other.name}");
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{name} exit {other.name}");
}
