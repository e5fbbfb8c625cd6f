using Thumbkart.Platform;

namespace Thumbkart.Game;

/// <summary>
/// The game playing itself, for demos and screenshots: it presses Play once the main menu has shown for
/// <see cref="menuWait"/> seconds, drives the player's kart under the computer steering (a little faster than the
/// computer karts, so it usually wins), and goes on from the results after <see cref="resultsWait"/> seconds.
/// It lives through scene loads, so it can be created before the loading scene.
/// With <see cref="steerOnly"/> it leaves the menus to the player and only steers: the player's kart moves while
/// the player holds the drive input (mouse button, touch, Up, W, Space or the gamepad's south button) and stands
/// still otherwise, so the race is still driven by the player's own input; only the steering is the computer's.
/// </summary>
public sealed class AutoPilot : Behaviour
{
    public float menuWait = 1.5f;
    public float resultsWait = 3f;
    public float playerSpeed = 1.5f;

    /// <summary>When above zero, each race ends once this many seconds have passed since the player's release and
    /// the player leads, as if the kart had crossed the line there (to reach the results quickly).</summary>
    public float finishAfter;

    /// <summary>Steer the player's kart and nothing else: no Play, no results, no <see cref="finishAfter"/>; the kart
    /// moves only while the drive input is held.</summary>
    public bool steerOnly;

    private float raceTime;

    private float menuTime;
    private float resultsTime;

    protected override void Awake() => Engine.Scenes.DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        var game = GameManagerScript.instance;
        if (!game.IsAlive() || !ReferenceEquals(game.Engine, Engine) || !game.menuManagerScript.IsAlive())
        {
            return;
        }

        var player = game.playerScript;
        if (game.gameOn && player.canControl)
        {
            player.canControl = false;
            player.cheatModifier = playerSpeed;
        }

        if (steerOnly)
        {
            // The computer steering's speed and turn both scale with the modifier: zero parks the kart where it is.
            // After the finish the kart drives on under the computer steering, as in a demo.
            bool held = Thumbkart.Input.InputManager.instance is { mouseDown: true };
            if (game.gameOn && player.canMove && !player.canControl)
            {
                player.cheatModifier = held ? playerSpeed : 0f;
            }
            else if (!game.gameOn && player.cheatModifier == 0f)
            {
                player.cheatModifier = playerSpeed;
            }

            return;
        }

        raceTime = game.gameOn && player.canMove ? raceTime + Time.deltaTime : 0f;
        if (finishAfter > 0f && raceTime > finishAfter && game.GetPlayerPlace() == 1)
        {
            raceTime = 0f;
            game.GameOverMaster(true);
        }

        menuTime = game.mainMenuScript.IsAlive() && !game.gameOn ? menuTime + Time.deltaTime : 0f;
        if (menuTime > menuWait)
        {
            menuTime = 0f;
            // A new driver's popup is answered first, as a player would, rather than left over the race.
            var popup = game.menuManagerScript.GetComponentInChildren<Thumbkart.Skins.SkinUnlockedMessage>();
            if (popup.IsAlive())
            {
                popup!.closeMenuButton.onClick.Invoke();
            }
            else
            {
                game.mainMenuScript!.Play();
            }
        }

        var results = game.endMenuScript;
        resultsTime = results.IsAlive() ? resultsTime + Time.deltaTime : 0f;
        if (resultsTime > resultsWait)
        {
            resultsTime = 0f;
            (results!.buttonNext.activeSelf ? results.nextButton : results.continueButton).onClick.Invoke();
        }
    }

    // The player's kart only has the camera follow it while the player steers.
    protected override void LateUpdate()
    {
        var game = GameManagerScript.instance;
        if (game.IsAlive() && game.cameraManagerScript.IsAlive() && game.playerScript.canMove && !game.playerScript.canControl
            && (game.gameOn || game.endMenuScript.IsAlive()) && !game.endMenuScript.IsAlive())
        {
            game.cameraManagerScript.SmoothCameraRearToPlayer(game.playerScript.transform, game.playerScript.targetForCamera);
        }
    }
}
