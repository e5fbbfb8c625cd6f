using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Content.Tuning;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Tracks.Meadow;

/// <summary>
/// Green meadow under a summer sky: oaks, pines, bushes and rocks by the road, rolling hills, groves and
/// snow-capped mountains in the distance, a red-and-white barrier along the asphalt.
/// </summary>
internal sealed class MeadowEnvironment : IEnvironmentContent
{
    public const string EnvironmentName = "Meadow";

    private static readonly Color Bark = new(0.42f, 0.27f, 0.15f);
    private static readonly Color Leaf = new(0.33f, 0.62f, 0.22f);
    private static readonly Color LeafLight = new(0.48f, 0.74f, 0.28f);
    private static readonly Color Needle = new(0.16f, 0.42f, 0.22f);
    private static readonly Color NeedleMid = new(0.19f, 0.48f, 0.25f);
    private static readonly Color NeedleLight = new(0.22f, 0.53f, 0.28f);
    private static readonly Color Stone = new(0.55f, 0.55f, 0.58f);

    public string Name => EnvironmentName;

    public int Order => 0;

    public Color DustColor => new(0.62f, 0.52f, 0.36f);

    public Color FogColor => new(0.8f, 0.9f, 0.98f);

    public void Register(ResourceStore resources)
    {
        string root = TrackResources.EnvironmentPrefix + EnvironmentName;
        var material = TrackMaterials.VertexColoured("Meadow Decoration");

        // Ordinal order of path is the order the generator sees; the last of each folder is never picked.
        // Each piece with its distant copy: the same shapes with fewer segments, drawn from DecorationTemplates.DistantFrom on.
        resources.Register(root + "/CloseDecoration/Bush", () => DecorationTemplates.Piece("Bush", Bush(new GameRandom(101)), material, new Vector3(2.6f, 1.6f, 2.6f), Bush(new GameRandom(101), Far)));
        resources.Register(root + "/CloseDecoration/Oak", () => DecorationTemplates.Piece("Oak", Oak(new GameRandom(102)), material, new Vector3(3.6f, 5.5f, 3.6f), Oak(new GameRandom(102), Far)));
        resources.Register(root + "/CloseDecoration/Pine", () => DecorationTemplates.Piece("Pine", Pine(1f), material, new Vector3(3.2f, 7f, 3.2f), Pine(1f, Far)));
        resources.Register(root + "/CloseDecoration/Rock", () => DecorationTemplates.Piece("Rock", Rock(new GameRandom(103), 1f), material, new Vector3(2.6f, 1.6f, 2.2f), Rock(new GameRandom(103), 1f, Far)));
        resources.Register(root + "/CloseDecoration/Stump", () => DecorationTemplates.Piece("Stump", Stump(), material, new Vector3(1.2f, 0.8f, 1.2f)));

        resources.Register(root + "/FarDecoration/Grove", () => DecorationTemplates.Piece("Grove", Grove(new GameRandom(104)), material, new Vector3(26f, 14f, 26f), Grove(new GameRandom(104), Far)));
        resources.Register(root + "/FarDecoration/Hill", () => DecorationTemplates.Piece("Hill", Hill(new GameRandom(105)), material, new Vector3(50f, 10f, 50f)));
        resources.Register(root + "/FarDecoration/Mountain", () => DecorationTemplates.Piece("Mountain", Mountain(), material, new Vector3(76f, 46f, 76f)));
        resources.Register(root + "/FarDecoration/Outcrop", () => DecorationTemplates.Piece("Outcrop", Outcrop(new GameRandom(106)), material, new Vector3(16f, 6f, 16f), Outcrop(new GameRandom(106), Far)));

        resources.Register(root + "/SideCollider/PlaceHolderSideCollider", () => DecorationTemplates.Border("PlaceHolderSideCollider", Barrier(), material,
            new Vector3(0.7f, 1.9f, TrackTuning.colliderInterval), TrackTuning.borderOverlap, DistantBarrier()));

        var asphalt = TrackTextures.Asphalt("Meadow Asphalt", new Color(0.32f, 0.33f, 0.35f), new Color(0.97f, 0.97f, 0.92f), 17);
        // Generated roads take this material as it stands: one repeat per ~20 units on a 1,400-unit road.
        var road = new Material("Meadow Road") { mainTexture = asphalt, mainTextureScale = new Vector2(1f, 70f) };
        resources.Register(root + "/RoadMaterial/Road", road);

        var grass = TrackTextures.Ground("Meadow Grass", new Color(0.45f, 0.72f, 0.3f), new Color(0.32f, 0.58f, 0.22f), new Color(0.95f, 0.9f, 0.45f), 42);
        var ground = new Material("Meadow Ground") { mainTexture = grass };
        resources.Register(root + "/GroundMaterial/Ground", ground);

        resources.Register(TrackResources.SkyTexture(EnvironmentName),
            TrackTextures.Sky("Meadow Sky", new Color(0.8f, 0.9f, 0.98f), new Color(0.28f, 0.52f, 0.9f), Color.white, 8));
    }

