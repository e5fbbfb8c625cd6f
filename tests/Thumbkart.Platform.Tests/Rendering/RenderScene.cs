/*
 * Owns one engine per test and builds objects in it, so tests share no engine and disposing the
 * scene disposes the engine. Objects come from Object, which Add, MeshObject and Camera extend
 * with components. Time moves only through Run, in equal steps.
 */
using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.Tests.Rendering;

/// <summary>An empty engine for rendering tests, with helpers to make the usual objects.</summary>
internal sealed class RenderScene : IDisposable
{
    /// <summary>
    /// Tests turn times into frame counts with this step: 15 frames are half a second.
    /// </summary>
    public const float Frame = 1f / 30f;

    public RenderScene(int seed = 1)
    {
        Engine = new Engine(seed) { RethrowExceptions = true };
    }

    public Engine Engine { get; }

    public RenderWorld World => RenderWorld.Of(Engine);

    public GameObject Object(string name = "Object", Vector3 position = default)
    {
        var go = new GameObject(Engine, name);
        go.transform.position = position;
        return go;
    }

    /// <summary>
    /// The position is set before the component is added, so a new component never sees a move from
    /// the origin.
    /// </summary>
    public T Add<T>(string name = "Object", Vector3 position = default)
        where T : Component, new() => Object(name, position).AddComponent<T>();

    public MeshRenderer MeshObject(string name, Mesh mesh, params Material[] materials)
    {
        var go = Object(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = materials;
        return renderer;
    }

    /// <summary>A camera at <paramref name="position"/> looking along +z (or turned by <paramref name="rotation"/>).</summary>
    public Camera Camera(Vector3 position, Quaternion? rotation = null, string name = "Camera")
    {
        var go = Object(name, position);
        // A null rotation stands for none given, because a default Quaternion is all zeros and not
        // a valid rotation.
        go.transform.rotation = rotation ?? Quaternion.Identity;
        return go.AddComponent<Camera>();
    }

    public void Run(int frames) => Engine.RunFrames(frames, Frame);

    public void Dispose() => Engine.Dispose();
}
