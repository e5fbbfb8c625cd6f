/*
 * Describes one environment's look as data plus mesh-building methods: light and dust colours,
 * textures, roadside and distant pieces, and the border wall. The piece lists and Border hold
 * references to the private static methods, so a mesh is built when a recipe is invoked with a
 * MeshBuilder. Each method works in piece space with the ground at y = 0 and sets b.color before
 * the shapes that should take it, as the colour stays in force until it is set again. Transformed
 * scopes move, tilt or flatten just the shapes added inside them. Trees and boulders come from
 * SceneryParts, mountains and hills from EnvironmentShapes.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>A snowfield: snow-capped pines, snowmen, ice crystals and drifts, white mountains under a cold pale sky; a packed-snow road behind snow walls.</summary>
internal sealed class SnowfieldEnvironment : EnvironmentDefinition
{
    private static readonly Color Snow = Color.FromHex("#F4F7FC");
    private static readonly Color SnowShadow = Color.FromHex("#D3E0EE");
    private static readonly Color PineGreen = Color.FromHex("#2E6B4A");
    private static readonly Color DarkPine = Color.FromHex("#235640");
    private static readonly Color Bark = Color.FromHex("#6B4A32");

    public override string Name => "Snowfield";

    /// <summary>
    /// Kept close to the Horizon colour in BuildSkyTexture; change the two together, or fogged
    /// scenery stands out against the sky.
    /// </summary>
    public override Color FogColor => Color.FromHex("#DDE7F0");

    public override Color AmbientLight => new(0.5f, 0.54f, 0.62f);

    public override Color DustColor => Color.FromHex("#F2F6FB");

    /// <summary>
    /// The name ends the piece's resource path, so renaming an entry changes the path it is loaded
    /// by.
    /// </summary>
    public override IReadOnlyList<PieceRecipe> CloseDecoration { get; } =
    [
        new("FrostedPine", FrostedPine),
        new("IceRocks", IceRocks),
        new("Pine", Pine),
        new("SnowDrift", SnowDrift),
        new("Snowman", Snowman),
        new("Stump", Stump),
    ];

    public override IReadOnlyList<PieceRecipe> FarDecoration { get; } =
    [
        new("Mountain", Mountain),
        new("PineClump", PineClump),
        new("SnowHill", SnowHill),
        new("Summit", Summit),
    ];

    /// <summary>
    /// The collider is as wide as the wall's blocks (1) and spans y = 0 to 1.1, just under the 1.12
    /// top of the snow caps; the wider shadow strip at the foot stays outside it.
    /// </summary>
    public override BorderRecipe Border { get; } = new("SnowWall", SnowWall, new Vector3(0f, 0.55f, DecorationFactory.BorderColliderCenterZ), new Vector3(1f, 1.1f, DecorationFactory.BorderColliderLength), DistantSnowWall);

    /// <summary>
    /// Litter needs both its colours and a density, because RoadLook defaults them to null and 0.
    /// </summary>
    public override Texture2D BuildRoadTexture() => EnvironmentTextures.Road("Snowfield Road", new RoadLook(
        SurfaceLow: Color.FromHex("#5E6B7E"),
        SurfaceHigh: Color.FromHex("#7F8B9C"),
        EdgeLine: Color.FromHex("#FFFFFF"),
        CentreDash: Color.FromHex("#BFE6FF"),
        Shoulder: Color.FromHex("#EEF3FA"),
        ShoulderWidth: 0.045f,
        Ruts: 0.25f,
        Litter: [Color.FromHex("#E8EEF6"), Color.FromHex("#D7E1EE")],
        LitterDensity: 0.2f,
        Seed: 61));

    public override Texture2D BuildGroundTexture() => EnvironmentTextures.Ground("Snowfield Ground",
        Color.FromHex("#D3E0EF"), Color.FromHex("#F7FAFF"), 3, 63,
        [
            new SpeckLayer([Color.FromHex("#C2D3E7")], 14, 0.35f, 0.012f, 0.022f, 1.6f, 1),
            new SpeckLayer([Color.FromHex("#FFFFFF")], 48, 0.25f, 0.002f, 0.004f, 1f, 2),
        ]);

    public override Texture2D BuildSkyTexture() => EnvironmentTextures.Sky("Snowfield Sky", new SkyLook(
        Horizon: Color.FromHex("#E6EDF3"),
        Middle: Color.FromHex("#B9D3EC"),
        Zenith: Color.FromHex("#6E9FD6"),
        Sun: Color.FromHex("#FFFBEF"),
        Cloud: Color.FromHex("#F7FAFD"),
        SunU: 0.3f,
        SunV: 0.2f,
        SunSize: 0.045f,
        Clouds: 0.32f,
        Seed: 65));

    public override Texture2D BuildDecceleratorTexture() =>
        EnvironmentTextures.HazardStripes("Snowfield Deccelerator", Color.FromHex("#2F7FC1"), Color.FromHex("#EAF4FF"), Color.FromHex("#1D4F7A"));

    private static void Pine(MeshBuilder b)
    {
        SceneryParts.Pine(b, Vector3.Zero, 5.5f, PineGreen, Bark, 3, Snow, 0.4f);
        b.color = Snow;
        // Flattening to 0.3 turns the 1.3 dome into a bank 0.39 high, below the lowest cone, which
        // starts at 5.5 * 0.18 = 0.99, so a bit of trunk stays visible.
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.3f, 1f)))
        {
            b.AddHemisphere(Vector3.Zero, 1.3f, 8, 2);
        }
    }

    private static void FrostedPine(MeshBuilder b)
    {
        // A snow share of 0.6 whitens more than half of each tier, against 0.4 on the plain pine.
        SceneryParts.Pine(b, Vector3.Zero, 8f, DarkPine, Bark, 4, Snow, 0.6f);
        b.color = Snow;
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.3f, 1f)))
        {
            b.AddHemisphere(Vector3.Zero, 1.8f, 8, 2);
        }
    }

    private static void Snowman(MeshBuilder b)
    {
        b.color = Snow;
        // The balls overlap so no gap shows: this one spans y = -0.1 to 1.8, the next 1.42 to
        // 2.78, the head 2.58 to 3.52. The lowest dips under the ground to hide its round
        // underside.
        b.AddSphere(new Vector3(0f, 0.85f, 0f), 0.95f, 10, 7);
        b.AddSphere(new Vector3(0f, 2.1f, 0f), 0.68f, 10, 6);
        b.AddSphere(new Vector3(0f, 3.05f, 0f), 0.47f, 10, 6);
        b.color = Color.FromHex("#D8342C");
        b.AddTorus(new Vector3(0f, 2.62f, 0f), 0.42f, 0.1f, 12, 4);
        b.AddBox(new Vector3(0.25f, 2.3f, 0.55f), new Vector3(0.18f, 0.5f, 0.06f));
        b.color = Color.FromHex("#F07A1E");
        // A quarter turn about X swings the cone's axis from +Y to +Z, the side the face is on.
        // The base at z = 0.42 lies inside the head, whose radius is 0.47.
        using (b.Transformed(new Vector3(0f, 3.05f, 0.42f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)))
        {
            b.AddCone(Vector3.Zero, 0.09f, 0.45f, 6);
        }

        b.color = Color.FromHex("#22252B");
        // Eyes and buttons are sunk into the balls with only their front faces showing: an eye's
        // front is at z = 0.435, where the head's surface is at about 0.426. Resizing a ball means
        // moving them too.
        b.AddBox(new Vector3(-0.15f, 3.18f, 0.41f), new Vector3(0.08f, 0.08f, 0.05f));
        b.AddBox(new Vector3(0.15f, 3.18f, 0.41f), new Vector3(0.08f, 0.08f, 0.05f));
        b.AddBox(new Vector3(0f, 2.2f, 0.66f), new Vector3(0.1f, 0.1f, 0.05f));
        b.AddBox(new Vector3(0f, 1.9f, 0.66f), new Vector3(0.1f, 0.1f, 0.05f));
        b.AddCylinder(new Vector3(0f, 3.47f, 0f), 0.55f, 0.05f, 10);
        b.AddCylinder(new Vector3(0f, 3.75f, 0f), 0.33f, 0.55f, 10);
        b.color = Color.FromHex("#D8342C");
        // The band is 0.01 wider than the hat's crown, so it does not flicker against it; its ends
        // need no caps because the crown fills them.
        b.AddCylinder(new Vector3(0f, 3.56f, 0f), 0.34f, 0.1f, 10, caps: false);
        b.color = Bark;
        // Both arms start inside the middle ball, which hides their inner ends.
        b.AddCylinder(new Vector3(0.55f, 2.2f, 0f), new Vector3(1.3f, 2.7f, 0.1f), 0.04f, 4);
        b.AddCylinder(new Vector3(-0.55f, 2.2f, 0f), new Vector3(-1.3f, 2.6f, -0.1f), 0.04f, 4);
    }

    private static void IceRocks(MeshBuilder b)
    {
        b.color = SnowShadow;
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.3f, 1f)))
        {
            b.AddHemisphere(Vector3.Zero, 1.6f, 8, 2);
        }

        (Vector3 At, float Height, float Radius, float TiltX, float TiltZ, string Hex)[] crystals =
        [
            (new Vector3(0f, 0f, 0f), 2.6f, 0.45f, 0.05f, -0.1f, "#9FD6F0"),
            (new Vector3(0.6f, 0f, 0.3f), 1.7f, 0.35f, 0.3f, 0.35f, "#C8EEFB"),
            (new Vector3(-0.5f, 0f, 0.4f), 1.4f, 0.3f, -0.35f, -0.3f, "#7CC3E6"),
            (new Vector3(0.1f, 0f, -0.6f), 1.2f, 0.3f, -0.4f, 0.2f, "#B5E4F7"),
        ];
        foreach (var (at, height, radius, tiltX, tiltZ, hex) in crystals)
        {
            b.color = Color.FromHex(hex);
            // Each crystal tilts about its own foot, the angles being radians, so prism and tip
            // lean as one.
            using (b.Transformed(at, Quaternion.CreateFromYawPitchRoll(0f, tiltX, tiltZ)))
            {
                // The prism fills the lower 70 % and the cone the rest, with equal radius and
                // sides so the edges meet: at height 2.6 the prism ends at 1.82 and the tip
                // reaches 2.6.
                b.AddPrism(new Vector3(0f, height * 0.35f, 0f), radius, height * 0.7f, 6);
                b.AddCone(new Vector3(0f, height * 0.7f, 0f), radius, height * 0.3f, 6);
            }
        }

        // With a count of 1, RockPile places a single full-size boulder exactly at the given foot.
        SceneryParts.RockPile(b, new Vector3(-1f, 0f, -0.4f), 0.45f, 1, [Snow], 611);
    }

    private static void SnowDrift(MeshBuilder b)
    {
        SceneryParts.RockPile(b, Vector3.Zero, 1.3f, 3, [Snow, Color.FromHex("#E6EEF7")], 621);
        b.color = Bark;
        b.AddCylinder(new Vector3(0.3f, 0.6f, 0.1f), new Vector3(0.7f, 1.9f, 0.3f), 0.05f, 4);
        // Starts within the first twig's thickness, about halfway up it, so it reads as a fork.
        b.AddCylinder(new Vector3(0.55f, 1.3f, 0.2f), new Vector3(1.0f, 1.7f, 0.0f), 0.03f, 4);
        b.AddCylinder(new Vector3(-0.4f, 0.6f, -0.2f), new Vector3(-0.8f, 1.6f, -0.5f), 0.04f, 4);
        b.color = Color.FromHex("#D8342C");
        // The berries sit on the three twig ends by hand-set positions; move a twig and its berry
        // must follow.
        b.AddSphere(new Vector3(0.72f, 1.95f, 0.3f), 0.08f, 5, 3);
        b.AddSphere(new Vector3(1.02f, 1.72f, 0.0f), 0.07f, 5, 3);
        b.AddSphere(new Vector3(-0.8f, 1.64f, -0.5f), 0.07f, 5, 3);
    }

    private static void Stump(MeshBuilder b)
    {
        b.color = Bark;
        b.AddFrustum(new Vector3(0f, 0.4f, 0f), 0.55f, 0.45f, 0.8f, 8);
        b.color = Snow;
        // The snow spans y = 0.79 to 0.93, sinking 0.01 into the stump's top at 0.8 so that no
        // faces coincide, and overhangs its 0.45 top radius by 0.05.
        b.AddCylinder(new Vector3(0f, 0.86f, 0f), 0.5f, 0.14f, 8);
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.3f, 1f)))
        {
            b.AddHemisphere(Vector3.Zero, 1.1f, 8, 2);
        }
    }

    private static void Mountain(MeshBuilder b)
    {
        // Profile points are radius and height, from the foot up to a peak of radius 0 that closes
        // the mound.
        ReadOnlySpan<Vector2> profile = [new(26f, 0f), new(21f, 7f), new(15f, 14f), new(9f, 21f), new(4f, 27f), new(0f, 30f)];
        EnvironmentShapes.Mound(b, profile, 9, 641, 0.15f, EnvironmentShapes.Bands(
            (0.35f, Color.FromHex("#6F7F95")),
            (0.58f, Color.FromHex("#8796AA")),
            (0.66f, Color.FromHex("#DCE6F1")),
            (1f, Snow)));
    }

    private static void Summit(MeshBuilder b)
    {
        ReadOnlySpan<Vector2> big = [new(22f, 0f), new(16f, 9f), new(9f, 18f), new(3f, 25f), new(0f, 27f)];
        ReadOnlySpan<Vector2> small = [new(14f, 0f), new(10f, 6f), new(5f, 12f), new(0f, 17f)];
        // Band limits run up to 1 instead of to a height, so the same bands serve both the 27 and
        // the 17 high peak.
        var colours = EnvironmentShapes.Bands((0.45f, Color.FromHex("#66758C")), (0.6f, Color.FromHex("#8796AA")), (1f, Snow));
        EnvironmentShapes.Mound(b, big, 8, 651, 0.15f, colours);
        // The offset of about 14.9 is less than the two foot radii together (22 + 14), so the
        // peaks merge into one massif.
        using (b.Transformed(new Vector3(14f, 0f, 5f)))
        {
            EnvironmentShapes.Mound(b, small, 8, 652, 0.15f, colours);
        }
    }

    private static void SnowHill(MeshBuilder b)
    {
        ReadOnlySpan<Vector2> profile = [new(20f, 0f), new(16f, 4f), new(9f, 7.5f), new(3f, 9f), new(0f, 9.3f)];
        EnvironmentShapes.Mound(b, profile, 10, 661, 0.08f, EnvironmentShapes.Bands((0.3f, SnowShadow), (0.7f, Color.FromHex("#E7EEF7")), (1f, Snow)));
        // The feet are set below the slope so the trees do not float on its uneven surface: at 3.2
        // from the centre the profile is about 8.96 high and this foot is at 8.2.
        SceneryParts.Pine(b, new Vector3(3f, 8.2f, 1f), 5f, PineGreen, Bark, 3, Snow, 0.4f);
        SceneryParts.Pine(b, new Vector3(-4f, 7.3f, -2f), 4f, DarkPine, Bark, 3, Snow, 0.4f);
    }

    private static void PineClump(MeshBuilder b)
    {
        b.color = Snow;
        // Makes a low mound 10.8 by 9 in half-widths and 2.25 high; the pines' feet lie beneath
        // its surface, lower towards the rim as the mound falls away.
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1.2f, 0.25f, 1f)))
        {
            b.AddHemisphere(Vector3.Zero, 9f, 10, 2);
        }

        (Vector3 At, float Height)[] pines =
        [
            (new Vector3(0f, 1.6f, 0f), 13f), (new Vector3(4.5f, 1.2f, 2f), 10f), (new Vector3(-4f, 1.1f, 2.5f), 11f),
            (new Vector3(2f, 1.2f, -4f), 9f), (new Vector3(-3f, 1.0f, -4f), 8f), (new Vector3(7.5f, 0.5f, -1.5f), 7f),
            (new Vector3(-7.5f, 0.5f, -0.5f), 7.5f),
        ];
        var i = 0;
        foreach (var (at, height) in pines)
        {
            // The index steps after the test, so even trees, the first included, are PineGreen and
            // odd ones DarkPine.
            SceneryParts.Pine(b, at, height, i++ % 2 == 0 ? PineGreen : DarkPine, Bark, 3, Snow, 0.45f);
        }
    }

    // Far off the blocks' bevels and caps are a pixel: one block of snow on its shadow.
    private static void DistantSnowWall(MeshBuilder b)
    {
        const float half = DecorationFactory.BorderLength * 0.5f;
        const float from = half - 0.02f, to = DecorationFactory.BorderOverlapEnd;
        b.color = Snow;
        // The top at 1.12 matches the top of the caps in SnowWall, so the wall keeps its height
        // when one mesh replaces the other.
        b.AddBox(new Vector3(0f, 0.56f, 0f), new Vector3(1f, 1.12f, half * 2f));
        b.color = Color.FromHex("#EAF0F8");
        // Slightly lower and narrower than the main block, so the overrun stays hidden inside the
        // next piece. BorderOverlapEnd must exceed from, or the length turns negative.
        b.AddBox(new Vector3(0f, 0.545f, (from + to) * 0.5f), new Vector3(0.96f, 1.09f, to - from));
        b.color = SnowShadow;
        b.AddBox(new Vector3(0f, 0.06f, 0f), new Vector3(1.3f, 0.12f, half * 2f));
    }

    private static void SnowWall(MeshBuilder b)
    {
        const float half = DecorationFactory.BorderLength * 0.5f;
        for (var i = 0; i < 2; i++)
        {
            // Centres the two blocks at minus and plus half / 2. Each is 0.04 short of half,
            // leaving a 0.04 joint between them and 0.02 at either end.
            var z = (i - 0.5f) * half;
            b.color = i == 0 ? Snow : Color.FromHex("#EAF0F8");
            b.AddBevelledBox(new Vector3(0f, 0.5f, z), new Vector3(1f, 1f, half - 0.04f), 0.15f);
            b.color = Color.FromHex("#FFFFFF");
            // The cap spans y = 0.98 to 1.12, sunk 0.02 into the block so that it does not hover.
            b.AddBevelledBox(new Vector3(0f, 1.05f, z), new Vector3(0.8f, 0.14f, half - 0.3f), 0.06f);
        }

        // The wall runs on into the next piece, a hair thinner so it hides inside that piece's first block on a straight.
        const float from = half - 0.02f, to = DecorationFactory.BorderOverlapEnd;
        b.color = Color.FromHex("#EAF0F8");
        // Begins exactly where the second block ends, at half - 0.02, and shares its colour so the
        // joint does not show.
        b.AddBevelledBox(new Vector3(0f, 0.485f, (from + to) * 0.5f), new Vector3(0.96f, 0.97f, to - from), 0.15f);

        b.color = SnowShadow;
        b.AddBox(new Vector3(0f, 0.06f, 0f), new Vector3(1.3f, 0.12f, half * 2f));
        // Carries the shadow strip along under the overrun, again a little smaller than the next
        // piece's own strip to avoid coinciding faces.
        b.AddBox(new Vector3(0f, 0.055f, (half + to) * 0.5f), new Vector3(1.26f, 0.11f, to - half));
    }
}
