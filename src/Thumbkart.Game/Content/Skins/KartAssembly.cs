/*
 * Builds a drivable-looking kart out of a design's drawing callbacks, wheel measurements and
 * colours. KartMeshes.Build makes the geometry at three levels of detail, and Build then creates
 * one instance's nodes, effects and components around it. Bodywork, chassis and steering column
 * are modelled in root space, while tyres and the steering rim are modelled around their own
 * centres and placed by their nodes. Build ends by wiring the finished nodes into KartSkinDatas
 * and WheelRoller, the two components through which the moving pieces are reached, so every node
 * must exist by then.
 */
using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Skins;

/// <summary>
/// Turns a <see cref="KartDesign"/> into a kart skin template: bodywork, four wheels on pivots (the front two
/// steer), a steering wheel, the driver anchor, drift smoke behind the rear wheels and two wheel trails.
/// </summary>
/// <remarks>
/// The meshes of a design are built on the first instance (or ahead, on another thread) and shared by every later one. Object names:
/// "FrontWheelL"/"FrontWheelR" (the steered pivots), "RearWheelL"/"RearWheelR", each with a spinning "Tyre";
/// "SteeringWheel" with its "Rim"; "CharacterLocalisation"; "DriftSmokeL"/"DriftSmokeR"; "TrailL"/"TrailR".
/// </remarks>
internal static class KartAssembly
{
    /// <param name="ahead">Make the meshes on another thread from now on (<see cref="ContentAhead"/>).</param>
    public static ObjectTemplate Template(KartDesign design, SkinMaterials materials, bool ahead = false)
    {
        // The design's Paint and Matte callbacks run inside this lambda, on the other thread when
        // ahead is set, so they must not depend on engine state.
        var meshes = ContentAhead.Prepare(ahead, () => KartMeshes.Build(design));
        return new ObjectTemplate(design.Name, engine => Build(engine, design, meshes(), materials));
    }

    /// <param name="Distant">The same kart with half the segments, drawn from <see cref="SkinDetail.DistantFrom"/> away.</param>
    /// <param name="Far">With a quarter, drawn from <see cref="SkinDetail.FarFrom"/> away.</param>
    private sealed record KartMeshes(KartParts Near, KartParts Distant, KartParts Far)
    {
        /// <summary>
        /// Each level runs the callbacks again with a fresh builder, so a callback that kept state
        /// between runs would give levels that do not match.
        /// </summary>
        public static KartMeshes Build(KartDesign d) =>
            new(KartParts.Build(d, 1f), KartParts.Build(d, SkinDetail.Distant), KartParts.Build(d, SkinDetail.Far));
    }

    private sealed record KartParts(Mesh Paint, Mesh Matte, Mesh FrontTyre, Mesh RearTyre, Mesh Rim)
    {
        public static KartParts Build(KartDesign d, float detail)
        {
            // Paint, matte and rim get a builder each because each becomes a mesh of its own, on
            // its own node.
            var paint = SkinDetail.Builder(detail);
            d.Paint(paint);
            var matte = SkinDetail.Builder(detail);
            d.Matte(matte);
            // Steering column from the dash to the wheel.
            matte.color = Color.FromHex("#3A3C42");
            // Ends at the point where Build places the steering wheel node; change both together
            // or the wheel comes off its column. It is added after the design's own pieces and
            // sets its colour first, so the colour the callback left does not matter.
            matte.AddCylinder(d.ColumnBase, d.Seat + DriverFrame.SteeringWheel, 0.022f, 6);
            var rim = SkinDetail.Builder(detail);
            LowPoly.SteeringWheelRim(rim, DriverFrame.SteeringWheelRadius, d.SteeringRim, d.SteeringHub);
            // Names run one step behind the levels: for a design called Kart, full detail gives
            // KartPaint, the Distant level KartPaintFar and the Far level KartPaintFarthest.
            var suffix = detail >= 1f ? "" : detail <= SkinDetail.Far ? "Farthest" : "Far";
            return new KartParts(
                SkinDetail.Untextured(paint.ToMesh(d.Name + "Paint" + suffix)),
                SkinDetail.Untextured(matte.ToMesh(d.Name + "Matte" + suffix)),
                SkinDetail.Untextured(WheelMesh(d.Front, d.Name + "FrontTyre" + suffix, detail)),
                SkinDetail.Untextured(WheelMesh(d.Rear, d.Name + "RearTyre" + suffix, detail)),
                SkinDetail.Untextured(rim.ToMesh(d.Name + "SteeringRim" + suffix)));
        }

        /// <summary>
        /// Called once per axle and level; the left and right wheels share the result without
        /// mirroring.
        /// </summary>
        private static Mesh WheelMesh(in WheelSpec w, string name, float detail) => w.Spoked
            ? LowPoly.SpokedWheel(w.Radius, w.Width, w.Rubber, w.Hub, w.Cap, name, detail)
            : LowPoly.Tyre(w.Radius, w.Width, w.Rubber, w.Hub, w.Cap, name: name, detail: detail);
    }

