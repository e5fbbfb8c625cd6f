/*
 * Builds the objects that tracks are assembled from and files them as templates in a resource
 * store. Register is the entry point: it makes the shared materials and textures first, then
 * registers templates whose delegates capture them. Apart from the start line in BuildLevelRoot,
 * meshes and materials are made once outside the delegates, so the objects of one template share
 * them, while each delegate run creates its own game objects and components. The delegates nest
 * parts with Child, and the pads and the finish stripe take their flat meshes from
 * TexturedGroundQuad.
 */
using System.Numerics;
using Thumbkart.Content.Tuning;
using Thumbkart.Content;
using Thumbkart.Platform;
using Thumbkart.Platform.Paths;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;
using Thumbkart.Tracks;

namespace Thumbkart.Content.Tracks;

/// <summary>
/// The level pieces every track shares: the empty level object, the finish line, the coin and its pick-up
/// burst, the two speed pads, and the default road, sky and ground looks. <see cref="Register"/> puts them in
/// a resource store under <see cref="TrackResources"/>.
/// </summary>
public static class TrackPieces
{
    /// <summary>Half the span of the finish arch: outside the borders of the widest road.</summary>
    private const float ArchHalfSpan = 14.5f;

    /// <summary>
    /// Takes no engine, so no game object is created here: the call makes the materials, textures
    /// and meshes, and the delegates do the rest once they are given an engine.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        // These locals go both to the store, as the defaults looked up by path, and into the level
        // template below. A replacement has to reach both places, or a new level starts with a
        // look that differs from the registered default.
        var underside = new Material("RoadUnderside") { color = new Color(0.22f, 0.2f, 0.19f) };
        var road = TrackMaterials.Textured("Road", TrackTextures.Asphalt("Asphalt", new Color(0.3f, 0.31f, 0.33f), new Color(0.95f, 0.95f, 0.9f)));
        var sky = TrackTextures.Sky("Sky", new Color(0.78f, 0.88f, 0.97f), new Color(0.3f, 0.55f, 0.9f), new Color(1f, 1f, 1f));
        var ground = TrackTextures.Ground("Grass", new Color(0.42f, 0.68f, 0.27f), new Color(0.3f, 0.55f, 0.2f), new Color(0.85f, 0.85f, 0.4f), 21);
        var stripes = TrackTextures.Stripes("Deccelerator", new Color(0.95f, 0.2f, 0.15f), new Color(0.98f, 0.92f, 0.85f));
        resources.Register(TrackResources.UndersideMaterial, underside);
        resources.Register(TrackResources.DefaultRoadMaterial, road);
        resources.Register(TrackResources.DefaultSkyTexture, sky);
        resources.Register(TrackResources.DefaultGroundTexture, ground);
        resources.Register(TrackResources.DefaultDecceleratorTexture, stripes);

