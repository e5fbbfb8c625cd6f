/*
 * Parses the action set's JSON into one asset and looks up its map and actions once, in the
 * constructor, so later reads are plain field reads. Binding mask, devices, schemes, enumeration
 * and enabling pass straight through to that asset, and Dispose ends it. Callers reach the actions
 * through the Player property, whose PlayerActions values hold only a reference back to the
 * wrapper. InputManager shows the order of use: construct in Awake, enable in OnEnable, subscribe
 * in Start, dispose in OnDestroy. Handlers go either onto single actions, as InputManager does, or
 * onto all eight at once through SetCallbacks.
 */
using System.Collections;
using Thumbkart.Platform.Input;

namespace Thumbkart.Input;

/// <summary>The typed wrapper around the game's action set "InputControls": one map "Player" of eight
/// actions bound to the touch screen, the mouse and the gamepad, and the schemes "Mouse&amp;Keybord" and
/// "Gamepad". The desktop adds keyboard bindings after the phone's own (see <see cref="Description"/>).</summary>
public sealed class InputControls : IEnumerable<InputAction>, IDisposable
{
    /// <summary>The action set's text. The first eleven bindings are the phone's; the ones after them are the
    /// desktop's: Up, W or Space drive like a held finger, and Left/Right or A/D push <c>Movement</c> fully
    /// to one side, as a full drag would.</summary>
    public const string Description = """
    {
      "name": "InputControls",
      "maps": [
        {
          "name": "Player",
          "id": "player",
          "actions": [
            { "name": "Movement", "type": "Value", "id": "player-movement", "expectedControlType": "Vector2", "processors": "", "interactions": "" },
            { "name": "ClickMouse", "type": "Button", "id": "player-clickmouse", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "UnclickMouse", "type": "Button", "id": "player-unclickmouse", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "PressButton", "type": "Button", "id": "player-pressbutton", "expectedControlType": "Button", "processors": "", "interactions": "Tap" },
            { "name": "AxisHorizontal", "type": "Value", "id": "player-axishorizontal", "expectedControlType": "Vector2", "processors": "", "interactions": "" },
            { "name": "TriggerLeft", "type": "Button", "id": "player-triggerleft", "expectedControlType": "Button", "processors": "", "interactions": "Press(behavior=1)" },
            { "name": "TriggerRight", "type": "Button", "id": "player-triggerright", "expectedControlType": "Button", "processors": "", "interactions": "Press(behavior=1)" },
            { "name": "CancelButton", "type": "Button", "id": "player-cancelbutton", "expectedControlType": "Button", "processors": "", "interactions": "Press(behavior=1)" }
          ],
          "bindings": [
            { "name": "", "id": "b01", "path": "<Gamepad>/leftStick", "interactions": "", "processors": "", "groups": "Gamepad", "action": "Movement", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "b02", "path": "<Touchscreen>/press", "interactions": "Press", "processors": "", "groups": "Mouse&Keybord", "action": "ClickMouse", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "b03", "path": "<Gamepad>/buttonSouth", "interactions": "Press", "processors": "", "groups": "Gamepad", "action": "ClickMouse", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "b04", "path": "<Touchscreen>/press", "interactions": "Press(behavior=1)", "processors": "", "groups": "Mouse&Keybord", "action": "UnclickMouse", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "b05", "path": "<Gamepad>/buttonSouth", "interactions": "Press(behavior=1)", "processors": "", "groups": "Gamepad", "action": "UnclickMouse", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "b06", "path": "<Mouse>/press", "interactions": "", "processors": "", "groups": "Mouse&Keybord", "action": "PressButton", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "b07", "path": "<Gamepad>/buttonSouth", "interactions": "", "processors": "", "groups": "Gamepad", "action": "PressButton", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "b08", "path": "<Touchscreen>/position", "interactions": "", "processors": "", "groups": "Mouse&Keybord", "action": "AxisHorizontal", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "b09", "path": "<Gamepad>/leftTrigger", "interactions": "", "processors": "", "groups": "Gamepad", "action": "TriggerLeft", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "b10", "path": "<Gamepad>/rightTrigger", "interactions": "", "processors": "", "groups": "Gamepad", "action": "TriggerRight", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "b11", "path": "<Gamepad>/buttonEast", "interactions": "", "processors": "", "groups": "", "action": "CancelButton", "isComposite": false, "isPartOfComposite": false },

            { "name": "", "id": "d01", "path": "<Keyboard>/upArrow", "interactions": "Press", "groups": "Mouse&Keybord", "action": "ClickMouse" },
            { "name": "", "id": "d02", "path": "<Keyboard>/w", "interactions": "Press", "groups": "Mouse&Keybord", "action": "ClickMouse" },
            { "name": "", "id": "d03", "path": "<Keyboard>/space", "interactions": "Press", "groups": "Mouse&Keybord", "action": "ClickMouse" },
            { "name": "", "id": "d04", "path": "<Keyboard>/upArrow", "interactions": "Press(behavior=1)", "groups": "Mouse&Keybord", "action": "UnclickMouse" },
            { "name": "", "id": "d05", "path": "<Keyboard>/w", "interactions": "Press(behavior=1)", "groups": "Mouse&Keybord", "action": "UnclickMouse" },
            { "name": "", "id": "d06", "path": "<Keyboard>/space", "interactions": "Press(behavior=1)", "groups": "Mouse&Keybord", "action": "UnclickMouse" },
            { "name": "keys", "id": "d07", "path": "2DVector", "interactions": "", "groups": "", "action": "Movement", "isComposite": true },
            { "name": "left", "id": "d08", "path": "<Keyboard>/leftArrow", "groups": "Mouse&Keybord", "action": "Movement", "isPartOfComposite": true },
            { "name": "left", "id": "d09", "path": "<Keyboard>/a", "groups": "Mouse&Keybord", "action": "Movement", "isPartOfComposite": true },
            { "name": "right", "id": "d10", "path": "<Keyboard>/rightArrow", "groups": "Mouse&Keybord", "action": "Movement", "isPartOfComposite": true },
            { "name": "right", "id": "d11", "path": "<Keyboard>/d", "groups": "Mouse&Keybord", "action": "Movement", "isPartOfComposite": true }
          ]
        }
      ],
      "controlSchemes": [
        { "name": "Mouse&Keybord", "bindingGroup": "Mouse&Keybord", "devices": [] },
        { "name": "Gamepad", "bindingGroup": "Gamepad", "devices": [] }
      ]
    }
    """;

