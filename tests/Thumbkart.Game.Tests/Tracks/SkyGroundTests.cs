using System.Numerics;
using Thumbkart.Content.Environments;
using Thumbkart.Content.Tracks;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.Tracks;

using Camera = Thumbkart.Platform.Rendering.Camera;

/// <summary>The sky dome and the ground as the race camera sees them: inside its far plane, fogged truly, meeting at the horizon.</summary>
public sealed class SkyGroundTests
{
    // The race camera's settings (the kart content's main camera) and the race's fog.
    private const float RaceFar = 600f;
    private const float FogStart = 120f;
    private const float FogEnd = 420f;

    private static Camera MainCamera(Engine engine, Vector3 at, float yaw, float pitch, float far)
    {
        var o = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        o.transform.SetPositionAndRotation(at, Rotations.Euler(pitch, yaw, 0f));
        var camera = o.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = far;
        return camera;
    }

    private static IEnumerable<Vector3> WorldVertices(MeshRenderer renderer)
    {
        var m = renderer.transform.localToWorldMatrix;
        foreach (var v in renderer.GetComponent<MeshFilter>()!.sharedMesh!.vertices)
        {
            yield return Vector3.Transform(v, m);
        }
    }

    [Theory]
    [InlineData(RaceFar, 0f, 8f)]
    [InlineData(RaceFar, 135f, -5f)]
    [InlineData(RaceFar, -60f, 20f)]
    [InlineData(1170f, 30f, 8f)] // the level viewer's camera sees past the dome: it keeps its size
    public void The_sky_dome_lies_inside_the_main_cameras_far_plane(float far, float yaw, float pitch)
    {
        using var scene = new TrackScene();
        var camera = MainCamera(scene.Engine, new Vector3(300f, 4f, 800f), yaw, pitch, far);
        scene.Engine.RunFrames(1);

        var sky = scene.SkyGround.skyRenderer;
        var view = camera.worldToCameraMatrix;
        float deepest = 0f;
        foreach (var p in WorldVertices(sky))
        {
            deepest = MathF.Max(deepest, Vector3.Transform(p, view).Z);
        }

        // Every point of the dome is nearer than the far plane, so no part of it is cut away ...
        Assert.InRange(deepest, 0.5f * MathF.Min(far, SkyGroundBuilder.SkyRadius), far);
        // ... and it stays centred under the camera.
        Assert.Equal(300f, sky.transform.position.X, 3);
        Assert.Equal(800f, sky.transform.position.Z, 3);
        if (far > SkyGroundBuilder.SkyRadius / FollowMainCamera.FarPlaneShare)
        {
            Assert.Equal(1f, sky.transform.localScale.X);
        }
    }

    /// <summary>
    /// Fog as the graphics card works it out: linear in depth and clamped to 0..1 at each vertex, then blended across
    /// the triangle (which, perspective-corrected, is blending by the point's barycentric weights in the world).
    /// </summary>
    // Ground nearer than this fills all but the last rows below the horizon from a kart's height.
    private const float NearGround = 300f;

