using System.Numerics;
using Thumbkart.Content;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.FreeDrive;

/// <summary>
/// The practice ground: a tarmac square on a wide grass field, fenced by a low ring of red and white wall
/// segments, with two kickers and a tabletop to jump, a cone slalom, stacks of crates and a belt of trees
/// outside the ring. Surfaces the kart drives on are on the "Road" layer (the controller's ground); walls,
/// cones and crates on "Barrier". Every collider has the shape of what is drawn.
/// </summary>
public static class PracticeGround
{
    public const float FieldSize = 320f;
    public const float TarmacSize = 110f;
    public const float WallRadius = 52f;
    public const int WallSegments = 44;
    public const float WallHeight = 0.9f;
    public const float WallThickness = 0.6f;

    /// <summary>Where the kicker ramp straight ahead of the start stands, and its size (width, height, length).</summary>
    public static readonly Vector3 KickerPosition = new(0f, 0f, 26f);
    public static readonly Vector3 KickerSize = new(5f, 1.2f, 7f);

    /// <summary>Cone slalom: the first cone and the gap between cones along +z.</summary>
    public static readonly Vector3 SlalomStart = new(16f, 0f, -14f);
    public const float SlalomGap = 6f;
    public const int SlalomCones = 8;

    /// <summary>
    /// Ground textures go without anisotropic filtering: Mesa's software rasteriser, which draws every window
    /// under Xvfb, takes seconds a frame with it over this much tiled ground, and trilinear mipmaps look fine here.
    /// </summary>
    internal static Texture2D Plain(Texture2D texture)
    {
        texture.anisoLevel = 1;
        return texture;
    }

    public static GameObject Build(Engine engine)
    {
        var root = new GameObject(engine, "Practice Ground");
        var paint = new Material("Practice paint") { specularIntensity = 0.15f };

        BuildField(engine, root.transform);
        BuildWallRing(engine, root.transform, paint);

        // A kicker ahead of the start, a second one across the field, and a tabletop with a landing.
        Ramp(engine, root.transform, "Kicker", KickerPosition, 0f, KickerSize, paint);
        Ramp(engine, root.transform, "Side Kicker", new Vector3(-28f, 0f, -8f), 90f, new Vector3(4f, 0.9f, 5f), paint);
        Tabletop(engine, root.transform, new Vector3(-18f, 0f, 24f), -35f, paint);

        var cone = ConeMesh();
        for (int i = 0; i < SlalomCones; i++)
        {
            Cone(engine, root.transform, cone, SlalomStart + new Vector3(i % 2 == 0 ? -1.2f : 1.2f, 0f, i * SlalomGap), paint);
        }
        // A gate of cones on the left and a loose scatter near the far wall.
        foreach (var p in (ReadOnlySpan<Vector3>)[new(-8f, 0f, -22f), new(-4f, 0f, -22f), new(-30f, 0f, 28f), new(26f, 0f, 30f), new(31f, 0f, 26f), new(-36f, 0f, -24f)])
        {
            Cone(engine, root.transform, cone, p, paint);
        }

        var crate = CrateMaterial();
        Crate(engine, root.transform, crate, new Vector3(-14f, 0f, -4f), 1.6f, 15f);
        Crate(engine, root.transform, crate, new Vector3(-12.2f, 0f, -4.6f), 1.6f, -8f);
        Crate(engine, root.transform, crate, new Vector3(-13.1f, 1.6f, -4.3f), 1.6f, 30f);
        Crate(engine, root.transform, crate, new Vector3(24f, 0f, -30f), 2.2f, 10f);
        Crate(engine, root.transform, crate, new Vector3(8f, 0f, 40f), 1.4f, 45f);
        Crate(engine, root.transform, crate, new Vector3(10f, 0f, 41.5f), 1.4f, 5f);
        Crate(engine, root.transform, crate, new Vector3(-34f, 0f, 10f), 1.8f, 22f);

        BuildTrees(engine, root.transform, paint);
        return root;
    }

