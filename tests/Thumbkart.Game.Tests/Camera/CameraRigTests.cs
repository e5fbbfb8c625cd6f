/*
 * Drives the race camera in a KartScene and checks where it stands, where it looks and how it
 * mirrors the picture. Tests place the player's kart, call the rig directly or let scene time
 * pass, then compare transforms with values computed by hand. The mirror test runs
 * RenderWorld.RenderCameras with a recording drawer, because the culling flag matters only while a
 * camera is being drawn. The last test ties the mirrored picture to the steering sign, since the
 * two must change together.
 */
using System.Numerics;
using Thumbkart.Cameras;
using Thumbkart.Game.Tests.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.Camera;

public sealed class CameraRigTests
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together and not
    /// each one alone.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The factor k is 1 + (speed - 1) / 2: speed 2 gives 1.5 and speed 0.5 gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1.5f)]
    [InlineData(0.5f, 0.75f)]
    public void The_follow_target_pulls_back_by_half_the_speed_change_and_never_changes_height(float speed, float k)
    {
        using var s = new KartScene();
        var rig = s.Race.Camera;
        var kart = s.Player.transform;
        KartScene.Place(s.Player, new Vector3(3f, 0f, 40f), yaw: 30f);
        var d = rig.playerDecal;

        var target = rig.FollowTarget(kart, speed);

        // Only the offset along the kart's forward axis is scaled by k. The height is added along
        // the world's up axis, so neither speed nor yaw alters it.
        Close(kart.position + kart.forward * (d.Z * k) + Vector3.UnitY * d.Y, target);
    }

    [Fact]
    public void Following_settles_on_the_target_looking_at_the_kart_and_tilts_with_the_steering_without_roll()
    {
        using var s = new KartScene();
        var rig = s.Race.Camera;
        var kart = s.Player;
        KartScene.Place(kart, new Vector3(0f, 0f, 60f), yaw: 20f);
        // The steering tilt sits on the node between the rig's root and the camera, which lets it
        // be checked apart from the root's position and heading.
        var tilt = rig.mainCamera.transform.parent!;

        kart.inputValue = 0f;
        // Repeated calls let the smoothed position and heading settle; the tolerances below allow
        // for the small remainder.
        for (int i = 0; i < 90; i++)
        {
            rig.SmoothCameraRearToPlayer(kart.transform, kart.targetForCamera);
        }

        Close(rig.FollowTarget(kart.transform, 1f), rig.mainCameraParent.position, 0.05f);
        Close(Vector3.Normalize(kart.targetForCamera.position - rig.mainCameraParent.position), rig.mainCameraParent.forward, 0.01f);
        Assert.Equal(Quaternion.Identity, tilt.localRotation);

        kart.inputValue = -1f;
        rig.SmoothCameraRearToPlayer(kart.transform, kart.targetForCamera);
        // A single call must already show the full tilt for this input, whereas the position was
        // given 90 calls to settle.
        Assert.True(Rotations.Angle(Rotations.Euler(-rig.rotationKart), tilt.localRotation) < 0.01f);
        // DeltaAngle wraps the difference, so a roll read as 359.999 degrees still counts as
        // almost zero.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, rig.mainCamera.transform.eulerAngles.Z), 0.01f);
    }

    [Fact]
    public void A_snap_during_the_close_up_stops_it_and_places_the_rig_behind_the_kart()
    {
        using var s = new KartScene();
        var rig = s.Race.Camera;
        var kart = s.Player;
        KartScene.Place(kart, new Vector3(0f, 0f, 60f));
        rig.SetCameraRearToPlayer(kart.transform, kart.targetForCamera);
        // Leaves a tilt behind on purpose, so the final check proves that the snap clears it.
        rig.mainCamera.transform.parent!.localRotation = Rotations.Euler(0f, 10f, 0f);

        rig.ZoomOnPlayer(kart.transform);
        s.Seconds(0.5f);
        // Confirms that the close-up is still moving, without which the snap below would have
        // nothing to stop.
        Assert.True(s.Engine.Tweens.IsTweening(CameraManager.CameraMoveId));

        KartScene.Place(kart, new Vector3(0f, 0f, 10f));
        rig.SetCameraRearToPlayer(kart.transform, kart.targetForCamera);
        var snapped = kart.transform.position + new Vector3(0f, rig.playerDecal.Y, rig.playerDecal.Z);
        // A surviving tween would go on moving the rig during this second, and the position check
        // would then fail.
        s.Seconds(1f);

        Assert.False(s.Engine.Tweens.IsTweening(CameraManager.CameraMoveId));
        Close(snapped, rig.mainCameraParent.position);
        Assert.Equal(Quaternion.Identity, rig.mainCamera.transform.parent!.localRotation);
    }

    [Fact]
    public void The_close_up_glides_to_the_zoom_offset_in_two_and_a_half_seconds()
    {
        using var s = new KartScene();
        var rig = s.Race.Camera;
        var kart = s.Player;
        KartScene.Place(kart, new Vector3(0f, 0f, 60f));
        rig.SetCameraRearToPlayer(kart.transform, kart.targetForCamera);
        var rotation = rig.mainCameraParent.rotation;

        rig.ZoomOnPlayer(kart.transform);
        // Runs slightly past the 2.5 seconds so that the last step of the glide has been applied.
        s.Seconds(2.6f);

        // The zoom offset is added along world axes, and the rig keeps the rotation it had before
        // the close-up.
        Close(kart.transform.position + rig.zoomPosition, rig.mainCameraParent.position);
        Assert.Equal(rotation, rig.mainCameraParent.rotation);
    }

    /// <summary>Records the culling flag and the projection as each drawing step sees them.</summary>
    private sealed class Drawer(RenderWorld world) : ICameraDrawer
    {
        /// <summary>
        /// Stores the flag's value at the moment of each call, because it is back to false once
        /// RenderCameras returns.
        /// </summary>
        public readonly List<(string Step, Platform.Rendering.Camera Camera, bool Inverted)> Seen = new();

        public void Cull(Platform.Rendering.Camera camera) => Seen.Add(("cull", camera, world.invertCulling));

        public void Draw(Platform.Rendering.Camera camera) => Seen.Add(("draw", camera, world.invertCulling));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mirror_negates_camera_x_before_projecting_and_inverts_culling_only_while_its_camera_draws(bool flip)
    {
        using var s = new KartScene();
        var camera = s.Race.Camera.mainCamera;
        var world = RenderWorld.Of(s.Engine);
        s.Race.Camera.cameraHorizontalFlipper.flipHorizontal = flip;
        // Plants a wrong projection first, so the checks pass only if rendering replaces it, with
        // the mirrored matrix or with the camera's ordinary one.
        camera.projectionMatrix = Matrix4x4.Identity;
        var plain = Platform.Rendering.Camera.Perspective(camera.fieldOfView, camera.aspect, camera.nearClipPlane, camera.farClipPlane);
        var drawer = new Drawer(world);

        world.RenderCameras(drawer);

        Assert.Contains(drawer.Seen, e => e.Step == "draw" && e.Camera == camera && e.Inverted == flip);
        // The interface camera must be drawn with normal culling even when the race picture is
        // mirrored.
        Assert.Contains(drawer.Seen, e => e.Step == "draw" && e.Camera == s.Race.Camera.uiCamera && !e.Inverted);
        Assert.DoesNotContain(drawer.Seen, e => e.Step == "cull" && e.Inverted);
        Assert.False(world.invertCulling);
        Assert.Equal(flip, camera.hasCustomProjection);

        // A point to the right in camera space lands on the right, or mirrored on the left.
        var clip = Vector4.Transform(new Vector4(2f, 0.5f, 10f, 1f), camera.projectionMatrix);
        var reference = Vector4.Transform(new Vector4(2f, 0.5f, 10f, 1f), plain);
        // Only the sign of X may differ from the plain projection. Y and W stay equal, so height
        // and perspective depth are not affected by the mirror.
        Assert.Equal(flip ? -reference.X : reference.X, clip.X, 1e-4f);
        Assert.Equal(reference.Y, clip.Y, 1e-4f);
        Assert.Equal(reference.W, clip.W, 1e-4f);
        // The mirror lives in the projection alone; the view matrix must stay the camera's own.
        Assert.False(camera.hasCustomWorldToCamera);
    }

    [Fact]
    public void A_mirrored_level_flips_the_picture_and_the_steering_sign_together()
    {
        using var s = new KartScene(mirrored: true);
        Assert.True(s.Race.Camera.cameraHorizontalFlipper.flipHorizontal);
        // If only the picture were flipped, steering left would appear to turn the kart right.
        Assert.Equal(-1, s.Race.Loader.levelSens);
    }
}
