using System.Numerics;
using Thumbkart.Content.Tuning;
using Thumbkart.Game;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Audio;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.UI;

namespace Thumbkart.Audio;

/// <summary>
/// Listens to the race and the menus and plays the game's sounds through the engine's <see cref="SoundService"/>:
/// engine notes that follow each kart's speed, drift hiss, pads, coins, knocks, the countdown, the finish, button
/// clicks, skin unlocks and the coin flights. It reads the game's state each frame instead of being called from
/// it, then mixes the frame's sound (<see cref="SoundService.Advance"/>), so one object gives a scene its sound.
/// </summary>
/// <remarks>Polling runs in <c>LateUpdate</c>, after the frame's tweens, so the countdown digit and the race
/// flags it sees are the frame's final ones. No allocation per frame: voices are pooled by the mixer and the
/// kart tables are fixed arrays.</remarks>
public sealed class SoundDirector : Behaviour
{
    /// <summary>Engine notes kept at once: the player's and this many computer karts'.</summary>
    public const int MaxComputerEngines = 8;

    /// <summary>Computer karts farther than this from the player are silent.</summary>
    public const float HearingDistance = 60f;

    /// <summary>A coin flight takes this long to reach the balance, where it ticks.</summary>
    public const float CoinFlightTime = 0.8f;

    /// <summary>Shortest time between two knock thuds.</summary>
    public const float ThudInterval = 0.12f;

    public const float PlayerEngineVolume = 0.24f;
    public const float ComputerEngineVolume = 0.1f;

    public SoundBank bank = null!;
    private SoundService? service;
    private Mixer? mixer;

    private VoiceHandle playerEngine = VoiceHandle.None;
    private VoiceHandle driftHiss = VoiceHandle.None;
    private readonly VoiceHandle[] computerEngines = new VoiceHandle[MaxComputerEngines];
    private readonly KartController?[] computerKarts = new KartController?[MaxComputerEngines];
    private KartController? listenedPlayer;

    private string? lastCountdown;
    private bool lastGameOn;
    private float nextThudTime;
    private bool lastPlayerMoving;
    private int lastSkinAnnounced;
    private int lastCoinToSpawn;
    private readonly float[] coinTicks = new float[64];
    private int coinTickCount;
    private Action<Button>? onButton;

    // Its own generator: the sound must never draw from the game's, or hearing a race would change it.
    private uint variation = 0x9E3779B9u;
    private EventSystem? events;

    /// <summary>The voice of the player's engine note (none outside a race).</summary>
    public VoiceHandle PlayerEngine => playerEngine;

    /// <summary>The service this director plays through, or null when the scene has none.</summary>
    public SoundService? Service => service;

    /// <summary>Engine note pitch for a kart at <paramref name="speed"/>: idle at 0.55, cruising speed about 1.1,
    /// rising more slowly above it (boosts) and capped at 2.</summary>
    public static float EnginePitch(float speed)
    {
        float x = MathF.Max(0f, speed) / KartTuning.TransformSpeed;
        float pitch = x <= 1f ? 0.55f + 0.55f * x : 1.1f + 0.4f * (x - 1f);
        return MathF.Min(pitch, 2f);
    }

    /// <summary>Volume of a computer kart's engine at <paramref name="distance"/> from the player.</summary>
    public static float ComputerEngineGain(float distance)
    {
        if (distance >= HearingDistance)
        {
            return 0f;
        }

        float near = 1f - distance / HearingDistance;
        return ComputerEngineVolume * near * near;
    }

    protected override void Awake()
    {
        service = Engine.TryGetService<SoundService>();
        mixer = service?.Mixer;
        if (mixer is not null)
        {
            Engine.TryGetService<SoundSettings>()?.ApplyTo(mixer);
        }

        bank = Engine.TryGetService<SoundBank>() ?? CreateBank(Engine);
        for (int i = 0; i < computerEngines.Length; i++)
        {
            computerEngines[i] = VoiceHandle.None;
        }
    }

    /// <summary>Gives <paramref name="engine"/> a director that outlives scene loads (once; later calls return it).
    /// Without a <see cref="SoundService"/> on the engine it stays quiet.</summary>
    public static SoundDirector Ensure(Engine engine)
    {
        if (engine.TryGetService<SoundDirector>() is { } existing && existing.IsAlive())
        {
            return existing;
        }

        var go = new GameObject(engine, "Sound");
        engine.Scenes.DontDestroyOnLoad(go);
        var director = go.AddComponent<SoundDirector>();
        engine.SetService(director);
        return director;
    }

    /// <summary>The game's sound bank, built once per engine and shared.</summary>
    public static SoundBank CreateBank(Engine engine)
    {
        var bank = new SoundBank();
        engine.SetService(bank);
        return bank;
    }

    protected override void OnEnable()
    {
        events = EventSystem.Of(Engine);
        events.buttonPressed += onButton ??= OnButtonPressed;
    }

