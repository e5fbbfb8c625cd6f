/*
 * Checks VertexPath, which samples a curve into evenly spaced vertices and answers queries by
 * fraction, distance or nearest point. The helpers build a straight line, the generated track and
 * a near-perfect circle, whose answers can be worked out by hand. Most queries are checked against
 * directions and normals in the ground plane, where the normal points to the right of travel.
 * Other tests cover the end-of-path rules, closed loops and their seam, a three-dimensional knot,
 * placement by a matrix, ready-made vertices and degenerate anchors.
 */
using System.Numerics;
using Thumbkart.Platform.Paths;
using static Thumbkart.Platform.Tests.Paths.PathAssert;

namespace Thumbkart.Platform.Tests.Paths;

public sealed class VertexPathTests
{
    /// <summary>
    /// The line runs from the origin along +z, so the point at fraction t is simply (0, 0, t *
    /// length).
    /// </summary>
    private static VertexPath Straight(float length = 10f, float spacing = 1f) =>
        new(new BezierPath([new Vector2(0, 0), new Vector2(0, length)]), spacing);

    /// <summary>
    /// The anchors are lifted to height 0 as Vector3 values, so that both spaces get identical
    /// coordinates and their results can be compared vertex by vertex.
    /// </summary>
    private static VertexPath GeneratedTrack(PathSpace space = PathSpace.XZ, float spacing = 1f)
    {
        var anchors = BezierPathTests.GeneratedTrackAnchors.Select(a => new Vector3(a.X, 0, a.Y)).ToArray();
        return new VertexPath(new BezierPath(anchors, space: space) { AutoControlLength = 0.5f }, spacing);
    }

    /// <summary>A closed loop of four anchors on a circle; this handle length keeps it within 0.03 % of round.</summary>
    private static VertexPath Circle(float radius, float spacing = 0.5f)
    {
        // A quarter circle needs handles of about 0.55228 times the radius. Neighbouring anchors
        // are 1.41421 radii apart, and the handle length is a factor of that distance, hence
        // 0.55228 / 1.41421 = 0.390524. The anchors run from +z to +x, clockwise seen from above.
        var path = new BezierPath(
            [new Vector2(0, radius), new Vector2(radius, 0), new Vector2(0, -radius), new Vector2(-radius, 0)],
            isClosed: true) { AutoControlLength = 0.390524f };
        return new VertexPath(path, spacing);
    }

