using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Skins;

/// <summary>
/// The distant levels of detail of karts and drivers: the same builders with half the segments, drawn once
/// the camera is <see cref="DistantFrom"/> away, and with a quarter (and no part under 9 cm) from <see cref="FarFrom"/>. The player's kart sits about 5 units from the chase camera
/// and keeps its full meshes; the computer karts ahead are mostly 15–60 units away, where a kart is under a
/// hundred pixels wide and the halved curves do not show.
/// </summary>
internal static class SkinDetail
{
    /// <summary>Share of the segments the distant meshes keep.</summary>
    public const float Distant = 0.5f;

    /// <summary>Parts smaller than this across (metres) are left out of the distant meshes: under 1.5 pixels from 12 units on.</summary>
    public const float SmallestPart = 0.03f;

    /// <summary>A builder for the full copy (detail 1), the distant one or the far one (<see cref="Far"/> or less).</summary>
    public static MeshBuilder Builder(float detail) => detail <= Far
        ? new() { detail = detail, smallestPart = FarSmallestPart, floorLimit = FarFloorLimit }
        : new() { detail = detail, smallestPart = detail >= 1f ? 0f : SmallestPart };

    /// <summary>
    /// Segments a curve of the far meshes may go down to: from <see cref="FarFrom"/> on a tyre is about three pixels
    /// across and a head two, where a hexagon and a square look alike (and a computer kart was 1,700 triangles).
    /// </summary>
    public const int FarFloorLimit = 4;

    /// <summary>Camera distance (to a part's bounds centre) from which the distant meshes are drawn.</summary>
    public const float DistantFrom = 16f;

    /// <summary>Share of the segments the far meshes keep (their curves go down to <see cref="FarFloorLimit"/> segments at least).</summary>
    public const float Far = 0.25f;

    /// <summary>Parts smaller than this across are left out of the far meshes: under 1.5 pixels from <see cref="FarFrom"/> on.</summary>
    public const float FarSmallestPart = 0.09f;

    /// <summary>
    /// Camera distance from which the far meshes are drawn: a kart is then under 40 pixels long, and most of the
    /// computer karts of a race are further still (40 to 260 units ahead).
    /// </summary>
    public const float FarFrom = 40f;

    /// <summary>
    /// Drops the texture coordinates the builder gave <paramref name="mesh"/>: karts and drivers are painted with vertex
    /// colours on untextured materials, so nothing samples them, and the resource store keeps every racer's meshes
    /// (8 bytes a vertex, about 1 MB over the nineteen drivers and their karts).
    /// </summary>
    public static Mesh Untextured(Mesh mesh)
    {
        mesh.SetUVs([]);
        return mesh;
    }

    public static void SetDistant(MeshRenderer renderer, Mesh distant, Mesh far)
    {
        renderer.distantMesh = distant;
        renderer.distantFrom = DistantFrom;
        renderer.farMesh = far;
        renderer.farFrom = FarFrom;
    }
}
