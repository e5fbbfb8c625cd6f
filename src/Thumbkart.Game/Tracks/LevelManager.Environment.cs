using System.Collections;
using System.Numerics;
using Thumbkart.Content.Tracks;
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Tracks;

public sealed partial class LevelManager
{
    private const int NearRoutines = 20;
    private const int NearPiecesPerRoutine = 20;
    private const float NearHalfSize = 30f;
    private const int FarAnchors = 5;
    private const float FarInner = 30f;
    private const float FarOuter = 200f;
    private const float FarHalfDepth = 50f;
    private const int FreeSpotAttempts = 100;

    /// <summary>Where a piece goes when no free spot was found: below the ground, out of sight.</summary>
    public static readonly Vector3 ParkedPosition = new(0f, -100f, 0f);

    /// <summary>Selects the environment from the player's level and loads its resources when it changes.</summary>
    public void SelectEnviro()
    {
        int e;
        if (overrideEnviro)
        {
            e = targetEnviroOverride;
        }
        else
        {
            int level = GameManagerScript.instance is { } game ? game.datas.level : 1;
            e = ((level - 1) / ConsecutivSameLevel) % enviroUrl.Length;
        }

        if (e == actualEnviro)
        {
            return;
        }

        actualEnviro = e;
        string name = enviroUrl[e];
        // Its meshes and pixels may have been let go while it was not in play.
        Resources.Load<Content.Environments.EnvironmentStock>(Content.Environments.EnvironmentPaths.Stock(name))?.Restore();
        actualCloseDecorationPrefabs = Resources.LoadAll<ObjectTemplate>(TrackResources.CloseDecoration(name));
        ActualFarDecorationPrefabs = Resources.LoadAll<ObjectTemplate>(TrackResources.FarDecoration(name));
        actualSideCollidersPrefab = Resources.Load<ObjectTemplate>(TrackResources.SideCollider(name));
        actualRoadMaterial = Resources.Load<Material>(TrackResources.RoadMaterial(name));
        actualGroundMaterial = Resources.Load<Material>(TrackResources.GroundMaterial(name));
    }

    /// <summary>Starts the twenty near-decoration routines, one per twentieth of the path.</summary>
    public void CreateTrees()
    {
        var path = ActualRoad!.bezierScript.path;
        for (int i = 0; i < NearRoutines; i++)
        {
            StartCoroutine(PlaceCloseDecoration(path.GetPointAtTime(0.05f * i)));
        }
    }

    /// <summary>Drops twenty near pieces, one per frame, in the square of 60 units around <paramref name="pos"/>.</summary>
    public IEnumerator PlaceCloseDecoration(Vector3 pos)
    {
        int m = actualCloseDecorationPrefabs?.Length ?? 0;
        if (m == 0)
        {
            yield break;
        }

        for (int j = 0; j < NearPiecesPerRoutine; j++)
        {
            if (!ActualRoad.IsAlive())
            {
                yield break;
            }

            var template = actualCloseDecorationPrefabs![Random.Range(0, m - 1)];
            var piece = Instantiate(template, ActualRoad!.decoContainer);
            PlaceObjectRandomInArea(piece,
                new Vector2(pos.X - NearHalfSize, pos.Z - NearHalfSize),
                new Vector2(pos.X + NearHalfSize, pos.Z + NearHalfSize));
            yield return null;
        }
    }

    /// <summary>Drops twenty far pieces, one per frame, in wide bands left and right of five path points.</summary>
    public IEnumerator CreateFarDecoration()
    {
        int m = ActualFarDecorationPrefabs?.Length ?? 0;
        if (m == 0)
        {
            yield break;
        }

        for (int i = 0; i < FarAnchors; i++)
        {
            for (int k = 0; k < 2; k++)
            {
                for (int repeat = 0; repeat < 2; repeat++)
                {
                    if (!ActualRoad.IsAlive())
                    {
                        yield break;
                    }

                    var p = ActualRoad!.bezierScript.path.GetPointAtTime(0.2f * i);
                    var template = ActualFarDecorationPrefabs![Random.Range(0, m - 1)];
                    var piece = Instantiate(template, ActualRoad.decoContainer);
                    float xFrom = k == 0 ? p.X - FarOuter : p.X + FarInner;
                    float xTo = k == 0 ? p.X - FarInner : p.X + FarOuter;
                    PlaceObjectRandomInArea(piece,
                        new Vector2(xFrom, p.Z - FarHalfDepth),
                        new Vector2(xTo, p.Z + FarHalfDepth));
                    yield return null;
                }
            }
        }
    }

    /// <summary>
    /// Drops <paramref name="obj"/> at a random spot of the rectangle where a sphere of its size touches no collider
    /// (the road, borders, pads and earlier pieces), turns it at random and pops it in with a random height.
    /// </summary>
    /// <remarks>The piece's own colliders do not count: it is still standing where it was instantiated.</remarks>
    public void PlaceObjectRandomInArea(GameObject obj, Vector2 cornerDownLeft, Vector2 cornerUpRight)
    {
        var collider = obj.GetComponent<Collider>()!;
        var piece = obj.transform;
        bool placed = false;
        // The piece does not move between attempts, so neither does the size of its collider.
        float radius = collider.bounds.extents.Length();
        for (int attempt = 0; attempt < FreeSpotAttempts; attempt++)
        {
            float x = Random.Range(cornerDownLeft.X, cornerUpRight.X);
            float z = Random.Range(cornerDownLeft.Y, cornerUpRight.Y);
            var spot = new Vector3(x, 0f, z);
            if (!OverlapsOthers(spot, radius, obj))
            {
                piece.position = spot;
                placed = true;
                break;
            }
        }

        if (!placed)
        {
            piece.position = ParkedPosition;
        }

        piece.rotation = Rotations.Euler(0f, Random.Range(-360f, 360f), 0f);
        float h = Random.Range(-0.2f, 0.4f);
        Apparition.PopIn(piece, new Vector3(1f, 1f + h, 1f), Random.Range(0f, 0.55f));
    }

    private bool OverlapsOthers(Vector3 spot, float radius, GameObject self)
    {
        Physics.OverlapSphere(spot, radius, overlapScratch, Layers.AllLayers);
        for (int i = 0; i < overlapScratch.Count; i++)
        {
            if (overlapScratch[i].gameObject != self)
            {
                overlapScratch.Clear();
                return true;
            }
        }

        overlapScratch.Clear();
        return false;
    }
}
