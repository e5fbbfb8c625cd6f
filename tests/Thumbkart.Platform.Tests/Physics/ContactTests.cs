/*
 * Steps a PhysicsScene and checks which trigger and collision callbacks its objects receive, with
 * positions and velocities as a second witness. A ContactLog on an object adds lines such as "kart
 * enter pad" to its Journal; most tests give several logs one shared list, so it shows both sides
 * of a contact and their order. A log has to be attached before the steps it should record. Each
 * test builds and disposes its own scene. The later tests also read the world's counters, to prove
 * that the situation they are about really arose.
 */
using System.Numerics;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Platform.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void A_body_driven_through_a_trigger_volume_gets_one_enter_and_one_exit_on_both_sides()
    {
        using var scene = new PhysicsScene();
        var journal = new List<string>();
        var pad = scene.Trigger(Vector3.Zero, new Vector3(2, 2, 2), "pad");
        pad.AddComponent<ContactLog>().Journal = journal;
        var kart = scene.Body(new Vector3(-5, 0, 0), Vector3.One, "kart");
        kart.gameObject.AddComponent<ContactLog>().Journal = journal;
        kart.velocity = new Vector3(10, 0, 0);

        // A step is 0.02 s, so 60 steps at 10 units a second cover 12 units, from x = -5 to the 7
        // checked below.
        scene.Steps(60);

        // The order is part of the check: in both events the kart is told before the pad.
        Assert.Equal(new[] { "kart enter pad", "pad enter kart", "kart exit pad", "pad exit kart" }, journal);

        // No contact response: the body went straight through at its own speed.
        QueryTests.AssertClose(new Vector3(10, 0, 0), kart.velocity);
        Assert.Equal(7f, kart.transform.position.X, 0.01f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_through_a_trigger_gets_one_enter_and_one_exit()
    {
        using var scene = new PhysicsScene();
        var journal = new List<string>();
        scene.Trigger(Vector3.Zero, new Vector3(2, 2, 2), "pad");
        scene.StaticBox(new Vector3(10, 0, 0), new Vector3(2, 2, 2), "wall");
        var lift = scene.Body(new Vector3(-5, 0, 0), Vector3.One, "lift");
        lift.isKinematic = true;
        lift.gameObject.AddComponent<ContactLog>().Journal = journal;

        // 150 moves of 0.1 carry the lift from -5 to 10, right through the pad and into the middle
        // of the wall. Each move is made before the step, so the world meets every pose in turn.
        for (int i = 0; i < 150; i++)
        {
            lift.transform.position += new Vector3(0.1f, 0, 0);
            scene.World.Step(PhysicsScene.Dt);
        }

        // Nothing pushes a kinematic body, so running into the wall is no collision.
        Assert.Equal(new[] { "lift enter pad", "lift exit pad" }, journal);
    }

    [Fact]
    public void A_body_pressed_into_a_wall_gets_one_collision_enter_on_both_sides()
    {
        using var scene = new PhysicsScene();
        var journal = new List<string>();
        // The near face is at x = -0.5 and the kart reaches half a unit from its centre, so it
        // should stop with its centre at -1.
        var wall = scene.StaticBox(new Vector3(0, 0, 0), new Vector3(1, 4, 4), "wall");
        var wallLog = wall.AddComponent<ContactLog>();
        wallLog.Journal = journal;
        var kart = scene.Body(new Vector3(-3, 0, 0), Vector3.One, "kart");
        var kartLog = kart.gameObject.AddComponent<ContactLog>();
        kartLog.Journal = journal;

        for (int i = 0; i < 50; i++)
        {
            // The wall takes the speed away, so it is given back before each step. This keeps the
            // kart pressed on for the whole run, and contact that lasts must still give a single
            // enter.
            kart.velocity = new Vector3(10, 0, 0);
            scene.World.Step(PhysicsScene.Dt);
        }

        Assert.Equal(new[] { "kart hit wall", "wall hit kart" }, journal);
        // Each side gets the normal pointing from the other object towards itself, hence the
        // opposite signs.
        QueryTests.AssertClose(-Vector3.UnitX, kartLog.LastNormal, 0.01f);
        QueryTests.AssertClose(Vector3.UnitX, wallLog.LastNormal, 0.01f);
        // Relative velocity is the other's minus one's own: 0 - 10 for the kart.
        QueryTests.AssertClose(new Vector3(-10, 0, 0), kartLog.LastRelativeVelocity, 0.01f);
        // The wall has no Rigidbody, so the kart is told of none.
        Assert.Null(kartLog.LastRigidbody);
        Assert.Same(kart, wallLog.LastRigidbody);

        // The wall stopped it at its face.
        Assert.InRange(kart.transform.position.X, -1.05f, -0.95f);
    }

    [Fact]
    public void Two_bodies_meeting_head_on_each_get_one_enter_naming_the_other()
    {
        using var scene = new PhysicsScene();
        var journal = new List<string>();
        var a = scene.Body(new Vector3(-3, 0, 0), Vector3.One, "a");
        var b = scene.Body(new Vector3(3, 0, 0), Vector3.One, "b");
        a.gameObject.AddComponent<ContactLog>().Journal = journal;
        b.gameObject.AddComponent<ContactLog>().Journal = journal;
        a.velocity = new Vector3(5, 0, 0);
        b.velocity = new Vector3(-5, 0, 0);

        // The faces start 5 units apart and close at 10 units a second, so they meet after about
        // 25 steps, with the rest of the run left for any repeated enter to show.
        scene.Steps(60);

        // A count and two lookups, because which body is told first is left open here.
        Assert.Equal(2, journal.Count);
        Assert.Contains("a hit b", journal);
        Assert.Contains("b hit a", journal);
        Assert.True(a.transform.position.X < b.transform.position.X);
    }

    [Fact]
    public void A_child_collider_moves_with_its_rigid_body_and_reports_to_both_objects()
    {
        using var scene = new PhysicsScene();
        var journal = new List<string>();
        var wall = scene.StaticBox(new Vector3(0, 0, 10), new Vector3(10, 4, 1), "wall");
        wall.AddComponent<ContactLog>().Journal = journal;

        var root = new GameObject(scene.Engine, "kart");
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        root.AddComponent<ContactLog>().Journal = journal;
        var bumper = new GameObject(scene.Engine, "bumper");
        bumper.transform.SetParent(root.transform, false);
        bumper.transform.localPosition = new Vector3(0, 0, 2);
        bumper.AddComponent<BoxCollider>();
        bumper.AddComponent<ContactLog>().Journal = journal;

        // The bumper has no Rigidbody of its own; its collider belongs to the one on its parent.
        Assert.Same(rb, bumper.GetComponent<BoxCollider>()!.attachedRigidbody);
        rb.velocity = new Vector3(0, 0, 5);
        // Unhindered, 100 steps would carry the kart 10 units. The wall's face at z = 9.5 stops
        // the bumper's centre at 9, which leaves the root at 7.
        scene.Steps(100);

        // Both the collider's object and its body's object are told, but the wall gets one line,
        // and that names the bumper, not the kart.
        Assert.Equal(new[] { "bumper hit wall", "kart hit wall", "wall hit bumper" }, journal);

        // The bumper, two units ahead of the body, is what stopped at the wall's face.
        Assert.InRange(root.transform.position.Z, 6.95f, 7.05f);
        // The root has no collider, so the ray passes it and meets the bumper first. Queries must
        // therefore see the child where its body took it.
        Assert.True(scene.World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Equal("bumper", hit.collider.name);
    }

    [Fact]
    public void A_collider_switched_off_inside_a_trigger_gets_no_exit_and_enters_again_when_back()
    {
        using var scene = new PhysicsScene();
        var journal = new List<string>();
        scene.Trigger(Vector3.Zero, new Vector3(4, 4, 4), "zone");
        var kart = scene.Body(Vector3.Zero, Vector3.One, "kart");
        kart.gameObject.AddComponent<ContactLog>().Journal = journal;
        var box = kart.GetComponent<BoxCollider>()!;

        scene.Steps(2);
        // The kart never moves, so switching the collider is the sole cause of what happens.
        // Enters and exits need not balance: code that counts them must allow for a second enter
        // without an exit.
        box.enabled = false;
        scene.Steps(2);
        box.enabled = true;
        scene.Steps(2);

        Assert.Equal(new[] { "kart enter zone", "kart enter zone" }, journal);
    }

    [Fact]
    public void A_coin_that_hides_itself_when_picked_up_reports_once_and_leaves_quietly()
    {
        using var scene = new PhysicsScene();
        var journal = new List<string>();
        var coin = scene.Trigger(new Vector3(0, 0, 3), Vector3.One, "coin");
        var coinLog = coin.AddComponent<ContactLog>();
        coinLog.Journal = journal;
        // The coin goes inactive inside its own callback, while the pair is still being reported;
        // the kart must get its enter all the same.
        coinLog.OnEnter = _ => coin.SetActive(false);
        var kart = scene.Body(Vector3.Zero, Vector3.One, "kart");
        kart.gameObject.AddComponent<ContactLog>().Journal = journal;
        kart.velocity = new Vector3(0, 0, 10);

        scene.Steps(40);

        Assert.Single(journal, "coin enter kart");
        Assert.Single(journal, "kart enter coin");
        Assert.DoesNotContain(journal, line => line.Contains("exit"));
        // After 40 steps the kart is at about z = 8, far from the sphere, so a hit here could only
        // be the hidden coin.
        Assert.Equal(0, scene.World.OverlapSphere(new Vector3(0, 0, 3), 0.4f, new List<Collider>()));
    }

    [Fact]
    public void A_sleeping_body_keeps_its_trigger_and_its_contacts_and_waking_repeats_no_enter()
    {
        using var scene = new PhysicsScene();
        scene.World.allowSleeping = true;
        var journal = new List<string>();
        scene.Ground(Vector3.Zero);
        scene.Trigger(new Vector3(0, 1, 0), new Vector3(6, 2, 6), "zone");
        var kart = scene.Body(new Vector3(0, 0.6f, 0), Vector3.One, "kart", gravity: true);
        kart.gameObject.AddComponent<ContactLog>().Journal = journal;

        scene.Steps(200);
        // Without this the test could pass with a body that never slept.
        Assert.True(kart.IsSleeping());
        // Sorted, since it does not matter here whether the zone or the ground is reported first.
        Assert.Equal(new[] { "kart enter zone", "kart hit ground" }, journal.Order(StringComparer.Ordinal));

        // Setting the velocity wakes the body. It has to travel 3.5 units to clear the zone, and
        // the ground it has rested on throughout must not be reported again.
        kart.velocity = new Vector3(5, 0, 0);
        scene.Steps(60);
        Assert.Equal(new[] { "kart enter zone", "kart exit zone", "kart hit ground" }, journal.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_crowd_of_pairs_grows_the_pair_table_and_none_is_lost_when_it_shrinks_back()
    {
        using var scene = new PhysicsScene();
        const int Pads = 700;
        for (int i = 0; i < Pads; i++)
        {
            // Pads 0.4 wide and 0.5 apart do not touch each other, so before the body arrives
            // there are no pairs to grow the table.
            scene.Trigger(new Vector3(i * 0.5f, 0f, 0f), new Vector3(0.4f, 1f, 1f), "pad " + i);
        }

        scene.Steps(1);
        Assert.Equal(PhysicsWorld.SmallPairTable, scene.World.pairTableSlots);

        // Centred at x = 175 and 352 long, the body spans -1 to 351 and so overlaps all 700 pads
        // at once.
        var body = scene.Body(new Vector3(Pads * 0.25f, 0f, 0f), new Vector3(Pads * 0.5f + 2f, 0.5f, 0.5f), "long");
        // This log keeps the list it was created with; nothing is assigned.
        var journal = body.gameObject.AddComponent<ContactLog>().Journal;
        scene.Steps(2);
        Assert.Equal(Pads, journal.Distinct().Count(line => line.StartsWith("long enter ", StringComparison.Ordinal)));
        Assert.True(scene.World.pairTableSlots > PhysicsWorld.SmallPairTable);

        // Away from every pad, the library prunes the pairs a part of its table at a time; then the table is shrunk.
        body.transform.position = new Vector3(Pads * 0.25f, 0f, 500f);
        scene.Steps(300);
        // Counted without Distinct, unlike the enters, so a pad reported as left twice would fail.
        Assert.Equal(Pads, journal.Count(line => line.StartsWith("long exit ", StringComparison.Ordinal)));
        Assert.Equal(PhysicsWorld.SmallPairTable, scene.World.pairTableSlots);

        // The old enter lines would otherwise satisfy the last check even if the regrown table
        // lost pairs.
        journal.Clear();
        body.transform.position = new Vector3(Pads * 0.25f, 0f, 0f);
        scene.Steps(2);
        Assert.Equal(Pads, journal.Distinct().Count(line => line.StartsWith("long enter ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Static_pieces_popping_in_over_each_other_never_touch_and_a_body_among_them_still_does()
    {
        // A level's border: pieces overlapping their neighbours, a trigger over one of them, all rising and growing from
        // nothing as a level's pieces pop in; then a body driven into the row.
        using var scene = new PhysicsScene();
        var journal = new List<string>();
        // Parked far off and without a log, so the first half of the test concerns the static
        // pieces and the pad alone.
        var kart = scene.Body(new Vector3(6f, 0f, -30f), Vector3.One, "kart");
        scene.Steps(1);
        var pieces = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            // Two units wide at a spacing of 1.5, neighbours overlap by half a unit at full size.
            var piece = scene.StaticBox(new Vector3(i * 1.5f, 0f, 0f), new Vector3(2f, 1f, 1f), "piece " + i);
            piece.AddComponent<ContactLog>().Journal = journal;
            piece.transform.localScale = Vector3.Zero;
            pieces.Add(piece);
        }

        var pad = scene.Trigger(new Vector3(3f, 0f, 0f), new Vector3(2f, 2f, 2f), "pad");
        pad.AddComponent<ContactLog>().Journal = journal;
        for (int step = 1; step <= 20; step++)
        {
            for (int i = 0; i < pieces.Count; i++)
            {
                // At step 10 a piece has half its size and sits at y = -1; at step 20 it is full
                // size at y = 0.
                pieces[i].transform.localScale = Vector3.One * (step / 20f);
                pieces[i].transform.position = new Vector3(i * 1.5f, (step - 20) * 0.1f, 0f);
            }

            scene.Steps(1);
        }

        scene.Steps(10);
        Assert.Empty(journal);
        // An empty journal would also result if no static pair had ever come up, so this shows
        // that some did and were left out.
        Assert.True(scene.World.staticPairsLeftOut > 0, "the library offered no pair of static pieces: the test shows nothing");

        // Piece 4 is centred at x = 6, straight ahead. Its neighbours reach exactly to the kart's
        // sides, so the checks below look for piece 4 without ruling out others.
        kart.transform.position = new Vector3(6f, 0f, -3f);
        kart.gameObject.AddComponent<ContactLog>().Journal = journal;
        for (int i = 0; i < 40; i++)
        {
            kart.velocity = new Vector3(0f, 0f, 10f);
            scene.Steps(1);
        }

        Assert.Contains("kart hit piece 4", journal);
        Assert.Contains("piece 4 hit kart", journal);
        // Each line must involve the kart, which shows that the pieces and the pad stay silent
        // about each other during the drive as well.
        Assert.All(journal, line => Assert.Contains("kart", line));
        Assert.InRange(kart.transform.position.Z, -1.05f, -0.95f);
    }
}
