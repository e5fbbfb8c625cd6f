using System.Numerics;

namespace Thumbkart.Platform.Paths;

/// <summary>
/// A path sampled into vertices spaced evenly along its length, in world coordinates, with a unit tangent
/// and a unit normal at every vertex. The normal lies across the path and points to the right of travel
/// seen from above (for a path along +z it is +x); for a path in full 3D it follows a twist-free frame that
/// starts out the same way. Queries at a fraction of the length interpolate between vertices.
/// </summary>
/// <remarks>
/// A closed path does not repeat its first vertex at the end: its last segment runs from the last vertex
/// back to vertex 0, and the times of its vertices run from 0 up to just below 1. On an open path the
/// first vertex has time 0 and the last time 1. Queries allocate nothing.
/// </remarks>
public sealed class VertexPath
{
    /// <summary>The smallest vertex spacing accepted; finer requests are raised to it.</summary>
    public const float MinVertexSpacing = 0.01f;

    private readonly Vector3[] vertexPoints;
    private readonly Vector3[] vertexTangents;
    private readonly Vector3[] vertexNormals;
    private readonly float[] vertexTimes;
    private readonly float[] vertexLengths;

    /// <summary>Samples <paramref name="bezierPath"/> in its own coordinates.</summary>
    public VertexPath(BezierPath bezierPath, float maxVertexSpacing = 1f)
        : this(bezierPath, Matrix4x4.Identity, maxVertexSpacing)
    {
    }

    /// <summary>
    /// Samples <paramref name="bezierPath"/> placed by <paramref name="localToWorld"/>, with consecutive
    /// vertices at most <paramref name="maxVertexSpacing"/> apart (all gaps equal).
    /// </summary>
    public VertexPath(BezierPath bezierPath, Matrix4x4 localToWorld, float maxVertexSpacing = 1f)
    {
        ArgumentNullException.ThrowIfNull(bezierPath);
        space = bezierPath.Space;
        isClosedLoop = bezierPath.IsClosed;
        up = PathMath.NormalizeOr(Vector3.TransformNormal(Vector3.UnitY, localToWorld), Vector3.UnitY);

        float spacing = float.IsFinite(maxVertexSpacing) ? MathF.Max(MinVertexSpacing, maxVertexSpacing) : 1f;
        PathSampler.Sample(bezierPath, localToWorld, spacing, out vertexPoints, out vertexTangents);
        vertexNormals = new Vector3[vertexPoints.Length];
        vertexTimes = new float[vertexPoints.Length];
        vertexLengths = new float[vertexPoints.Length];
        length = Finish();
    }

    /// <summary>
    /// A path through the given vertices as they are (no resampling), e.g. a track stored as a polyline.
    /// Tangents come from the neighbouring vertices; points of an XZ path are dropped onto y = 0.
    /// </summary>
    public VertexPath(IReadOnlyList<Vector3> vertices, bool isClosed, PathSpace space = PathSpace.XYZ)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (vertices.Count < 2)
        {
            throw new ArgumentException("A path needs at least two vertices.", nameof(vertices));
        }

