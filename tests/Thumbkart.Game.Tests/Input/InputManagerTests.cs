/*
 * Checks how InputManager turns touch, mouse, keyboard and gamepad input into its mouseDown,
 * mouseRef and direction values and its static menu events. Each test makes an
 * InputManagerFixture, which clears the static state, sets a 1000-pixel-wide screen and runs a
 * first frame, then changes a device and steps the engine before it asserts. Tests of events call
 * Subscribe after making the fixture, since making it clears the statics. The expected numbers
 * rest on two rules: a drag of 0.325 screen widths gives a direction of 1, and a decay to zero
 * takes 1.5 seconds.
 */
using System.Numerics;
using Thumbkart.Input;
using Thumbkart.Platform;

namespace Thumbkart.Game.Tests.Input;

[Collection(InputStatics.Name)]
public sealed class InputManagerTests
{
    /// <summary>
    /// The expected value is dx / (0.325 * width). At a width of 1000 that is dx / 325, so 81.25
    /// gives 0.25 and 650 gives 2.
    /// </summary>
    [Theory]
    [InlineData(325, 1f)] // 0.325 screen widths steers fully
    [InlineData(650, 2f)] // not clamped here: the kart clamps
    [InlineData(-325, -1f)]
    [InlineData(81.25f, 0.25f)]
    [InlineData(0, 0f)]
    public void DragSteersByItsShareOfTheScreenWidth(float dx, float expected)
    {
        using var f = new InputManagerFixture();
        f.Drag(400, dx);
        Assert.True(f.Manager.mouseDown);
        // The reference is the point where the finger went down, not the latest position, so
        // direction follows the total drag and not the last movement.
        Assert.Equal(new Vector2(400, 300), f.Manager.mouseRef);
        Assert.Equal(expected, f.DirectionX, 4);
        Assert.Equal(0f, f.Manager.direction.Y);
    }

    [Fact]
    public void VerticalMovesDoNotSteerAndTheWidthIsReadAtEveryMove()
    {
        using var f = new InputManagerFixture();
        f.Drag(400, 325);
        f.Touch.Move(new Vector2(725, 900));
        f.Step();
        Assert.Equal(new Vector2(1, 0), f.Manager.direction);

        f.Input.screenWidth = 2000; // the window grew
        // Direction is worked out when a move arrives, so the finger has to move again before the
        // new width counts. One pixel down leaves dx at 325, and 325 / (0.325 * 2000) is 0.5.
        f.Touch.Move(new Vector2(725, 901));
        f.Step();
        Assert.Equal(0.5f, f.DirectionX, 4);
    }

    [Fact]
    public void PressWithoutMovingKeepsDirectionAndTheDragStartsFromTheLastReportedPosition()
    {
        using var f = new InputManagerFixture();
        f.Touch.Move(new Vector2(100, 300));
        f.Step();
        // The move above came with no finger down and so started a decay. It is killed here, as it
        // would otherwise go on writing over the direction set next.
        f.Engine.Tweens.Kill(InputManager.FrictionTweenId);
        f.Manager.direction = new Vector2(0.4f, 0);

        f.Touch.press.Press(); // the position is not reported again
        f.Step();
        Assert.Equal(new Vector2(100, 300), f.Manager.mouseRef);
        Assert.Equal(0.4f, f.DirectionX);

        // The drag is measured from x = 100, the position known before the press: 425 - 100 = 325,
        // a full steer.
        f.Touch.Move(new Vector2(425, 300));
        f.Step();
        Assert.Equal(1f, f.DirectionX, 4);
    }

