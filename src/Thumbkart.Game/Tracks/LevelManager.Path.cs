/*
 * Lays out a road's course and evens out the rows of points set along it. The course is a chain of
 * 2D anchors, each offset from the one before through the shared lastSectorEnd, with a straight
 * start and finish around randomly swinging middle anchors. The finished path goes to the road
 * object first, because the mesh builder's tiling and the build depend on it. CleanPointList is
 * independent of that state and edits the list it is given, which the side borders rely on for
 * their piece count.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Paths;

namespace Thumbkart.Tracks;

public sealed partial class LevelManager
{
    /// <summary>Anchors of the mixed kind, and its half-width and auto control length.</summary>
    private const int MixedRoadPoints = 15;
    private const float MixedRoadWidth = 12f;
    private const float MixedRoadSpacing = 0.5f;

    /// <summary>Cleaning gives up once the index passes this, so a degenerate list cannot spin forever.</summary>
    private const int CleanIndexLimit = 2001;

    /// <summary>Lays the path of <see cref="ActualRoad"/> from parameter set <paramref name="type"/> (-1: mixed) and builds its road.</summary>
    public void CreateBezierPath(int type)
    {
        int n = levelsData.Length;
        int points;
        float width;
        float spacing;
        if (type == -1)
        {
            points = MixedRoadPoints;
            width = MixedRoadWidth;
            spacing = MixedRoadSpacing;
        }
        else
        {
            var entry = levelsData[levelType];
            points = entry.roadPoints;
            width = entry.roadWidth;
            spacing = entry.roadSpacing;
        }

        float transition = transitionLengh;
        float runOut = roadContinueAfterEndValue;

        var anchors = new List<Vector2>(points);
        int c = Random.Range(0, 10);
        float sideSign = c % 2 == 0 ? 1f : -1f;

        for (int i = 0; i < points; i++)
        {
            // Starts from whatever lastSectorEnd holds on entry; each pass then moves it to the
            // newest anchor, so offsets add up.
            var end = new Vector2(lastSectorEnd.X, lastSectorEnd.Y);
            int d = type == -1 ? Random.Range(0, n) : type;

            // The first three anchors keep the same X, which makes the start straight; the last
            // two repeat the X of the anchor before them for the finish.
            if (i == 0)
            {
                anchors.Add(new Vector2(end.X, end.Y - 10f));
            }
            else if (i == 2)
            {
                anchors.Add(new Vector2(end.X, end.Y + 2f * spacing * transition));
            }
            else if (i == 1)
            {
                anchors.Add(new Vector2(end.X, end.Y + transition));
            }

            if (i == points - 2)
            {
                anchors.Add(new Vector2(end.X, end.Y + 2f * spacing * transition));
            }

            if (i == points - 1)
            {
                anchors.Add(new Vector2(end.X, end.Y + runOut));
            }

            if (i != 0 && i != 1 && i != 2 && i != points - 2 && i != points - 1)
            {
                var set = levelsData[d];
                float u = Random.Range(set.xMin, set.xMax);
                float v = Random.Range(set.yMin, set.yMax);
                // The side alternates with i and is measured from the previous anchor, so the road
                // weaves around its line: with sideSign 1 and u of 10 twice, X goes 0, -10, 0.
                float swing = i % 2 == 0 ? 1f : -1f;
                anchors.Add(new Vector2(end.X + sideSign * swing * u, end.Y + v));
            }

            var anchor = anchors[Math.Min(i, anchors.Count - 1)];
            lastSectorEnd = new Vector3(anchor.X, anchor.Y, 0f);
        }

        var bezier = new BezierPath(anchors, isClosed: false, PathSpace.XZ)
        {
            ControlPointMode = PathControlMode.Automatic,
            AutoControlLength = spacing,
        };
        var road = ActualRoad!;
        road.bezierScript.bezierPath = bezier;

        var builder = road.roadMeshScript;
        builder.roadWidth = width;
        // Needs the path assigned above, since the tiling grows with its length: 400 units give
        // 20.
        builder.textureTiling = 0.05f * road.bezierScript.path.length;
        builder.CreateRoad();

        StartCoroutine(WaitAndRemoveMeshColliderRoad());
    }

    /// <summary>
    /// Evens out <paramref name="list"/> in place so that consecutive points lie about <paramref name="distance"/>
    /// apart: too-close points go, gaps get points inserted, points that double back go. Points 0 and 1 are kept.
    /// </summary>
    public List<Vector3> CleanPointList(List<Vector3> list, float distance)
    {
        float lo = 0.85f * distance;
        float hi = 1.15f * distance;
        int i = 1;
        // Starts at 1 because the angle test needs a predecessor; lists of fewer than three points
        // come back unchanged.
        while (i < list.Count - 1)
        {
            float dd = Vector3.Distance(list[i], list[i + 1]);
            int next;
            if (dd >= lo && dd <= hi)
            {
                // For a distance of 2, gaps from 1.7 to 2.3 pass.
                next = i + 1;
            }
            else if (dd <= distance)
            {
                list.RemoveAt(i + 1);
                // The index stays, so the same point is measured against its new neighbour.
                next = i;
            }
            else
            {
                // A small angle at point i means the next point lies back towards the previous
                // one.
                float angle = Vectors.Angle(list[i + 1] - list[i], list[i - 1] - list[i]);
                if (angle <= 5f)
                {
                    list.RemoveAt(i + 1);
                    next = i;
                }
                else
                {
                    var step = Vector3.Normalize(list[i + 1] - list[i]) * distance;
                    list.Insert(i + 1, list[i] + step);
                    // Moves to the inserted point to measure the rest: at distance 2, a gap of 5
                    // gets points at 2 and 4, then the old neighbour, 1 away, is removed.
                    next = i + 1;
                }
            }

            if (next >= CleanIndexLimit)
            {
                Log.Info("ExitCleanPointList");
                break;
            }

            i = next;
        }

        return list;
    }
}
