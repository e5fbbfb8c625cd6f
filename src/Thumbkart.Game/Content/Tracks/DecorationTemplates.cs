using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Tracks;

/// <summary>Helpers for environment content: decoration and border templates from a mesh and a collider size.</summary>
public static class DecorationTemplates
{
    /// <summary>
    /// A decoration piece: mesh and renderer at the root, and the box collider the free-spot test reads (its world
    /// bounds size the test; the generator switches it off once placement is over).
    /// </summary>
    public static ObjectTemplate Piece(string name, Mesh mesh, Material material, Vector3 colliderSize)
    {
        return new ObjectTemplate(name, engine =>
        {
            var root = new GameObject(engine, name);
            root.AddComponent<MeshFilter>().sharedMesh = mesh;
            root.AddComponent<MeshRenderer>().sharedMaterial = material;
            var box = root.AddComponent<BoxCollider>();
            box.size = colliderSize;
            box.center = new Vector3(0f, colliderSize.Y * 0.5f, 0f);
            return root;
        });
    }

    /// <summary>
    /// A border piece: a solid box of <paramref name="colliderSize"/> centred on the pivot, which the generator puts
    /// 0.95 above the road edge; the model hangs down to the ground.
    /// </summary>
    public static ObjectTemplate Border(string name, Mesh mesh, Material material, Vector3 colliderSize, int layer = Layers.Default)
    {
        return new ObjectTemplate(name, engine =>
        {
            var root = new GameObject(engine, name) { layer = layer };
            var box = root.AddComponent<BoxCollider>();
            box.size = colliderSize;
            var model = new GameObject(engine, "Model") { layer = layer };
            model.transform.SetParent(root.transform, false);
            model.AddComponent<MeshFilter>().sharedMesh = mesh;
            model.AddComponent<MeshRenderer>().sharedMaterial = material;
            return root;
        });
    }
}
