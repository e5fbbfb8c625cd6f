using System.Numerics;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Platform.Tests.Physics;

/// <summary>
/// The continuous pass and the narrow phase leave out the pairs that lie clearly apart (through the step, or as
/// posed); the library's sweep would have found no hit in them and its overlap test no contact, so nothing a body
/// does may change.
/// </summary>
public sealed class ContinuousPassTests
{
    [Fact]
    public void Leaving_out_pairs_clearly_apart_changes_no_trajectory_or_callback()
    {
        var (sweptAll, journalAll, _, _) = Corridor(clearApart: false);
        var (cleared, journal, swept, tested) = Corridor(clearApart: true);

        Assert.Equal(sweptAll, cleared);
        Assert.Equal(journalAll, journal);
        Assert.True(swept > 1000, $"only {swept} pairs left out of the continuous pass");
        Assert.True(tested > 1000, $"only {tested} pairs left out of the narrow phase");
        Assert.Contains(journal, line => line.Contains(" hit wall"));
        Assert.Contains(journal, line => line.Contains(" hit kart"));
        Assert.Contains(journal, line => line.Contains(" enter coin"));
        Assert.Contains(journal, line => line.Contains(" enter pad"));

        // Whether a kart ever gets through is the library's to say, and it is the same either way: at these speeds
        // and turns, a kart squeezed against a wall by others is pushed through it in some processes, both runs alike.
    }

    private const float Half = 6f;
    private const float Length = 298f;

    /// <summary>
    /// Seven karts (height and tilt frozen, as the game's) race down a walled corridor at 30–60 units a second, steer
    /// into the walls and each other, and drive through pads and coins; returns a hash of every pose, the callbacks,
    /// and the pairs left out of each pass.
    /// </summary>
    private static (ulong Hash, List<string> Journal, long Swept, long Tested) Corridor(bool clearApart)
    {
        using var scene = new PhysicsScene();
        scene.World.clearApartSweeps = clearApart;
        var random = new GameRandom(11);
        for (int i = 0; i < 120; i++)
        {
            // Border pieces, some turned a little, as along a bend.
            var left = scene.StaticBox(new Vector3(-Half - 0.5f, 1f, i * 2.5f), new Vector3(1f, 2f, 2.6f), "wall L" + i);
            var right = scene.StaticBox(new Vector3(Half + 0.5f, 1f, i * 2.5f), new Vector3(1f, 2f, 2.6f), "wall R" + i);
            left.transform.rotation = Rotations.Euler(0f, random.Range(-8f, 8f), 0f);
            right.transform.rotation = Rotations.Euler(0f, random.Range(-8f, 8f), 0f);
        }

        // Closed at both ends: the karts run into the far end for the rest of the run.
        scene.StaticBox(new Vector3(0f, 1f, -2.5f), new Vector3(2f * Half + 2f, 2f, 1f), "wall start");
        scene.StaticBox(new Vector3(0f, 1f, Length + 0.5f), new Vector3(2f * Half + 2f, 2f, 1f), "wall end");
        for (int i = 0; i < 12; i++)
        {
            scene.Trigger(new Vector3(random.Range(-4f, 4f), 0.5f, 20f + i * 22f), new Vector3(3f, 1f, 3f), "pad " + i);
            var coin = new GameObject(scene.Engine, "coin " + i);
            coin.transform.position = new Vector3(random.Range(-4f, 4f), 0.8f, 30f + i * 22f);
            var sphere = coin.AddComponent<SphereCollider>();
            sphere.radius = 0.5f;
            sphere.isTrigger = true;
        }

        var karts = new List<Rigidbody>();
        var speeds = new List<float>();
        var journal = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            var kart = scene.Body(new Vector3(i * 1.6f - 4.8f, 0.6f, random.Range(-1f, 1f)), new Vector3(1.2f, 0.8f, 1.8f), "kart " + i);
            kart.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            kart.collisionDetectionMode = CollisionDetectionMode.Continuous;
            kart.gameObject.AddComponent<ContactLog>().Journal = journal;
            karts.Add(kart);
            speeds.Add(random.Range(30f, 60f));
        }

        ulong hash = 14695981039346656037UL;
        for (int step = 0; step < 500; step++)
        {
            for (int i = 0; i < karts.Count; i++)
            {
                var kart = karts[i];
                kart.transform.Rotate(0, random.Range(-6f, 6f), 0);
                kart.velocity = kart.transform.forward * speeds[i];
            }

            scene.World.Step(PhysicsScene.Dt);
            foreach (var kart in karts)
            {
                var p = kart.transform.position;
                var q = kart.transform.rotation;
                hash = Mix(Mix(Mix(Mix(hash, p.X), p.Z), q.Y), q.W);
            }
        }

        return (hash, journal, scene.World.clearedSweeps, scene.World.clearedTests);
    }

    private static ulong Mix(ulong hash, float value) => (hash ^ BitConverter.SingleToUInt32Bits(value)) * 1099511628211UL;
}
