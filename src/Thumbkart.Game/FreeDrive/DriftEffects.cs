/*
 * Drives four particle emitters on a kart body from the controller's drift and boost state. Build
 * has to run first: it stores the controller and creates two spark and two flame emitters, all
 * with an emission rate of zero. From then on LateUpdate reads the controller each frame and
 * writes rates and the spark colour, so no emitter has to be started or stopped. Build appends to
 * the lists, so a second call would add another set beside the first.
 */
using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.FreeDrive;

/// <summary>
/// What a player sees of a drift and its boost: sparks from the rear wheels while drifting, whose colour tells
/// how much boost letting go would give (white: none yet, blue: some, orange: most), and flames from the
/// exhausts while a boost runs.
/// </summary>
public sealed class DriftEffects : Behaviour
{
    public static readonly Color NoBoostSparks = new(1f, 0.95f, 0.8f, 1f);
    public static readonly Color SomeBoostSparks = Color.FromHex("#47B8FF");
    public static readonly Color StrongBoostSparks = Color.FromHex("#FF8A2B");

    /// <summary>Share of the full boost from which the sparks turn orange.</summary>
    public const float StrongShare = 0.6f;

    /// <summary>
    /// Particles per second for one emitter. Sparks live at most 0.35 s, so about 70 × 0.35 ≈ 25
    /// exist at once, well under the cap of 200 set in Emitter.
    /// </summary>
    public const float SparkRate = 70f;
    public const float FlameRate = 90f;

    /// <summary>
    /// Null until Build has run; LateUpdate does nothing while it is null or no longer alive.
    /// </summary>
    private KartController2? kart;
    private readonly List<ParticleSystem> sparks = new(2);
    private readonly List<ParticleSystem> flames = new(2);

    /// <summary>The spark colour for the drift under way.</summary>
    public static Color SparkColor(float boostShare) =>
        boostShare <= 0f ? NoBoostSparks : boostShare < StrongShare ? SomeBoostSparks : StrongBoostSparks;

    /// <summary>Puts the emitters on the kart's body mesh (facing +z, standing on y = 0).</summary>
    public void Build(KartController2 controller, Transform body)
    {
        kart = controller;
        var glow = new Material("Drift sparks") { blendMode = BlendMode.Additive, lit = false };
        // Matches the rear wheels of FreeDriveKart.KartMesh: centred at x ±0.58, z -0.6 with
        // radius 0.24, they end at z -0.84, so z -0.78 lies low under the back of the tyre. The
        // same offsets are used for a body passed in from a skin.
        foreach (var x in (ReadOnlySpan<float>)[-0.58f, 0.58f])
        {
            var spark = Emitter(body, "Drift sparks", new Vector3(x, 0.04f, -0.78f), Rotations.Euler(-25f, 180f, 0f), glow);
            spark.main.startSpeed = new FloatRange(2.5f, 5f);
            spark.main.startLifetime = new FloatRange(0.15f, 0.35f);
            spark.main.startSize = new FloatRange(0.06f, 0.12f);
            spark.main.gravityModifier = 0.8f;
            spark.shape.angle = 35f;
            spark.shape.radius = 0.05f;
            spark.rendering.renderMode = ParticleRenderMode.StretchedBillboard;
            spark.rendering.lengthScale = 2f;
            spark.rendering.velocityScale = 0.05f;
            sparks.Add(spark);
        }

        // The exhaust pipes of KartMesh end at x ±0.16, y 0.42, z -1.02; the flames start 0.03
        // behind those tips. Move both together.
        foreach (var x in (ReadOnlySpan<float>)[-0.16f, 0.16f])
        {
            var flame = Emitter(body, "Boost flames", new Vector3(x, 0.43f, -1.05f), Rotations.Euler(-8f, 180f, 0f), glow);
            flame.main.startSpeed = new FloatRange(1.5f, 3f);
            flame.main.startLifetime = new FloatRange(0.12f, 0.25f);
            flame.main.startSize = new FloatRange(0.18f, 0.3f);
            flame.shape.angle = 10f;
            flame.shape.radius = 0.03f;
            flame.overLifetime.colorEnabled = true;
            flame.overLifetime.color = new Gradient((0f, new Color(1f, 0.95f, 0.6f, 1f)), (0.5f, new Color(1f, 0.45f, 0.1f, 0.8f)), (1f, new Color(0.6f, 0.1f, 0f, 0f)));
            flame.overLifetime.sizeEnabled = true;
            flame.overLifetime.size = AnimationCurve.Linear(1f, 0.3f);
            flames.Add(flame);
        }
    }

    protected override void LateUpdate()
    {
        if (!kart.IsAlive())
        {
            return;
        }
        // A share of exactly 0.6 already gives orange, since SparkColor tests for strictly less
        // than StrongShare; 0.3 gives blue.
        var sparkColor = SparkColor(kart!.BoostShare(kart.DriftPower));
        float sparkRate = kart.drifting ? SparkRate : 0f;
        for (int i = 0; i < sparks.Count; i++)
        {
            sparks[i].emission.rateOverTime = sparkRate;
            sparks[i].main.startColor = sparkColor;
        }

        // Depends on the boost alone, not on drifting, so flames and sparks are switched
        // independently.
        float flameRate = kart.BoostSpeed > 0f ? FlameRate : 0f;
        for (int i = 0; i < flames.Count; i++)
        {
            flames[i].emission.rateOverTime = flameRate;
        }
    }

    private ParticleSystem Emitter(Transform body, string label, Vector3 position, Quaternion rotation, Material material)
    {
        var go = new GameObject(Engine, label);
        go.transform.SetParent(body, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        var system = go.AddComponent<ParticleSystem>();
        system.useAutoRandomSeed = false;
        // Derives a fixed seed from the side offset, so the left and right emitters differ: x
        // -0.58 gives about 4420, x 0.58 about 5580. Adding 5000 keeps the value positive before
        // the cast to uint.
        system.randomSeed = (uint)(position.X * 1000f + 5000f);
        system.rendering.material = material;
        // Simulated in world space, so particles stay behind as the kart drives on instead of
        // moving with it.
        system.main.simulationSpace = ParticleSimulationSpace.World;
        system.main.maxParticles = 200;
        system.emission.rateOverTime = 0f;
        return system;
    }
}
