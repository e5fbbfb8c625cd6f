using Microsoft.Xna.Framework;

namespace Thumbkart.Desktop.Rendering;

/// <summary>One sub-mesh to draw with one material at one world matrix.</summary>
internal struct DrawItem
{
    public GpuMesh Mesh;

    /// <summary>Set instead of <see cref="Mesh"/> for moving pieces merged this frame (world coordinates, drawn from arrays).</summary>
    public MovingBatches.Group? Group;
    public int SubMesh;
    public GpuMaterial Material;
    public Matrix World;

    /// <summary>Draw order group of the material (lower first), then depth.</summary>
    public int Queue;

    /// <summary>View depth of the object's centre, for back-to-front order of transparent draws.</summary>
    public float Depth;

    /// <summary>The world matrix mirrors (negative scale on an odd number of axes): winding is reversed.</summary>
    public bool Mirrored;

    /// <summary>
    /// Above 0 for a static batch with the light baked into its vertex colours: drawn unlit with this as the diffuse
    /// colour (the baked colours are the lit ones divided by it).
    /// </summary>
    public float BakeScale;

    /// <summary>
    /// Drawn from the frame's own index list (<see cref="FrameIndices"/>): the triangles of <see cref="Mesh"/> chosen
    /// on the CPU, <see cref="FrameTriangles"/> from index <see cref="FrameStart"/>, instead of a whole sub-mesh.
    /// </summary>
    public bool FromFrame;

    /// <summary>Every point lies nearer than the fog starts: drawn without fog, which would add nothing there.</summary>
    public bool Fogless;
    public int FrameStart;
    public int FrameTriangles;
}