    // Share of the segments and sides the distant copies keep.
    private const float Far = 0.6f;

    // A segment count at a detail: never below `floor` (or the count itself), so a distant ball stays round enough.
    private static int At(int count, float detail, int floor = 4) =>
        detail >= 1f ? count : Math.Max(Math.Min(count, floor), (int)MathF.Round(count * detail));

    // Rings of a ball at a detail: one fewer far off, never below three.
    private static int Rings(int rings, float detail) => detail >= 1f ? rings : Math.Max(3, rings - 1);

    private static Mesh Bush(GameRandom random, float detail = 1f)
    {
        var b = new LowPolyBuilder();
        b.Ball(new Vector3(0f, 0.55f, 0f), new Vector3(1.05f, 0.75f, 1.05f), At(7, detail), Rings(4, detail), Leaf, 0.2f, random, 0.12f);
        b.Ball(new Vector3(0.55f, 0.5f, 0.35f), new Vector3(0.7f, 0.55f, 0.7f), At(6, detail), Rings(4, detail), LeafLight, 0.5f, random, 0.1f);
        b.Ball(new Vector3(-0.5f, 0.45f, -0.3f), new Vector3(0.65f, 0.5f, 0.65f), At(6, detail), Rings(4, detail), Leaf, 1.1f, random, 0.1f);
        return b.ToMesh(detail < 1f ? "Bush (distant)" : "Bush");
    }

    private static Mesh Oak(GameRandom random, float detail = 1f)
    {
        var b = new LowPolyBuilder();
        b.Prism(Vector3.Zero, At(6, detail), 0.38f, 0.26f, 2.6f, Bark);
        b.Ball(new Vector3(0f, 3.4f, 0f), new Vector3(1.8f, 1.5f, 1.8f), At(8, detail), Rings(5, detail), Leaf, 0f, random, 0.1f);
        b.Ball(new Vector3(0.9f, 3.0f, 0.5f), new Vector3(1.1f, 0.95f, 1.1f), At(7, detail), Rings(4, detail), LeafLight, 0.4f, random, 0.1f);
        b.Ball(new Vector3(-0.8f, 3.9f, -0.4f), new Vector3(1.1f, 0.9f, 1.1f), At(7, detail), Rings(4, detail), LeafLight, 0.9f, random, 0.1f);
        return b.ToMesh(detail < 1f ? "Oak (distant)" : "Oak");
    }

    private static Mesh Pine(float scale, float detail = 1f)
    {
        var b = new LowPolyBuilder();
        b.Prism(Vector3.Zero, At(5, detail), 0.3f * scale, 0.22f * scale, 1.4f * scale, Bark);
        b.Prism(new Vector3(0f, 1.1f * scale, 0f), At(7, detail, 5), 1.6f * scale, 0f, 2.6f * scale, Needle);
        b.Prism(new Vector3(0f, 2.5f * scale, 0f), At(7, detail, 5), 1.25f * scale, 0f, 2.4f * scale, NeedleMid, phase: 0.4f);
        b.Prism(new Vector3(0f, 3.9f * scale, 0f), At(7, detail, 5), 0.9f * scale, 0f, 2.2f * scale, NeedleLight, phase: 0.8f);
        return b.ToMesh(detail < 1f ? "Pine (distant)" : "Pine");
    }

    private static Mesh Rock(GameRandom random, float scale, float detail = 1f)
    {
        var b = new LowPolyBuilder();
        b.Ball(new Vector3(0f, 0.35f * scale, 0f), new Vector3(1.2f, 0.85f, 1f) * scale, At(6, detail), Rings(4, detail), Stone, 0.3f, random, 0.22f);
        return b.ToMesh(detail < 1f ? "Rock (distant)" : "Rock");
    }

    private static Mesh Stump()
    {
        var b = new LowPolyBuilder();
        b.Prism(Vector3.Zero, 7, 0.55f, 0.45f, 0.6f, Bark, capColor: new Color(0.78f, 0.62f, 0.4f));
        return b.ToMesh("Stump");
    }