    [Fact]
    public void ReleaseKeepsDirectionAndTheNextMoveDecaysItLinearlyToZeroInFrictionTime()
    {
        using var f = new InputManagerFixture();
        f.Drag(400, 325);
        f.Touch.Release();
        // Releasing does not start the decay by itself; a whole second later the direction is
        // still full.
        f.Seconds(1f);
        Assert.False(f.Manager.mouseDown);
        Assert.Equal(1f, f.DirectionX, 4);

        f.Touch.Move(new Vector2(900, 300)); // a move while not pressed
        f.Step();
        Assert.True(f.Engine.Tweens.IsTweening(InputManager.FrictionTweenId));
        // The step above already used one frame, so this brings the decay to about 0.75 seconds,
        // half of its 1.5, where a linear fall from 1 stands near 0.5.
        f.Seconds(0.75f - InputManagerFixture.Frame);
        Assert.Equal(0.5f, f.DirectionX, 1);
        var mid = f.DirectionX;
        f.Seconds(0.3f);
        // A linear decay loses 1 / 1.5 per second, so 0.3 seconds take off 0.2. The further 0.5
        // seconds bring the total to about 1.55, just past the end.
        Assert.Equal(mid - 0.2f, f.DirectionX, 1); // linear: the same slope all the way
        f.Seconds(0.5f);
        Assert.Equal(Vector2.Zero, f.Manager.direction);
        Assert.False(f.Engine.Tweens.IsTweening(InputManager.FrictionTweenId));
    }

    [Fact]
    public void EveryMoveWhileUpStartsAnotherDecayAndZeroComesWhenTheLastEnds()
    {
        using var f = new InputManagerFixture();
        f.Drag(400, 325);
        f.Touch.Release();
        f.Touch.Move(new Vector2(10, 300));
        f.Step();
        f.Seconds(0.5f);
        f.Touch.Move(new Vector2(20, 300));
        f.Step();

        // The first decay is now about 1.6 seconds old and the second about 1.1. Both run under
        // the same tween id, so IsTweening stays true until the last one ends.
        f.Seconds(1.1f); // the first decay has ended, the second still runs
        Assert.True(f.DirectionX > 0.05f, $"direction {f.DirectionX}");
        Assert.True(f.Engine.Tweens.IsTweening(InputManager.FrictionTweenId));
        f.Seconds(0.5f);
        Assert.Equal(Vector2.Zero, f.Manager.direction);
    }

    [Fact]
    public void MovingWhilePressedStopsEveryDecayAtOnce()
    {
        using var f = new InputManagerFixture();
        f.Drag(400, 325);
        f.Touch.Release();
        f.Touch.Move(new Vector2(10, 300));
        f.Step();
        // A second move while up leaves two decays running, so the test shows that a pressed move
        // stops them all and not just the latest.
        f.Touch.Move(new Vector2(20, 300));
        f.Step();
        f.Seconds(0.2f);

        f.Touch.Press(new Vector2(500, 300));
        f.Step();
        f.Touch.Move(new Vector2(581.25f, 300));
        f.Step();
        Assert.False(f.Engine.Tweens.IsTweening(InputManager.FrictionTweenId));
        // The drag of 81.25 pixels set 0.25. A decay that had survived would have pulled it
        // towards zero during this second.
        f.Seconds(1f);
        Assert.Equal(0.25f, f.DirectionX, 4);
    }

    [Fact]
    public void PointerAtRestCancelsTheDragAxisAndStartsTheDecay()
    {
        using var f = new InputManagerFixture();
        f.Drag(400, 325);
        // The finger is still down here. The decay starts because the axis value returned to zero,
        // which cancels the action, and not because of a release.
        f.Touch.Move(Vector2.Zero); // the canceled phase of the drag axis
        f.Step();
        Assert.True(f.Engine.Tweens.IsTweening(InputManager.FrictionTweenId));
        f.Seconds(1.6f);
        Assert.Equal(Vector2.Zero, f.Manager.direction);
    }

    [Theory]
    [InlineData("leftTrigger", "left")]
    [InlineData("rightTrigger", "right")]
    [InlineData("buttonEast", "cancel")]
    public void MenuEventsAreRaisedOncePerReleaseAndNotOnThePress(string control, string expected)
    {
        using var f = new InputManagerFixture();
        var raised = Subscribe();
        var button = (Thumbkart.Platform.Input.ButtonControl)f.Input.gamepad.TryGetChildControl(control)!;
        for (int i = 0; i < 2; i++)
        {
            button.Press();
            f.Seconds(0.5f);
            // While the button is held in pass i, only the i earlier releases have been counted:
            // none in the first pass, one in the second.
            Assert.Equal(i, raised.Count);
            button.Release();
            f.Step();
        }
        Assert.Equal([expected, expected], raised);
    }