    /// <summary>How many of the bindings are the phone's own; the desktop's follow them.</summary>
    public const int PhoneBindingCount = 11;

    private readonly InputActionMap m_Player;
    /// <summary>
    /// The receiver that SetCallbacks attached last, or null. It is kept on the wrapper because
    /// each read of Player makes a new struct, which could not remember whom to detach.
    /// </summary>
    private IPlayerActions? m_PlayerActionsCallbackInterface;
    /// <summary>
    /// Fed by the left stick or by a 2DVector composite of keys. The composite has only left and
    /// right parts, so the keys move x and leave y at 0.
    /// </summary>
    private readonly InputAction m_Player_Movement;
    /// <summary>
    /// Shares its controls with UnclickMouse: touch, south button, Up, W and Space are bound to
    /// both, here with "Press" and there with "Press(behavior=1)". InputManager sets mouseDown on
    /// this action and clears it on the other, so a control added to one needs a binding on the
    /// other, or the held flag would stay set.
    /// </summary>
    private readonly InputAction m_Player_ClickMouse;
    private readonly InputAction m_Player_UnclickMouse;
    /// <summary>
    /// A "Tap" action on the mouse press and the south button. The south button also feeds
    /// ClickMouse and UnclickMouse, so a quick push of it can reach Press, Unpress and TapInput in
    /// InputManager.
    /// </summary>
    private readonly InputAction m_Player_PressButton;
    /// <summary>
    /// Carries the whole touch position as a Vector2, despite its name; the drag in InputManager
    /// then uses only the x part.
    /// </summary>
    private readonly InputAction m_Player_AxisHorizontal;
    private readonly InputAction m_Player_TriggerLeft;
    private readonly InputAction m_Player_TriggerRight;
    /// <summary>
    /// Its one binding, the gamepad's east button, names no group, unlike the ten phone bindings
    /// before it. Keep that in mind when filtering bindings by group.
    /// </summary>
    private readonly InputAction m_Player_CancelButton;