    private static void BuildField(Engine engine, Transform parent)
    {
        // One slab collider under both surfaces; the meshes are many quads so that per-vertex fog reads right.
        var ground = new GameObject(engine, "Ground") { layer = GameLayers.Road };
        ground.transform.SetParent(parent, false);
        var slab = ground.AddComponent<BoxCollider>();
        slab.center = new Vector3(0f, -1f, 0f);
        slab.size = new Vector3(FieldSize, 2f, FieldSize);

        var grass = new MeshBuilder();
        grass.AddPlane(Vector3.Zero, new Vector2(FieldSize, FieldSize), 64, 64);
        ground.AddComponent<MeshFilter>().sharedMesh = grass.ToMesh("Practice grass");
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("Practice grass")
        {
            mainTexture = Plain(TextureFactory.Grass(256, 3)),
            mainTextureScale = new Vector2(FieldSize / 8f, FieldSize / 8f),
        };

        var tarmac = new GameObject(engine, "Tarmac") { layer = GameLayers.Road };
        tarmac.transform.SetParent(parent, false);
        tarmac.transform.localPosition = new Vector3(0f, 0.01f, 0f);
        var pad = new MeshBuilder();
        pad.AddPlane(Vector3.Zero, new Vector2(TarmacSize, TarmacSize), 36, 36);
        tarmac.AddComponent<MeshFilter>().sharedMesh = pad.ToMesh("Practice tarmac");
        tarmac.AddComponent<MeshRenderer>().sharedMaterial = new Material("Practice tarmac")
        {
            mainTexture = Plain(TextureFactory.Asphalt(256, 256, laneMarks: false, seed: 11)),
            mainTextureScale = new Vector2(TarmacSize / 10f, TarmacSize / 10f),
            specularIntensity = 0.1f,
        };

        // Painted start box and a centre circle, just above the tarmac.
        var marks = new GameObject(engine, "Markings");
        marks.transform.SetParent(parent, false);
        marks.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        var m = new MeshBuilder { color = new Color(0.95f, 0.95f, 0.9f) };
        m.AddPlane(new Vector3(0f, 0f, -1.8f), new Vector2(3.4f, 0.25f), 4, 1);
        m.AddPlane(new Vector3(-1.6f, 0f, 0f), new Vector2(0.2f, 3.6f), 1, 4);
        m.AddPlane(new Vector3(1.6f, 0f, 0f), new Vector2(0.2f, 3.6f), 1, 4);
        const int dashes = 40;
        for (int i = 0; i < dashes; i += 2)
        {
            float a = i * MathF.Tau / dashes;
            var at = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 12f;
            using (m.Transformed(at, Rotations.Euler(0f, a * Mathf.Rad2Deg, 0f)))
            {
                m.AddPlane(Vector3.Zero, new Vector2(0.3f, 1.6f), 1, 2);
            }
        }
        marks.AddComponent<MeshFilter>().sharedMesh = m.ToMesh("Practice markings");
        marks.AddComponent<MeshRenderer>().sharedMaterial = new Material("Practice markings") { specularIntensity = 0.1f };
    }

    private static void BuildWallRing(Engine engine, Transform parent, Material paint)
    {
        var ring = new GameObject(engine, "Wall Ring");
        ring.transform.SetParent(parent, false);
        float chord = 2f * WallRadius * MathF.Sin(MathF.PI / WallSegments) + 0.15f;
        var size = new Vector3(WallThickness, WallHeight, chord);

        // One mesh for the whole ring (one draw call); one box collider per segment.
        var b = new MeshBuilder();
        for (int i = 0; i < WallSegments; i++)
        {
            float angle = (i + 0.5f) * 360f / WallSegments;
            var rotation = Rotations.Euler(0f, angle, 0f);
            var centre = Vector3.Transform(new Vector3(WallRadius, WallHeight * 0.5f, 0f), rotation);
            b.color = i % 2 == 0 ? Color.FromHex("#E23B3B") : Color.FromHex("#F4F1EA");
            using (b.Transformed(centre, rotation))
            {
                b.AddBevelledBox(Vector3.Zero, size, 0.08f);
            }

            var segment = new GameObject(engine, $"Wall {i}") { layer = GameLayers.Barrier };
            segment.transform.SetParent(ring.transform, false);
            segment.transform.SetPositionAndRotation(centre, rotation);
            segment.AddComponent<BoxCollider>().size = size;
        }
        ring.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Wall ring");
        ring.AddComponent<MeshRenderer>().sharedMaterial = paint;
    }