    private static Mesh Grove(GameRandom random, float detail = 1f)
    {
        var b = new LowPolyBuilder();
        for (int i = 0; i < 7; i++)
        {
            float angle = MathF.Tau * i / 7f + random.Range(-0.3f, 0.3f);
            float distance = i == 0 ? 0f : random.Range(5f, 10f);
            float s = random.Range(1.6f, 2.4f);
            var at = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            b.Prism(at, At(5, detail), 0.3f * s, 0.22f * s, 1.4f * s, Bark);
            b.Prism(at + new Vector3(0f, 1.1f * s, 0f), At(7, detail, 5), 1.6f * s, 0f, 2.6f * s, Needle);
            b.Prism(at + new Vector3(0f, 2.5f * s, 0f), At(7, detail, 5), 1.25f * s, 0f, 2.4f * s, NeedleMid, phase: 0.4f);
        }

        return b.ToMesh(detail < 1f ? "Grove (distant)" : "Grove");
    }

    private static Mesh Hill(GameRandom random)
    {
        var b = new LowPolyBuilder();
        b.Ball(Vector3.Zero, new Vector3(25f, 10f, 25f), 12, 6, new Color(0.36f, 0.62f, 0.25f), 0f, random, 0.06f);
        return b.ToMesh("Hill");
    }

    private static Mesh Mountain()
    {
        var b = new LowPolyBuilder();
        b.Prism(Vector3.Zero, 7, 38f, 0f, 46f, new Color(0.46f, 0.5f, 0.58f));
        // Snow: a slightly larger cone over the top third, so it sits on the rock without flicker.
        b.Prism(new Vector3(0f, 30f, 0f), 7, 13.8f, 0f, 16.4f, new Color(0.96f, 0.97f, 1f));
        return b.ToMesh("Mountain");
    }

    private static Mesh Outcrop(GameRandom random, float detail = 1f)
    {
        var b = new LowPolyBuilder();
        for (int i = 0; i < 5; i++)
        {
            float angle = MathF.Tau * i / 5f;
            var at = new Vector3(MathF.Sin(angle) * 4f, 0f, MathF.Cos(angle) * 4f);
            float s = random.Range(1.5f, 3f);
            if (detail >= 1f)
            {
                b.Ball(at, new Vector3(1.3f, 1f, 1.1f) * s, 6, 4, Stone, angle, random, 0.2f);
                continue;
            }

            // The distant copy jitters from a generator of its own and draws what the full ball's jitter drew
            // (3 inner rings of 7), so the later rocks come out the same size.
            b.Ball(at, new Vector3(1.3f, 1f, 1.1f) * s, At(6, detail), Rings(4, detail), Stone, angle, new GameRandom(1060 + i), 0.2f);
            for (int k = 0; k < 3 * 7; k++)
            {
                random.Range(-0.2f, 0.2f);
            }
        }

        return b.ToMesh(detail < 1f ? "Outcrop (distant)" : "Outcrop");
    }

    /// <summary>A kerb-like barrier, red then white, a little shorter than the border spacing, so neighbours never overlap face to face (which flickers).</summary>
    /// <summary>
    /// The barrier from afar: each block's top and long sides only (the ends and underside face a neighbour or the
    /// ground), the overlap too, so bends keep no gap.
    /// </summary>
    private static Mesh DistantBarrier()
    {
        var b = new LowPolyBuilder();
        Block(b, new Vector3(0f, -0.55f, -1.24f), new Vector3(0.6f, 0.8f, 2.44f), new Color(0.86f, 0.14f, 0.12f));
        Block(b, new Vector3(0f, -0.55f, 1.24f), new Vector3(0.6f, 0.8f, 2.44f), new Color(0.95f, 0.95f, 0.95f));
        const float start = 2.46f, end = 2.5f + TrackTuning.borderOverlap;
        Block(b, new Vector3(0f, -0.57f, (start + end) * 0.5f), new Vector3(0.56f, 0.76f, end - start), new Color(0.95f, 0.95f, 0.95f));
        return b.ToMesh("Barrier (distant)");
    }

    private static void Block(LowPolyBuilder b, Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);
        b.Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);
        b.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color);
    }

    private static Mesh Barrier()
    {
        var b = new LowPolyBuilder();
        var red = new Color(0.86f, 0.14f, 0.12f);
        var white = new Color(0.95f, 0.95f, 0.95f);
        b.Box(new Vector3(0f, -0.55f, -1.24f), new Vector3(0.6f, 0.8f, 2.44f), red);
        b.Box(new Vector3(0f, -0.55f, 1.24f), new Vector3(0.6f, 0.8f, 2.44f), white);

        // The overlap toward the piece this one faces: a hair thinner, so on a straight it hides inside that
        // piece's red block instead of flickering against it, and on a bend it fills the wedge between the two.
        const float start = 2.46f, end = 2.5f + TrackTuning.borderOverlap;
        b.Box(new Vector3(0f, -0.57f, (start + end) * 0.5f), new Vector3(0.56f, 0.76f, end - start), white);
        return b.ToMesh("Barrier");
    }
}