    private static GameObject Build(Engine engine, KartDesign d, KartMeshes meshes, SkinMaterials materials)
    {
        var (m, distant, far) = (meshes.Near, meshes.Distant, meshes.Far);
        var root = new GameObject(engine, d.Name);
        var skin = root.AddComponent<KartSkinDatas>();
        var roller = root.AddComponent<WheelRoller>();

        var body = MeshPart(engine, "Body", root.transform, Vector3.Zero, m.Paint, distant.Paint, far.Paint, materials.paint);
        // The null-forgiving mark holds because MeshPart adds a MeshRenderer to each node it
        // makes. The shadow is switched on for the bodywork alone, giving one blob for the kart.
        var shadow = body.GetComponent<MeshRenderer>()!;
        shadow.castsBlobShadow = true;
        shadow.blobShadowScale = 1.15f;
        shadow.blobShadowOpacity = 0.55f;
        MeshPart(engine, "Chassis", root.transform, Vector3.Zero, m.Matte, distant.Matte, far.Matte, materials.matte);

        var frontLeft = Wheel(engine, "FrontWheelL", root.transform, d.Front, -1f, (m.FrontTyre, distant.FrontTyre, far.FrontTyre), materials);
        var frontRight = Wheel(engine, "FrontWheelR", root.transform, d.Front, 1f, (m.FrontTyre, distant.FrontTyre, far.FrontTyre), materials);
        var rearLeft = Wheel(engine, "RearWheelL", root.transform, d.Rear, -1f, (m.RearTyre, distant.RearTyre, far.RearTyre), materials);
        var rearRight = Wheel(engine, "RearWheelR", root.transform, d.Rear, 1f, (m.RearTyre, distant.RearTyre, far.RearTyre), materials);

        var steering = new GameObject(engine, "SteeringWheel");
        steering.transform.SetParent(root.transform, false);
        steering.transform.localPosition = d.Seat + DriverFrame.SteeringWheel;
        // The tilt stays on this outer node, and the rim is a child with no rotation of its own,
        // so turning the rim spins it within the tilted plane.
        steering.transform.localRotation = Rotations.Euler(DriverFrame.SteeringWheelTilt, 0f, 0f);
        var rim = MeshPart(engine, "Rim", steering.transform, Vector3.Zero, m.Rim, distant.Rim, far.Rim, materials.paint);

        var anchor = new GameObject(engine, "CharacterLocalisation");
        anchor.transform.SetParent(root.transform, false);
        // The same seat point also places the steering wheel, which keeps the driver's hands on
        // the rim whatever the design.
        anchor.transform.localPosition = d.Seat;

        // Forward is +z, so subtracting moves backwards. With the axle at −0.5 and radius 0.2 the
        // smoke starts at −0.61 and the trails, using 0.4, at −0.58: both behind the axle but
        // within the wheel's radius.
        var rearZ = d.Rear.Z - d.Rear.Radius * 0.55f;
        var smokeL = Smoke(engine, "DriftSmokeL", root.transform, new Vector3(-d.Rear.HalfTrack, 0.06f, rearZ), materials.smoke);
        var smokeR = Smoke(engine, "DriftSmokeR", root.transform, new Vector3(d.Rear.HalfTrack, 0.06f, rearZ), materials.smoke);
        var trailL = Trail(engine, "TrailL", root.transform, new Vector3(-d.Rear.HalfTrack, 0.04f, d.Rear.Z - d.Rear.Radius * 0.4f), d.TrailColor, d.Rear.Width, materials.trail);
        var trailR = Trail(engine, "TrailR", root.transform, new Vector3(d.Rear.HalfTrack, 0.04f, d.Rear.Z - d.Rear.Radius * 0.4f), d.TrailColor, d.Rear.Width, materials.trail);

        // These are the steering pivots, not the tyres, so a steering angle set here does not
        // disturb the rolling.
        skin.leftWheel = frontLeft.transform;
        skin.rightWheel = frontRight.transform;
        skin.characterLocalisation = anchor.transform;
        skin.smokes = [smokeL, smokeR];
        skin.trails = [trailL, trailR];

        // Tyres and radii are paired by index: front left, front right, rear left, rear right.
        // Reordering one without the other would roll wheels with the wrong radius.
        roller.tyres = [Tyre(frontLeft), Tyre(frontRight), Tyre(rearLeft), Tyre(rearRight)];
        roller.radii = [d.Front.Radius, d.Front.Radius, d.Rear.Radius, d.Rear.Radius];
        // One front wheel is enough as the steering reference for the rim.
        roller.steeredWheel = frontLeft.transform;
        roller.steeringRim = rim.transform;
        return root;
    }

