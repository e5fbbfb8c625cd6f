/*
 * Makes a playable set of karts and drivers out of primitive shapes when the catalogue has none.
 * RegisterWhereMissing tests the kart and character folders separately, builds the meshes,
 * materials and driver animator up front, and registers templates whose builders capture them, so
 * copies of a skin share the same assets. BuildKartSkin and BuildDriver then assemble the objects
 * and fill in the skin component through which the karts reach wheels, seat, smoke, trails and
 * animator. Kart meshes have +Z as the front and y = 0 as the ground. Part names, driver names and
 * animator names tie the builders to DriverController and must change together.
 */
using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Skins;

namespace Thumbkart.Content.Karts;

/// <summary>
/// Stand-in kart bodies and drivers for a game whose skin catalogue is still empty: four go-kart bodies in team
/// colours and eight helmeted drivers, each with the animator names the karts drive. They are registered only
/// where the catalogue folders hold nothing, so authored skins always win.
/// </summary>
public static class PlaceholderSkins
{
    /// <summary>
    /// The position in this table sets the name, Kart0 to Kart3, so reordering rows gives an
    /// existing resource path different colours.
    /// </summary>
    private static readonly (Color Body, Color Accent)[] KartColors =
    [
        (new Color(0.86f, 0.16f, 0.14f), new Color(0.98f, 0.96f, 0.92f)),
        (new Color(0.12f, 0.38f, 0.86f), new Color(1f, 0.82f, 0.16f)),
        (new Color(0.16f, 0.66f, 0.3f), new Color(0.1f, 0.1f, 0.12f)),
        (new Color(0.98f, 0.72f, 0.1f), new Color(0.2f, 0.2f, 0.25f)),
    ];

    /// <summary>
    /// The row index becomes the skin's objectOrder and sets the angles of its display pose. The
    /// name goes into the resource path and is also the name of the pose state, so it must be
    /// unique and differ from the other states in DriverController.
    /// </summary>
    private static readonly (string Name, Color Suit, Color Helmet)[] Drivers =
    [
        ("Tobin", new Color(0.95f, 0.45f, 0.1f), new Color(1f, 1f, 1f)),
        ("Pernille", new Color(0.7f, 0.2f, 0.75f), new Color(0.98f, 0.75f, 0.9f)),
        ("Quilla", new Color(0.1f, 0.7f, 0.75f), new Color(0.15f, 0.2f, 0.3f)),
        ("Nubbledrum", new Color(0.45f, 0.3f, 0.18f), new Color(0.9f, 0.2f, 0.15f)),
        ("Jessamy", new Color(0.95f, 0.9f, 0.2f), new Color(0.2f, 0.5f, 0.95f)),
        ("Skipper", new Color(0.15f, 0.2f, 0.55f), new Color(0.95f, 0.95f, 0.95f)),
        ("Orwin", new Color(0.3f, 0.75f, 0.25f), new Color(0.1f, 0.1f, 0.1f)),
        ("Ludo", new Color(0.9f, 0.3f, 0.45f), new Color(1f, 0.85f, 0.3f)),
    ];

    private static readonly Color Tyre = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Hub = new(0.78f, 0.8f, 0.84f);
    private static readonly Color Dark = new(0.18f, 0.18f, 0.2f);
    private static readonly Color Skin = new(0.96f, 0.78f, 0.62f);

