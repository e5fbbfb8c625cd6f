using System.Numerics;
using Thumbkart.Game;
using Thumbkart.Input;
using Thumbkart.Platform;
using Thumbkart.Platform.Haptics;
using Thumbkart.Platform.Paths;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;
using Thumbkart.Platform.Tweening;

namespace Thumbkart.Karts;

/// <summary>
/// What every kart of a race shares: its driving state and tuning, the player's steering step, the computer
/// steering step, the track progression, the knock-back on collisions and the skin and driver visuals.
/// <see cref="Player"/> and <see cref="Ghost"/> choose, in their physics steps, which steering step runs.
/// </summary>
/// <remarks>The kart moves only through its rigid body's velocity, in the ground plane (its body's height and
/// tilt are frozen); it turns by turning its node about its up axis.</remarks>
public class KartController : Behaviour
{
    /// <summary>Knock-back speed right after a collision.</summary>
    public const float BumpStrength = 15f;

    /// <summary>How long the knock-back takes to fade to nothing.</summary>
    public const float BumpDuration = 0.35f;

    /// <summary>Radius and drop of the sphere cast that decides whether the computer steering re-plans.</summary>
    public const float ObstacleCastRadius = 2f;

    /// <summary>Physics steps between two re-plans while something stays ahead.</summary>
    public const int ReplanInterval = 10;

    public bool isPlayer;
    public bool canMove;
    public bool canControl;

    /// <summary>On the player's kart: no track progression (a test setting).</summary>
    public bool leveltest;

    public float transformSpeed;
    public float rotationSpeed;
    public float rotationSecondarySpeed;

    /// <summary>Steering input, -1 (left) to 1 (right).</summary>
    public float inputValue;

    public float inputValueForDrifting;

    public Rigidbody kartRigidbody = null!;

    public KartSkinDatas kartSkinInformations = null!;

    public CharacterSkinDatas characterSkinInformations = null!;

    /// <summary>Parent node of the kart skin.</summary>
    public Transform skinContainer = null!;

    public ParticleSystem explosionFx = null!;

    public ParticleSystem BumpFx = null!;

    /// <summary>Current knock-back speed.</summary>
    public float bumpValue;

    /// <summary>Direction of the knock-back; y is always 0.</summary>
    public Vector3 bumpVector;

    /// <summary>Speed factor of the speed pads.</summary>
    public float SpeedModifier = 1f;

    /// <summary>Speed factor of the coin boost.</summary>
    public float SpeedModifierCoin = 1f;

    private bool isDrifting;

    /// <summary>Reach of the computer steering's obstacle test.</summary>
    public float checkDistance;

    /// <summary>Layers the computer steering's probes can hit.</summary>
    public LayerMask barrierLayer;

    /// <summary>Physics steps to wait before the next obstacle test.</summary>
    public int frameCounter;

    /// <summary>Catch-up factor: computed each step on computer karts, the template value on the player's kart.</summary>
    public float cheatModifier = 1f;

    public float distanceCheat;
    public float distanceBeforeCheat;

    public float idleTime;
    public float waitTime = 10f;

    /// <summary>Driver animation state: 0 normal, 1 boosted, 2 slowed.</summary>
    public int stateAnimator;

    /// <summary>Progress along the track path as a share of its length; never wrapped, may exceed 1.</summary>
    public float trackProgression;

    private float progressionCheckIncrement = 0.001f;

    /// <summary>Probe directions of the computer steering; their order is state (the last sort's).</summary>
    public List<DirectionCheck> checks = new();

    // Made once: tweens started on collisions and re-plans allocate no delegates.
    private Func<float>? getBump;
    private Action<float>? setBump;
    private Func<float>? getInput;
    private Action<float>? setInput;
    private string? bumpId;
    private string? bumpIdName;

    public bool IsDrifting => isDrifting;

    protected override void Awake()
    {
        getBump = () => bumpValue;
        setBump = v => bumpValue = v;
        getInput = () => inputValue;
        setInput = v => inputValue = v;
    }