    private static float Fog(float depth) => Math.Clamp((depth - FogStart) / (FogEnd - FogStart), 0f, 1f);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(37f, -420f, 130f)]
    [InlineData(200f, 900f, 1400f)]
    public void The_ground_is_fogged_near_its_true_fog_wherever_the_camera_looks(float yaw, float x, float z)
    {
        using var scene = new TrackScene();
        var camera = MainCamera(scene.Engine, new Vector3(x, 4f, z), yaw, 8f, RaceFar);
        scene.Engine.RunFrames(1);

        var ground = scene.SkyGround.groundRenderer;
        var mesh = ground.GetComponent<MeshFilter>()!.sharedMesh!;
        var world = WorldVertices(ground).ToArray();
        var triangles = mesh.GetTriangles(0);
        var forward = camera.transform.forward;
        var eye = camera.transform.position;
        float Depth(Vector3 p) => Vector3.Dot(p - eye, forward);

        // Ground points in front of the camera, from under the kart to the fog's end and a little past it.
        float worst = 0f, worstNear = 0f;
        int checkedPoints = 0;
        var flatForward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var flatRight = new Vector3(flatForward.Z, 0f, -flatForward.X);
        for (float along = 5f; along <= 480f; along += 7f)
        {
            for (float side = -0.8f; side <= 0.8f; side += 0.1f)
            {
                var p = new Vector3(eye.X, ground.transform.position.Y, eye.Z) + flatForward * along + flatRight * (side * along);
                for (int t = 0; t < triangles.Length; t += 3)
                {
                    if (Barycentric(p, world[triangles[t]], world[triangles[t + 1]], world[triangles[t + 2]]) is not { } w)
                    {
                        continue;
                    }

                    float blended = w.X * Fog(Depth(world[triangles[t]])) + w.Y * Fog(Depth(world[triangles[t + 1]])) + w.Z * Fog(Depth(world[triangles[t + 2]]));
                    float error = MathF.Abs(blended - Fog(Depth(p)));
                    worst = MathF.Max(worst, error);
                    if (along < NearGround)
                    {
                        worstNear = MathF.Max(worstNear, error);
                    }

                    checkedPoints++;
                    break;
                }
            }
        }

        Assert.True(checkedPoints > 1000, $"only {checkedPoints} ground points found under the view");
        // One quad of 5,000 units fogged the grass at the wheels by about a half. Now the ground that fills most of
        // the picture is within a shade of its true fog, and the last rows below the horizon within a few.
        Assert.True(worstNear < 0.05f, $"the ground's fog is off by {worstNear:0.00} within {NearGround} units");
        Assert.True(worst < 0.16f, $"the ground's fog is off by {worst:0.00} somewhere in view");
    }

    /// <summary>Barycentric weights of <paramref name="p"/> in triangle abc seen from above, or null when outside.</summary>
    private static Vector3? Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (MathF.Abs(d) < 1e-6f)
        {
            return null;
        }

        float wa = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Z - c.Z)) / d;
        float wb = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Z - c.Z)) / d;
        float wc = 1f - wa - wb;
        const float e = -1e-5f;
        return wa >= e && wb >= e && wc >= e ? new Vector3(wa, wb, wc) : null;
    }

    [Fact]
    public void The_ground_follows_the_camera_in_whole_texture_repeats_so_its_texture_stays_put_in_the_world()
    {
        using var scene = new TrackScene();
        var camera = MainCamera(scene.Engine, new Vector3(13f, 4f, -7f), 0f, 8f, RaceFar);
        var ground = scene.SkyGround.groundRenderer;
        var mesh = ground.GetComponent<MeshFilter>()!.sharedMesh!;

        foreach (var at in new[] { new Vector3(13f, 4f, -7f), new Vector3(517.3f, 4f, 1203.9f), new Vector3(-250f, 4f, 90f) })
        {
            camera.transform.position = at;
            scene.Engine.RunFrames(1);

            var position = ground.transform.position;
            Assert.InRange(MathF.Abs(position.X - at.X), 0f, SkyGroundBuilder.GroundTileSize / 2f + 1e-3f);
            Assert.InRange(MathF.Abs(position.Z - at.Z), 0f, SkyGroundBuilder.GroundTileSize / 2f + 1e-3f);
            Assert.True(position.Y < 0f, "the ground stays under the road");

            // A vertex's uv is its world xz in tiles, give or take whole repeats: the texture does not slide.
            var world = WorldVertices(ground).ToArray();
            for (int i = 0; i < world.Length; i += 17)
            {
                var off = mesh.uv[i] - new Vector2(world[i].X, world[i].Z) / SkyGroundBuilder.GroundTileSize;
                Assert.Equal(MathF.Round(off.X), off.X, 2);
                Assert.Equal(MathF.Round(off.Y), off.Y, 2);
            }
        }

        // Under the far plane in every direction, so the world never shows an edge.
        Assert.True(WorldVertices(ground).Max(p => Vector2.Distance(new(p.X, p.Z), new(ground.transform.position.X, ground.transform.position.Z))) > RaceFar * 2f);
    }

    public static TheoryData<string> Skies()
    {
        var data = new TheoryData<string> { Content.Tracks.Meadow.MeadowEnvironment.EnvironmentName };
        foreach (var name in EnvironmentLibrary.Names)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Skies))]
    public void Each_levels_sky_gives_the_fog_its_horizon_and_the_dome_never_blends_in_the_zenith(string environment)
    {
        using var scene = new TrackScene();
        EnvironmentLibrary.Register(scene.Engine.Resources);
        var camera = MainCamera(scene.Engine, new Vector3(0f, 4f, 0f), 0f, 8f, RaceFar);
        var settings = RenderWorld.Of(scene.Engine).settings;
        settings.fogColor = new Color(0.74f, 0.85f, 0.95f);
        scene.Engine.RunFrames(1);

        var sky = scene.Engine.Resources.Load<Texture2D>(TrackResources.SkyTexture(environment))!;
        // What the level loader does with a level's sky.
        scene.SkyGround.skyRenderer.material!.mainTexture = sky;
        scene.Engine.RunFrames(1);

        var horizon = HorizonFog.HorizonOf(sky)!.Value;
        Assert.Equal(horizon, settings.fogColor);
        Assert.Equal(horizon, camera.backgroundColor);

        // The dome's lowest ring, as the card filters it (the texture repeats), shows the horizon's colour: at a
        // v of 0 the filter took half of the zenith's row and drew a blue line where the fogged ground meets the sky.
        var mesh = scene.SkyGround.skyRenderer.GetComponent<MeshFilter>()!.sharedMesh!;
        float lowest = mesh.uv.Min(uv => uv.Y);
        for (float u = 0f; u < 1f; u += 0.125f)
        {
            var seen = sky.GetPixelBilinear(u, lowest);
            Assert.True(Distance(seen, horizon) < 0.04f, $"{environment}: the horizon ring shows {seen} at u {u}, the horizon is {horizon}");
        }
    }

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b)));

    [Fact]
    public void A_sky_let_go_to_one_pixel_leaves_the_fog_until_it_is_built_again()
    {
        using var scene = new TrackScene();
        MainCamera(scene.Engine, new Vector3(0f, 4f, 0f), 0f, 8f, RaceFar);
        var sky = new Texture2D(8, 4, "Test Sky");
        sky.Fill(new Color(0.2f, 0.4f, 0.6f));
        scene.SkyGround.skyRenderer.material!.mainTexture = sky;
        scene.Engine.RunFrames(1);
        var settings = RenderWorld.Of(scene.Engine).settings;
        var first = settings.fogColor;

        sky.Reinitialize(1, 1);
        sky.Fill(Color.black);
        sky.Apply();
        scene.Engine.RunFrames(1);
        Assert.Equal(first, settings.fogColor);

        // Built again (the same texture object, new pixels): the fog follows.
        sky.Reinitialize(8, 4);
        sky.Fill(new Color(0.9f, 0.7f, 0.5f));
        sky.Apply();
        scene.Engine.RunFrames(1);
        Assert.True(Distance(settings.fogColor, new Color(0.9f, 0.7f, 0.5f)) < 0.01f, $"fog {settings.fogColor}");
    }
}