    // Scheme indices are looked up by name on first use.
    internal int m_MouseKeybordSchemeIndex = -1;
    /// <summary>
    /// Here -1 means "not looked up yet", not a position in the scheme list.
    /// </summary>
    internal int m_GamepadSchemeIndex = -1;

    public InputControls(InputSystem input)
        : this(input, Description)
    {
    }

    // Any description may be given, so tests can show that a missing map or action stops construction.
    internal InputControls(InputSystem input, string description)
    {
        asset = InputActionAsset.FromJson(input, description);
        // The names in these lookups must match the "name" entries of the description exactly.
        // Renaming or adding an action means changing the text, the field, the PlayerActions
        // property, IPlayerActions and both halves of SetCallbacks together.
        m_Player = asset["Player"];
        m_Player_Movement = m_Player["Movement"];
        m_Player_ClickMouse = m_Player["ClickMouse"];
        m_Player_UnclickMouse = m_Player["UnclickMouse"];
        m_Player_PressButton = m_Player["PressButton"];
        m_Player_AxisHorizontal = m_Player["AxisHorizontal"];
        m_Player_TriggerLeft = m_Player["TriggerLeft"];
        m_Player_TriggerRight = m_Player["TriggerRight"];
        m_Player_CancelButton = m_Player["CancelButton"];
    }

    /// <summary>
    /// Created and disposed of by this wrapper. Whoever takes it from here shares its state, so a
    /// mask or device list set on it also shows through the properties below.
    /// </summary>
    public InputActionAsset asset { get; }

    /// <summary>
    /// The value lives in the asset, not in a copy here, so it affects every action of the wrapper.
    /// </summary>
    public InputBinding? bindingMask
    {
        get => asset.bindingMask;
        set => asset.bindingMask = value;
    }

