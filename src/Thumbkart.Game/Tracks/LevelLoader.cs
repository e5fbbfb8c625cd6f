using System.Numerics;
using Thumbkart.Content.Tracks;
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Tracks;

/// <summary>
/// Turns a level number into the loaded level object: every second pass through <see cref="levels"/> plays
/// mirrored; the sky, ground and decelerator pads get the level's textures, the road is built, the start marker
/// hidden and a fresh set of coins laid. Also resets a level for a replay and destroys it.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    /// <summary>Root component of the level object loaded last.</summary>
    public RoadCreatorManager? ActualRoad;

    /// <summary>Level names in play order; entry k is loaded from "Levels/" + name.</summary>
    public string[] levels = [];

    /// <summary>The coin; its object carries a trigger tagged "Coin".</summary>
    public ObjectTemplate coin = null!;

    /// <summary>Smallest spacing of coins along the path, in world units.</summary>
    public float minDistBetweencoins;

    /// <summary>Nominal number of coins per level, before the random factor.</summary>
    public float coinPerLevels;

    /// <summary>The "Coin Container" node of the current level.</summary>
    public Transform? coinContainer;

    /// <summary>Steering sign of the current level: 1 normal, -1 mirrored.</summary>
    public int levelSens = 1;

    /// <summary>
    /// Receives the mirror flag of each level. Null sends it to the camera rig of the game flow controller
    /// (<c>cameraManagerScript.cameraHorizontalFlipper</c>); with neither, the picture stays as it is.
    /// </summary>
    public ICameraMirror? cameraMirror;

    public void LoadLevel(int ID)
    {
        int n = levels.Length;
        int k = ID - 1;
        int pass = k / n;
        RotateLevel(pass % 2 == 1 || pass % 2 == -1);
        int index = ((k % n) + n) % n;

        var template = Resources.Load<ObjectTemplate>(TrackResources.LevelPrefix + levels[index])!;
        var level = Instantiate(template, transform);
        ActualRoad = level.GetComponent<RoadCreatorManager>()!;
        GameManagerScript.instance.levelLimit = ActualRoad.levelLimit;

        var skyGround = GameManagerScript.instance.skyGroundScript;
        skyGround.groundRenderer.material!.mainTexture = ActualRoad.ground;
        skyGround.skyRenderer.material!.mainTexture = ActualRoad.sky;

        var pads = ActualRoad.decceleratorsContainer;
        for (int i = 0; i < pads.childCount; i++)
        {
            var padRenderer = pads.GetChild(i).GetChild(0).GetComponent<MeshRenderer>()!;
            padRenderer.material!.mainTexture = ActualRoad.deccelerator;
        }

        ActualRoad.roadMeshScript.CreateRoad();
        ActualRoad.startPosition.gameObject.SetActive(false);

        if (coinContainer.IsAlive())
        {
            DestroyImmediate(coinContainer!.gameObject);
        }

        var container = new GameObject(Engine, TrackTags.CoinContainer);
        coinContainer = container.transform;
        coinContainer.SetParent(ActualRoad.transform, true);

        GenerateCoins();
    }

    public void RotateLevel(bool flipedHorizontal)
    {
        // The mirror given to the loader, or else the camera rig's, reached through the game flow controller.
        var mirror = cameraMirror ?? GameManagerScript.instance?.cameraManagerScript?.cameraHorizontalFlipper;
        if (mirror is not null)
        {
            mirror.flipHorizontal = flipedHorizontal;
        }

        levelSens = flipedHorizontal ? -1 : 1;
    }

    public void GenerateCoins()
    {
        var road = ActualRoad!;
        var path = road.bezierScript.path;
        float length = path.length;
        float halfWidth = road.roadMeshScript.roadWidth;

        float r = Random.Range(0.8f, 1.2f);
        int count = (int)(coinPerLevels * r);
        float spacing = length * 0.8f / count;
        if (spacing < minDistBetweencoins)
        {
            count = (int)(length * 0.8f / minDistBetweencoins);
            spacing = length * 0.8f / count;
        }

        for (int i = 1; i < count; i++)
        {
            float t = spacing * i / length;
            var newCoin = Instantiate(coin, coinContainer);
            float u = Random.Range(0f, halfWidth * 0.5f);
            newCoin.transform.SetPositionAndRotation(
                path.GetPointAtTime(t) + Vector3.UnitY + path.GetNormal(t) * u,
                path.GetRotation(t));
        }
    }

    public void ResetLevel()
    {
        ActualRoad!.finishLineScript.ResetFinishFx();
        var container = coinContainer!;
        for (int i = 0; i < container.childCount; i++)
        {
            container.GetChild(i).gameObject.SetActive(true);
        }
    }

    public void DestroyLevel()
    {
        if (ActualRoad.IsAlive())
        {
            // Switched off at once, destroyed at the end of the frame as before. The next level is loaded in the same
            // frame: with this one's thousand colliders and road triangles still in the physics world, the new ones
            // join a tree twice the size, and taking these out afterwards costs more again (a third of a level
            // change); it would also be drawn for that frame under the new one.
            var level = ActualRoad!.gameObject;
            level.SetActive(false);
            Destroy(level);
        }
    }
}