    /// <summary>A wedge climbing along the object's +z from nothing to <paramref name="size"/>.Y.</summary>
    private static GameObject Ramp(Engine engine, Transform parent, string name, Vector3 foot, float yaw, Vector3 size, Material paint)
    {
        var ramp = new GameObject(engine, name) { layer = GameLayers.Road };
        ramp.transform.SetParent(parent, false);
        ramp.transform.SetPositionAndRotation(foot, Rotations.Euler(0f, yaw, 0f));
        ramp.AddComponent<MeshFilter>().sharedMesh = RampMesh(size, stripes: true);
        ramp.AddComponent<MeshRenderer>().sharedMaterial = paint;
        // The painted strips stay out of the collider: their edges would jolt the sphere.
        ramp.AddComponent<MeshCollider>().sharedMesh = RampMesh(size, stripes: false);
        return ramp;
    }

    /// <summary>
    /// A kicker whose slope rises along +z from the foot at z = 0 to its lip at z = length; striped in yellow and
    /// dark grey across the slope so its pitch reads from the driver's seat.
    /// </summary>
    internal static Mesh RampMesh(Vector3 size, bool stripes)
    {
        var b = new MeshBuilder { color = Color.FromHex("#F2B33D") };
        // The builder's wedge is tall at −z and falls to +z; turned half a turn, it climbs along +z instead.
        using (b.Transformed(new Vector3(0f, size.Y * 0.5f, size.Z * 0.5f), Rotations.Euler(0f, 180f, 0f)))
        {
            b.AddWedge(Vector3.Zero, size);
        }
        if (!stripes)
        {
            return b.ToMesh("Ramp collider");
        }
        // Dark strips lying on the slope, a hair above it.
        b.color = Color.FromHex("#333740");
        float pitch = MathF.Atan2(size.Y, size.Z) * Mathf.Rad2Deg;
        float slope = MathF.Sqrt(size.Y * size.Y + size.Z * size.Z);
        for (int i = 1; i < 4; i++)
        {
            float along = slope * i / 4f;
            float z = along * size.Z / slope;
            float y = along * size.Y / slope + 0.01f;
            using (b.Transformed(new Vector3(0f, y, z), Rotations.Euler(-pitch, 0f, 0f)))
            {
                b.AddPlane(Vector3.Zero, new Vector2(size.X * 0.92f, 0.35f), 4, 1);
            }
        }
        return b.ToMesh("Ramp");
    }

    private static void Tabletop(Engine engine, Transform parent, Vector3 at, float yaw, Material paint)
    {
        var size = new Vector3(5f, 1f, 5f);
        var rotation = Rotations.Euler(0f, yaw, 0f);
        var along = Vector3.Transform(Vector3.UnitZ, rotation);
        Ramp(engine, parent, "Tabletop Up", at, yaw, size, paint);

        var table = new GameObject(engine, "Tabletop") { layer = GameLayers.Road };
        table.transform.SetParent(parent, false);
        var tableLength = 6f;
        table.transform.SetPositionAndRotation(at + along * (size.Z + tableLength * 0.5f) + new Vector3(0f, size.Y * 0.5f, 0f), rotation);
        var b = new MeshBuilder { color = Color.FromHex("#F2B33D") };
        var boxSize = new Vector3(size.X, size.Y, tableLength);
        b.AddBox(Vector3.Zero, boxSize);
        table.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Tabletop");
        table.AddComponent<MeshRenderer>().sharedMaterial = paint;
        table.AddComponent<BoxCollider>().size = boxSize;

        Ramp(engine, parent, "Tabletop Down", at + along * (2f * size.Z + tableLength), yaw + 180f, size, paint);
    }

