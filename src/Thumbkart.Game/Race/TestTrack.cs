/*
 * Builds a drivable level from code alone, which DriveRace falls back on when it is given no track
 * and no prebuilt levels are registered. Build lays one path through the anchors and then places
 * everything by measuring along it, with halfWidth as the common measure across the road. The
 * containers are made first because Borders and Pad hang their objects under them. Solid and
 * trigger boxes sit on different objects from the meshes that show them, so either can be changed
 * alone, but their sizes must then be kept in step by hand. The returned RoadCreatorManager
 * carries the links to the finished parts.
 */
using System.Numerics;
using Thumbkart.Content;
using Thumbkart.Platform;
using Thumbkart.Platform.Paths;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;
using Thumbkart.Tracks;

namespace Thumbkart.Race;

/// <summary>
/// A level object built directly from a list of anchors, for the drive mode when no prebuilt level is registered
/// and for the kart tests: the road, a wall of border boxes down both edges and across the start, a start
/// marker, a finish line near the end, and speed pads at fixed places.
/// </summary>
public static class TestTrack
{
    /// <summary>A winding road of about 900 units: long straights, a chicane and two wide bends.</summary>
    public static readonly Vector2[] WindingAnchors =
    [
        new(0f, 0f), new(0f, 70f), new(30f, 150f), new(-10f, 240f), new(-50f, 320f),
        new(-20f, 410f), new(35f, 480f), new(30f, 570f), new(-15f, 650f), new(0f, 740f), new(0f, 820f),
    ];

    /// <summary>Builds the level; <paramref name="pads"/> are (share of the path, accelerator?, share of the half-width to the right).</summary>
    public static RoadCreatorManager Build(Engine engine, IReadOnlyList<Vector2> anchors, float halfWidth = 7f,
        IReadOnlyList<(float At, bool Accelerator, float Side)>? pads = null, Transform? parent = null)
    {
        var root = new GameObject(engine, "TestTrack");
        root.transform.SetParent(parent, false);
        var road = root.AddComponent<RoadCreatorManager>();
        road.sideColliderContainer = Container(engine, root, "SideColliders");
        road.backColliderContainer = Container(engine, root, "BackColliders");
        road.decoContainer = Container(engine, root, "Decoration");
        road.acceleratorsContainer = Container(engine, root, "Accelerators");
        road.decceleratorsContainer = Container(engine, root, "Deccelerators");

        var creator = root.AddComponent<PathCreator>();
        // The path is open, not a loop, and PathSpace.XZ lays it flat: an anchor's second number
        // becomes world Z, so (30, 150) stands at x 30, z 150.
        creator.bezierPath = new BezierPath(anchors.ToArray(), false, PathSpace.XZ);
        creator.vertexSpacing = 1f;
        road.bezierScript = creator;
        // Read only after the anchors and the spacing are set, since every position below is taken
        // from this path.
        var path = creator.path;

        var meshObject = new GameObject(engine, "RoadMesh");
        meshObject.transform.SetParent(root.transform, false);
        var roadMesh = meshObject.AddComponent<RoadMeshCreator>();
        roadMesh.pathCreator = creator;
        roadMesh.roadWidth = halfWidth;
        // One texture repeat for every 12 units of road, so a longer track repeats the asphalt
        // instead of stretching it: 900 units give 75 repeats.
        roadMesh.textureTiling = path.length / 12f;
        var asphalt = new Material("Test Road") { mainTexture = TextureFactory.Asphalt() };
        roadMesh.roadMaterial = asphalt;
        roadMesh.undersideMaterial = new Material("Test Road Side") { color = new Color(0.35f, 0.3f, 0.28f) };
        // Comes after the width, tiling and materials, which the mesh is built from.
        roadMesh.CreateRoad();
        road.roadMeshScript = roadMesh;

        Borders(engine, road, path, halfWidth);

        var start = new GameObject(engine, "StartPosition").transform;
        start.SetParent(root.transform, false);
        // Leaves 16 units of road between the back wall, which stands at distance 0, and the start
        // marker. The marker's forward is the path's direction at that point, so it follows a bend
        // if the anchors begin with one.
        float startDistance = 16f;
        start.position = path.GetPointAtDistance(startDistance, EndOfPathInstruction.Stop);
        start.forward = path.GetDirectionAtDistance(startDistance, EndOfPathInstruction.Stop);
        road.startPosition = start;

        road.finishLineScript = Finish(engine, root.transform, path, halfWidth, 0.95f);

        // Only null brings in these three pads; an empty list builds a track with none. The last
        // number is a share of the half-width, so with 7 units 0.3 becomes 2.1 to the right and
        // -0.4 becomes 2.8 to the left.
        pads ??= [(0.3f, true, 0.3f), (0.5f, false, -0.4f), (0.7f, true, -0.2f)];
        foreach (var (at, accelerator, side) in pads)
        {
            Pad(engine, road, path, at, accelerator, side * halfWidth);
        }

        road.sky = TextureFactory.Sky(128, 128, new Color(0.85f, 0.9f, 0.95f), new Color(0.35f, 0.6f, 0.9f));
        road.ground = TextureFactory.Grass();
        road.deccelerator = TextureFactory.Chevrons(64, 64, 3, new Color(0.5f, 0.1f, 0.1f), new Color(1f, 0.4f, 0.3f));
        return road;
    }

