using Thumbkart.Platform;

namespace Thumbkart.Game;

/// <summary>The one controller of the game scene: owns the race flow, the save record in memory, the coin
/// balance, the player's place and the haptic throttle. Every other component reaches it through
/// <see cref="instance"/>.</summary>
/// <remarks>The manager and screen references are set when the game scene is put together; the race-flow
/// operations live beside the state they drive.</remarks>
public sealed class GameManagerScript : Behaviour, ISaveDataOwner
{
    // Thread-static so that tests, each running its own game on its own thread, never see another's controller.
    [ThreadStatic]
    private static GameManagerScript? current;

    /// <summary>The controller of the running game; set at its start and never cleared.</summary>
    public static GameManagerScript instance
    {
        get => current!;
        set => current = value;
    }

    /// <summary>The save record in memory; changed in place, then saved at once.</summary>
    public SaveDataV1 datas { get; set; } = new();

    // ---- manager scripts (set when the scene is put together) ----
    public SaveManager saveManagerScript = null!;

    // tracks
    public Thumbkart.Tracks.LevelLoader levelManagerScript = null!;
    public Thumbkart.Tracks.SkyGround skyGroundScript = null!;

    // karts, skins, camera
    public Thumbkart.Cameras.CameraManager cameraManagerScript = null!;
    public Thumbkart.Karts.Player playerScript = null!;
    public Thumbkart.Karts.IAsManager IAsManagerScript = null!;
    public Thumbkart.Skins.SkinManager SkinManagerScript = null!;

    // ---- menu scripts ----

    // ---- miscellaneous ----

    /// <summary>True from the start of the countdown until the race ends or is skipped.</summary>
    public bool gameOn;

    /// <summary>World z at which the current track ends (written by the track generator).</summary>
    public float levelLimit;

    /// <summary>1 when the player is released, plus 1 for each computer kart entering the finish line.</summary>
    public int iaFinishCount;

    // ---- speed modification (tuning) ----

    /// <summary>Speed factor an accelerator pad tweens a kart's SpeedModifier to.</summary>
    public float acceleratorValue;

    /// <summary>Duration of the tween to <see cref="acceleratorValue"/>.</summary>
    public float acceleratortime;

    /// <summary>Speed factor a decelerator pad tweens SpeedModifier to.</summary>
    public float decceleratorValue;

    /// <summary>Duration of the tween to <see cref="decceleratorValue"/> and back to 1.</summary>
    public float decceleratortime;

    /// <summary>Duration of the return to 1 after an accelerator (the coin boost uses half).</summary>
    public float returnToNormalTime;

    /// <summary>How long a boost holds before the return starts (the coin boost uses half).</summary>
    public float speedModificationTimeLast;

    /// <summary>Steering sensitivity of the player's kart.</summary>
    public float sensibility;

    /// <summary>Time left before another haptic may play.</summary>
    public float vibrationTimer;

    // ---- race-flow operations ----

    /// <summary>Seconds a haptic blocks the next one.</summary>
    public const float VibrationInterval = 0.15f;

    protected override void Update()
    {
        if (vibrationTimer > 0f)
        {
            vibrationTimer -= Time.deltaTime;
        }
    }

    /// <summary>Plays one haptic of <paramref name="kind"/> unless switched off or one played less than
    /// <see cref="VibrationInterval"/> ago; a dropped request is not queued.</summary>
    public void Vibrate(Thumbkart.Platform.Haptics.HapticKind kind)
    {
        if (datas.vibrationOff || vibrationTimer > 0f)
        {
            return;
        }

        vibrationTimer = VibrationInterval;
        Engine.TryGetService<Thumbkart.Platform.Haptics.IHaptics>()?.Play(kind);
    }

    /// <summary>Releases the player's kart at the end of the countdown.</summary>
    public void GameStartMaster()
    {
        iaFinishCount = 1;
        playerScript.canMove = true;
        playerScript.canControl = true;
    }

    /// <summary>Ends the race: close-up, finish effect, heavy haptic; a first place advances and saves the level.</summary>
    public void GameOverMaster(bool win)
    {
        gameOn = false;
        cameraManagerScript.ZoomOnPlayer(playerScript.transform);
        levelManagerScript.ActualRoad!.finishLineScript.ActivateFinishFx();
        Vibrate(Thumbkart.Platform.Haptics.HapticKind.Heavy);
        if (win)
        {
            playerScript.canControl = false;
            if (iaFinishCount < 2)
            {
                datas.level += 1;
                SaveDatas();
            }
        }
        else
        {
            playerScript.Loose();
        }
    }

    /// <summary>Changes the coin balance and saves it.</summary>
    public void GainCurrency(int gain)
    {
        Vibrate(Thumbkart.Platform.Haptics.HapticKind.Medium);
        datas.currency += gain;
        SaveDatas();
    }

    /// <summary>1 plus the number of computer karts strictly farther along the track than the player.</summary>
    public int GetPlayerPlace()
    {
        int place = 1;
        var karts = IAsManagerScript.allIAs;
        float player = playerScript.trackProgression;
        for (int i = 0; i < karts.Length; i++)
        {
            if (karts[i].trackProgression > player)
            {
                place++;
            }
        }

        return place;
    }

    public string ReturnExposantFromNumber(int number) => number switch
    {
        1 => "ST",
        2 => "ND",
        3 => "RD",
        _ => "TH",
    };

    // A scene without a save manager (the drive mode, tests) keeps its record in memory only.
    private void SaveDatas()
    {
        if (saveManagerScript.IsAlive())
        {
            saveManagerScript.SaveDatas();
        }
    }
}