    /// <summary>
    /// Relies on the child name given in Wheel; renaming it there would put nulls in the roller's
    /// array.
    /// </summary>
    private static Transform Tyre(GameObject pivot) => pivot.transform.Find("Tyre")!;

    private static GameObject MeshPart(Engine engine, string name, Transform parent, Vector3 position, Mesh mesh, Mesh distant, Mesh far, Material material)
    {
        var go = new GameObject(engine, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        SkinDetail.SetDistant(renderer, distant, far);
        return go;
    }

    /// <summary>
    /// Two nested nodes keep two rotations apart: the pivot can steer while its tyre child rolls.
    /// </summary>
    private static GameObject Wheel(Engine engine, string name, Transform parent, in WheelSpec w, float side, (Mesh Near, Mesh Distant, Mesh Far) tyre, SkinMaterials materials)
    {
        var pivot = new GameObject(engine, name);
        pivot.transform.SetParent(parent, false);
        // Raised by its own radius, so the wheel's lowest point is at the root's height zero. A
        // side of −1 or 1 mirrors it across the kart.
        pivot.transform.localPosition = new Vector3(side * w.HalfTrack, w.Radius, w.Z);
        MeshPart(engine, "Tyre", pivot.transform, Vector3.Zero, tyre.Near, tyre.Distant, tyre.Far, materials.matte);
        return pivot;
    }

    private static ParticleSystem Smoke(Engine engine, string name, Transform parent, Vector3 position, Material material)
    {
        var go = new GameObject(engine, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = true;
        main.duration = 1f;
        main.playOnAwake = true;
        // In world space, puffs stay where they were released as the kart drives on.
        main.simulationSpace = ParticleSimulationSpace.World;
        main.startLifetime = new FloatRange(0.3f, 0.55f);
        main.startSpeed = new FloatRange(0.4f, 1.1f);
        main.startSize = new FloatRange(0.2f, 0.34f);
        main.startRotation = new FloatRange(0f, 360f);
        main.angularVelocity = new FloatRange(-60f, 60f);
        main.startColor = new Color(0.96f, 0.96f, 0.97f, 0.85f);
        main.startColorAlternative = new Color(0.78f, 0.78f, 0.82f, 0.75f);
        // Negative gravity makes the smoke drift upwards, while drag slows its first push.
        main.gravityModifier = -0.06f;
        main.drag = 1.8f;
        // With the longest lifetime of 0.55 seconds, the cap allows about 218 new puffs a second
        // before it limits them.
        main.maxParticles = 120;
        // Smoke only shows a drift: it comes from distance driven, never from time standing still.
        ps.emission.rateOverTime = 0f;
        // Zero as well, so the system loops and plays from the start yet releases nothing until
        // this rate is raised.
        ps.emission.rateOverDistance = 0f;
        var shape = ps.shape;
        shape.shapeType = ParticleShapeType.Cone;
        shape.angle = 30f;
        shape.radius = 0.08f;
        // The half turn points the cone behind the kart, and the 45 degrees tip it out of the
        // horizontal.
        shape.rotation = Rotations.Euler(-45f, 180f, 0f);
        ps.overLifetime.sizeEnabled = true;
        // Scales the start size over a puff's life: one starting at 0.34 appears at about 0.19 and
        // ends at about 0.58.
        ps.overLifetime.size = new AnimationCurve((0f, 0.55f), (0.35f, 1.15f), (1f, 1.7f));
        ps.overLifetime.colorEnabled = true;
        // The colours stay white so the start colour keeps its tint; only alpha falls, reaching
        // zero at the end so that puffs do not vanish abruptly.
        ps.overLifetime.color = new Gradient((0f, Color.white), (0.6f, new Color(1f, 1f, 1f, 0.55f)), (1f, new Color(1f, 1f, 1f, 0f)));
        ps.rendering.material = material;
        return ps;
    }

    private static TrailRenderer Trail(Engine engine, string name, Transform parent, Vector3 position, Color color, float width, Material material)
    {
        var go = new GameObject(engine, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.3f;
        // Slightly narrower than the tyre, tapering to nothing: a width of 0.15 gives 0.105 at the
        // kart.
        trail.startWidth = width * 0.7f;
        trail.endWidth = 0f;
        trail.startColor = color;
        // Keeps the same colour and fades only the alpha, so the tail does not shift in hue.
        trail.endColor = color.WithAlpha(0f);
        trail.minVertexDistance = 0.12f;
        // Points lie at least 0.12 apart, so 48 of them cover 5.64 units or more; within the 0.3
        // second lifetime the cap is not reached below about 18.8 units a second.
        trail.maxPoints = 48;
        trail.sharedMaterial = material;
        return trail;
    }
}
