using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>
/// A ribbon behind a moving object: it records world positions while <see cref="emitting"/> and forgets each
/// one <see cref="time"/> seconds after it was recorded. Width and colour run from the newest point (start)
/// to a point about to expire (end).
/// </summary>
/// <remarks>
/// Points sit in a ring buffer of <see cref="maxPoints"/>; when it is full the oldest point gives way.
/// The backend draws the recorded points and, while emitting, the object's current position as the head.
/// </remarks>
public sealed class TrailRenderer : Renderer
{
    private TrailPoint[] ring;
    private int head;
    private int count;
    private Vector3 lastSeen;
    private bool hasLastSeen;

    public TrailRenderer()
    {
        ring = new TrailPoint[maxPointsValue];
    }

    private int maxPointsValue = 128;

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 0.5f;

    /// <summary>Width at the newest point.</summary>
    public float startWidth { get; set; } = 0.2f;

    /// <summary>Width at a point about to expire.</summary>
    public float endWidth { get; set; }

    /// <summary>When set, width over normalised age (0 newest, 1 expiring) in place of the start/end blend.</summary>
    public AnimationCurve? widthCurve { get; set; }

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white.WithAlpha(0f);

    /// <summary>The object must move this far from the last point before a new one is recorded.</summary>
    public float minVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are recorded; old ones still expire while false.</summary>
    public bool emitting { get; set; } = true;

    /// <summary>Capacity of the ring buffer; changing it drops the recorded points.</summary>
    public int maxPoints
    {
        get => maxPointsValue;
        set
        {
            var v = Math.Max(2, value);
            if (v == maxPointsValue)
            {
                return;
            }

            maxPointsValue = v;
            ring = new TrailPoint[v];
            Clear();
        }
    }

    /// <summary>Number of recorded points.</summary>
    public int positionCount => count;

    public override Bounds bounds
    {
        get
        {
            var current = transform.position;
            var box = new Bounds(current, Vector3.Zero);
            for (var i = 0; i < count; i++)
            {
                box.Encapsulate(GetPoint(i).position);
            }

            box.Expand(MathF.Max(startWidth, endWidth));
            return box;
        }
    }

    /// <summary>Point <paramref name="index"/> of the recorded ones, 0 the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"The trail has {count} points; {index} was asked.");
        }

        return ring[(head + index) % ring.Length];
    }

    public Vector3 GetPosition(int index) => GetPoint(index).position;

    /// <summary>Copies the recorded positions, oldest first, into <paramref name="destination"/>; returns how many.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        var n = Math.Min(count, destination.Length);
        for (var i = 0; i < n; i++)
        {
            destination[i] = ring[(head + i) % ring.Length].position;
        }

        return n;
    }

    /// <summary>Forgets every recorded point.</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
        hasLastSeen = false;
    }

    /// <summary>Records a point at a world position now, whatever the distance to the last one.</summary>
    public void AddPosition(Vector3 position) => Push(new TrailPoint(position, Time.time));

    /// <summary>0 for a point recorded now, 1 for one about to expire.</summary>
    public float NormalizedAge(in TrailPoint point) => time > 0f ? Math.Clamp((Time.time - point.time) / time, 0f, 1f) : 1f;

    public float EvaluateWidth(float normalizedAge) =>
        widthCurve?.Evaluate(normalizedAge) ?? startWidth + (endWidth - startWidth) * normalizedAge;

    public Color EvaluateColor(float normalizedAge) => Color.LerpUnclamped(startColor, endColor, normalizedAge);

    protected internal override void LateUpdate()
    {
        var now = Time.time;
        while (count > 0 && now - ring[head].time >= time)
        {
            head = (head + 1) % ring.Length;
            count--;
        }

        if (!emitting)
        {
            return;
        }

        var position = transform.position;
        // An empty trail starts again only when the object moves, so one standing still stays empty.
        var starts = count == 0 && (!hasLastSeen || position != lastSeen);
        if (starts || (count > 0 && Vector3.Distance(GetPoint(count - 1).position, position) >= minVertexDistance))
        {
            Push(new TrailPoint(position, now));
        }

        lastSeen = position;
        hasLastSeen = true;
    }

    private void Push(TrailPoint point)
    {
        if (count == ring.Length)
        {
            head = (head + 1) % ring.Length;
            count--;
        }

        ring[(head + count) % ring.Length] = point;
        count++;
    }
}
