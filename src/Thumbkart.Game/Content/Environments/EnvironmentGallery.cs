/*
 * Builds a viewable scene for one named environment straight from the resource store. Build looks
 * up the definition, makes sure its resources are registered, sets fog, light and camera for the
 * chosen view, then adds sky, ground, road and borders under one root object. The camera has to be
 * placed before the dome, which is centred on it. Centre and Right define the road's course, and
 * the road, borders and scattered scenery all take their positions from them. Scatter draws from
 * hashes of a seed, whereas the Pieces view replaces it with tidy rows from LineUp.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>
/// A look at one environment without the track code: a gently winding stretch of its road with its border
/// pieces and a decelerator pad, its ground, near and far scenery scattered the way levels scatter them
/// (random turn, height 0.8 to 1.4), its sky on a dome and its fog. The camera stands where a kart's chase
/// camera would, or high above for the overview.
/// </summary>
public static class EnvironmentGallery
{
    /// <summary>
    /// Distance from centre line to road edge. Borders and scattered scenery are measured outwards
    /// from it, so widening the road moves them too.
    /// </summary>
    private const float HalfWidth = 12f;
    private const float RoadStart = -40f;
    private const float RoadEnd = 420f;

    /// <summary>Length the road texture's v is spread over, as on a generated road of this length.</summary>
    private const float NominalRoadLength = 720f;

    /// <summary>Builds the gallery of <paramref name="environment"/> into <paramref name="engine"/>'s scene.</summary>
    /// <exception cref="ArgumentException">The library has no environment of that name.</exception>
    public static void Build(Engine engine, string environment, GalleryView view = GalleryView.Road)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // An unknown name ends here, before anything has been added to the scene.
        var definition = EnvironmentLibrary.Find(environment)
            ?? throw new ArgumentException($"No environment named '{environment}' (known: {string.Join(", ", EnvironmentLibrary.Names)}).", nameof(environment));
        // Paths below use the definition's own name, the one Register used, not the caller's text.
        var name = definition.Name;
        var store = engine.Resources;
        // One path stands for the whole set: if the border piece is present, the library counts as
        // registered and is not registered a second time for another gallery on the same engine.
        if (!store.Contains(EnvironmentPaths.SideCollider(name)))
        {
            EnvironmentLibrary.Register(store);
        }

        var world = RenderWorld.Of(engine);
        world.settings.ambientLight = definition.AmbientLight;
        world.settings.fog = true;
        world.settings.fogMode = FogMode.Linear;
        world.settings.fogColor = definition.FogColor;
        world.settings.fogStartDistance = 120f;
        // The overview camera is 75 up and set well back, so its fog ends farther out to keep the
        // distant part of the road visible.
        world.settings.fogEndDistance = view == GalleryView.Overview ? 700f : 560f;

        var sun = new GameObject(engine, "Sun");
        sun.transform.rotation = Rotations.Euler(48f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 0.85f;

        var cameraObject = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        if (view == GalleryView.Overview)
        {
            cameraObject.transform.position = new Vector3(-70f, 75f, -70f);
            cameraObject.transform.LookAt(new Vector3(10f, 0f, 110f));
        }
        else if (view == GalleryView.Pieces)
        {
            // Looks along +Z at x = -60, the line on which LineUp centres its rows of near and far
            // pieces.
            cameraObject.transform.position = new Vector3(-60f, 5f, -25f);
            cameraObject.transform.LookAt(new Vector3(-60f, 2.5f, 0f));
        }
        else
        {
            // Both the camera and its target are taken from the centre line, so the view follows
            // the bend when the road's shape is changed.
            cameraObject.transform.position = Centre(-4f) + new Vector3(0f, 4.2f, 0f);
            cameraObject.transform.LookAt(Centre(30f) + new Vector3(0f, 1f, 0f));
        }

        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        // Must stay beyond the dome. Its radius is 800 and its centre lies at most 85 below the
        // camera (75 + 10 in the overview), so no point of it is farther than 885.
        camera.farClipPlane = 900f;
        camera.backgroundColor = definition.FogColor;

        var root = new GameObject(engine, "Gallery " + name);
        Dome(engine, root, store.Load<Texture2D>(EnvironmentPaths.Sky(name))!, cameraObject.transform.position);
        Ground(engine, root, store.Load<Material>(EnvironmentPaths.GroundMaterial(name))!);
        Road(engine, root, store.Load<Material>(EnvironmentPaths.RoadMaterial(name))!, store.Load<Texture2D>(EnvironmentPaths.Deccelerator(name))!);
        Borders(engine, root, store.Load<ObjectTemplate>(EnvironmentPaths.SideCollider(name))!);
        if (view == GalleryView.Pieces)
        {
            // The Pieces view stops after the rows; scattered scenery would stand among them and
            // hide them.
            LineUp(engine, root, store, name);
            return;
        }

        // Near pieces start 1 unit from the road's edge, far ones 40. The two calls do not know of
        // each other's placements, so spacing is kept only within each set.
        Scatter(engine, root, store.LoadAll<ObjectTemplate>(EnvironmentPaths.CloseDecoration(name)), 380, 1f, 60f, 11);
        Scatter(engine, root, store.LoadAll<ObjectTemplate>(EnvironmentPaths.FarDecoration(name)), 18, 40f, 200f, 23);
    }

    /// <summary>The road's centre line: a slow S-bend along +z.</summary>
    private static Vector3 Centre(float z) => new(18f * MathF.Sin(z / 75f), 0f, z);

    /// <summary>
    /// Takes the direction of travel from two points one unit apart and turns it a quarter to the
    /// side. Heading straight along +Z gives +X; at z = 0, where the slope is 18 / 75 = 0.24, it
    /// gives about (0.97, 0, -0.23).
    /// </summary>
    private static Vector3 Right(float z)
    {
        var tangent = Vector3.Normalize(Centre(z + 0.5f) - Centre(z - 0.5f));
        return new Vector3(tangent.Z, 0f, -tangent.X);
    }

    private static void Dome(Engine engine, GameObject root, Texture2D sky, Vector3 at)
    {
        const int around = 32;
        const int up = 10;
        const float radius = 800f;
        var b = new MeshBuilder();
        for (var ring = 0; ring <= up; ring++)
        {
            // The first ring dips under the horizon so no gap shows between the ground's edge and the sky.
            var elevation = ring == 0 ? -0.15f : MathF.PI * 0.5f * ring / up;
            // Runs one step past the last segment. Column 32 lies on column 0 but carries the full
            // u instead of 0; sharing the vertex would squeeze the whole picture backwards into
            // the last segment.
            for (var s = 0; s <= around; s++)
            {
                var azimuth = MathF.Tau * s / around;
                var p = new Vector3(MathF.Cos(azimuth) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Sin(azimuth) * MathF.Cos(elevation)) * radius;
                b.AddVertex(p, -Vector3.Normalize(p), new Vector2((float)s / around * EnvironmentTextures.SkyRepeatsAround,
                    Tracks.SkyGroundBuilder.SkyV((float)ring / up)));
            }
        }

        for (var ring = 0; ring < up; ring++)
        {
            for (var s = 0; s < around; s++)
            {
                // Relies on the vertices having been added ring by ring, 33 to a ring. For ring 2
                // and s = 3, a is 69 and c, the vertex straight above it, is 102.
                var a = ring * (around + 1) + s;
                var c = a + around + 1;
                b.AddTriangle(a, c, a + 1);
                b.AddTriangle(a + 1, c, c + 1);
            }
        }

        // Fog has to be off: the dome is 800 away, past the fog's end in all views, and would turn
        // into plain fog colour. Culling is off because it is seen from inside.
        var dome = Child(engine, root, "Sky", b.ToMesh("Sky Dome"), new Material("Sky") { mainTexture = sky, lit = false, receiveFog = false, cullMode = CullMode.Off, renderQueue = 1000 });
        // Follows the camera's X and Z only at build time. Sinking it by 10 lowers the skirt
        // further behind the ground's edge.
        dome.transform.position = new Vector3(at.X, -10f, at.Z);
    }

    private static void Ground(Engine engine, GameObject root, Material material)
    {
        const float size = 1400f;
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, new Vector2(size, size), 56, 56);
        var mesh = b.ToMesh("Gallery Ground");
        // Texture repeats in world units, one per ground tile, as the ground of a level is meant to carry them.
        var uv = mesh.uv;
        for (var i = 0; i < uv.Length; i++)
        {
            uv[i] *= size / EnvironmentLibrary.GroundTileSize;
        }

        mesh.uv = uv;
        var ground = Child(engine, root, "Ground", mesh, material);
        // Lies 0.02 under the road so the two surfaces do not flicker through each other, and is
        // shifted along Z to reach well past both ends of the road.
        ground.transform.position = new Vector3(0f, -0.02f, 180f);
    }

    private static void Road(Engine engine, GameObject root, Material material, Texture2D deccelerator)
    {
        var b = new MeshBuilder();
        var previousLeft = 0;
        const float step = 4f;
        // The 0.01 margin keeps the last row at 420 if a step that floats cannot hold exactly adds
        // up to slightly more.
        for (var z = RoadStart; z <= RoadEnd + 0.01f; z += step)
        {
            var c = Centre(z);
            var r = Right(z);
            // Divides by the nominal length, not the 460 built here, so markings keep the
            // proportions of a full road; v ends near 0.64.
            var v = (z - RoadStart) / NominalRoadLength;
            var left = b.AddVertex(c - r * HalfWidth, Vector3.UnitY, new Vector2(0f, v));
            b.AddVertex(c + r * HalfWidth, Vector3.UnitY, new Vector2(1f, v));
            // The first row has no row behind it to join. From then on each row adds left before
            // right, so the right vertex is the left index plus one.
            if (z > RoadStart)
            {
                b.AddTriangle(previousLeft, left, previousLeft + 1);
                b.AddTriangle(previousLeft + 1, left, left + 1);
            }

            previousLeft = left;
        }

        Child(engine, root, "Road", b.ToMesh("Gallery Road"), material);

        // One decelerator pad, flat on the road a little ahead.
        var pad = new MeshBuilder();
        pad.AddPlane(Vector3.Zero, new Vector2(7f, 5f));
        var padObject = Child(engine, root, "Deccelerator", pad.ToMesh("Pad"), new Material("Pad") { mainTexture = deccelerator });
        // Four units left of centre: with its width of 7 the pad covers 7.5 to 0.5 left of the
        // line, inside the edge at 12. The lift of 0.03 keeps it from flickering against the road.
        padObject.transform.position = Centre(45f) - Right(45f) * 4f + new Vector3(0f, 0.03f, 0f);
        padObject.transform.rotation = Rotations.LookRotation(Centre(46f) - Centre(45f), Vector3.UnitY);
    }

    private static void Borders(Engine engine, GameObject root, ObjectTemplate border)
    {
        for (var z = RoadStart; z <= RoadEnd; z += DecorationFactory.BorderLength)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // Raised by the pivot height because Register built the mesh that much lower;
                // together they put the fence's foot at height 0.
                var at = Centre(z) + Right(z) * side * (HalfWidth + 0.25f) + new Vector3(0f, DecorationFactory.BorderPivotHeight, 0f);
                // Faces back along the road, so the rails' run-on at local +Z reaches into the
                // piece placed before. Steps are equal in z, not along the curve, so on the bend
                // pieces stand up to about 3 percent farther apart.
                var piece = engine.Instantiate(border, at, Rotations.LookRotation(Centre(z - 1f) - Centre(z), Vector3.UnitY), root.transform);
                piece.name = border.name;
            }
        }
    }

    private static void Scatter(Engine engine, GameObject root, ObjectTemplate[] templates, int count, float nearest, float farthest, int seed)
    {
        // With no templates the count below would still be 1, and the first pick would index an
        // empty array.
        if (templates.Length == 0)
        {
            return;
        }

        // As in a level: the last template listed is kept out of the draw.
        var choosable = templates.Length > 1 ? templates.Length - 1 : 1;
        var placed = new List<(Vector2 At, float Radius)>();
        for (var i = 0; i < count; i++)
        {
            // Each piece owns seven hash keys: 0 picks the template, 1 to 3 the spot, 4 the turn,
            // 5 the height. The remainder guards the index should the hash reach 1.
            var template = templates[(int)(EnvironmentShapes.Hash(seed, i * 7) * choosable) % choosable];
            var piece = engine.Instantiate(template, root.transform);
            // The piece must exist before its place is known, since its size is read from its
            // collider. This is half the box's diagonal, height included, so tall pieces claim
            // more room.
            var radius = piece.GetComponent<Platform.Physics.Collider>()!.bounds.extents.Length();
            var spot = Vector3.Zero;
            var found = false;
            for (var attempt = 0; attempt < 30 && !found; attempt++)
            {
                var z = RoadStart + (RoadEnd - RoadStart + 60f) * EnvironmentShapes.Hash(seed, i * 7 + 1 + attempt * 1000);
                var side = EnvironmentShapes.Hash(seed, i * 7 + 2 + attempt * 1000) < 0.5f ? -1f : 1f;
                // Adding the radius keeps the piece's near side, not just its middle, at least the
                // nearest distance from the edge. Radius 2 and a hash of 0.5 give 1 + 2 + 29.5 =
                // 32.5 for near scenery.
                var distance = nearest + radius + (farthest - nearest) * EnvironmentShapes.Hash(seed, i * 7 + 3 + attempt * 1000);
                spot = Centre(z) + Right(z) * side * (HalfWidth + distance);
                found = true;
                foreach (var (at, r) in placed)
                {
                    // Circles may overlap by a fifth: radii 2 and 3 need only 4 between centres.
                    if (Vector2.Distance(at, new Vector2(spot.X, spot.Z)) < (r + radius) * 0.8f)
                    {
                        found = false;
                        break;
                    }
                }
            }

            // After 30 failed tries the piece is removed again, so a crowded set ends up with
            // fewer than count.
            if (!found)
            {
                EngineObject.DestroyImmediate(piece);
                continue;
            }

            placed.Add((new Vector2(spot.X, spot.Z), radius));
            piece.transform.position = spot;
            piece.transform.rotation = Rotations.Euler(0f, EnvironmentShapes.Range(seed, i * 7 + 4, -360f, 360f), 0f);
            // Only height is scaled, which leaves the ground footprint as it was.
            piece.transform.localScale = new Vector3(1f, 1f + EnvironmentShapes.Range(seed, i * 7 + 5, -0.2f, 0.4f), 1f);
        }
    }

    /// <summary>The near pieces in a row left of the road, the border piece and the far pieces in a row behind them.</summary>
    private static void LineUp(Engine engine, GameObject root, ResourceStore store, string name)
    {
        var close = store.LoadAll<ObjectTemplate>(EnvironmentPaths.CloseDecoration(name));
        for (var i = 0; i < close.Length; i++)
        {
            // Centres the row for any number of pieces: six of them run from -76.25 to -43.75. The
            // template that Scatter holds back is shown here as well.
            var x = -60f + (i - (close.Length - 1) * 0.5f) * 6.5f;
            engine.Instantiate(close[i], new Vector3(x, 0f, 0f), Rotations.Euler(0f, 200f, 0f), root.transform);
        }

        var border = store.Load<ObjectTemplate>(EnvironmentPaths.SideCollider(name))!;
        for (var i = 0; i < 4; i++)
        {
            // This row at z = -14 stands between the camera and the near pieces, turned a quarter
            // so the fence runs across the view.
            engine.Instantiate(border, new Vector3(-60f - 7.5f + i * DecorationFactory.BorderLength, DecorationFactory.BorderPivotHeight, -14f), Rotations.Euler(0f, 90f, 0f), root.transform);
        }

        var far = store.LoadAll<ObjectTemplate>(EnvironmentPaths.FarDecoration(name));
        for (var i = 0; i < far.Length; i++)
        {
            var x = -60f + (i - (far.Length - 1) * 0.5f) * 70f;
            engine.Instantiate(far[i], new Vector3(x, 0f, 140f), Quaternion.Identity, root.transform);
        }
    }

    /// <summary>
    /// Hangs the object under the root with its own local placement; callers that need another
    /// position set it afterwards.
    /// </summary>
    private static GameObject Child(Engine engine, GameObject root, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(engine, name);
        go.transform.SetParent(root.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
