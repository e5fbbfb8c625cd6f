/*
 * Checks how the game's camera matrices are converted into the ones MonoGame draws with, by
 * following single points to the screen. WorldToCamera builds a camera in the game's frame, where
 * +x is right, +y is up and the view runs down +z. Project sends a world point through both
 * converted matrices, and the tests compare the signs or values that come out. Matrices act on row
 * vectors here, so in a product the left factor is applied first.
 */
using System.Numerics;
using Thumbkart.Desktop.Rendering;
using Thumbkart.Platform.Rendering;
using Xna = Microsoft.Xna.Framework;

namespace Thumbkart.Desktop.Tests.Rendering;

public sealed class FrameConversionTests
{
    /// <summary>
    /// The points expected in front lie between the 0.3 and 100 planes, which is why their depth
    /// can be required to fall in 0..1.
    /// </summary>
    private static readonly Matrix4x4 GameProjection = Camera.Perspective(60f, 16f / 9f, 0.3f, 100f);

    /// <summary>
    /// The inverse of the camera's placement: bring the camera to the origin, then undo its turn.
    /// The conjugate is the inverse because the quaternion has unit length. At yaw 90 the point (5,
    /// 0, 0) becomes (0, 0, 5), straight ahead.
    /// </summary>
    private static Matrix4x4 WorldToCamera(Vector3 position, float yawDegrees)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, 0f);
        return Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
    }

    // Normalised device coordinates of a world point through MonoGame's matrices, and whether it is in front.
    private static (float X, float Y, float Z, bool InFront, float ViewZ) Project(Matrix4x4 worldToCamera, Matrix4x4 projection, Vector3 world)
    {
        var view = FrameConversion.View(worldToCamera);
        var p = new Xna.Vector4(world.X, world.Y, world.Z, 1f);
        var viewSpace = Xna.Vector4.Transform(p, view);
        var clip = Xna.Vector4.Transform(p, view * FrameConversion.Projection(projection));
        // The divide is done for points behind the camera too, where X and Y mean nothing, so
        // check InFront first.
        return (clip.X / clip.W, clip.Y / clip.W, clip.Z / clip.W, clip.W > 0, viewSpace.Z);
    }

    [Theory]
    // camera yaw (degrees), world point, expected screen side: x sign, y sign (0 = centre)
    [InlineData(0f, 0f, 0f, 5f, 0, 0)]
    [InlineData(0f, 2f, 0f, 5f, 1, 0)]
    [InlineData(0f, 0f, 2f, 5f, 0, 1)]
    [InlineData(0f, -2f, -1f, 5f, -1, -1)]
    [InlineData(90f, 5f, 0f, 0f, 0, 0)]   // a quarter turn about +y looks down +x ...
    [InlineData(90f, 5f, 0f, 2f, -1, 0)]  // ... with +z on the left
    [InlineData(90f, 5f, 0f, -2f, 1, 0)]
    public void Points_in_front_of_the_camera_land_where_the_game_frame_says(
        float yaw, float x, float y, float z, int sideX, int sideY)
    {
        var p = Project(WorldToCamera(Vector3.Zero, yaw), GameProjection, new Vector3(x, y, z));

        Assert.True(p.InFront);
        Assert.InRange(p.Z, 0f, 1f);
        // MonoGame's effects take distance in front as -z of view space (fog depends on it).
        Assert.True(p.ViewZ < 0f);
        Assert.Equal(sideX, Side(p.X));
        Assert.Equal(sideY, Side(p.Y));
    }

    [Fact]
    public void The_converted_matrices_give_the_same_clip_position_as_the_game_camera()
    {
        var worldToCamera = WorldToCamera(new Vector3(3f, 2f, -10f), 30f);
        var point = new Vector3(1f, 1.5f, 4f);

        var game = Vector4.Transform(new Vector4(point, 1f), worldToCamera * GameProjection);
        var ours = Project(worldToCamera, GameProjection, point);

        Assert.Equal(game.X / game.W, ours.X, 4);
        Assert.Equal(game.Y / game.W, ours.Y, 4);
        Assert.Equal(game.Z / game.W, ours.Z, 4);
        // Ten units behind the camera along z; with the 30 degree yaw its depth is -10 · cos 30°,
        // about -8.7, so W is negative.
        Assert.False(Project(worldToCamera, GameProjection, new Vector3(3f, 2f, -20f)).InFront);
    }

    [Fact]
    public void A_mirroring_projection_swaps_left_and_right_only()
    {
        var worldToCamera = WorldToCamera(Vector3.Zero, 0f);
        // On the left the scale acts on camera-space x before the projection, leaving depth and W
        // as they were.
        var mirrored = Matrix4x4.CreateScale(-1f, 1f, 1f) * GameProjection;
        var point = new Vector3(2f, 1f, 5f);

        var a = Project(worldToCamera, GameProjection, point);
        var b = Project(worldToCamera, mirrored, point);

        Assert.True(b.InFront);
        Assert.Equal(-a.X, b.X, 5);
        Assert.Equal(a.Y, b.Y, 5);
        Assert.Equal(a.Z, b.Z, 5);
    }

    /// <summary>
    /// The tolerance absorbs float error: after a quarter turn, a centred point is only nearly at
    /// zero.
    /// </summary>
    private static int Side(float v) => MathF.Abs(v) < 1e-4f ? 0 : Math.Sign(v);
}