    [Fact]
    public void TapRaisesTheTapEventUnlessItIsOverTheUserInterface()
    {
        using var f = new InputManagerFixture();
        var raised = Subscribe();
        void Click(Vector2 at)
        {
            f.Input.mouse.Move(at);
            f.Input.mouse.press.Press();
            f.Step();
            f.Input.mouse.press.Release();
            f.Step();
        }

        Click(new Vector2(100, 100));
        // The test for the user interface looks at the pointer's position, so the click at y = 600
        // is swallowed and the one at y = 200 counts.
        f.Input.pointerOverUserInterface = p => p.Y > 500; // a button along the top
        Click(new Vector2(100, 600));
        Click(new Vector2(100, 200));
        // The pointer still rests at (100, 200), away from the user interface, so only the
        // half-second hold can be the reason that no third tap is raised.
        f.Input.mouse.press.Press(); // a long press is no tap
        f.Seconds(0.5f);
        f.Input.mouse.press.Release();
        f.Step();

        Assert.Equal(["tap", "tap"], raised);
        Assert.False(f.Manager.mouseDown); // a mouse click is not a touch
    }

    [Fact]
    public void EventsWithoutSubscribersAreSkipped()
    {
        // The events are static, so it is the fixture's clearing that makes sure no handler of an
        // earlier test is still attached.
        using var f = new InputManagerFixture();
        f.Input.gamepad.leftTrigger.Press();
        f.Input.gamepad.buttonEast.Press();
        f.Input.mouse.press.Press();
        f.Step();
        f.Input.gamepad.leftTrigger.Release();
        f.Input.gamepad.buttonEast.Release();
        f.Input.mouse.press.Release();
        f.Step(); // would throw here (RethrowExceptions) if a handler failed
    }

    [Fact]
    public void DisabledManagerHearsNothingAndKeepsItsState()
    {
        using var f = new InputManagerFixture();
        var raised = Subscribe();
        f.Drag(400, 325);
        f.Manager.enabled = false;

        f.Touch.Move(new Vector2(400, 300));
        f.Touch.Release();
        f.Input.gamepad.rightTrigger.Press();
        f.Step();
        f.Input.gamepad.rightTrigger.Release();
        // Two seconds are longer than a whole decay, so a move or release that had got through
        // would have changed direction by now.
        f.Seconds(2f);
        Assert.True(f.Manager.mouseDown);
        Assert.Equal(new Vector2(1, 0), f.Manager.direction);
        Assert.Empty(raised);

        f.Manager.enabled = true;
        // The new press has to replace the old reference point: -225 - 100 = -325 gives -1, while
        // measuring from the old x = 400 would give about -1.92.
        f.Touch.Press(new Vector2(100, 300));
        f.Step();
        f.Touch.Move(new Vector2(-225, 300));
        f.Step();
        Assert.Equal(-1f, f.DirectionX, 4);
    }

    [Fact]
    public void SecondManagerRemovesItselfAndTheFirstStaysLive()
    {
        using var f = new InputManagerFixture();
        var raised = Subscribe();
        var second = new GameObject(f.Engine, "Another").AddComponent<InputManager>();
        f.Step();
        Assert.Same(f.Manager, InputManager.instance);
        Assert.False(second.IsAlive());

        f.Input.gamepad.buttonEast.Press();
        f.Step();
        f.Input.gamepad.buttonEast.Release();
        f.Step();
        // Two entries would mean that both managers had subscribed to the input. None would mean
        // that the duplicate, on its way out, had cleared the shared events.
        Assert.Equal(["cancel"], raised); // the duplicate took no subscription with it, nor doubled one
    }

