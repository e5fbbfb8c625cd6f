using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>A recorded point of a trail: where the object was, and when (game time).</summary>
public readonly struct TrailPoint
{
    public TrailPoint(Vector3 position, float time)
    {
        this.position = position;
        this.time = time;
    }

    public Vector3 position { get; }

    public float time { get; }
}
