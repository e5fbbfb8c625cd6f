namespace Thumbkart.Platform.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
/// <remarks>
/// <see cref="sharedMesh"/> is the asset as given. The first read of <see cref="mesh"/> replaces a shared mesh with
/// this filter's own copy, so editing it changes no other object; assigning <see cref="mesh"/> makes the given
/// mesh this filter's own.
/// </remarks>
public sealed class MeshFilter : Component
{
    private Mesh? current;
    private bool owned;

    public Mesh? sharedMesh
    {
        get => current;
        set
        {
            current = value;
            owned = false;
        }
    }

    public Mesh? mesh
    {
        get
        {
            if (current != null && !owned)
            {
                current = current.Clone(current.name + " (Instance)");
                owned = true;
            }

            return current;
        }
        set
        {
            current = value;
            owned = value != null;
        }
    }
}
