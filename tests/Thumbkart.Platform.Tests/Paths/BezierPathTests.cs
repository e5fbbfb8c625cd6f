/*
 * Checks how BezierPath lays out, derives and edits its control points. Points are stored as
 * anchor, control, control, anchor, so anchor k sits at index 3 * k and an open path of n anchors
 * has 3 * (n - 1) + 1 points. A new path starts with automatic controls, so tests that place
 * controls by hand first switch the mode to Free. The remaining tests cover closing and opening,
 * flattening to the ground plane and the two-anchor minimum. The generated track anchors declared
 * here also feed the sampled-path and component tests.
 */
using System.Numerics;
using Thumbkart.Platform.Paths;
using static Thumbkart.Platform.Tests.Paths.PathAssert;

namespace Thumbkart.Platform.Tests.Paths;

public sealed class BezierPathTests
{
    // A generated track: start, straight lead-in, straight, one swing to the side, straight, run-out.
    internal static readonly Vector2[] GeneratedTrackAnchors =
    [
        new(0, -10), new(0, 0), new(0, 10), new(-4, 25), new(-4, 35), new(-4, 65),
    ];

    /// <summary>
    /// Six anchors give 5 segments and 3 * 5 + 1 = 16 points. A Vector2 anchor (x, y) lands at (x,
    /// 0, y), so its second coordinate becomes world z.
    /// </summary>
    [Fact]
    public void Ground_plane_anchors_become_points_at_height_zero_in_anchor_control_control_order()
    {
        var path = new BezierPath(GeneratedTrackAnchors);

        Assert.Equal(PathSpace.XZ, path.Space);
        Assert.False(path.IsClosed);
        Assert.Equal(6, path.NumAnchorPoints);
        Assert.Equal(5, path.NumSegments);
        Assert.Equal(16, path.NumPoints);
        for (int k = 0; k < GeneratedTrackAnchors.Length; k++)
        {
            Assert.Equal(new Vector3(GeneratedTrackAnchors[k].X, 0, GeneratedTrackAnchors[k].Y), path.GetAnchor(k));
            Assert.Equal(path.GetAnchor(k), path[3 * k]);
        }

        // Covers the controls as well as the anchors: a control off the plane would lift the curve
        // between two flat anchors.
        for (int i = 0; i < path.NumPoints; i++)
        {
            Assert.Equal(0f, path[i].Y);
        }
    }

