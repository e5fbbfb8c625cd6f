using System.Globalization;
using System.Numerics;
using System.Text;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;
using Thumbkart.Skins;
using Thumbkart.Ui;

namespace Thumbkart.Game;

/// <summary>
/// A development aid for driving the game from outside (the real-window test under xdotool): writes one line
/// each time the screen on top or its focused control changes, once it has stayed for <see cref="settleTime"/>
/// seconds, so its show animation is over and its controls take clicks. The line names the screen, the level, the
/// coin balance, the focused control and where every control of the screen is, in window pixels from the top left:
/// <c>screen main-menu level=16 mirrored=true coins=300 skin=0 focus=Play controls=Play@640,560;Skins@512,430</c>.
/// It lives through scene loads, so it can be created before the loading scene.
/// </summary>
public sealed class ScreenReporter : Behaviour
{
    /// <summary>Seconds (unscaled: the pause stops game time) a screen must stay before it is reported.</summary>
    public float settleTime = 0.75f;

    /// <summary>Receives each line.</summary>
    public Action<string>? write;

    private readonly List<Selectable> controls = new();
    private readonly Vector3[] corners = new Vector3[4];
    private readonly StringBuilder line = new();

    private Screen shown = Screen.None;
    private EngineObject? shownObject;
    private GameObject? shownFocus;
    private int shownDetail = int.MinValue;
    private Screen candidate = Screen.None;
    private EngineObject? candidateObject;
    private GameObject? candidateFocus;
    private int candidateDetail = int.MinValue;
    private float candidateTime;

    /// <summary>The screens told apart, top one first where several are open.</summary>
    public enum Screen
    {
        None,
        Loading,
        Quit,
        Pause,
        SkinUnlocked,
        Shop,
        ComingSoon,
        Results,
        Countdown,
        Race,
        MainMenu,
    }

    protected override void Awake() => Engine.Scenes.DontDestroyOnLoad(gameObject);

    // After the tweens and the camera: the controls are where this frame draws them.
    protected override void LateUpdate()
    {
        var (screen, owner, detail) = Current();
        // A move of the focus is reported too, so keyboard navigation can be followed.
        var focus = EventSystem.Of(Engine).currentSelectedGameObject;
        if (screen != candidate || !ReferenceEquals(owner, candidateObject) || detail != candidateDetail || !ReferenceEquals(focus, candidateFocus))
        {
            candidate = screen;
            candidateObject = owner;
            candidateDetail = detail;
            candidateFocus = focus;
            candidateTime = 0f;
            return;
        }

        candidateTime += Time.unscaledDeltaTime;
        if (candidateTime < settleTime
            || (screen == shown && ReferenceEquals(owner, shownObject) && detail == shownDetail && ReferenceEquals(focus, shownFocus)))
        {
            return;
        }

        shown = screen;
        shownObject = owner;
        shownDetail = detail;
        shownFocus = focus;
        if (screen != Screen.None)
        {
            write?.Invoke(Describe(screen, owner as Component));
        }
    }

    /// <summary>The screen on top, the component that owns it, and what tells two states of it apart (the driver
    /// shown in the shop, the variant of the results).</summary>
    public (Screen Screen, EngineObject? Owner, int Detail) Current()
    {
        var game = GameManagerScript.instance;
        if (!game.IsAlive() || !ReferenceEquals(game.Engine, Engine))
        {
            return Engine.FindObjectOfType<LoadingScreenManager>() is { } loading ? (Screen.Loading, loading, 0) : (Screen.None, null, 0);
        }

        var menus = game.menuManagerScript;
        if (!menus.IsAlive())
        {
            return (Screen.None, null, 0);
        }

        if (menus.quitMenuScript.IsAlive())
        {
            return (Screen.Quit, menus.quitMenuScript, 0);
        }

        if (menus.pauseMenuScript.IsAlive())
        {
            return (Screen.Pause, menus.pauseMenuScript, 0);
        }

        var popup = menus.GetComponentInChildren<SkinUnlockedMessage>();
        if (popup.IsAlive())
        {
            return (Screen.SkinUnlocked, popup, popup!.skinUnlocked);
        }

        if (game.skinMenuScript.IsAlive())
        {
            return (Screen.Shop, game.skinMenuScript, game.skinMenuScript!.ActualSkinID);
        }

        if (menus.comingSoonMenu.IsAlive())
        {
            return (Screen.ComingSoon, menus.comingSoonMenu, 0);
        }

        if (game.endMenuScript.IsAlive())
        {
            return (Screen.Results, game.endMenuScript, game.endMenuScript!.buttonNext.activeSelf ? 1 : 0);
        }

        if (game.gameOn)
        {
            return game.playerScript.canMove ? (Screen.Race, game.gameMenuScript, 0) : (Screen.Countdown, game.gameMenuScript, 0);
        }

        return game.mainMenuScript.IsAlive() ? (Screen.MainMenu, game.mainMenuScript, 0) : (Screen.None, null, 0);
    }