    private static Transform Container(Engine engine, GameObject root, string name)
    {
        var t = new GameObject(engine, name).transform;
        t.SetParent(root.transform, false);
        return t;
    }

    /// <summary>Boxes every two units down both edges and across the start, drawn as one mesh.</summary>
    private static void Borders(Engine engine, RoadCreatorManager road, VertexPath path, float halfWidth)
    {
        const float Interval = 2f;
        // Boxes 2.2 long at a spacing of 2 overlap by 0.2, which gives the outer side of a bend
        // some slack before a gap opens between neighbours.
        var size = new Vector3(0.6f, 1.6f, Interval + 0.2f);
        var look = new MeshBuilder();
        int count = (int)(path.length / Interval);
        // The count is rounded down and the loop includes it, so a 7-unit path gets boxes at 0, 2,
        // 4 and 6. The Min below only keeps rounding from carrying the last one past the end.
        for (int i = 0; i <= count; i++)
        {
            float d = MathF.Min(i * Interval, path.length);
            var p = path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
            var n = path.GetNormalAtDistance(d, EndOfPathInstruction.Stop);
            var q = path.GetRotationAtDistance(d, EndOfPathInstruction.Stop);
            for (int side = -1; side <= 1; side += 2)
            {
                // Moving out by half the box's thickness puts its inner face exactly on the road's
                // edge (centre at 7.3, face at 7), and raising it by half its height stands it on
                // the road.
                var center = p + n * (side * (halfWidth + size.X * 0.5f)) + new Vector3(0f, size.Y * 0.5f, 0f);
                BorderBox(engine, road.sideColliderContainer, center, q, size);
                // Integer division pairs the boxes: 0 and 1 are red, 2 and 3 white, 4 and 5 red
                // again, giving stripes 4 units long.
                look.color = (i / 2) % 2 == 0 ? new Color(0.92f, 0.2f, 0.18f) : new Color(0.96f, 0.96f, 0.96f);
                // The same centre and rotation as the collider, so the wall that is seen is the
                // wall that is hit.
                using (look.Transformed(center, q))
                {
                    look.AddBox(Vector3.Zero, size);
                }
            }
        }

        var start = path.GetPointAtDistance(0f, EndOfPathInstruction.Stop);
        var rotation = path.GetRotationAtDistance(0f, EndOfPathInstruction.Stop);
        // As wide as the road and both side walls together, 14 + 1.2 = 15.2, so the corners are
        // closed.
        var back = new Vector3(2f * halfWidth + 2f * size.X, size.Y, 0.6f);
        // The shift is along world Z, which is straight back for a path that sets off towards +Z,
        // as WindingAnchors does. The wall then fills z -0.6 to 0.
        var backCenter = start + new Vector3(0f, size.Y * 0.5f, -0.3f);
        BorderBox(engine, road.backColliderContainer, backCenter, rotation, back);
        look.color = new Color(0.3f, 0.3f, 0.35f);
        using (look.Transformed(backCenter, rotation))
        {
            look.AddBox(Vector3.Zero, back);
        }

        var visual = new GameObject(engine, "BorderLook");
        visual.transform.SetParent(road.transform, false);
        visual.AddComponent<MeshFilter>().sharedMesh = look.ToMesh("Test Borders");
        visual.AddComponent<MeshRenderer>().sharedMaterial = new Material("Test Border");
    }

