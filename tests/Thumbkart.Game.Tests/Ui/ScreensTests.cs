/*
 * Drives the menus, the race HUD and the results screens of a running game and checks the outcome
 * on the live objects. Each test takes the same path: a TempFolder holds the save,
 * GameFixture.InGame starts a game there, and clicks, key taps or direct calls then act on its
 * screens. Engine steps between an action and its check matter, because focus, closing and level
 * changes may land only in a later frame; where a check follows with no step, the effect has to be
 * immediate. Screens are reached through the game object and its menu manager, or, with
 * ResultsJustMade and ComponentLists, by searching the menu manager's children. Screen references
 * go stale when a screen closes, so tests read the field again after a new one is made.
 */
using System.Numerics;
using Thumbkart.Game.Tests.Flow;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.UI;
using Thumbkart.Ui;

namespace Thumbkart.Game.Tests.Ui;

/// <summary>The screens in the game scene: main menu, HUDs, results variants and guard, pause and quit.</summary>
public sealed class ScreensTests
{
    /// <summary>
    /// The time step given to each manual engine step here, taken from the fixture so that both
    /// keep one value.
    /// </summary>
    private const float Frame = GameFixture.Frame;

    [Fact]
    public void The_main_menu_shows_the_saved_setting_without_saving_and_saves_each_change()
    {
        // Disposal runs in reverse order of declaration, so the game is gone before the folder
        // holding its save is.
        using var folder = new TempFolder();
        var record = GameFixture.Record(12);
        // The sound toggle shows this flag as it stands, not inverted: true here must give isOn
        // true, and isOn false further down must give vibrationOff false.
        record.vibrationOff = true;
        using var game = GameFixture.InGame(folder.Path, record);
        var menu = game.Game.mainMenuScript!;
        Assert.Equal("LEVEL 12", menu.LevelText.text);
        Assert.True(menu.soundToggle.isOn);
        Assert.False(menu.hand.gameObject.activeSelf);
        // A stamp far in the past makes a write visible: a save during the next 0.2 seconds would
        // move the file's time to the present.
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(game.SavePath, stamp);
        game.Seconds(0.2f);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(game.SavePath));