    [Theory]
    [InlineData(0, 0, 0, 10, 1, 0, 0, PathSpace.XZ)]   // along +z: right is +x
    [InlineData(0, 0, 10, 0, 0, 0, -1, PathSpace.XZ)]  // along +x: right is -z
    [InlineData(0, 10, 0, 0, -1, 0, 0, PathSpace.XZ)]  // along -z: right is -x
    [InlineData(10, 0, 0, 0, 0, 0, 1, PathSpace.XZ)]   // along -x: right is +z
    [InlineData(0, 0, 0, 10, 1, 0, 0, PathSpace.XYZ)]
    [InlineData(0, 0, 10, 0, 0, 0, -1, PathSpace.XYZ)]
    public void Straight_path_has_its_length_and_normals_to_the_right_of_travel(
        float ax, float az, float bx, float bz, float nx, float ny, float nz, PathSpace space)
    {
        // A length of 10 at a spacing of 1 gives 11 vertices, both ends included. The expected
        // normal is up cross direction: for travel along +z, y cross z is +x.
        var path = new VertexPath(new BezierPath([new Vector3(ax, 0, az), new Vector3(bx, 0, bz)], space: space), 1f);
        Vector3 direction = Vector3.Normalize(V(bx - ax, 0, bz - az));

        Near(10f, path.length);
        Assert.Equal(11, path.NumPoints);
        Assert.Equal(V(0, 1, 0), path.up);
        Assert.False(path.isClosedLoop);
        Assert.Equal(space, path.space);
        Assert.Equal(0f, path.times[0]);
        Assert.Equal(1f, path.times[^1]);
        Near(V(ax, 0, az), path.points[0]);
        Near(V(bx, 0, bz), path.points[^1]);
        for (int i = 0; i < path.NumPoints; i++)
        {
            Near(direction, path.tangents[i]);
            Near(V(nx, ny, nz), path.normals[i]);
        }

        // Fraction 0.37 falls between vertices 3 and 4, so this covers interpolated answers as
        // well as stored ones.
        Near(V(nx, ny, nz), path.GetNormal(0.37f));
        Near(direction, path.GetDirection(0.37f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.37f)]
    [InlineData(4f)]
    public void Vertices_are_evenly_spaced_no_farther_apart_than_asked(float spacing)
    {
        VertexPath path = GeneratedTrack(spacing: spacing);
        // An open path with n vertices has n - 1 gaps, so an even split makes each gap the length
        // divided by n - 1.
        float gap = path.length / (path.NumPoints - 1);

        Assert.True(gap <= spacing + 1e-4f);
        Assert.True(path.length / spacing <= path.NumPoints - 1 + 1e-3f, "not more vertices than needed");
        for (int i = 1; i < path.NumPoints; i++)
        {
            // Vertices are even along the curve, while this measures the chord between them, which
            // is a little shorter in bends. The tolerance therefore scales with the gap.
            Near(gap, Vector3.Distance(path.points[i - 1], path.points[i]), gap * 2e-3f);
            // A vertex's time is its share of the total length, not its index. The next check
            // shows that the two nearly agree because the spacing is even.
            Near(path.cumulativeLengthAtEachVertex[i] / path.length, path.times[i], 1e-6f);
            Near((float)i / (path.NumPoints - 1), path.times[i], 1e-3f);
        }
    }

    [Fact]
    public void Generated_track_passes_its_anchors_with_unit_right_hand_normals_in_the_ground_plane()
    {
        VertexPath path = GeneratedTrack(spacing: 0.25f);

        // Longer than the anchor polyline, but not by much for gentle swings.
        float polyline = 0;
        // The straight lines between anchors add up to 10 + 10 + 15.52 + 10 + 30 = 75.52, so the
        // path may be at most about 79.3 long.
        for (int k = 1; k < BezierPathTests.GeneratedTrackAnchors.Length; k++)
        {
            polyline += Vector2.Distance(BezierPathTests.GeneratedTrackAnchors[k - 1], BezierPathTests.GeneratedTrackAnchors[k]);
        }

        Assert.InRange(path.length, polyline, polyline * 1.05f);
        foreach (Vector2 anchor in BezierPathTests.GeneratedTrackAnchors)
        {
            // An anchor need not coincide with a vertex, so the nearest point may lie on a chord
            // that cuts slightly inside the curve.
            Near(V(anchor.X, 0, anchor.Y), path.GetClosestPointOnPath(V(anchor.X, 0, anchor.Y)), 1e-3f);
        }

        for (int i = 0; i < path.NumPoints; i++)
        {
            // The zero tolerance demands a height of exactly 0, not merely close to it.
            Near(0f, path.points[i].Y, 0f);
            Near(1f, path.normals[i].Length(), 1e-5f);
            Near(0f, Vector3.Dot(path.normals[i], path.tangents[i]), 1e-5f);
            // The sign of the cross product fixes the side: +z cross +x is +y, whereas a normal to
            // the left would give -y.
            Near(V(0, 1, 0), Vector3.Cross(path.tangents[i], path.normals[i]), 1e-5f);
        }
    }

    /// <summary>
    /// Loop keeps 1 as the end of the path but maps 2 to the start, and it wraps -0.25 to 0.75.
    /// Reverse runs back from the end, so 1.25 becomes 0.75, and -0.25 becomes 0.25. Stop clamps to
    /// the range 0 to 1, infinity included. NaN under Loop becomes 0, so it cannot spread into a
    /// position.
    /// </summary>
    [Theory]
    [InlineData(EndOfPathInstruction.Loop, 0.25f, 0.25f)]
    [InlineData(EndOfPathInstruction.Loop, 1.25f, 0.25f)]
    [InlineData(EndOfPathInstruction.Loop, -0.25f, 0.75f)]
    [InlineData(EndOfPathInstruction.Loop, 1f, 1f)]
    [InlineData(EndOfPathInstruction.Loop, 2f, 0f)]
    [InlineData(EndOfPathInstruction.Loop, 7.5f, 0.5f)]
    [InlineData(EndOfPathInstruction.Reverse, 1.25f, 0.75f)]
    [InlineData(EndOfPathInstruction.Reverse, -0.25f, 0.25f)]
    [InlineData(EndOfPathInstruction.Reverse, 2.5f, 0.5f)]
    [InlineData(EndOfPathInstruction.Reverse, 1f, 1f)]
    [InlineData(EndOfPathInstruction.Stop, 1.5f, 1f)]
    [InlineData(EndOfPathInstruction.Stop, -1f, 0f)]
    [InlineData(EndOfPathInstruction.Stop, 0.6f, 0.6f)]
    [InlineData(EndOfPathInstruction.Loop, float.NaN, 0f)]
    [InlineData(EndOfPathInstruction.Stop, float.PositiveInfinity, 1f)]
    public void End_of_path_rule_maps_fractions_onto_the_path(EndOfPathInstruction rule, float t, float expected)
    {
        Near(expected, VertexPath.WrapTime(t, rule), 1e-6f);

        // The path is 10 long, so the distance t * 10 names the same place as fraction t and must
        // obey the same rule.
        VertexPath path = Straight();
        Near(V(0, 0, 10 * expected), path.GetPointAtTime(t, rule));
        Near(V(0, 0, 10 * expected), path.GetPointAtDistance(t * 10, rule));
    }

    [Fact]
    public void Looping_queries_repeat_point_normal_direction_and_rotation_on_a_curved_path()
    {
        // No rule is passed to these queries, so they also pin looping as the default. Offsets of
        // +1, -1 and +2 must all lead back to the same place.
        VertexPath path = GeneratedTrack();
        float[] fractions = [0.1f, 0.33f, 0.5f, 0.77f];
        foreach (float t in fractions)
        {
            Near(path.GetPointAtTime(t), path.GetPointAtTime(t + 1f));
            Near(path.GetNormal(t), path.GetNormal(t + 1f));
            Near(path.GetDirection(t), path.GetDirection(t - 1f));
            Near(path.GetRotation(t), path.GetRotation(t + 2f));
            Near(path.GetPointAtTime(t), path.GetPointAtDistance(t * path.length + path.length), 1e-3f);
            Near(path.GetNormal(t), path.GetNormalAtDistance(t * path.length));
            Near(path.GetDirection(t), path.GetDirectionAtDistance(t * path.length));
        }
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(3f, 0.1f)]
    [InlineData(12.6f, 0.7f)]
    [InlineData(100f, 1f)]
    [InlineData(1000f, 1f)]
    [InlineData(999.9f, 0.3f)]
    public void A_length_that_is_a_whole_number_of_spacings_gets_no_extra_vertex(float length, float spacing)
    {
        // Float division can land just above the whole number, and rounding that up would add a
        // vertex. For example, 12.6 at 0.7 must give 18 gaps and 19 vertices, and 999.9 at 0.3
        // must give 3333 gaps and 3334 vertices.
        VertexPath path = Straight(length, spacing);
        Assert.Equal((int)MathF.Round(length / spacing) + 1, path.NumPoints);
        Near(length, path.length, length * 1e-5f);
    }

    [Fact]
    public void Queries_between_vertices_interpolate_along_the_chord()
    {
        // The vertices lie at z = 0, 1 and 2. Fraction 0.25 is distance 0.5, halfway between the
        // first two.
        VertexPath path = Straight(length: 2f, spacing: 1f);
        Assert.Equal(3, path.NumPoints);
        Near(V(0, 0, 0.5f), path.GetPointAtTime(0.25f));
        Near(V(0, 0, 1.5f), path.GetPointAtDistance(1.5f));
    }

    [Theory]
    [InlineData("generated track")]
    [InlineData("circle")]
    public void Rotation_looks_along_travel_with_its_up_axis_along_the_normal(string shape)
    {
        // The circle faces every way round, so every branch of the basis-to-rotation conversion runs.
        VertexPath path = shape == "circle" ? Circle(10f) : GeneratedTrack();
        for (float t = 0; t <= 1f; t += 0.01f)
        {
            // The rotation maps the local z axis to the direction of travel and the local y axis
            // to the normal. Comparing mapped axes rather than quaternion components leaves the
            // sign of the quaternion free.
            Quaternion rotation = path.GetRotation(t);
            Near(path.GetDirection(t), Vector3.Transform(Vector3.UnitZ, rotation));
            Near(path.GetNormal(t), Vector3.Transform(Vector3.UnitY, rotation));

            // Up along the right-hand normal puts the right axis straight down on a ground-plane path.
            Near(V(0, -1, 0), Vector3.Transform(Vector3.UnitX, rotation));
            Near(rotation, path.GetRotationAtDistance(t * path.length));
        }
    }

    [Fact]
    public void Closed_square_with_straight_sides_has_the_perimeter_as_length_and_turns_at_its_corners()
    {
        var bezier = new BezierPath(
            [new Vector2(0, 0), new Vector2(0, 10), new Vector2(10, 10), new Vector2(10, 0)], isClosed: true);
        // Automatic mode would round the corners and ignore the moves below, so it is switched off
        // first. Controls at the thirds make each side a straight line. The loop covers the
        // returning side too, whose controls are points 10 and 11.
        bezier.ControlPointMode = PathControlMode.Free;
        for (int s = 0; s < bezier.NumSegments; s++)
        {
            BezierSegment segment = bezier.GetSegment(s);
            bezier.MovePoint(3 * s + 1, Vector3.Lerp(segment.P0, segment.P3, 1f / 3f));
            bezier.MovePoint(3 * s + 2, Vector3.Lerp(segment.P0, segment.P3, 2f / 3f));
        }

        var path = new VertexPath(bezier, 1f);

        Near(40f, path.length, 1e-3f);
        Assert.True(path.isClosedLoop);
        // Forty gaps need only 40 vertices on a closed path, because the last gap leads back to
        // vertex 0. The last vertex sits at 39 / 40 = 0.975.
        Assert.Equal(40, path.NumPoints);
        Assert.True(path.times[^1] < 1f, "a closed path does not repeat its first vertex");
        // Each side takes a quarter of the length. Fraction 0.625 is distance 25, which is 5 down
        // the third side, from (10, 0, 10) to (10, 0, 5).
        Near(V(0, 0, 10), path.GetPointAtTime(0.25f), 1e-3f);
        Near(V(10, 0, 10), path.GetPointAtTime(0.5f), 1e-3f);
        Near(V(10, 0, 5), path.GetPointAtTime(0.625f), 1e-3f);
        Near(V(5, 0, 0), path.GetPointAtTime(0.875f), 1e-3f);
        Near(V(0, 0, 0), path.GetPointAtTime(1f), 1e-3f);

        // Driven clockwise seen from above, right of travel is the inside of the square.
        Near(V(1, 0, 0), path.GetNormal(0.125f));
        Near(V(0, 0, -1), path.GetNormal(0.375f));
        Near(V(-1, 0, 0), path.GetNormal(0.625f));
        Near(V(0, 0, 1), path.GetNormal(0.875f));
    }

    [Fact]
    public void Closed_circle_is_round_and_continuous_across_the_seam()
    {
        VertexPath path = Circle(10f);

        Near(2f * MathF.PI * 10f, path.length, 0.05f);
        for (int i = 0; i < path.NumPoints; i++)
        {
            Near(10f, new Vector2(path.points[i].X, path.points[i].Z).Length(), 0.01f);
        }

        // Both sides of the seam meet: position, direction and normal.
        Near(path.GetPointAtTime(0f), path.GetPointAtTime(1f - 1e-5f), 1e-2f);
        Near(path.GetPointAtTime(0f), path.GetPointAtTime(1f));
        Near(path.GetDirection(0f), path.GetDirection(0.99999f), 1e-2f);
        Near(path.GetNormal(0f), path.GetNormal(0.99999f), 1e-2f);
        Near(path.GetPointAtTime(0.1f), path.GetPointAtTime(1.1f));

        // Clockwise from above again: every normal points at the centre.
        for (int i = 0; i < path.NumPoints; i++)
        {
            Near(-Vector3.Normalize(path.points[i]), path.normals[i], 2e-3f);
        }

        // The loop starts at +z and passes +x, -z and then -x, so the point nearest to (-20, 0, 0)
        // is three quarters round.
        Near(0.75f, path.GetClosestTimeOnPath(V(-20, 0, 0)), 1e-3f);
        // This point is about 0.3 / 10.2 = 0.029 rad before the start, or a fraction of about
        // 0.995. It projects onto the closing chord, and the answer must not collapse to 0.
        Assert.InRange(path.GetClosestTimeOnPath(V(-0.3f, 0, 10.2f)), 0.99f, 0.9999f);
        Near(path.GetClosestTimeOnPath(V(-20, 0, 0)) * path.length, path.GetClosestDistanceAlongPath(V(-20, 0, 0)));
    }

    [Fact]
    public void A_three_dimensional_path_in_the_ground_plane_gets_the_same_normals_as_a_planar_one()
    {
        VertexPath planar = GeneratedTrack(PathSpace.XZ);
        VertexPath spatial = GeneratedTrack(PathSpace.XYZ);

        // The counts must match first, since the loop compares vertices by index. The looser
        // tolerance allows for normals that need not be computed in the same way in the two
        // spaces.
        Assert.Equal(planar.NumPoints, spatial.NumPoints);
        for (int i = 0; i < planar.NumPoints; i++)
        {
            Near(planar.normals[i], spatial.normals[i], 1e-3f);
        }
    }

    [Fact]
    public void A_closed_three_dimensional_loop_keeps_its_normals_across_the_tangent_and_continuous_at_the_seam()
    {
        // A trefoil knot: a frame carried once round it comes back turned, which the seam must not show.
        var anchors = new Vector3[15];
        // The 15 anchors are 24 degrees apart in the curve's parameter, and the path is closed, so
        // the first one is not repeated at the end.
        for (int k = 0; k < anchors.Length; k++)
        {
            float a = k * MathF.Tau / anchors.Length;
            anchors[k] = 10f * new Vector3(MathF.Sin(a) + 2 * MathF.Sin(2 * a), -MathF.Sin(3 * a), MathF.Cos(a) - 2 * MathF.Cos(2 * a));
        }

        var path = new VertexPath(new BezierPath(anchors, isClosed: true), 0.5f);
        int n = path.NumPoints;
        float largestStep = 0;
        float typicalStep = 0;
        for (int i = 0; i < n; i++)
        {
            Near(1f, path.normals[i].Length(), 1e-4f);
            Near(0f, Vector3.Dot(path.normals[i], path.tangents[i]), 1e-3f);
            // Taking the next index modulo n includes the step from the last vertex to the first,
            // where a seam would show. The clamp is needed because rounding can push the dot
            // product of two unit vectors past 1, for which Acos returns NaN.
            float step = MathF.Acos(Math.Clamp(Vector3.Dot(path.normals[i], path.normals[(i + 1) % n]), -1f, 1f));
            largestStep = MathF.Max(largestStep, step);
            typicalStep += step / n;
        }

        // Normals turn by a different amount at each vertex, so the largest step is measured
        // against the average one. A twist left over at the seam would stand out as one step far
        // above it.
        Assert.True(largestStep < 3 * typicalStep + 1e-3f, $"normal jumps by {largestStep} rad somewhere (typical {typicalStep})");
        Near(path.GetNormal(0f), path.GetNormal(0.99999f), 2e-2f);
        for (float t = 0; t < 1f; t += 0.01f)
        {
            Quaternion rotation = path.GetRotation(t);
            Near(path.GetDirection(t), Vector3.Transform(Vector3.UnitZ, rotation), 1e-3f);
            Near(path.GetNormal(t), Vector3.Transform(Vector3.UnitY, rotation), 1e-3f);
        }

        // Starts out to the right of travel like a ground-plane path.
        Near(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, path.tangents[0])), path.normals[0]);
    }

    [Fact]
    public void A_placed_path_is_sampled_in_world_coordinates()
    {
        var bezier = new BezierPath([new Vector2(0, 0), new Vector2(0, 10)]);
        Matrix4x4 quarterTurnRight = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        // System.Numerics applies the product from left to right: scale, turn, then shift. The end
        // (0, 0, 10) becomes (0, 0, 20), then (20, 0, 0), then (25, 1, 0). In another order the
        // shift itself would be scaled or turned.
        Matrix4x4 placed = Matrix4x4.CreateScale(2f) * quarterTurnRight * Matrix4x4.CreateTranslation(5, 1, 0);

        var path = new VertexPath(bezier, placed, 1f);

        // Length and spacing are measured after placement: 20 world units at a spacing of 1 give
        // 21 vertices, where the unplaced curve would give 11.
        Near(20f, path.length, 1e-3f);
        Assert.Equal(21, path.NumPoints);
        Near(V(5, 1, 0), path.points[0]);
        Near(V(25, 1, 0), path.points[^1], 1e-3f);
        Near(V(1, 0, 0), path.GetDirection(0.5f));
        Near(V(0, 0, -1), path.GetNormal(0.5f));
        Near(V(0, 1, 0), path.up);
    }

    [Fact]
    public void A_path_through_given_vertices_keeps_them_as_they_are()
    {
        // This constructor takes no spacing and does not resample, so the gaps stay uneven at 1
        // and 2 and the middle vertex gets time 1 / 3. The XZ space still flattens the height of 5
        // to 0.
        var open = new VertexPath([V(0, 5, 0), V(0, 5, 1), V(0, 5, 3)], isClosed: false, PathSpace.XZ);
        Assert.Equal(3, open.NumPoints);
        Assert.Equal(V(0, 0, 1), open.points[1]);
        Near(3f, open.length);
        Near(1f / 3f, open.times[1], 1e-6f);
        Assert.All(open.ToNormals(), n => Near(V(1, 0, 0), n));

        // The sides are 4, 5 and the returning 3, which makes 12. Vertex 2 is at 9 / 12 = 0.75,
        // and fraction 0.875 is distance 10.5, halfway along the side back to the origin.
        var triangle = new VertexPath([V(0, 0, 0), V(0, 0, 4), V(3, 0, 0)], isClosed: true);
        Near(12f, triangle.length);
        Near(0.75f, triangle.times[2], 1e-6f);
        Near(V(1.5f, 0, 0), triangle.GetPointAtTime(0.875f));
        Near(V(0, 0, 0), triangle.GetPointAtTime(1f));

        Assert.Throws<ArgumentException>(() => new VertexPath([V(0, 0, 0)], isClosed: false));
    }

    /// <summary>
    /// Each case leaves some direction undefined: no length at all, a segment between equal
    /// anchors, a loop that goes out and straight back, or a middle anchor whose incoming and
    /// outgoing directions cancel.
    /// </summary>
    public static TheoryData<string, Vector2[], bool> DegenerateAnchors => new()
    {
        { "all anchors on one spot", [new(3, 3), new(3, 3)], false },
        { "an anchor repeated", [new(0, 0), new(0, 10), new(0, 10), new(0, 20)], false },
        { "a closed path of two anchors", [new(0, 0), new(0, 10)], true },
        { "an anchor doubling back", [new(0, 0), new(0, 10), new(0, 0)], false },
    };

    [Theory]
    [MemberData(nameof(DegenerateAnchors))]
    public void Degenerate_anchors_still_give_finite_unit_answers(string shape, Vector2[] anchors, bool closed)
    {
        var path = new VertexPath(new BezierPath(anchors, closed) { AutoControlLength = 0.5f }, 1f);

        Assert.True(float.IsFinite(path.length), shape);
        // The range goes past both ends, so wrapping is covered too, even for a path of zero
        // length. Normalising a zero vector gives NaN, which the length checks below would reject.
        for (float t = -0.5f; t <= 1.5f; t += 0.0625f)
        {
            Vector3 p = path.GetPointAtTime(t);
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z), $"{shape}: point {p} at {t}");
            Near(1f, path.GetNormal(t).Length(), 1e-4f);
            Near(1f, path.GetDirection(t).Length(), 1e-4f);
            Near(1f, path.GetRotation(t).Length(), 1e-4f);
        }

        Assert.True(float.IsFinite(path.GetClosestTimeOnPath(V(1, 0, 1))), shape);
    }

    [Fact]
    public void Closest_point_and_time_on_an_open_path()
    {
        VertexPath path = Straight();
        // The query point is projected at a right angle onto the line, so its sideways and
        // vertical offsets drop out and z = 4 remains. Points beyond either end clamp to fraction
        // 1 or distance 0 and do not wrap.
        Near(V(0, 0, 4), path.GetClosestPointOnPath(V(3, 5, 4)));
        Near(0.4f, path.GetClosestTimeOnPath(V(3, 5, 4)));
        Near(1f, path.GetClosestTimeOnPath(V(0, 0, 50)));
        Near(0f, path.GetClosestDistanceAlongPath(V(-2, 0, -50)));
    }
}

internal static class VertexPathTestExtensions
{
    /// <summary>
    /// Copies the normals into a new array, which Assert.All can enumerate.
    /// </summary>
    public static Vector3[] ToNormals(this VertexPath path) => path.normals.ToArray();
}
