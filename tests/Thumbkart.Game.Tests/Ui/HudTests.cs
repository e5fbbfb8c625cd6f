/*
 * Drives small display components in fixed steps of a thirtieth of a second, so that expected
 * times can be counted in frames. xUnit makes a new instance of the class for each test and
 * disposes it afterwards, so each one has an engine of its own. The coin tests build the HUD
 * through CoinHud and watch its children through Flying; the others put a component on a bare
 * object or load a registered scene.
 */
using System.Numerics;
using Thumbkart.Content;
using Thumbkart.Content.Screens;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.UI;
using Thumbkart.Ui;

namespace Thumbkart.Game.Tests.Ui;

/// <summary>The small display components on a plain canvas: coin flights, the self-removing label, the frame-time
/// label and the loading screen.</summary>
public sealed class HudTests : IDisposable
{
    private const float Frame = 1f / 30f;
    private readonly Engine engine = new(3) { RethrowExceptions = true };

    public void Dispose() => engine.Dispose();

    private PersistantMenu CoinHud(float timeBetweenCoins)
    {
        ScreenTemplates.Register(engine);
        var hud = PersistentHud.Build(new ScreenKit(engine, ScreenArt.Create(), ScreenLooks.Create())).menu;
        hud.timeBetweenCoins = timeBetweenCoins;
        engine.Step(Frame);
        return hud;
    }

    /// <summary>
    /// Counts by the name a cloned coin carries, so the HUD's other children are left out. Coins
    /// still waiting in coinToSpawn have no object yet and do not count.
    /// </summary>
    private int Flying(PersistantMenu hud)
    {
        int n = 0;
        for (int i = 0; i < hud.transform.childCount; i++)
        {
            if (hud.transform.GetChild(i).gameObject.name == "Coin(Clone)")
            {
                n++;
            }
        }

        return n;
    }

    [Fact]
    public void Ten_coins_start_one_per_interval_never_two_in_a_frame_and_each_goes_when_it_lands()
    {
        var hud = CoinHud(0.1f);
        hud.coinToSpawn += 10;
        var starts = new List<int>();
        int before = 0;
        int started = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            // A coin's start shows as a drop in the queue across one step. The drop must be
            // exactly one, so two coins cannot leave in the same frame.
            int queued = hud.coinToSpawn;
            engine.Step(Frame);
            if (hud.coinToSpawn < queued)
            {
                Assert.Equal(queued - 1, hud.coinToSpawn);
                starts.Add(frame);
                started++;
            }

            before = Flying(hud);
            Assert.True(before <= started);
        }

        Assert.Equal(10, starts.Count);
        Assert.Equal(0, starts[0]);
        for (int i = 1; i < starts.Count; i++)
        {
            // An interval of 0.1 s is three frames; the small allowance absorbs float rounding in
            // the product.
            Assert.True((starts[i] - starts[i - 1]) * Frame >= 0.1f - 1e-4f);
        }

