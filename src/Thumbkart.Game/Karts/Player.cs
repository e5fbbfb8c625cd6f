/*
 * Extends the shared kart with what only the player's one has: a choice of steering step, a camera
 * call, and pad, coin and finish triggers. Each physics step advances the track progression, then
 * runs the player or the computer steering, or brakes the kart while it may not move. Triggers
 * tween the two speed factors that those steering steps multiply into the velocity, so a pad and a
 * coin can act together. The skin and driver fields must be filled, as PlayerInit does, before
 * ResetPlayer or any driving uses them.
 */
using System.Numerics;
using Thumbkart.Game;
using Thumbkart.Content.Tracks;
using Thumbkart.Input;
using Thumbkart.Platform;
using Thumbkart.Platform.Haptics;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;
using Thumbkart.Tracks;

namespace Thumbkart.Karts;

/// <summary>
/// The player's kart: drives under the player's steering while it has control and under the computer steering
/// after the finish, keeps the camera behind it, and reacts to pads, coins and the finish line while a race is on.
/// </summary>
public sealed class Player : KartController
{
    /// <summary>What one coin adds to the balance.</summary>
    public const int CoinValue = 10;

    /// <summary>The point the camera rig looks at.</summary>
    public Transform targetForCamera = null!;

    /// <summary>Shown where a coin is picked up.</summary>
    public ObjectTemplate coinFX = null!;

    /// <summary>
    /// Tween accessors and callbacks, built once in Awake so that pads and coins hit during a race
    /// allocate no delegates.
    /// </summary>
    private Func<float>? getSpeed;
    private Action<float>? setSpeed;
    private Func<float>? getCoinSpeed;
    private Action<float>? setCoinSpeed;
    private Action? speedReseting;
    private Action? coinReseting;
    private Action? speedBackToNormal;

    // Coin bursts, kept for the next coins: a coin is taken every second or so in a race, and building and
    // destroying an effect each time was most of what a race frame allocated.
    private readonly List<GameObject> coinFxPool = new();

    protected override void Awake()
    {
        // The base builds the bump and steering delegates that collisions and the computer
        // steering use without a null check.
        base.Awake();
        getSpeed = () => SpeedModifier;
        setSpeed = v => SpeedModifier = v;
        getCoinSpeed = () => SpeedModifierCoin;
        setCoinSpeed = v => SpeedModifierCoin = v;
        speedReseting = PlayerSpeedReseting;
        coinReseting = PlayerSpeedCoinReseting;
        speedBackToNormal = SpeedBackToNormal;
    }

    protected override void Start()
    {
        // Makes the base class vibrate the device on collisions.
        isPlayer = true;
        base.Start();
    }

    protected override void FixedUpdate()
    {
        if (canMove)
        {
            if (!leveltest)
            {
                UpdateTrackPosition();
            }

            if (canControl)
            {
                PlayerBehaviour();
            }
            else
            {
                // Win clears only canControl, so a finished kart drives on under the computer
                // steering.
                IABehaviour();
            }
        }
        else
        {
            StopStep();
        }
    }

