using System.Numerics;
using Thumbkart.Cameras;
using Thumbkart.Content;
using Thumbkart.Content.Tuning;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Karts;

/// <summary>
/// The player's kart and computer kart templates, the coin sparkle and the camera rig, registered under
/// <see cref="KartResources"/>. A kart is a rigid body that moves in the ground plane (height and tilt frozen,
/// no gravity) with one solid box that also meets the trigger volumes of pads, coins and the finish line; its
/// looks come from the skins fitted under its skin container.
/// </summary>
public static class KartContent
{
    /// <summary>Registers what is not registered yet, the stand-in skins included where the catalogue is empty.</summary>
    public static void Register(Engine engine)
    {
        var store = engine.Resources;
        if (store.Contains(KartResources.PlayerKart))
        {
            return;
        }

        var glow = new Material("Kart Glow") { blendMode = BlendMode.Additive, lit = false,
            mainTexture = TextureFactory.SoftCircle(32, Color.white, 0.35f, "Glow Dot") };
        var soft = new Material("Kart Puff") { blendMode = BlendMode.Transparent, lit = false,
            mainTexture = TextureFactory.SoftCircle(64, Color.white, 0.15f, "Puff Dot") };

        var sparkle = new ObjectTemplate("CoinFX", e => KartEffects.CoinSparkle(e, glow));
        store.Register(KartResources.CoinFX, sparkle);
        store.Register(KartResources.PlayerKart, new ObjectTemplate("PlayerKart", e => BuildPlayer(e, glow, soft)));
        store.Register(KartResources.GhostPrefab, new ObjectTemplate("Ghost", e => BuildGhost(e, glow, soft)));
        store.Register(KartResources.CameraRig, new ObjectTemplate("CameraRig", e => BuildCameraRig(e, glow)));
        PlaceholderSkins.RegisterWhereMissing(engine);
    }

    private static GameObject BuildPlayer(Engine e, Material glow, Material soft)
    {
        var root = new GameObject(e, "PlayerKart");
        var kart = root.AddComponent<Player>();
        Body(e, root, kart, glow, soft);
        kart.cheatModifier = KartTuning.PlayerCheatModifier;

        var target = new GameObject(e, "CameraTarget").transform;
        target.SetParent(root.transform, false);
        target.localPosition = KartTuning.CameraTarget;
        kart.targetForCamera = target;
        kart.coinFX = e.Resources.Load<ObjectTemplate>(KartResources.TrackCoinFX)
                      ?? e.Resources.Load<ObjectTemplate>(KartResources.CoinFX)!;
        return root;
    }

    private static GameObject BuildGhost(Engine e, Material glow, Material soft)
    {
        var root = new GameObject(e, "Ghost");
        var kart = root.AddComponent<Ghost>();
        Body(e, root, kart, glow, soft);
        kart.speedFx = KartEffects.KartSpeed(e, kart.skinContainer, glow);
        return root;
    }

    /// <summary>What every kart has: body, box, skin container, effects, tuning and probes.</summary>
    private static void Body(Engine e, GameObject root, KartController kart, Material glow, Material soft)
    {
        root.layer = GameLayers.Kart;
        var body = root.AddComponent<Rigidbody>();
        body.mass = KartTuning.Mass;
        body.drag = KartTuning.Drag;
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;

        // Far behind, the catch-up and a pad can take a kart past 100 units a second: two units a step, more than
        // a border piece is thick.
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var box = root.AddComponent<BoxCollider>();
        box.center = KartTuning.ColliderCenter;
        box.size = KartTuning.ColliderSize;
        kart.kartRigidbody = body;

        var container = new GameObject(e, "SkinContainer").transform;
        container.SetParent(root.transform, false);
        container.localPosition = KartTuning.BodyOffset;
        kart.skinContainer = container;
        kart.BumpFx = KartEffects.Bump(e, container, glow);
        kart.explosionFx = KartEffects.Explosion(e, container, soft);

        kart.transformSpeed = KartTuning.TransformSpeed;
        kart.rotationSpeed = KartTuning.RotationSpeed;
        kart.rotationSecondarySpeed = KartTuning.RotationSecondarySpeed;
        kart.inputValueForDrifting = KartTuning.InputValueForDrifting;
        kart.checkDistance = KartTuning.CheckDistance;
        kart.barrierLayer = KartTuning.BarrierLayers;
        kart.distanceCheat = KartTuning.DistanceCheat;
        kart.distanceBeforeCheat = KartTuning.DistanceBeforeCheat;
        var probes = KartTuning.ProbeDirections;
        for (int i = 0; i < probes.Length; i++)
        {
            kart.checks.Add(new DirectionCheck(probes[i]));
        }
    }

    /// <summary>Rig root (moved and turned) → tilt node → main camera with the mirror and the speed lines;
    /// beside it the camera the menus draw with.</summary>
    private static GameObject BuildCameraRig(Engine e, Material glow)
    {
        var root = new GameObject(e, "CameraRig");
        var manager = root.AddComponent<CameraManager>();
        var rig = new GameObject(e, "MainCameraParent").transform;
        rig.SetParent(root.transform, false);
        var tilt = new GameObject(e, "Tilt").transform;
        tilt.SetParent(rig, false);

        var main = new GameObject(e, "Main Camera") { tag = "MainCamera" };
        main.transform.SetParent(tilt, false);
        var camera = main.AddComponent<Camera>();
        camera.fieldOfView = KartTuning.FieldOfView;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 600f;
        camera.backgroundColor = new Color(0.55f, 0.75f, 0.95f);

        var ui = new GameObject(e, "UI Camera");
        ui.transform.SetParent(root.transform, false);
        var uiCamera = ui.AddComponent<Camera>();
        uiCamera.clearFlags = CameraClearFlags.Depth;
        uiCamera.cullingMask = 1 << Layers.UI;
        uiCamera.depth = 10f;
        uiCamera.orthographic = true;

        manager.mainCameraParent = rig;
        manager.mainCamera = camera;
        manager.uiCamera = uiCamera;
        manager.cameraHorizontalFlipper = main.AddComponent<MirrorFlipCamera>();
        manager.speedFx = KartEffects.CameraSpeedLines(e, main.transform, glow);
        manager.playerDecal = KartTuning.PlayerDecal;
        manager.zoomPosition = KartTuning.ZoomPosition;
        manager.zoomRotation = KartTuning.ZoomRotation;
        manager.rotationKart = KartTuning.RotationKart;
        manager.smoothTime = KartTuning.SmoothTime;

        // The main camera leaves the UI layer to the menus' camera.
        camera.cullingMask = ~(1 << Layers.UI);
        return root;
    }
}
