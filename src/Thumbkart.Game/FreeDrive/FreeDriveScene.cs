/*
 * Assembles the whole free drive scene in one call to Build and keeps no state of its own. Fog,
 * light, sky and ground come first, then the kart, and then the camera, which needs the kart's
 * transform and controller; the help line is independent of them. SkyColor ties the fog, the
 * camera background and the sky dome together.
 */
using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Platform.UI;

namespace Thumbkart.FreeDrive;

/// <summary>
/// Free drive: a sphere kart on the practice ground, under a sunny, lightly fogged sky, with a chase camera
/// behind it and a line of help at the bottom of the screen. Nothing of the race runs here.
/// </summary>
public static class FreeDriveScene
{
    public const string Help = "Ctrl / mouse / pad A: drive    A D / arrows / stick: steer    Space / pad Y (hold, steering): drift    Space: slow motion";

    public static readonly Color SkyColor = Color.FromHex("#A9D3F2");

    /// <summary>Builds the scene into <paramref name="engine"/> and returns the kart's controller.</summary>
    public static KartController2 Build(Engine engine, bool wearSkin = true)
    {
        var world = RenderWorld.Of(engine);
        world.settings.ambientLight = new Color(0.42f, 0.44f, 0.5f);
        world.settings.fog = true;
        world.settings.fogMode = FogMode.Linear;
        world.settings.fogColor = SkyColor;
        // Linear fog is half strength midway, at 97.5 units. Seen from the start, the field's edge
        // 160 units away is past the fog's end, so it fades fully into SkyColor.
        world.settings.fogStartDistance = 45f;
        world.settings.fogEndDistance = 150f;

        var sun = new GameObject(engine, "Sun");
        sun.transform.rotation = Rotations.Euler(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = 0.85f;

        BuildSky(engine);
        PracticeGround.Build(engine);
        // Both branches end in FreeDriveKart.Create, so the controller and drift effects are the
        // same; Dress only supplies a skin as the body and adds the component that animates it.
        // Yaw 0 faces +z, toward the kicker 26 units ahead.
        var kart = wearSkin ? FreeDriveSkin.Dress(engine, Vector3.Zero, 0f) : FreeDriveKart.Create(engine, Vector3.Zero, 0f);

        var cameraObject = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = SkyColor;
        camera.nearClipPlane = 0.2f;
        // Must exceed the dome's radius of 500 plus the camera's distance from the centre: near
        // the wall ring, the far side of the dome is over 550 units away.
        camera.farClipPlane = 700f;
        var follow = cameraObject.AddComponent<FreeDriveCamera>();
        // The kart body, not the sphere: the camera takes its heading from the target's forward
        // axis, which would tumble with a rolling sphere.
        follow.target = kart.transform;
        follow.kart = kart;
        // FreeDriveCamera eases from the camera's current field of view, so starting at the
        // resting value avoids a visible zoom in the first frames.
        camera.fieldOfView = follow.fieldOfView;
        // Needs the target set above, as Snap returns without moving the camera when there is
        // none.
        follow.Snap();

        BuildHelp(engine);
        return kart;
    }

    private static void BuildSky(Engine engine)
    {
        // A dome well past the fog's end, unlit and unfogged, so the horizon meets the fog colour.
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 500f, 24, 12, smooth: true);
        // The camera sits inside the sphere, so the faces have to point inward to be seen.
        b.InvertFaces();
        var dome = new GameObject(engine, "Sky");
        dome.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Sky dome");
        dome.AddComponent<MeshRenderer>().sharedMaterial = new Material("Sky")
        {
            lit = false,
            receiveFog = false,
            mainTexture = PracticeGround.Plain(TextureFactory.Sky(64, 256, SkyColor, Color.FromHex("#4F8FD6"), 0.35f, 5)),
        };
    }

    private static void BuildHelp(Engine engine)
    {
        var root = GameObject.CreateUI(engine, "Free Drive Help");
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        scaler.matchWidthOrHeight = 0.5f;

        var rt = GameObject.CreateUI(engine, "Help").rectTransform!;
        rt.SetParent(canvas.rectTransform, false);
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 0f);
        // With both anchors at the same point, this is the full size of the label rather than a
        // margin; 1800 leaves 60 free on each side at the reference width of 1920.
        rt.sizeDelta = new Vector2(1800f, 60f);
        rt.anchoredPosition = new Vector2(0f, 45f);
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.text = Help;
        label.fontSize = 30f;
        label.wordWrap = false;
        label.fontSharedMaterial = new TextLook("Free drive help")
        {
            faceColor = Color.white,
            outlineColor = Color.FromHex("#1B2440"),
            outlineWidth = 0.08f,
            shadowColor = new Color(0f, 0f, 0f, 0.35f),
            shadowOffset = new Vector2(0.02f, 0.04f),
        };
    }
}
