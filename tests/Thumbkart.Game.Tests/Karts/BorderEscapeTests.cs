using System.Collections.Concurrent;
using System.Numerics;
using Thumbkart.Content.Tuning;
using Thumbkart.Game.Tests.Flow;
using Thumbkart.Input;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.Physics;
using Thumbkart.Race;
using Xunit.Abstractions;

namespace Thumbkart.Game.Tests.Karts;

/// <summary>
/// A kart driven into a border must be able to steer off it: the knock-back pushes it away from what it hit,
/// never into it, and the steering turns it while it is pressed against the wall.
/// </summary>
public sealed class BorderEscapeTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 30f;

    /// <summary>Keeps, for each knock-back, how the push lies against the contact normal (1 straight away from
    /// what was hit, 0 along it, negative into it).</summary>
    private sealed class BumpWatch : Behaviour
    {
        public readonly List<(float Away, bool Border, string Text)> Bumps = new();

        protected override void OnCollisionEnter(Collision collision)
        {
            // Behaviours are told in the order they were added, so the kart's own handler has set the push.
            var kart = GetComponent<KartController>()!;
            var n = collision.GetContact(0).normal;
            n.Y = 0f;
            var push = kart.bumpVector;
            if (n.LengthSquared() < 1e-6f || push.LengthSquared() < 1e-8f)
            {
                return;
            }

            float away = Vector3.Dot(Vector3.Normalize(push), Vector3.Normalize(n));
            Bumps.Add((away, collision.rigidbody is null,
                $"{collision.gameObject.name} at {collision.transform.position}, kart at {kart.transform.position} heading {kart.transform.eulerAngles.Y:0}°, normal {n}, push {push}"));
        }
    }

    public enum Steer
    {
        Drag120,
        Drag260,
        UpAndRight,
    }

    /// <summary>
    /// The playtest: a fresh game on seed 7, Play, the finger held still at the screen's centre from the countdown
    /// on. About two seconds into the race the kart runs into the outer (left) border of level 1's first right-hand
    /// bend and stays there; then it is steered away to the right and must be back on the road within a second and a half.
    /// </summary>
    [Theory]
    [InlineData(Steer.Drag120)]
    [InlineData(Steer.Drag260)]
    [InlineData(Steer.UpAndRight)]
    public void A_kart_held_straight_into_the_first_bends_outer_border_steers_off_it(Steer steer)
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, seed: 7);
        var engine = game.Engine;
        var touch = engine.Input.touchscreen;
        var centre = new Vector2(engine.Input.screenWidth / 2f, engine.Input.screenHeight / 2f);
        touch.Move(centre);
        game.Play();
        touch.Press(centre);

        var kart = game.Game.playerScript;
        var watch = kart.gameObject.AddComponent<BumpWatch>();
        var path = game.Game.levelManagerScript.ActualRoad!.bezierScript.path;
        Assert.True(engine.RunUntil(() => kart.canMove, 150, Frame), "the race did not start");

        // Straight on until the border holds the kart.
        Assert.True(engine.RunUntil(() => kart.transform.position.Z > 30f && kart.kartRigidbody.velocity.Length() < 3f, 150, Frame),
            $"the kart never came to rest on a border: {kart.transform.position}");
        engine.RunFrames(15, Frame);
        var held = kart.transform.position;
        float along = path.GetClosestDistanceAlongPath(held);
        var side = held - path.GetPointAtDistance(along);
        var right = Vector3.Cross(Vector3.UnitY, path.GetDirectionAtDistance(along));
        output.WriteLine($"held at {held}, {Vector3.Dot(side, right):0.0} right of the centre line, {along:0} along the path, speed {kart.kartRigidbody.velocity.Length():0.00}");
        Assert.True(Vector3.Dot(side, right) < -8f, "the kart should rest on the left border");
        Assert.True(kart.kartRigidbody.velocity.Length() < 1f);
        Assert.True(watch.Bumps.Count(b => b.Border) > 0);

        switch (steer)
        {
            case Steer.Drag120:
                touch.Move(centre + new Vector2(120f, 0f));
                break;
            case Steer.Drag260:
                touch.Move(centre + new Vector2(260f, 0f));
                break;
            default:
                touch.Release();
                engine.Input.keyboard.Press(Key.UpArrow);
                engine.Input.keyboard.Press(Key.RightArrow);
                break;
        }

        engine.RunFrames(45, Frame);
        float moved = path.GetClosestDistanceAlongPath(kart.transform.position) - along;
        output.WriteLine($"1.5 s later: {kart.transform.position}, {moved:0.0} further along, speed {kart.kartRigidbody.velocity.Length():0.0}, input {kart.inputValue:0.00}");
        Assert.True(moved > 15f, $"still on the border: {moved:0.0} units further along the road after 1.5 s");
        Assert.True(kart.kartRigidbody.velocity.Length() > 0.5f * KartTuning.TransformSpeed, $"{kart.kartRigidbody.velocity}");
        foreach (var bump in watch.Bumps.Where(b => b.Border))
        {
            Assert.True(bump.Away > 0f, $"pushed into the border: {bump.Text}");
        }
    }

    /// <summary>
    /// A long wall beside the road, its node behind, level with or beyond the kart (the shape the node-to-kart rule
    /// was suspected of getting wrong: a node far along the wall), the kart arriving steeply enough to be held
    /// there (at a shallower slant it slides along the wall). Every push leaves the wall, and steering away takes the kart off it within a second and a half.
    /// </summary>
    [Theory]
    [InlineData(-12f, 85f)]
    [InlineData(-12f, 75f)]
    [InlineData(0f, 60f)]
    [InlineData(15f, 60f)]
    [InlineData(15f, 85f)]
    public void A_kart_held_into_a_long_wall_is_pushed_off_it_and_steers_away(float nodeAhead, float slant)
    {
        using var s = new KartScene();
        var kart = s.Player;
        var watch = kart.gameObject.AddComponent<BumpWatch>();

        // A 40-unit wall with its face at x = -4; the kart 3 units to its right, heading into it at the slant.
        const float start = 200f;
        s.Wall(new Vector3(-4.35f, 0.95f, start + nodeAhead), new Vector3(0.7f, 1.9f, 40f));
        KartScene.Place(kart, new Vector3(-1f, 0f, start), yaw: -slant);
        kart.canMove = true;
        kart.canControl = true;
        s.Input.mouseDown = true;
        s.Input.direction = Vector2.Zero;
        Assert.True(s.Engine.RunUntil(() => watch.Bumps.Count > 0, 60, KartScene.Frame), "the kart never reached the wall");
        s.Frames(20);
        var pressed = kart.transform.position;
        Assert.InRange(pressed.X, -4f, -1f);
        Assert.True(kart.kartRigidbody.velocity.Length() < 0.5f * kart.transformSpeed, $"not held at the wall: {kart.kartRigidbody.velocity}");
        Assert.All(watch.Bumps, b => Assert.True(b.Away > 0f, $"pushed into the wall: {b.Text}"));

        // Steering to the right, away from the wall.
        s.Input.direction = new Vector2(1f, 0f);
        bool off = s.Engine.RunUntil(() => kart.transform.position.X > -2f && kart.kartRigidbody.velocity.X > 0.3f * kart.transformSpeed, 45, KartScene.Frame);
        output.WriteLine($"node {nodeAhead} ahead, {slant}°: held at {pressed}, {watch.Bumps.Count} bumps, then at {kart.transform.position} heading {kart.transform.eulerAngles.Y:0}°, {kart.kartRigidbody.velocity}");
        Assert.True(off, $"still at the wall after 1.5 s: {kart.transform.position}, {kart.kartRigidbody.velocity}");
        Assert.All(watch.Bumps, b => Assert.True(b.Away > 0f, $"pushed into the wall: {b.Text}"));
    }

    /// <summary>
    /// Whole races on every prebuilt level (odd ones plain, even ones mirrored), every kart under the computer
    /// steering: no knock-back, off a border or off another kart, ever points into what was hit.
    /// </summary>
    [Fact]
    public void No_knock_back_in_a_race_points_into_what_the_kart_hit()
    {
        int n;
        using (var probe = new Engine())
        {
            Content.GameContent.Register(probe);
            n = DriveRace.PrebuiltLevelNames(probe).Length;
        }

        Assert.True(n > 0, "no prebuilt levels");
        var results = new ConcurrentBag<(int Level, int Border, int Karts, float Worst, string Text)>();
        Parallel.For(1, n + 1, new ParallelOptions { MaxDegreeOfParallelism = 6 }, i =>
        {
            int level = i % 2 == 0 ? i + n : i;
            InputManager.ClearStaticState();
            using var engine = new Engine(level) { RethrowExceptions = true };
            var race = DriveRace.Build(engine, level);
            engine.Step(Frame);
            var karts = new List<KartController>(race.Roster.allIAs) { race.Player };
            var watches = karts.Select(k => k.gameObject.AddComponent<BumpWatch>()).ToList();
            race.Release(playerSteers: false);
            float bound = 2f * race.Road.bezierScript.path.length / KartTuning.TransformSpeed + 20f;
            engine.RunUntil(() => race.Recorder.AllFinished, (int)(bound / Frame), Frame);
            var all = watches.SelectMany(w => w.Bumps).ToList();
            var worst = all.Count == 0 ? (Away: 1f, Border: false, Text: "") : all.MinBy(b => b.Away);
            results.Add((level, all.Count(b => b.Border), all.Count(b => !b.Border), worst.Away, worst.Text));
        });

        foreach (var r in results.OrderBy(r => r.Level))
        {
            output.WriteLine($"level {r.Level}: {r.Border} border bumps, {r.Karts} kart bumps, least away {r.Worst:0.00}");
        }

        Assert.Equal(n, results.Count);
        Assert.True(results.Sum(r => r.Border) > 0, "no kart touched a border: the check saw nothing");
        foreach (var r in results)
        {
            Assert.True(r.Worst > 0f, $"level {r.Level}: pushed into what it hit: {r.Text}");
        }
    }
}
