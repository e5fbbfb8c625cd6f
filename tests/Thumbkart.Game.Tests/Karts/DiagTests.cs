/*
 * Drives a built level for ninety simulated seconds with an autopilot on the player's kart, and
 * prints a trace of one computer kart wherever its progress stalls. Diag builds the race and steps
 * the engine, while Centre, attached to the player's kart, overwrites the shared input manager's
 * button and drag on its updates. There are no assertions: the run fails only on an exception, and
 * its result is the text in the test output.
 */
using System.Numerics;
using Thumbkart.Input;
using Thumbkart.Platform;
using Thumbkart.Race;
using Xunit.Abstractions;

namespace Thumbkart.Game.Tests.Karts;

public sealed class DiagTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(24, 124, 4)]
    public void Diag(int level, int seed, int who)
    {
        // The input manager is reached through a static instance, so what an earlier test left
        // there is cleared before the engine is built.
        InputManager.ClearStaticState();
        using var engine = new Engine(seed) { RethrowExceptions = true };
        var race = DriveRace.Build(engine, level);
        engine.Step(1f / 30f);
        race.Player.gameObject.AddComponent<Centre>();
        race.Release(true);
        var path = race.Road.bezierScript.path;
        var kart = race.Roster.allIAs[who];
        float last = -1;
        for (int f = 0; f < 30 * 90; f++)
        {
            engine.Step(1f / 30f);
            var p = kart.transform.position;
            float t = path.GetClosestTimeOnPath(p);
            // Projecting the offset from the closest road point onto the path normal gives a
            // signed distance, so the sign tells which side of the centre line the kart is on.
            float side = Vector3.Dot(p - path.GetPointAtTime(t), path.GetNormal(t));
            float heading = Vectors.SignedAngle(path.GetDirection(t), kart.transform.forward, Vector3.UnitY);
            // Samples are ten frames, a third of a second, apart, and a gain below 0.004 counts as
            // a stall. Since last starts at -1, the first sample at progression 0 shows a gain of
            // 1 and prints nothing.
            if (f % 10 == 0 && kart.trackProgression < 1f && (kart.trackProgression - last < 0.004f))
                output.WriteLine($"{race.Recorder.RaceTime:0.0} prog {kart.trackProgression:0.000} closest {t:0.000} side {side:0.0} heading {heading:0} input {kart.inputValue:0.00} cheat {kart.cheatModifier:0.00} v {kart.kartRigidbody.velocity.Length():0.0} bump {kart.bumpValue:0.0} fc {kart.frameCounter} checks {string.Join(",", kart.checks.Select(k => $"{k.direction.X}:{k.distance:0}"))}");
            if (f % 10 == 0) last = kart.trackProgression;
        }
    }

    private sealed class Centre : Behaviour
    {
        protected override void Update()
        {
            var game = GameManagerScript.instance;
            var input = InputManager.instance!;
            var kart = game.playerScript;
            if (!kart.canControl) { input.mouseDown = false; return; }
            var path = game.levelManagerScript.ActualRoad!.bezierScript.path;
            var p = kart.transform.position;
            float along = path.GetClosestDistanceAlongPath(p);
            // Aiming 14 units ahead of the closest point makes the kart cut back to the centre
            // line gradually; Stop keeps the target on the road's end instead of wrapping round.
            var target = path.GetPointAtDistance(along + 14f, Platform.Paths.EndOfPathInstruction.Stop);
            float angle = Vectors.SignedAngle(kart.transform.forward, target - p, Vector3.UnitY);
            input.mouseDown = true;
            // Twenty degrees off or more asks for full lock, ten for half. Dividing by the
            // sensitivity and the level factor cancels the multiplication done when the drag
            // becomes steering.
            input.direction = new Vector2(Math.Clamp(angle / 20f, -1f, 1f) / (game.sensibility * game.levelManagerScript.levelSens), 0f);
        }
    }
}
