using System.Numerics;
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Platform.Tweening;

// Not "Thumbkart.Camera": a namespace of that name would hide the engine's Camera type from all of Thumbkart.
namespace Thumbkart.Cameras;

/// <summary>
/// The camera rig behind the player's kart: snaps behind it when a level starts, follows it smoothly during the
/// race (pulling back when the kart is sped up, looking into the turn with the steering), glides to a close-up at
/// the finish, and switches the speed lines. Also holds the camera the menus give their canvases.
/// </summary>
/// <remarks>The rig is <see cref="mainCameraParent"/> (moved and turned) with, below it, the tilt node that
/// parents <see cref="mainCamera"/>.</remarks>
public sealed class CameraManager : Behaviour
{
    /// <summary>Tween id of the close-up move.</summary>
    public const string CameraMoveId = "CameraMove";

    /// <summary>Rig offset from the kart: y height along world up, z along the kart's forward axis.</summary>
    public Vector3 playerDecal;

    /// <summary>Offset from the kart to the close-up position.</summary>
    public Vector3 zoomPosition;

    /// <summary>Carried beside <see cref="zoomPosition"/>; the close-up only moves the rig.</summary>
    public Vector3 zoomRotation;

    /// <summary>Euler tilt of the camera per unit of steering input.</summary>
    public Vector3 rotationKart;

    public Transform mainCameraParent = null!;

    public Camera mainCamera = null!;

    public Camera uiCamera = null!;

    public MirrorFlipCamera cameraHorizontalFlipper = null!;

    public ParticleSystem speedFx = null!;

    public float smoothTime;

    private Vector3 velocity;

    public void SetCameraRearToPlayer(Transform player, Transform lookTarget)
    {
        Tweens.Kill(CameraMoveId);
        mainCameraParent.position = player.position + player.forward * playerDecal.Z + Vector3.UnitY * playerDecal.Y;
        mainCameraParent.LookAt(lookTarget.position);
        mainCamera.transform.parent!.localRotation = Quaternion.Identity;
    }

    public void SmoothCameraRearToPlayer(Transform player, Transform lookTarget)
    {
        var kart = GameManagerScript.instance.playerScript;
        mainCameraParent.position = Vectors.SmoothDamp(mainCameraParent.position, FollowTarget(player, kart.SpeedModifier),
            ref velocity, smoothTime, Time.deltaTime, float.PositiveInfinity);
        mainCameraParent.LookAt(lookTarget.position);
        mainCamera.transform.parent!.localRotation = Rotations.Euler(rotationKart * kart.inputValue);

        var euler = mainCamera.transform.eulerAngles;
        mainCamera.transform.rotation = Rotations.Euler(euler.X, euler.Y, 0f);
    }

    /// <summary>Where the follow step heads: behind the kart, farther back by half the speed change.</summary>
    public Vector3 FollowTarget(Transform player, float speedModifier)
    {
        float k = 1f + (speedModifier - 1f) * 0.5f;
        return player.position + player.forward * (playerDecal.Z * k) + Vector3.UnitY * playerDecal.Y;
    }

    public void ZoomOnPlayer(Transform player)
    {
        mainCameraParent.TweenPosition(player.position + zoomPosition, 2.5f).SetEase(Ease.OutCubic).SetId(CameraMoveId);
    }

    public void SetCameraIntoPlayer()
    {
        Tweens.Kill(CameraMoveId);
        mainCameraParent.localRotation = Quaternion.Identity;
        mainCameraParent.SetParent(GameManagerScript.instance.playerScript.transform, true);
        mainCameraParent.localPosition = playerDecal;
    }

    public void StartSpeedFx() => speedFx.gameObject.SetActive(true);

    public void StopSpeedFx() => speedFx.gameObject.SetActive(false);
}
