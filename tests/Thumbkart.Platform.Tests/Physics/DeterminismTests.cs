/*
 * Runs one scripted kart race several times and compares the results bit for bit. The private race
 * method builds a fresh scene and a seeded generator, steps the world 400 times and folds kart
 * poses into one hash, while contact callbacks append to a shared journal. The journal checks keep
 * the test meaningful, since a race without wall hits or pad entries would exercise little of the
 * contact code.
 */
using System.Numerics;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Platform.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void The_same_seed_and_inputs_give_the_same_trajectories()
    {
        var (first, contacts) = Race(seed: 7);
        var (second, _) = Race(seed: 7);
        var (other, _) = Race(seed: 8);

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        Assert.Contains(contacts, line => line.Contains(" hit wall"));
        Assert.Contains(contacts, line => line.Contains(" enter pad"));
    }

    /// <summary>Seven boxes weave between walls, into each other and through pads; returns a hash of every pose.</summary>
    private static (ulong Hash, List<string> Contacts) Race(int seed)
    {
        using var scene = new PhysicsScene();
        // One generator feeds both the layout and the steering, so adding, removing or reordering
        // a draw changes all the draws after it.
        var random = new GameRandom(seed);
        scene.Ground(Vector3.Zero, half: 200f);
        for (int i = 0; i < 20; i++)
        {
            scene.StaticBox(new Vector3(random.Range(-30f, 30f), 1f, random.Range(0f, 120f)), new Vector3(2, 2, 2), "wall " + i);
            scene.Trigger(new Vector3(random.Range(-30f, 30f), 0.5f, random.Range(0f, 120f)), new Vector3(3, 1, 3), "pad " + i);
        }

        var karts = new List<Rigidbody>();
        var journal = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            var kart = scene.Body(new Vector3(i * 3f - 9f, 0.6f, random.Range(-2f, 2f)), Vector3.One, "kart " + i, gravity: true);
            kart.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            kart.gameObject.AddComponent<ContactLog>().Journal = journal;
            karts.Add(kart);
        }

        ulong hash = 14695981039346656037UL;
        for (int step = 0; step < 400; step++)
        {
            for (int i = 0; i < karts.Count; i++)
            {
                var kart = karts[i];
                kart.transform.Rotate(0, random.Range(-3f, 3f), 0);
                // Forward speed is reset to 12 each step, but the vertical part is carried over so
                // that gravity and landings still act.
                kart.velocity = kart.transform.forward * 12f + new Vector3(0, kart.velocity.Y, 0);
            }

            scene.World.Step(PhysicsScene.Dt);
            foreach (var kart in karts)
            {
                var p = kart.transform.position;
                var q = kart.transform.rotation;
                // Rotation about x and z is frozen, so Y and W carry the heading. The order of
                // mixing matters to the result.
                hash = Mix(Mix(Mix(Mix(Mix(hash, p.X), p.Y), p.Z), q.Y), q.W);
            }
        }

        return (hash, journal);
    }

    private static ulong Mix(ulong hash, float value) => (hash ^ BitConverter.SingleToUInt32Bits(value)) * 1099511628211UL;
}
