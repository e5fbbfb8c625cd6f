/*
 * Supplies the autumn look of a level: light and dust colours, road, ground, sky and decelerator
 * textures, and named recipes for scenery and the border. A recipe pairs a name with a private
 * static method; nothing is modelled until that method runs on a MeshBuilder, as
 * DecorationFactory.BuildMesh does, with a coarser builder for a distant copy. The methods share
 * no state but that builder: b.color holds for the parts added after it, and a Transformed scope
 * applies to what is added inside it, so statement order matters. Seeds are fixed numbers, so a
 * piece gets the same ones on each build.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>An autumn forest: orange, red and golden round trees, mushrooms, mossy logs and pumpkins on leaf-strewn ground under a golden sky; a leafy lane lined with hay bales.</summary>
internal sealed class AutumnForestEnvironment : EnvironmentDefinition
{
    private static readonly Color Bark = Color.FromHex("#5E3E28");
    /// <summary>
    /// Orange, Red and Gold each go to RoundTree together with their Light partner, and the same
    /// shades colour the leaves on the road and ground textures, so a change here shifts trees and
    /// litter together.
    /// </summary>
    private static readonly Color Orange = Color.FromHex("#E2792B");
    private static readonly Color OrangeLight = Color.FromHex("#F29B3F");
    private static readonly Color Red = Color.FromHex("#C6362C");
    private static readonly Color RedLight = Color.FromHex("#E0563B");
    private static readonly Color Gold = Color.FromHex("#E8B73A");
    private static readonly Color GoldLight = Color.FromHex("#F6D35E");
    private static readonly Color Moss = Color.FromHex("#6F8A35");
    /// <summary>
    /// Colours the first bale of a border piece; the second bale and the run-on use a slightly
    /// darker literal that both border methods repeat, so near and distant copies match as long as
    /// the two stay equal.
    /// </summary>
    private static readonly Color Hay = Color.FromHex("#E2B84A");

    public override string Name => "AutumnForest";

    public override Color FogColor => Color.FromHex("#EBD5B4");

    public override Color AmbientLight => new(0.5f, 0.45f, 0.42f);

    public override Color DustColor => Color.FromHex("#8A6A3E");

    /// <summary>
    /// The entries are method groups, so making this list builds no mesh. It is filled once per
    /// instance, unlike the colour properties above, which make their value on each read.
    /// </summary>
    public override IReadOnlyList<PieceRecipe> CloseDecoration { get; } =
    [
        new("Grove", Grove),
        new("Log", Log),
        new("MapleTree", MapleTree),
        new("Mushrooms", Mushrooms),
        new("OakTree", OakTree),
        new("Poplar", Poplar),
        new("Pumpkins", Pumpkins),
        new("Stump", Stump),
    ];

    public override IReadOnlyList<PieceRecipe> FarDecoration { get; } =
    [
        new("ForestClump", ForestClump),
        new("Hill", Hill),
        new("PineRidge", PineRidge),
        new("RockyKnoll", RockyKnoll),
    ];

    /// <summary>
    /// The collider is 1.05 wide and spans y 0 to 1, like the bales, and z -2.5 to 4 (centre 0.75,
    /// length 6.5), which takes in the run-on as well. If the bales change size, these numbers must
    /// follow by hand.
    /// </summary>
    public override BorderRecipe Border { get; } = new("HayBales", HayBales, new Vector3(0f, 0.5f, DecorationFactory.BorderColliderCenterZ), new Vector3(1.05f, 1f, DecorationFactory.BorderColliderLength), DistantHayBales);

    /// <summary>
    /// The litter repeats the four leaf colours that open the first speck layer of the ground, so
    /// the leaves look alike on and beside the road.
    /// </summary>
    public override Texture2D BuildRoadTexture() => EnvironmentTextures.Road("AutumnForest Road", new RoadLook(
        SurfaceLow: Color.FromHex("#3E3A39"),
        SurfaceHigh: Color.FromHex("#5A544F"),
        EdgeLine: Color.FromHex("#F5F0E6"),
        CentreDash: Color.FromHex("#F4B532"),
        Shoulder: Color.FromHex("#7B5A32"),
        ShoulderWidth: 0.045f,
        Ruts: 0.3f,
        Litter: [Orange, Red, Gold, Color.FromHex("#9A5A2A")],
        LitterDensity: 0.3f,
        Seed: 81));

    public override Texture2D BuildGroundTexture() => EnvironmentTextures.Ground("AutumnForest Ground",
        Color.FromHex("#6A7436"), Color.FromHex("#8E8C45"), 4, 83,
        [
            new SpeckLayer([Orange, Red, Gold, Color.FromHex("#9A5A2A"), OrangeLight], 36, 0.6f, 0.006f, 0.012f, 1.7f, 1),
            new SpeckLayer([Orange, Red, Gold, RedLight], 20, 0.35f, 0.007f, 0.012f, 1.6f, 2),
        ]);

    public override Texture2D BuildSkyTexture() => EnvironmentTextures.Sky("AutumnForest Sky", new SkyLook(
        Horizon: Color.FromHex("#F6D09A"),
        Middle: Color.FromHex("#BCD4E6"),
        Zenith: Color.FromHex("#6F9ACB"),
        Sun: Color.FromHex("#FFE6A8"),
        Cloud: Color.FromHex("#FBEADA"),
        SunU: 0.78f,
        SunV: 0.16f,
        SunSize: 0.06f,
        Clouds: 0.4f,
        Seed: 85));

    public override Texture2D BuildDecceleratorTexture() =>
        EnvironmentTextures.HazardStripes("AutumnForest Deccelerator", Color.FromHex("#B8342A"), Color.FromHex("#F4D9A6"), Color.FromHex("#5A2A16"));

    private static void OakTree(MeshBuilder b) => SceneryParts.RoundTree(b, Vector3.Zero, 8f, Orange, OrangeLight, Bark, 701, 3);

    private static void MapleTree(MeshBuilder b) => SceneryParts.RoundTree(b, Vector3.Zero, 9f, Red, RedLight, Bark, 711, 3, 1.15f);

    private static void Poplar(MeshBuilder b) => SceneryParts.RoundTree(b, Vector3.Zero, 10f, Gold, GoldLight, Bark, 721, 1, 2.2f);

    /// <summary>Three trees of the three colours close together: what makes the roadside read as forest.</summary>
    private static void Grove(MeshBuilder b)
    {
        // The feet stand about 3 to 3.5 apart under trees 7.5 to 9 tall, and each tree has its own
        // seed.
        SceneryParts.RoundTree(b, new Vector3(0f, 0f, 1.6f), 9f, Red, RedLight, Bark, 801, 2, 1.15f);
        SceneryParts.RoundTree(b, new Vector3(1.7f, 0f, -1.2f), 7.5f, Orange, OrangeLight, Bark, 802, 2);
        SceneryParts.RoundTree(b, new Vector3(-1.8f, 0f, -0.8f), 8.5f, Gold, GoldLight, Bark, 803, 1, 2f);
        SceneryParts.Tuft(b, new Vector3(0.2f, 0f, -0.3f), 0.8f, Moss, 804);
    }

    private static void Mushrooms(MeshBuilder b)
    {
        (Vector3 At, float Size)[] caps = [(Vector3.Zero, 1f), (new Vector3(0.9f, 0f, 0.5f), 0.65f), (new Vector3(-0.6f, 0f, 0.7f), 0.5f)];
        foreach (var (at, size) in caps)
        {
            b.color = Color.FromHex("#F2E8D5");
            // The frustum is placed by its middle, so at 0.45 * size with height 0.9 * size the
            // stem stands exactly on the ground. All measures scale with size, which keeps the
            // three mushrooms in proportion.
            b.AddFrustum(at + new Vector3(0f, 0.45f * size, 0f), 0.22f * size, 0.16f * size, 0.9f * size, 7);
            b.color = Color.FromHex("#D13B2E");
            // Squashing the hemisphere to 0.7 makes the cap 0.525 * size high. It starts at 0.85 *
            // size, just under the stem's top at 0.9 * size, so no gap shows between them.
            using (b.Transformed(at + new Vector3(0f, 0.85f * size, 0f), Quaternion.Identity, new Vector3(1f, 0.7f, 1f)))
            {
                b.AddHemisphere(Vector3.Zero, 0.75f * size, 9, 3);
            }

            b.color = Color.FromHex("#FFF8EC");
            for (var i = 0; i < 5; i++)
            {
                // Adding size turns each mushroom's ring of dots by a different angle (1, 0.65 and
                // 0.5 radians), so the three caps don't look like copies.
                var a = MathF.Tau * i / 5f + size;
                // At 0.42 * size from the axis the smooth cap is about 1.285 * size high; a dot
                // centred at 1.25 * size and 0.05 * size thick either way just breaks the surface.
                // Changing the cap's radius or squash means moving the dots too.
                var dot = at + new Vector3(MathF.Cos(a) * 0.42f * size, 0.85f * size + 0.4f * size, MathF.Sin(a) * 0.42f * size);
                b.AddEllipsoid(dot, new Vector3(0.1f, 0.05f, 0.1f) * size, 5, 2);
            }
        }

        SceneryParts.Tuft(b, new Vector3(0.3f, 0f, -0.7f), 0.6f, Moss, 731);
    }

    private static void Log(MeshBuilder b)
    {
        b.color = Color.FromHex("#6B4A30");
        // The ends stay open because the discs below close them in the colour of cut wood. With
        // radius 0.45 and its axis at 0.42 the log sinks 0.03 into the ground.
        b.AddCylinder(new Vector3(-1.7f, 0.42f, 0f), new Vector3(1.7f, 0.42f, 0f), 0.45f, 9, caps: false);
        b.color = Color.FromHex("#D6A46E");
        b.AddDisc(new Vector3(1.7f, 0.42f, 0f), 0.45f, 9, Vector3.UnitX);
        b.AddDisc(new Vector3(-1.7f, 0.42f, 0f), 0.45f, 9, -Vector3.UnitX);
        b.color = Color.FromHex("#A87544");
        // The darker heartwood lies 0.01 outside the end discs; in the same plane the two would
        // flicker against each other.
        b.AddDisc(new Vector3(1.71f, 0.42f, 0f), 0.25f, 9, Vector3.UnitX);
        b.AddDisc(new Vector3(-1.71f, 0.42f, 0f), 0.25f, 9, -Vector3.UnitX);
        EnvironmentShapes.Lump(b, new Vector3(-0.4f, 0.8f, 0.05f), new Vector3(0.6f, 0.18f, 0.35f), 741, 0.2f, Moss);
        b.color = Color.FromHex("#E8A13A");
        // The stem runs from y 0.8 to 1.0, and the log's surface here is at about 0.86, so its
        // foot is inside the wood and the cap sits on its top.
        b.AddCylinder(new Vector3(0.8f, 0.9f, 0.1f), 0.05f, 0.2f, 5);
        using (b.Transformed(new Vector3(0.8f, 1.0f, 0.1f), Quaternion.Identity, new Vector3(1f, 0.6f, 1f)))
        {
            b.AddHemisphere(Vector3.Zero, 0.2f, 7, 2);
        }

        b.color = Orange;
        b.AddEllipsoid(new Vector3(1.2f, 0.05f, 0.7f), new Vector3(0.2f, 0.03f, 0.12f), 5, 2);
        b.color = Red;
        b.AddEllipsoid(new Vector3(-1.1f, 0.05f, -0.65f), new Vector3(0.18f, 0.03f, 0.1f), 5, 2);
    }

    private static void Pumpkins(MeshBuilder b)
    {
        (Vector3 At, float Size)[] pumpkins = [(Vector3.Zero, 1f), (new Vector3(1.1f, 0f, 0.4f), 0.7f), (new Vector3(-0.6f, 0f, 0.9f), 0.55f)];
        foreach (var (at, size) in pumpkins)
        {
            // Of the three sizes 1, 0.7 and 0.55, the first alone passes 0.9 and gets the deeper
            // orange.
            b.color = size > 0.9f ? Color.FromHex("#E8741E") : Color.FromHex("#F08A2A");
            b.AddEllipsoid(at + new Vector3(0f, 0.5f * size, 0f), new Vector3(0.7f, 0.5f, 0.7f) * size, 10, 6);
            b.color = Color.FromHex("#5E6B2A");
            // The body's top is at 1.0 * size and the stalk spans 0.925 to 1.175 * size, so its
            // root is buried in the pumpkin.
            b.AddFrustum(at + new Vector3(0f, 1.05f * size, 0f), 0.09f * size, 0.06f * size, 0.25f * size, 5);
        }

        EnvironmentShapes.LeafFan(b, new Vector3(0.3f, 0.05f, 0.3f), 5, 1.6f, 0.3f, 0.1f, 0.1f, Color.FromHex("#6F8A35"), 751);
    }

    private static void Stump(MeshBuilder b)
    {
        b.color = Bark;
        b.AddFrustum(new Vector3(0f, 0.35f, 0f), 0.6f, 0.5f, 0.7f, 8);
        b.color = Color.FromHex("#D6A46E");
        // The pale cut face is a thin slab from 0.70 to 0.74, resting on the trunk's top at 0.70
        // and slightly narrower (0.48 against 0.5), which leaves a rim of bark.
        b.AddCylinder(new Vector3(0f, 0.72f, 0f), 0.48f, 0.04f, 8);
        b.color = Color.FromHex("#E8A13A");
        b.AddCylinder(new Vector3(0.55f, 0.12f, 0.2f), 0.06f, 0.24f, 5);
        b.AddHemisphere(new Vector3(0.55f, 0.24f, 0.2f), 0.18f, 6, 2);
    }

    private static void ForestClump(MeshBuilder b)
    {
        b.color = Color.FromHex("#7E7C3C");
        // The radius 10 dome becomes a low mound 13 by 10 in half-width and 2.5 high. The tree
        // feet below are set under its smooth surface, the middle one at 2, so trunks don't hover;
        // flattening the mound means lowering them.
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1.3f, 0.25f, 1f)))
        {
            b.AddHemisphere(Vector3.Zero, 10f, 10, 2);
        }

        (Vector3 At, float Height, int Kind)[] trees =
        [
            (new Vector3(0f, 2f, 0f), 13f, 0), (new Vector3(5.5f, 1.5f, 2.5f), 11f, 1), (new Vector3(-5f, 1.5f, 2f), 12f, 2),
            (new Vector3(2.5f, 1.5f, -4.5f), 10f, 1), (new Vector3(-3f, 1.4f, -4.5f), 9.5f, 0), (new Vector3(9f, 0.5f, -1f), 8f, 2),
            (new Vector3(-9.5f, 0.5f, -0.5f), 8.5f, 1),
        ];
        // Trees take seeds 761 to 767 in list order, so inserting one in the middle changes the
        // seed of each tree after it.
        var seed = 761;
        foreach (var (at, height, kind) in trees)
        {
            var (leaves, light) = kind switch { 0 => (Orange, OrangeLight), 1 => (Red, RedLight), _ => (Gold, GoldLight) };
            SceneryParts.RoundTree(b, at, height, leaves, light, Bark, seed++, 2);
        }
    }

    private static void Hill(MeshBuilder b)
    {
        // Each point is a radius and a height, listed from the foot (24 out, at ground level) to
        // the summit (8.5 up, on the axis).
        ReadOnlySpan<Vector2> profile = [new(24f, 0f), new(18f, 4f), new(10f, 7f), new(3f, 8.3f), new(0f, 8.5f)];
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1.4f, 1f, 1f)))
        {
            EnvironmentShapes.Mound(b, profile, 10, 771, 0.08f, EnvironmentShapes.Bands(
                (0.35f, Color.FromHex("#7C8A3E")),
                (0.75f, Color.FromHex("#9C8A3A")),
                (1f, Color.FromHex("#B8963F"))));
        }

        // Planted after the scope has closed, so the 1.4 stretch doesn't widen the trees. Their x
        // is therefore in stretched units: 4 here is about 2.9 on the profile, where the hill is
        // some 8.3 high, and the foot at 7.5 is inside it.
        SceneryParts.RoundTree(b, new Vector3(4f, 7.5f, 1f), 7f, Orange, OrangeLight, Bark, 772, 2);
        SceneryParts.RoundTree(b, new Vector3(-7f, 6f, -2f), 6f, Red, RedLight, Bark, 773, 2);
    }

    private static void PineRidge(MeshBuilder b)
    {
        ReadOnlySpan<Vector2> profile = [new(20f, 0f), new(15f, 3.5f), new(8f, 6f), new(0f, 7f)];
        // Stretching x and narrowing z turns the round mound into a ridge reaching 32 along x and
        // 16 along z.
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1.6f, 1f, 0.8f)))
        {
            EnvironmentShapes.Mound(b, profile, 9, 781, 0.1f, EnvironmentShapes.Bands((0.5f, Color.FromHex("#6E7A38")), (1f, Color.FromHex("#7F8A40"))));
        }

        (Vector3 At, float Height)[] pines = [(new Vector3(0f, 5.5f, 0f), 12f), (new Vector3(7f, 4f, 1f), 10f), (new Vector3(-7f, 4f, -1f), 11f), (new Vector3(14f, 1.8f, -2f), 8f), (new Vector3(-14f, 1.8f, 1.5f), 8.5f)];
        // The feet lie inside the ridge, as with the middle pine at 5.5 under a summit of 7, and
        // step down toward both ends with the slope.
        foreach (var (at, height) in pines)
        {
            SceneryParts.Pine(b, at, height, Color.FromHex("#2F5A3A"), Bark, 3);
        }

        SceneryParts.RoundTree(b, new Vector3(3.5f, 5f, -2.5f), 7f, Gold, GoldLight, Bark, 782, 2);
    }

    private static void RockyKnoll(MeshBuilder b)
    {
        SceneryParts.RockPile(b, Vector3.Zero, 7f, 4, [Color.FromHex("#8C8478"), Color.FromHex("#A0968A"), Color.FromHex("#7A7268")], 791, Moss);
    }

    // Far off the straps and bevels are a pixel: two plain bales and the overlap.
    private static void DistantHayBales(MeshBuilder b)
    {
        const float half = DecorationFactory.BorderLength * 0.5f;
        for (var i = 0; i < 2; i++)
        {
            b.color = i == 0 ? Hay : Color.FromHex("#D9AE42");
            b.AddBox(new Vector3(0f, 0.5f, (i - 0.5f) * half), new Vector3(1.05f, 1f, half));
        }

        // Starts 0.03 inside the second box and ends at z 4, in that box's colour, which is still
        // set from the loop's last turn.
        const float from = half - 0.03f, to = DecorationFactory.BorderOverlapEnd;
        b.AddBox(new Vector3(0f, 0.485f, (from + to) * 0.5f), new Vector3(1.01f, 0.97f, to - from));
    }

    private static void HayBales(MeshBuilder b)
    {
        const float half = DecorationFactory.BorderLength * 0.5f;
        for (var i = 0; i < 2; i++)
        {
            var z = (i - 0.5f) * half;
            b.color = i == 0 ? Hay : Color.FromHex("#D9AE42");
            // The bales are centred at z -1.25 and 1.25 and are 2.44 long, which leaves a 0.06
            // groove between them.
            b.AddBevelledBox(new Vector3(0f, 0.5f, z), new Vector3(1.05f, 1f, half - 0.06f), 0.12f);
            b.color = Color.FromHex("#A67A2A");
            // The two straps sit 0.55 either side of the bale's middle and are 0.03 wider than it,
            // so they stand out 0.015 on each face instead of lying in the same plane.
            b.AddBox(new Vector3(0f, 0.5f, z - half * 0.22f), new Vector3(1.08f, 1.02f, 0.08f));
            b.AddBox(new Vector3(0f, 0.5f, z + half * 0.22f), new Vector3(1.08f, 1.02f, 0.08f));
        }

        // The row runs on into the next piece, a hair thinner so it hides inside that piece's first bale on a straight.
        const float from = half - 0.03f, to = DecorationFactory.BorderOverlapEnd;
        b.color = Color.FromHex("#D9AE42");
        // Runs from 2.47, where the second bale ends, to 4. On a straight the next piece's first
        // bale covers 2.53 to 4.97, so this part, 0.02 narrower per side and 0.03 lower, vanishes
        // inside it.
        b.AddBevelledBox(new Vector3(0f, 0.485f, (from + to) * 0.5f), new Vector3(1.01f, 0.97f, to - from), 0.12f);

        SceneryParts.Tuft(b, new Vector3(0.3f, 1f, 0.6f), 0.35f, Color.FromHex("#F0CC62"), 795, 4);
    }
}
