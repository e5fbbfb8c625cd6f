/*
 * Checks which phases actions go through, and in what order, as controls change, time passes, and
 * maps, masks and device lists are switched. The tests share one pattern: create an ActionFixture,
 * change controls, call Step and compare the returned callbacks. Control changes wait until the
 * next Step, so several changes made before one Step are handled together, in the order they were
 * made. Because most comparisons are of full lists, an extra callback fails a test just as a
 * missing one does.
 */
using System.Numerics;
using Thumbkart.Platform.Input;

namespace Thumbkart.Platform.Tests.Input;

public sealed class ActionPhaseTests
{
    [Fact]
    public void TouchPressAndReleasePerformClickThenUnclick()
    {
        using var f = new ActionFixture();
        f.Input.touchscreen.press.Press();
        // Both actions listen to the same control. Press performs on the way down, while
        // Press(behavior=1) merely starts there and performs on release.
        Assert.Equal(["ClickMouse.started", "ClickMouse.performed", "UnclickMouse.started"], f.Step());
        Assert.Empty(f.Step());
        f.Input.touchscreen.press.Release();
        Assert.Equal(["ClickMouse.canceled", "UnclickMouse.performed"], f.Step());
        // Performing on release ends the cycle, so the action is ready for the next press without
        // a canceled callback.
        Assert.Equal(InputActionPhase.Waiting, f["UnclickMouse"].phase);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFramesAreBothSeenInOrder()
    {
        using var f = new ActionFixture();
        f.Input.touchscreen.press.Press();
        f.Input.touchscreen.press.Release();
        // The same five callbacks as in a press held over frames, now within one. If just the
        // final state of the control were looked at, the list would be empty.
        Assert.Equal(
            ["ClickMouse.started", "ClickMouse.performed", "UnclickMouse.started", "ClickMouse.canceled", "UnclickMouse.performed"],
            f.Step());
    }

    [Fact]
    public void ReleaseOnlyPressPerformsOnceOnTheReleaseAndNotOnThePress()
    {
        using var f = new ActionFixture();
        var trigger = f.Input.gamepad.leftTrigger;

        // An analog trigger pulled part way, then fully, then let go: one performed, at the release.
        trigger.SetValue(0.3f);
        // The check here is for performed alone, but the next one expects started at 1, which
        // shows that 0.3 did not count as a press.
        Assert.DoesNotContain("TriggerLeft.performed", f.Step());
        trigger.SetValue(1f);
        Assert.Equal(["TriggerLeft.started"], f.Step());
        // Holding for 0.5 s must not end the press: this interaction has no time limit, unlike
        // Tap.
        f.Steps(10);
        trigger.SetValue(0f);
        Assert.Equal(["TriggerLeft.performed"], f.Step());
        Assert.Empty(f.Step());
    }

    [Theory]
    [InlineData(0, true)] // pressed and released between two frames
    [InlineData(3, true)] // 0.15 s
    [InlineData(4, true)] // 0.2 s, the tap time itself
    [InlineData(5, false)] // 0.25 s
    [InlineData(40, false)]
    public void TapPerformsOnlyWhenReleasedWithinTheTapTime(int framesHeld, bool performs)
    {
        using var f = new ActionFixture();
        var all = new List<string>();
        f.Input.mouse.press.Press();
        // With 0 frames no step runs before the release, so press and release reach the same
        // frame.
        if (framesHeld > 0)
        {
            all.AddRange(f.Step());
            for (int i = 1; i < framesHeld; i++)
            {
                all.AddRange(f.Step());
            }
        }
        f.Input.mouse.press.Release();
        all.AddRange(f.Step());
        // One more frame, so that a callback arriving late or twice is counted as well.
        all.AddRange(f.Step());

        // The two counts mirror each other: a press ends in exactly one performed or exactly one
        // canceled.
        Assert.Equal(performs ? 1 : 0, all.Count(e => e == "PressButton.performed"));
        Assert.Equal(performs ? 0 : 1, all.Count(e => e == "PressButton.canceled"));
        // A mouse click is not a touch: nothing else hears it.
        Assert.All(all, e => Assert.StartsWith("PressButton.", e));
    }

    [Fact]
    public void LongPressIsCanceledAsSoonAsTheTapTimePassesWhileHeld()
    {
        using var f = new ActionFixture();
        f.Input.mouse.press.Press();
        Assert.Equal(["PressButton.started"], f.Step());
        // Brings the hold to 0.15 s. A cancel raised in these frames would be cleared by the next
        // Step and make the following check fail.
        f.Steps(3);
        // These two frames reach 0.2 s and 0.25 s. Joining them leaves open which one cancels, so
        // the test does not hang on float rounding at the limit.
        Assert.Equal(["PressButton.canceled"], f.Step().Concat(f.Step()).ToList());
        f.Input.mouse.press.Release();
        // The press was already given up, so letting go has nothing left to end.
        Assert.Empty(f.Step());
    }

    [Fact]
    public void ValueActionPerformsOnEveryChangeAndCancelsAtRest()
    {
        using var f = new ActionFixture();
        var position = f.Input.touchscreen.position;
        position.SetValue(new Vector2(100, 50));
        Assert.Equal(["AxisHorizontal.started", "AxisHorizontal.performed"], f.Step());
        position.SetValue(new Vector2(120, 50));
        position.SetValue(new Vector2(120, 50)); // the same value again is no change
        position.SetValue(new Vector2(140, 60));
        // Three writes give two callbacks: 120 and 140 are changes, the repeated 120 is not.
        // Changes within a frame are reported one by one, not merged into the last value.
        Assert.Equal(["AxisHorizontal.performed", "AxisHorizontal.performed"], f.Step());
        // PerformedValues still holds the value from the first frame, hence three entries.
        Assert.Equal([new(100, 50), new(120, 50), new(140, 60)], f.PerformedValues);
        Assert.Equal(new Vector2(140, 60), f["AxisHorizontal"].ReadValue<Vector2>());
        Assert.Empty(f.Step());

        position.SetValue(Vector2.Zero);
        // Zero is the rest value of a Vector2 action, so it arrives as canceled without a
        // performed before it.
        Assert.Equal(["AxisHorizontal.canceled"], f.Step());
        Assert.Equal(InputActionPhase.Waiting, f["AxisHorizontal"].phase);
    }

    [Fact]
    public void ReleasingOneOfTwoHeldControlsDoesNotReleaseTheAction()
    {
        using var f = new ActionFixture();
        f.Input.touchscreen.press.Press();
        f.Input.gamepad.buttonSouth.Press();
        // The second control going down adds no callbacks, because the action is already pressed
        // by the first.
        Assert.Equal(["ClickMouse.started", "ClickMouse.performed", "UnclickMouse.started"], f.Step());
        f.Input.touchscreen.press.Release();
        Assert.Empty(f.Step());
        f.Input.gamepad.buttonSouth.Release();
        Assert.Equal(["ClickMouse.canceled", "UnclickMouse.performed"], f.Step());
    }

    [Fact]
    public void BindingMaskKeepsItsGroupAndBindingsWithoutAGroup()
    {
        using var f = new ActionFixture();
        f.Asset.bindingMask = InputBinding.MaskByGroup("Gamepad");
        f.Input.touchscreen.press.Press();
        f.Input.gamepad.buttonEast.Press();
        // The touch belongs to another group and is masked out. The east button's binding has no
        // group and passes the mask.
        Assert.Equal(["CancelButton.started"], f.Step());
        f.Input.gamepad.buttonEast.Release();
        f.Input.gamepad.buttonSouth.Press();
        // The callbacks follow the order of the control changes: east was released before south
        // was pressed.
        Assert.Equal(["CancelButton.performed", "ClickMouse.started", "ClickMouse.performed", "UnclickMouse.started"], f.Step());

        f.Asset.bindingMask = null;
        f.Input.touchscreen.press.Release();
        Assert.Empty(f.Step()); // the south button still holds the action
    }

    [Fact]
    public void DeviceListLeavesOtherDevicesOut()
    {
        using var f = new ActionFixture();
        f.Asset.devices = [f.Input.touchscreen];
        f.Input.gamepad.buttonSouth.Press();
        Assert.Empty(f.Step());
        f.Input.touchscreen.press.Press();
        Assert.Contains("ClickMouse.performed", f.Step());
    }

    [Fact]
    public void DisabledMapRaisesNothingAndDisablingEndsPhasesQuietly()
    {
        using var f = new ActionFixture();
        f.Input.touchscreen.press.Press();
        f.Input.touchscreen.position.SetValue(new Vector2(5, 5));
        f.Step();

        // Cleared by hand because no Step runs before the check; whatever Disable raised would
        // show up in Journal.
        f.Journal.Clear();
        f.Map.Disable();
        Assert.False(f.Map.enabled);
        Assert.Equal(InputActionPhase.Disabled, f["ClickMouse"].phase);
        Assert.Empty(f.Journal);
        f.Input.touchscreen.position.SetValue(new Vector2(9, 9));
        // The trigger stays down from here on, also when the map is enabled again, yet the last
        // frame holds no TriggerLeft callback: a button already down does not start its action.
        f.Input.gamepad.leftTrigger.Press();
        Assert.Empty(f.Step());
        // The position control is at (9, 9), but a disabled action reads as zero.
        Assert.Equal(Vector2.Zero, f["AxisHorizontal"].ReadValue<Vector2>());

        // Enabled again while the finger is still down: its release is not a press that began now.
        f.Map.Enable();
        f.Input.touchscreen.press.Release();
        var frame = f.Step();
        Assert.DoesNotContain("UnclickMouse.performed", frame);
        // A Value action reports a control already off rest when it is enabled.
        Assert.Equal(["AxisHorizontal.started", "AxisHorizontal.performed"], frame);
        Assert.Equal(new Vector2(9, 9), f.PerformedValues[^1]);
    }

    [Fact]
    public void HandlersMayUnsubscribeAndThrowWithoutStoppingOthers()
    {
        using var f = new ActionFixture();
        var action = f["ClickMouse"];
        var calls = new List<string>();
        // Declared before it is assigned, because the lambda has to refer to itself to
        // unsubscribe.
        Action<InputAction.CallbackContext>? once = null;
        once = _ =>
        {
            calls.Add("once");
            action.performed -= once!;
        };
        action.performed += once;
        action.performed += _ => throw new InvalidOperationException("broken handler");
        action.performed += _ => calls.Add("after");

        f.Input.touchscreen.press.Press();
        f.Step();
        f.Input.touchscreen.press.Release();
        f.Step();
        f.Input.touchscreen.press.Press();
        f.Step();

        // The first press calls "once", the throwing handler and "after"; the second calls the
        // last two. Removing a handler during the callback therefore skips no later one.
        Assert.Equal(["once", "after", "after"], calls);
        // The throwing handler runs on both presses, so two errors are logged, each naming the
        // action and the exception's message.
        Assert.Equal(2, f.Engine.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("'Player/ClickMouse'") && e.Text.Contains("broken handler")));
    }

