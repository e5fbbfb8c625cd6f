using System.Numerics;
using Thumbkart.Desktop.Rendering;
using Xna = Microsoft.Xna.Framework;

namespace Thumbkart.Desktop.Tests.Rendering;

public sealed class FrameConversionTests
{
    private static readonly Xna.Matrix Projection = FrameConversion.Perspective(60f, 16f / 9f, 0.1f, 100f);

    // Normalised device coordinates of a world point, and whether it is in front of the camera.
    private static (float X, float Y, float Z, bool InFront) Project(Xna.Matrix view, Vector3 world)
    {
        var clip = Xna.Vector4.Transform(new Xna.Vector4(world.X, world.Y, world.Z, 1f), view * Projection);
        return (clip.X / clip.W, clip.Y / clip.W, clip.Z / clip.W, clip.W > 0);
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
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f);
        var view = FrameConversion.View(Vector3.Zero, rotation);

        var p = Project(view, new Vector3(x, y, z));

        Assert.True(p.InFront);
        Assert.InRange(p.Z, 0f, 1f);
        Assert.Equal(sideX, Side(p.X));
        Assert.Equal(sideY, Side(p.Y));
    }

    [Fact]
    public void A_point_behind_the_camera_is_not_in_front_and_nearer_points_are_nearer_in_depth()
    {
        var view = FrameConversion.View(new Vector3(0f, 1f, -10f), Quaternion.Identity);

        Assert.False(Project(view, new Vector3(0f, 1f, -20f)).InFront);
        Assert.True(Project(view, new Vector3(0f, 1f, -5f)).Z < Project(view, new Vector3(0f, 1f, 20f)).Z);
    }

    [Fact]
    public void The_mirror_swaps_left_and_right_only()
    {
        var plain = FrameConversion.View(Vector3.Zero, Quaternion.Identity);
        var mirrored = FrameConversion.View(Vector3.Zero, Quaternion.Identity, mirror: true);
        var point = new Vector3(2f, 1f, 5f);

        var a = Project(plain, point);
        var b = Project(mirrored, point);

        Assert.True(b.InFront);
        Assert.Equal(-a.X, b.X, 5);
        Assert.Equal(a.Y, b.Y, 5);
        Assert.Equal(a.Z, b.Z, 5);
    }

    private static int Side(float v) => MathF.Abs(v) < 1e-4f ? 0 : Math.Sign(v);
}
