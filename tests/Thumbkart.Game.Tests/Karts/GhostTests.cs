/*
 * Checks how computer karts steer and pace themselves: sorting the distance probes, choosing a
 * steering value from them, counting down to the next plan, catching up with the player and
 * crossing the finish line. The probe and steering tests place a kart with Field and call its
 * methods directly, without stepping the engine, so the kart stays put between calls. Sorting
 * reorders the kart's own probe list, which is why tests read that list back through Xs after a
 * call. The last two tests run whole frames of a released race instead.
 */
using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Game.Tests.Karts;

public sealed class GhostTests
{
    /// <summary>
    /// Each probe points along (x, 0, 1), so its x doubles as a label that still identifies it
    /// after sorting.
    /// </summary>
    private static List<DirectionCheck> Checks(params (float X, float Distance)[] entries)
    {
        var list = new List<DirectionCheck>();
        foreach (var (x, d) in entries)
        {
            list.Add(new DirectionCheck(new Vector3(x, 0f, 1f)) { distance = d });
        }

        return list;
    }

    private static float[] Xs(List<DirectionCheck> list) => list.ConvertAll(c => c.direction.X).ToArray();

    [Fact]
    public void The_probe_sort_orders_by_distance_and_keeps_equal_distances_in_their_order()
    {
        var one = Checks((0f, 5f));
        KartController.SortChecks(one);
        Assert.Equal([0f], Xs(one));

        var two = Checks((-1f, 1000f), (0f, 3f));
        KartController.SortChecks(two);
        Assert.Equal([0f, -1f], Xs(two));

        // Three entries: compare-and-swap (1st, 2nd), (1st, 3rd), (2nd, 3rd).
        var three = Checks((-1f, 9f), (0f, 1000f), (1f, 2f));
        // Traced by distance: 9, 1000, 2 has no swap at first, then 9 and 2 swap to give 2, 1000,
        // 9, and the last comparison gives 2, 9, 1000, which is x = 1, -1, 0.
        KartController.SortChecks(three);
        Assert.Equal([1f, -1f, 0f], Xs(three));

        // Two pairs tie, at 7 and at 1000, so -0.5 must stay ahead of 0.5 and -1 ahead of 0. The
        // order of ties matters because the steering takes its value from the end of the sorted
        // list.
        var five = Checks((-1f, 1000f), (-0.5f, 7f), (0f, 1000f), (0.5f, 7f), (1f, 1f));
        KartController.SortChecks(five);
        Assert.Equal([1f, -0.5f, 0.5f, -1f, 0f], Xs(five));
    }

    /// <summary>A kart alone in a field facing +z, with thin walls across chosen probes at chosen distances.</summary>
    private static (KartScene Scene, Ghost Kart) Field(float[] probes, params (int Probe, float Distance)[] walls)
    {
        // The caller receives this scene and has to dispose it, hence the using block around each
        // test body.
        var s = new KartScene();
        var kart = s.Roster.allIAs[0];
        // At x = 300 the kart stands far outside the road, which reaches only 7 units either side
        // of x = 0, so only the walls added below should meet the probes.
        KartScene.Place(kart, new Vector3(300f, 0f, 200f));
        kart.checks.Clear();
        foreach (float x in probes)
        {
            kart.checks.Add(new DirectionCheck(new Vector3(x, 0f, 1f)));
        }

        var origin = kart.transform.position + new Vector3(0f, 0.5f, 0f);
        foreach (var (probe, distance) in walls)
        {
            var dir = Vector3.Normalize(new Vector3(probes[probe], 0f, 1f));
            // The box is 0.1 thick and turned to face the probe, so its centre goes half of that,
            // 0.05, beyond the wanted distance: for 10 the centre is at 10.05 and the near face at
            // 10.
            s.Wall(origin + dir * (distance + 0.05f), new Vector3(0.5f, 1f, 0.1f), Rotations.LookRotation(dir));
        }

        return (s, kart);
    }

    [Fact]
    public void With_nothing_around_the_last_probe_wins()
    {
        var (s, kart) = Field([-1f, -0.5f, 0f, 0.5f, 1f]);
        using (s)
        {
            // With five equal distances the sort changes nothing, and the last entry, x = 1, gives
            // the steering value.
            Assert.Equal(1f, kart.GetInputValueFromSurrounding());
            Assert.Equal([-1f, -0.5f, 0f, 0.5f, 1f], Xs(kart.checks));
            Assert.All(kart.checks, c => Assert.Equal(DirectionCheck.Free, c.distance));
        }
    }

    [Fact]
    public void A_wall_on_the_right_probe_sends_it_first_and_the_next_free_probe_wins()
    {
        var (s, kart) = Field([-1f, -0.5f, 0f, 0.5f, 1f], (4, 10f));
        using (s)
        {
            // The blocked probe at x = 1 sorts to the front and the four free ones keep their
            // order, which leaves 0.5 at the end.
            Assert.Equal(0.5f, kart.GetInputValueFromSurrounding());
            Assert.Equal([1f, -1f, -0.5f, 0f, 0.5f], Xs(kart.checks));
            Assert.Equal(10f, kart.checks[0].distance, 0.01f);
        }
    }

    [Fact]
    public void A_wall_very_close_on_one_side_pushes_the_steering_away()
    {
        var (s, kart) = Field([-1f, 0f], (0, 1.5f));
        using (s)
        {
            // The last probe after sorting is x = 0, which by itself would mean straight on; the
            // 0.25 is the push toward positive x, away from the wall 1.5 units off on the left.
            Assert.Equal(0.25f, kart.GetInputValueFromSurrounding(), 1e-4f);
            Assert.Equal([-1f, 0f], Xs(kart.checks));
        }
    }

