/*
 * Builds an engine, loads a fixed action set into its input system and records the callbacks that
 * come back, so that input tests can compare whole sequences. The constructor subscribes one
 * recorder to the three phase events of each action and then enables the map. A test changes
 * device controls through Input, then calls Step, which advances the engine and hands back the
 * callbacks of that frame. Journal and PerformedValues are filled by the same recorder; Step
 * clears the first, and nothing here clears the second.
 */
using System.Numerics;
using Thumbkart.Platform.Input;

namespace Thumbkart.Platform.Tests.Input;

/// <summary>An engine with a small action set shaped like the game's, and a journal of every phase callback
/// ("Action.phase"), so tests assert on order.</summary>
internal sealed class ActionFixture : IDisposable
{
    /// <summary>
    /// Tests depend on details of this text, so edit both together: binding 9 is looked up by
    /// index, the order of the actions is asserted, the binding of CancelButton has no group, and
    /// Steer has two "left" parts and no "down". PressButton gives its interaction on the action,
    /// ClickMouse on its bindings; giving it in both places is rejected when the text is loaded.
    /// </summary>
    public const string Json = """
    {
      "name": "TestActions",
      "maps": [
        {
          "name": "Player",
          "actions": [
            { "name": "Movement", "type": "Value", "expectedControlType": "Vector2" },
            { "name": "ClickMouse", "type": "Button", "expectedControlType": "Button" },
            { "name": "UnclickMouse", "type": "Button", "expectedControlType": "Button" },
            { "name": "PressButton", "type": "Button", "expectedControlType": "Button", "interactions": "Tap" },
            { "name": "AxisHorizontal", "type": "Value", "expectedControlType": "Vector2" },
            { "name": "TriggerLeft", "type": "Button", "expectedControlType": "Button", "interactions": "Press(behavior=1)" },
            { "name": "CancelButton", "type": "Button", "expectedControlType": "Button", "interactions": "Press(behavior=1)" },
            { "name": "Steer", "type": "Value", "expectedControlType": "Vector2" }
          ],
          "bindings": [
            { "path": "<Gamepad>/leftStick", "action": "Movement", "groups": "Gamepad" },
            { "path": "<Touchscreen>/press", "action": "ClickMouse", "interactions": "Press", "groups": "Mouse&Keybord" },
            { "path": "<Gamepad>/buttonSouth", "action": "ClickMouse", "interactions": "Press", "groups": "Gamepad" },
            { "path": "<Touchscreen>/press", "action": "UnclickMouse", "interactions": "Press(behavior=1)", "groups": "Mouse&Keybord" },
            { "path": "<Gamepad>/buttonSouth", "action": "UnclickMouse", "interactions": "Press(behavior=1)", "groups": "Gamepad" },
            { "path": "<Mouse>/press", "action": "PressButton", "groups": "Mouse&Keybord" },
            { "path": "<Touchscreen>/position", "action": "AxisHorizontal", "groups": "Mouse&Keybord" },
            { "path": "<Gamepad>/leftTrigger", "action": "TriggerLeft", "groups": "Gamepad" },
            { "path": "<Gamepad>/buttonEast", "action": "CancelButton" },
            { "name": "keys", "path": "2DVector", "action": "Steer", "isComposite": true },
            { "name": "up", "path": "<Keyboard>/w", "action": "Steer", "isPartOfComposite": true, "groups": "Mouse&Keybord" },
            { "name": "left", "path": "<Keyboard>/a", "action": "Steer", "isPartOfComposite": true, "groups": "Mouse&Keybord" },
            { "name": "right", "path": "<Keyboard>/d", "action": "Steer", "isPartOfComposite": true, "groups": "Mouse&Keybord" },
            { "name": "left", "path": "<Keyboard>/leftArrow", "action": "Steer", "isPartOfComposite": true, "groups": "Mouse&Keybord" }
          ]
        }
      ],
      "controlSchemes": [
        { "name": "Mouse&Keybord", "bindingGroup": "Mouse&Keybord", "devices": [] },
        { "name": "Gamepad", "bindingGroup": "Gamepad", "devices": [ { "devicePath": "<Gamepad>", "isOptional": false, "isOR": false } ] }
      ]
    }
    """;

    /// <summary>
    /// Seconds per step. Tests turn frame counts into hold times with it: 4 frames are 0.2 s.
    /// </summary>
    public const float Frame = 0.05f;

    public ActionFixture()
    {
        Engine = new Engine();
        Asset = InputActionAsset.FromJson(Engine.Input, Json);
        Map = Asset["Player"];
        foreach (var action in Map.actions)
        {
            var name = action.name;
            action.started += c => Record(name, c);
            action.performed += c => Record(name, c);
            action.canceled += c => Record(name, c);
        }
        // Enabled last, so the recorders are in place before the map can raise anything.
        Map.Enable();
    }

    public Engine Engine { get; }

    public InputActionAsset Asset { get; }

    public InputActionMap Map { get; }

    public InputSystem Input => Engine.Input;

    /// <summary>Callbacks in the order they came: "ClickMouse.performed".</summary>
    public List<string> Journal { get; } = new();

    /// <summary>The context values seen by performed callbacks of Vector2 actions.</summary>
    public List<Vector2> PerformedValues { get; } = new();

    public InputAction this[string action] => Map[action];

    /// <summary>Runs one frame and returns the callbacks it raised.</summary>
    public List<string> Step()
    {
        // Clearing first drops what Steps left behind, so the result holds the callbacks of one
        // frame.
        Journal.Clear();
        Engine.Step(Frame);
        // A copy, because the next Step clears Journal; a test that joins the results of two calls
        // would otherwise lose the first.
        return new List<string>(Journal);
    }

    /// <summary>
    /// Does not clear Journal, so callbacks pile up there until the next Step drops them unseen.
    /// </summary>
    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(Frame);
        }
    }

    /// <summary>
    /// A test may have disposed the asset itself already, so the asset has to accept a second
    /// Dispose.
    /// </summary>
    public void Dispose()
    {
        Asset.Dispose();
        Engine.Dispose();
    }

    private void Record(string action, InputAction.CallbackContext context)
    {
        Journal.Add($"{action}.{context.phase.ToString().ToLowerInvariant()}");
        // The shape is checked before the read, since reading a Vector2 from a button action
        // throws InvalidOperationException.
        if (context.performed && context.action.expectedControlType == "Vector2")
        {
            PerformedValues.Add(context.ReadValue<Vector2>());
        }
    }
}
