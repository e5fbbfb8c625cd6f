/*
 * Drives a computer kart step by step and changes its speed when it touches a trigger. While
 * canMove is set, FixedUpdate updates the track position, derives cheatModifier from the gap to
 * the player and then steers. Accelerator pads work beside that loop, by tweening SpeedModifier up
 * and, after a delay, back to 1; both stages share SpeedTweenId, so a later pad can kill whichever
 * is pending. stateAnimator remembers the animation last triggered here (0 idle, 1 boost, 2 slow).
 * IAsManager names the kart, parks it through ResetGhost and releases it by setting canMove.
 */
using System.Numerics;
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;
using Thumbkart.Tracks;

namespace Thumbkart.Karts;

/// <summary>
/// A computer kart: steers by its probes, runs faster far behind the player and slower ahead of it (the
/// catch-up rule), and reacts to the speed pads and the finish line.
/// </summary>
public sealed class Ghost : KartController
{
    /// <summary>Speed effect shown while an accelerator pad boosts the kart.</summary>
    public ParticleSystem speedFx = null!;

    /// <summary>
    /// This delegate and the three below are made once in Awake, so touching a pad creates no new
    /// ones.
    /// </summary>
    private Func<float>? getSpeed;
    private Action<float>? setSpeed;
    private Action? speedReseting;
    private Action? speedBackToNormal;
    private string? speedId;
    private string? speedIdName;

    protected override void Start()
    {
        base.Start();
        // Builds the id ahead of the first pad. IAsManager.CreateIAs names the kart only after
        // instantiating it, so an id built earlier would have to be built again.
        _ = SpeedTweenId;
    }

    protected override void Awake()
    {
        base.Awake();
        getSpeed = () => SpeedModifier;
        setSpeed = v => SpeedModifier = v;
        speedReseting = PlayerSpeedReseting;
        speedBackToNormal = SpeedBackToNormal;
    }

    /// <summary>"SpeedModifier" + the kart's name, cached while the name reads the same (each race names the karts again, with new strings).</summary>
    public string SpeedTweenId
    {
        get
        {
            string current = gameObject.name;
            // speedIdName starts as null, so the first read always builds the id.
            if (!string.Equals(current, speedIdName, StringComparison.Ordinal))
            {
                speedIdName = current;
                speedId = KartNames.SpeedModifierPrefix + current;
            }

            return speedId!;
        }
    }

    protected override void FixedUpdate()
    {
        if (canMove)
        {
            // The order matters: CheckCheatModifier reads trackProgression and must set
            // cheatModifier before IABehaviour runs.
            UpdateTrackPosition();
            CheckCheatModifier();
            IABehaviour();
        }
        else
        {
            StopStep();
        }
    }

    /// <summary>Catch-up factor from the distance to the player along the track: up to 3 far behind, down to 0.5 ahead.</summary>
    private void CheckCheatModifier()
    {
        var game = GameManagerScript.instance;
        float length = game.levelManagerScript.ActualRoad!.bezierScript.path.length;
        cheatModifier = CatchUp(length * trackProgression, length * game.playerScript.trackProgression, distanceBeforeCheat, distanceCheat);
    }

    /// <summary>The catch-up rule on distances along the track.</summary>
    internal static float CatchUp(float own, float player, float deadZone, float scale)
    {
        // With player 100, deadZone 10 and scale 20: own 70 gives 1 + 20/20 = 2, own 50 or less
        // gives 3, own 90 to 100 gives 1, own 105 gives 0.75, and own 110 or more gives 0.5. The
        // dead zone applies only behind the player.
        if (own < player - deadZone)
        {
            return 1f + MathF.Min((player - deadZone - own) / scale, 2f);
        }

        if (own > player)
        {
            return 1f - MathF.Min((own - player) / scale, 0.5f);
        }

        return 1f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canMove)
        {
            return;
        }

        var game = GameManagerScript.instance;
        var tagged = other.gameObject;
        if (tagged.CompareTag(TrackTags.Accelerator))
        {
            Tweens.Kill(SpeedTweenId);
            Tweens.To(getSpeed!, setSpeed!, game.acceleratorValue, game.acceleratortime)
                .SetId(SpeedTweenId)
                .OnComplete(speedReseting);
            ActivateSpeedFx();
            // Sends the trigger only on a change of state, so a second pad during a boost does not
            // restart the animation.
            if (stateAnimator != 1)
            {
                stateAnimator = 1;
                characterSkinInformations.skinAnimator.SetTrigger(KartNames.Boost);
                idleTime = 0f;
            }
        }

        if (tagged.CompareTag(TrackTags.Deccelerator))
        {
            Tweens.Kill(SpeedTweenId);
            Tweens.To(getSpeed!, setSpeed!, game.decceleratorValue, game.decceleratortime);
            if (stateAnimator != 2)
            {
                stateAnimator = 2;
                characterSkinInformations.skinAnimator.SetTrigger(KartNames.Slow);
                idleTime = 0f;
            }
        }

        if (tagged.CompareTag(TrackTags.FinishLine))
        {
            // canMove stays set, so FixedUpdate keeps taking its driving branch past the line.
            canControl = false;
            game.iaFinishCount++;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!canMove || !other.gameObject.CompareTag(TrackTags.Deccelerator))
        {
            return;
        }

        var game = GameManagerScript.instance;
        Tweens.Kill(SpeedTweenId);
        // Hidden here because the boost stage that would have done it in SpeedBackToNormal may
        // just have been killed.
        DeActivateSpeedFx();
        Tweens.To(getSpeed!, setSpeed!, 1f, game.decceleratortime);
        if (stateAnimator == 2)
        {
            stateAnimator = 0;
            characterSkinInformations.skinAnimator.SetTrigger(KartNames.Idle);
        }
    }

    private void PlayerSpeedReseting()
    {
        var game = GameManagerScript.instance;
        Tweens.To(getSpeed!, setSpeed!, 1f, game.returnToNormalTime)
            .SetDelay(game.speedModificationTimeLast)
            .SetId(SpeedTweenId)
            .OnComplete(speedBackToNormal);
    }

    private void SpeedBackToNormal()
    {
        DeActivateSpeedFx();
        // If a slow pad has since set state 2, its animation is left alone.
        if (stateAnimator == 1)
        {
            stateAnimator = 0;
            characterSkinInformations.skinAnimator.SetTrigger(KartNames.Idle);
        }
    }

    public void ActivateSpeedFx() => speedFx.gameObject.SetActive(true);

    public void DeActivateSpeedFx() => speedFx.gameObject.SetActive(false);

    /// <summary>Parked, facing the track, race state cleared; the roster sets the position.</summary>
    public void ResetGhost()
    {
        StopKartForce();
        canMove = false;
        // Set after IAsManager.ResetIAs has turned the parent node, so the kart faces along the
        // track whatever way the parent points.
        transform.forward = GameManagerScript.instance.levelManagerScript.ActualRoad!.startPosition.forward;

        kartSkinInformations.TurnWheel(0f);
        characterSkinInformations.skinAnimator.SetFloat(KartNames.Blend, 0f);
        kartSkinInformations.ResetFxs();
        kartSkinInformations.DeactivateDriftFx();

        explosionFx.gameObject.SetActive(false);
        kartSkinInformations.transform.localRotation = Quaternion.Identity;
        inputValue = 0f;
        trackProgression = 0f;
    }
}