    public IReadOnlyList<InputDevice>? devices
    {
        get => asset.devices;
        set => asset.devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.controlSchemes;

    /// <summary>
    /// Makes a new small struct on each read. All of them point at the same wrapper, so enabling
    /// the map or setting callbacks through one is seen through the others.
    /// </summary>
    public PlayerActions Player => new(this);

    public InputControlScheme MouseKeybordScheme
    {
        get
        {
            // The name is searched for only on the first read; later reads go straight to the
            // stored index. The search text must keep the spelling "Keybord" used in the
            // description.
            if (m_MouseKeybordSchemeIndex == -1)
            {
                m_MouseKeybordSchemeIndex = asset.FindControlSchemeIndex("Mouse&Keybord");
            }
            // Only the index is cached; the scheme itself is read from the asset each time. The
            // index therefore holds only as long as the order of the asset's schemes does.
            return asset.controlSchemes[m_MouseKeybordSchemeIndex];
        }
    }

    public InputControlScheme GamepadScheme
    {
        get
        {
            // Same lookup as for the other scheme, with its own cached index, so reading one does
            // not resolve the other.
            if (m_GamepadSchemeIndex == -1)
            {
                m_GamepadSchemeIndex = asset.FindControlSchemeIndex("Gamepad");
            }
            return asset.controlSchemes[m_GamepadSchemeIndex];
        }
    }

    public bool Contains(InputAction action) => asset.Contains(action);

    /// <summary>
    /// Walks the actions of the asset, not the bindings: with the standard description that is the
    /// eight "Player" actions.
    /// </summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Works on the whole asset, while PlayerActions.Enable works on the one map. With a single map
    /// both reach the same actions; a second map would make the choice matter.
    /// </summary>
    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    /// <summary>
    /// Ends the asset that the cached actions and every PlayerActions value lead to, so none of
    /// them should be used afterwards. InputManager sets its reference to null right after this
    /// call for that reason.
    /// </summary>
    public void Dispose() => asset.Dispose();

    /// <summary>The map "Player" and its actions, as a small value over the wrapper.</summary>
    public readonly struct PlayerActions
    {
        /// <summary>
        /// Null in a default(PlayerActions), whose members would then throw; get the struct from
        /// the Player property instead.
        /// </summary>
        private readonly InputControls m_Wrapper;

        public PlayerActions(InputControls wrapper)
        {
            m_Wrapper = wrapper;
        }

        public InputAction Movement => m_Wrapper.m_Player_Movement;

        public InputAction ClickMouse => m_Wrapper.m_Player_ClickMouse;

        public InputAction UnclickMouse => m_Wrapper.m_Player_UnclickMouse;

        public InputAction PressButton => m_Wrapper.m_Player_PressButton;

        public InputAction AxisHorizontal => m_Wrapper.m_Player_AxisHorizontal;

        public InputAction TriggerLeft => m_Wrapper.m_Player_TriggerLeft;

        public InputAction TriggerRight => m_Wrapper.m_Player_TriggerRight;

        public InputAction CancelButton => m_Wrapper.m_Player_CancelButton;

        public bool enabled => Get().enabled;

        /// <summary>
        /// The route to the map for enabled, Enable, Disable and the conversion below.
        /// </summary>
        public InputActionMap Get() => m_Wrapper.m_Player;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>
        /// Lets the struct be passed wherever an InputActionMap is expected, without calling Get by
        /// hand.
        /// </summary>
        public static implicit operator InputActionMap(PlayerActions set) => set.Get();

        /// <summary>Moves the three phases of every action from the previous receiver (if any) to this one.</summary>
        public void SetCallbacks(IPlayerActions? instance)
        {
            // The old receiver goes first, so passing the same one twice does not make it hear
            // each phase twice. Passing null only detaches. Handlers added directly to an action,
            // such as those of InputManager, are not touched.
            if (m_Wrapper.m_PlayerActionsCallbackInterface is { } old)
            {
                // Each method reference makes a new delegate object, yet removal works because
                // delegates compare by target and method. The target must be the stored old
                // receiver, not the new one.
                Detach(Movement, old.OnMovement);
                Detach(ClickMouse, old.OnClickMouse);
                Detach(UnclickMouse, old.OnUnclickMouse);
                Detach(PressButton, old.OnPressButton);
                Detach(AxisHorizontal, old.OnAxisHorizontal);
                Detach(TriggerLeft, old.OnTriggerLeft);
                Detach(TriggerRight, old.OnTriggerRight);
                Detach(CancelButton, old.OnCancelButton);
            }
            // Stored even when null, so that the next call finds nothing to detach.
            m_Wrapper.m_PlayerActionsCallbackInterface = instance;
            if (instance is not null)
            {
                Attach(Movement, instance.OnMovement);
                Attach(ClickMouse, instance.OnClickMouse);
                Attach(UnclickMouse, instance.OnUnclickMouse);
                Attach(PressButton, instance.OnPressButton);
                Attach(AxisHorizontal, instance.OnAxisHorizontal);
                Attach(TriggerLeft, instance.OnTriggerLeft);
                Attach(TriggerRight, instance.OnTriggerRight);
                Attach(CancelButton, instance.OnCancelButton);
            }
        }

        /// <summary>
        /// One handler serves three phases, so a single press may call it more than once, for
        /// example at started and again at performed. Receivers have to tell the phases apart
        /// through the context.
        /// </summary>
        private static void Attach(InputAction action, Action<InputAction.CallbackContext> handler)
        {
            action.started += handler;
            action.performed += handler;
            action.canceled += handler;
        }

        /// <summary>
        /// Must mirror Attach: a phase added there but not here would go on calling the old
        /// receiver. Removing a handler that is not attached does nothing.
        /// </summary>
        private static void Detach(InputAction action, Action<InputAction.CallbackContext> handler)
        {
            action.started -= handler;
            action.performed -= handler;
            action.canceled -= handler;
        }
    }

    /// <summary>A receiver of every phase of the "Player" actions, one operation per action.</summary>
    public interface IPlayerActions
    {
        /// <summary>
        /// Called for started, performed and canceled alike, as the other methods here are.
        /// </summary>
        void OnMovement(InputAction.CallbackContext context);

        void OnClickMouse(InputAction.CallbackContext context);

        void OnUnclickMouse(InputAction.CallbackContext context);

        void OnPressButton(InputAction.CallbackContext context);

        void OnAxisHorizontal(InputAction.CallbackContext context);

        void OnTriggerLeft(InputAction.CallbackContext context);

        void OnTriggerRight(InputAction.CallbackContext context);

        void OnCancelButton(InputAction.CallbackContext context);
    }
}
