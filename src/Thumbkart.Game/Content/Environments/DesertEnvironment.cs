/*
 * Supplies the colours, textures and mesh recipes that dress a track as desert. The recipes are
 * static methods that pour shapes into a MeshBuilder, where the colour last set applies to the
 * shapes added after it, so the order of colour and shape lines matters. The base class's Register
 * wraps the listed recipes in factories and may run one more than once: for the full mesh, for a
 * distant copy, and again after a mesh has been let go. That work may happen on another thread, so
 * a recipe should touch only its builder and read-only data.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>Sun-baked desert: sand, saguaros and barrel cacti, red and bleached rocks, layered mesas under a warm sky; a clay road behind a ranch fence.</summary>
internal sealed class DesertEnvironment : EnvironmentDefinition
{
    private static readonly Color CactusGreen = Color.FromHex("#4F8F3C");
    private static readonly Color CactusLight = Color.FromHex("#6DAA4E");
    private static readonly Color Sand = Color.FromHex("#E0BF86");
    private static readonly Color Clay = Color.FromHex("#C0643B");
    private static readonly Color Wood = Color.FromHex("#7A5230");
    private static readonly Color WoodLight = Color.FromHex("#9A6B43");

    /// <summary>
    /// Goes into each store path that Register builds, so a new name moves the whole set to other
    /// paths.
    /// </summary>
    public override string Name => "Desert";

    /// <summary>
    /// Close to the sky's Horizon colour, #F9D9A2. The gallery's sky dome takes no fog, so fully
    /// fogged ground meets the unfogged horizon directly, and a very different colour here would
    /// show as a hard line.
    /// </summary>
    public override Color FogColor => Color.FromHex("#F1D9B0");

    public override Color AmbientLight => new(0.5f, 0.45f, 0.4f);

    /// <summary>
    /// The same value as the road's Shoulder and the lowest band of Dune; change them together to
    /// keep the dust matching the ground.
    /// </summary>
    public override Color DustColor => Color.FromHex("#D9B57C");

    /// <summary>
    /// WagonWheel comes last in ordinal order and so is the piece that placement leaves out. A new
    /// name sorting after it would take over that role and bring the wheel into the draw.
    /// </summary>
    public override IReadOnlyList<PieceRecipe> CloseDecoration { get; } =
    [
        new("BarrelCactus", BarrelCactus),
        new("BleachedRocks", BleachedRocks),
        new("PricklyPear", PricklyPear),
        new("RedRocks", RedRocks),
        new("Saguaro", Saguaro),
        new("WagonWheel", WagonWheel),
    ];

    /// <summary>
    /// Spire is last by name here and is therefore the one held back from placement.
    /// </summary>
    public override IReadOnlyList<PieceRecipe> FarDecoration { get; } =
    [
        new("Butte", Butte),
        new("Dune", Dune),
        new("Mesa", Mesa),
        new("Spire", Spire),
    ];

    /// <summary>
    /// The collider spans heights 0 to 1.3 (centre 0.65, half of 1.3), the same as the near post.
    /// These numbers assume a foot at zero; Register lowers collider and mesh alike by the pivot
    /// height. Giving a distant recipe also skips the triangle comparison that other pieces go
    /// through.
    /// </summary>
    public override BorderRecipe Border { get; } = new("RanchFence", RanchFence, new Vector3(0f, 0.65f, DecorationFactory.BorderColliderCenterZ), new Vector3(0.45f, 1.3f, DecorationFactory.BorderColliderLength), DistantRanchFence);

    /// <summary>
    /// Register stretches the texture once across the road and tiles it along the length, so edge
    /// lines and shoulders belong to the sides of the picture, while its top and bottom meet at
    /// each repeat.
    /// </summary>
    public override Texture2D BuildRoadTexture() => EnvironmentTextures.Road("Desert Road", new RoadLook(
        SurfaceLow: Color.FromHex("#9E6A45"),
        SurfaceHigh: Color.FromHex("#BC8659"),
        EdgeLine: Color.FromHex("#FBF3E2"),
        CentreDash: Color.FromHex("#FFFFFF"),
        Shoulder: Color.FromHex("#D9B57C"),
        ShoulderWidth: 0.045f,
        Ruts: 0.35f,
        Litter: [Color.FromHex("#D9B77E"), Color.FromHex("#C9A06B")],
        LitterDensity: 0.25f,
        Seed: 41));

    public override Texture2D BuildGroundTexture() => EnvironmentTextures.Ground("Desert Ground",
        Color.FromHex("#D6B27A"), Color.FromHex("#EDD29E"), 4, 43,
        [
            new SpeckLayer([Color.FromHex("#B08D63"), Color.FromHex("#9C7A55"), Color.FromHex("#C9A77A")], 40, 0.3f, 0.004f, 0.008f, 1.3f, 1),
            new SpeckLayer([Color.FromHex("#A7552F"), Color.FromHex("#F2E6CF")], 16, 0.2f, 0.006f, 0.011f, 1.4f, 2),
        ]);

    public override Texture2D BuildSkyTexture() => EnvironmentTextures.Sky("Desert Sky", new SkyLook(
        Horizon: Color.FromHex("#F9D9A2"),
        Middle: Color.FromHex("#A9D0EA"),
        Zenith: Color.FromHex("#3F86CF"),
        Sun: Color.FromHex("#FFF8DF"),
        Cloud: Color.FromHex("#FFF4E8"),
        SunU: 0.62f,
        SunV: 0.24f,
        SunSize: 0.06f,
        Clouds: 0.18f,
        Seed: 45));

    public override Texture2D BuildDecceleratorTexture() =>
        EnvironmentTextures.HazardStripes("Desert Deccelerator", Color.FromHex("#C8442C"), Color.FromHex("#F6E6C4"), Color.FromHex("#6B3A22"));

    /// <summary>
    /// Trunk and arms are capsules given by two end points and a radius. Blossom heights are worked
    /// out from them by hand: the trunk's 4.6 plus 0.45 gives 5.05, the right arm's 3.7 plus 0.3
    /// gives 4.0. Move the blossoms when a limb changes.
    /// </summary>
    private static void Saguaro(MeshBuilder b)
    {
        b.color = CactusGreen;
        b.AddCapsule(new Vector3(0f, 0.25f, 0f), new Vector3(0f, 4.6f, 0f), 0.45f, 8, 2);
        b.color = CactusLight;
        // Starts at x 0.2, inside the trunk's 0.45 radius, so the joint is hidden. The upright
        // part begins where this one ends and has the same radius, which closes the elbow.
        b.AddCapsule(new Vector3(0.2f, 2.1f, 0f), new Vector3(1.1f, 2.1f, 0f), 0.3f, 7, 1);
        b.AddCapsule(new Vector3(1.1f, 2.1f, 0f), new Vector3(1.1f, 3.7f, 0f), 0.3f, 7, 2);
        b.color = CactusGreen;
        b.AddCapsule(new Vector3(-0.2f, 2.9f, 0.05f), new Vector3(-0.95f, 2.9f, 0.05f), 0.27f, 7, 1);
        b.AddCapsule(new Vector3(-0.95f, 2.9f, 0.05f), new Vector3(-0.95f, 4.0f, 0.05f), 0.27f, 7, 2);
        b.color = Color.FromHex("#F27BA5");
        b.AddSphere(new Vector3(0.1f, 5.05f, 0.15f), 0.14f, 5, 3);
        b.color = Color.FromHex("#F6D55C");
        b.AddSphere(new Vector3(-0.15f, 5.0f, -0.12f), 0.12f, 5, 3);
        b.AddSphere(new Vector3(1.15f, 4.0f, 0.1f), 0.12f, 5, 3);
        b.color = Sand;
        // A sand mound around the foot hides where the trunk meets the ground.
        b.AddHemisphere(Vector3.Zero, 1.0f, 8, 2);
    }

    private static void BarrelCactus(MeshBuilder b)
    {
        b.color = Sand;
        // Flattens the sand only: radius 1.7 gives a mound 0.425 high. The barrels are added after
        // this scope closes, so they keep their shape.
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.25f, 1f)))
        {
            b.AddHemisphere(new Vector3(0.2f, 0f, 0.3f), 1.7f, 8, 2);
        }

        (Vector3 At, float R, Color Flower)[] barrels =
        [
            (new Vector3(0f, 0f, 0f), 0.62f, Color.FromHex("#F6A33B")),
            (new Vector3(0.95f, 0f, 0.45f), 0.45f, Color.FromHex("#E85D75")),
            (new Vector3(-0.55f, 0f, 0.85f), 0.38f, Color.FromHex("#F6D55C")),
        ];
        var i = 0;
        foreach (var (at, r, flower) in barrels)
        {
            // The index picks the shade before it is raised, so the barrels come out green, light,
            // green, and neighbours stay distinct.
            b.color = i++ % 2 == 0 ? CactusGreen : CactusLight;
            // Proportions hang on r. The centre at 1.05r with a half-height of 1.2r puts the
            // bottom 0.15r under ground and the top at 2.25r, just where the flower cone starts.
            // For r = 0.62 that is -0.093 and 1.395.
            b.AddEllipsoid(at + new Vector3(0f, r * 1.05f, 0f), new Vector3(r, r * 1.2f, r), 10, 5);
            b.color = flower;
            b.AddCone(at + new Vector3(0f, r * 2.25f, 0f), r * 0.35f, r * 0.3f, 5);
        }
    }

    /// <summary>Flat oval pads growing out of each other, a few pink fruits on their rims.</summary>
    private static void PricklyPear(MeshBuilder b)
    {
        // Built at a small scale and grown: a clump about two and a half units tall.
        using var grown = b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1.4f));
        (Vector3 At, float Size, float Turn, float Tilt)[] pads =
        [
            (new Vector3(0f, 0.55f, 0f), 1f, 0f, 0f),
            (new Vector3(0.45f, 1.35f, 0.05f), 0.8f, 0.4f, -0.45f),
            (new Vector3(-0.4f, 1.3f, -0.05f), 0.75f, -0.3f, 0.5f),
            (new Vector3(0.05f, 1.9f, 0.1f), 0.65f, 1.2f, 0.1f),
            (new Vector3(0.9f, 0.45f, 0.5f), 0.7f, 2f, -0.2f),
        ];
        var i = 0;
        foreach (var (at, size, turn, tilt) in pads)
        {
            b.color = i++ % 2 == 0 ? CactusGreen : CactusLight;
            // Makes a unit sphere into a thin oval pad, inside the 1.4 growth that is still in
            // force. The first pad has size 1 and half-height 0.55 around a centre at 0.55, so its
            // lower rim just reaches the ground.
            using (b.Transformed(at, Quaternion.CreateFromYawPitchRoll(turn, 0f, tilt), new Vector3(0.45f, 0.55f, 0.12f) * size))
            {
                b.AddSphere(Vector3.Zero, 1f, 8, 5);
            }
        }

        // Fruit positions are typed in, not derived from the pads, so they must be moved along
        // with them. They too are in the small scale: height 2.45 ends up at 3.43.
        b.color = Color.FromHex("#E2557A");
        b.AddSphere(new Vector3(0.75f, 1.75f, 0.05f), 0.1f, 5, 3);
        b.AddSphere(new Vector3(-0.7f, 1.7f, 0f), 0.1f, 5, 3);
        b.AddSphere(new Vector3(0.2f, 2.45f, 0.1f), 0.1f, 5, 3);
        b.color = Sand;
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.25f, 1f)))
        {
            b.AddHemisphere(new Vector3(0.3f, 0f, 0.2f), 1.3f, 8, 2);
        }
    }

    private static void RedRocks(MeshBuilder b) =>
        SceneryParts.RockPile(b, Vector3.Zero, 1.5f, 4,
            [Clay, Color.FromHex("#B0552F"), Color.FromHex("#D07A4A"), Color.FromHex("#9E4A2A")], 301, Color.FromHex("#DE9461"));

    private static void BleachedRocks(MeshBuilder b)
    {
        SceneryParts.RockPile(b, Vector3.Zero, 1.1f, 3, [Color.FromHex("#E9DDC6"), Color.FromHex("#D8C8A8"), Color.FromHex("#F2EADB")], 311);
        // A dead, sun-greyed shrub leaning on the stones.
        b.color = Color.FromHex("#8C7B66");
        var foot = new Vector3(1.2f, 0f, -0.6f);
        // Six twigs spread 60 degrees apart from one foot, turned by 0.3 radians. Tips lie 0.8 out
        // and alternate between heights 1.1 and 1.4, which keeps the shrub from looking like a
        // regular cone.
        for (var i = 0; i < 6; i++)
        {
            var angle = MathF.Tau * i / 6f + 0.3f;
            var tip = foot + new Vector3(MathF.Cos(angle) * 0.8f, 1.1f + 0.3f * (i % 2), MathF.Sin(angle) * 0.8f);
            b.AddCylinder(foot, tip, 0.05f, 4, caps: false);
        }

        SceneryParts.Tuft(b, new Vector3(-1.3f, 0f, 0.7f), 0.7f, Color.FromHex("#C2A563"), 312);
    }

    private static void WagonWheel(MeshBuilder b)
    {
        // An old wheel leaning against a rock.
        SceneryParts.RockPile(b, new Vector3(0.5f, 0f, 0f), 0.6f, 1, [Color.FromHex("#C98A5E")], 321);
        // The wheel is modelled flat in the XZ plane, then raised to 0.3 radians short of upright,
        // its top tipping towards +X where the rock lies. The rim's lowest point is about 0.85 -
        // 0.8 * 0.955 - 0.08 = 0.006, so it just stands on the ground; a new tilt or radius needs
        // a new centre height.
        using (b.Transformed(new Vector3(0f, 0.85f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f - 0.3f)))
        {
            b.color = Wood;
            b.AddTorus(Vector3.Zero, 0.8f, 0.08f, 14, 4);
            b.color = WoodLight;
            // The hub covers the middle, where the uncapped spokes all begin.
            b.AddCylinder(Vector3.Zero, 0.14f, 0.22f, 8);
            for (var i = 0; i < 6; i++)
            {
                var a = MathF.Tau * i / 6f;
                // Ends at 0.78, within the rim's tube (0.72 to 0.88), so the open end is not seen.
                b.AddCylinder(Vector3.Zero, new Vector3(MathF.Cos(a) * 0.78f, 0f, MathF.Sin(a) * 0.78f), 0.04f, 4, caps: false);
            }
        }
    }

    private static void Mesa(MeshBuilder b)
    {
        // Pairs of radius and height, from the foot upwards. The last radius is still 14.4, which
        // leaves a broad top instead of a peak.
        ReadOnlySpan<Vector2> profile =
        [
            new(19f, 0f), new(16.5f, 2.5f), new(15.5f, 5f), new(15f, 7.5f), new(14.6f, 9.5f), new(14.4f, 11f),
        ];
        // Band limits rise and finish at 1, as in the other far pieces; keep both when adding a
        // layer.
        EnvironmentShapes.Mound(b, profile, 10, 501, 0.1f, EnvironmentShapes.Bands(
            (0.25f, Color.FromHex("#A44A2A")),
            (0.48f, Color.FromHex("#C8693A")),
            (0.62f, Color.FromHex("#E7B67E")),
            (0.92f, Color.FromHex("#B75532")),
            (1f, Color.FromHex("#CF8E58"))));
    }

    private static void Butte(MeshBuilder b)
    {
        ReadOnlySpan<Vector2> profile =
        [
            new(10f, 0f), new(7.5f, 3f), new(6.5f, 7f), new(6.2f, 11f), new(6f, 14f), new(5.8f, 16f),
        ];
        EnvironmentShapes.Mound(b, profile, 8, 511, 0.12f, EnvironmentShapes.Bands(
            (0.2f, Color.FromHex("#B8643A")),
            (0.45f, Color.FromHex("#9E4A2A")),
            (0.55f, Color.FromHex("#E3B27B")),
            (0.95f, Color.FromHex("#C0643B")),
            (1f, Color.FromHex("#D89A62"))));
    }

    private static void Dune(MeshBuilder b)
    {
        // Ends at radius 0, so the slope closes in a rounded crest.
        ReadOnlySpan<Vector2> profile = [new(22f, 0f), new(18f, 2.2f), new(12f, 4.6f), new(6f, 6.2f), new(0f, 6.8f)];
        // Stretches the round mound into a ridge: the foot radius of 22 becomes 33 along X and
        // 19.8 along Z, while the height stays 6.8.
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1.5f, 1f, 0.9f)))
        {
            EnvironmentShapes.Mound(b, profile, 12, 521, 0.06f, EnvironmentShapes.Bands(
                (0.3f, Color.FromHex("#D9B57C")),
                (0.7f, Color.FromHex("#E6C690")),
                (1f, Color.FromHex("#F1D8A6"))));
        }
    }

    private static void Spire(MeshBuilder b)
    {
        // The radius grows again from 2.6 to 3.2 near the top before closing at 0, which gives the
        // column an overhanging head.
        ReadOnlySpan<Vector2> profile = [new(6f, 0f), new(4f, 4f), new(3f, 10f), new(2.6f, 16f), new(3.2f, 19f), new(0f, 21f)];
        EnvironmentShapes.Mound(b, profile, 7, 531, 0.15f, EnvironmentShapes.Bands(
            (0.4f, Color.FromHex("#B0552F")),
            (0.5f, Color.FromHex("#E3B27B")),
            (1f, Color.FromHex("#C8693A"))));
    }

    // Far off: the post and the two rails with their run-on into the next piece (a hair thinner, as close by);
    // the post's cap and footing are a pixel.
    private static void DistantRanchFence(MeshBuilder b)
    {
        b.color = Wood;
        // Reaches 1.34, a little above the near post's 1.3, to stand in for part of the missing
        // cap, which tops out at 1.37.
        b.AddBox(new Vector3(0f, 0.67f, 0f), new Vector3(0.3f, 1.34f, 0.3f));
        FenceRails(b);
    }

    /// <summary>The fence's two rails, shared by the near and the distant piece.</summary>
    private static void FenceRails(MeshBuilder b)
    {
        const float half = DecorationFactory.BorderLength * 0.5f;
        b.color = WoodLight;
        // The extra 0.05 carries each end 0.025 past the piece, so rails of neighbours set one
        // BorderLength apart overlap instead of leaving a crack.
        b.AddBox(new Vector3(0f, 1.0f, 0f), new Vector3(0.14f, 0.24f, half * 2f + 0.05f));
        b.color = Color.FromHex("#8D6039");
        b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(0.14f, 0.24f, half * 2f + 0.05f));

        // The rails run on into the next piece, a hair thinner so they hide inside its rails on a straight.
        const float from = half + 0.025f, to = DecorationFactory.BorderOverlapEnd;
        b.color = WoodLight;
        // Starts exactly where the main rail stops and grows towards +Z only. BorderOverlapEnd has
        // to stay greater than half + 0.025, or the box length would turn negative.
        b.AddBox(new Vector3(0f, 1.0f, (from + to) * 0.5f), new Vector3(0.12f, 0.22f, to - from));
        b.color = Color.FromHex("#8D6039");
        b.AddBox(new Vector3(0f, 0.5f, (from + to) * 0.5f), new Vector3(0.12f, 0.22f, to - from));
    }

    private static void RanchFence(MeshBuilder b)
    {
        b.color = Wood;
        b.AddBox(new Vector3(0f, 0.65f, 0f), new Vector3(0.3f, 1.3f, 0.3f));
        b.color = Color.FromHex("#5E3E24");
        // The cap's underside is at 1.29, sunk 0.01 into the post so the two do not merely touch.
        b.AddBox(new Vector3(0f, 1.33f, 0f), new Vector3(0.36f, 0.08f, 0.36f));
        FenceRails(b);
        // FenceRails leaves the builder on the lower rail's brown, so the footing must set its own
        // colour.
        b.color = Sand;
        b.AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(0.7f, 0.08f, 0.7f));
    }
}
