namespace Thumbkart.Platform.Paths;

/// <summary>How the two control points around an anchor relate when points are moved.</summary>
public enum PathControlMode
{
    /// <summary>Control points are placed from the anchors alone, scaled by the auto control length.</summary>
    Automatic,

    /// <summary>Moving a control point turns the opposite one onto the same line, keeping its length.</summary>
    Aligned,

    /// <summary>Moving a control point sets the opposite one to its mirror image through the anchor.</summary>
    Mirrored,

    /// <summary>Every point moves on its own.</summary>
    Free,
}
