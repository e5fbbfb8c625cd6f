using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Skins;

namespace Thumbkart.Content.Skins;

/// <summary>
/// A viewing stage for the skins: "karts" lines up every kart body with a driver and sends one round a circle
/// drifting (smoke on); "drivers" shows every driver in its display pose; "faces" shows them close up at the
/// wheel; "race" shows karts from the race
/// camera's angle, steering and boosting; "drive" runs a race under the computer steering. The desktop shows
/// it with <c>--skin-gallery VIEW</c>.
/// </summary>
public static class SkinGallery
{
    public static readonly IReadOnlyList<string> Views = ["karts", "drivers", "faces", "race", "drive"];

    /// <summary>Builds the stage for <paramref name="view"/>; false for an unknown view.</summary>
    public static bool Build(Engine engine, string view)
    {
        SkinContent.Register(engine.Resources);
        if (view == "drive")
        {
            // A real race on the first level, every kart under the computer steering, the camera behind the player.
            var race = Thumbkart.Race.DriveMode.Start(engine, 1, headless: true);
            new GameObject(engine, "GalleryFollow").AddComponent<GalleryFollow>().race = race;
            return true;
        }

        var manager = new GameObject(engine, "SkinManager").AddComponent<SkinManager>();
        var world = RenderWorld.Of(engine);
        var sky = Color.FromHex("#A8D4F2");
        world.settings.ambientLight = new Color(0.42f, 0.44f, 0.5f);
        var sun = new GameObject(engine, "Sun");
        sun.transform.rotation = Rotations.Euler(48f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 0.8f;
        Ground(engine);
        switch (view)
        {
            case "karts":
                Karts(engine, manager, sky);
                return true;
            case "drivers":
                Drivers(engine, manager, sky);
                return true;
            case "faces":
                Faces(engine, manager, sky);
                return true;
            case "race":
                Race(engine, manager, sky);
                return true;
            default:
                return false;
        }
    }

    private static void Karts(Engine engine, SkinManager manager, Color sky)
    {
        Camera(engine, sky, new Vector3(0f, 3.3f, -7.0f), new Vector3(0f, 0.5f, 0.6f), 52f);
        int[] drivers = [0, 8, 16, 15, 12];
        for (var i = 0; i < manager.allKartSkin.Length; i++)
        {
            var kart = Fit(engine, manager, i, drivers[i % drivers.Length]);
            kart.transform.SetPositionAndRotation(new Vector3((i - (manager.allKartSkin.Length - 1) * 0.5f) * 1.9f, 0f, 0f), Rotations.Euler(0f, 180f + 25f, 0f));
        }

        var drifter = Fit(engine, manager, 1, 3);
        drifter.gameObject.AddComponent<GalleryDrifter>().center = new Vector3(0f, 0f, 6f);
    }

    private static void Drivers(Engine engine, SkinManager manager, Color sky)
    {
        Camera(engine, sky, new Vector3(0f, 2.2f, -6.3f), new Vector3(0f, 1.0f, 0f), 42f);
        var n = manager.allCharacterSkin.Length;
        for (var id = 0; id < n; id++)
        {
            var row = id < 10 ? 0 : 1;
            var column = row == 0 ? id : id - 10;
            var count = row == 0 ? 10 : n - 10;
            var template = manager.allCharacterSkin[id].objectPrefab;
            var driver = engine.Instantiate(template);
            driver.transform.SetPositionAndRotation(new Vector3((column - (count - 1) * 0.5f) * 0.78f, row == 0 ? 1.25f : 0.05f, row == 0 ? 1.4f : 0f), Rotations.Euler(0f, 180f, 0f));
            var datas = driver.GetComponent<CharacterSkinDatas>()!;
            GeneralFunctions.SetRightPose(datas.skinAnimator, driver.name);
        }
    }

    /// <summary>The drivers close up at the wheel, in catalogue order, seven to a row.</summary>
    private static void Faces(Engine engine, SkinManager manager, Color sky)
    {
        Camera(engine, sky, new Vector3(0f, 1.9f, -3.6f), new Vector3(0f, 1.05f, 0.9f), 40f);
        var n = manager.allCharacterSkin.Length;
        for (var id = 0; id < n; id++)
        {
            var row = id / 7;
            var column = id % 7;
            var driver = engine.Instantiate(manager.allCharacterSkin[id].objectPrefab);
            // Bleachers: each row higher and further back than the one before.
            driver.transform.SetPositionAndRotation(new Vector3((column - 3f) * 0.58f, row * 0.62f, row * 0.95f), Rotations.Euler(0f, 180f, 0f));
        }
    }

    private static void Race(Engine engine, SkinManager manager, Color sky)
    {
        Camera(engine, sky, new Vector3(0.6f, 2.6f, -4.8f), new Vector3(0f, 0.7f, 3f), 55f);
        (float X, float Z, int Kart, int Driver, float Steer, string Trigger)[] grid =
        [
            (0f, 0f, 0, 0, 0.6f, ""), (-2.2f, 3.2f, 1, 11, -1f, DriverAnimation.Boost), (2.2f, 3.4f, 2, 13, 1f, ""),
            (-1.1f, 7f, 3, 17, 0f, DriverAnimation.Slow), (1.4f, 8f, 0, 6, -0.5f, DriverAnimation.CoinBox),
        ];
        foreach (var (x, z, kartIndex, driver, steer, trigger) in grid)
        {
            var kart = Fit(engine, manager, kartIndex % manager.allKartSkin.Length, driver);
            kart.transform.SetPositionAndRotation(new Vector3(x, 0f, z), Rotations.Euler(0f, steer * 12f, 0f));
            var pose = kart.gameObject.AddComponent<GalleryPose>();
            pose.steer = steer;
            pose.trigger = trigger;
        }
    }

    private static KartSkinDatas Fit(Engine engine, SkinManager manager, int kartIndex, int driverId)
    {
        var kart = engine.Instantiate(manager.allKartSkin[kartIndex]).GetComponent<KartSkinDatas>()!;
        var driver = manager.GetCharacterSkin(driverId).transform;
        driver.SetParent(kart.characterLocalisation, false);
        driver.localPosition = Vector3.Zero;
        driver.localRotation = Quaternion.Identity;
        return kart;
    }

    private static void Camera(Engine engine, Color sky, Vector3 position, Vector3 target, float fov)
    {
        var go = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        go.transform.position = position;
        go.transform.LookAt(target);
        var camera = go.AddComponent<Camera>();
        camera.backgroundColor = sky;
        camera.fieldOfView = fov;
        camera.farClipPlane = 120f;
    }

    private static void Ground(Engine engine)
    {
        var b = new MeshBuilder { color = Color.FromHex("#8DA08A") };
        b.AddPlane(Vector3.Zero, new Vector2(60f, 60f), 12, 12);
        b.color = Color.FromHex("#6F7480");
        b.AddBox(new Vector3(0f, 0.005f, 4f), new Vector3(14f, 0.01f, 14f));
        var ground = new GameObject(engine, "Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("GalleryGround");
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("GalleryGround");
    }
}

/// <summary>Drives a kart skin round a circle, steering and drifting, so the smoke and the wheels can be seen.</summary>
internal sealed class GalleryDrifter : Behaviour
{
    public Vector3 center;
    public float radius = 3.2f;
    public float speed = 7f;
    private float angle;
    private KartSkinDatas skin = null!;

    protected override void Start()
    {
        skin = GetComponent<KartSkinDatas>()!;
        skin.ActivateDriftFx();
        skin.TurnWheel(1f);
        var animator = skin.characterLocalisation.GetComponentInChildren<Animator>();
        animator?.SetFloat(DriverAnimation.Blend, 1f);
    }

    protected override void Update()
    {
        angle += speed / radius * Time.deltaTime;
        var p = center + new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle)) * radius;
        var forward = new Vector3(-MathF.Sin(angle), 0f, -MathF.Cos(angle));
        // Drifting: the body points a little into the turn.
        transform.SetPositionAndRotation(p, Rotations.LookRotation(forward) * Rotations.Euler(0f, 25f, 0f));
    }
}

/// <summary>Holds a driver in a steering input and sends one animator trigger, for the race view.</summary>
internal sealed class GalleryPose : Behaviour
{
    public float steer;
    public string trigger = "";

    protected override void Start()
    {
        var skin = GetComponent<KartSkinDatas>()!;
        skin.TurnWheel(steer);
        var animator = skin.characterLocalisation.GetComponentInChildren<Animator>()!;
        animator.SetFloat(DriverAnimation.Blend, steer);
        if (trigger.Length > 0)
        {
            animator.SetTrigger(trigger);
        }
    }
}

/// <summary>Keeps the race camera behind the player's kart while the computer steers it.</summary>
internal sealed class GalleryFollow : Behaviour
{
    public Thumbkart.Race.DriveRace race = null!;

    protected override void LateUpdate()
    {
        var player = race.Player;
        race.Game.cameraManagerScript.SmoothCameraRearToPlayer(player.transform, player.targetForCamera);
    }
}