        resources.Register(TrackResources.PathCreatorPrefab, new ObjectTemplate("PathCreatorPrefab", engine => BuildLevelRoot(engine, road, underside, sky, ground, stripes)));
        resources.Register(TrackResources.FinishLine, FinishLineTemplate());
        resources.Register(TrackResources.CoinFX, CoinFxTemplate());
        resources.Register(TrackResources.Coin, CoinTemplate());
        resources.Register(TrackResources.Accelerator, AcceleratorTemplate());
        // Uses the same stripes that the level root gets as manager.deccelerator, so the pad and
        // an unchanged level agree.
        resources.Register(TrackResources.Deccelerator, DecceleratorTemplate(stripes));
    }

    /// <summary>
    /// The empty level object: a path, a road builder on a child, the five containers and the start marker, all
    /// wired to the <see cref="RoadCreatorManager"/> at the root. The finish line is added by whoever fills it.
    /// </summary>
    public static GameObject BuildLevelRoot(Engine engine, Material roadMaterial, Material underside, Texture2D sky, Texture2D ground, Texture2D deccelerator)
    {
        var root = new GameObject(engine, "PathCreatorPrefab");
        var manager = root.AddComponent<RoadCreatorManager>();
        var path = root.AddComponent<PathCreator>();
        path.vertexSpacing = TrackTuning.pathVertexSpacing;

        var roadObject = Child(root, "Road");
        var builder = roadObject.AddComponent<RoadMeshCreator>();
        // The builder sits on a child and the path on the root, so the link between them is set by
        // hand.
        builder.pathCreator = path;
        builder.roadMaterial = roadMaterial;
        builder.undersideMaterial = underside;
        builder.thickness = TrackTuning.roadThickness;

        manager.bezierScript = path;
        manager.roadMeshScript = builder;
        // Child leaves the containers at the root's own pose, so local positions inside them are
        // level coordinates. A new container needs both a Child call and an assignment to the
        // manager.
        manager.sideColliderContainer = Child(root, "Side Colliders").transform;
        manager.backColliderContainer = Child(root, "Back Colliders").transform;
        manager.acceleratorsContainer = Child(root, "Accelerators").transform;
        manager.decceleratorsContainer = Child(root, "Deccelerators").transform;
        manager.decoContainer = Child(root, "Decoration").transform;
        manager.sky = sky;
        manager.ground = ground;
        manager.deccelerator = deccelerator;

        var start = Child(root, "Start Position");
        start.transform.localPosition = TrackTuning.startMarkerPosition;
        // Hangs under the marker, so moving manager.startPosition carries the painted line along.
        var line = Child(start, "Start Line");
        // Centre 0.02 and height 0.02 put the box between y = 0.01 and 0.03, just clear of the
        // marker's plane. This mesh and its material are made anew on each call.
        line.AddComponent<MeshFilter>().sharedMesh = new LowPolyBuilder().Box(new Vector3(0f, 0.02f, 0f), new Vector3(20f, 0.02f, 0.8f), Color.white).ToMesh("Start Line");
        line.AddComponent<MeshRenderer>().sharedMaterial = TrackMaterials.VertexColoured("Start Line");
        manager.startPosition = start.transform;
        return root;
    }

    /// <summary>
    /// The pillars are 1 wide and centred at ±14.5, so their inner faces stand at ±14. That is
    /// where 2 * ArchHalfSpan - 1 = 28 comes from: banner and stripe exactly fill the gap. Changing
    /// the pillar width means changing that 1 as well.
    /// </summary>
    private static ObjectTemplate FinishLineTemplate()
    {
        // The same 16 × 2 cells are stretched over both meshes: 1.75 × 0.8 per cell on the banner
        // and 1.75 × 1 on the stripe.
        var chequer = TrackTextures.Chequer("Finish Chequer", Color.white, new Color(0.08f, 0.08f, 0.1f), 16, 2);
        var bannerMaterial = TrackMaterials.Textured("Finish Banner", chequer);
        var frameMaterial = TrackMaterials.VertexColoured("Finish Arch", 0.3f);
        // Each box is centred at half its height (3.5 of 7, 0.2 of 0.4), so pillars and feet stand
        // on y = 0.
        var frame = new LowPolyBuilder()
            .Box(new Vector3(-ArchHalfSpan, 3.5f, 0f), new Vector3(1f, 7f, 1f), new Color(0.9f, 0.15f, 0.15f))
            .Box(new Vector3(ArchHalfSpan, 3.5f, 0f), new Vector3(1f, 7f, 1f), new Color(0.9f, 0.15f, 0.15f))
            .Box(new Vector3(-ArchHalfSpan, 0.2f, 0f), new Vector3(1.6f, 0.4f, 1.6f), new Color(0.25f, 0.25f, 0.28f))
            .Box(new Vector3(ArchHalfSpan, 0.2f, 0f), new Vector3(1.6f, 0.4f, 1.6f), new Color(0.25f, 0.25f, 0.28f))
            .ToMesh("Finish Arch");
        // Centre 6.3 and height 1.6 span y = 5.5 to 7.1, which leaves 5.5 of headroom. The depth
        // of 0.3 keeps the banner within the 1 deep pillars.
        var banner = TexturedQuadBox(new Vector3(0f, 6.3f, 0f), new Vector3(2f * ArchHalfSpan - 1f, 1.6f, 0.3f), "Finish Banner");
        var stripe = TexturedGroundQuad(2f * ArchHalfSpan - 1f, 2f, "Finish Stripe");
        var confetti = new Material("Confetti") { lit = false, blendMode = BlendMode.Transparent };

        return new ObjectTemplate("finishLine", engine =>
        {
            var root = new GameObject(engine, "finishLine");
            var finish = root.AddComponent<FinishLine>();

            // Collider, tag and layer are on this child while FinishLine is on the root, so code
            // that starts from the collider has to go to the parent to reach the component.
            var trigger = Child(root, "Finish Trigger");
            trigger.tag = TrackTags.FinishLine;
            trigger.layer = GameLayers.Pickup;
            var box = trigger.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // With the centre raised by 3, the volume covers y = 0 to 6 and reaches the middle of
            // both pillars, so there is no gap beside it to slip through.
            box.size = new Vector3(2f * ArchHalfSpan, 6f, 1f);
            box.center = new Vector3(0f, 3f, 0f);

            var arch = Child(root, "Arch");
            arch.AddComponent<MeshFilter>().sharedMesh = frame;
            arch.AddComponent<MeshRenderer>().sharedMaterial = frameMaterial;

            var flag = Child(root, "Banner");
            flag.AddComponent<MeshFilter>().sharedMesh = banner;
            flag.AddComponent<MeshRenderer>().sharedMaterial = bannerMaterial;

            var line = Child(root, "Finish Stripe");
            // Lifted slightly, because a quad in the same plane as the road would flicker against
            // it.
            line.transform.localPosition = new Vector3(0f, 0.015f, 0f);
            line.AddComponent<MeshFilter>().sharedMesh = stripe;
            line.AddComponent<MeshRenderer>().sharedMaterial = bannerMaterial;

            var fx = Child(root, "Finish FX");
            fx.transform.localPosition = new Vector3(0f, 7f, 0f);
            // Minus 90 degrees about x turns local +z into +y, so the effect's forward axis points
            // up. This sets the world rotation, which equals the local one as long as the new root
            // is unturned; the effect then turns with the arch when it is placed.
            fx.transform.rotation = Rotations.Euler(-90f, 0f, 0f);
            var particles = fx.AddComponent<ParticleSystem>();
            particles.main.duration = 2f;
            particles.main.loop = true;
            particles.main.startLifetime = new FloatRange(2f, 3.5f);
            particles.main.startSpeed = new FloatRange(6f, 12f);
            particles.main.startSize = new FloatRange(0.25f, 0.5f);
            particles.main.startColor = new Color(1f, 0.85f, 0.1f);
            particles.main.startColorAlternative = new Color(0.2f, 0.6f, 1f);
            particles.main.gravityModifier = 0.4f;
            particles.main.angularVelocity = new FloatRange(-360f, 360f);
            particles.main.simulationSpace = ParticleSimulationSpace.World;
            particles.emission.rateOverTime = 80f;
            particles.shape.shapeType = ParticleShapeType.Cone;
            particles.shape.angle = 40f;
            particles.shape.radius = ArchHalfSpan;
            particles.rendering.material = confetti;
            // Left inactive although it loops: the confetti waits until the object held in
            // finishFx is activated, then keeps going until it is switched off.
            fx.SetActive(false);
            finish.finishFx = fx;
            return root;
        });
    }

    private static ObjectTemplate CoinTemplate()
    {
        var gold = TrackMaterials.VertexColoured("Coin", 0.9f);
        gold.emissionColor = new Color(0.25f, 0.18f, 0.02f);
        // Turns the prism's axis from +y to +z, so the round faces of the coin look along z.
        var toFace = Rotations.Euler(90f, 0f, 0f);
        // Each prism starts at minus half its depth, which centres it on the origin. The inner
        // disc spans ±0.13 against ±0.1 for the outer one, so it stands out by 0.03 on both faces;
        // equal depths would make the caps coincide and flicker.
        var mesh = new LowPolyBuilder()
            .Prism(new Vector3(0f, 0f, -0.1f), 14, 0.8f, 0.8f, 0.2f, new Color(1f, 0.78f, 0.12f), toFace, capColor: new Color(1f, 0.86f, 0.25f))
            .Prism(new Vector3(0f, 0f, -0.13f), 14, 0.45f, 0.45f, 0.26f, new Color(0.95f, 0.65f, 0.08f), toFace)
            .ToMesh("Coin");
        return new ObjectTemplate("Coin", engine =>
        {
            // Unlike the finish line, tag, layer and trigger are on the root itself. The trigger
            // radius of 1.2 is larger than the 0.8 of the model, so a near miss still counts.
            var root = new GameObject(engine, "Coin") { tag = TrackTags.Coin, layer = GameLayers.Pickup };
            var trigger = root.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 1.2f;
            var model = Child(root, "Model");
            model.AddComponent<MeshFilter>().sharedMesh = mesh;
            model.AddComponent<MeshRenderer>().sharedMaterial = gold;
            // Placed on the model, so turning its own transform leaves the root and its trigger
            // alone.
            model.AddComponent<CoinSpin>();
            return root;
        });
    }

    private static ObjectTemplate CoinFxTemplate()
    {
        var sparkle = new Material("Coin Sparkle") { lit = false, blendMode = BlendMode.Additive, color = new Color(1f, 0.85f, 0.3f) };
        return new ObjectTemplate("CoinFX", engine =>
        {
            var root = new GameObject(engine, "CoinFX");
            var particles = root.AddComponent<ParticleSystem>();
            particles.main.duration = 0.5f;
            particles.main.loop = false;
            particles.main.startLifetime = new FloatRange(0.3f, 0.6f);
            particles.main.startSpeed = new FloatRange(3f, 7f);
            particles.main.startSize = new FloatRange(0.2f, 0.45f);
            particles.main.startColor = new Color(1f, 0.9f, 0.35f);
            particles.main.simulationSpace = ParticleSimulationSpace.World;
            // No steady stream: the burst of 24 at time 0 is the whole effect, and with looping
            // off it happens once.
            particles.emission.rateOverTime = 0f;
            particles.emission.AddBurst(new ParticleBurst(0f, 24));
            particles.shape.shapeType = ParticleShapeType.Sphere;
            particles.shape.radius = 0.5f;
            particles.rendering.material = sparkle;
            // The longest particle lives 0.6, so the burst has faded before the object's lifetime
            // of 1 is over. Raise this value if the upper bound of startLifetime is ever raised
            // past it.
            root.AddComponent<SelfDestruct>().lifetime = 1f;
            return root;
        });
    }

    private static ObjectTemplate AcceleratorTemplate()
    {
        // The chevrons point along +v and TexturedGroundQuad lays v along +z, so the arrows point
        // along the pad's local +z.
        var arrows = TrackTextures.Arrows("Accelerator Arrows", new Color(0.05f, 0.55f, 0.95f), new Color(1f, 0.95f, 0.2f));
        // Unlit, so the pad shows its texture colours whatever the lighting of the level.
        var material = TrackMaterials.Textured("Accelerator", arrows, lit: false);
        return PadTemplate("Accelerator", TrackTags.Accelerator, material);
    }

    private static ObjectTemplate DecceleratorTemplate(Texture2D stripes)
    {
        var material = TrackMaterials.Textured("Deccelerator", stripes, lit: false);
        return PadTemplate("Deccelerator", TrackTags.Deccelerator, material);
    }

    /// <summary>A flat pad lying in its local xz plane: a trigger at the root, the model on the first child.</summary>
    private static ObjectTemplate PadTemplate(string name, string tag, Material material)
    {
        // Sets both the mesh and the trigger, which keeps the visible pad and the area that reacts
        // the same.
        const float size = 6f;
        var mesh = TexturedGroundQuad(size, size, name);
        return new ObjectTemplate(name, engine =>
        {
            var root = new GameObject(engine, name) { tag = tag, layer = GameLayers.Pickup };
            var trigger = root.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            // Centred at y = 1 with height 2, the trigger reaches from the pad's plane up to 2 and
            // so meets bodies above the surface.
            trigger.size = new Vector3(size, 2f, size);
            trigger.center = new Vector3(0f, 1f, 0f);
            var model = Child(root, "Model");
            // Raises the model alone, to keep it from flickering against the road; the trigger
            // stays at the root.
            model.transform.localPosition = new Vector3(0f, 0.03f, 0f);
            model.AddComponent<MeshFilter>().sharedMesh = mesh;
            model.AddComponent<MeshRenderer>().sharedMaterial = material;
            return root;
        });
    }

    /// <summary>A quad in the local xz plane facing +y, u across x and v along +z, 0..1.</summary>
    public static Mesh TexturedGroundQuad(float width, float length, string name)
    {
        float hx = width * 0.5f;
        float hz = length * 0.5f;
        var mesh = new Mesh(name);
        mesh.SetVertices([new(-hx, 0f, -hz), new(-hx, 0f, hz), new(hx, 0f, hz), new(hx, 0f, -hz)]);
        mesh.SetNormals([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        mesh.SetUVs([new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)]);
        // The winding 0, 1, 2 gives a face normal of +y, matching the normals above. Reordering
        // the vertices means checking both triangles again.
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return mesh;
    }

    /// <summary>A box whose front and back show the whole texture (a banner).</summary>
    private static Mesh TexturedQuadBox(Vector3 center, Vector3 size, string name)
    {
        var h = size * 0.5f;
        var c = center;
        var mesh = new Mesh(name);
        // Front (-z, toward the arriving karts) and back (+z).
        mesh.SetVertices([
            c + new Vector3(-h.X, -h.Y, -h.Z), c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(h.X, -h.Y, -h.Z),
            c + new Vector3(h.X, -h.Y, h.Z), c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(-h.X, h.Y, h.Z), c + new Vector3(-h.X, -h.Y, h.Z),
        ]);
        mesh.SetNormals([-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
        // The back's vertices start at +x, so its u runs the other way along x and the texture is
        // not mirrored when seen from behind.
        mesh.SetUVs([new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)]);
        // Two quads, front and back; no faces are built for the top, bottom and ends.
        mesh.SetTriangles([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], 0);
        return mesh;
    }

    /// <summary>
    /// Passing false keeps the local pose instead of the world pose, so the child starts exactly at
    /// its parent. It joins the parent's engine.
    /// </summary>
    internal static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(parent.Engine, name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }
}
