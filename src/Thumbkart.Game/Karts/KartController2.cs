using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Tweening;

namespace Thumbkart.Karts;

/// <summary>
/// A kart that is a rolling sphere pushed by forces. The controller's own object (the kart body) sits on the
/// sphere, turns with the steering and leans into drifts; <see cref="kartModel"/> is the visible model, whose
/// parent is the drift pivot, and <see cref="kartNormal"/> is tilted to the ground under the kart. It reads the
/// engine's named inputs: the axis "Horizontal", the buttons "Fire1" (throttle) and "Jump" (drift), and the
/// Space key (slow motion). It knows nothing of races, tracks or skins.
/// </summary>
/// <remarks>
/// A drift starts when "Jump" goes down while steering and ends when "Jump" is let go. The power gathered
/// while drifting (more per frame the tighter the drift) then becomes a short push: nothing below
/// <see cref="minimumBoostPower"/>, growing with the power up to <see cref="maximumBoost"/> at
/// <see cref="fullBoostPower"/>, fading to nothing over <see cref="boostDuration"/> seconds.
/// </remarks>
public sealed class KartController2 : Behaviour
{
    /// <summary>Time scale of the slow-motion toggle.</summary>
    public const float SlowMotionScale = 0.2f;

    /// <summary>The visible kart model; its parent is the drift pivot.</summary>
    public Transform? kartModel;

    /// <summary>Holder that is tilted to the ground normal.</summary>
    public Transform? kartNormal;

    /// <summary>The rolling sphere that carries the kart.</summary>
    public Rigidbody? sphere;

    private float speed;
    private float currentSpeed;
    private float rotate;
    private float currentRotate;
    private int driftDirection;
    private float driftPower;

    // Bools
    public bool drifting;

    // Parameters
    /// <summary>Speed asked for while the throttle is held.</summary>
    public float acceleration = 30f;

    /// <summary>Turn per unit of steering, in degrees added to the yaw target.</summary>
    public float steering = 80f;

    /// <summary>Downward acceleration added to the sphere.</summary>
    public float gravity = 10f;

    /// <summary>Layers that count as ground.</summary>
    public LayerMask layerMask = PhysicsWorld.DefaultRaycastLayers;

    // Drift boost
    /// <summary>Drift power below which letting go of the drift gives no boost (a tap is not rewarded).</summary>
    public float minimumBoostPower = 15f;

    /// <summary>Drift power that earns the whole <see cref="maximumBoost"/>.</summary>
    public float fullBoostPower = 75f;

    /// <summary>Extra speed asked for at the start of a full boost.</summary>
    public float maximumBoost = 30f;

    /// <summary>Seconds over which a boost fades to nothing.</summary>
    public float boostDuration = 1f;

    private float boostStart;
    private float boostTimeLeft;
    private bool warnedMissingParts;

    /// <summary>Smoothed speed: the push along the heading.</summary>
    public float CurrentSpeed => currentSpeed;

    /// <summary>Smoothed turn, in degrees added to the yaw target.</summary>
    public float CurrentRotate => currentRotate;

    /// <summary>+1 drifting to the right, −1 to the left, 0 when not drifting.</summary>
    public int DriftDirection => driftDirection;

    /// <summary>Power gathered by the drift under way.</summary>
    public float DriftPower => driftPower;

    /// <summary>Extra speed the boost asks for now; 0 when no boost is running.</summary>
    public float BoostSpeed => boostTimeLeft > 0f && boostDuration > 0f ? boostStart * (boostTimeLeft / boostDuration) : 0f;

    /// <summary>Share (0 … 1) of <see cref="maximumBoost"/> that a drift of <paramref name="power"/> earns.</summary>
    public float BoostShare(float power)
    {
        if (power < minimumBoostPower || fullBoostPower <= 0f)
        {
            return 0f;
        }
        return Mathf.Clamp01(power / fullBoostPower);
    }

    /// <summary>Sets the turn asked for in this frame: <see cref="steering"/> × direction × amount.</summary>
    public void Steer(int direction, float amount)
    {
        rotate = (steering * direction) * amount;
    }

    // Kept as the controller was designed: a way to set the speed directly, which nothing uses yet.
    private void Speed(float x)
    {
        currentSpeed = x;
    }

