namespace Thumbkart.Platform.Paths;

/// <summary>The space a path lives in.</summary>
public enum PathSpace
{
    /// <summary>Full 3D: anchors keep their height; normals follow a twist-free frame along the curve.</summary>
    XYZ,

    /// <summary>The ground plane: every point has y = 0 and normals lie in the plane.</summary>
    XZ,
}