    private string Describe(Screen screen, Component? owner)
    {
        var invariant = CultureInfo.InvariantCulture;
        line.Clear().Append("screen ").Append(Name(screen));
        var game = GameManagerScript.instance;
        if (game.IsAlive() && ReferenceEquals(game.Engine, Engine))
        {
            var datas = game.datas;
            line.Append(" level=").Append(datas.level.ToString(invariant))
                .Append(" mirrored=").Append(game.levelManagerScript.IsAlive() && game.levelManagerScript.levelSens < 0 ? "true" : "false")
                .Append(" coins=").Append(datas.currency.ToString(invariant))
                .Append(" skin=").Append(datas.characterSkinSelected.ToString(invariant));
            if (screen == Screen.Shop && game.skinMenuScript.IsAlive() && game.SkinManagerScript.IsAlive())
            {
                int id = game.skinMenuScript!.ActualSkinID;
                var skins = game.SkinManagerScript.allCharacterSkin;
                bool owned = id >= 0 && id < skins.Length && SkinMenu.IsUnlocked(datas, skins[id].name);
                line.Append(" shown=").Append(id.ToString(invariant)).Append(" owned=").Append(owned ? "true" : "false");
            }
            else if (screen == Screen.Results)
            {
                line.Append(" first=").Append(game.endMenuScript!.buttonNext.activeSelf ? "true" : "false");
            }
        }

        var focus = EventSystem.Of(Engine).currentSelectedGameObject;
        line.Append(" focus=").Append(focus is null ? "-" : Token(focus.name));
        line.Append(" controls=");
        if (owner.IsAlive())
        {
            AppendControls(owner!.gameObject);
        }

        return line.ToString();
    }

    private void AppendControls(GameObject root)
    {
        root.GetComponentsInChildren(controls);
        var height = UiScreen.Of(Engine).height;
        bool first = true;
        for (int i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            var canvas = RootCanvas(control.transform);
            if (!control.IsInteractable() || canvas is null || control.transform is not RectTransform rect)
            {
                continue;
            }

            rect.GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) * 0.5f;
            var point = canvas.WorldToScreenPoint(centre);
            if (!first)
            {
                line.Append(';');
            }

            first = false;
            line.Append(Token(control.gameObject.name)).Append('@')
                .Append(((int)MathF.Round(point.X)).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(((int)MathF.Round(height - point.Y)).ToString(CultureInfo.InvariantCulture));
        }

        controls.Clear();
    }

    // A nested canvas hands its placement to the root one, which knows the camera.
    private static Canvas? RootCanvas(Transform from)
    {
        var canvas = from.GetComponentInParent<Canvas>();
        while (canvas is not null && !canvas.isRootCanvas)
        {
            var parent = canvas.transform.parent;
            canvas = parent is null ? null : parent.GetComponentInParent<Canvas>();
        }

        return canvas;
    }

    // Names go on one line of space-separated fields.
    private static string Token(string name) => name.Replace(' ', '_');

    private static string Name(Screen screen) => screen switch
    {
        Screen.Loading => "loading",
        Screen.Quit => "quit",
        Screen.Pause => "pause",
        Screen.SkinUnlocked => "skin-unlocked",
        Screen.Shop => "shop",
        Screen.ComingSoon => "coming-soon",
        Screen.Results => "results",
        Screen.Countdown => "countdown",
        Screen.Race => "race",
        Screen.MainMenu => "main-menu",
        _ => "none",
    };
}
