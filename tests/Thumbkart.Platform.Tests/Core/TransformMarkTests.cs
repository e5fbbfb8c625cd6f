using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Platform.Tests.Core;

/// <summary>A change from above stops at a subtree already changed and unread since: whatever is read below must
/// still look as if every change had walked the whole subtree.</summary>
public sealed class TransformMarkTests
{
    // root ─ kart ─ body ─ seat ─ head
    //      │      └ wheel
    //      └ other ─ ui (a widget under plain transforms)
    private sealed class Tree
    {
        public readonly List<Transform> Nodes = new();

        public Tree(Engine engine)
        {
            var root = Add(new GameObject(engine, "root").transform, null);
            var kart = Add(new GameObject(engine, "kart").transform, root);
            var body = Add(new GameObject(engine, "body").transform, kart);
            var seat = Add(new GameObject(engine, "seat").transform, body);
            Add(new GameObject(engine, "head").transform, seat);
            Add(new GameObject(engine, "wheel").transform, kart);
            var other = Add(new GameObject(engine, "other").transform, root);
            Add(GameObject.CreateUI(engine, "ui").transform, other);
        }

        private Transform Add(Transform t, Transform? parent)
        {
            t.SetParent(parent, false);
            t.localPosition = new Vector3(Nodes.Count, 1, 0);
            t.localRotation = Rotations.Euler(0, 20 * Nodes.Count, 0);
            Nodes.Add(t);
            return t;
        }
    }

    // The world matrix a transform should have, composed from the local values alone.
    private static Matrix4x4 Expected(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation)
                    * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent is null ? local : local * Expected(t.parent);
    }

    private static bool Under(Transform t, Transform changed) => t.IsChildOf(changed);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Versions_and_world_poses_stay_exact_through_changes_reads_reparenting_and_destruction(int seed)
    {
        using var engine = new Engine();
        var tree = new Tree(engine);
        var nodes = tree.Nodes;
        var random = new Random(seed);

        // Every version each transform has shown, and the last one, with whether it has changed since.
        var seen = nodes.ToDictionary(t => t, t => new HashSet<int> { t.version });
        var last = nodes.ToDictionary(t => t, t => t.version);
        var changedSince = nodes.ToDictionary(t => t, _ => false);

        void Changed(Transform moved)
        {
            foreach (var t in nodes)
            {
                if (Under(t, moved)) changedSince[t] = true;
            }
        }

        for (int op = 0; op < 400; op++)
        {
            var live = nodes.Where(t => !t.IsDestroyed).ToList();
            var t = live[random.Next(live.Count)];
            switch (random.Next(10))
            {
                case 0:
                    t.localPosition += new Vector3(0.5f, 0, 0.25f);
                    Changed(t);
                    break;
                case 1:
                    t.Rotate(Vector3.UnitY, 7f, Space.Self);
                    Changed(t);
                    break;
                case 2:
                    t.SetPositionAndRotation(t.position + Vector3.UnitZ, t.rotation);
                    Changed(t);
                    break;
                case 3:
                {
                    // Re-parent under a transform outside its own subtree (or to the scene root).
                    var candidates = live.Where(p => !p.IsChildOf(t)).ToList();
                    var to = random.Next(4) == 0 || candidates.Count == 0 ? null : candidates[random.Next(candidates.Count)];
                    if (!ReferenceEquals(to, t.parent))
                    {
                        t.SetParent(to, random.Next(2) == 0);
                        Changed(t);
                    }
                    break;
                }
                case 4:
                    if (op > 300 && t.childCount == 0 && live.Count > 4) EngineObject.DestroyImmediate(t.gameObject);
                    break;
                case 5:
                case 6:
                {
                    // A version read: different from the last read exactly when something changed, never an old one.
                    int v = t.version;
                    if (changedSince[t])
                    {
                        Assert.DoesNotContain(v, seen[t]);
                    }
                    else
                    {
                        Assert.Equal(last[t], v);
                    }

                    seen[t].Add(v);
                    last[t] = v;
                    changedSince[t] = false;
                    break;
                }
                case 7:
                    // The rotation alone, read before any matrix (they are worked out apart).
                    Assert.True(Rotations.Angle(t.rotation, Quaternion.CreateFromRotationMatrix(Expected(t))) < 0.05f, $"{t.name} turned wrong (op {op})");
                    break;
                default:
                {
                    var m = t.localToWorldMatrix;
                    var e = Expected(t);
                    Assert.True(Vector3.Distance(e.Translation, m.Translation) < 1e-3f, $"{t.name} at {m.Translation}, expected {e.Translation} (op {op})");
                    Assert.True(Rotations.Angle(t.rotation, Quaternion.CreateFromRotationMatrix(e)) < 0.05f, $"{t.name} turned wrong (op {op})");
                    var back = t.InverseTransformPoint(m.Translation + Vector3.UnitX);
                    Assert.True(Vector3.Distance(Vector3.Transform(back, e), m.Translation + Vector3.UnitX) < 1e-3f);
                    break;
                }
            }
        }
    }

    [Fact]
    public void A_deep_descendant_read_once_still_sees_every_later_change_from_the_root()
    {
        using var engine = new Engine();
        var nodes = new Tree(engine).Nodes;
        var root = nodes[0];
        var head = nodes[4];

        root.position = new Vector3(1, 0, 0);
        root.position = new Vector3(2, 0, 0); // the whole kart is already marked: this one stops early
        int v = head.version;
        root.position = new Vector3(3, 0, 0);
        root.position = new Vector3(4, 0, 0);
        Assert.NotEqual(v, head.version);
        Assert.Equal(Expected(head).Translation, head.position);

        // A read of the pose alone (no version) is a read too.
        _ = head.position;
        int w = head.version;
        root.position = new Vector3(5, 0, 0);
        Assert.NotEqual(w, head.version);
        Assert.NotEqual(v, head.version);
    }

    [Fact]
    public void A_widget_parented_into_a_marked_subtree_hears_the_next_change_from_above()
    {
        using var engine = new Engine();
        var nodes = new Tree(engine).Nodes;
        var root = nodes[0];
        var seat = nodes[3];
        var ui = nodes[7];

        root.position = new Vector3(1, 0, 0);
        root.position = new Vector3(2, 0, 0);
        ui.SetParent(seat, false); // nothing above the seat is read on the way
        int v = ui.version;
        root.position = new Vector3(3, 0, 0);
        Assert.NotEqual(v, ui.version);
        Assert.Equal(Expected(ui).Translation, ui.position);
    }

    [Fact]
    public void A_static_collider_added_under_a_marked_subtree_follows_every_later_move()
    {
        using var engine = new Engine { RethrowExceptions = true };
        var root = new GameObject(engine, "root").transform;
        var child = new GameObject(engine, "child").transform;
        child.SetParent(root, false);
        child.localPosition = new Vector3(0, 0, 5);
        root.position = new Vector3(1, 0, 0);
        root.position = new Vector3(2, 0, 0); // root and child marked, nothing read

        child.gameObject.AddComponent<BoxCollider>();
        Assert.True(engine.Physics.Raycast(new Vector3(2, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.distance, 3);

        // Two moves without a query between: the second must still reach the static body.
        root.position = new Vector3(20, 0, 0);
        root.position = new Vector3(40, 0, 0);
        Assert.False(engine.Physics.Raycast(new Vector3(2, 0, 0), Vector3.UnitZ, 10f));
        Assert.True(engine.Physics.Raycast(new Vector3(40, 0, 0), Vector3.UnitZ, out hit));
        Assert.Equal(4.5f, hit.distance, 3);
    }
}
