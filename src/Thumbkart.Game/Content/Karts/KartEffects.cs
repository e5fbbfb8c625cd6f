/*
 * Builds the particle effects in code, one factory method per effect. Most factories get their
 * object from Child, which parents and poses it, then set timing, shape and emission, and finish
 * with FadeOut and sometimes Grow. The sparkle makes its own parentless object, because it is the
 * root of a template. The sparks, explosion and two streak effects are returned with their object
 * inactive, so whoever holds the particle system must activate it to show them. Drift smoke stays
 * active but emits nothing until a rate is set. The materials come from the caller and are shared,
 * so changing one here would change other effects too.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Karts;

/// <summary>The particle effects of the karts and the rig: knock-back sparks, the explosion, speed streaks,
/// drift smoke and the coin sparkle. Each is a one-shot or looping system on a child object.</summary>
internal static class KartEffects
{
    /// <summary>Short spray of sparks; restarts each time its object is shown again.</summary>
    public static ParticleSystem Bump(Engine engine, Transform parent, Material glow)
    {
        var ps = Child(engine, parent, "BumpFx", new Vector3(0f, 0.6f, 0f), Quaternion.Identity, glow);
        // The single burst at time 0 is the sole source, as the rate over time is 0. With
        // lifetimes up to 0.4 seconds, the last spark dies just as the duration ends.
        ps.main.loop = false;
        ps.main.duration = 0.4f;
        ps.main.startLifetime = new FloatRange(0.2f, 0.4f);
        ps.main.startSpeed = new FloatRange(3f, 7f);
        ps.main.startSize = new FloatRange(0.12f, 0.25f);
        ps.main.startColor = new Color(1f, 0.92f, 0.55f, 1f);
        ps.main.startColorAlternative = new Color(1f, 0.6f, 0.2f, 1f);
        ps.main.gravityModifier = 0.6f;
        // World space leaves the sparks where they were thrown. In local space they would be
        // dragged along with the moving kart.
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.shape.radius = 0.4f;
        ps.emission.rateOverTime = 0f;
        ps.emission.AddBurst(new ParticleBurst(0f, 14));
        ps.rendering.renderMode = ParticleRenderMode.StretchedBillboard;
        ps.rendering.velocityScale = 0.06f;
        FadeOut(ps);
        // Hidden from the start, so that building a kart does not set off the spray.
        ps.gameObject.SetActive(false);
        return ps;
    }

    /// <summary>Fire ball and smoke puff of a lost kart.</summary>
    public static ParticleSystem Explosion(Engine engine, Transform parent, Material soft)
    {
        var ps = Child(engine, parent, "ExplosionFx", new Vector3(0f, 0.8f, 0f), Quaternion.Identity, soft);
        ps.main.loop = false;
        ps.main.duration = 1f;
        // Puffs born in the burst at time 0 can live 1.2 seconds, longer than the 1 second
        // duration, so hiding the object when the duration ends would cut the last ones short.
        ps.main.startLifetime = new FloatRange(0.6f, 1.2f);
        ps.main.startSpeed = new FloatRange(1.5f, 4f);
        ps.main.startSize = new FloatRange(0.8f, 1.6f);
        ps.main.startColor = new Color(1f, 0.55f, 0.15f, 0.95f);
        ps.main.startColorAlternative = new Color(0.35f, 0.32f, 0.3f, 0.9f);
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.shape.radius = 0.6f;
        ps.emission.rateOverTime = 0f;
        ps.emission.AddBurst(new ParticleBurst(0f, 40));
        FadeOut(ps);
        Grow(ps, 2f);
        ps.gameObject.SetActive(false);
        return ps;
    }

    /// <summary>Streaks flying back past a boosted computer kart.</summary>
    public static ParticleSystem KartSpeed(Engine engine, Transform parent, Material glow)
    {
        // The half turn about the vertical axis points the emission at the kart's rear. At 8 to 12
        // units a second for 0.25 seconds, a streak covers 2 to 3 units.
        var ps = Child(engine, parent, "SpeedFx", new Vector3(0f, 0.6f, 0.6f), Rotations.Euler(0f, 180f, 0f), glow);
        ps.main.startLifetime = 0.25f;
        ps.main.startSpeed = new FloatRange(8f, 12f);
        ps.main.startSize = new FloatRange(0.06f, 0.1f);
        ps.main.startColor = new Color(0.7f, 0.95f, 1f, 0.9f);
        ps.shape.shapeType = ParticleShapeType.Box;
        ps.shape.boxSize = new Vector3(1.6f, 0.8f, 0.2f);
        ps.emission.rateOverTime = 40f;
        ps.rendering.renderMode = ParticleRenderMode.StretchedBillboard;
        ps.rendering.velocityScale = 0.08f;
        FadeOut(ps);
        ps.gameObject.SetActive(false);
        return ps;
    }

    /// <summary>Speed lines across the view of the camera, shown while the player is boosted.</summary>
    public static ParticleSystem CameraSpeedLines(Engine engine, Transform camera, Material glow)
    {
        // The emitter sits 9 units ahead of the camera and is turned to fire back at it. Lines
        // travel 22 × 0.35 = 7.7 to 30 × 0.35 = 10.5 units, so the fastest pass the camera before
        // they die.
        var ps = Child(engine, camera, "SpeedLines", new Vector3(0f, 0f, 9f), Rotations.Euler(0f, 180f, 0f), glow);
        ps.main.startLifetime = 0.35f;
        ps.main.startSpeed = new FloatRange(22f, 30f);
        ps.main.startSize = new FloatRange(0.03f, 0.06f);
        ps.main.startColor = new Color(1f, 1f, 1f, 0.55f);
        ps.shape.shapeType = ParticleShapeType.Box;
        ps.shape.boxSize = new Vector3(11f, 6.5f, 0.5f);
        ps.emission.rateOverTime = 70f;
        ps.rendering.renderMode = ParticleRenderMode.StretchedBillboard;
        ps.rendering.velocityScale = 0.05f;
        FadeOut(ps);
        ps.gameObject.SetActive(false);
        return ps;
    }

    /// <summary>Drift smoke at a rear wheel: emits per distance once a drift sets the rate.</summary>
    public static ParticleSystem DriftSmoke(Engine engine, Transform parent, Vector3 position, Material soft)
    {
        // The pitch of -70 degrees with the half turn sends the smoke mostly upward and slightly
        // to the rear.
        var ps = Child(engine, parent, "Smoke", position, Rotations.Euler(-70f, 180f, 0f), soft);
        ps.main.startLifetime = new FloatRange(0.5f, 0.8f);
        ps.main.startSpeed = new FloatRange(0.6f, 1.4f);
        ps.main.startSize = new FloatRange(0.35f, 0.55f);
        ps.main.startColor = new Color(0.93f, 0.93f, 0.95f, 0.75f);
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.shape.angle = 20f;
        ps.shape.radius = 0.12f;
        // Both rates are 0, so the object can stay active without smoking; a drift has only to
        // raise a rate, not to show the object.
        ps.emission.rateOverTime = 0f;
        ps.emission.rateOverDistance = 0f;
        FadeOut(ps);
        Grow(ps, 2.2f);
        return ps;
    }

    /// <summary>Golden sparkle where a coin was picked up; removes itself.</summary>
    public static GameObject CoinSparkle(Engine engine, Material glow)
    {
        var go = new GameObject(engine, "CoinSparkle");
        var ps = go.AddComponent<ParticleSystem>();
        ps.rendering.material = glow;
        ps.main.loop = false;
        ps.main.duration = 0.5f;
        ps.main.startLifetime = new FloatRange(0.3f, 0.6f);
        ps.main.startSpeed = new FloatRange(2f, 4f);
        ps.main.startSize = new FloatRange(0.15f, 0.3f);
        ps.main.startColor = new Color(1f, 0.85f, 0.2f, 1f);
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.shape.radius = 0.3f;
        ps.emission.rateOverTime = 0f;
        ps.emission.AddBurst(new ParticleBurst(0f, 16));
        FadeOut(ps);
        // The longest sparkle lives 0.6 seconds from the burst at time 0, so removal after 1
        // second cuts nothing off. Keep this above the longest lifetime.
        go.AddComponent<DestroyAfter>().seconds = 1f;
        return go;
    }

    /// <summary>
    /// Parents without keeping the world pose, then sets the local pose, so position and rotation
    /// are relative to the parent wherever it stands.
    /// </summary>
    private static ParticleSystem Child(Engine engine, Transform parent, string name, Vector3 position, Quaternion rotation, Material material)
    {
        var go = new GameObject(engine, name);
        go.transform.SetParent(parent, false);
        go.transform.SetLocalPositionAndRotation(position, rotation);
        var ps = go.AddComponent<ParticleSystem>();
        ps.rendering.material = material;
        return ps;
    }

    private static void FadeOut(ParticleSystem ps)
    {
        // Multiplies the start colour: full at birth, transparent at death.
        ps.overLifetime.colorEnabled = true;
        // Both ends are white, so the start colour keeps its hue and only its alpha falls.
        ps.overLifetime.color = Gradient.Between(Color.white, Color.white.WithAlpha(0f));
    }

    /// <summary>
    /// Scales each particle from its start size at birth to that size times the given factor at
    /// death: with 2.2, a 0.55 puff of drift smoke ends at 1.21.
    /// </summary>
    private static void Grow(ParticleSystem ps, float to)
    {
        ps.overLifetime.sizeEnabled = true;
        ps.overLifetime.size = AnimationCurve.Linear(1f, to);
    }
}