    /// <summary>
    /// Collision only, without a renderer, as Borders draws the whole wall in one mesh. The pose is
    /// given in world space after parenting, so it holds wherever the container stands.
    /// </summary>
    private static void BorderBox(Engine engine, Transform parent, Vector3 center, Quaternion rotation, Vector3 size)
    {
        var go = new GameObject(engine, "Border") { layer = GameLayers.Barrier };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(center, rotation);
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>
    /// Places the trigger at a share of the path, not a distance: 0.95 of 900 units is 855.
    /// RaceRecorder does not depend on it, as it times karts by progression 1.
    /// </summary>
    private static FinishLine Finish(Engine engine, Transform parent, VertexPath path, float halfWidth, float at)
    {
        var go = new GameObject(engine, "FinishLine") { tag = TrackTags.FinishLine };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(path.GetPointAtTime(at, EndOfPathInstruction.Stop), path.GetRotation(at, EndOfPathInstruction.Stop));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f * halfWidth, 3f, 1f);
        box.center = new Vector3(0f, 1.5f, 0f);

        var band = new GameObject(engine, "Band");
        band.transform.SetParent(go.transform, false);
        // Lifted slightly so the band does not flicker against the road surface in the same plane.
        band.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, new Vector2(2f * halfWidth, 1.6f));
        band.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Finish Band");
        band.AddComponent<MeshRenderer>().sharedMaterial = new Material("Finish Band")
        {
            mainTexture = TextureFactory.Checker(64, 8, Color.white, new Color(0.1f, 0.1f, 0.1f)),
            mainTextureScale = new Vector2(halfWidth, 1f),
        };

        var fx = new GameObject(engine, "FinishFx");
        fx.transform.SetParent(go.transform, false);
        fx.SetActive(false);
        var line = go.AddComponent<FinishLine>();
        line.finishFx = fx;
        return line;
    }

    /// <summary>
    /// Here side is in units, already multiplied by the half-width in Build, and is measured along
    /// the path's normal. The flag picks name, tag, container and colours together, so a pad never
    /// carries the tag of one kind in the container of the other.
    /// </summary>
    private static void Pad(Engine engine, RoadCreatorManager road, VertexPath path, float at, bool accelerator, float side)
    {
        var go = new GameObject(engine, accelerator ? "Accelerator" : "Deccelerator")
        {
            tag = accelerator ? TrackTags.Accelerator : TrackTags.Deccelerator,
        };
        go.transform.SetParent(accelerator ? road.acceleratorsContainer : road.decceleratorsContainer, false);
        var p = path.GetPointAtTime(at, EndOfPathInstruction.Stop) + path.GetNormal(at, EndOfPathInstruction.Stop) * side;
        go.transform.SetPositionAndRotation(p, path.GetRotation(at, EndOfPathInstruction.Stop));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4f, 1.2f, 4f);
        box.center = new Vector3(0f, 0.6f, 0f);

        var look = new GameObject(engine, "PadLook");
        look.transform.SetParent(go.transform, false);
        look.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, new Vector2(4f, 4f));
        look.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Pad");
        look.AddComponent<MeshRenderer>().sharedMaterial = new Material("Pad")
        {
            lit = false,
            mainTexture = accelerator
                ? TextureFactory.Chevrons(64, 64, 3, new Color(0.1f, 0.35f, 0.6f), new Color(0.4f, 0.95f, 1f))
                : TextureFactory.Chevrons(64, 64, 3, new Color(0.5f, 0.1f, 0.1f), new Color(1f, 0.4f, 0.3f)),
        };
    }
}