    /// <summary>Registers the stand-ins in whichever catalogue folder is empty.</summary>
    public static void RegisterWhereMissing(Engine engine)
    {
        var store = engine.Resources;
        // The paint has no texture because the colours are put into the meshes through the
        // builder, which lets one material serve all karts and drivers.
        var paint = new Material("Kart Paint") { specularIntensity = 0.45f, specularPower = 28f };
        var soft = new Material("Kart Smoke") { blendMode = BlendMode.Transparent, lit = false,
            mainTexture = TextureFactory.SoftCircle(64, Color.white, 0.2f, "Smoke Dot") };
        var trail = new Material("Kart Trail") { blendMode = BlendMode.Transparent, lit = false };

        if (store.PathsUnder(KartResources.KartSkins).Count == 0)
        {
            var wheel = WheelMesh(0.24f, 0.26f);
            for (int i = 0; i < KartColors.Length; i++)
            {
                var (body, accent) = KartColors[i];
                var mesh = BodyMesh(body, accent);
                // The name and mesh are declared inside the loop, so each template's builder
                // captures its own pair. Using the loop counter inside the lambda would give all
                // of them its final value, since the builder runs later.
                string name = "Kart" + i;
                store.Register(KartResources.KartSkins + "/" + name,
                    new ObjectTemplate(name, e => BuildKartSkin(e, name, mesh, wheel, paint, soft, trail)));
            }
        }

        if (store.PathsUnder(KartResources.CharacterSkins).Count == 0)
        {
            // All drivers share one controller, which is why it holds a pose state for each of
            // them.
            var controller = DriverController();
            for (int i = 0; i < Drivers.Length; i++)
            {
                var (name, suit, helmet) = Drivers[i];
                var torso = TorsoMesh(suit);
                var head = HeadMesh(helmet);
                string templateName = name + "Driver";
                var template = new ObjectTemplate(templateName, e => BuildDriver(e, templateName, torso, head, paint, controller));
                // What goes into the character folder is a skin description that points to the
                // template, unlike the karts, whose templates are registered directly. The
                // object's name matches the last part of its path.
                store.Register(KartResources.CharacterSkins + "/" + name + "_Base",
                    new CharacterSkinScriptableObject(name + "_Base") { objectOrder = i, objectPrefab = template });
            }
        }
    }

    private static GameObject BuildKartSkin(Engine e, string name, Mesh body, Mesh wheel, Material paint, Material soft, Material trailMaterial)
    {
        var root = new GameObject(e, name);
        var skin = root.AddComponent<KartSkinDatas>();
        Renderer(e, root.transform, "Body", body, paint, shadow: true);

        // The front wheels are separate objects so that they can be turned. Their height of 0.24
        // equals the wheel radius, which rests the tyre on y = 0.
        skin.leftWheel = Renderer(e, root.transform, "LeftWheel", wheel, paint, position: new Vector3(-0.6f, 0.24f, 0.68f));
        skin.rightWheel = Renderer(e, root.transform, "RightWheel", wheel, paint, position: new Vector3(0.6f, 0.24f, 0.68f));

        var seat = new GameObject(e, "CharacterLocalisation").transform;
        seat.SetParent(root.transform, false);
        // This point has to agree with the driver mesh, whose hands are modelled to meet the
        // steering wheel from here.
        seat.localPosition = new Vector3(0f, 0.36f, -0.2f);
        skin.characterLocalisation = seat;

        // Left comes before right here and in the trails below, so an index means the same side in
        // both arrays. The smoke starts low at the back of the rear tyre, whose edge is at -0.62 -
        // 0.28 = -0.9.
        skin.smokes =
        [
            KartEffects.DriftSmoke(e, root.transform, new Vector3(-0.62f, 0.12f, -0.85f), soft),
            KartEffects.DriftSmoke(e, root.transform, new Vector3(0.62f, 0.12f, -0.85f), soft),
        ];
        skin.trails = [Trail(e, root.transform, -0.62f, trailMaterial), Trail(e, root.transform, 0.62f, trailMaterial)];
        return root;
    }

    /// <summary>
    /// Leaves a tyre mark that narrows and fades out over 0.4 seconds. It starts under the rear
    /// axle at z -0.62, raised 0.03 so that it does not lie in the plane of the ground.
    /// </summary>
    private static TrailRenderer Trail(Engine e, Transform parent, float x, Material material)
    {
        var go = new GameObject(e, "Trail");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(x, 0.03f, -0.62f);
        var trail = go.AddComponent<TrailRenderer>();
        trail.sharedMaterial = material;
        trail.time = 0.4f;
        trail.startWidth = 0.22f;
        trail.endWidth = 0.05f;
        trail.startColor = new Color(0.1f, 0.1f, 0.1f, 0.5f);
        trail.endColor = new Color(0.1f, 0.1f, 0.1f, 0f);
        return trail;
    }

    /// <summary>
    /// The clips in DriverController find their targets by the names Torso and Head, so renaming
    /// either part stops its animation. The head is a child of the torso and therefore follows
    /// every lean and hop.
    /// </summary>
    private static GameObject BuildDriver(Engine e, string name, Mesh torsoMesh, Mesh headMesh, Material paint, AnimatorController controller)
    {
        var root = new GameObject(e, name);
        var torso = Renderer(e, root.transform, "Torso", torsoMesh, paint);
        Renderer(e, torso, "Head", headMesh, paint, position: new Vector3(0f, 0.62f, 0.02f));
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        root.AddComponent<CharacterSkinDatas>().skinAnimator = animator;
        return root;
    }

