using System.Collections;
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Tracks;

public sealed partial class LevelManager
{
    private const int PadCount = 8;

    private ObjectTemplate? shrunkSidePiece;
    private ObjectTemplate? shrunkSidePieceOf;

    /// <summary>Border pieces along both edges of the road and a back wall across its start.</summary>
    public void CreateSideColliders()
    {
        var road = ActualRoad!;
        var path = road.bezierScript.path;
        float length = path.length;
        float interval = colliderInterval;
        float w = road.roadMeshScript.roadWidth;

        LeftPoints.Clear();
        RightPoints.Clear();
        var lift = new Vector3(0f, 0.95f, 0f);
        for (int i = 0; length / interval > i; i++)
        {
            float t = interval * i / length;
            var p = path.GetPointAtTime(t);
            var normal = path.GetNormal(t);
            var left = p + (w + 0.25f) * normal + lift;
            var right = p - (w + 0.25f) * normal + lift;
            if (i == 0)
            {
                // Half an interval in, so the first pieces do not stick out behind the road's start.
                var shift = new Vector3(0f, 0f, 0.5f * interval);
                left += shift;
                right += shift;
            }

            LeftPoints.Add(left);
            RightPoints.Add(right);
        }

        CleanPointList(LeftPoints, interval);
        CleanPointList(RightPoints, interval);

        var sides = road.sideColliderContainer;
        leftColliders = createObjects(LeftPoints.Count, sides, actualSideCollidersPrefab!, LeftPoints);
        rightColliders = createObjects(RightPoints.Count, sides, actualSideCollidersPrefab!, RightPoints);
        PlaceObjectAligned(LeftPoints, leftColliders);
        PlaceObjectAligned(RightPoints, rightColliders);

        if (sides.childCount == 0)
        {
            return;
        }

        var firstLeft = sides.GetChild(0).position;
        for (int j = 0; 2f * w / interval > j; j++)
        {
            var piece = Instantiate(actualSideCollidersPrefab!, road.backColliderContainer).transform;
            piece.position = firstLeft + new Vector3(-interval * j, 0f, -0.5f * interval);
            piece.Rotate(new Vector3(0f, 90f, 0f));
        }
    }

    /// <summary>Eight pads at 10 %, 20 %, … 80 % of the path, each an accelerator or a decelerator.</summary>
    public void CreateSpeedModifiers()
    {
        var road = ActualRoad!;
        var path = road.bezierScript.path;
        float w = road.roadMeshScript.roadWidth;
        for (int k = 1; k <= PadCount; k++)
        {
            int a = Random.Range(0, 2);
            int b = Random.Range(-1, 1);
            float r = Random.Range(0f, w - 2f);

            bool accelerator = a == 1;
            var pad = Instantiate(accelerator ? acceleratorPrefab : decceleratorPrefab).transform;
            pad.SetParent(accelerator ? road.acceleratorsContainer : road.decceleratorsContainer, true);

            float t = 0.1f * k;
            pad.SetPositionAndRotation(path.GetPointAtTime(t) + r * b * path.GetNormal(t), path.GetRotation(t));
            pad.Rotate(new Vector3(0f, 0f, 90f));
        }
    }

    /// <summary><paramref name="number"/> new pieces under <paramref name="parent"/>, in creation order.</summary>
    public Transform[] createObjects(int number, Transform parent, ObjectTemplate template)
    {
        if (number < 1)
        {
            return [];
        }

        var result = new Transform[number];
        for (int k = 0; k < number; k++)
        {
            result[k] = Instantiate(template, parent).transform;
        }

        return result;
    }

    /// <summary>
    /// As the public form, but each piece is built straight at its point, turned as <see cref="PlaceObjectAligned"/>
    /// will turn it (which then sets the same placement again): hundreds of colliders joining the physics world on
    /// one spot and then all moving away costs far more than joining where they belong. For the same reason every
    /// piece after the first is built at the scale zero its pop-in starts from, so its collider joins once, already
    /// at that size, instead of joining full size and being shrunk at the next physics sync.
    /// </summary>
    private Transform[] createObjects(int number, Transform parent, ObjectTemplate template, List<Vector3> at)
    {
        if (number < 1)
        {
            return [];
        }

        var hidden = ShrunkToNothing(template);
        var result = new Transform[number];
        for (int k = 0; k < number; k++)
        {
            var rotation = parent.rotation;
            if (k > 0)
            {
                var previous = result[k - 1];
                var direction = previous.position - 0.45f * colliderInterval * previous.forward - at[k];
                if (direction.LengthSquared() >= 1e-12f)
                {
                    rotation = Rotations.LookRotation(direction, Vector3.UnitY);
                }
            }

            result[k] = Instantiate(k == 0 ? template : hidden, at[k], rotation, parent).transform;
        }

        return result;
    }

    /// <summary><paramref name="template"/> built at the local scale zero (same name, so the pieces are named alike); kept per template.</summary>
    private ObjectTemplate ShrunkToNothing(ObjectTemplate template)
    {
        if (shrunkSidePiece is null || shrunkSidePieceOf != template)
        {
            shrunkSidePieceOf = template;
            shrunkSidePiece = new ObjectTemplate(template.name, engine =>
            {
                // Built inside this template's build, so the piece's components wake only once it is shrunk and placed.
                var piece = engine.Instantiate(template);
                piece.transform.localScale = Vector3.Zero;
                return piece;
            });
        }

        return shrunkSidePiece;
    }

    /// <summary>Sets a chain of pieces on the points, each after the first facing its predecessor, popping in from the start onward.</summary>
    public void PlaceObjectAligned(List<Vector3> list, Transform[] Objects)
    {
        for (int i = 0; i < Objects.Length; i++)
        {
            var piece = Objects[i];
            piece.position = list[i];
            if (i == 0)
            {
                continue;
            }

            var previous = Objects[i - 1];
            piece.LookAt(previous.position - 0.45f * colliderInterval * previous.forward);
            Apparition.PopIn(piece, Vector3.One, 0.025f * i);
        }
    }

    /// <summary>One second after the road is built: the builder's own mesh collider goes and the decoration stops colliding.</summary>
    public IEnumerator WaitAndRemoveMeshColliderRoad()
    {
        yield return new WaitForSeconds(1f);
        var road = ActualRoad!;
        if (road.roadMeshScript.TryGetComponent<MeshCollider>(out var collider))
        {
            Destroy(collider);
        }

        DisableAllBoxColliders(road.decoContainer);
    }

    public void DisableAllBoxColliders(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            parent.GetChild(i).GetComponent<BoxCollider>()!.enabled = false;
        }
    }
}
