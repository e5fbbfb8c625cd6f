using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Haptics;
using Thumbkart.Platform.UI;
using Thumbkart.Karts;
using Thumbkart.Ui;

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

    public MenuManager menuManagerScript = null!;

    // ---- menu scripts ----

    /// <summary>The in-race HUD while it exists; set by the menu manager.</summary>
    public GameMenu? gameMenuScript;

    /// <summary>The skin shop while one exists; set by the menu manager.</summary>
    public Thumbkart.Skins.SkinMenu? skinMenuScript;

    /// <summary>The results screen; set by the screen when it starts.</summary>
    public GameWinMenu? endMenuScript;

    /// <summary>The main menu; set by the menu when it starts.</summary>
    public MainMenu? mainMenuScript;

    /// <summary>The HUD that stays on screen (coin balance, skip control).</summary>
    public PersistantMenu PersistantMenuScrip = null!;

    // ---- miscellaneous ----

    /// <summary>True from the start of the countdown until the race ends or is skipped.</summary>
    public bool gameOn;

    /// <summary>World z at which the current track ends (written by the track generator).</summary>
    public float levelLimit;

    /// <summary>1 when the player is released, plus 1 for each computer kart entering the finish line.</summary>
    public int iaFinishCount;

    /// <summary>Levels loaded since the game started, the first included (the window's level-change figures count them).</summary>
    public int levelsLoaded;

    /// <summary>Old levels let go in a frame of their own, before the next is built (a window collects the heap
    /// after that frame, so the new level is built in the old one's memory instead of beside it).</summary>
    public int levelsReleased;

    /// <summary>Coins a race is prepared for: the balance texts of that many pick-ups are made before it starts.</summary>
    public const int CoinTextsPrepared = 256;

    private readonly CountTexts balanceTexts = new();

    /// <summary>The countdown text; its object is hidden outside the countdown.</summary>
    public Text startText = null!;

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

    /// <summary>Tween id of the countdown digit, so an abandoned race can stop the countdown.</summary>
    public const string CountdownTweenId = "Countdown";

    /// <summary>Races in a row finished behind a computer kart on one level before the skip control shows.</summary>
    public const int RacesBehindBeforeSkip = 3;

    private float timeBetweenIAGo = 1f;

    // The skip control's rule: races finished behind a computer kart, in a row, on racesBehindLevel.
    private int racesBehind;
    private int racesBehindLevel;

    private enum LevelChangeStep
    {
        None,
        Release,
        Load,
        Show,
        Settle,
        Announce,
    }

    // A change of level spread over frames (GameInitMaster): the step due next, and the frame the previous one ran in.
    private LevelChangeStep levelChange;
    private int levelChangeFrame;

    private Action? countdownStep2;
    private Action? countdownStep3;
    private Action? countdownEnd;

    /// <summary>Races in a row finished behind a computer kart on the current level.</summary>
    public int racesBehindInARow => racesBehindLevel == datas.level ? racesBehind : 0;

    protected override void Start()
    {
        // Scenes made of a part of the game (the drive mode, level baking) wire what they use themselves.
        if (!menuManagerScript.IsAlive() || !saveManagerScript.IsAlive())
        {
            return;
        }

        Tweens.SetCapacity(2000, 50);
        instance = this;
        if (SkinManagerScript.IsAlive())
        {
            saveManagerScript.ClampSkinSelection(SkinManagerScript.allCharacterSkin.Length);
        }

        saveManagerScript.LoadDatas();
        if (!datas.applicationOpened)
        {
            datas.applicationOpened = true;
            saveManagerScript.SaveDatas();
        }

        playerScript.PlayerInit();
        GameInitMaster(true);
        SetMonayText();
        Time.targetFrameRate = 30;
    }

    protected override void Update()
    {
        if (vibrationTimer > 0f)
        {
            vibrationTimer -= Time.deltaTime;
        }

        if (levelChange != LevelChangeStep.None && Time.frameCount > levelChangeFrame)
        {
            ContinueLevelChange();
        }
    }

    /// <summary>Prepares a race: a new level when <paramref name="createLevel"/>, otherwise the same level again.</summary>
    public void GameInitMaster(bool createLevel)
    {
        CompleteLevelChange();
        if (gameMenuScript.IsAlive())
        {
            gameMenuScript!.DestroyMenu();
        }

        // Each coin shows the new balance: its text is made now, not in the frame the coin is taken.
        balanceTexts.Prepare(datas.currency, Player.CoinValue, CoinTextsPrepared);
        if (createLevel && levelManagerScript.ActualRoad.IsAlive())
        {
            // A level is on screen (the results are over it): the main menu comes now, under the results as before;
            // the next frame lets the old level go, the one after builds the new one, and a new driver is announced
            // three frames after that, so that no one frame pays for the menu, the load and the popup together
            // (frames over 100 ms in the window otherwise). The release and the build are not drawn (HoldsPicture:
            // a window keeps showing this frame's picture, the menu over the old level), so the two levels are
            // never held at once and no half-built level is seen. The frame after the first picture of the new
            // level lets a CPU rasteriser finish it (its pieces drawn one by one) before the popup's new text, which
            // waits for it. The load allocates a few megabytes: with the young generation emptied now, its
            // collection does not land in the load's frame too (a window's full collection after the release does
            // the same).
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            ShowMainMenu();
            levelChange = LevelChangeStep.Release;
            levelChangeFrame = Time.frameCount;
            return;
        }

        ShowMainMenu();
        if (createLevel)
        {
            LoadNextLevel();
            CheckSkinUnlock();
        }
        else
        {
            IAsManagerScript.ResetIAs();
            levelManagerScript.ResetLevel();
            PlaceKarts();
        }
    }

    /// <summary>True from a call for a new level until its last step (a new driver's announcement) has run.</summary>
    public bool LevelChangePending => levelChange != LevelChangeStep.None;

    /// <summary>True when the frame about to run is one a window should not draw: it lets the old level go, or
    /// builds the new one, and the picture the window keeps (the main menu over the old level) is the last sound
    /// one. Only a change spread over frames has such frames; one finished at once (a countdown, another change)
    /// is drawn when it is whole.</summary>
    public bool HoldsPicture => levelChange is LevelChangeStep.Release or LevelChangeStep.Load;

    /// <summary>Runs what is left of a change of level at once, in order (another change, or a race about to start).</summary>
    public void CompleteLevelChange()
    {
        while (levelChange != LevelChangeStep.None)
        {
            ContinueLevelChange();
        }
    }

    private void ContinueLevelChange()
    {
        var step = levelChange;
        levelChangeFrame = Time.frameCount;
        levelChange = step switch
        {
            LevelChangeStep.Release => LevelChangeStep.Load,
            LevelChangeStep.Load => LevelChangeStep.Show,
            LevelChangeStep.Show => LevelChangeStep.Settle,
            LevelChangeStep.Settle => LevelChangeStep.Announce,
            _ => LevelChangeStep.None,
        };
        switch (step)
        {
            case LevelChangeStep.Release:
                levelManagerScript.DestroyLevel();
                levelsReleased++;
                break;
            case LevelChangeStep.Load:
                LoadNextLevel();
                break;
            case LevelChangeStep.Show:
            case LevelChangeStep.Settle:
                break;
            default:
                CheckSkinUnlock();
                break;
        }
    }

    private void ShowMainMenu()
    {
        if (!mainMenuScript.IsAlive())
        {
            Menus?.CreateMainMenu();
        }
        else
        {
            mainMenuScript!.LevelText.text = MainMenu.LevelLabel(datas.level);
            mainMenuScript.Visible();
        }
    }

    private void LoadNextLevel()
    {
        levelManagerScript.DestroyLevel();
        levelManagerScript.LoadLevel(datas.level);
        IAsManagerScript.CreateIAs(6);
        levelsLoaded++;
        PlaceKarts();
    }

    private void PlaceKarts()
    {
        playerScript.ResetPlayer();
        cameraManagerScript.SetCameraRearToPlayer(playerScript.transform, playerScript.targetForCamera);
    }

    /// <summary>Starts the countdown: HUD on, "3", and computer karts 0 and 1 released.</summary>
    public void IAStartFirst()
    {
        CompleteLevelChange();
        startText.gameObject.SetActive(true);
        gameOn = true;
        Menus?.CreateGameMenu();
        CountdownStep("3", 0, countdownStep2 ??= IAStartIntermediary);
    }

    private void IAStartIntermediary() => CountdownStep("2", 2, countdownStep3 ??= IAStartEnd);

    private void IAStartEnd() => CountdownStep("1", 4, countdownEnd ??= IAStartFinish);

    private void IAStartFinish()
    {
        GameStartMaster();
        startText.gameObject.SetActive(false);
    }

    private void CountdownStep(string text, int firstKart, Action next)
    {
        startText.text = text;
        var t = startText.transform;
        t.localScale = Vector3.One;
        Tweens.To(() => t.localScale, v => t.localScale = v, Vector3.Zero, timeBetweenIAGo)
            .SetId(CountdownTweenId)
            .OnComplete(next);
        var karts = IAsManagerScript.allIAs;
        karts[firstKart].canMove = true;
        karts[firstKart + 1].canMove = true;
    }

    /// <summary>Releases the player's kart at the end of the countdown.</summary>
    public void GameStartMaster()
    {
        iaFinishCount = 1;
        playerScript.canMove = true;
        playerScript.canControl = true;
    }

    /// <summary>Ends the race: close-up, finish effect, heavy haptic, results; a first place advances and saves the level.</summary>
    public void GameOverMaster(bool win)
    {
        gameMenuScript?.DestroyMenu();
        gameOn = false;
        cameraManagerScript.ZoomOnPlayer(playerScript.transform);
        levelManagerScript.ActualRoad!.finishLineScript.ActivateFinishFx();
        Vibrate(HapticKind.Heavy);
        if (win)
        {
            playerScript.canControl = false;
            if (iaFinishCount >= 2)
            {
                CountRaceBehind();
                Menus?.CreateGameWinButNotFirst();
            }
            else
            {
                racesBehind = 0;
                datas.level += 1;
                SaveDatas();
                Menus?.CreateGameWinMenu();
                Hud?.ActivateSkipButton(false);
            }
        }
        else
        {
            Menus?.CreateGameLooseMenu();
            playerScript.Loose();
        }
    }

    /// <summary>Skips the current level when <paramref name="rewardCompleted"/>; does nothing otherwise.</summary>
    public void SkipLevel(bool rewardCompleted)
    {
        if (!rewardCompleted)
        {
            return;
        }

        racesBehind = 0;
        datas.level += 1;
        SaveDatas();
        Hud?.ActivateSkipButton(false);
        if (gameOn)
        {
            gameMenuScript?.DestroyMenu();
            gameOn = false;
            Menus?.CreateGameWinMenu();
            playerScript.canControl = false;
        }
        else
        {
            GameInitMaster(true);
            if (endMenuScript.IsAlive())
            {
                endMenuScript!.DestroyMenu();
            }
        }
    }

    /// <summary>The pause screen's Retry: the same level's grid again, and straight into its countdown.</summary>
    public void RetryLevel()
    {
        StopRace();
        GameInitMaster(false);
        // The main menu the reset brought back is not wanted: the countdown starts at once.
        var menu = menuManagerScript.lastMainMenu;
        if (menu.IsAlive())
        {
            Destroy(menu!.gameObject);
        }

        IAStartFirst();
    }

    /// <summary>The pause screen's Main menu: the race is dropped and the same level waits on the main menu.</summary>
    public void AbandonRace()
    {
        StopRace();
        GameInitMaster(false);
    }

    // What the results would otherwise end: the countdown, its digit, the player's control.
    private void StopRace()
    {
        Tweens.Kill(CountdownTweenId);
        startText.gameObject.SetActive(false);
        gameOn = false;
        playerScript.canControl = false;
    }

    private void CountRaceBehind()
    {
        if (racesBehindLevel != datas.level)
        {
            racesBehindLevel = datas.level;
            racesBehind = 0;
        }

        racesBehind++;
        if (racesBehind >= RacesBehindBeforeSkip)
        {
            Hud?.ActivateSkipButton(true);
        }
    }

    /// <summary>Changes the coin balance, queues the coin flights and saves.</summary>
    public void GainCurrency(int gain)
    {
        Vibrate(HapticKind.Medium);
        datas.currency += gain;
        if (Hud is { } hud)
        {
            hud.coinToSpawn += gain;
        }

        SetMonayText();
        SaveDatas();
    }

    /// <summary>Shows the coin balance.</summary>
    public void SetMonayText()
    {
        if (Hud is { } hud)
        {
            hud.moneyText.text = balanceTexts.For(datas.currency);
        }
    }

    /// <summary>Unlocks every driver the level counter has earned (one per five levels, from the first), one
    /// announcement each, in catalogue order.</summary>
    public void CheckSkinUnlock()
    {
        var skins = SkinManagerScript.allCharacterSkin;
        int last = Math.Min(datas.level / 5, skins.Length - 1);
        for (int ID = 0; ID <= last; ID++)
        {
            if (!datas.characterSkinUnlocked.Contains(skins[ID].name))
            {
                UnlockSkin(ID);
                Menus?.CreateSkinUnlockedMenu(ID);
            }
        }
    }

    /// <summary>Adds driver <paramref name="ID"/> to the unlocked list unless a stored name is part of its name.</summary>
    public void UnlockSkin(int ID)
    {
        string name = SkinManagerScript.allCharacterSkin[ID].name;
        var unlocked = datas.characterSkinUnlocked;
        for (int i = 0; i < unlocked.Count; i++)
        {
            if (name.Contains(unlocked[i], StringComparison.Ordinal))
            {
                return;
            }
        }

        unlocked.Add(name);
        SaveDatas();
        if (skinMenuScript.IsAlive())
        {
            skinMenuScript!.selectButton.changeAppearance(0);
        }
    }

    /// <summary>Plays one haptic of <paramref name="kind"/> unless switched off or one played less than
    /// <see cref="VibrationInterval"/> ago; a dropped request is not queued.</summary>
    public void Vibrate(HapticKind kind)
    {
        if (datas.vibrationOff || vibrationTimer > 0f)
        {
            return;
        }

        vibrationTimer = VibrationInterval;
        Engine.TryGetService<IHaptics>()?.Play(kind);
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

    public string ReturnExposantFromNumber(int number) => Exposant(number);

    /// <summary>The ordinal suffix of a place: "ST", "ND", "RD", otherwise "TH" (11, 12, 13 included).</summary>
    public static string Exposant(int number) => number switch
    {
        1 => "ST",
        2 => "ND",
        3 => "RD",
        _ => "TH",
    };

    // Scenes made of a part of the game (the drive mode, level baking) have no screens: the flow goes on without them.
    private MenuManager? Menus => menuManagerScript.IsAlive() ? menuManagerScript : null;

    private PersistantMenu? Hud => PersistantMenuScrip.IsAlive() ? PersistantMenuScrip : null;

    // A scene without a save manager (the drive mode, level baking) keeps its record in memory only.
    private void SaveDatas()
    {
        if (saveManagerScript.IsAlive())
        {
            saveManagerScript.SaveDatas();
        }
    }
}
