using System.Numerics;
using BenchmarkDotNet.Attributes;
using Thumbkart.Platform.Paths;

namespace Thumbkart.Benchmarks.Paths;

/// <summary>
/// Track path queries as the race uses them (point, normal and orientation at a fraction, looping), on a
/// generated-size track of 15 anchors sampled at one vertex per world unit. Queries must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PathQueryBenchmarks
{
    private const int Queries = 10_000;

    private BezierPath bezier = null!;
    private VertexPath path = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The shape of a generated track: straight lead-in, swings alternating sides, straight run-out.
        var random = new Random(7);
        var anchors = new List<Vector2> { new(0, -10), new(0, 0), new(0, 10), new(0, 20) };
        float x = 0f;
        float z = 20f;
        for (int i = 3; i < 13; i++)
        {
            x += (i % 2 == 0 ? 1 : -1) * (5f + 15f * (float)random.NextDouble());
            z += 15f + 25f * (float)random.NextDouble();
            anchors.Add(new Vector2(x, z));
        }

        anchors.Add(new Vector2(x, z + 10f));
        anchors.Add(new Vector2(x, z + 40f));
        bezier = new BezierPath(anchors) { AutoControlLength = 0.5f };
        path = new VertexPath(bezier, 1f);
    }

    [Benchmark(Description = "10,000 × point + normal + rotation at a looping fraction")]
    public float QueriesAtTime()
    {
        float sum = 0f;
        for (int i = 0; i < Queries; i++)
        {
            // Fractions run past 1 like a kart's progression, so the loop rule is exercised too.
            float t = i * 0.000137f;
            Vector3 p = path.GetPointAtTime(t);
            Vector3 n = path.GetNormal(t);
            Quaternion q = path.GetRotation(t);
            sum += p.X + n.Z + q.W;
        }

        return sum;
    }

    [Benchmark(Description = "10,000 × point + normal + rotation at a distance")]
    public float QueriesAtDistance()
    {
        float sum = 0f;
        float step = path.length / Queries;
        for (int i = 0; i < Queries; i++)
        {
            float d = i * step;
            Vector3 p = path.GetPointAtDistance(d);
            Vector3 n = path.GetNormalAtDistance(d);
            Quaternion q = path.GetRotationAtDistance(d);
            sum += p.X + n.Z + q.W;
        }

        return sum;
    }

    [Benchmark(Description = "Sample the track into a vertex path (once per level)")]
    public int Sample() => new VertexPath(bezier, 1f).NumPoints;
}