    /// <summary>
    /// The camera is moved after the frame's updates, and only while the player has control, so
    /// this call stops once Win has run.
    /// </summary>
    protected override void LateUpdate()
    {
        if (canControl)
        {
            GameManagerScript.instance.cameraManagerScript.SmoothCameraRearToPlayer(transform, targetForCamera);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var game = GameManagerScript.instance;
        // Outside a running race no trigger has any effect, coins included.
        if (!game.gameOn)
        {
            return;
        }

        var tagged = other.gameObject;
        if (tagged.CompareTag(TrackTags.Accelerator))
        {
            // Pad boosts run as a chain under one id: rise to the pad's value, wait, return to 1.
            // Killing by id ends whichever stage is running, so a second pad restarts the boost
            // instead of competing with the old return.
            Tweens.Kill(KartNames.PlayerSpeedModifier);
            Tweens.To(getSpeed!, setSpeed!, game.acceleratorValue, game.acceleratortime)
                .SetId(KartNames.PlayerSpeedModifier)
                .OnComplete(speedReseting);
            game.Vibrate(HapticKind.Medium);
            game.cameraManagerScript.StartSpeedFx();
            // The animator trigger fires only on a change of state, so a second pad during a boost
            // does not restart the animation.
            if (stateAnimator != 1)
            {
                stateAnimator = 1;
                characterSkinInformations.skinAnimator.SetTrigger(KartNames.Boost);
                // Restarts the idle countdown, so the random head movement does not come right
                // after this animation.
                idleTime = 0f;
            }
        }

        if (tagged.CompareTag(TrackTags.Deccelerator))
        {
            Tweens.Kill(KartNames.PlayerSpeedModifier);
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
            game.GameOverMaster(true);
        }

        if (tagged.CompareTag(TrackTags.Coin))
        {
            var coin = other.transform;
            SpawnCoinFx(coin.position, coin.rotation);
            tagged.SetActive(false);
            game.GainCurrency(CoinValue);
            characterSkinInformations.skinAnimator.SetTrigger(KartNames.CoinBox);
            idleTime = 0f;
            Tweens.Kill(KartNames.PlayerSpeedCoinModifier);
            // The target is fixed at 1.5, so coins taken in quick succession prolong the boost but
            // do not stack. With a pad factor of 1.2 the kart would ask for 1.2 × 1.5 = 1.8 times
            // its normal speed.
            Tweens.To(getCoinSpeed!, setCoinSpeed!, 1.5f, 0.25f)
                .SetId(KartNames.PlayerSpeedCoinModifier)
                .OnComplete(coinReseting);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var game = GameManagerScript.instance;
        if (!game.gameOn || !other.gameObject.CompareTag(TrackTags.Deccelerator))
        {
            return;
        }

        Tweens.Kill(KartNames.PlayerSpeedModifier);
        // Entering the slowing pad killed any boost chain, whose last step would have stopped this
        // camera effect, so it is stopped here.
        game.cameraManagerScript.StopSpeedFx();
        Tweens.To(getSpeed!, setSpeed!, 1f, game.decceleratortime);
        // If an accelerator has set state 1 in the meantime, its animation is left alone.
        if (stateAnimator == 2)
        {
            stateAnimator = 0;
            characterSkinInformations.skinAnimator.SetTrigger(KartNames.Idle);
        }
    }

    /// <summary>Plays a coin burst at the coin: one that has finished if there is one, else a new one.</summary>
    internal GameObject SpawnCoinFx(Vector3 position, Quaternion rotation)
    {
        for (int i = 0; i < coinFxPool.Count; i++)
        {
            var fx = coinFxPool[i];
            // An inactive burst has finished playing. The pool therefore grows only when every
            // burst in it is still in use: a third coin taken while two bursts play adds a third.
            if (fx.IsAlive() && !fx.activeSelf)
            {
                fx.transform.SetPositionAndRotation(position, rotation);
                fx.SetActive(true);
                return fx;
            }
        }

        var made = Instantiate(coinFX, position, rotation);
        if (made.TryGetComponent<ParticleSystem>(out var burst))
        {
            // Switched off when its particles are gone, rather than destroyed after a while; becoming active
            // again replays it.
            burst.main.stopAction = ParticleStopAction.Disable;
            // The timer would destroy an object that the pool means to reuse. An effect without a
            // particle system is not pooled and keeps its timer.
            if (made.TryGetComponent<SelfDestruct>(out var timer))
            {
                timer.enabled = false;
            }

            coinFxPool.Add(made);
        }

        return made;
    }

    protected override void OnDestroy()
    {
        // The bursts are created without a parent being given, so they are destroyed along with
        // the kart here, playing or not.
        for (int i = 0; i < coinFxPool.Count; i++)
        {
            Destroy(coinFxPool[i]);
        }

        coinFxPool.Clear();
        base.OnDestroy();
    }

    private void PlayerSpeedReseting()
    {
        // Second stage of the pad boost: holds the speed, then eases it back to 1. It reuses the
        // id so that a new pad can also cancel the waiting time.
        var game = GameManagerScript.instance;
        Tweens.To(getSpeed!, setSpeed!, 1f, game.returnToNormalTime)
            .SetDelay(game.speedModificationTimeLast)
            .SetId(KartNames.PlayerSpeedModifier)
            .OnComplete(speedBackToNormal);
    }

    private void SpeedBackToNormal()
    {
        GameManagerScript.instance.cameraManagerScript.StopSpeedFx();
        if (stateAnimator == 1)
        {
            stateAnimator = 0;
            characterSkinInformations.skinAnimator.SetTrigger(KartNames.Idle);
        }
    }

    /// <summary>
    /// Same return as for a pad, with half the hold and half the fade.
    /// </summary>
    private void PlayerSpeedCoinReseting()
    {
        var game = GameManagerScript.instance;
        Tweens.To(getCoinSpeed!, setCoinSpeed!, 1f, game.returnToNormalTime * 0.5f)
            .SetDelay(game.speedModificationTimeLast * 0.5f)
            .SetId(KartNames.PlayerSpeedCoinModifier);
    }

    /// <summary>Behind the grid, parked, race state cleared.</summary>
    public void ResetPlayer()
    {
        var game = GameManagerScript.instance;
        StopKartForce();
        canMove = false;

        var start = game.levelManagerScript.ActualRoad!.startPosition;
        var roster = game.IAsManagerScript;
        // Whole rows of computer karts: 6 karts at 2 per line give 3 rows, so with a gap of 4 the
        // player starts 12 units back along world Z. numberPerLine must not be 0.
        int rows = roster.allIAs.Length / roster.numberPerLine;
        transform.position = start.position - new Vector3(0f, 0f, 1f) * (roster.verticalGap * rows);
        transform.forward = start.forward;

        kartSkinInformations.ResetFxs();
        // Must follow ResetFxs, which switches the smoke objects back on; a zero emission rate
        // then keeps them from smoking.
        kartSkinInformations.DeactivateDriftFx();
        kartSkinInformations.TurnWheel(0f);

        var animator = characterSkinInformations.skinAnimator;
        animator.SetFloat(KartNames.Blend, 0f);
        animator.Rebind();

        stateAnimator = 0;
        // UpdateTrackPosition only ever moves this forward, so a new race has to clear it here.
        trackProgression = 0f;
        explosionFx.gameObject.SetActive(false);
        kartSkinInformations.transform.localRotation = Quaternion.Identity;
        inputValue = 0f;

        // A direction left over from the last race would otherwise steer the kart on its first
        // controlled step.
        if (InputManager.instance.IsAlive())
        {
            InputManager.instance!.direction = Vector2.Zero;
        }
    }

    /// <summary>A random kart body and the saved driver.</summary>
    public void PlayerInit()
    {
        var game = GameManagerScript.instance;
        var skins = game.SkinManagerScript;
        kartSkinInformations = skins.GetRandomKartSkin().GetComponent<KartSkinDatas>()!;
        characterSkinInformations = skins.GetCharacterSkin(game.datas.characterSkinSelected);
        // Comes last because it is handed the kart itself, whose two skin fields are set just
        // above.
        skins.SkinInit(this);
    }
}