        this.space = space;
        isClosedLoop = isClosed;
        up = Vector3.UnitY;
        int n = vertices.Count;
        vertexPoints = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 p = vertices[i];
            vertexPoints[i] = space == PathSpace.XZ ? new Vector3(p.X, 0f, p.Z) : p;
        }

        vertexTangents = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            int before = i > 0 ? i - 1 : (isClosed ? n - 1 : 0);
            int after = i < n - 1 ? i + 1 : (isClosed ? 0 : n - 1);
            vertexTangents[i] = vertexPoints[after] - vertexPoints[before];
        }

        vertexNormals = new Vector3[n];
        vertexTimes = new float[n];
        vertexLengths = new float[n];
        length = Finish();
    }

    public readonly PathSpace space;

    public readonly bool isClosedLoop;

    /// <summary>The up direction of the path's plane (world +y for a path placed without rotation).</summary>
    public readonly Vector3 up;

    /// <summary>Total length in world units (including the closing segment of a closed path).</summary>
    public readonly float length;

    public int NumPoints => vertexPoints.Length;

    /// <summary>Vertex positions in world coordinates.</summary>
    public ReadOnlySpan<Vector3> points => vertexPoints;

    /// <summary>Unit direction of travel at each vertex.</summary>
    public ReadOnlySpan<Vector3> tangents => vertexTangents;

    /// <summary>Unit normal at each vertex: across the path, to the right of travel.</summary>
    public ReadOnlySpan<Vector3> normals => vertexNormals;

    /// <summary>Fraction of the length from the start to each vertex.</summary>
    public ReadOnlySpan<float> times => vertexTimes;

    /// <summary>Distance along the path from the start to each vertex.</summary>
    public ReadOnlySpan<float> cumulativeLengthAtEachVertex => vertexLengths;

    public Vector3 GetPoint(int index) => vertexPoints[index];

    public Vector3 GetTangent(int index) => vertexTangents[index];

    public Vector3 GetPointAtTime(float t, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop)
    {
        Locate(t, endOfPath, out int a, out int b, out float f);
        return Vector3.Lerp(vertexPoints[a], vertexPoints[b], f);
    }

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop) =>
        GetPointAtTime(DistanceToTime(distance), endOfPath);

    /// <summary>Unit direction of travel at fraction <paramref name="t"/>.</summary>
    public Vector3 GetDirection(float t, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop)
    {
        Locate(t, endOfPath, out int a, out int b, out float f);
        return Blend(vertexTangents[a], vertexTangents[b], f);
    }

    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop) =>
        GetDirection(DistanceToTime(distance), endOfPath);

    /// <summary>Unit normal at fraction <paramref name="t"/>: across the path, to the right of travel.</summary>
    public Vector3 GetNormal(float t, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop)
    {
        Locate(t, endOfPath, out int a, out int b, out float f);
        return Blend(vertexNormals[a], vertexNormals[b], f);
    }

    public Vector3 GetNormalAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop) =>
        GetNormal(DistanceToTime(distance), endOfPath);

    /// <summary>
    /// Orientation at fraction <paramref name="t"/>: its forward axis along the direction of travel and its
    /// up axis along the normal (so its right axis points down on a ground-plane path).
    /// </summary>
    public Quaternion GetRotation(float t, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop)
    {
        Locate(t, endOfPath, out int a, out int b, out float f);
        Vector3 direction = Blend(vertexTangents[a], vertexTangents[b], f);
        Vector3 normal = Blend(vertexNormals[a], vertexNormals[b], f);
        return PathMath.LookRotation(direction, normal);
    }

    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction endOfPath = EndOfPathInstruction.Loop) =>
        GetRotation(DistanceToTime(distance), endOfPath);

    /// <summary>The point of the path nearest to <paramref name="position"/>.</summary>
    public Vector3 GetClosestPointOnPath(Vector3 position)
    {
        FindClosest(position, out int a, out int b, out float f);
        return Vector3.Lerp(vertexPoints[a], vertexPoints[b], f);
    }

    /// <summary>The fraction of the length at the point nearest to <paramref name="position"/>.</summary>
    public float GetClosestTimeOnPath(Vector3 position)
    {
        FindClosest(position, out int a, out int b, out float f);
        float timeB = b == 0 && a != 0 ? 1f : vertexTimes[b];
        return vertexTimes[a] + (timeB - vertexTimes[a]) * f;
    }

    /// <summary>The distance along the path to the point nearest to <paramref name="position"/>.</summary>
    public float GetClosestDistanceAlongPath(Vector3 position) => GetClosestTimeOnPath(position) * length;

    /// <summary>Applies the end-of-path rule to a fraction of the length.</summary>
    public static float WrapTime(float t, EndOfPathInstruction endOfPath)
    {
        if (float.IsNaN(t))
        {
            return 0f;
        }

        switch (endOfPath)
        {
            case EndOfPathInstruction.Stop:
                return Math.Clamp(t, 0f, 1f);
            case EndOfPathInstruction.Reverse:
                if (t < 0f || t > 1f)
                {
                    if (float.IsInfinity(t))
                    {
                        return 0f;
                    }

                    t -= 2f * MathF.Floor(t * 0.5f);
                    if (t > 1f)
                    {
                        t = 2f - t;
                    }
                }

                return t;
            default:
                if (t < 0f || t > 1f)
                {
                    if (float.IsInfinity(t))
                    {
                        return 0f;
                    }

                    // 1 itself stays the end of an open path; only fractions beyond it wrap.
                    t -= MathF.Floor(t);
                }

                return t;
        }
    }

    private float DistanceToTime(float distance) => length > 0f ? distance / length : 0f;

    private static Vector3 Blend(Vector3 a, Vector3 b, float f)
    {
        // Opposite unit vectors (a hairpin between two vertices) would blend to nothing: keep the nearer one.
        return PathMath.NormalizeOr(Vector3.Lerp(a, b, f), f < 0.5f ? a : b);
    }

    /// <summary>Finds the vertices around fraction t and the blend between them.</summary>
    private void Locate(float t, EndOfPathInstruction endOfPath, out int a, out int b, out float f)
    {
        t = WrapTime(t, endOfPath);
        int n = vertexTimes.Length;
        int segments = isClosedLoop ? n : n - 1;

        // Largest i with times[i] <= t among the segment starts. Sampled vertices are evenly spaced, so
        // the proportional guess is nearly always it; uneven vertex lists fall back to a binary search.
        int lo = Math.Min(segments - 1, (int)(t * segments));
        if (vertexTimes[lo] > t || (lo + 1 < segments && vertexTimes[lo + 1] <= t))
        {
            lo = 0;
            int hi = segments - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) >> 1;
                if (vertexTimes[mid] <= t)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid - 1;
                }
            }
        }

        a = lo;
        b = a + 1 < n ? a + 1 : 0;
        float timeA = vertexTimes[a];
        float timeB = b == 0 ? 1f : vertexTimes[b];
        f = timeB > timeA ? Math.Clamp((t - timeA) / (timeB - timeA), 0f, 1f) : 0f;
    }

    private void FindClosest(Vector3 position, out int bestA, out int bestB, out float bestF)
    {
        int n = vertexPoints.Length;
        int segments = isClosedLoop ? n : n - 1;
        bestA = 0;
        bestB = n > 1 ? 1 : 0;
        bestF = 0f;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < segments; i++)
        {
            int j = i + 1 < n ? i + 1 : 0;
            Vector3 p = vertexPoints[i];
            Vector3 chord = vertexPoints[j] - p;
            float chordSquared = chord.LengthSquared();
            float f = chordSquared > 0f ? Math.Clamp(Vector3.Dot(position - p, chord) / chordSquared, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(position, p + chord * f);
            if (d < bestDistance)
            {
                bestDistance = d;
                bestA = i;
                bestB = j;
                bestF = f;
            }
        }
    }

    /// <summary>Normals, cumulative lengths and times from the points and (raw) tangents; returns the length.</summary>
    private float Finish()
    {
        int n = vertexPoints.Length;
        for (int i = 0; i < n; i++)
        {
            Vector3 raw = vertexTangents[i];
            Vector3 fallback = n > 1
                ? vertexPoints[Math.Min(i + 1, n - 1)] - vertexPoints[Math.Max(i - 1, 0)]
                : Vector3.UnitZ;
            vertexTangents[i] = PathMath.NormalizeOr(raw, PathMath.NormalizeOr(fallback, Vector3.UnitZ));
        }

        if (space == PathSpace.XZ)
        {
            PlanarNormals();
        }
        else
        {
            TwistFreeNormals();
        }

        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                total += Vector3.Distance(vertexPoints[i - 1], vertexPoints[i]);
            }

            vertexLengths[i] = total;
        }

        if (isClosedLoop)
        {
            total += Vector3.Distance(vertexPoints[n - 1], vertexPoints[0]);
        }

        for (int i = 0; i < n; i++)
        {
            vertexTimes[i] = total > 0f ? vertexLengths[i] / total : 0f;
        }

        if (!isClosedLoop && total > 0f)
        {
            vertexTimes[n - 1] = 1f;
        }

        return total;
    }

    private void PlanarNormals()
    {
        Vector3 previous = PathMath.NormalizeOr(Vector3.Cross(up, vertexTangents[0]), Vector3.UnitX);
        for (int i = 0; i < vertexPoints.Length; i++)
        {
            // Right of travel seen from above: up × forward in our left-handed frame ((0,0,1) gives (1,0,0)).
            previous = PathMath.NormalizeOr(Vector3.Cross(up, vertexTangents[i]), previous);
            vertexNormals[i] = previous;
        }
    }

    /// <summary>
    /// Carries the normal along the path by double reflection (a rotation-minimising frame), starting to the
    /// right of travel. On a closed path the twist left over at the seam is spread evenly over the vertices.
    /// </summary>
    private void TwistFreeNormals()
    {
        int n = vertexPoints.Length;
        Vector3 t0 = vertexTangents[0];
        Vector3 r = Vector3.Cross(up, t0);
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.UnitX - t0 * Vector3.Dot(t0, Vector3.UnitX);
            if (r.LengthSquared() < 1e-12f)
            {
                r = Vector3.UnitZ - t0 * Vector3.Dot(t0, Vector3.UnitZ);
            }
        }

        vertexNormals[0] = Vector3.Normalize(r);
        for (int i = 0; i + 1 < n; i++)
        {
            vertexNormals[i + 1] = Transport(i, i + 1, vertexNormals[i]);
        }

        if (isClosedLoop && n > 1)
        {
            Vector3 arrived = Transport(n - 1, 0, vertexNormals[n - 1]);
            Vector3 start = vertexNormals[0];
            float twist = MathF.Atan2(Vector3.Dot(Vector3.Cross(arrived, start), t0), Vector3.Dot(arrived, start));
            for (int i = 1; i < n; i++)
            {
                vertexNormals[i] = Vector3.Normalize(PathMath.RotateAbout(vertexNormals[i], vertexTangents[i], twist * i / n));
            }
        }
    }

    private Vector3 Transport(int from, int to, Vector3 normal)
    {
        Vector3 v1 = vertexPoints[to] - vertexPoints[from];
        float c1 = Vector3.Dot(v1, v1);
        Vector3 rL = normal;
        Vector3 tL = vertexTangents[from];
        if (c1 > 1e-12f)
        {
            rL = normal - v1 * (2f / c1 * Vector3.Dot(v1, normal));
            tL = tL - v1 * (2f / c1 * Vector3.Dot(v1, tL));
        }

        Vector3 tangent = vertexTangents[to];
        Vector3 v2 = tangent - tL;
        float c2 = Vector3.Dot(v2, v2);
        Vector3 next = c2 > 1e-12f ? rL - v2 * (2f / c2 * Vector3.Dot(v2, rL)) : rL;

        // Keep it exactly across the tangent so rounding does not build up along long paths.
        next -= tangent * Vector3.Dot(tangent, next);
        return PathMath.NormalizeOr(next, normal);
    }
}
