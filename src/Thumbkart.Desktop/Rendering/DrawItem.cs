using Microsoft.Xna.Framework;

namespace Thumbkart.Desktop.Rendering;

/// <summary>One sub-mesh to draw with one material at one world matrix.</summary>
internal struct DrawItem
{
    public GpuMesh Mesh;
    public int SubMesh;
    public GpuMaterial Material;
    public Matrix World;

    /// <summary>View depth of the object's centre, for back-to-front order of transparent draws.</summary>
    public float Depth;

    /// <summary>Culling reversed by a negative scale (an odd number of mirrored axes).</summary>
    public bool Mirrored;
}
