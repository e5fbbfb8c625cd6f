using System.Numerics;

namespace Thumbkart.Platform.Paths;

/// <summary>One cubic Bézier segment: anchor <see cref="P0"/>, controls <see cref="P1"/> and <see cref="P2"/>, anchor <see cref="P3"/>.</summary>
public readonly struct BezierSegment
{
    public readonly Vector3 P0;
    public readonly Vector3 P1;
    public readonly Vector3 P2;
    public readonly Vector3 P3;

    public BezierSegment(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        P0 = p0;
        P1 = p1;
        P2 = p2;
        P3 = p3;
    }

    /// <summary>The point at curve parameter u in [0, 1] (Bernstein form).</summary>
    public Vector3 Evaluate(float u)
    {
        float v = 1f - u;
        float vv = v * v;
        float uu = u * u;
        return (vv * v) * P0 + (3f * vv * u) * P1 + (3f * v * uu) * P2 + (uu * u) * P3;
    }

    /// <summary>The first derivative with respect to u: the (unnormalised) direction of travel.</summary>
    public Vector3 Derivative(float u)
    {
        float v = 1f - u;
        return (3f * v * v) * (P1 - P0) + (6f * v * u) * (P2 - P1) + (3f * u * u) * (P3 - P2);
    }

    /// <summary>
    /// A cheap length estimate: the average of the chord and the control polygon, which bracket the true
    /// length from below and above. Used to choose how finely to sample.
    /// </summary>
    public float EstimatedLength()
    {
        float chord = Vector3.Distance(P0, P3);
        float polygon = Vector3.Distance(P0, P1) + Vector3.Distance(P1, P2) + Vector3.Distance(P2, P3);
        return 0.5f * (chord + polygon);
    }
}