    protected override void Update()
    {
        if (!HasParts())
        {
            return;
        }

        float h = Input.GetAxis("Horizontal");
        float dt = Time.deltaTime;

        if (Input.GetKeyDown(Key.Space))
        {
            Time.timeScale = Time.timeScale == 1f ? SlowMotionScale : 1f;
        }

        transform.position = sphere!.transform.position - new Vector3(0f, 0.4f, 0f);

        if (Input.GetButton("Fire1"))
        {
            speed = acceleration;
        }

        // The boost pushes whether or not the throttle is held.
        if (boostTimeLeft > 0f)
        {
            speed += BoostSpeed;
            boostTimeLeft = MathF.Max(0f, boostTimeLeft - dt);
        }

        if (h != 0f)
        {
            int dir = h > 0f ? 1 : -1;
            float amount = MathF.Abs(h);
            Steer(dir, amount);
        }

        var pivot = kartModel!.parent!;
        if (Input.GetButtonDown("Jump") && !drifting && h != 0f)
        {
            drifting = true;
            driftDirection = h > 0f ? 1 : -1;
            pivot.CompleteTweens();
            pivot.PunchPosition(transform.up * 0.2f, 0.3f, 5, 1f);
        }

        if (drifting && !Input.GetButton("Jump"))
        {
            EndDrift(pivot);
        }

        float t = (h + 1f) / 2f;
        if (drifting)
        {
            float share = driftDirection == 1 ? 2f * t : 2f - 2f * t;
            rotate = share * steering * driftDirection;
            driftPower += driftDirection == 1 ? 0.8f * t + 0.2f : 1f - 0.8f * t;
        }

        currentSpeed = Mathf.SmoothStep(currentSpeed, speed, dt * 12f);
        speed = 0f;
        currentRotate = Mathf.Lerp(currentRotate, rotate, dt * 4f);
        rotate = 0f;

        if (drifting)
        {
            float u = 1.5f * t;
            float lean = driftDirection == 1 ? u + 0.5f : 2f - u;
            float yaw = Mathf.LerpAngle(pivot.localEulerAngles.Y, lean * 15f * driftDirection, 0.2f);
            pivot.localRotation = Rotations.Euler(0f, yaw, 0f);
        }
        else
        {
            var euler = kartModel.localEulerAngles;
            kartModel.localEulerAngles = Vector3.Lerp(euler, new Vector3(0f, 90f + h * 15f, euler.Z), 0.2f);
        }
    }

    protected override void FixedUpdate()
    {
        if (!HasParts())
        {
            return;
        }

        float dt = Time.deltaTime;
        var heading = drifting ? transform.forward : -kartModel!.right;
        sphere!.AddForce(heading * currentSpeed, ForceMode.Acceleration);
        sphere.AddForce(-Vector3.UnitY * gravity, ForceMode.Acceleration);

        var euler = transform.eulerAngles;
        transform.eulerAngles = Vectors.Lerp(euler, new Vector3(0f, euler.Y + currentRotate, 0f), dt * 5f);

        // Off the ground (over a ramp's edge) the kart levels out again instead of keeping the last slope.
        var groundUp = Physics.Raycast(transform.position + transform.up * 0.1f, -Vector3.UnitY, out var hit, 2f, layerMask)
            ? hit.normal
            : Vector3.UnitY;
        kartNormal!.up = Vectors.Lerp(kartNormal.up, groundUp, dt * 8f);
        kartNormal.Rotate(new Vector3(0f, transform.eulerAngles.Y, 0f));
    }

    private void EndDrift(Transform pivot)
    {
        float share = BoostShare(driftPower);
        if (share > 0f)
        {
            boostStart = maximumBoost * share;
            boostTimeLeft = boostDuration;
        }

        drifting = false;
        driftDirection = 0;
        driftPower = 0f;
        // The pivot keeps its lean otherwise: nothing else turns it back.
        pivot.TweenLocalRotation(Vector3.Zero, 0.4f).SetEase(Ease.OutBack);
    }

    private bool HasParts()
    {
        if (kartModel.IsAlive() && kartModel!.parent.IsAlive() && kartNormal.IsAlive() && sphere.IsAlive())
        {
            return true;
        }
        if (!warnedMissingParts)
        {
            warnedMissingParts = true;
            Log.Warning($"{name}: the sphere kart needs a sphere, a kart model with a parent and a normal holder; it stays still.");
        }
        return false;
    }
}