    [Fact]
    public void Automatic_controls_lie_on_the_bisector_at_the_auto_control_length_times_the_neighbour_distance()
    {
        // A right-angle corner at (0, 0, 10): from +z travel to +x travel; neighbours 10 and 20 away.
        var path = new BezierPath([new Vector2(0, 0), new Vector2(0, 10), new Vector2(20, 10)]) { AutoControlLength = 0.5f };

        // The bisector is the normalised sum of the incoming direction +z and the outgoing
        // direction +x. With a factor of 0.5 the handles are 0.5 * 10 = 5 back towards the
        // previous anchor and 0.5 * 20 = 10 on towards the next, so the two sides differ in length
        // but share one line.
        Vector3 bisector = Vector3.Normalize(new Vector3(1, 0, 1));
        Vector3 corner = V(0, 0, 10);
        Near(corner - bisector * 5f, path[2]);
        Near(corner + bisector * 10f, path[4]);

        // The open ends aim at the neighbouring control, at the same length rule.
        Near(Vector3.Normalize(path[2] - path[0]) * 5f, path[1]);
        // Point 6 is the last anchor. Its handle points back at control 4 and takes its length
        // from the last segment, 0.5 * 20 = 10.
        Near(V(20, 0, 10) + Vector3.Normalize(path[4] - path[6]) * 10f, path[5]);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Changing_the_auto_control_length_rescales_every_handle(float length)
    {
        var path = new BezierPath(GeneratedTrackAnchors);
        // The version must move even though no anchor did, because the controls, and with them the
        // curve, have changed.
        int before = path.Version;
        path.AutoControlLength = length;

        Assert.NotEqual(before, path.Version);
        // End anchors are skipped because they have a control on one side only: 3 * k - 1 would be
        // -1 for the first, and 3 * k + 1 would run past the end for the last. At length 0.1,
        // anchor 1 has neighbours 10 away on both sides, so both its handles are 1 long.
        for (int k = 1; k < path.NumAnchorPoints - 1; k++)
        {
            Vector3 anchor = path.GetAnchor(k);
            Near(length * Vector3.Distance(anchor, path.GetAnchor(k - 1)), Vector3.Distance(anchor, path[3 * k - 1]), 1e-3f);
            Near(length * Vector3.Distance(anchor, path.GetAnchor(k + 1)), Vector3.Distance(anchor, path[3 * k + 1]), 1e-3f);
        }
    }

    [Fact]
    public void Automatic_path_is_smooth_through_every_anchor_and_straight_where_the_anchors_are_in_line()
    {
        var path = new BezierPath(GeneratedTrackAnchors) { AutoControlLength = 0.5f };

        for (int k = 1; k < path.NumAnchorPoints - 1; k++)
        {
            // Both vectors point along travel, from the control before the anchor to the anchor
            // and from the anchor to the control after it. A dot product of 1 between their unit
            // vectors means no kink; -1 would mean the path folds back.
            Vector3 incoming = path.GetAnchor(k) - path[3 * k - 1];
            Vector3 outgoing = path[3 * k + 1] - path.GetAnchor(k);
            Near(1f, Vector3.Dot(Vector3.Normalize(incoming), Vector3.Normalize(outgoing)), 1e-5f);
        }

        // The lead-in from (0, -10) to (0, 0) has both neighbours of (0, 0) on the z axis: it stays on it.
        BezierSegment leadIn = path.GetSegment(0);
        // The step 0.125 is exact in binary, so the loop does reach u = 1. The four points have z
        // = -10, -5, -5 and 0, which keeps the z derivative above zero at both ends and in
        // between.
        for (float u = 0; u <= 1f; u += 0.125f)
        {
            Near(0f, leadIn.Evaluate(u).X, 1e-5f);
            Assert.True(leadIn.Derivative(u).Z > 0f);
        }
    }

    [Fact]
    public void Closing_adds_a_segment_back_to_the_first_anchor_and_opening_removes_it()
    {
        // Three anchors make 7 points when open. Closing adds the two controls of the returning
        // segment, giving 3 * 3 = 9 points without repeating the first anchor.
        var path = new BezierPath([new Vector2(0, 0), new Vector2(0, 10), new Vector2(10, 10)]);
        int version = path.Version;

        path.IsClosed = true;
        Assert.Equal(9, path.NumPoints);
        Assert.Equal(3, path.NumSegments);
        Assert.Equal(3, path.NumAnchorPoints);
        Assert.Equal(path.GetAnchor(0), path.GetSegment(2).P3);
        Assert.Equal(path.GetAnchor(2), path.GetSegment(2).P0);

        // The first anchor is interior now: its controls are on one line through it.
        Vector3 incoming = path[0] - path[8];
        Vector3 outgoing = path[1] - path[0];
        Near(1f, Vector3.Dot(Vector3.Normalize(incoming), Vector3.Normalize(outgoing)), 1e-5f);

        path.IsClosed = false;
        Assert.Equal(7, path.NumPoints);
        Assert.Equal(2, path.NumSegments);
        // Closing and opening must each raise the version at least once, even though the path ends
        // with the same anchors it began with.
        Assert.True(path.Version >= version + 2);
        // The valid segment indices are 0 and 1 again. Assert.Throws wants this exact exception
        // type, not a base or derived one.
        Assert.Throws<ArgumentOutOfRangeException>(() => path.GetSegment(2));
    }

    // Anchor 1 of a straight path along z sits at (0, 0, 10); its controls are points 2 and 4.
    [Theory]
    [InlineData(PathControlMode.Free, 0f, 0f, 13.333333f)]
    [InlineData(PathControlMode.Aligned, -2f, 0f, 12.666667f)]
    [InlineData(PathControlMode.Mirrored, -3f, 0f, 14f)]
    public void Moving_a_control_moves_the_opposite_one_as_the_mode_says(PathControlMode mode, float x, float y, float z)
    {
        // Controls start at thirds of each side, so point 2 is at z = 6.667 and point 4 at 13.333.
        // Moving point 2 to (3, 0, 6) gives it the offset (3, 0, -4) from the anchor, of length 5.
        // Free leaves point 4 alone. Aligned turns it to the opposite direction but keeps its
        // length of 3.333, giving (-2, 0, 12.667). Mirrored copies the length too, giving (-3, 0,
        // 14).
        var path = new BezierPath([new Vector2(0, 0), new Vector2(0, 10), new Vector2(0, 20)], space: PathSpace.XYZ);
        // Free has to be set before the loop, since automatic controls do not accept moves.
        path.ControlPointMode = PathControlMode.Free;
        for (int s = 0; s < path.NumSegments; s++)
        {
            BezierSegment segment = path.GetSegment(s);
            path.MovePoint(3 * s + 1, Vector3.Lerp(segment.P0, segment.P3, 1f / 3f));
            path.MovePoint(3 * s + 2, Vector3.Lerp(segment.P0, segment.P3, 2f / 3f));
        }

        // The mode under test is set only after both controls are in place; set earlier, each move
        // in the loop could shift the opposite control.
        path.ControlPointMode = mode;
        path.MovePoint(2, V(3, 0, 6));

        Assert.Equal(V(3, 0, 6), path[2]);
        Near(V(x, y, z), path[4]);
    }

    [Fact]
    public void Moving_an_anchor_carries_its_controls_unless_they_are_automatic()
    {
        var free = new BezierPath([new Vector2(0, 0), new Vector2(0, 10), new Vector2(0, 20)]);
        free.ControlPointMode = PathControlMode.Free;
        Vector3 before2 = free[2];
        Vector3 before4 = free[4];
        // In Free mode the anchor's shift of (2, 0, 0) is added to both neighbouring controls,
        // which keeps the handles' shape.
        free.SetAnchor(1, V(2, 0, 10));
        Near(before2 + V(2, 0, 0), free[2]);
        Near(before4 + V(2, 0, 0), free[4]);

        var automatic = new BezierPath([new Vector2(0, 0), new Vector2(0, 10), new Vector2(0, 20)]);
        Vector3 control = automatic[2];
        // A move of an automatic control is ignored without an exception. Only the anchor move
        // below changes the controls, which are then derived afresh and stay on one line through
        // the anchor.
        automatic.MovePoint(2, V(5, 0, 5));
        Assert.Equal(control, automatic[2]);
        automatic.SetAnchor(1, V(2, 0, 10));
        Vector3 incoming = automatic[3] - automatic[2];
        Vector3 outgoing = automatic[4] - automatic[3];
        Near(1f, Vector3.Dot(Vector3.Normalize(incoming), Vector3.Normalize(outgoing)), 1e-5f);
    }

    [Fact]
    public void Ground_plane_path_drops_every_point_onto_height_zero()
    {
        // Height is dropped on each way in: the constructor, MovePoint, AddAnchor and a later
        // change of Space. Point 3 is anchor 1, and the added anchor becomes number 3.
        var path = new BezierPath([V(0, 3, 0), V(0, -2, 10), V(5, 1, 20)], space: PathSpace.XZ);
        Assert.All(Enumerable.Range(0, path.NumPoints), i => Assert.Equal(0f, path[i].Y));

        path.MovePoint(3, V(1, 7, 10));
        path.AddAnchor(V(5, 4, 30));
        Assert.Equal(V(1, 0, 10), path.GetAnchor(1));
        Assert.Equal(V(5, 0, 30), path.GetAnchor(3));

        var lifted = new BezierPath([V(0, 3, 0), V(0, -2, 10)]);
        lifted.Space = PathSpace.XZ;
        Assert.Equal(V(0, 0, 10), lifted.GetAnchor(1));
    }

    [Fact]
    public void A_path_needs_two_anchors()
    {
        // One anchor and none at all both fail in the constructor, so a path has at least one
        // segment from the start.
        Assert.Throws<ArgumentException>(() => new BezierPath([new Vector2(1, 1)]));
        Assert.Throws<ArgumentException>(() => new BezierPath(Array.Empty<Vector3>()));
    }
}