        // The last coin started at most 0.8 s before the end of the run... and then lands and goes.
        engine.RunFrames(30, Frame);
        engine.Step(Frame);
        Assert.Equal(0, Flying(hud));
    }

    [Fact]
    public void A_coin_lands_where_the_balance_was_when_it_started_and_a_negative_queue_flies_nothing()
    {
        var hud = CoinHud(0.1f);
        hud.CoinRandomRange = new Vector2(50f, 50f);
        var landing = hud.coinEnd.position;
        hud.coinToSpawn = 1;
        engine.Step(Frame);
        var coin = hud.transform.GetChild(0);
        Assert.Equal("Coin(Clone)", coin.gameObject.name);
        Assert.Equal(0, coin.GetSiblingIndex());
        float start = Vector3.Distance(coin.position, landing);
        // The target moves only after the start, so the coin must still close in on the old
        // landing point. After 23 of 24 steps little of the distance is left, hence the limit of a
        // tenth.
        hud.coinEnd.position += new Vector3(300f, 0f, 0f);
        // The tween took its first step in the frame the coin started: 22 more frames leave one to go.
        engine.RunFrames(22, Frame);
        Assert.True(coin.IsAlive());
        Assert.True(Vector3.Distance(coin.position, landing) < start * 0.1f);
        engine.RunFrames(2, Frame);
        Assert.False(coin.IsAlive());

        // A queue of -240 plus 10 is -230, and it must stay there: below zero it is neither
        // drained nor counted up towards zero.
        hud.coinToSpawn = -240;
        hud.coinToSpawn += 10;
        engine.RunFrames(30, Frame);
        Assert.Equal(-230, hud.coinToSpawn);
        Assert.Equal(0, Flying(hud));
    }

    [Fact]
    public void A_self_removing_label_goes_in_the_frame_its_time_runs_out_one_without_time_stays()
    {
        var timed = GameObject.CreateUI(engine, "Timed").AddComponent<PerfectText>();
        timed.time = 1f;
        var forever = GameObject.CreateUI(engine, "Forever").AddComponent<PerfectText>();
        // One second is 30 frames: at 29 the label still stands, and the two further frames leave
        // one spare for rounding in the summed time.
        engine.RunFrames(29, Frame);
        Assert.True(timed.IsAlive());
        engine.RunFrames(2, Frame);
        Assert.False(timed.IsAlive());
        Assert.True(forever.IsAlive());
    }

    [Fact]
    public void The_frame_time_label_averages_from_zero_refreshes_every_21st_frame_and_F3_switches_it()
    {
        var label = GameObject.CreateUI(engine, "FPS Label").AddComponent<TextLabel>();
        var fps = new GameObject(engine, "FPS").AddComponent<FPS>();
        fps.fpsText = label;
        engine.Step(Frame);
        Assert.False(label.gameObject.activeSelf);
        // While the label is hidden the average is not fed, so it is still zero when F3 shows the
        // label.
        engine.RunFrames(5, Frame);
        Assert.Equal(0f, fps.deltaTime);

        engine.Input.keyboard.Press(Key.F3);
        engine.Step(Frame);
        engine.Input.keyboard.Release(Key.F3);
        Assert.True(label.gameObject.activeSelf);
        // One frame moves the average a tenth of the way from 0 to 33.3 ms, which gives 3.33 ms
        // and so 300 fps. The text then has to hold for 20 frames and change on the next.
        Assert.Equal("3.3 ms (300 fps)", label.text);
        engine.RunFrames(20, Frame);
        Assert.Equal("3.3 ms (300 fps)", label.text);
        engine.Step(Frame);
        Assert.NotEqual("3.3 ms (300 fps)", label.text);
        engine.RunFrames(200, Frame);
        Assert.StartsWith("33.3 ms (30 fps)", label.text);
    }

    [Theory]
    [InlineData(LoadingScreen.WaitTime)]
    [InlineData(0f)]
    public void The_loading_scene_loads_the_game_scene_after_its_wait_and_not_before_its_first_frame(float wait)
    {
        bool loaded = false;
        engine.Scenes.Register(GameScene.GameSceneIndex, "Game", _ => loaded = true);
        engine.Scenes.Register(GameScene.LoadingSceneIndex, "Loading", e => LoadingScreen.Build(e, GameScene.GameSceneIndex, wait));
        engine.Scenes.LoadScene(GameScene.LoadingSceneIndex);
        var label = engine.FindObjectOfType<LoadingScreenManager>()!.LoadingText;
        Assert.False(loaded);
        Assert.Equal(1f, label.alpha);

        // Seen fading while it waits: part of the way down, not gone.
        while (engine.Time.time + Frame < wait)
        {
            engine.Step(Frame);
            Assert.False(loaded);
        }

        // With a wait of 0 the loop above never runs and no frame has passed, so the alpha must
        // still be exactly 1.
        Assert.InRange(label.alpha, wait > 0f ? 0.3f : 1f, 1f);
        engine.RunUntil(() => loaded, 10, Frame);
        Assert.True(loaded);
        Assert.Equal(GameScene.GameSceneIndex, engine.Scenes.activeScene.buildIndex);
        Assert.InRange(engine.Time.time, wait, wait + 0.1f);
    }

    [Fact]
    public void The_loading_label_fades_out_in_one_second_and_back_in_the_next_for_as_long_as_the_scene_lasts()
    {
        engine.Scenes.Register(GameScene.GameSceneIndex, "Game", _ => { });
        engine.Scenes.Register(GameScene.LoadingSceneIndex, "Loading", e => LoadingScreen.Build(e, GameScene.GameSceneIndex, 10f));
        engine.Scenes.LoadScene(GameScene.LoadingSceneIndex);
        var label = engine.FindObjectOfType<LoadingScreenManager>()!.LoadingText;
        engine.RunFrames(15, Frame);
        // Half a second in, a linear fade would read 0.5 and fall outside this range, so the fade
        // has to be eased with a fast start.
        Assert.InRange(label.alpha, 0.1f, 0.4f);
        engine.RunFrames(15, Frame);
        Assert.Equal(0f, label.alpha, 2);
        engine.RunFrames(30, Frame);
        Assert.Equal(1f, label.alpha, 2);
        engine.RunFrames(30, Frame);
        Assert.Equal(0f, label.alpha, 2);
    }
}
