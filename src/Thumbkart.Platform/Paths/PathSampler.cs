using System.Numerics;

namespace Thumbkart.Platform.Paths;

/// <summary>
/// Places vertices at equal arc-length steps along a Bézier path. Each segment is first walked finely to
/// tabulate arc length against the curve parameter; the vertices are then put at equal distances, found by
/// interpolating the parameter in that table and evaluating the curve there (so every vertex lies exactly on
/// the curve). Curves are affine invariant, so placing the control points in the world first and sampling
/// afterwards gives even spacing in world units.
/// </summary>
internal static class PathSampler
{
    /// <summary>Table steps per vertex gap: fine enough that the spacing error is far below a millimetre on a track.</summary>
    private const int StepsPerSpacing = 10;

    private const int MinStepsPerSegment = 8;

    private const int MaxStepsPerSegment = 100_000;

    public static void Sample(BezierPath path, Matrix4x4 localToWorld, float maxSpacing, out Vector3[] points, out Vector3[] tangents)
    {
        int segmentCount = path.NumSegments;
        var segments = new BezierSegment[segmentCount];
        var stepCounts = new int[segmentCount];
        int tableSize = 1;
        for (int s = 0; s < segmentCount; s++)
        {
            BezierSegment local = path.GetSegment(s);
            var world = new BezierSegment(
                Vector3.Transform(local.P0, localToWorld),
                Vector3.Transform(local.P1, localToWorld),
                Vector3.Transform(local.P2, localToWorld),
                Vector3.Transform(local.P3, localToWorld));
            segments[s] = world;
            float estimate = world.EstimatedLength();
            int steps = (int)Math.Clamp(MathF.Ceiling(estimate / maxSpacing * StepsPerSpacing), MinStepsPerSegment, MaxStepsPerSegment);
            stepCounts[s] = steps;
            tableSize += steps;
        }

        // Arc length at every table entry; entry e belongs to segment tableSegment[e] at parameter tableU[e].
        var tableLength = new double[tableSize];
        var tableSegment = new int[tableSize];
        var tableU = new float[tableSize];
        int e = 0;
        double total = 0;
        Vector3 previous = segments[0].P0;
        tableSegment[0] = 0;
        tableU[0] = 0f;
        tableLength[0] = 0;
        for (int s = 0; s < segmentCount; s++)
        {
            int steps = stepCounts[s];
            for (int k = 1; k <= steps; k++)
            {
                float u = (float)k / steps;
                Vector3 p = segments[s].Evaluate(u);
                total += Vector3.Distance(previous, p);
                previous = p;
                e++;
                tableLength[e] = total;
                tableSegment[e] = s;
                tableU[e] = u;
            }
        }

        bool closed = path.IsClosed;
        // A hair of slack, so a length that is a whole number of spacings up to rounding gets no extra vertex.
        int gaps = (int)Math.Min(int.MaxValue / 2, Math.Ceiling(total / maxSpacing - 1e-4));
        gaps = Math.Max(closed ? 3 : 1, gaps);
        int vertexCount = closed ? gaps : gaps + 1;
        points = new Vector3[vertexCount];
        tangents = new Vector3[vertexCount];

        int cursor = 0;
        for (int v = 0; v < vertexCount; v++)
        {
            int segment;
            float u;
            if (!closed && v == vertexCount - 1)
            {
                segment = segmentCount - 1;
                u = 1f;
            }
            else
            {
                double target = total * v / gaps;
                while (cursor + 1 < tableSize - 1 && tableLength[cursor + 1] < target)
                {
                    cursor++;
                }

                // Entries cursor and cursor + 1 bracket the target distance.
                int next = cursor + 1;
                double span = tableLength[next] - tableLength[cursor];
                float blend = span > 0 ? (float)((target - tableLength[cursor]) / span) : 0f;
                blend = Math.Clamp(blend, 0f, 1f);
                segment = tableSegment[next];
                float uFrom = tableSegment[cursor] == segment ? tableU[cursor] : 0f;
                u = uFrom + (tableU[next] - uFrom) * blend;
            }

            points[v] = segments[segment].Evaluate(u);
            tangents[v] = segments[segment].Derivative(u);
        }
    }
}