    [Fact]
    public void Pads_and_coins_are_not_obstacles_to_the_probes()
    {
        var (s, kart) = Field([-1f, 0f, 1f]);
        using (s)
        {
            // The box is 20 wide and 6 ahead, so it lies across all three probes. Wall puts it on
            // the barrier layer, which leaves the trigger flag as the thing that lets the probes
            // through.
            var pad = s.Wall(kart.transform.position + new Vector3(0f, 0.5f, 6f), new Vector3(20f, 2f, 2f));
            pad.GetComponent<BoxCollider>()!.isTrigger = true;
            // The flag changed after Wall had synchronised physics, and no engine step runs here,
            // so it is synchronised again before the probes are cast.
            s.Engine.Physics.SyncTransforms();
            kart.GetInputValueFromSurrounding();
            Assert.All(kart.checks, c => Assert.Equal(DirectionCheck.Free, c.distance));
        }
    }

    [Fact]
    public void While_something_stays_ahead_the_steering_re_plans_every_eleventh_step()
    {
        var (s, kart) = Field([-1f, 0f, 1f]);
        using (s)
        {
            // No frame is run, so neither kart nor wall moves and the way ahead is blocked on each
            // of the twelve calls.
            s.Wall(kart.transform.position + new Vector3(0f, 0f, 6f), new Vector3(6f, 2f, 1f));
            kart.frameCounter = 0;
            var counters = new List<int>();
            for (int i = 0; i < 12; i++)
            {
                kart.IABehaviour();
                counters.Add(kart.frameCounter);
            }

            // A call that finds the counter at 0 plans and sets it to 10, and the following ones
            // take one off. The twelfth call finds 0 again, so a cycle is eleven calls.
            Assert.Equal([10, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0, 10], counters);
        }
    }

    [Fact]
    public void With_the_way_clear_the_steering_fades_by_a_tenth_each_step()
    {
        var (s, kart) = Field([-1f, 0f, 1f]);
        using (s)
        {
            kart.frameCounter = 0;
            kart.inputValue = 0.5f;
            kart.IABehaviour();
            kart.IABehaviour();
            // Two calls give 0.5 × 0.9 × 0.9 = 0.405. The counter stays at 0, so a plan can be
            // made on the first step that meets an obstacle.
            Assert.Equal(0.405f, kart.inputValue, 1e-5f);
            Assert.Equal(0, kart.frameCounter);
            Assert.True(kart.IsDrifting);
            kart.inputValue = 0.1f;
            kart.IABehaviour();
            Assert.False(kart.IsDrifting);
        }
    }

    /// <summary>
    /// Behind the player, only the gap beyond the dead zone counts: at 0.3 the kart is 200 behind,
    /// so 1 + (200 - 50) / 100 = 2.5, and at 0.46 the gap of 40 changes nothing. Ahead there is no
    /// dead zone: a lead of 20 gives 1 - 20 / 100 = 0.8. The results stop at 3 (500 behind) and 0.5
    /// (100 ahead).
    /// </summary>
    [Theory]
    [InlineData(0.3f, 2.5f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.46f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.55f, 0.5f)]
    [InlineData(0.52f, 0.8f)]
    [InlineData(0.0f, 3f)]
    public void Catch_up_speeds_up_far_behind_and_slows_down_ahead(float progression, float expected)
    {
        // Path 1000 long, player at 0.5, dead zone 50, scale 100.
        Assert.Equal(expected, Ghost.CatchUp(1000f * progression, 500f, 50f, 100f), 1e-4f);
    }

    [Fact]
    public void The_catch_up_factor_is_worked_out_each_step_from_the_player_s_standing()
    {
        using var s = new KartScene();
        s.Race.Release(playerSteers: false);
        var kart = s.Roster.allIAs[3];
        float length = s.Race.Road.bezierScript.path.length;
        s.Player.trackProgression = 0.5f;
        kart.trackProgression = 0.1f;
        s.Frames(1);
        // Progression is read back after the frame, so the expected factor uses the value the kart
        // ended the frame with.
        float own = kart.trackProgression * length;
        float expected = Ghost.CatchUp(own, 0.5f * length, kart.distanceBeforeCheat, kart.distanceCheat);
        Assert.Equal(expected, kart.cheatModifier, 1e-3f);
        // Guards the setup: a kart inside the dead zone would have factor 1 and the comparison
        // above would prove little.
        Assert.True(kart.cheatModifier > 1.5f);
    }

    [Fact]
    public void Each_entry_into_the_finish_line_counts_and_ends_control()
    {
        using var s = new KartScene();
        s.Race.Release(playerSteers: false);
        var kart = s.Roster.allIAs[0];
        float finishZ = s.Race.Road.finishLineScript.transform.position.Z;
        int before = s.Game.iaFinishCount;
        // Set by hand so that a false value at the end can only come from crossing the line.
        kart.canControl = true;

        for (int pass = 1; pass <= 2; pass++)
        {
            // Going back 8 units before the line takes the kart out of the trigger, so the second
            // pass is a new entry and must raise the count again.
            KartScene.Place(kart, new Vector3(0f, 0f, finishZ - 8f));
            s.Frames(2);
            Assert.True(s.Engine.RunUntil(() => s.Game.iaFinishCount == before + pass, 60, KartScene.Frame));
        }

        Assert.False(kart.canControl);

        // Parked karts ignore the line.
        kart.canMove = false;
        // The kart is put short of the line and then on it, so an entry does take place; with
        // canMove off the count must stay at two above the start.
        KartScene.Place(kart, new Vector3(0f, 0f, finishZ - 3f));
        s.Frames(2);
        KartScene.Place(kart, new Vector3(0f, 0f, finishZ));
        s.Frames(3);
        Assert.Equal(before + 2, s.Game.iaFinishCount);
    }
}