    [Fact]
    public void CompositeReadsKeysAsAVectorAndTheMostPressedKeyOfAPart()
    {
        using var f = new ActionFixture();
        var keyboard = f.Input.keyboard;
        var steer = f["Steer"];

        keyboard.Press(Key.D);
        f.Step();
        Assert.Equal(new Vector2(1, 0), steer.ReadValue<Vector2>());

        keyboard.Press(Key.W);
        f.Step();
        Assert.Equal(1f, steer.ReadValue<Vector2>().Length(), 5); // diagonals are normalised
        keyboard.Release(Key.W);

        keyboard.Press(Key.A); // left and right cancel out
        // Two changes are handled in this frame: W going up returns the vector to (1, 0), which
        // performs, then A going down makes it (0, 0), which cancels.
        Assert.Equal(["Steer.performed", "Steer.canceled"], f.Step());
        keyboard.Release(Key.D);
        // A and the arrow are now both "left". The part takes the larger of them instead of their
        // sum, so x is -1 and stays there when A is released.
        keyboard.Press(Key.LeftArrow);
        f.Step();
        keyboard.Release(Key.A);
        Assert.Empty(f.Step()); // the arrow still holds "left"
        Assert.Equal(new Vector2(-1, 0), steer.ReadValue<Vector2>());
    }

