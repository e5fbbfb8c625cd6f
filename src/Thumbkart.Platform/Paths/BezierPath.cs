using System.Numerics;

namespace Thumbkart.Platform.Paths;

/// <summary>
/// A chain of cubic Bézier segments through a list of anchors, open or closed.
/// Points are stored anchor, control, control, anchor, ...: anchor k sits at index 3k, its control toward
/// the previous anchor at 3k - 1 and its control toward the next anchor at 3k + 1 (indices wrap on a closed
/// path, which has one more segment from the last anchor back to the first).
/// </summary>
/// <remarks>
/// In <see cref="PathControlMode.Automatic"/> mode every control point follows from the anchors: at an
/// anchor the tangent runs along the bisector of the directions to its two neighbours, and each control
/// sits <see cref="AutoControlLength"/> × the distance to that neighbour away from the anchor. The end
/// anchors of an open path aim their control half-way toward the neighbouring control point.
/// Every change bumps <see cref="Version"/>, which is what sampled paths compare against.
/// </remarks>
public sealed class BezierPath
{
    private readonly List<Vector3> points = new();
    private bool isClosed;
    private PathSpace space;
    private PathControlMode controlMode;
    private float autoControlLength = 0.3f;

    /// <summary>A path through anchors in the ground plane: anchor (a, b) is the point (a, 0, b).</summary>
    public BezierPath(IReadOnlyList<Vector2> anchors, bool isClosed = false, PathSpace space = PathSpace.XZ)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        var asPoints = new Vector3[anchors.Count];
        for (int i = 0; i < asPoints.Length; i++)
        {
            asPoints[i] = new Vector3(anchors[i].X, 0f, anchors[i].Y);
        }

