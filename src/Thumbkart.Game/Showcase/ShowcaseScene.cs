/*
 * Fills an empty engine with a fixed scene that exercises the renderer's features. Build sets the
 * ambient light, fog and sun, then calls one method per group of objects; the groups share little
 * beyond the sky colour, the meshes from ShowcaseShapes and the FadeOut and Grow helpers. After
 * that the scene runs by itself: ShowcaseOrbit moves the kart and the orb, ShowcaseDancer drives
 * the figure's animator, and ShowcaseMirror flips the second stage camera. Positions are tuned to
 * each other and to the cameras, so moving one group can push it out of view or into another.
 * Random seeds are fixed, which keeps the particles comparable from run to run.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Showcase;

/// <summary>
/// The renderer's visual check, one scene using everything it draws: a grid of 500 lit low-poly objects on
/// a textured ground under fog, glass panes, seven particle systems, a kart with a blob shadow and a trail,
/// a flying orb with a trail, an animated figure, and two small views of one camera, the second mirrored.
/// It doubles as the frame-time benchmark scene.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// Columns times rows gives the 500 pieces, and BuildGrid centres the columns on x = 0 whatever
    /// their number.
    /// </summary>
    public const int GridColumns = 25;
    public const int GridRows = 20;
    /// <summary>
    /// Kept by hand: six systems are made in BuildParticles and the seventh, the kart's dust, in
    /// BuildMovers. Adding or removing one means changing this number too.
    /// </summary>
    public const int ParticleSystemCount = 7;

    /// <summary>Where the mirror test stage stands, away from the main view (behind the main camera).</summary>
    public static readonly Vector3 StageCenter = new(0f, 0f, -60f);

    /// <summary>
    /// BuildGrid makes one material per entry and picks among them by remainder, so a changed
    /// length reshuffles the paint of the whole grid.
    /// </summary>
    private static readonly Color[] Palette =
    [
        Color.FromHex("#E8505B"), Color.FromHex("#F9A03F"), Color.FromHex("#F6D55C"), Color.FromHex("#3CAEA3"),
        Color.FromHex("#20639B"), Color.FromHex("#8E6CCF"), Color.FromHex("#5FBF5F"), Color.FromHex("#EDEDED"),
    ];

    /// <summary>
    /// Meant to be called once on an engine, as each call creates a full set of objects and nothing
    /// here removes an earlier one.
    /// </summary>
    public static void Build(Engine engine)
    {
        var world = RenderWorld.Of(engine);
        var sky = Color.FromHex("#9CC9EE");
        world.settings.ambientLight = new Color(0.36f, 0.38f, 0.44f);
        world.settings.fog = true;
        world.settings.fogMode = FogMode.Linear;
        // Fog and the main camera's background share one colour, so distant objects fade into the
        // sky instead of showing an edge. Linear fog starts at 30 and is complete at 75: at 52.5
        // units an object is half hidden, while the grid's front row, some 19 units from the
        // camera, is clear.
        world.settings.fogColor = sky;
        world.settings.fogStartDistance = 30f;
        world.settings.fogEndDistance = 75f;

        var root = new GameObject(engine, "Showcase");
        var sun = new GameObject(engine, "Sun");
        sun.transform.rotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 0.75f;

        BuildCameras(engine, sky);
        BuildGround(engine);
        BuildGrid(engine, root);
        BuildGlass(engine);
        BuildParticles(engine);
        BuildMovers(engine);
        BuildFigure(engine);
        BuildMirrorStage(engine);
    }

    private static void BuildCameras(Engine engine, Color sky)
    {
        var main = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        main.transform.position = new Vector3(0f, 9f, -13f);
        // Looking 8 units down over 25 forward tilts the view by about 18 degrees. With half of
        // the 55-degree field below that, the lowest ray falls at about 45 degrees and meets the
        // ground roughly 9 units ahead, near z = -4. The kart and the figure must stay beyond that
        // line to be seen.
        main.transform.LookAt(new Vector3(0f, 1f, 12f));
        var camera = main.AddComponent<Camera>();
        camera.backgroundColor = sky;
        camera.fieldOfView = 55f;
        camera.farClipPlane = 200f;

        // One camera twice: plainly, and through the mirror, side by side in the top-right corner.
        var inset = new Vector4[] { ShowcaseLayout.PlainInset, ShowcaseLayout.MirroredInset };
        for (var i = 0; i < 2; i++)
        {
            var go = new GameObject(engine, i == 0 ? "Stage Camera" : "Mirrored Stage Camera");
            // Both stage cameras get the same pose and lens, so the flip is the only difference
            // between their pictures.
            go.transform.position = StageCenter + new Vector3(0f, 2.5f, -7f);
            go.transform.LookAt(StageCenter + new Vector3(0f, 1.2f, 0f));
            var c = go.AddComponent<Camera>();
            // Depths 1 and 2 give the two views a fixed drawing order, the plain one before the
            // mirrored one.
            c.depth = 1 + i;
            c.backgroundColor = Color.FromHex("#2B2D42");
            c.fieldOfView = 50f;
            // Only the stage: the far field would cost the whole grid twice more.
            c.farClipPlane = 25f;
            // Z and W hold width and height here. The plain view starts 0.42 from the top and is
            // 0.2 high, so its lower edge lies at 1 - 0.42 - 0.2 = 0.38 from the bottom.
            var r = inset[i];
            // Layout rectangles count y from the top; camera rectangles from the bottom.
            c.rect = new Rect(r.X, 1f - r.Y - r.W, r.Z, r.W);
            // Added after the Camera, because ShowcaseMirror looks its camera up in Awake and
            // leaves the projection unflipped if it finds none.
            if (i == 1)
                go.AddComponent<ShowcaseMirror>();
        }
    }

    private static void BuildGround(Engine engine)
    {
        var texture = TextureFactory.Checker(128, 8, Color.FromHex("#7FB069"), Color.FromHex("#5E8C4A"), "Checker");
        var ground = new GameObject(engine, "Ground");
        // From just behind what the main camera sees (its lowest ray meets the ground at z = -4) to past the
        // fog's end: ground behind the camera or under the stage would only be transformed and clipped away
        // (and the stage's cameras drew all of it twice more). Four-unit cells and eight units a checker repeat.
        ground.transform.position = new Vector3(0f, 0f, 40f);
        // Size, cell count and texture scale belong together: 160 / 40 and 120 / 30 both give 4,
        // and 160 / 20 and 120 / 15 both give 8. Changing the size alone would stretch the cells
        // and the checker.
        ground.AddComponent<MeshFilter>().sharedMesh = ShowcaseShapes.Ground(new Vector2(160f, 120f), 40, 30);
        var material = new Material("Ground") { mainTexture = texture, mainTextureScale = new Vector2(20f, 15f) };
        ground.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    /// <summary>
    /// Lays out the pieces from their running index alone, without random numbers, so every run
    /// draws the same grid. Three meshes and eight materials are shared by all pieces; the variety
    /// comes from combining them with scale, angle and spin.
    /// </summary>
    private static void BuildGrid(Engine engine, GameObject root)
    {
        var spinner = root.AddComponent<ShowcaseSpinner>();
        var materials = new Material[Palette.Length];
        for (var i = 0; i < materials.Length; i++)
            materials[i] = new Material($"Paint {i}") { color = Palette[i], specularIntensity = 0.35f, specularPower = 24f };
        Mesh[] meshes = [ShowcaseShapes.Cube(), ShowcaseShapes.Pyramid(), ShowcaseShapes.Gem()];

        var grid = new GameObject(engine, "Grid");
        for (var row = 0; row < GridRows; row++)
        {
            for (var column = 0; column < GridColumns; column++)
            {
                var index = row * GridColumns + column;
                var go = new GameObject(engine, $"Piece {index}");
                go.transform.SetParent(grid.transform, false);
                // With 25 columns x runs from -26.4 to 26.4, and with 20 rows z runs from 4 to
                // 45.8.
                go.transform.localPosition = new Vector3((column - (GridColumns - 1) / 2f) * 2.2f, 0.75f, 4f + row * 2.2f);
                // The remainder gives three sizes in turn: 0.9, 1.1 and 1.3.
                go.transform.localScale = new Vector3(0.9f + 0.2f * (index % 3));
                go.transform.localRotation = Rotations.Euler(0f, index * 17f, 0f);
                go.AddComponent<MeshFilter>().sharedMesh = meshes[(row + column) % meshes.Length];
                // A step of 5 has no common factor with the 8 paints, so any eight neighbours in a
                // row show all eight. A palette length divisible by 5 would leave a row with fewer
                // colours.
                go.AddComponent<MeshRenderer>().sharedMaterial = materials[(index * 5 + row) % materials.Length];
                // The second value cycles through 20 to 110 in steps of 15; the third is zero
                // except on multiples of four above 0. Piece 8, for example, passes 35 and 2.96.
                spinner.Add(go.transform, 20f + (index % 7) * 15f, index % 4 == 0 ? index * 0.37f : 0f);
            }
        }
    }

    /// <summary>
    /// Three half-transparent panes at x -6, 0 and 6, standing at z = 1.5 in front of the grid's
    /// first row so that there are solid objects behind them to blend with. Culling is off because
    /// a pane is to be seen from both sides.
    /// </summary>
    private static void BuildGlass(Engine engine)
    {
        Color[] tints = [new(0.3f, 0.65f, 1f, 0.5f), new(1f, 0.4f, 0.7f, 0.5f), new(0.55f, 1f, 0.5f, 0.5f)];
        var pane = ShowcaseShapes.Pane(3.2f, 2.4f);
        for (var i = 0; i < tints.Length; i++)
        {
            var go = new GameObject(engine, $"Glass {i}");
            go.transform.position = new Vector3(-6f + i * 6f, 0f, 1.5f);
            go.transform.rotation = Rotations.Euler(0f, -20f + i * 20f, 0f);
            go.AddComponent<MeshFilter>().sharedMesh = pane;
            var material = new Material($"Glass {i}")
            {
                color = tints[i],
                emissionColor = tints[i] * 0.35f,
                blendMode = BlendMode.Transparent,
                cullMode = CullMode.Off,
                specularIntensity = 0.8f,
            };
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
    }

    private static void BuildParticles(Engine engine)
    {
        // Two materials serve the six emitters here: soft blends over what lies behind, glow adds
        // to it. Both are unlit, so the sun does not shade the particles. A change to either shows
        // in each system that uses it.
        var soft = new Material("Soft particle") { blendMode = BlendMode.Transparent, lit = false };
        var glow = new Material("Glow particle") { blendMode = BlendMode.Additive, lit = false };

        // 1. A fountain: a narrow cone upwards, falling back under gravity.
        var fountain = Emitter(engine, "Fountain", new Vector3(-9f, 0.2f, 8f), Rotations.Euler(-90f, 0f, 0f), soft);
        // Under a gravity of 9.81 a particle fired upwards at 8 is back at its starting height
        // after about 1.6 seconds, which is its lifetime. At 90 a second some 144 are alive at
        // once.
        fountain.main.startSpeed = new FloatRange(6f, 8f);
        fountain.main.startLifetime = 1.6f;
        fountain.main.startSize = new FloatRange(0.25f, 0.4f);
        fountain.main.startColor = new Color(0.55f, 0.8f, 1f, 0.9f);
        fountain.main.gravityModifier = 1f;
        fountain.main.simulationSpace = ParticleSimulationSpace.World;
        fountain.shape.angle = 8f;
        fountain.shape.radius = 0.15f;
        fountain.emission.rateOverTime = 90f;
        FadeOut(fountain, 1f, 0.4f);

        // 2. Smoke: slow, rising, growing and fading.
        var smoke = Emitter(engine, "Smoke", new Vector3(9f, 0.5f, 8f), Rotations.Euler(-90f, 0f, 0f), soft);
        smoke.main.startSpeed = new FloatRange(0.8f, 1.4f);
        smoke.main.startLifetime = new FloatRange(2.5f, 3.5f);
        smoke.main.startSize = new FloatRange(0.8f, 1.2f);
        smoke.main.startColor = new Color(0.45f, 0.45f, 0.5f, 0.55f);
        smoke.main.startRotation = new FloatRange(0f, 360f);
        smoke.main.angularVelocity = new FloatRange(-30f, 30f);
        smoke.shape.angle = 15f;
        smoke.emission.rateOverTime = 12f;
        // Doubles each puff over its life while FadeOut takes it to nothing, so it vanishes
        // without a visible pop.
        Grow(smoke, 2f);
        FadeOut(smoke, 1f, 0f);

        // 3. Sparks: additive, stretched along their speed, in bursts.
        var sparks = Emitter(engine, "Sparks", new Vector3(0f, 1.5f, 12f), Quaternion.Identity, glow);
        sparks.main.startSpeed = new FloatRange(4f, 9f);
        sparks.main.startLifetime = new FloatRange(0.4f, 0.9f);
        sparks.main.startSize = new FloatRange(0.08f, 0.14f);
        sparks.main.startColor = new Color(1f, 0.7f, 0.25f, 1f);
        sparks.main.gravityModifier = 0.6f;
        sparks.main.duration = 1f;
        sparks.shape.shapeType = ParticleShapeType.Sphere;
        sparks.shape.radius = 0.2f;
        // With no steady rate the 60 sparks of the burst are the only ones. The longest life, 0.9
        // seconds, is shorter than the duration of 1, so a burst has died out before the cycle
        // ends.
        sparks.emission.rateOverTime = 0f;
        sparks.emission.AddBurst(new ParticleBurst(0f, 60));
        sparks.rendering.renderMode = ParticleRenderMode.StretchedBillboard;
        sparks.rendering.lengthScale = 3f;
        sparks.rendering.velocityScale = 0.06f;

        // 4. Rings on the ground: flat billboards that widen and fade.
        var rings = Emitter(engine, "Ground rings", new Vector3(-4f, 0.05f, 6f), Quaternion.Identity, soft);
        rings.main.startSpeed = 0f;
        rings.main.startLifetime = 1.5f;
        rings.main.startSize = 3f;
        rings.main.startColor = new Color(1f, 1f, 1f, 0.6f);
        // Without a shape, and with a start speed of 0, each ring opens on the emitter's own
        // position. Two a second living 1.5 seconds make about three nested rings at a time.
        rings.shape.enabled = false;
        rings.emission.rateOverTime = 2f;
        rings.rendering.renderMode = ParticleRenderMode.HorizontalBillboard;
        // A start size of 3 scaled from 0.2 to 1 widens each ring from 0.6 to 3 units.
        Grow(rings, 1f, from: 0.2f);
        FadeOut(rings, 1f, 0f);

        // 5. A fire: additive, from yellow to a dark red.
        var fire = Emitter(engine, "Fire", new Vector3(4f, 0.1f, 6f), Rotations.Euler(-90f, 0f, 0f), glow);
        fire.main.startSpeed = new FloatRange(1.5f, 2.5f);
        fire.main.startLifetime = new FloatRange(0.6f, 1f);
        fire.main.startSize = new FloatRange(0.5f, 0.8f);
        fire.shape.angle = 12f;
        fire.shape.radius = 0.4f;
        fire.emission.rateOverTime = 50f;
        // Set directly instead of through FadeOut, which would replace this gradient with plain
        // white. The last key has alpha 0, so the flames still fade out.
        fire.overLifetime.colorEnabled = true;
        fire.overLifetime.color = new Gradient((0f, new Color(1f, 0.9f, 0.4f, 1f)), (0.5f, new Color(1f, 0.4f, 0.1f, 0.8f)), (1f, new Color(0.5f, 0.05f, 0f, 0f)));
        // Growing to 0.3 from 1 shrinks the flames: one that starts at 0.8 ends at 0.24.
        Grow(fire, 0.3f, from: 1f);

        // 6. Falling snow over the whole field, in world space.
        var snow = Emitter(engine, "Snow", new Vector3(0f, 14f, 22f), Rotations.Euler(90f, 0f, 0f), soft);
        snow.main.startSpeed = new FloatRange(1f, 2f);
        snow.main.startLifetime = 7f;
        snow.main.startSize = new FloatRange(0.12f, 0.22f);
        snow.main.startColor = new Color(1f, 1f, 1f, 0.9f);
        snow.main.simulationSpace = ParticleSimulationSpace.World;
        snow.shape.shapeType = ParticleShapeType.Box;
        // The emitter is turned 90 degrees about X, so the box's 30 units lie along world Z and
        // the snow covers x -25 to 25 and z 7 to 37.
        snow.shape.boxSize = new Vector3(50f, 30f, 1f);
        // Flakes fall 7 to 14 units in their 7 seconds, so the fastest just reach the ground from
        // a height of 14. About 420 are in the air once the snowfall has settled.
        snow.emission.rateOverTime = 60f;

        // 7. Dust behind the kart, emitted over distance (built with the kart).
        _ = ParticleSystemCount;
    }

    /// <summary>
    /// Creates a system at a world pose with a fixed seed, leaving motion and looks to the caller.
    /// </summary>
    private static ParticleSystem Emitter(Engine engine, string name, Vector3 position, Quaternion rotation, Material material)
    {
        var go = new GameObject(engine, name);
        go.transform.SetPositionAndRotation(position, rotation);
        var system = go.AddComponent<ParticleSystem>();
        system.useAutoRandomSeed = false;
        // The seed follows from the name's length, so Smoke gets 5 * 7919 = 39595. Renaming an
        // emitter to another length changes its pattern, and names of equal length share a seed.
        system.randomSeed = (uint)name.Length * 7919u;
        system.rendering.material = material;
        return system;
    }

    /// <summary>
    /// Tints with white, so only the alpha changes and the start colour keeps its hue. It replaces
    /// any colour gradient set before it, so call it for systems that have none of their own.
    /// </summary>
    private static void FadeOut(ParticleSystem system, float startAlpha, float endAlpha)
    {
        system.overLifetime.colorEnabled = true;
        system.overLifetime.color = Gradient.Between(Color.white.WithAlpha(startAlpha), Color.white.WithAlpha(endAlpha));
    }

    /// <summary>
    /// Scales the start size over the particle's life, evenly from one factor to the other. Note
    /// the order: the end factor comes first, and the start factor is 1 unless given.
    /// </summary>
    private static void Grow(ParticleSystem system, float to, float from = 1f)
    {
        system.overLifetime.sizeEnabled = true;
        system.overLifetime.size = AnimationCurve.Linear(from, to);
    }

    private static void BuildMovers(Engine engine)
    {
        // A kart-like block driving a circle in front of the grid, with a blob shadow, a trail and dust.
        var kart = new GameObject(engine, "Kart");
        var orbit = kart.AddComponent<ShowcaseOrbit>();
        // Low enough that the body's underside touches the ground, where the shadow is drawn.
        orbit.center = new Vector3(-8.2f, 0.24f, -2.2f);
        orbit.radius = 1.6f;
        orbit.degreesPerSecond = 70f;
        // Places the kart on its circle before the first Update, and before the trail is added, so
        // that neither starts from the world origin.
        orbit.Place(0f);
        // The mesh sits on a child, while the orbit and the trail belong to the parent that moves.
        var body = new GameObject(engine, "Kart Body");
        body.transform.SetParent(kart.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = ShowcaseShapes.Kart();
        var kartRenderer = body.AddComponent<MeshRenderer>();
        kartRenderer.sharedMaterial = new Material("Kart") { specularIntensity = 0.6f };
        kartRenderer.castsBlobShadow = true;
        kartRenderer.blobShadowOpacity = 0.7f;
        kartRenderer.blobShadowScale = 1.4f;
        // At 70 degrees a second on a radius of 1.6 the kart covers nearly 2 units a second, so a
        // trail of 0.8 seconds is about 1.6 units long.
        var trail = kart.AddComponent<TrailRenderer>();
        trail.time = 0.8f;
        trail.startWidth = 0.5f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 0.85f, 0.3f, 0.85f);
        trail.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        trail.sharedMaterial = new Material("Trail") { blendMode = BlendMode.Transparent, lit = false };

        var dust = new GameObject(engine, "Kart dust");
        dust.transform.SetParent(kart.transform, false);
        dust.transform.localPosition = new Vector3(0f, -0.2f, -0.8f);
        // Turned to face backwards and tilted 20 degrees up, so the dust leaves behind the kart.
        dust.transform.localRotation = Rotations.Euler(-20f, 180f, 0f);
        var dustSystem = dust.AddComponent<ParticleSystem>();
        dustSystem.useAutoRandomSeed = false;
        dustSystem.randomSeed = 17u;
        dustSystem.rendering.material = new Material("Dust") { blendMode = BlendMode.Transparent, lit = false };
        // World space leaves the dust where it was dropped; in local space it would swing round
        // with the kart.
        dustSystem.main.simulationSpace = ParticleSimulationSpace.World;
        dustSystem.main.startSpeed = new FloatRange(0.3f, 0.8f);
        dustSystem.main.startLifetime = 0.9f;
        dustSystem.main.startSize = new FloatRange(0.3f, 0.5f);
        dustSystem.main.startColor = new Color(0.8f, 0.72f, 0.6f, 0.7f);
        dustSystem.emission.rateOverTime = 0f;
        // Six particles per unit travelled, about 12 a second at the kart's speed, and none if the
        // kart stands still.
        dustSystem.emission.rateOverDistance = 6f;
        Grow(dustSystem, 2f);
        FadeOut(dustSystem, 1f, 0f);

        // A glowing orb looping above the grid with a long blue trail.
        var orb = new GameObject(engine, "Orb");
        var orbOrbit = orb.AddComponent<ShowcaseOrbit>();
        orbOrbit.center = new Vector3(0f, 4.5f, 14f);
        orbOrbit.radius = 7f;
        // A negative speed runs the circle the other way round, and ShowcaseOrbit turns the facing
        // with it. With the bob of 1.2 the orb's height stays between 3.3 and 5.7.
        orbOrbit.degreesPerSecond = -55f;
        orbOrbit.bobHeight = 1.2f;
        orbOrbit.Place(0f);
        // Can follow Place, and survives each Update, because the orbit writes position and
        // rotation but not scale.
        orb.transform.localScale = new Vector3(0.6f);
        orb.AddComponent<MeshFilter>().sharedMesh = ShowcaseShapes.Gem();
        orb.AddComponent<MeshRenderer>().sharedMaterial = new Material("Orb") { lit = false, color = new Color(0.6f, 0.9f, 1f) };
        var orbTrail = orb.AddComponent<TrailRenderer>();
        orbTrail.time = 1.5f;
        orbTrail.startWidth = 0.35f;
        orbTrail.endWidth = 0.05f;
        orbTrail.startColor = new Color(0.5f, 0.85f, 1f, 0.9f);
        orbTrail.endColor = new Color(0.3f, 0.3f, 1f, 0f);
        orbTrail.sharedMaterial = new Material("Orb trail") { blendMode = BlendMode.Transparent, lit = false };
    }

    private static void BuildFigure(Engine engine)
    {
        // A little figure: body, head and two arms on shoulder pivots, run by an animator.
        var figure = new GameObject(engine, "Figure");
        figure.transform.position = new Vector3(-4.6f, 0f, -1.5f);
        figure.transform.rotation = Rotations.Euler(0f, 160f, 0f);
        var cube = ShowcaseShapes.Cube();
        var skin = new Material("Skin") { color = Color.FromHex("#F2C894") };
        var shirt = new Material("Shirt") { color = Color.FromHex("#2E86AB"), specularIntensity = 0.2f };
        // Body must be made first: the head and the shoulders are looked up under it by name.
        // These names are also the paths the animation clips use, so a renamed part has to be
        // renamed in the clips too.
        Part(engine, figure.transform, "Body", cube, shirt, new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 0.9f, 0.4f));
        Part(engine, figure.transform, "Body/Head", cube, skin, new Vector3(0f, 0.75f, 0f), new Vector3(0.55f, 0.55f, 0.55f));
        foreach (var (side, x) in (ReadOnlySpan<(string, float)>)[("Left", -0.48f), ("Right", 0.48f)])
        {
            // An empty pivot at the arm's upper end. The arm hangs 0.35 below it, half its length
            // of 0.7, so turning the pivot swings the arm from the shoulder and not about its
            // middle.
            var shoulder = new GameObject(engine, $"{side}Shoulder");
            shoulder.transform.SetParent(figure.transform.Find("Body")!, false);
            shoulder.transform.localPosition = new Vector3(x, 0.35f, 0f);
            Part(engine, shoulder.transform, "Arm", cube, shirt, new Vector3(0f, -0.35f, 0f), new Vector3(0.2f, 0.7f, 0.2f));
        }

        // First and last keys are equal on each track, so the clip repeats without a jump.
        var idle = new AnimationClip("Idle", 1.6f)
            .Position("Body", (0f, new Vector3(0f, 0.9f, 0f)), (0.5f, new Vector3(0f, 1f, 0f)), (1f, new Vector3(0f, 0.9f, 0f)))
            .Rotation("Body/LeftShoulder", (0f, new Vector3(0f, 0f, -8f)), (0.5f, new Vector3(0f, 0f, -14f)), (1f, new Vector3(0f, 0f, -8f)))
            .Rotation("Body/RightShoulder", (0f, new Vector3(0f, 0f, 8f)), (0.5f, new Vector3(0f, 0f, 14f)), (1f, new Vector3(0f, 0f, 8f)));
        // Does not loop, and starts and ends with the arm at 10 degrees, close to the 8 to 14 of
        // the idle clip, so the blends in and out are small.
        var wave = new AnimationClip("Wave", 1.2f, loop: false)
            .Rotation("Body/RightShoulder", (0f, new Vector3(0f, 0f, 10f)), (0.2f, new Vector3(0f, 0f, 160f)), (0.4f, new Vector3(0f, 0f, 120f)),
                (0.6f, new Vector3(0f, 0f, 160f)), (0.8f, new Vector3(0f, 0f, 120f)), (1f, new Vector3(0f, 0f, 10f)))
            .Position("Body", (0f, new Vector3(0f, 0.9f, 0f)), (0.3f, new Vector3(0f, 1.15f, 0f)), (1f, new Vector3(0f, 0.9f, 0f)));
        var leanLeft = new AnimationClip("Lean left").HoldRotation("Body/Head", new Vector3(0f, 0f, 18f));
        var leanRight = new AnimationClip("Lean right").HoldRotation("Body/Head", new Vector3(0f, 0f, -18f));

        // The parameter names come from ShowcaseDancer's constants, since the dancer sets them by
        // the same names at run time.
        var controller = new AnimatorController("Figure")
            .AddParameter(ShowcaseDancer.WaveTrigger, AnimatorParameterType.Trigger)
            .AddParameter(ShowcaseDancer.LeanParameter, AnimatorParameterType.Float);
        var idleState = controller.AddState("Idle", idle);
        // Wave goes back to Idle by itself once it has played through, while Idle leaves only on
        // the trigger. The 1.2-second clip and its 0.2-second blend fit inside the dancer's
        // 2.5-second interval, so each trigger finds the figure idle again.
        controller.AddState("Wave", wave).AddTransition("Idle").AtExitTime(1f).WithDuration(0.2f);
        idleState.AddTransition("Wave").When(ShowcaseDancer.WaveTrigger).WithDuration(0.15f);
        var head = controller.AddBlendTreeState("Head", new BlendTree(ShowcaseDancer.LeanParameter).Add(-1f, leanLeft).Add(1f, leanRight));
        _ = head;
        controller.defaultState = "Idle";
        figure.AddComponent<Animator>().controller = controller;
        // The dancer fetches the Animator from this same object in Start, and does nothing in
        // Update if there is none.
        figure.AddComponent<ShowcaseDancer>();
    }

    /// <summary>
    /// Makes one named pivot with a visible block below it. The text before the last slash names
    /// the holder, so "Body/Head" puts "Head" under "Body"; a path without a slash, or a holder
    /// that is not found, goes straight under the parent. The position is relative to that holder.
    /// </summary>
    private static void Part(Engine engine, Transform parent, string path, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var slash = path.LastIndexOf('/');
        var name = slash < 0 ? path : path[(slash + 1)..];
        var holder = slash < 0 ? parent : parent.Find(path[..slash]) ?? parent;
        var go = new GameObject(engine, name);
        go.transform.SetParent(holder, false);
        go.transform.localPosition = position;
        // The visible block is a child so a part's own scale does not stretch what hangs below it.
        var block = new GameObject(engine, name + " Mesh");
        block.transform.SetParent(go.transform, false);
        block.transform.localScale = scale;
        block.AddComponent<MeshFilter>().sharedMesh = mesh;
        block.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private static void BuildMirrorStage(Engine engine)
    {
        // Plainly lopsided, so a mirrored view cannot pass for the plain one.
        var floor = new GameObject(engine, "Stage floor");
        // A little above the ground plane (the big ground ends before the stage).
        floor.transform.position = StageCenter + new Vector3(0f, 0.02f, 0f);
        // Covers 12 by 12 units around the stage's centre, well inside the stage cameras' 25-unit
        // range.
        floor.AddComponent<MeshFilter>().sharedMesh = ShowcaseShapes.Ground(new Vector2(12f), 4, 4);
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material("Stage floor") { color = Color.FromHex("#8D99AE") };

        var tower = new GameObject(engine, "Stage tower");
        // The tall red tower stands at x -2.4 and the low green gem at x 2.6, so the two change
        // sides in the mirrored view. Keep the sides unlike each other when editing the stage.
        tower.transform.position = StageCenter + new Vector3(-2.4f, 1.5f, 0.5f);
        tower.transform.localScale = new Vector3(1f, 3f, 1f);
        tower.AddComponent<MeshFilter>().sharedMesh = ShowcaseShapes.Cube();
        tower.AddComponent<MeshRenderer>().sharedMaterial = new Material("Tower") { color = Color.FromHex("#EF233C") };

        var arrow = new GameObject(engine, "Stage arrow");
        arrow.transform.position = StageCenter + new Vector3(0.6f, 1.4f, 0f);
        arrow.transform.localScale = new Vector3(1.3f);
        // An arrow gives the clearest sign of the flip, as it points the opposite way in the
        // mirrored view.
        arrow.AddComponent<MeshFilter>().sharedMesh = ShowcaseShapes.Arrow();
        arrow.AddComponent<MeshRenderer>().sharedMaterial = new Material("Arrow") { color = Color.FromHex("#FFD166") };

        var ball = new GameObject(engine, "Stage gem");
        ball.transform.position = StageCenter + new Vector3(2.6f, 0.6f, -1f);
        ball.AddComponent<MeshFilter>().sharedMesh = ShowcaseShapes.Gem();
        ball.AddComponent<MeshRenderer>().sharedMaterial = new Material("Gem") { color = Color.FromHex("#06D6A0"), specularIntensity = 0.8f };
    }
}
