using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Tracks;

namespace Thumbkart.Content.Tracks;

/// <summary>
/// Builds the sky and ground of a scene: a dome and a ground disc that stay centred on the main camera, both
/// with their own materials for the level loader to retexture. The dome sets the fog to its horizon's colour.
/// </summary>
public static class SkyGroundBuilder
{
    /// <summary>Radius of the ground disc, past any camera's far plane.</summary>
    public const float GroundRadius = 2600f;

    /// <summary>World units one repeat of a ground texture covers: the ground's uv is its xz over this.</summary>
    public const float GroundTileSize = Environments.EnvironmentLibrary.GroundTileSize;

    public const float SkyRadius = 900f;

    /// <summary>
    /// Where the dome's v starts and how far short of 1 it stops: a sky texture repeats (its u goes around the
    /// dome), so a v of exactly 0 blends the horizon row with the zenith row and drew a blue line along the
    /// horizon. One texel of a 128-row sky keeps the filter inside the texture.
    /// </summary>
    public const float SkyVInset = 1f / 128f;

    /// <summary>A dome's v at <paramref name="height"/> from the horizon (0) to the zenith (1), a texel inside the texture.</summary>
    public static float SkyV(float height) => SkyVInset + (1f - 2f * SkyVInset) * Math.Max(0f, height);

    public static SkyGround Build(Engine engine, Texture2D sky, Texture2D ground)
    {
        var root = new GameObject(engine, "Sky Ground");
        var skyGround = root.AddComponent<SkyGround>();

        var dome = new GameObject(engine, "Sky");
        dome.transform.SetParent(root.transform, false);
        dome.AddComponent<MeshFilter>().sharedMesh = Dome(SkyRadius);
        var skyRenderer = dome.AddComponent<MeshRenderer>();
        skyRenderer.sharedMaterial = new Material("Sky") { lit = false, receiveFog = false, mainTexture = sky, renderQueue = 1000 };
        dome.AddComponent<FollowMainCamera>().fitRadius = SkyRadius;
        dome.AddComponent<HorizonFog>().sky = skyRenderer;
        skyGround.skyRenderer = skyRenderer;

        var plane = new GameObject(engine, "Ground");
        plane.transform.SetParent(root.transform, false);
        plane.transform.position = new Vector3(0f, GroundHeight, 0f);
        plane.AddComponent<MeshFilter>().sharedMesh = GroundDisc();
        var follow = plane.AddComponent<FollowMainCamera>();
        follow.height = GroundHeight;
        follow.snap = GroundTileSize;
        var groundRenderer = plane.AddComponent<MeshRenderer>();
        groundRenderer.sharedMaterial = new Material("Ground") { mainTexture = ground };
        skyGround.groundRenderer = groundRenderer;
        return skyGround;
    }

    /// <summary>A dome seen from inside: v runs from the horizon (0) to the zenith (1); a skirt hides the gap below.</summary>
    public static Mesh Dome(float radius)
    {
        const int segments = 32;
        const int rings = 10;
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (int r = -1; r <= rings; r++)
        {
            // Ring -1 drops below the horizon so the ground's far edge never shows a gap.
            float elevation = r < 0 ? -0.25f : MathF.PI * 0.5f * r / rings;
            float v = SkyV(r / (float)rings);
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = MathF.Tau * s / segments;
                vertices.Add(new Vector3(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth)) * radius);
                uvs.Add(new Vector2(s / (float)segments * 4f, v));
            }
        }

        int row = segments + 1;
        for (int r = 0; r <= rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s;
                int b = a + 1;
                int c = a + row + 1;
                int d = a + row;
                // Wound to face inward.
                triangles.Add(a);
                triangles.Add(c);
                triangles.Add(b);
                triangles.Add(a);
                triangles.Add(d);
                triangles.Add(c);
            }
        }

        var mesh = new Mesh("Sky Dome");
        mesh.SetVertices(vertices.ToArray());
        mesh.SetUVs(uvs.ToArray());
        var normals = new Vector3[vertices.Count];
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = -Vector3.Normalize(vertices[i]);
        }

        mesh.SetNormals(normals);
        mesh.SetTriangles(triangles.ToArray(), 0);
        return mesh;
    }

    private const float GroundHeight = -0.05f;

    // Ring radii and sides of the ground disc (272 triangles): enough that fog worked out at the vertices and
    // blended across a triangle stays within a shade of the true one. Against a disc of 96 sides and rings every
    // 15 units, a race picture differs in about 0.1 % of its pixels, all in the last rows below the horizon.
    private static readonly float[] GroundRings = [0f, 40f, 90f, 150f, 220f, 300f, 400f, 520f, 700f, GroundRadius];

    private const int GroundSegments = 16;

    /// <summary>
    /// The ground: a disc of rings around its centre, which follows the camera. The fog is worked out at each
    /// vertex and blended across a triangle, so one quad of 5,000 units (corners deep in the fog or behind the
    /// camera) fogged the grass at the kart's wheels half way to the haze. Texture coordinates are in tiles of
    /// the world (xz over <see cref="GroundTileSize"/>), so every environment's ground material works unscaled.
    /// </summary>
    public static Mesh GroundDisc()
    {
        int rings = GroundRings.Length - 1;
        var vertices = new Vector3[1 + rings * GroundSegments];
        var uvs = new Vector2[vertices.Length];
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        for (int r = 1; r <= rings; r++)
        {
            for (int s = 0; s < GroundSegments; s++)
            {
                float azimuth = MathF.Tau * s / GroundSegments;
                var p = new Vector3(MathF.Sin(azimuth), 0f, MathF.Cos(azimuth)) * GroundRings[r];
                int i = 1 + (r - 1) * GroundSegments + s;
                vertices[i] = p;
                uvs[i] = new Vector2(p.X, p.Z) / GroundTileSize;
            }
        }

        var triangles = new List<int>();
        for (int s = 0; s < GroundSegments; s++)
        {
            int next = (s + 1) % GroundSegments;
            // Wound like the flat ground quads: clockwise seen from above, so the face looks up.
            triangles.AddRange([0, 1 + s, 1 + next]);
            for (int r = 1; r < rings; r++)
            {
                int inner = 1 + (r - 1) * GroundSegments;
                int outer = inner + GroundSegments;
                triangles.AddRange([inner + s, outer + s, outer + next]);
                triangles.AddRange([inner + s, outer + next, inner + next]);
            }
        }

        var mesh = new Mesh("Ground Disc");
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(triangles.ToArray(), 0);
        return mesh;
    }
}
