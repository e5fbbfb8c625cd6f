/*
 * Registers a level template under a chosen name, giving loader tests a road whose positions can
 * be worked out by hand. RegisterStraight loads the shared pieces and makes the solid textures
 * straight away, while the level itself is put together inside the template's factory. The track
 * content has to be registered first, because the loaded pieces are used without a null check.
 * OnStraight reads a world point as road distance and sideways offset, which holds while the level
 * stands unturned at the origin.
 */
using System.Numerics;
using Thumbkart.Content.Tracks;
using Thumbkart.Platform;
using Thumbkart.Platform.Paths;
using Thumbkart.Platform.Rendering;
using Thumbkart.Tracks;

namespace Thumbkart.Game.Tests.Tracks;

/// <summary>Small level templates for loader tests: a straight road along +z with a finish line and two decelerator pads.</summary>
internal static class TestLevels
{
    public static void RegisterStraight(Engine engine, string name, float length, float halfWidth = 6f)
    {
        var resources = engine.Resources;
        var finish = resources.Load<ObjectTemplate>(TrackResources.FinishLine)!;
        var pad = resources.Load<ObjectTemplate>(TrackResources.Deccelerator)!;
        var road = resources.Load<Material>(TrackResources.DefaultRoadMaterial)!;
        var under = resources.Load<Material>(TrackResources.UndersideMaterial)!;
        var sky = TrackTextures.Solid(name + " sky", Color.blue);
        var ground = TrackTextures.Solid(name + " ground", Color.green);
        var slow = TrackTextures.Solid(name + " pad", Color.red);
        resources.Register(TrackResources.Level(name), new ObjectTemplate(name, e =>
        {
            var root = TrackPieces.BuildLevelRoot(e, road, under, sky, ground, slow);
            root.name = name;
            var manager = root.GetComponent<RoadCreatorManager>()!;
            // The path is flat, so the second component of each point is world z: with a length of
            // 100 the road ends at z 100, the finish line stands at 95 and the pads at 30 and 60.
            manager.bezierScript.bezierPath = new BezierPath([new Vector2(0f, 0f), new Vector2(0f, length)]);
            manager.roadMeshScript.roadWidth = halfWidth;
            manager.finishLineScript = e.Instantiate(finish, new Vector3(0f, 0.01f, length - 5f), Quaternion.Identity, root.transform).GetComponent<FinishLine>()!;
            e.Instantiate(pad, new Vector3(0f, 0f, length * 0.3f), Quaternion.Identity, manager.decceleratorsContainer);
            e.Instantiate(pad, new Vector3(0f, 0f, length * 0.6f), Quaternion.Identity, manager.decceleratorsContainer);
            return root;
        }));
    }

    /// <summary>Distance along the straight test road and offset to its right (+x).</summary>
    public static (float along, float across) OnStraight(Vector3 p) => (p.Z, p.X);
}