    protected override void OnDisable()
    {
        if (events is not null && onButton is not null)
        {
            events.buttonPressed -= onButton;
        }

        mixer?.StopAll();
        playerEngine = driftHiss = VoiceHandle.None;
        Array.Fill(computerEngines, VoiceHandle.None);
    }

    /// <summary>Plays a menu sound in <paramref name="engine"/>'s game; nothing happens in a scene without sound.
    /// The shop calls this for its carousel, purchases and refusals.</summary>
    public static void PlayUi(Engine engine, UiSound sound)
    {
        if (engine.TryGetService<SoundDirector>() is { } director && director.IsAlive())
        {
            director.PlayUi(sound);
        }
    }

    public void PlayUi(UiSound sound)
    {
        switch (sound)
        {
            case UiSound.Click:
                Play(bank.Click, 0.6f);
                break;
            case UiSound.CarouselSlide:
                Play(bank.Slide, 0.6f, Vary(0.04f));
                break;
            case UiSound.Purchase:
                Play(bank.Purchase, 0.75f);
                break;
            case UiSound.NotEnoughCoins:
                Play(bank.NotEnoughCoins, 0.7f);
                break;
            case UiSound.SkinUnlocked:
                Play(bank.SkinUnlocked, 0.8f);
                break;
            case UiSound.CoinTick:
                Play(bank.CoinTick, 0.45f, Vary(0.035f));
                break;
        }
    }

    /// <summary>A small random pitch change so repeated sounds do not sound stamped out.</summary>
    public float Vary(float spread = 0.03f)
    {
        variation ^= variation << 13;
        variation ^= variation >> 17;
        variation ^= variation << 5;
        return 1f + spread * (variation / (float)uint.MaxValue * 2f - 1f);
    }

    /// <summary>Plays a one-shot sound; returns its voice (or none without a service).</summary>
    public VoiceHandle Play(SoundClip clip, float volume = 1f, float pitch = 1f, float pan = 0f) =>
        mixer?.Play(clip, volume, pitch, pan) ?? VoiceHandle.None;

    /// <summary>A kart was knocked: a thud, full for the player, fainter and panned for others.</summary>
    public void KartKnocked(KartController kart)
    {
        // A pile-up knocks both karts of every pair, many times: one thud per short interval is plenty.
        if (Time.unscaledTime < nextThudTime)
        {
            return;
        }

        nextThudTime = Time.unscaledTime + ThudInterval;
        var game = GameManagerScript.instance;
        if (kart.isPlayer || game is null || !game.playerScript.IsAlive())
        {
            Play(bank.Thud, 0.7f, Vary(0.05f));
            return;
        }

        Locate(game.playerScript, kart, out float gain, out float pan);
        if (gain > 0f)
        {
            Play(bank.Thud, 0.45f * gain / ComputerEngineVolume, Vary(0.05f), pan);
        }
    }

    protected override void LateUpdate()
    {
        if (mixer is null)
        {
            return;
        }

        if (Input.keyboard[Key.M].wasPressedThisFrame)
        {
            var settings = Engine.TryGetService<SoundSettings>();
            if (settings is null)
            {
                settings = new SoundSettings(new GameSettings { masterVolume = mixer.MasterVolume, muted = mixer.Muted }, null, Log);
                Engine.SetService(settings);
            }

            settings.ToggleMute(mixer);
        }

        var game = GameManagerScript.instance;
        if (game is not null && game.IsAlive())
        {
            Race(game);
            Menus(game);
        }

        UpdateCoinTicks();
        service!.Advance(Time.unscaledDeltaTime);
    }

    private void Race(GameManagerScript game)
    {
        var player = game.playerScript;
        if (player.IsAlive())
        {
            Listen(player);
            Engines(game, player);
        }

        // "3", "2", "1" beep as each digit appears; the release gets the higher beep.
        var countdown = game.startText;
        if (countdown.IsAlive())
        {
            string? shown = countdown.gameObject.activeInHierarchy ? countdown.text : null;
            if (shown is not null && !ReferenceEquals(shown, lastCountdown) && shown != lastCountdown && shown.Length > 0)
            {
                Play(bank.CountdownBeep, 0.55f);
            }

            lastCountdown = shown;
        }

        bool moving = player.IsAlive() && player.canMove && player.canControl;
        if (moving && !lastPlayerMoving && game.gameOn)
        {
            Play(bank.ReleaseBeep, 0.6f);
        }

        lastPlayerMoving = moving;

        // The race ends on the finish line (a fanfare, brighter for first place); any other end (retry, main menu) is quiet.
        if (lastGameOn && !game.gameOn && FinishShown(game))
        {
            bool first = game.iaFinishCount < 2;
            Play(first ? bank.FanfareFirst : bank.Fanfare, 0.6f);
        }

        lastGameOn = game.gameOn;
    }

