using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Skins;

/// <summary>
/// The distant level of detail of karts and drivers: the same builders with half the segments, drawn once
/// the camera is <see cref="DistantFrom"/> away. The player's kart sits about 5 units from the chase camera
/// and keeps its full meshes; the computer karts ahead are mostly 15–60 units away, where a kart is under a
/// hundred pixels wide and the halved curves do not show.
/// </summary>
internal static class SkinDetail
{
    /// <summary>Share of the segments the distant meshes keep.</summary>
    public const float Distant = 0.5f;

    /// <summary>Parts smaller than this across (metres) are left out of the distant meshes: under 1.5 pixels from 12 units on.</summary>
    public const float SmallestPart = 0.03f;

    /// <summary>A builder for the distant copy, or for the full one at detail 1.</summary>
    public static MeshBuilder Builder(float detail) =>
        new() { detail = detail, smallestPart = detail < 1f ? SmallestPart : 0f };

    /// <summary>Camera distance (to a part's bounds centre) from which the distant meshes are drawn.</summary>
    public const float DistantFrom = 16f;

    public static void SetDistant(MeshRenderer renderer, Mesh distant)
    {
        renderer.distantMesh = distant;
        renderer.distantFrom = DistantFrom;
    }
}