    [Fact]
    public void DestroyingTheManagerForgetsItAndItsSubscribers()
    {
        using var f = new InputManagerFixture();
        var raised = Subscribe();
        EngineObject.Destroy(f.Manager.gameObject);
        f.Step();
        // Assert.Null compares the reference itself, so the static field has to be set to null and
        // not merely point to a destroyed object.
        Assert.Null(InputManager.instance);

        // The next manager starts with no subscribers from the last one.
        var next = new GameObject(f.Engine, "InputManager").AddComponent<InputManager>();
        f.Step();
        Assert.Same(next, InputManager.instance);
        f.Input.gamepad.buttonEast.Press();
        f.Step();
        f.Input.gamepad.buttonEast.Release();
        f.Step();
        Assert.Empty(raised);
    }

    [Theory]
    [InlineData(Platform.Input.Key.UpArrow)]
    [InlineData(Platform.Input.Key.W)]
    [InlineData(Platform.Input.Key.Space)]
    public void DriveKeysHoldLikeAFinger(Platform.Input.Key key)
    {
        using var f = new InputManagerFixture();
        f.Input.keyboard.Press(key);
        f.Step();
        Assert.True(f.Manager.mouseDown);
        f.Touch.Press(new Vector2(10, 10));
        f.Step();
        // The key and the finger feed the same press state, so mouseDown falls only when the last
        // of them is let go.
        f.Input.keyboard.Release(key); // the finger still holds
        f.Step();
        Assert.True(f.Manager.mouseDown);
        f.Touch.Release();
        f.Step();
        Assert.False(f.Manager.mouseDown);
    }

    [Theory]
    [InlineData(Platform.Input.Key.LeftArrow, -1f)]
    [InlineData(Platform.Input.Key.A, -1f)]
    [InlineData(Platform.Input.Key.RightArrow, 1f)]
    [InlineData(Platform.Input.Key.D, 1f)]
    public void SteeringKeysSteerLikeAFullDragWhileHeld(Platform.Input.Key key, float expected)
    {
        using var f = new InputManagerFixture();
        f.Input.keyboard.Press(key);
        f.Step();
        f.Seconds(1f);
        Assert.Equal(new Vector2(expected, 0), f.Manager.direction);
        f.Input.keyboard.Release(key);
        f.Step();
        // A key release brings direction to zero within one frame, unlike lifting a finger, which
        // keeps it until a later move starts the decay.
        Assert.Equal(Vector2.Zero, f.Manager.direction);
    }

    [Fact]
    public void GamepadStickSteersAndSouthButtonDrives()
    {
        using var f = new InputManagerFixture();
        f.Drag(400, -325); // a decay left from a touch must not fight the stick
        f.Touch.Release();
        // With y = 1 the position is not Vector2.Zero, so this is an ordinary move with the finger
        // up and not the axis coming to rest.
        f.Touch.Move(new Vector2(0, 1));
        f.Step();

        f.Input.gamepad.buttonSouth.Press();
        f.Input.gamepad.leftStick.SetValue(new Vector2(0.525f, 0.3f));
        f.Step();
        // Half a second is well within the 1.5 of the leftover decay, so a tween still running
        // would disturb the stick's value here.
        f.Seconds(0.5f);
        Assert.True(f.Manager.mouseDown);
        Assert.Equal(0.5f, f.DirectionX, 1);
        // The stick's value is taken over whole, including its vertical part, whereas a touch drag
        // always leaves Y at zero.
        Assert.Equal(f.Input.gamepad.leftStick.ReadValue(), f.Manager.direction);

        f.Input.gamepad.leftStick.SetValue(new Vector2(0.05f, 0f)); // back inside the dead zone
        f.Input.gamepad.buttonSouth.Release();
        f.Step();
        Assert.Equal(Vector2.Zero, f.Manager.direction);
        Assert.False(f.Manager.mouseDown);
    }

    /// <summary>
    /// Call this after the fixture is made, or its constructor wipes the handlers. They are never
    /// removed one by one; the fixture's Dispose clears them with the other static state.
    /// </summary>
    private static List<string> Subscribe()
    {
        var raised = new List<string>();
        InputManager.tapEvent += () => raised.Add("tap");
        InputManager.leftTriggerEvent += () => raised.Add("left");
        InputManager.rightTriggerEvent += () => raised.Add("right");
        InputManager.cancelEvent += () => raised.Add("cancel");
        return raised;
    }
}