    [Fact]
    public void StickDeadZoneReadsRestAsZero()
    {
        using var f = new ActionFixture();
        var stick = f.Input.gamepad.leftStick;
        stick.SetValue(new Vector2(0.1f, 0.05f));
        // The length is about 0.11, which falls within the dead zone, so the action does not even
        // start.
        Assert.Empty(f.Step());
        stick.SetValue(new Vector2(1f, 0f));
        f.Step();
        Assert.Equal(new Vector2(1, 0), f["Movement"].ReadValue<Vector2>());
        stick.SetValue(new Vector2(0f, -0.525f)); // halfway through the live range
        f.Step();
        // Cutting off the dead zone alone would leave -0.525; reading -0.5 shows that the
        // remaining range is stretched to run from 0 to 1.
        Assert.Equal(-0.5f, f["Movement"].ReadValue<Vector2>().Y, 4);
        Assert.Equal(new Vector2(0f, -0.525f), stick.ReadUnprocessedValue());
    }

    [Fact]
    public void ValuesAreReadInTheActionsOwnShape()
    {
        using var f = new ActionFixture();
        f.Input.gamepad.leftTrigger.SetValue(0.75f);
        f.Step();
        Assert.Equal(0.75f, f["TriggerLeft"].ReadValue<float>());
        Assert.True(f["TriggerLeft"].ReadValue<bool>());
        Assert.True(f["TriggerLeft"].IsPressed());
        var error = Assert.Throws<InvalidOperationException>(() => f["TriggerLeft"].ReadValue<Vector2>());
        Assert.Contains("Player/TriggerLeft", error.Message);
        // The shape check works both ways: a Vector2 action refuses to be read as a float, too.
        Assert.Throws<InvalidOperationException>(() => f["AxisHorizontal"].ReadValue<float>());
    }

