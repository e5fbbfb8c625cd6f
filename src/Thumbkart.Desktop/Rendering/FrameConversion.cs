using Xna = Microsoft.Xna.Framework;
using Num = System.Numerics;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// The game's left-handed frame (x right, y up, z forward) meets MonoGame's right-handed view space here and
/// nowhere else. World coordinates and meshes stay as the game wrote them; only the view matrix flips z, so
/// a point in front of a camera (+z in its space) lands at -z where MonoGame's projections look.
/// Both libraries use row vectors (<c>v * M</c>), so matrices copy element for element.
/// </summary>
internal static class FrameConversion
{
    private static readonly Xna.Matrix FlipZ = Xna.Matrix.CreateScale(1f, 1f, -1f);
    private static readonly Xna.Matrix FlipXZ = Xna.Matrix.CreateScale(-1f, 1f, -1f);

    public static Xna.Matrix ToXna(in Num.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static Xna.Vector3 ToXna(Num.Vector3 v) => new(v.X, v.Y, v.Z);

    public static Xna.Vector4 ToXna(Num.Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// MonoGame view matrix from the game's world-to-camera matrix (camera space +z forward).
    /// <paramref name="mirror"/> negates camera-space x, which flips the picture left to right
    /// (and reverses the on-screen winding: cull the other face while it is on).
    /// </summary>
    public static Xna.Matrix View(in Num.Matrix4x4 worldToCamera, bool mirror = false) =>
        ToXna(worldToCamera) * (mirror ? FlipXZ : FlipZ);

    /// <summary>View matrix of a camera placed by its world position and rotation (scale ignored).</summary>
    public static Xna.Matrix View(Num.Vector3 position, Num.Quaternion rotation, bool mirror = false)
    {
        var cameraToWorld = Num.Matrix4x4.CreateFromQuaternion(rotation) * Num.Matrix4x4.CreateTranslation(position);
        Num.Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return View(worldToCamera, mirror);
    }

    public static Xna.Matrix Perspective(float verticalFieldOfViewDegrees, float aspect, float near, float far)
    {
        var fov = Math.Clamp(verticalFieldOfViewDegrees, 1f, 179f) * (MathF.PI / 180f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        return Xna.Matrix.CreatePerspectiveFieldOfView(fov, MathF.Max(aspect, 1e-4f), near, far);
    }

    /// <summary>Orthographic projection; <paramref name="halfHeight"/> is half the view's height in world units.</summary>
    public static Xna.Matrix Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var h = MathF.Max(halfHeight, 1e-4f) * 2f;
        return Xna.Matrix.CreateOrthographic(h * aspect, h, near, MathF.Max(far, near + 1e-3f));
    }
}
