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
    /// <remarks>
    /// <paramref name="distant"/>, if given, is the coarser copy drawn from <see cref="Environments.DecorationFactory.DistantFromFor"/>
    /// its height on; pieces are static scenery either way, so the renderer merges them with their neighbours.
    /// </remarks>
    public static ObjectTemplate Piece(string name, Mesh mesh, Material material, Vector3 colliderSize, Mesh? distant = null)
    {
        return new ObjectTemplate(name, engine =>
        {
            var root = new GameObject(engine, name) { layer = GameLayers.Decoration };
            root.AddComponent<MeshFilter>().sharedMesh = mesh;
            var renderer = root.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = material;
            renderer.staticScenery = true;
            if (distant is not null)
            {
                renderer.distantMesh = distant;
                renderer.distantFrom = Environments.DecorationFactory.DistantFromFor(mesh.bounds.size.Y);
            }

            var box = root.AddComponent<BoxCollider>();
            box.size = colliderSize;
            box.center = new Vector3(0f, colliderSize.Y * 0.5f, 0f);
            return root;
        });
    }

    /// <summary>
    /// A border piece: a solid box of <paramref name="colliderSize"/> centred on the pivot, which the generator puts
    /// 0.95 above the road edge (the mesh hangs down from it to the ground), lengthened by <paramref name="overlap"/>
    /// along +z. Every piece after the first faces its predecessor, so the extra length closes the gap to it.
    /// </summary>
    public static ObjectTemplate Border(string name, Mesh mesh, Material material, Vector3 colliderSize, float overlap, Mesh? distant = null)
    {
        return new ObjectTemplate(name, engine =>
        {
            // One object per piece: a track has some 600 of them, so every extra object shows in the load time.
            var root = new GameObject(engine, name) { layer = GameLayers.Barrier };
            root.AddComponent<MeshFilter>().sharedMesh = mesh;
            var renderer = root.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = material;
            renderer.staticScenery = true;
            if (distant is not null)
            {
                renderer.distantMesh = distant;
                renderer.distantFrom = Environments.DecorationFactory.BorderDistantFrom;
            }

            var box = root.AddComponent<BoxCollider>();
            box.size = colliderSize + new Vector3(0f, 0f, overlap);
            box.center = new Vector3(0f, 0f, overlap * 0.5f);
            return root;
        });
    }
}
