using System.Collections.Concurrent;
using System.Numerics;
using Thumbkart.Content.Tuning;
using Thumbkart.Input;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Race;
using Xunit.Abstractions;

namespace Thumbkart.Game.Tests.Karts;

/// <summary>Whole races on every prebuilt level, headless at the game's frame rate. Each race is its own game,
/// so the races of a test run side by side.</summary>
public sealed class RaceTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 30f;

    private static readonly ParallelOptions Side = new() { MaxDegreeOfParallelism = 6 };

    private static int LevelCount()
    {
        using var engine = new Engine();
        Content.GameContent.Register(engine);
        return DriveRace.PrebuiltLevelNames(engine).Length;
    }

    /// <summary>Generous: twice the track at cruising speed, plus twenty seconds.</summary>
    private static float Bound(DriveRace race) => 2f * race.Road.bezierScript.path.length / KartTuning.TransformSpeed + 20f;

    private sealed record Outcome(string Label, float Length, float[] Finish, float[] Stall, bool Won, string[] Names, string Log);

    private static Outcome Run(int level, int seed, bool scripted)
    {
        InputManager.ClearStaticState();
        using var engine = new Engine(seed) { RethrowExceptions = true };
        var race = DriveRace.Build(engine, level);
        engine.Step(Frame);
        if (scripted)
        {
            race.Player.gameObject.AddComponent<CentreLineDriver>();
        }

        race.Release(playerSteers: scripted);
        bool won = false;
        bool decided = false;
        int before = race.Game.datas.level;
        engine.RunUntil(() =>
        {
            if (!decided && !race.Game.gameOn)
            {
                decided = true;
                won = race.Game.datas.level > before;
            }

            return race.Recorder.AllFinished;
        }, (int)(Bound(race) / Frame), Frame);

        var r = race.Recorder;
        var log = new StringWriter();
        DriveMode.Print(race, log);
        string label = $"level {level}{(race.Loader.levelSens < 0 ? " mirrored" : "")} seed {seed}";
        var names = r.Karts.Select(k => k.gameObject.name).ToArray();
        return new Outcome(label, race.Road.bezierScript.path.length, r.FinishTimes.ToArray(), r.LongestStalls.ToArray(), won, names, log.ToString());
    }

    private void Check(IEnumerable<Outcome> outcomes)
    {
        foreach (var o in outcomes.OrderBy(o => o.Label, StringComparer.Ordinal))
        {
            output.WriteLine($"{o.Label}: length {o.Length:0}, finishes {string.Join(" ", o.Finish.Select(t => t.ToString("0.0")))}, longest stall {o.Stall.Max():0.00} s{(o.Won ? ", won" : "")}");
            for (int i = 0; i < o.Finish.Length; i++)
            {
                Assert.False(float.IsNaN(o.Finish[i]), $"{o.Label}: {o.Names[i]} did not reach the end\n{o.Log}");
                Assert.True(o.Stall[i] <= 3f, $"{o.Label}: {o.Names[i]} stalled for {o.Stall[i]:0.00} s\n{o.Log}");
            }
        }
    }

    [Fact]
    public void Every_kart_reaches_the_end_of_every_level_plain_and_mirrored_under_the_computer_steering()
    {
        int n = LevelCount();
        Assert.True(n > 0, "no prebuilt levels");
        var outcomes = new ConcurrentBag<Outcome>();

        // Levels n + 1 to 2n are the mirrored pass of the cycle. Odd levels plain, even ones mirrored here; the
        // scripted player's test takes the other pass of each, so every level runs both ways between the two.
        Parallel.For(1, n + 1, Side, i => outcomes.Add(Run(i % 2 == 0 ? i + n : i, seed: i, scripted: false)));

        Assert.Equal(n, outcomes.Count);
        Assert.Equal(n / 2, outcomes.Count(o => o.Label.Contains("mirrored")));
        Check(outcomes);
    }

    [Fact]
    public void A_player_who_holds_on_and_steers_for_the_centre_finishes_every_level_and_wins_some_races_but_not_all()
    {
        int n = LevelCount();
        var outcomes = new ConcurrentBag<Outcome>();

        // Every level once, odd ones in their mirrored pass, each on its own seed.
        Parallel.For(1, n + 1, Side, i => outcomes.Add(Run(i % 2 == 1 ? i + n : i, seed: 100 + i, scripted: true)));

        Check(outcomes);
        int wins = outcomes.Count(o => o.Won);
        output.WriteLine($"won {wins} of {outcomes.Count}");
        Assert.InRange(wins, 1, outcomes.Count - 1);
    }

    /// <summary>Holds the button and drags toward a point of the centre line a little ahead, as a player would on
    /// the screen (so against the steering sign on a mirrored level).</summary>
    private sealed class CentreLineDriver : Behaviour
    {
        protected override void Update()
        {
            var game = GameManagerScript.instance;
            var input = InputManager.instance!;
            var kart = game.playerScript;
            if (!kart.canControl)
            {
                input.mouseDown = false;
                return;
            }

            var path = game.levelManagerScript.ActualRoad!.bezierScript.path;
            var p = kart.transform.position;
            float along = path.GetClosestDistanceAlongPath(p);
            var target = path.GetPointAtDistance(along + 14f, Platform.Paths.EndOfPathInstruction.Stop);
            float angle = Vectors.SignedAngle(kart.transform.forward, target - p, Vector3.UnitY);
            float steer = Math.Clamp(angle / 20f, -1f, 1f);
            input.mouseDown = true;
            input.direction = new Vector2(steer / (game.sensibility * game.levelManagerScript.levelSens), 0f);
        }
    }
}
