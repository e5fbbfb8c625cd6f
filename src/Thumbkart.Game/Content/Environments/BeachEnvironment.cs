/*
 * Supplies the tropical beach look of a level: light and dust colours, textures for road, ground,
 * sky and decelerator, and recipes naming the static methods that model each piece. A recipe's
 * method runs when a mesh is wanted and adds coloured parts to the MeshBuilder it is given; that
 * builder's current colour and Transformed scopes are the state the methods work through, so each
 * part depends on the statements before it. Palm and SeaStack are also reused inside larger
 * pieces, so changing them alters those too. The border has a second method for its distant copy,
 * which must keep the slat layout of the near one.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>A tropical beach: palms, striped umbrellas, sand castles and rocks on shell-strewn sand, sea stacks and a lighthouse under a bright sky; a sandy road behind a dune fence.</summary>
internal sealed class BeachEnvironment : EnvironmentDefinition
{
    /// <summary>
    /// Colours the border's sand bank, the palm grove's mound and the castle's towers as well as
    /// the road's shoulder and litter. DustColor repeats the same hex, so change both to keep the
    /// dust matching the sand.
    /// </summary>
    private static readonly Color Sand = Color.FromHex("#F1DDAF");
    private static readonly Color WetSand = Color.FromHex("#D9BF8A");
    private static readonly Color PalmTrunk = Color.FromHex("#9A7448");
    private static readonly Color PalmTrunkDark = Color.FromHex("#7E5C38");
    private static readonly Color Frond = Color.FromHex("#3FA34D");
    private static readonly Color FrondDark = Color.FromHex("#2E8440");
    private static readonly Color Rock = Color.FromHex("#8F8A84");

    public override string Name => "Beach";

    public override Color FogColor => Color.FromHex("#CDEEF4");

    public override Color AmbientLight => new(0.5f, 0.53f, 0.56f);

    public override Color DustColor => Color.FromHex("#F1DDAF");

    public override IReadOnlyList<PieceRecipe> CloseDecoration { get; } =
    [
        new("BeachRocks", BeachRocks),
        new("BeachUmbrella", BeachUmbrella),
        new("PalmTree", PalmTree),
        new("SandCastle", SandCastle),
        new("Surfboard", Surfboard),
    ];

    public override IReadOnlyList<PieceRecipe> FarDecoration { get; } =
    [
        new("Lagoon", Lagoon),
        new("Lighthouse", Lighthouse),
        new("PalmGrove", PalmGrove),
        new("SeaStack", SeaStack),
        new("SeaStacks", SeaStacks),
    ];

    /// <summary>
    /// The collider is 0.4 thick although the slats are 0.1, and spans y 0 to 1.1 and z -2.5 to 4,
    /// covering the part that runs on into the next piece.
    /// </summary>
    public override BorderRecipe Border { get; } = new("DuneFence", DuneFence, new Vector3(0f, 0.55f, DecorationFactory.BorderColliderCenterZ), new Vector3(0.4f, 1.1f, DecorationFactory.BorderColliderLength), DistantDuneFence);

    public override Texture2D BuildRoadTexture() => EnvironmentTextures.Road("Beach Road", new RoadLook(
        SurfaceLow: Color.FromHex("#66625E"),
        SurfaceHigh: Color.FromHex("#827D76"),
        EdgeLine: Color.FromHex("#FFFFFF"),
        CentreDash: Color.FromHex("#FFD23F"),
        Shoulder: Sand,
        ShoulderWidth: 0.045f,
        Ruts: 0.2f,
        Litter: [Sand, Color.FromHex("#E8D3A3")],
        LitterDensity: 0.2f,
        Seed: 91));

    public override Texture2D BuildGroundTexture() => EnvironmentTextures.Ground("Beach Ground",
        Color.FromHex("#EBD5A4"), Color.FromHex("#F8EACB"), 4, 93,
        [
            new SpeckLayer([Color.FromHex("#F7C6C0"), Color.FromHex("#FFFFFF"), Color.FromHex("#E9B98A")], 28, 0.25f, 0.005f, 0.009f, 1.2f, 1),
            new SpeckLayer([Color.FromHex("#D9BF8A")], 12, 0.3f, 0.012f, 0.02f, 2.2f, 2),
        ]);

    public override Texture2D BuildSkyTexture() => EnvironmentTextures.Sky("Beach Sky", new SkyLook(
        Horizon: Color.FromHex("#C4F0F2"),
        Middle: Color.FromHex("#7FD1EE"),
        Zenith: Color.FromHex("#2A86D8"),
        Sun: Color.FromHex("#FFFDF0"),
        Cloud: Color.FromHex("#FFFFFF"),
        SunU: 0.45f,
        SunV: 0.3f,
        SunSize: 0.05f,
        Clouds: 0.3f,
        Seed: 95));

    public override Texture2D BuildDecceleratorTexture() =>
        EnvironmentTextures.HazardStripes("Beach Deccelerator", Color.FromHex("#FF6F59"), Color.FromHex("#FFFFFF"), Color.FromHex("#2A86D8"));

    private static void PalmTree(MeshBuilder b) => Palm(b, Vector3.Zero, 7f, 0.9f, 901);

    /// <summary>A palm whose trunk bends toward +x by <paramref name="bend"/> of its height, with a crown of fronds and coconuts.</summary>
    private static void Palm(MeshBuilder b, Vector3 foot, float height, float bend, int seed)
    {
        // The trunk is a chain of six straight cylinders, each starting where the one before
        // ended, so the bend leaves no breaks.
        const int rings = 6;
        var previous = foot;
        for (var i = 1; i <= rings; i++)
        {
            var t = (float)i / rings;
            // Sideways shift grows with the square of t, so the trunk leaves the ground upright
            // and leans more toward the crown. The top ends up a quarter of bend * height to the
            // side: for height 7 and bend 0.9 that is 1.575, with just 0.39 of it reached halfway
            // up.
            var point = foot + new Vector3(bend * height * 0.25f * t * t, height * t, 0f);
            b.color = i % 2 == 0 ? PalmTrunk : PalmTrunkDark;
            // The radius shrinks from nearly 0.05 to 0.035 of the height; a palm 7 tall ends 0.245
            // thick in radius. Odd rings are dark and even ones light, which gives the banded
            // bark.
            b.AddCylinder(previous, point, height * (0.05f - 0.015f * t), 6);
            previous = point;
        }

        // After the loop previous holds the trunk's top, so the crown follows any change of height
        // or bend. The second, shorter fan starts 0.1 higher and takes seed + 1, so one palm uses
        // two consecutive seeds.
        EnvironmentShapes.LeafFan(b, previous, 7, height * 0.5f, height * 0.07f, height * 0.22f, height * 0.05f, Frond, seed);
        EnvironmentShapes.LeafFan(b, previous + new Vector3(0f, 0.1f, 0f), 4, height * 0.38f, height * 0.06f, height * 0.1f, height * 0.08f, FrondDark, seed + 1);
        b.color = Color.FromHex("#6B4A2A");
        for (var i = 0; i < 3; i++)
        {
            var a = MathF.Tau * i / 3f;
            // The coconuts hang 120 degrees apart at a fixed 0.3 out and 0.3 down, while their
            // size grows with the palm.
            b.AddSphere(previous + new Vector3(MathF.Cos(a) * 0.3f, -0.3f, MathF.Sin(a) * 0.3f), height * 0.035f, 6, 4);
        }
    }

    private static void BeachUmbrella(MeshBuilder b)
    {
        b.color = Color.FromHex("#F4F4F4");
        b.AddCylinder(new Vector3(0f, 1.4f, 0f), 0.06f, 2.8f, 6);
        // The two colours alternate by panel number, so the count must stay even or two panels of
        // one colour would meet where the circle closes.
        const int panels = 8;
        var top = new Vector3(0f, 3.2f, 0f);
        for (var i = 0; i < panels; i++)
        {
            var a0 = MathF.Tau * i / panels;
            var a1 = MathF.Tau * (i + 1) / panels;
            var p0 = new Vector3(MathF.Cos(a0) * 1.9f, 2.55f, MathF.Sin(a0) * 1.9f);
            var p1 = new Vector3(MathF.Cos(a1) * 1.9f, 2.55f, MathF.Sin(a1) * 1.9f);
            b.color = i % 2 == 0 ? Color.FromHex("#FF6F59") : Color.FromHex("#FFF6E6");
            // Serves as the side the panel must face, not as an exact normal. The rim's middle
            // minus half the apex points about 1.76 out and 0.95 up (2.55 - 1.6), which is clearly
            // on the upper side of the cloth.
            var outward = (p0 + p1) * 0.5f - top * 0.5f;
            b.AddFacing(top, p0, p1, outward);
            // The cloth has no thickness, so the same triangle is added again facing down, for the
            // view from beneath.
            b.AddFacing(top, p0, p1, -outward);
        }

        b.color = Color.FromHex("#2EC4C6");
        b.AddBevelledBox(new Vector3(0.9f, 0.06f, 0.3f), new Vector3(1f, 0.08f, 2f), 0.03f);
        b.color = Color.FromHex("#FFD166");
        b.AddSphere(new Vector3(-0.9f, 0.35f, 0.6f), 0.35f, 8, 6);
    }

    private static void SandCastle(MeshBuilder b)
    {
        b.color = WetSand;
        b.AddBevelledBox(new Vector3(0f, 0.5f, 0f), new Vector3(2.2f, 1f, 2.2f), 0.08f);
        (float X, float Z)[] corners = [(-1.1f, -1.1f), (1.1f, -1.1f), (-1.1f, 1.1f), (1.1f, 1.1f)];
        // The corners lie on the edges of the 2.2 wide base, so each tower stands half in and half
        // out of the walls. A cone is placed by its base, here at the tower's top of 1.6, and
        // overhangs it by 0.08.
        foreach (var (x, z) in corners)
        {
            b.color = Sand;
            b.AddCylinder(new Vector3(x, 0.8f, z), 0.42f, 1.6f, 8);
            b.color = WetSand;
            b.AddCone(new Vector3(x, 1.6f, z), 0.5f, 0.55f, 8);
        }

        b.color = Sand;
        // The keep stands on the base's top at 1.0 and ends at 2.0, where its roof begins; the
        // roof's tip at 2.7 is in turn the foot of the flagpole.
        b.AddCylinder(new Vector3(0f, 1.5f, 0f), 0.55f, 1.0f, 8);
        b.color = WetSand;
        b.AddCone(new Vector3(0f, 2.0f, 0f), 0.65f, 0.7f, 8);
        b.color = Color.FromHex("#FF6F59");
        b.AddCylinder(new Vector3(0f, 3.0f, 0f), 0.03f, 0.6f, 4);
        // The flag is one flat triangle, added once for each side so it shows from both.
        b.AddFacing(new Vector3(0f, 3.25f, 0f), new Vector3(0f, 3.05f, 0f), new Vector3(0.4f, 3.15f, 0f), Vector3.UnitZ);
        b.AddFacing(new Vector3(0f, 3.25f, 0f), new Vector3(0f, 3.05f, 0f), new Vector3(0.4f, 3.15f, 0f), -Vector3.UnitZ);
    }

    private static void BeachRocks(MeshBuilder b)
    {
        SceneryParts.RockPile(b, Vector3.Zero, 1.4f, 4, [Rock, Color.FromHex("#A19B93"), Color.FromHex("#7D7872")], 911);
        b.color = Color.FromHex("#FF8C69");
        // A starfish of five arms. Each arm is two triangles sharing the line from the centre to
        // the tip, with side points 0.3 radians off it and 0.12 out; for i = 0 the tip is at x
        // 2.0. Tips lie 0.01 lower than the centre, and the triangles face up, as it lies flat on
        // the ground.
        for (var i = 0; i < 5; i++)
        {
            var a = MathF.Tau * i / 5f;
            b.AddFacing(new Vector3(1.6f, 0.05f, 0.9f), new Vector3(1.6f + MathF.Cos(a - 0.3f) * 0.12f, 0.05f, 0.9f + MathF.Sin(a - 0.3f) * 0.12f),
                new Vector3(1.6f + MathF.Cos(a) * 0.4f, 0.04f, 0.9f + MathF.Sin(a) * 0.4f), Vector3.UnitY);
            b.AddFacing(new Vector3(1.6f, 0.05f, 0.9f), new Vector3(1.6f + MathF.Cos(a) * 0.4f, 0.04f, 0.9f + MathF.Sin(a) * 0.4f),
                new Vector3(1.6f + MathF.Cos(a + 0.3f) * 0.12f, 0.05f, 0.9f + MathF.Sin(a + 0.3f) * 0.12f), Vector3.UnitY);
        }

        SceneryParts.Tuft(b, new Vector3(-1.5f, 0f, 0.8f), 0.9f, Color.FromHex("#9DBF5A"), 912, 7);
    }

    private static void Surfboard(MeshBuilder b)
    {
        b.color = Color.FromHex("#2EC4C6");
        // The unit sphere becomes a board 1 wide, 2.4 long and 0.16 thick, leaning about 9 degrees
        // around x. Its lower end reaches just below the ground.
        using (b.Transformed(new Vector3(0f, 1.1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.15f), new Vector3(0.5f, 1.2f, 0.08f)))
        {
            b.AddSphere(Vector3.Zero, 1f, 10, 6);
        }

        b.color = Color.FromHex("#FFFFFF");
        b.AddBox(new Vector3(0f, 1.1f, 0.02f), new Vector3(0.08f, 2.2f, 0.14f));
        b.color = WetSand;
        // A mound 0.8 in radius and 0.2 high hides where the board enters the sand.
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.25f, 1f)))
        {
            b.AddHemisphere(Vector3.Zero, 0.8f, 8, 2);
        }
    }

    private static void Lagoon(MeshBuilder b)
    {
        // A still lagoon in rings, deep in the middle, with a wet-sand rim and a line of foam.
        b.color = WetSand;
        // The basin peaks at 20 * 0.06 = 1.2, so the first disc at 1.25 clears it.
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1.3f, 0.06f, 1f)))
        {
            b.AddHemisphere(Vector3.Zero, 20f, 16, 1);
        }

        (float Radius, string Hex)[] rings = [(18.3f, "#F4FBFF"), (17.6f, "#5FD3DA"), (13f, "#2EB5C9"), (7.5f, "#1E8FBF")];
        var y = 1.25f;
        // The rings go from widest to narrowest, each 0.02 higher than the last, so a smaller disc
        // covers the middle of the one beneath without flicker. What stays visible of the foam is
        // the band between 17.6 and 18.3. Reordering the list would bury the inner colours.
        foreach (var (radius, hex) in rings)
        {
            b.color = Color.FromHex(hex);
            // The same 1.3 stretch as the basin's, so that water and rim keep one outline.
            using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1.3f, 1f, 1f)))
            {
                b.AddDisc(new Vector3(0f, y, 0f), radius, 16);
            }

            y += 0.02f;
        }

        SceneryParts.RockPile(b, new Vector3(14f, 0.5f, 6f), 2f, 3, [Rock, Color.FromHex("#7D7872")], 961);
        Palm(b, new Vector3(-20f, 0.4f, 6f), 9f, 1f, 962);
        Palm(b, new Vector3(-22f, 0.3f, 1f), 7f, 0.7f, 963);
    }

    private static void Lighthouse(MeshBuilder b)
    {
        SceneryParts.RockPile(b, Vector3.Zero, 6f, 3, [Rock, Color.FromHex("#7D7872")], 921);
        const int bands = 5;
        // Five bands of 3 build the tower from y 4 to 19. Each starts at the radius the one below
        // ended with (2.4 to 2.15, then 2.15 to 1.9, up to 1.15), so the wall is one straight
        // taper. The odd count makes both the lowest and the top band red.
        for (var i = 0; i < bands; i++)
        {
            b.color = i % 2 == 0 ? Color.FromHex("#E63946") : Color.FromHex("#FFFFFF");
            var y = 4f + i * 3f;
            b.AddFrustum(new Vector3(0f, y + 1.5f, 0f), 2.4f - i * 0.25f, 2.4f - (i + 1) * 0.25f, 3f, 10);
        }

        b.color = Color.FromHex("#2B2D42");
        // The gallery, lamp room and roof stack without gaps: 19.0 to 19.4, 19.4 to 21.0, then the
        // cone from 21.0. Changing the number or height of the bands means shifting all three.
        b.AddCylinder(new Vector3(0f, 19.2f, 0f), 1.8f, 0.4f, 10);
        b.color = Color.FromHex("#FFE9A8");
        b.AddCylinder(new Vector3(0f, 20.2f, 0f), 1.1f, 1.6f, 8);
        b.color = Color.FromHex("#E63946");
        b.AddCone(new Vector3(0f, 21f, 0f), 1.5f, 1.6f, 10);
    }

    private static void PalmGrove(MeshBuilder b)
    {
        b.color = Sand;
        // Gives a mound 2 high; the middle palm's foot at 1.8 is therefore inside the sand, and
        // the outer ones are set lower to follow the slope.
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(1.3f, 0.2f, 1f)))
        {
            b.AddHemisphere(Vector3.Zero, 10f, 10, 2);
        }

        (Vector3 At, float Height, float Turn)[] palms =
        [
            (new Vector3(0f, 1.8f, 0f), 12f, 0f), (new Vector3(5f, 1.4f, 3f), 10f, 2f), (new Vector3(-5f, 1.4f, 2f), 11f, 4f),
            (new Vector3(2f, 1.4f, -4.5f), 9f, 1f), (new Vector3(-4f, 1.2f, -4f), 9.5f, 3f),
        ];
        var seed = 931;
        foreach (var (at, height, turn) in palms)
        {
            // Palm leans toward +x in its own frame, so turning the frame, in radians, sends each
            // one leaning a different way. The position goes into the transform and the palm is
            // built at zero; passed as its foot instead, the turn would swing the palm around the
            // grove's centre.
            using (b.Transformed(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn)))
            {
                Palm(b, Vector3.Zero, height, 0.8f, seed++);
            }
        }
    }

    private static void SeaStack(MeshBuilder b)
    {
        // Radius and height pairs from the foot up. The radius narrows to 5.5, widens again to 5.8
        // at height 14 and ends at 5, which gives the stack its waist and slight overhang.
        ReadOnlySpan<Vector2> profile = [new(9f, 0f), new(6.5f, 3f), new(5.5f, 9f), new(5.8f, 14f), new(5f, 17f)];
        EnvironmentShapes.Mound(b, profile, 8, 941, 0.15f, EnvironmentShapes.Bands(
            (0.2f, Color.FromHex("#6F6A64")),
            (0.9f, Rock),
            (1f, Color.FromHex("#6DBE5A"))));
        SceneryParts.Tuft(b, new Vector3(1f, 17f, 0.5f), 2.5f, Color.FromHex("#4FA34A"), 942, 8);
    }

    private static void SeaStacks(MeshBuilder b)
    {
        SeaStack(b);
        // The second stack is the same shape with the same seeds, made smaller: 0.7 * 17 = 11.9
        // high with a foot radius of 5.4. At about 11.7 from the first, whose foot is 9 in radius,
        // the two merge at the base.
        using (b.Transformed(new Vector3(11f, 0f, 4f), Quaternion.Identity, new Vector3(0.6f, 0.7f, 0.6f)))
        {
            SeaStack(b);
        }
    }

    // Far off each slat is a flat board seen from either side (its edges and point are a pixel), on the sand
    // bank and its run-on into the next piece; the wires are too thin to show.
    private static void DistantDuneFence(MeshBuilder b)
    {
        const int slats = 7;
        var spacing = DecorationFactory.BorderLength / slats;
        for (var i = 0; i < slats; i++)
        {
            var z = (i - (slats - 1) * 0.5f) * spacing;
            // The hash inputs match those in DuneFence, so each slat keeps its own height when the
            // copies switch. The extra 0.07 is half of the near slat's 0.14 point, a middle value
            // for a flat top.
            var height = 0.95f + 0.15f * EnvironmentShapes.Hash(951, i) + 0.07f;
            b.color = i % 2 == 0 ? Color.FromHex("#C49A6C") : Color.FromHex("#B08558");
            Vector3 bottomBack = new(0f, 0f, z - 0.16f), bottomFront = new(0f, 0f, z + 0.16f);
            Vector3 topBack = new(0f, height, z - 0.16f), topFront = new(0f, height, z + 0.16f);
            // Two triangles make the board for the +x side and two more for the -x side, since a
            // flat sheet shown from one side would vanish from the other.
            b.AddFacing(bottomBack, topBack, topFront, Vector3.UnitX);
            b.AddFacing(bottomBack, topFront, bottomFront, Vector3.UnitX);
            b.AddFacing(bottomBack, topBack, topFront, -Vector3.UnitX);
            b.AddFacing(bottomBack, topFront, bottomFront, -Vector3.UnitX);
        }

        b.color = Sand;
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(0.35f, 0.18f, 1f)))
        {
            b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, DecorationFactory.BorderLength));
        }

        const float from = DecorationFactory.BorderLength * 0.5f, to = DecorationFactory.BorderOverlapEnd;
        // Still in the sand colour. It spans z 2.5 to 4 and is smaller than the bank's scaled 0.7
        // by 0.18, so it hides inside the next piece's bank on a straight.
        b.AddBox(new Vector3(0f, 0.085f, (from + to) * 0.5f), new Vector3(0.66f, 0.17f, to - from));
    }

    private static void DuneFence(MeshBuilder b)
    {
        const int slats = 7;
        var spacing = DecorationFactory.BorderLength / slats;
        for (var i = 0; i < slats; i++)
        {
            // With seven slats 5 / 7 = 0.714 apart, z runs from -2.143 to 2.143. That leaves half
            // a spacing at either end, so the slats stay evenly spaced from one piece to the next.
            var z = (i - (slats - 1) * 0.5f) * spacing;
            var height = 0.95f + 0.15f * EnvironmentShapes.Hash(951, i);
            b.color = i % 2 == 0 ? Color.FromHex("#C49A6C") : Color.FromHex("#B08558");
            b.AddBox(new Vector3(0f, height * 0.5f, z), new Vector3(0.1f, height, 0.32f));
            b.AddCone(new Vector3(0f, height, z), 0.13f, 0.14f, 4);
        }

        b.color = Color.FromHex("#5A4632");
        // The wires are 0.14 wide against slats of 0.1, so they show 0.02 proud on both sides.
        b.AddBox(new Vector3(0f, 0.75f, 0f), new Vector3(0.14f, 0.05f, DecorationFactory.BorderLength));
        b.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(0.14f, 0.05f, DecorationFactory.BorderLength));

        // Wires and sand run on into the next piece, a hair thinner so they hide inside its own on a straight.
        const float from = DecorationFactory.BorderLength * 0.5f, to = DecorationFactory.BorderOverlapEnd;
        var middle = (from + to) * 0.5f;
        b.AddBox(new Vector3(0f, 0.75f, middle), new Vector3(0.12f, 0.045f, to - from));
        b.AddBox(new Vector3(0f, 0.3f, middle), new Vector3(0.12f, 0.045f, to - from));
        b.color = Sand;
        b.AddBox(new Vector3(0f, 0.085f, middle), new Vector3(0.66f, 0.17f, to - from));
        // The scale turns the 2 by 1 box into a bank 0.7 wide and 0.18 high, with its bottom still
        // on the ground and its length along z unchanged.
        using (b.Transformed(Vector3.Zero, Quaternion.Identity, new Vector3(0.35f, 0.18f, 1f)))
        {
            b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, DecorationFactory.BorderLength));
        }
    }
}
