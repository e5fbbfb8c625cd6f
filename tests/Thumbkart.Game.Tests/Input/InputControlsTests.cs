/*
 * Checks InputControls in two ways: its actions, bindings and schemes as plain data, and then what
 * the actions report when a device is driven. The driven tests enable the Player map, change a
 * device control and step the engine before they read the journal, whose order is part of what
 * they assert. The journal is filled either by Listen, which notes performed phases by action
 * name, or by Receiver, which notes whichever phase it is called with. xUnit makes a new instance
 * of the class for each test case, so engine, controls and journal start fresh every time.
 */
using System.Numerics;
using Thumbkart.Input;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;

namespace Thumbkart.Game.Tests.Input;

public sealed class InputControlsTests : IDisposable
{
    private readonly Engine engine = new();
    private readonly InputControls controls;
    private readonly List<string> journal = new();

    public InputControlsTests()
    {
        controls = new InputControls(engine.Input);
    }

    /// <summary>
    /// The controls go first because they were built on the engine's input system. One test has
    /// already disposed them by the time this runs, so a second Dispose on the controls has to be
    /// harmless.
    /// </summary>
    public void Dispose()
    {
        controls.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void PlayerMapHoldsTheEightActionsInOrder()
    {
        // The whole sequence is compared, so adding, moving or retyping an action fails here. The
        // interactions matter most: "Press(behavior=1)" is what makes the two triggers and
        // CancelButton act on the release, and "Tap" is what rules out a long press.
        Assert.Equal(
            [
                ("Movement", InputActionType.Value, "Vector2", ""),
                ("ClickMouse", InputActionType.Button, "Button", ""),
                ("UnclickMouse", InputActionType.Button, "Button", ""),
                ("PressButton", InputActionType.Button, "Button", "Tap"),
                ("AxisHorizontal", InputActionType.Value, "Vector2", ""),
                ("TriggerLeft", InputActionType.Button, "Button", "Press(behavior=1)"),
                ("TriggerRight", InputActionType.Button, "Button", "Press(behavior=1)"),
                ("CancelButton", InputActionType.Button, "Button", "Press(behavior=1)"),
            ],
            controls.Select(a => (a.name, a.type, a.expectedControlType, a.interactions)));
        Assert.Equal("InputControls", controls.asset.name);
        Assert.Equal("Player", Assert.Single(controls.asset.actionMaps).name);
    }

    [Fact]
    public void PhoneBindingsComeFirstInOrderAndTheDesktopKeysFollow()
    {
        // The bindings form one flat list for the map, and PhoneBindingCount marks where the
        // phone's part ends. It has to equal the eleven rows below, since Take would otherwise
        // give a sequence of another length.
        var bindings = controls.Player.Get().bindings;
        Assert.Equal(
            [
                ("Movement", "<Gamepad>/leftStick", "", "Gamepad"),
                ("ClickMouse", "<Touchscreen>/press", "Press", "Mouse&Keybord"),
                ("ClickMouse", "<Gamepad>/buttonSouth", "Press", "Gamepad"),
                ("UnclickMouse", "<Touchscreen>/press", "Press(behavior=1)", "Mouse&Keybord"),
                ("UnclickMouse", "<Gamepad>/buttonSouth", "Press(behavior=1)", "Gamepad"),
                ("PressButton", "<Mouse>/press", "", "Mouse&Keybord"),
                ("PressButton", "<Gamepad>/buttonSouth", "", "Gamepad"),
                ("AxisHorizontal", "<Touchscreen>/position", "", "Mouse&Keybord"),
                ("TriggerLeft", "<Gamepad>/leftTrigger", "", "Gamepad"),
                ("TriggerRight", "<Gamepad>/rightTrigger", "", "Gamepad"),
                ("CancelButton", "<Gamepad>/buttonEast", "", ""),
            ],
            bindings.Take(InputControls.PhoneBindingCount).Select(b => (b.action, b.path, b.interactions, b.groups)));
        // The phone part holds plain, unnamed bindings only; composites and their parts may appear
        // only after it. The ids are then compared over the whole list, desktop additions
        // included.
        Assert.All(bindings.Take(InputControls.PhoneBindingCount), b => Assert.False(b.isComposite || b.isPartOfComposite || b.name.Length > 0));
        Assert.Equal(bindings.Count, bindings.Select(b => b.id).Distinct().Count());

        // The desktop's additions: drive keys on both press actions, steering keys on Movement.
        var additions = bindings.Skip(InputControls.PhoneBindingCount).Where(b => !b.isComposite).Select(b => (b.action, b.path)).ToList();
        // With the composite heads filtered out, ten rows remain: three drive keys for ClickMouse,
        // the same three for UnclickMouse, then four steering keys. Both press actions need the
        // same keys, because one reports the press and the other the release. Comparing all that
        // is left after the first six also fails on an extra binding at the end.
        string[] drive = ["<Keyboard>/upArrow", "<Keyboard>/w", "<Keyboard>/space"];
        Assert.Equal(drive.Select(p => ("ClickMouse", p)).Concat(drive.Select(p => ("UnclickMouse", p))), additions.Take(6));
        Assert.Equal(
            [("Movement", "<Keyboard>/leftArrow"), ("Movement", "<Keyboard>/a"), ("Movement", "<Keyboard>/rightArrow"), ("Movement", "<Keyboard>/d")],
            additions.Skip(6));
    }

    [Theory]
    [InlineData("\"name\": \"Player\"", "\"name\": \"Driver\"", "action map 'Player'")]
    [InlineData("\"TriggerRight\"", "\"TriggerRite\"", "action 'TriggerRight' in action map 'Player'")]
    public void ConstructionFailsWhenTheMapOrAnActionIsMissing(string original, string replacement, string expected)
    {
        // Replace returns the text unchanged when it finds nothing, so the NotEqual check proves
        // that the description was really altered. Without it, a change in the description's
        // spacing would show up only as a missing exception.
        string description = InputControls.Description.Replace(original, replacement);
        Assert.NotEqual(InputControls.Description, description);
        var error = Assert.Throws<ArgumentException>(() => new InputControls(engine.Input, description));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void SchemesAreLookedUpOnceAndCached()
    {
        Assert.Equal([("Mouse&Keybord", "Mouse&Keybord"), ("Gamepad", "Gamepad")], controls.controlSchemes.Select(s => (s.name, s.bindingGroup)));
        Assert.All(controls.controlSchemes, s => Assert.Empty(s.deviceRequirements));

        // An index of -1 means that the scheme has not been looked up yet. The first read finds
        // Gamepad at position 1 and stores that.
        Assert.Equal(-1, controls.m_GamepadSchemeIndex);
        Assert.Equal("Gamepad", controls.GamepadScheme.name);
        Assert.Equal(1, controls.m_GamepadSchemeIndex);
        controls.m_GamepadSchemeIndex = 0; // a cached index is used as it is, without a new lookup
        Assert.Equal("Mouse&Keybord", controls.GamepadScheme.name);
        // MouseKeybordScheme has an index of its own, so the value forced into the Gamepad index
        // above does not affect it.
        Assert.Equal("Mouse&Keybord", controls.MouseKeybordScheme.name);
        Assert.Equal(0, controls.m_MouseKeybordSchemeIndex);
    }

    [Fact]
    public void PlayerViewHandsOutTheStoredActionsAndTheMap()
    {
        var player = controls.Player;
        var map = controls.asset["Player"];
        Assert.Same(map, player.Get());
        // The assignment goes through the implicit conversion from the view to the map, which has
        // to give the same map object as Get().
        InputActionMap converted = player;
        Assert.Same(map, converted);
        Assert.Equal(
            map.actions,
            [player.Movement, player.ClickMouse, player.UnclickMouse, player.PressButton, player.AxisHorizontal, player.TriggerLeft, player.TriggerRight, player.CancelButton]);
        Assert.True(controls.Contains(player.CancelButton));

        Assert.False(player.enabled);
        player.Enable();
        // A newly fetched view reports the change too, because the enabled state belongs to the
        // map and not to the view.
        Assert.True(map.enabled && controls.Player.enabled);
        controls.Disable();
        Assert.False(player.enabled);
        controls.Dispose();
        Assert.True(controls.asset.isDisposed);
    }

    [Fact]
    public void SetCallbacksMovesAllThreePhasesFromTheOldReceiverToTheNew()
    {
        var first = new Receiver("first", journal);
        var second = new Receiver("second", journal);
        controls.Player.Enable();
        controls.Player.SetCallbacks(first);
        engine.Input.touchscreen.press.Press();
        engine.Step(0.05f);
        // One press gives three entries. ClickMouse performs as soon as it is pressed, while
        // UnclickMouse only starts and waits for the release. No position is set, so
        // AxisHorizontal stays silent.
        Assert.Equal(["first.OnClickMouse.Started", "first.OnClickMouse.Performed", "first.OnUnclickMouse.Started"], journal);

        journal.Clear();
        controls.Player.SetCallbacks(second);
        // The finger went down under the first receiver and comes up under the second. The second
        // therefore hears the end of interactions it never saw begin, and the first hears nothing
        // more.
        engine.Input.touchscreen.press.Release();
        engine.Input.gamepad.leftStick.SetValue(Vector2.UnitX);
        engine.Step(0.05f);
        Assert.Equal(["second.OnClickMouse.Canceled", "second.OnUnclickMouse.Performed", "second.OnMovement.Started", "second.OnMovement.Performed"], journal);

        journal.Clear();
        controls.Player.SetCallbacks(null);
        // Returning the stick to zero would cancel Movement, so an empty journal shows that a null
        // receiver detaches the old one and adds none.
        engine.Input.gamepad.leftStick.SetValue(Vector2.Zero);
        engine.Step(0.05f);
        Assert.Empty(journal);
    }

    [Fact]
    public void TouchDragAndReleasePerformClickMoveAndUnclickInOrder()
    {
        Listen();
        var touch = engine.Input.touchscreen;
        touch.Press(new Vector2(200, 100));
        engine.Step(0.05f);
        touch.Move(new Vector2(230, 100));
        engine.Step(0.05f);
        touch.Move(new Vector2(260, 140));
        engine.Step(0.05f);
        touch.Release();
        engine.Step(0.05f);
        // On the first frame the position is reported before the press, so a handler for the click
        // can already read where the finger is. The release adds no AxisHorizontal, as the
        // position did not change.
        Assert.Equal(["AxisHorizontal", "ClickMouse", "AxisHorizontal", "AxisHorizontal", "UnclickMouse"], journal);
    }

    [Theory]
    [InlineData("leftTrigger", "TriggerLeft")]
    [InlineData("rightTrigger", "TriggerRight")]
    [InlineData("buttonEast", "CancelButton")]
    public void GamepadMenuButtonsPerformOnceOnTheRelease(string control, string action)
    {
        Listen();
        var button = (ButtonControl)engine.Input.gamepad.TryGetChildControl(control)!;
        button.Press();
        // Five frames hold the button for a quarter of a second, during which nothing may be
        // performed. The two frames after the release would reveal a repeated action.
        engine.RunFrames(5, 0.05f);
        Assert.Empty(journal);
        button.Release();
        engine.RunFrames(2, 0.05f);
        Assert.Equal([action], journal);
    }

    [Theory]
    [InlineData("Mouse&Keybord")]
    [InlineData("Gamepad")]
    public void CancelButtonBelongsToEveryScheme(string scheme)
    {
        Listen();
        // The mask keeps bindings of the given group, yet the gamepad's east button still works
        // under "Mouse&Keybord". The CancelButton binding has an empty group list, and a binding
        // without groups passes any group mask.
        controls.bindingMask = InputBinding.MaskByGroup(scheme);
        engine.Input.gamepad.buttonEast.Press();
        engine.Step(0.05f);
        engine.Input.gamepad.buttonEast.Release();
        engine.Step(0.05f);
        Assert.Equal(["CancelButton"], journal);
    }

    [Fact]
    public void MouseClickIsATapButNeitherAPressNorADrag()
    {
        Listen();
        engine.Input.mouse.Move(new Vector2(40, 40));
        engine.Input.mouse.press.Press();
        engine.Step(0.05f);
        engine.Input.mouse.press.Release();
        engine.Step(0.05f);
        // Only PressButton is bound to the mouse. ClickMouse, UnclickMouse and AxisHorizontal
        // listen to the touchscreen instead, so neither the move nor the click reaches them.
        Assert.Equal(["PressButton"], journal);
    }

    private void Listen()
    {
        // The map starts disabled, so it has to be enabled before any action can perform. Only the
        // performed phase is noted; a started or canceled action leaves no entry.
        controls.Player.Enable();
        foreach (var action in controls)
        {
            string name = action.name;
            action.performed += _ => journal.Add(name);
        }
    }

    /// <summary>
    /// Writes to the test's own journal list, so entries of two receivers stand in the order in
    /// which they were called. An entry reads like "first.OnClickMouse.Started": id, method, phase.
    /// </summary>
    private sealed class Receiver(string id, List<string> journal) : InputControls.IPlayerActions
    {
        public void OnMovement(InputAction.CallbackContext context) => Note(nameof(OnMovement), context);

        public void OnClickMouse(InputAction.CallbackContext context) => Note(nameof(OnClickMouse), context);

        public void OnUnclickMouse(InputAction.CallbackContext context) => Note(nameof(OnUnclickMouse), context);

        public void OnPressButton(InputAction.CallbackContext context) => Note(nameof(OnPressButton), context);

        public void OnAxisHorizontal(InputAction.CallbackContext context) => Note(nameof(OnAxisHorizontal), context);

        public void OnTriggerLeft(InputAction.CallbackContext context) => Note(nameof(OnTriggerLeft), context);

        public void OnTriggerRight(InputAction.CallbackContext context) => Note(nameof(OnTriggerRight), context);

        public void OnCancelButton(InputAction.CallbackContext context) => Note(nameof(OnCancelButton), context);

        private void Note(string operation, InputAction.CallbackContext context) => journal.Add($"{id}.{operation}.{context.phase}");
    }
}