        Initialise(asPoints, isClosed, space);
    }

    /// <summary>A path through anchors anywhere in space (flattened onto y = 0 when <paramref name="space"/> is XZ).</summary>
    public BezierPath(IReadOnlyList<Vector3> anchors, bool isClosed = false, PathSpace space = PathSpace.XYZ)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        Initialise(anchors, isClosed, space);
    }

    /// <summary>Bumped on every change of a point or a setting.</summary>
    public int Version { get; private set; }

    public int NumPoints => points.Count;

    public int NumAnchorPoints => isClosed ? points.Count / 3 : (points.Count + 2) / 3;

    public int NumSegments => points.Count / 3;

    /// <summary>Point <paramref name="index"/> of the anchor-control-control-anchor sequence.</summary>
    public Vector3 this[int index] => points[index];

    public bool IsClosed
    {
        get => isClosed;
        set
        {
            if (isClosed == value)
            {
                return;
            }

            isClosed = value;
            if (value)
            {
                // The closing segment gets controls a third of the way along its chord; automatic mode
                // replaces them (and the now-interior ends' controls) right below.
                Vector3 last = points[^1];
                Vector3 first = points[0];
                points.Add(Vector3.Lerp(last, first, 1f / 3f));
                points.Add(Vector3.Lerp(last, first, 2f / 3f));
            }
            else
            {
                points.RemoveRange(points.Count - 2, 2);
            }

            Changed(recomputeControls: true);
        }
    }

    /// <summary>The space of the path; switching to XZ drops every point onto y = 0.</summary>
    public PathSpace Space
    {
        get => space;
        set
        {
            if (space == value)
            {
                return;
            }

            space = value;
            if (value == PathSpace.XZ)
            {
                for (int i = 0; i < points.Count; i++)
                {
                    points[i] = Flatten(points[i]);
                }
            }

            Changed(recomputeControls: true);
        }
    }

    public PathControlMode ControlPointMode
    {
        get => controlMode;
        set
        {
            if (controlMode == value)
            {
                return;
            }

            controlMode = value;
            Changed(recomputeControls: true);
        }
    }

    /// <summary>Length factor of the automatic control points (a fraction of the distance to each neighbour); never negative.</summary>
    public float AutoControlLength
    {
        get => autoControlLength;
        set
        {
            float clamped = MathF.Max(0f, value);
            if (clamped == autoControlLength)
            {
                return;
            }

            autoControlLength = clamped;
            Changed(recomputeControls: true);
        }
    }

    public Vector3 GetAnchor(int anchorIndex) => points[anchorIndex * 3];

    /// <summary>The four points of segment <paramref name="segmentIndex"/>.</summary>
    public BezierSegment GetSegment(int segmentIndex)
    {
        if ((uint)segmentIndex >= (uint)NumSegments)
        {
            throw new ArgumentOutOfRangeException(nameof(segmentIndex));
        }

        int i = segmentIndex * 3;
        return new BezierSegment(points[i], points[i + 1], points[i + 2], points[LoopIndex(i + 3)]);
    }

    /// <summary>
    /// Moves one point. An anchor carries its two controls along; a control moves its opposite one as the
    /// control mode says. In automatic mode only anchors can be moved (control points follow them).
    /// </summary>
    public void MovePoint(int index, Vector3 position)
    {
        if ((uint)index >= (uint)points.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        if (space == PathSpace.XZ)
        {
            position = Flatten(position);
        }

        bool isAnchor = index % 3 == 0;
        if (!isAnchor && controlMode == PathControlMode.Automatic)
        {
            return;
        }

        Vector3 delta = position - points[index];
        points[index] = position;

        if (isAnchor)
        {
            if (controlMode != PathControlMode.Automatic)
            {
                ShiftIfPresent(index - 1, delta);
                ShiftIfPresent(index + 1, delta);
            }
        }
        else if (controlMode is PathControlMode.Aligned or PathControlMode.Mirrored)
        {
            bool towardNext = index % 3 == 1;
            int anchor = towardNext ? index - 1 : index + 1;
            int opposite = towardNext ? index - 2 : index + 2;
            if (IsPresent(opposite) && IsPresent(anchor))
            {
                Vector3 anchorPos = points[LoopIndex(anchor)];
                Vector3 away = anchorPos - position;
                float awayLength = away.Length();
                if (awayLength > 1e-6f)
                {
                    int o = LoopIndex(opposite);
                    float keep = controlMode == PathControlMode.Mirrored
                        ? awayLength
                        : Vector3.Distance(anchorPos, points[o]);
                    points[o] = anchorPos + away / awayLength * keep;
                }
            }
        }

        Changed(recomputeControls: isAnchor);
    }

    /// <summary>Moves anchor <paramref name="anchorIndex"/> (with its controls, or recomputing them in automatic mode).</summary>
    public void SetAnchor(int anchorIndex, Vector3 position) => MovePoint(anchorIndex * 3, position);

    /// <summary>Appends an anchor after the last one (before the closing segment on a closed path).</summary>
    public void AddAnchor(Vector3 position)
    {
        if (space == PathSpace.XZ)
        {
            position = Flatten(position);
        }

        int lastAnchor = isClosed ? points.Count - 3 : points.Count - 1;
        Vector3 from = points[lastAnchor];
        int insertAt = lastAnchor + 1;
        points.Insert(insertAt, Vector3.Lerp(from, position, 1f / 3f));
        points.Insert(insertAt + 1, Vector3.Lerp(from, position, 2f / 3f));
        points.Insert(insertAt + 2, position);
        Changed(recomputeControls: true);
    }

    private void Initialise(IReadOnlyList<Vector3> anchors, bool closed, PathSpace pathSpace)
    {
        if (anchors.Count < 2)
        {
            throw new ArgumentException("A path needs at least two anchors.", nameof(anchors));
        }

        space = pathSpace;
        isClosed = closed;
        controlMode = PathControlMode.Automatic;
        int count = anchors.Count;
        int segments = closed ? count : count - 1;
        for (int s = 0; s < segments; s++)
        {
            Vector3 a = Place(anchors[s]);
            Vector3 b = Place(anchors[(s + 1) % count]);
            points.Add(a);
            points.Add(Vector3.Lerp(a, b, 1f / 3f));
            points.Add(Vector3.Lerp(a, b, 2f / 3f));
        }

        if (!closed)
        {
            points.Add(Place(anchors[count - 1]));
        }

        RecomputeAutomaticControls();
    }

    private Vector3 Place(Vector3 p) => space == PathSpace.XZ ? Flatten(p) : p;

    private static Vector3 Flatten(Vector3 p) => new(p.X, 0f, p.Z);

    private void Changed(bool recomputeControls)
    {
        if (recomputeControls && controlMode == PathControlMode.Automatic)
        {
            RecomputeAutomaticControls();
        }

        Version++;
    }

    private void RecomputeAutomaticControls()
    {
        int anchorCount = NumAnchorPoints;
        for (int k = 0; k < anchorCount; k++)
        {
            int i = k * 3;
            bool hasPrevious = isClosed || k > 0;
            bool hasNext = isClosed || k < anchorCount - 1;
            if (!hasPrevious || !hasNext)
            {
                continue;
            }

            Vector3 anchor = points[i];
            Vector3 toPrevious = points[LoopIndex(i - 3)] - anchor;
            Vector3 toNext = points[LoopIndex(i + 3)] - anchor;
            float previousDistance = toPrevious.Length();
            float nextDistance = toNext.Length();

            // Bisector of the turn: the difference of the unit vectors toward the next and the previous
            // neighbour. Missing or opposite-cancelling directions fall back to whichever one exists.
            Vector3 uPrevious = previousDistance > 1e-6f ? toPrevious / previousDistance : Vector3.Zero;
            Vector3 uNext = nextDistance > 1e-6f ? toNext / nextDistance : Vector3.Zero;
            Vector3 tangent = uNext - uPrevious;
            float tangentLength = tangent.Length();
            if (tangentLength > 1e-6f)
            {
                tangent /= tangentLength;
            }
            else if (uNext != Vector3.Zero && uPrevious != Vector3.Zero)
            {
                // Both neighbours lie the same way: the curve turns right round here, so cross over.
                tangent = Across(uNext);
            }
            else
            {
                tangent = uNext != Vector3.Zero ? uNext : -uPrevious;
            }

            points[LoopIndex(i - 1)] = anchor - tangent * (previousDistance * autoControlLength);
            points[LoopIndex(i + 1)] = anchor + tangent * (nextDistance * autoControlLength);
        }

        if (!isClosed)
        {
            // An open end aims its control at the neighbour's inner control (or, on a one-segment path,
            // at the neighbour itself), so the curve leaves along its own direction instead of kinking.
            int last = points.Count - 1;
            bool oneSegment = anchorCount == 2;
            points[1] = EndControl(points[0], oneSegment ? points[last] : points[2], points[3]);
            points[last - 1] = EndControl(points[last], oneSegment ? points[0] : points[last - 2], points[last - 3]);
        }
    }

    private Vector3 EndControl(Vector3 anchor, Vector3 aim, Vector3 neighbour)
    {
        Vector3 direction = aim - anchor;
        float length = direction.Length();
        if (length <= 1e-6f)
        {
            direction = neighbour - anchor;
            length = direction.Length();
            if (length <= 1e-6f)
            {
                return anchor;
            }
        }

        return anchor + direction / length * (Vector3.Distance(anchor, neighbour) * autoControlLength);
    }

    /// <summary>A unit vector perpendicular to <paramref name="direction"/>, horizontal where possible.</summary>
    private static Vector3 Across(Vector3 direction)
    {
        Vector3 across = Vector3.Cross(Vector3.UnitY, direction);
        if (across.LengthSquared() < 1e-12f)
        {
            across = Vector3.Cross(Vector3.UnitX, direction);
        }

        return Vector3.Normalize(across);
    }

    private bool IsPresent(int index) => isClosed || (index >= 0 && index < points.Count);

    private void ShiftIfPresent(int index, Vector3 delta)
    {
        if (IsPresent(index))
        {
            int i = LoopIndex(index);
            points[i] += delta;
        }
    }

    private int LoopIndex(int index)
    {
        int n = points.Count;
        return ((index % n) + n) % n;
    }
}