    [Fact]
    public void ContextCarriesTheTimeAndTheDrivingControl()
    {
        using var f = new ActionFixture();
        var contexts = new List<InputAction.CallbackContext>();
        f["UnclickMouse"].performed += contexts.Add;
        f.Input.gamepad.buttonSouth.Press();
        // The press is handled in the first of these frames and the release in the Step below,
        // three frames later, which gives a duration of 0.15 s.
        f.Steps(3);
        f.Input.gamepad.buttonSouth.Release();
        f.Step();

        var context = Assert.Single(contexts);
        Assert.Same(f.Input.gamepad.buttonSouth, context.control);
        Assert.Equal(f.Engine.Time.unscaledTime, context.time, 4);
        Assert.Equal(3 * ActionFixture.Frame, context.duration, 4);
        Assert.True(f["UnclickMouse"].WasPerformedThisFrame());
        f.Step();
        // The answer holds for one frame: the next step resets it although no control changed.
        Assert.False(f["UnclickMouse"].WasPerformedThisFrame());
    }

    [Fact]
    public void DisposedAssetStopsListening()
    {
        using var f = new ActionFixture();
        f.Asset.Dispose();
        f.Input.touchscreen.press.Press();
        Assert.Empty(f.Step());
        Assert.Throws<ObjectDisposedException>(() => f.Map.Enable());
    }
}