        // No step follows, so the change handler has to update the record and write the file
        // before this assignment returns.
        menu.soundToggle.isOn = false;
        Assert.False(game.Game.datas.vibrationOff);
        Assert.False(SaveFileFormat.Read(File.ReadAllBytes(game.SavePath)).vibrationOff);
    }

    [Fact]
    public void The_first_menu_takes_Play_at_once_a_later_one_after_half_a_second_and_none_while_a_race_is_on()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path);
        var c = game.Game;
        var first = c.mainMenuScript!;
        // The loading screen before it closed by itself: no click to guard against.
        Assert.True(first.acceptsPlay);
        // The flag is set by hand, with no race started, so the refusal that follows comes from
        // gameOn alone. Play is then called directly, which shows that the method itself refuses
        // and not just the button.
        c.gameOn = true;
        Assert.False(first.acceptsPlay);
        first.Play();
        game.Engine.Step(Frame);
        Assert.True(first.IsAlive());
        Assert.False(c.gameMenuScript.IsAlive());

        c.gameOn = false;
        // The refused call must leave nothing behind: the same menu object takes this press and
        // gives way to the race HUD.
        first.playButton.onClick.Invoke();
        game.Engine.Step(Frame);
        Assert.False(first.IsAlive());
        Assert.True(c.gameMenuScript.IsAlive());

        // Back from the pause screen's Main menu, whose click could land on Play: the new menu waits.
        c.AbandonRace();
        // The new menu is read after this step; the earlier reference still points at the dead
        // first menu.
        game.Engine.Step(Frame);
        var later = c.mainMenuScript!;
        Assert.NotSame(first, later);
        Assert.False(later.acceptsPlay);
        // This press comes too early and must be dropped, not remembered: the menu is still alive
        // a frame later.
        later.playButton.onClick.Invoke();
        game.Engine.Step(Frame);
        Assert.True(later.IsAlive());

        // Together with the step already made since the menu appeared, this passes the half second
        // wait.
        game.Seconds(0.5f);
        Assert.True(later.acceptsPlay);
        later.playButton.onClick.Invoke();
        game.Engine.Step(Frame);
        Assert.False(later.IsAlive());
        Assert.True(c.gameMenuScript.IsAlive());
    }

    [Fact]
    public void The_focus_lands_on_the_first_control_one_frame_after_a_screen_starts_whatever_held_it()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path);
        var menu = game.Game.mainMenuScript!;
        game.Engine.Step(Frame);
        Assert.Same(menu.playButton.gameObject, game.Selected);

        // The focus is moved away first, so the test shows that a screen takes it back from
        // another control. Visible does not move it at once: the check straight after still finds
        // the skin control, and only the next step brings Play.
        EventSystem.Of(game.Engine).SetSelectedGameObject(menu.skinMenuButton.gameObject);
        menu.Visible();
        Assert.Same(menu.skinMenuButton.gameObject, game.Selected);
        game.Engine.Step(Frame);
        Assert.Same(menu.playButton.gameObject, game.Selected);

        // Keyboard navigation follows the authored links.
        game.Tap(Key.DownArrow);
        Assert.Same(menu.skinMenuButton.gameObject, game.Selected);
        // The selection now sits on the skin control, so this follows that control's link to the
        // right, not one of Play's.
        game.Tap(Key.RightArrow);
        Assert.Same(menu.soundToggle.gameObject, game.Selected);
    }

    [Fact]
    public void The_shop_control_opens_one_skin_shop_that_Esc_closes_back_to_the_menu()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path);
        var menus = game.Game.menuManagerScript;
        var menu = game.Game.mainMenuScript!;
        // Both clicks arrive before a frame passes, the case in which a second shop could slip in.
        // The count below is taken over the menu manager's children, since the skinMenuScript
        // field could show only one shop either way.
        menu.skinMenuButton.onClick.Invoke();
        menu.skinMenuButton.onClick.Invoke();
        game.Engine.Step(Frame);
        var shop = game.Game.skinMenuScript!;
        Assert.Single(menus.GetComponentsInChildrenList<Thumbkart.Skins.SkinMenu>());
        Assert.False(menus.comingSoonMenu.IsAlive());
        // A second step is needed: the shop is there after the first, and its focus lands a frame
        // later.
        game.Engine.Step(Frame);
        Assert.Same(shop.selectButton.selectButton.gameObject, game.Selected);

        game.Tap(Key.Escape);
        Assert.False(shop.IsAlive());
        Assert.True(menu.IsAlive());
        // The press that closes the shop must not also reach the main menu, where Esc opens the
        // quit question.
        Assert.False(menus.quitMenuScript.IsAlive());
        game.Engine.Step(Frame);
        Assert.Same(menu.playButton.gameObject, game.Selected);
    }

    [Fact]
    public void The_coming_soon_screen_opens_once_and_Esc_closes_it_back_to_the_menu()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path);
        var menus = game.Game.menuManagerScript;
        var menu = game.Game.mainMenuScript!;
        // Called directly on the menu manager, with no control of the main menu involved.
        menus.CreateComingSoonMenu();
        game.Engine.Step(Frame);
        var soon = menus.comingSoonMenu!;
        Assert.Single(menus.GetComponentsInChildrenList<ComingSoonMenu>());
        game.Engine.Step(Frame);
        Assert.Same(soon.backButton.gameObject, game.Selected);

        // One press closes just the top screen: the main menu stays, no quit question opens, and
        // the focus returns to Play one step later.
        game.Tap(Key.Escape);
        Assert.False(soon.IsAlive());
        Assert.True(menu.IsAlive());
        Assert.False(menus.quitMenuScript.IsAlive());
        game.Engine.Step(Frame);
        Assert.Same(menu.playButton.gameObject, game.Selected);
    }

    [Fact]
    public void Esc_on_the_main_menu_asks_to_quit_stay_keeps_the_game_quit_tells_the_window()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path);
        var menus = game.Game.menuManagerScript;
        game.Tap(Key.Escape);
        var quit = menus.quitMenuScript!;
        Assert.True(quit.IsAlive());
        // The question has to hold the focus on its No control before Enter is tapped, because
        // Enter acts on the selected control. Without this step the key could reach whatever was
        // selected before.
        game.Engine.Step(Frame);
        Assert.Same(quit.noButton.gameObject, game.Selected);
        game.Tap(Key.Enter);
        Assert.False(quit.IsAlive());
        Assert.False(game.Window.quitRequested);

        game.Tap(Key.Escape);
        // The field is read again because the first question is dead; this tap opened another.
        menus.quitMenuScript!.yesButton.onClick.Invoke();
        // Quitting is only a request flag on the window, already set when the click returns, so
        // the test can go on and dispose the game normally.
        Assert.True(game.Window.quitRequested);
    }

    [Fact]
    public void Play_behind_the_quit_question_starts_no_race_and_Esc_still_closes_the_question()
    {
        // The storm of input found it: a press reaching Play in the frame the question opened started a race under
        // the question, and the back key then paused and resumed that race for ever, never closing the question.
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path);
        var c = game.Game;
        var menus = c.menuManagerScript;
        var menu = c.mainMenuScript!;
        // Waiting until Play would be accepted leaves the open question as the only reason for the
        // refusal below; otherwise the menu's own wait could make the test pass.
        Assert.True(game.Until(() => menu.acceptsPlay, 5f));
        game.Tap(Key.Escape);
        var quit = menus.quitMenuScript!;
        Assert.True(quit.IsAlive());

        menu.playButton.onClick.Invoke();
        game.Engine.Step(Frame);
        Assert.False(c.gameOn);
        Assert.True(menu.IsAlive());
        Assert.True(quit.IsAlive());

        game.Tap(Key.Escape);
        Assert.False(quit.IsAlive());
        // The same press with the question closed does start a race, which shows that the button
        // worked all along.
        menu.playButton.onClick.Invoke();
        game.Engine.Step(Frame);
        Assert.True(c.gameOn);
    }

    [Fact]
    public void Esc_pauses_a_race_resume_goes_on_retry_restarts_the_countdown_main_menu_goes_back()
    {
        using var folder = new TempFolder();
        // Level 2 is saved so that the retry and the return to the menu can both be seen to keep
        // the level.
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(2));
        var c = game.Game;
        var menus = c.menuManagerScript;
        game.Play();
        // Long enough to outlast the countdown that starts at 3, so the player has control and a
        // pause has something to stop.
        game.Seconds(3.5f);
        Assert.True(c.playerScript.canControl);

        game.Tap(Key.Escape);
        Assert.True(menus.pauseMenuScript.IsAlive());
        Assert.Equal(0f, game.Engine.Time.timeScale);
        // Despite its name this holds the whole position, so movement along any axis during the
        // paused second fails the check.
        var z = c.playerScript.transform.position;
        game.Seconds(1f);
        Assert.Equal(z, c.playerScript.transform.position);
        game.Tap(Key.Escape);
        Assert.False(menus.pauseMenuScript.IsAlive());
        Assert.Equal(1f, game.Engine.Time.timeScale);

        // Retry: the same level, the countdown again.
        game.Tap(Key.Escape);
        var pause = menus.pauseMenuScript!;
        Assert.True(pause.IsAlive());
        pause.retryButton.onClick.Invoke();
        // Checked before a step: the click itself has to take movement away, so the kart cannot
        // roll on until the restart.
        Assert.False(c.playerScript.canMove);
        game.Engine.Step(Frame);
        // Retry leaves the pause screen without a resume, so it has to undo the zero time scale as
        // well.
        Assert.Equal(1f, game.Engine.Time.timeScale);
        Assert.True(c.gameOn);
        Assert.Equal("3", c.startText.text);
        Assert.False(c.playerScript.canMove);
        Assert.False(c.mainMenuScript.IsAlive());
        Assert.Equal(2, c.datas.level);

        // Lost focus pauses too; Main menu drops the race.
        game.Seconds(3.5f);
        // The focus is gone for a single frame. Getting it back must not resume the race: the
        // pause screen is checked after the flag is true again.
        game.Window.hasFocus = false;
        game.Engine.Step(Frame);
        game.Window.hasFocus = true;
        Assert.True(menus.pauseMenuScript.IsAlive());
        game.Engine.Step(Frame);
        menus.pauseMenuScript!.mainMenuButton.onClick.Invoke();
        game.Seconds(0.2f);
        Assert.False(c.gameOn);
        Assert.False(c.playerScript.canMove);
        Assert.False(c.gameMenuScript.IsAlive());
        // Dropping a race neither advances nor resets the level.
        Assert.Equal("LEVEL 2", c.mainMenuScript!.LevelText.text);
    }

    /// <summary>
    /// Places 4 and 7 share one suffix, and the gold look belongs to place 1 alone.
    /// </summary>
    [Theory]
    [InlineData(1, "1<size=30%>ST", true)]
    [InlineData(2, "2<size=30%>ND", false)]
    [InlineData(3, "3<size=30%>RD", false)]
    [InlineData(4, "4<size=30%>TH", false)]
    [InlineData(7, "7<size=30%>TH", false)]
    public void The_race_HUD_shows_the_place_with_a_small_suffix_in_gold_only_when_first(int place, string text, bool gold)
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path);
        var c = game.Game;
        game.Play();
        var karts = c.IAsManagerScript.allIAs;
        // Puts place - 1 karts ahead of the player, who stands at 0.5, and the rest behind. For
        // place 3, karts 0 and 1 get 0.9 and the others 0, so the player is third. Place 7
        // therefore needs at least six karts in the array.
        for (int i = 0; i < karts.Length; i++)
        {
            karts[i].trackProgression = i < place - 1 ? 0.9f : 0f;
        }

        c.playerScript.trackProgression = 0.5f;
        game.Engine.Step(Frame);
        var hud = c.gameMenuScript!;
        Assert.Equal(text, hud.positionText.text);
        // Compares material instances, so a copy with the same look would fail.
        Assert.Same(gold ? c.menuManagerScript.goldTextMaterial : c.menuManagerScript.basicTextMaterial, hud.positionText.fontSharedMaterial);
    }

    [Fact]
    public void The_results_variants_fill_controls_picture_message_bars_and_place_look()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(3));
        var c = game.Game;
        var menus = c.menuManagerScript;

        menus.CreateGameWinMenu();
        // No step is made between creating a results screen and reading it: controls, texts,
        // colours and even the focus must be in place when the create call returns.
        var first = ResultsJustMade(menus);
        Assert.True(first.buttonNext.activeSelf);
        Assert.False(first.buttonContinue.activeSelf);
        Assert.Same(menus.goldTextMaterial, first.placeText.fontSharedMaterial);
        Assert.Same(menus.goldTextMaterial, first.afternumberText.fontSharedMaterial);
        Assert.Same(first.victorySprite, first.message.sprite);
        Assert.Equal("", first.victoryText.text);
        // A win takes colours 0 and 2 for the two bars, a finish behind takes 1 and 3, so the
        // order of the colours array matters.
        Assert.Equal((first.colors[0], first.colors[2]), (first.bars[0].color, first.bars[1].color));
        Assert.Same(first.nextButton.gameObject, game.Selected);

        menus.CreateGameWinButNotFirst();
        var behind = ResultsJustMade(menus);
        Assert.True(behind.buttonContinue.activeSelf);
        Assert.Same(menus.basicTextMaterial, behind.placeText.fontSharedMaterial);
        Assert.Same(menus.basicTextMaterial, behind.afternumberText.fontSharedMaterial);
        Assert.Same(behind.defeatSprite, behind.message.sprite);
        Assert.Equal("Try to be the first!", behind.victoryText.text);
        Assert.Equal((behind.colors[1], behind.colors[3]), (behind.bars[0].color, behind.bars[1].color));

        // Lost: progress along the track; picture, bars and place look stay as authored.
        c.levelLimit = 1000f;
        // 250 of a limit of 1000 gives the 25.00% expected below.
        c.playerScript.transform.position = new Vector3(0f, 0f, 250f);
        // An untouched instance serves as the reference for the authored look. It is made before
        // the lost screen, so the last child is still the lost one when ResultsJustMade looks.
        var authored = game.Engine.Instantiate(menus.allMenus[MenuManager.ResultsIndex]!).GetComponent<GameWinMenu>()!;
        menus.CreateGameLooseMenu();
        var lost = ResultsJustMade(menus);
        Assert.True(lost.buttonContinue.activeSelf);
        Assert.Equal("LEVEL 3\n25.00%", lost.victoryText.text);
        Assert.Same(authored.message.sprite, lost.message.sprite);
        Assert.Same(authored.placeText.fontSharedMaterial, lost.placeText.fontSharedMaterial);
        Assert.Equal((authored.bars[0].color, authored.bars[1].color), (lost.bars[0].color, lost.bars[1].color));
        Assert.Equal("LEVEL 3\n0.00%", MenuManager.LostProgressText(3, 0f, 1000f));
    }

    [Fact]
    public void The_results_ignore_clicks_for_half_a_second_and_the_way_on_follows_the_next_controls_state()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(5));
        var c = game.Game;
        // Kept only to compare identity later: a different road object means that a new level was
        // built.
        var road = c.levelManagerScript.ActualRoad;
        c.menuManagerScript.CreateGameWinButNotFirst();
        game.Engine.Step(Frame);
        var results = c.endMenuScript!;
        // Set after the results are up. A live place would now be 2, with this kart at 0.4 against
        // the player's 0.3, but the text must stay at 1.
        c.IAsManagerScript.allIAs[0].trackProgression = 0.4f;
        c.playerScript.trackProgression = 0.3f;
        // With the single step before it this is still under half a second, so the click is
        // ignored.
        game.Seconds(0.3f);
        results.continueButton.onClick.Invoke();
        game.Engine.Step(Frame);
        Assert.True(results.IsAlive());
        Assert.Equal("1", results.placeText.text);

        // Brings the total past half a second, counting the single steps.
        game.Seconds(0.2f);
        // The continue control clicked, but with the next control's object active: a new level.
        results.buttonNext.SetActive(true);
        results.continueButton.onClick.Invoke();
        // The old level goes the next frame, the new one is built in the frame after.
        game.Engine.RunFrames(2, Frame);
        Assert.False(results.IsAlive());
        Assert.NotSame(road, c.levelManagerScript.ActualRoad);
        // Either reference may hold the menu that follows the results, so one living menu is
        // enough.
        Assert.True(c.mainMenuScript.IsAlive() || c.menuManagerScript.lastMainMenu.IsAlive());
    }

    /// <summary>
    /// Takes the last child of the menu manager, so call it right after a create call, before
    /// anything else is added there. If that child has no GameWinMenu, the null is not caught here
    /// and shows up at the caller's first use.
    /// </summary>
    private static GameWinMenu ResultsJustMade(MenuManager menus)
    {
        var t = menus.transform;
        return t.GetChild(t.childCount - 1).GetComponent<GameWinMenu>()!;
    }
}

internal static class ComponentLists
{
    /// <summary>
    /// Wraps the overload that fills a given list, and returns a new list on each call, so callers
    /// can count matches in one expression.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this Component c) where T : class
    {
        var list = new List<T>();
        c.gameObject.GetComponentsInChildren(list);
        return list;
    }
}
