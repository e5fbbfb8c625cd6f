/*
 * Builds the practice ground and its kart in a bare engine, without the game scene, and checks
 * that what is drawn agrees with what the physics and the controls do. Input is set on the
 * engine's own keyboard or gamepad and is acted on by the frames stepped afterwards. Extremes and
 * camera limits are checked frame by frame, so a short lapse in the middle of a drive is not
 * missed.
 */
using System.Numerics;
using Thumbkart.FreeDrive;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.FreeDrive;

public sealed class FreeDriveSceneTests
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void Every_obstacle_and_ramp_collides_where_it_is_drawn()
    {
        using var engine = new Engine { RethrowExceptions = true };
        var ground = PracticeGround.Build(engine);
        // No frame is stepped in this test, so the colliders must be brought in line with their
        // transforms before their bounds are read.
        engine.Physics.SyncTransforms();
        var colliders = new List<Collider>();
        ground.GetComponentsInChildren(colliders);

        int checkedCount = 0;
        foreach (var collider in colliders)
        {
            // A collider with no mesh on its own object has nothing to be compared with here; the
            // boxes of the wall ring are measured together below.
            if (!collider.TryGetComponent<MeshRenderer>(out var renderer) || collider.name is "Ground" or "Tarmac")
            {
                continue;
            }
            var drawn = renderer!.bounds;
            var solid = collider.bounds;
            Assert.True(Vector3.Distance(drawn.min, solid.min) < 0.05f && Vector3.Distance(drawn.max, solid.max) < 0.05f,
                $"{collider.name}: drawn {drawn.min}..{drawn.max}, collides {solid.min}..{solid.max}");
            checkedCount++;
        }
        // Without this count the loop would also pass if it had skipped every collider.
        Assert.True(checkedCount > 10);

        // The wall ring is one mesh over many boxes: the boxes together span the ring.
        var ring = ground.transform.Find("Wall Ring")!;
        // Encapsulate only grows a box, so the span starts from the first collider; a default box
        // would pull the origin in as well.
        var span = ring.GetChild(0).GetComponent<BoxCollider>()!.bounds;
        for (int i = 1; i < ring.childCount; i++)
        {
            span.Encapsulate(ring.GetChild(i).GetComponent<BoxCollider>()!.bounds);
        }
        var ringDrawn = ring.GetComponent<MeshRenderer>()!.bounds;
        Assert.True(Vector3.Distance(ringDrawn.min, span.min) < 0.1f && Vector3.Distance(ringDrawn.max, span.max) < 0.1f,
            $"ring drawn {ringDrawn.min}..{ringDrawn.max}, collides {span.min}..{span.max}");
    }

    [Fact]
    public void Driving_straight_ahead_jumps_the_kicker_and_the_wall_ring_stops_the_kart()
    {
        using var engine = new Engine(3) { RethrowExceptions = true };
        engine.Renderer = new HeadlessFrameRenderer();
        var kart = FreeDriveScene.Build(engine);
        var sphere = kart.sphere!;
        engine.Step(Frame);

        engine.Input.keyboard.Press(Key.LeftCtrl);
        float highest = 0f;
        float furthest = 0f;
        // 240 frames of 1/30 s are eight seconds: enough for the run-up, the jump and the stop at
        // the wall.
        for (int i = 0; i < 240; i++)
        {
            engine.Step(Frame);
            var p = sphere.transform.position;
            highest = MathF.Max(highest, p.Y);
            // Distance is taken from the centre of the ground on the flat, so the height of the
            // jump does not add to it.
            furthest = MathF.Max(furthest, new Vector2(p.X, p.Z).Length());
        }

        // The sphere's centre rests at 0.5: well above the kicker's 1.2 m lip means it flew off it.
        Assert.True(highest > PracticeGround.KickerSize.Y + 0.5f, $"highest {highest}");
        // Both limits are needed: the first shows that the wall held, the second that the kart got
        // there at all.
        Assert.True(furthest < PracticeGround.WallRadius - 0.3f, $"got {furthest} from the centre, past the wall");
        Assert.True(furthest > PracticeGround.WallRadius - 3f, $"stopped at {furthest}, short of the wall");
        // At the end the sphere is back at its resting height, so it is neither in the air nor up
        // on the wall.
        Assert.InRange(sphere.transform.position.Y, 0.45f, 0.6f);
    }

    [Fact]
    public void The_camera_chases_from_behind_and_above_through_turns()
    {
        using var engine = new Engine(5) { RethrowExceptions = true };
        engine.Renderer = new HeadlessFrameRenderer();
        var kart = FreeDriveScene.Build(engine);
        var camera = RenderWorld.Of(engine).mainCamera!;
        engine.Step(Frame);

        engine.Input.keyboard.Press(Key.LeftCtrl);
        engine.Input.keyboard.Press(Key.D);
        for (int i = 0; i < 90; i++)
        {
            engine.Step(Frame);
            var toKart = kart.transform.position - camera.transform.position;
            var flat = new Vector3(toKart.X, 0f, toKart.Z);
            var heading = kart.transform.forward;
            // A dot product of 0.3 is an angle of about 72 degrees: the camera may swing wide in a
            // turn but not come round beside the kart.
            Assert.True(Vector3.Dot(Vector3.Normalize(flat), heading) > 0.3f, $"frame {i}: camera not behind the kart");
            Assert.InRange(flat.Length(), 2f, 10f);
            // The vector points from the camera down to the kart, so its negated Y is the camera's
            // height above it.
            Assert.InRange(-toKart.Y, 1f, 4f);
            // The kart stays in view.
            var view = camera.WorldToViewportPoint(kart.transform.position);
            // The viewport runs from 0 to 1 across the picture, so the kart keeps a margin of a
            // tenth on each side.
            Assert.InRange(view.X, 0.1f, 0.9f);
            Assert.InRange(view.Y, 0.1f, 0.9f);
        }
        // DeltaAngle brings the yaw into -180 to 180, so a turn either way counts. Had the kart
        // gone straight, the checks above would say nothing about turns.
        Assert.True(Mathf.DeltaAngle(0f, kart.transform.eulerAngles.Y) is > 20f or < -20f, "the kart never turned");
    }

    [Fact]
    public void The_skin_steers_its_wheels_smokes_while_drifting_and_the_driver_tucks_into_a_boost()
    {
        using var engine = new Engine(9) { RethrowExceptions = true };
        var slab = new GameObject(engine, "Ground") { layer = Thumbkart.Content.GameLayers.Road }.AddComponent<BoxCollider>();
        // Centre at -1 and height 2 put the top of the slab at y 0, where the kart is placed.
        slab.center = new Vector3(0f, -1f, 0f);
        slab.size = new Vector3(200f, 2f, 200f);
        var kart = FreeDriveSkin.Dress(engine, Vector3.Zero, 0f);
        var dresser = kart.GetComponent<FreeDriveSkin>()!;
        var skin = dresser.skin!;
        var stick = engine.Input.gamepad.leftStick;
        stick.deadzoneMax = 0f;
        engine.Step(Frame);
        Assert.Equal(0f, skin.smokes[0].emission.rateOverDistance);

        engine.Input.gamepad.SetLeftStick(new Vector2(1f, 0f));
        engine.Step(Frame);
        // A single frame is enough for the full 30 degrees and a full blend, so neither is eased
        // in.
        Assert.Equal(30f, Mathf.DeltaAngle(0f, skin.leftWheel.localEulerAngles.Y), 2);
        Assert.Equal(1f, dresser.driver!.GetFloat("Blend"), 3);

        // The stick is already over when the button goes down, which is what turns the press into
        // a drift.
        engine.Input.gamepad.buttonNorth.Press();
        engine.RunFrames(90, Frame);
        Assert.True(kart.drifting);
        Assert.True(skin.smokes[0].emission.rateOverDistance > 0f);

        engine.Input.gamepad.buttonNorth.Release();
        engine.Step(Frame);
        // The first step ends the drift; the second gives the skin a frame to follow it and stop
        // the smoke.
        engine.Step(Frame);
        Assert.Equal(0f, skin.smokes[0].emission.rateOverDistance);
        Assert.True(kart.BoostSpeed > 0f);
        // The animator needs some frames to pass into the boosted state.
        engine.RunFrames(10, Frame);
        Assert.Equal("Boosted", dresser.driver.GetCurrentAnimatorStateInfo(0).name);
    }
}
