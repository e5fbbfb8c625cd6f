using Xna = Microsoft.Xna.Framework;
using Num = System.Numerics;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// The game's left-handed frame (x right, y up, z forward) meets MonoGame's right-handed view space here and
/// nowhere else. World coordinates and meshes stay as the game wrote them. The game's cameras give a
/// world-to-camera matrix with +z forward and a left-handed projection (depth 0..1); MonoGame's effects
/// expect a right-handed view (they compute fog from -z), so the view gets a z flip and the projection the
/// same flip in front, which leaves view × projection, and so every pixel, exactly as the game computed it.
/// Both libraries use row vectors (<c>v * M</c>), so matrices copy element for element.
/// </summary>
internal static class FrameConversion
{
    private static readonly Xna.Matrix FlipZ = Xna.Matrix.CreateScale(1f, 1f, -1f);

    public static Xna.Matrix ToXna(in Num.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static Xna.Vector3 ToXna(Num.Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>MonoGame view matrix from the game's world-to-camera matrix (camera space +z forward).</summary>
    public static Xna.Matrix View(in Num.Matrix4x4 worldToCamera) => ToXna(worldToCamera) * FlipZ;

    /// <summary>MonoGame projection from the game's projection (left-handed, depth 0..1), to pair with <see cref="View"/>.</summary>
    public static Xna.Matrix Projection(in Num.Matrix4x4 projection) => FlipZ * ToXna(projection);
}