    private static bool FinishShown(GameManagerScript game)
    {
        var road = game.levelManagerScript.IsAlive() ? game.levelManagerScript.ActualRoad : null;
        return road.IsAlive() && road!.finishLineScript.IsAlive() && road.finishLineScript.finishFx.IsAlive()
            && road.finishLineScript.finishFx.activeSelf;
    }

    private void Menus(GameManagerScript game)
    {
        var menus = game.menuManagerScript;
        if (menus.IsAlive())
        {
            int announced = menus.skinUnlockedAnnounced.Count;
            if (announced > lastSkinAnnounced)
            {
                Play(bank.SkinUnlocked, 0.8f);
            }

            lastSkinAnnounced = announced;
        }

        // Each coin that leaves for the balance ticks when it lands there.
        var hud = game.PersistantMenuScrip;
        if (hud.IsAlive())
        {
            int waiting = hud.coinToSpawn;
            for (int i = waiting; i < lastCoinToSpawn; i++)
            {
                if (coinTickCount < coinTicks.Length)
                {
                    coinTicks[coinTickCount++] = CoinFlightTime;
                }
            }

            lastCoinToSpawn = waiting;
        }
    }

    private void UpdateCoinTicks()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = coinTickCount - 1; i >= 0; i--)
        {
            coinTicks[i] -= dt;
            if (coinTicks[i] <= 0f)
            {
                Play(bank.CoinTick, 0.45f, Vary(0.035f));
                coinTicks[i] = coinTicks[--coinTickCount];
            }
        }
    }

    private void OnButtonPressed(Button button) => Play(bank.Click, 0.6f);

    private void Listen(KartController kart)
    {
        if (ReferenceEquals(kart, listenedPlayer) || kart.GetComponent<KartSoundListener>() is not null)
        {
            listenedPlayer = kart;
            return;
        }

        var listener = kart.gameObject.AddComponent<KartSoundListener>();
        listener.director = this;
        listener.kart = kart;
        listenedPlayer = kart;
    }

    private void Engines(GameManagerScript game, Player player)
    {
        var m = mixer!;
        // The player's engine runs from the countdown to the end of the race (and while it drives on after the finish).
        bool racing = game.gameOn || player.canMove;
        float speed = player.kartRigidbody.IsAlive() ? player.kartRigidbody.velocity.Length() : 0f;
        if (racing)
        {
            if (!m.IsPlaying(playerEngine))
            {
                playerEngine = m.Play(bank.Engine, PlayerEngineVolume, EnginePitch(speed), 0f, loop: true);
            }
            else
            {
                m.Set(playerEngine, PlayerEngineVolume, EnginePitch(speed), 0f);
            }

            float hiss = player.IsDrifting && speed > 1f ? 0.2f : 0f;
            if (hiss > 0f && !m.IsPlaying(driftHiss))
            {
                driftHiss = m.Play(bank.DriftHiss, hiss, 1f, 0f, loop: true);
            }
            else if (hiss <= 0f && m.IsPlaying(driftHiss))
            {
                m.Stop(driftHiss);
            }
        }
        else
        {
            m.Stop(playerEngine);
            m.Stop(driftHiss);
        }

        var ias = game.IAsManagerScript.IsAlive() ? game.IAsManagerScript.allIAs : [];
        for (int i = 0; i < MaxComputerEngines; i++)
        {
            KartController? kart = i < ias.Length && ias[i].IsAlive() ? ias[i] : null;
            if (!ReferenceEquals(kart, computerKarts[i]))
            {
                m.Stop(computerEngines[i]);
                computerEngines[i] = VoiceHandle.None;
                computerKarts[i] = kart;
                if (kart is not null && kart.GetComponent<KartSoundListener>() is null)
                {
                    var listener = kart.gameObject.AddComponent<KartSoundListener>();
                    listener.director = this;
                    listener.kart = kart;
                }
            }

            if (kart is null || !racing || !kart.canMove)
            {
                m.Stop(computerEngines[i]);
                continue;
            }

            Locate(player, kart, out float gain, out float pan);
            float kartSpeed = kart.kartRigidbody.IsAlive() ? kart.kartRigidbody.velocity.Length() : 0f;
            // A small detune per kart so the pack does not drone in unison.
            float pitch = EnginePitch(kartSpeed) * (0.94f + 0.025f * i);
            if (!m.IsPlaying(computerEngines[i]))
            {
                if (gain > 0f)
                {
                    computerEngines[i] = m.Play(bank.Engine, gain, pitch, pan, loop: true);
                }
            }
            else
            {
                m.Set(computerEngines[i], gain, pitch, pan);
            }
        }
    }

    // Gain by distance from the player, pan by which side of the player's kart the other is on.
    private static void Locate(KartController player, KartController other, out float gain, out float pan)
    {
        var offset = other.transform.position - player.transform.position;
        gain = ComputerEngineGain(offset.Length());
        float side = Vector3.Dot(offset, player.transform.right);
        pan = Math.Clamp(side / 15f, -0.8f, 0.8f);
    }
}
