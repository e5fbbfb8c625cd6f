/*
 * Fixes the conventions for rotations and transforms: which way angles turn, in what order they
 * combine, and how parent and child placements convert into each other. The rotation tests call
 * Rotations directly and need no engine. The others build small hierarchies in a fresh Engine and
 * compare positions and directions within a tolerance, since float results are rarely exact.
 */
using System.Numerics;
using Thumbkart.Platform;

namespace Thumbkart.Platform.Tests.Core;

public sealed class TransformTests
{
    private static bool Near(Vector3 a, Vector3 b, float eps = 1e-4f) => Vector3.Distance(a, b) < eps;

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // a positive turn about up faces right
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]  // a negative pitch looks up
    [InlineData(30f, 0f, 0f, 0f, -0.5f, 0.8660254f)]
    public void Euler_angles_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(x, y, z));
        Assert.True(Near(new Vector3(fx, fy, fz), forward), $"forward was {forward}");
    }

    /// <summary>
    /// Angles come back in degrees from 0 to 360. Each pitch here is within 90 degrees of level
    /// (300 is the same as -60); beyond that, a second set of angles describes the same turn, as
    /// 100, 0, 0 equals 80, 180, 180.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 350f)]
    [InlineData(300f, 45f, 0f)]
    [InlineData(0f, 0f, 90f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.01f, $"{back}");
        Assert.True(Near(new Vector3(x, y, z), back, 0.01f), $"{back}");
    }

    [Fact]
    public void Euler_z_is_applied_before_x_before_y()
    {
        // In a quaternion product the right-hand factor acts first, so this turns about Z, then X,
        // then Y.
        var composed = Rotations.AngleAxis(40, Vector3.UnitY) * Rotations.AngleAxis(20, Vector3.UnitX) * Rotations.AngleAxis(60, Vector3.UnitZ);
        Assert.True(Rotations.Angle(composed, Rotations.Euler(20, 40, 60)) < 0.01f);
    }

    [Fact]
    public void Parenting_keeps_world_placement_when_asked_and_composes_otherwise()
    {
        using var engine = new Engine();
        var parent = new GameObject(engine, "parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Rotations.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject(engine, "child").transform;
        child.position = new Vector3(10, 0, 2);

        child.SetParent(parent, worldPositionStays: true);
        Assert.True(Near(new Vector3(10, 0, 2), child.position));
        // The child lies 2 along world +Z from the parent. The parent's yaw of 90 degrees maps its
        // local X to world -Z, and its scale of 2 halves the distance, which gives -1 on local X.
        Assert.True(Near(new Vector3(-1, 0, 0), child.localPosition));
        Assert.True(Near(new Vector3(0.5f, 0.5f, 0.5f), child.localScale));

        var other = new GameObject(engine, "other").transform;
        other.localPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, worldPositionStays: false);
        // Here the local values are kept: 1 along local Z is scaled to 2 and turned to +X, so 10
        // becomes 12.
        Assert.True(Near(new Vector3(12, 0, 0), other.position));
        Assert.True(Near(Vector3.UnitX, other.forward));
        Assert.True(Near(other.position, parent.TransformPoint(other.localPosition)));
        Assert.True(Near(other.localPosition, parent.InverseTransformPoint(other.position)));
        // Directions are turned but not scaled, so the length stays 1 under a parent of scale 2.
        Assert.True(Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ)));
    }

    [Fact]
    public void Children_are_ordered_and_found_by_name()
    {
        using var engine = new Engine();
        var root = new GameObject(engine, "root").transform;
        var a = new GameObject(engine, "a").transform;
        var b = new GameObject(engine, "Mesh Holder").transform;
        a.SetParent(root);
        b.SetParent(root);
        Assert.Same(b, root.Find("Mesh Holder"));
        Assert.Null(root.Find("missing"));
        b.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Equal(2, root.childCount);
        // A transform cannot go under its own descendant, as that would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(a));
        // DestroyImmediate takes the child out of its parent's list at once, with no step needed.
        EngineObject.DestroyImmediate(a.gameObject);
        Assert.Equal(1, root.childCount);
    }

    [Fact]
    public void Look_at_and_local_rotate_follow_the_frame()
    {
        using var engine = new Engine();
        var t = new GameObject(engine, "t").transform;
        t.LookAt(new Vector3(5, 0, 0));
        Assert.True(Near(Vector3.UnitX, t.forward));
        Assert.True(Near(Vector3.UnitY, t.up));
        // Looking at +X is a yaw of 90 degrees; another 90 makes 180, which faces -Z.
        t.Rotate(new Vector3(0, 90, 0));
        Assert.True(Near(-Vector3.UnitZ, t.forward));
        // The version is read before the move, because only a difference between two reads shows
        // that the transform changed.
        var v = t.version;
        t.localPosition = Vector3.One;
        Assert.NotEqual(v, t.version);
    }
}
