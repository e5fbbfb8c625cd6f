using System.Collections;
using System.Numerics;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Platform;

/// <summary>A component with a lifecycle: the engine calls the steps a derived class overrides.</summary>
/// <remarks>
/// Lifecycle, in order: <see cref="Awake"/> once, when the object is first active (at creation, or at the end of
/// building a template so the factory can set fields first); <see cref="OnEnable"/> each time the component
/// becomes enabled on an active object; <see cref="Start"/> once, before its first <see cref="FixedUpdate"/> or
/// <see cref="Update"/>; then per frame <see cref="FixedUpdate"/> (per physics step), <see cref="Update"/> and
/// <see cref="LateUpdate"/>; <see cref="OnDisable"/> when disabled or deactivated; <see cref="OnDestroy"/> when
/// destroyed (only if it was awake). Overrides need not call the base.
/// Frame order (see <see cref="Engine.Step"/>): input, fixed steps (FixedUpdate, physics, contacts), Start and
/// Update, routines, tweens, LateUpdate, rendering and end-of-frame routines, destruction.
/// Only types that override Update, FixedUpdate or LateUpdate are put on those per-frame lists.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool enabledValue = true;

    internal bool awoken;
    internal bool started;
    internal bool lifecycleOn;
    internal bool inStartList;
    internal bool inUpdateList;
    internal bool inFixedList;
    internal bool inLateList;
    internal bool awaitingBuild;
    internal BehaviourCallbacks callbacks;

    /// <summary>Enabled behaviours get their per-frame calls; disabling calls <see cref="OnDisable"/>.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (OwnerEngine is { } engine && gameObject.transform is UI.RectTransform) engine.NoteUiChanged();
            if (!IsDestroyed) Engine.RefreshBehaviour(this);
        }
    }

    /// <summary>True while the behaviour is enabled on an active object and has had its <see cref="OnEnable"/>.</summary>
    public bool isActiveAndEnabled => lifecycleOn;

    public Time Time => Engine.Time;

    public Tweening.TweenManager Tweens => Engine.Tweens;

    public GameRandom Random => Engine.Random;

    public ResourceStore Resources => Engine.Resources;

    public Log Log => Engine.Log;

    public PhysicsWorld Physics => Engine.Physics;

    public Input.InputSystem Input => Engine.Input;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Called once when this object's solid collider starts touching another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called once when a collider of this object enters a trigger volume, or another collider enters this object's.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called once when the pair of <see cref="OnTriggerEnter"/> stops overlapping.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a routine; its first step runs at once. It ends with this behaviour or its object's deactivation.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    public GameObject Instantiate(ObjectTemplate template) => Engine.Instantiate(template);

    public GameObject Instantiate(ObjectTemplate template, Transform? parent, bool worldPositionStays = false) =>
        Engine.Instantiate(template, parent, worldPositionStays);

    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);


    internal override void DestroyComponent() => Engine.DestroyBehaviour(this);
}