    internal static Mesh ConeMesh()
    {
        var b = new MeshBuilder { color = Color.FromHex("#2A2D34") };
        b.AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(0.7f, 0.08f, 0.7f));
        b.color = Color.FromHex("#FF6A1A");
        b.AddFrustum(new Vector3(0f, 0.3f, 0f), 0.28f, 0.18f, 0.44f, 14);
        b.color = Color.white;
        b.AddFrustum(new Vector3(0f, 0.61f, 0f), 0.18f, 0.12f, 0.18f, 14);
        b.color = Color.FromHex("#FF6A1A");
        b.AddFrustum(new Vector3(0f, 0.81f, 0f), 0.12f, 0.03f, 0.22f, 14);
        return b.ToMesh("Cone");
    }

    private static void Cone(Engine engine, Transform parent, Mesh mesh, Vector3 at, Material paint)
    {
        var cone = new GameObject(engine, "Cone") { layer = GameLayers.Barrier };
        cone.transform.SetParent(parent, false);
        cone.transform.localPosition = at;
        cone.AddComponent<MeshFilter>().sharedMesh = mesh;
        cone.AddComponent<MeshRenderer>().sharedMaterial = paint;
        cone.AddComponent<MeshCollider>().sharedMesh = mesh;
    }

    private static Material CrateMaterial() => new("Crate")
    {
        mainTexture = Plain(TextureFactory.Wood(128, 4, 19)),
        specularIntensity = 0.1f,
    };

    private static void Crate(Engine engine, Transform parent, Material material, Vector3 bottom, float size, float yaw)
    {
        var crate = new GameObject(engine, "Crate") { layer = GameLayers.Barrier };
        crate.transform.SetParent(parent, false);
        crate.transform.SetPositionAndRotation(bottom + new Vector3(0f, size * 0.5f, 0f), Rotations.Euler(0f, yaw, 0f));
        var b = new MeshBuilder();
        b.AddBevelledBox(Vector3.Zero, new Vector3(size), size * 0.04f);
        crate.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Crate");
        crate.AddComponent<MeshRenderer>().sharedMaterial = material;
        crate.AddComponent<BoxCollider>().size = new Vector3(size);
    }

    private static void BuildTrees(Engine engine, Transform parent, Material paint)
    {
        // Scenery only, out of reach beyond the wall: no colliders.
        var trees = new GameObject(engine, "Trees") { layer = GameLayers.Decoration };
        trees.transform.SetParent(parent, false);
        var b = new MeshBuilder();
        var random = new GameRandom(41);
        for (int i = 0; i < 70; i++)
        {
            float angle = random.Range(0f, MathF.Tau);
            float distance = random.Range(WallRadius + 8f, WallRadius + 60f);
            var at = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            float scale = random.Range(0.8f, 1.6f);
            using (b.Transformed(at, Rotations.Euler(0f, random.Range(0f, 360f), 0f), new Vector3(scale)))
            {
                b.color = Color.FromHex("#6B4A2E");
                b.AddCylinder(new Vector3(0f, 0.9f, 0f), 0.25f, 1.8f, 6);
                b.color = Color.Lerp(Color.FromHex("#2F7D3A"), Color.FromHex("#5FA84A"), random.value);
                int from = b.vertexCount;
                b.AddCone(new Vector3(0f, 1.4f, 0f), 1.5f, 2.6f, 7);
                b.AddCone(new Vector3(0f, 2.7f, 0f), 1.1f, 2.2f, 7);
                b.Roughen(0.12f, i, from);
            }
        }
        trees.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Trees");
        trees.AddComponent<MeshRenderer>().sharedMaterial = paint;
    }
}