    /// <summary>
    /// Returns the transform rather than the renderer, so that a caller can hang further parts on
    /// it or keep it as a wheel. Only the kart body asks for a shadow, which gives a kart one blob
    /// instead of one per part.
    /// </summary>
    private static Transform Renderer(Engine e, Transform parent, string name, Mesh mesh, Material material,
        Vector3 position = default, bool shadow = false)
    {
        var go = new GameObject(e, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        if (shadow)
        {
            renderer.castsBlobShadow = true;
            renderer.blobShadowScale = 1.25f;
            renderer.blobShadowOpacity = 0.55f;
        }

        return go.transform;
    }

    /// <summary>A go-kart: low tub, nose cone and bumper, side pods, seat back, engine and exhausts, rear wing,
    /// steering wheel and the two rear wheels (the front wheels steer, so they are their own meshes).</summary>
    private static Mesh BodyMesh(Color body, Color accent)
    {
        var b = new MeshBuilder();
        // The builder's colour applies to the shapes added after it, so the order of the calls
        // below decides which part gets which colour.
        b.color = body;
        b.AddBevelledBox(new Vector3(0f, 0.3f, 0f), new Vector3(0.95f, 0.24f, 1.75f), 0.06f);
        b.AddBevelledBox(new Vector3(0f, 0.3f, 0.92f), new Vector3(0.7f, 0.2f, 0.45f), 0.07f);
        b.color = accent;
        b.AddBevelledBox(new Vector3(0f, 0.42f, 0.55f), new Vector3(0.5f, 0.1f, 0.5f), 0.04f);
        // The side pods span x 0.46 to 0.66 and so sink slightly into the tub, whose side is at
        // 0.475. They end at z 0.325, short of the front tyres, which begin at 0.44 and need room
        // to steer.
        b.AddBevelledBox(new Vector3(-0.56f, 0.3f, -0.1f), new Vector3(0.2f, 0.22f, 0.85f), 0.05f);
        b.AddBevelledBox(new Vector3(0.56f, 0.3f, -0.1f), new Vector3(0.2f, 0.22f, 0.85f), 0.05f);
        b.color = Dark;
        b.AddBevelledBox(new Vector3(0f, 0.2f, 1.17f), new Vector3(1.15f, 0.12f, 0.14f), 0.03f);
        b.AddBevelledBox(new Vector3(0f, 0.62f, -0.45f), new Vector3(0.58f, 0.48f, 0.12f), 0.04f);
        b.AddBevelledBox(new Vector3(0f, 0.48f, -0.78f), new Vector3(0.55f, 0.3f, 0.36f), 0.05f);
        b.color = Hub;
        b.AddCylinder(new Vector3(-0.16f, 0.5f, -0.98f), new Vector3(-0.16f, 0.56f, -1.12f), 0.06f, 8);
        b.AddCylinder(new Vector3(0.16f, 0.5f, -0.98f), new Vector3(0.16f, 0.56f, -1.12f), 0.06f, 8);
        b.color = Dark;
        b.AddCylinder(new Vector3(0f, 0.38f, 0.42f), new Vector3(0f, 0.58f, 0.22f), 0.03f, 6);
        // The ring is modelled at the origin and then tilted and moved to the top of the steering
        // column. Leaving the using block restores the kart's own space for the shapes that
        // follow.
        using (b.Transformed(new Vector3(0f, 0.6f, 0.2f), Rotations.Euler(-55f, 0f, 0f)))
        {
            b.AddTorus(Vector3.Zero, 0.14f, 0.025f, 12, 5);
        }

        b.color = accent;
        b.AddCylinder(new Vector3(-0.4f, 0.42f, -0.95f), new Vector3(-0.4f, 0.86f, -1f), 0.035f, 6);
        b.AddCylinder(new Vector3(0.4f, 0.42f, -0.95f), new Vector3(0.4f, 0.86f, -1f), 0.035f, 6);
        b.color = body;
        b.AddBevelledBox(new Vector3(0f, 0.9f, -1.02f), new Vector3(1.25f, 0.06f, 0.34f), 0.02f);
        b.color = accent;
        // The wing ends at x 0.625 and the plates start at 0.62, an overlap that closes the seam.
        // Widening the wing means moving the plates as well.
        b.AddBevelledBox(new Vector3(-0.64f, 0.82f, -1.02f), new Vector3(0.04f, 0.22f, 0.4f), 0.01f);
        b.AddBevelledBox(new Vector3(0.64f, 0.82f, -1.02f), new Vector3(0.04f, 0.22f, 0.4f), 0.01f);

        // Rear wheels are larger than the front ones, and again the centre height equals the
        // radius, here 0.28, to touch the ground.
        AddWheel(b, new Vector3(-0.62f, 0.28f, -0.62f), 0.28f, 0.34f);
        AddWheel(b, new Vector3(0.62f, 0.28f, -0.62f), 0.28f, 0.34f);
        return b.ToMesh("Kart Body");
    }

    /// <summary>
    /// Modelled around the origin, so turning the wheel's transform pivots it about its own centre.
    /// </summary>
    private static Mesh WheelMesh(float radius, float width)
    {
        var b = new MeshBuilder();
        AddWheel(b, Vector3.Zero, radius, width);
        return b.ToMesh("Front Wheel");
    }

    /// <summary>
    /// The axle runs along X. The hub is one cylinder through the tyre that sticks out 0.01 on each
    /// side, or it would be hidden: at width 0.34 the tyre reaches 0.17 and the hub 0.18. The
    /// builder's colour is left at the hub grey, so callers must set it again before adding more.
    /// </summary>
    private static void AddWheel(MeshBuilder b, Vector3 center, float radius, float width)
    {
        var half = new Vector3(width * 0.5f, 0f, 0f);
        b.color = Tyre;
        b.AddCylinder(center - half, center + half, radius, 12);
        b.color = Hub;
        var cap = new Vector3(width * 0.5f + 0.01f, 0f, 0f);
        b.AddCylinder(center - cap, center + cap, radius * 0.5f, 8);
    }

    /// <summary>Seated driver: legs toward the pedals, body in the suit colour, arms reaching for the wheel.</summary>
    private static Mesh TorsoMesh(Color suit)
    {
        var b = new MeshBuilder();
        b.color = suit;
        b.AddCapsule(new Vector3(0f, 0.08f, -0.02f), new Vector3(0f, 0.42f, -0.06f), 0.2f, 8, 2);
        b.AddCapsule(new Vector3(-0.12f, 0.05f, 0.05f), new Vector3(-0.12f, 0.08f, 0.55f), 0.08f, 6, 2);
        b.AddCapsule(new Vector3(0.12f, 0.05f, 0.05f), new Vector3(0.12f, 0.08f, 0.55f), 0.08f, 6, 2);
        b.AddCapsule(new Vector3(-0.2f, 0.4f, 0f), new Vector3(-0.13f, 0.28f, 0.36f), 0.06f, 6, 2);
        b.AddCapsule(new Vector3(0.2f, 0.4f, 0f), new Vector3(0.13f, 0.28f, 0.36f), 0.06f, 6, 2);
        b.color = Dark;
        // The hands belong to the kart's layout: from the seat at (0, 0.36, -0.2) they land at
        // (±0.13, 0.64, 0.18), close to the rim of the steering wheel centred on (0, 0.6, 0.2)
        // with radius 0.14.
        b.AddSphere(new Vector3(-0.13f, 0.28f, 0.38f), 0.055f, 6, 4);
        b.AddSphere(new Vector3(0.13f, 0.28f, 0.38f), 0.055f, 6, 4);
        return b.ToMesh("Driver Torso");
    }

    /// <summary>Round helmet with a dark visor and a stripe, the face showing under the visor.</summary>
    private static Mesh HeadMesh(Color helmet)
    {
        var b = new MeshBuilder();
        b.color = Skin;
        // The face sphere reaches down to y -0.17 while the helmet shell stops at -0.1, so the
        // chin stays visible below it.
        b.AddSphere(new Vector3(0f, -0.02f, 0.02f), 0.15f, 10, 6);
        b.color = helmet;
        b.AddHemisphere(new Vector3(0f, 0f, 0f), 0.2f, 12, 4);
        b.AddCylinder(new Vector3(0f, -0.05f, 0f), 0.2f, 0.1f, 12);
        b.color = Dark;
        b.AddBevelledBox(new Vector3(0f, 0.02f, 0.17f), new Vector3(0.28f, 0.09f, 0.08f), 0.02f);
        // The stripe is derived from the helmet colour, so it needs no table entry: a white helmet
        // gets a grey of 0.65.
        b.color = Color.Lerp(helmet, Color.black, 0.35f);
        b.AddBevelledBox(new Vector3(0f, 0.2f, -0.02f), new Vector3(0.06f, 0.03f, 0.36f), 0.01f);
        return b.ToMesh("Driver Head");
    }

    /// <summary>The driver's state machine: leaning with the steering, a look around now and then, a lean back
    /// on a boost, a hunch on a slow pad, a hop on a coin, and a display pose per driver.</summary>
    private static AnimatorController DriverController()
    {
        var c = new AnimatorController("Driver");
        c.AddParameter(KartNames.Blend, AnimatorParameterType.Float);
        foreach (var trigger in new[] { KartNames.IdleHead, KartNames.Boost, KartNames.Slow, KartNames.Idle, KartNames.CoinBox })
        {
            c.AddParameter(trigger, AnimatorParameterType.Trigger);
        }

        // Steering blends between neighbouring clips: a value of 0.5 lies halfway from straight to
        // right and turns the torso by (0, 4, -5).
        var lean = new BlendTree(KartNames.Blend)
            .Add(-1f, new AnimationClip("LeanLeft").HoldRotation("Torso", new Vector3(0f, -8f, 10f)).HoldRotation("Head", new Vector3(0f, -18f, 0f)))
            .Add(0f, new AnimationClip("Straight").HoldRotation("Torso", Vector3.Zero))
            .Add(1f, new AnimationClip("LeanRight").HoldRotation("Torso", new Vector3(0f, 8f, -10f)).HoldRotation("Head", new Vector3(0f, 18f, 0f)));
        c.AddBlendTreeState("Drive", lean);
        c.defaultState = "Drive";

        // Key times are fractions of the clip, not seconds: 0.3 of 1.4 seconds is 0.42. One-shot
        // clips like this one end at rest and return to driving at exit time.
        c.AddState("LookAround", new AnimationClip("LookAround", 1.4f, loop: false)
                .Rotation("Head", (0f, Vector3.Zero), (0.3f, new Vector3(0f, 45f, 0f)), (0.7f, new Vector3(0f, -45f, 0f)), (1f, Vector3.Zero)))
            .AddTransition("Drive").AtExitTime();
        c.AddState("BoostLean", new AnimationClip("BoostLean", 0.7f, loop: false)
                .Rotation("Torso", (0f, Vector3.Zero), (0.3f, new Vector3(-18f, 0f, 0f)), (1f, Vector3.Zero)))
            .AddTransition("Drive").AtExitTime();
        // A held pose without an exit: the driver stays hunched until a trigger, such as Idle,
        // takes over.
        c.AddState("Slowed", new AnimationClip("Slowed").HoldRotation("Torso", new Vector3(14f, 0f, 0f)));
        c.AddState("CoinHop", new AnimationClip("CoinHop", 0.45f, loop: false)
                .Position("Torso", (0f, Vector3.Zero), (0.4f, new Vector3(0f, 0.14f, 0f)), (1f, Vector3.Zero)))
            .AddTransition("Drive").AtExitTime();

        // These start from any state, so a new reaction can interrupt one still playing, and Idle
        // leads back to driving from everywhere, display poses included.
        c.AddAnyStateTransition("LookAround").When(KartNames.IdleHead);
        c.AddAnyStateTransition("BoostLean").When(KartNames.Boost);
        c.AddAnyStateTransition("Slowed").When(KartNames.Slow);
        c.AddAnyStateTransition("CoinHop").When(KartNames.CoinBox);
        c.AddAnyStateTransition("Drive").When(KartNames.Idle);

        for (int i = 0; i < Drivers.Length; i++)
        {
            // The angles step with the table index so that neighbours differ: the torso yaw runs
            // from 20 degrees for the first driver to -22 for the eighth, and the head tilt from 8
            // to -6. No transition is added into these states, and each bears the driver's bare
            // name, without the clip's suffix.
            c.AddState(Drivers[i].Name, new AnimationClip(Drivers[i].Name + "Pose")
                .HoldRotation("Torso", new Vector3(-6f, 20f - 6f * i, 0f))
                .HoldRotation("Head", new Vector3(-10f, 0f, 8f - 2f * i)));
        }

        return c;
    }
}