    // The roster names the kart after instantiating it, before its first frame: building the tween ids here
    // keeps the first bump of a race from allocating them.
    protected override void Start() => _ = BumpTweenId;

    protected override void Update()
    {
        idleTime += Time.deltaTime;
        if (idleTime > waitTime)
        {
            if (Random.value <= 0.25f)
            {
                characterSkinInformations.skinAnimator.SetTrigger(KartNames.IdleHead);
            }

            waitTime = Random.Range(5f, 15f);
            idleTime = 0f;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var d = transform.position - collision.transform.position;
        var n = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.Zero;
        bumpVector = new Vector3(n.X, 0f, n.Z);
        bumpValue = BumpStrength;

        string id = BumpTweenId;
        Tweens.Kill(id);
        Tweens.To(getBump!, setBump!, 0f, BumpDuration).SetEase(Ease.InCubic).SetId(id);

        BumpFx.gameObject.SetActive(false);
        BumpFx.gameObject.SetActive(true);

        if (isPlayer)
        {
            GameManagerScript.instance.Vibrate(HapticKind.Medium);
        }
    }

    /// <summary>"Bump" + the kart's name, cached while the name reads the same (each race names the karts again, with new strings).</summary>
    public string BumpTweenId
    {
        get
        {
            string current = gameObject.name;
            if (!string.Equals(current, bumpIdName, StringComparison.Ordinal))
            {
                bumpIdName = current;
                bumpId = KartNames.BumpPrefix + current;
            }

            return bumpId!;
        }
    }

    public void PlayerBehaviour()
    {
        var game = GameManagerScript.instance;
        var input = InputManager.instance!;
        if (input.mouseDown)
        {
            var v = transform.forward * (transformSpeed * SpeedModifier * SpeedModifierCoin);
            kartRigidbody.velocity = v + bumpVector * bumpValue;
        }

        inputValue = input.direction.X * game.sensibility * game.levelManagerScript.levelSens;
        if (MathF.Abs(inputValue) > 1f)
        {
            inputValue = MathF.Sign(inputValue);
        }

        transform.Rotate(Vector3.UnitY, rotationSpeed * Time.fixedDeltaTime * inputValue, Space.Self);

        if (MathF.Abs(inputValue) >= inputValueForDrifting && SpeedModifier >= 1f)
        {
            StartDrifting();
        }
        else
        {
            StopDrifting();
        }

        kartSkinInformations.TurnWheel(inputValue);
        characterSkinInformations.skinAnimator.SetFloat(KartNames.Blend, inputValue);
        kartSkinInformations.transform.localRotation = Rotations.Euler(0f, inputValue * rotationSecondarySpeed, 0f);
    }

    public void IABehaviour()
    {
        var v = transform.forward * (transformSpeed * cheatModifier * SpeedModifier * SpeedModifierCoin);
        kartRigidbody.velocity = v + bumpVector * bumpValue;

        if (frameCounter > 0)
        {
            frameCounter--;
        }
        else if (Physics.SphereCast(transform.position - Vector3.UnitY, ObstacleCastRadius, transform.forward, checkDistance,
                     PhysicsWorld.DefaultRaycastLayers))
        {
            Tweens.To(getInput!, setInput!, GetInputValueFromSurrounding(), 0.25f);
            frameCounter = ReplanInterval;
        }
        else
        {
            inputValue *= 0.9f;
        }

        if (MathF.Abs(inputValue) >= 0.15f)
        {
            StartDrifting();
        }
        else
        {
            StopDrifting();
        }

        transform.Rotate(Vector3.UnitY, rotationSpeed * Time.fixedDeltaTime * inputValue * cheatModifier, Space.Self);
        characterSkinInformations.skinAnimator.SetFloat(KartNames.Blend, inputValue);
        kartSkinInformations.TurnWheel(inputValue);
        kartSkinInformations.transform.localRotation =
            Rotations.Euler(0f, inputValue * rotationSecondarySpeed * cheatModifier, 0f);
    }

    /// <summary>Casts every probe, sorts the probes by free distance and steers toward the freest one, away
    /// from walls very close on either side.</summary>
    internal float GetInputValueFromSurrounding()
    {
        var origin = transform.position + new Vector3(0f, 0.5f, 0f);
        var rotation = transform.rotation;
        for (int i = 0; i < checks.Count; i++)
        {
            var check = checks[i];
            var direction = Vector3.Transform(check.direction, rotation);

            // Pads, coins and the finish line are volumes to drive through, not obstacles.
            check.distance = Physics.Raycast(origin, direction, out var hit, DirectionCheck.Free, barrierLayer, QueryTriggerInteraction.Ignore)
                ? hit.distance
                : DirectionCheck.Free;
        }

        SortChecks(checks);

        float result = checks[^1].direction.X;
        for (int i = 0; i < checks.Count; i++)
        {
            if (checks[i].distance <= 2f)
            {
                result += -0.25f * checks[i].direction.X;
            }
        }

        if (MathF.Abs(result) >= 1f)
        {
            result = MathF.Sign(result);
        }

        return result;
    }

    /// <summary>Sorts the probes by ascending distance in place. Up to three entries by compare-and-swap steps,
    /// more by a stable insertion sort, so probes of equal distance keep the order the last sort left.</summary>
    internal static void SortChecks(List<DirectionCheck> list)
    {
        int n = list.Count;
        if (n <= 1)
        {
            return;
        }

        if (n == 2)
        {
            SwapIfGreater(list, 0, 1);
            return;
        }

        if (n == 3)
        {
            SwapIfGreater(list, 0, 1);
            SwapIfGreater(list, 0, 2);
            SwapIfGreater(list, 1, 2);
            return;
        }

        for (int i = 1; i < n; i++)
        {
            var entry = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].distance > entry.distance)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = entry;
        }
    }

    private static void SwapIfGreater(List<DirectionCheck> list, int a, int b)
    {
        if (list[a].distance > list[b].distance)
        {
            (list[a], list[b]) = (list[b], list[a]);
        }
    }

    public void StartDrifting()
    {
        if (!isDrifting)
        {
            isDrifting = true;
            kartSkinInformations.ActivateDriftFx();
        }
    }

    public void StopDrifting()
    {
        if (isDrifting)
        {
            isDrifting = false;
            kartSkinInformations.DeactivateDriftFx();
        }
    }

    /// <summary>Advances the track progression by one increment when the kart is at least as close to the path
    /// one increment (or ten) ahead as to where it stands now.</summary>
    public void UpdateTrackPosition()
    {
        var path = GameManagerScript.instance.levelManagerScript.ActualRoad!.bezierScript.path;
        float t = trackProgression;
        float i = progressionCheckIncrement;
        var p = transform.position;
        float here = Vector3.Distance(p, path.GetPointAtTime(t, EndOfPathInstruction.Loop));
        if (Vector3.Distance(p, path.GetPointAtTime(t + i, EndOfPathInstruction.Loop)) <= here
            || Vector3.Distance(p, path.GetPointAtTime(t + 10f * i, EndOfPathInstruction.Loop)) <= here)
        {
            trackProgression = t + i;
        }
    }

    public void Loose()
    {
        canMove = false;
        explosionFx.gameObject.SetActive(true);
        StopKartForce();
    }

    public void Win() => canControl = false;

    public void StopKartForce() => kartRigidbody.velocity = Vector3.Zero;

    /// <summary>Brakes a parked kart: a fifth of its speed goes each step until it falls to 1 or less, then it stops.</summary>
    public void StopStep()
    {
        var v = kartRigidbody.velocity;
        if (v.Length() > 1f)
        {
            v *= 0.8f;
            kartRigidbody.velocity = v.Length() <= 1f ? Vector3.Zero : v;
        }
    }
}
