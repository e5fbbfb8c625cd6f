/*
 * Runs the whole game with a sound service whose mix goes into memory, then checks how loud the
 * recording is at chosen moments. Start wires the recording, the service and the director together
 * and brings the game to its main menu. The tests note rec.Frames when something happens, which
 * serves as a time stamp, let the game run on so that the sound gets mixed, and only then measure
 * with Level. The engine pitch theory needs no game and checks the director's curves directly.
 */
using Thumbkart.Audio;
using Thumbkart.Game.Tests.Flow;
using Thumbkart.Platform;
using Thumbkart.Platform.Audio;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.UI;

namespace Thumbkart.Game.Tests.Audio;

/// <summary>The whole game with the director listening and the mix recorded, as <c>--record-audio</c> does.</summary>
[Collection(Input.InputStatics.Name)]
public sealed class RaceSoundTests
{
    /// <summary>Keeps every mixed frame in memory.</summary>
    private sealed class Recording : IAudioOutput
    {
        /// <summary>
        /// Interleaved 16-bit samples, left then right, so frame f sits at 2f and 2f + 1.
        /// </summary>
        public readonly List<short> Samples = new();

        public long Frames => Samples.Count / Mixer.Channels;

        /// <summary>
        /// Copies sample by sample, since a span is valid only during the call and cannot be kept.
        /// </summary>
        public void Write(ReadOnlySpan<short> interleaved)
        {
            foreach (var s in interleaved)
            {
                Samples.Add(s);
            }
        }

        public void Dispose()
        {
        }

        /// <summary>Root mean square level over <paramref name="seconds"/> from frame <paramref name="start"/>, 0 to 1.</summary>
        public float Level(long start, float seconds)
        {
            // The end is cut to what has been recorded, so the game must run past the window
            // before it is measured. The start is not adjusted and must not be negative.
            long end = Math.Min(Frames, start + (long)(seconds * Mixer.SampleRate));
            double sum = 0;
            for (long f = start; f < end; f++)
            {
                // Dividing by 32768 scales to -1 to 1. The squares of both channels are averaged:
                // a steady 16384 on both gives 0.5, on one channel only about 0.35.
                double l = Samples[(int)(2 * f)] / 32768.0, r = Samples[(int)(2 * f + 1)] / 32768.0;
                sum += (l * l + r * r) / 2;
            }

            // An empty window gives 0 rather than a division by zero.
            return end > start ? (float)Math.Sqrt(sum / (end - start)) : 0f;
        }
    }

    /// <summary>
    /// The caller owns the game returned and must dispose it.
    /// </summary>
    private static (GameFixture game, Recording recording, SoundDirector director) Start(TempFolder folder)
    {
        // From the loading scene, as the game starts: the director is made first and outlives the scene loads.
        var game = new GameFixture(folder.Path);
        var recording = new Recording();
        var service = new SoundService();
        service.AddOutput(recording);
        // The service already has its output when the engine gets it, and both come before the run
        // to the menu, so the recording covers that run too.
        game.Engine.SetService(service);
        var director = SoundDirector.Ensure(game.Engine);
        game.WaitForMainMenu();
        // Leaves more than the last half second that the race test measures as menu silence.
        game.Seconds(0.6f);
        return (game, recording, director);
    }

    [Fact]
    public void A_recorded_race_is_heard_at_the_countdown_the_coins_and_the_finish()
    {
        using var folder = new TempFolder();
        var (game, rec, director) = Start(folder);
        using (game)
        {
            float menuLevel = rec.Level(rec.Frames - Mixer.SampleRate / 2, 0.5f);
            Assert.True(menuLevel < 0.001f, $"the menu hums at {menuLevel}");

            game.Engine.Input.keyboard.Press(Key.Enter);
            game.Engine.Step(GameFixture.Frame);
            // Set back by a thirtieth of a second, because the step has already mixed the start of
            // the first beep.
            long countdown = rec.Frames - Mixer.SampleRate / 30;
            game.Engine.Input.keyboard.Release(Key.Enter);
            var controller = game.Game;
            Assert.True(game.Until(() => controller.playerScript.canMove, 4f));
            long release = rec.Frames;

            // The scripted player of the flow tests: the computer steering, faster than any computer kart.
            controller.playerScript.canControl = false;
            controller.playerScript.cheatModifier = 1.6f;
            var coinFrames = new List<long>();
            var chimes = new List<long>();
            var bank = director.bank;
            // Notes where the recording stands when the mixer starts the coin clip; the clip is
            // matched by reference, so another sound cannot count as a chime.
            director.Service!.Mixer.Started += clip =>
            {
                if (ReferenceEquals(clip, bank.Coin))
                {
                    chimes.Add(rec.Frames);
                }
            };
            int currency = controller.datas.currency;
            Assert.True(game.Until(() =>
            {
                // Checked each time the condition is evaluated; coins taken between two checks
                // give one entry.
                if (controller.datas.currency != currency)
                {
                    currency = controller.datas.currency;
                    coinFrames.Add(rec.Frames);
                }

                return controller.endMenuScript.IsAlive();
            }, 240f), "the race never finished");
            long finish = rec.Frames;
            // Records on past the finish, as the fanfare is measured over more than a second from
            // there.
            game.Seconds(2.5f);

            // Each countdown second starts with its beep, clearly above the engines that run between the beeps.
            for (int digit = 0; digit < 3; digit++)
            {
                // The beeps are one second apart: for the third, the window starts two seconds in
                // and lasts 0.12 s, and the quiet stretch compared with it runs from 0.5 to 0.9 s
                // after that start.
                long second = countdown + digit * Mixer.SampleRate;
                float beep = rec.Level(second, 0.12f), between = rec.Level(second + Mixer.SampleRate / 2, 0.4f);
                Assert.True(beep > 0.05f && beep > 1.5f * between, $"countdown beep {digit + 1}: {beep} against {between}");
            }

            // The release was noted after the step that let the player go, so the window starts
            // slightly earlier. It is compared with the stretch from 0.5 to 0.2 s before the
            // release, when no beep is due.
            float go = rec.Level(release - Mixer.SampleRate / 30, 0.2f);
            Assert.True(go > 1.3f * rec.Level(release - Mixer.SampleRate / 2, 0.3f), $"no release beep ({go})");
            Assert.NotEmpty(coinFrames);
            // Every coin starts its chime in the frame it is taken, and the mix is not silent there.
            foreach (var at in coinFrames)
            {
                // The coin is noticed after the step in which its chime started, so the chime's
                // position may be up to a fifteenth of a second earlier but not later.
                Assert.Contains(chimes, c => c >= at - Mixer.SampleRate / 15 && c <= at);
                Assert.True(rec.Level(at - Mixer.SampleRate / 30, 0.25f) > 0.04f, $"silence at the coin at frame {at}");
            }

            // Driving is measured from two seconds to one second before the finish, clear of the
            // fanfare; the ratio shows that the fanfare stands out from the engines.
            float fanfare = rec.Level(finish - Mixer.SampleRate / 30, 1.2f), driving = rec.Level(finish - 2 * Mixer.SampleRate, 1f);
            Assert.True(fanfare > 0.08f && fanfare > 1.3f * driving, $"no fanfare at the finish: {fanfare} against {driving}");
            Assert.Equal(0, director.Service!.Mixer.DroppedSounds);
            Assert.InRange(director.Service.Mixer.ActiveVoices, 0, director.Service.Mixer.MaxVoices);

            // No sample at full scale: the mix never clips.
            Assert.DoesNotContain(rec.Samples, s => s == short.MaxValue || s == short.MinValue);
        }
    }

    [Fact]
    public void The_player_engine_note_rises_with_speed_and_stops_after_the_race_is_dropped()
    {
        using var folder = new TempFolder();
        var (game, rec, director) = Start(folder);
        using (game)
        {
            var mixer = director.Service!.Mixer;
            game.Tap(Key.Enter);
            var controller = game.Game;
            // The outputs used here are the volume first and the pitch second. The parked pitch
            // must be read before the kart moves, as it is the base for the comparison below.
            Assert.True(mixer.TryGet(director.PlayerEngine, out _, out float parked, out _), "no engine note in the countdown");
            Assert.True(game.Until(() => controller.playerScript.canMove, 4f));
            controller.playerScript.canControl = false;
            // Gives the kart time to gather speed before the pitch is read again.
            game.Seconds(3f);
            Assert.True(mixer.TryGet(director.PlayerEngine, out float volume, out float driving, out _));
            Assert.True(driving > parked + 0.3f, $"pitch parked {parked}, driving {driving}");
            Assert.Equal(SoundDirector.PlayerEngineVolume, volume);

            controller.AbandonRace();
            game.Seconds(0.5f);
            // Asked half a second after the race is dropped, so the note need not stop at once.
            Assert.False(mixer.IsPlaying(director.PlayerEngine));
        }
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(5f, 20f)]
    [InlineData(20f, 40f)]
    [InlineData(24f, 36f)]
    public void Engine_pitch_rises_with_speed_and_computer_karts_fade_with_distance(float slower, float faster)
    {
        // The same pair serves as speeds here and as distances in the next line. Both comparisons
        // are strict, so a curve that is flat between the two values fails.
        Assert.True(SoundDirector.EnginePitch(faster) > SoundDirector.EnginePitch(slower));
        Assert.True(SoundDirector.ComputerEngineGain(faster) < SoundDirector.ComputerEngineGain(slower));
        // A speed far above the tested ones must still give a pitch from 1 to 2, so the curve has
        // to level off.
        Assert.InRange(SoundDirector.EnginePitch(1000f), 1f, 2f);
        Assert.Equal(0f, SoundDirector.ComputerEngineGain(SoundDirector.HearingDistance));
    }

    [Fact]
    public void Every_button_press_clicks_and_a_disabled_button_stays_quiet()
    {
        using var folder = new TempFolder();
        var (game, rec, _) = Start(folder);
        using (game)
        {
            // OnSubmit is called directly on a button that belongs to no screen, so the click
            // cannot depend on a particular menu or on input handling.
            var button = GameObject.CreateUI(game.Engine, "Any button").AddComponent<Button>();
            button.interactable = false;
            ((ISubmitHandler)button).OnSubmit();
            // Noted before any time passes, so the window holds what is mixed right after the
            // press.
            long at = rec.Frames;
            game.Seconds(0.1f);
            Assert.True(rec.Level(at, 0.1f) < 0.001f, "a disabled button clicked");

            button.interactable = true;
            ((ISubmitHandler)button).OnSubmit();
            at = rec.Frames;
            game.Seconds(0.1f);
            // Measured over half the time run: a short click followed by silence has a lower level
            // the longer the window is.
            Assert.True(rec.Level(at, 0.05f) > 0.01f, "no click");
        }
    }

    [Theory]
    [InlineData(UiSound.CarouselSlide)]
    [InlineData(UiSound.Purchase)]
    [InlineData(UiSound.NotEnoughCoins)]
    [InlineData(UiSound.SkinUnlocked)]
    public void Shop_sounds_asked_for_by_a_screen_are_heard(UiSound sound)
    {
        using var folder = new TempFolder();
        var (game, rec, _) = Start(folder);
        using (game)
        {
            SoundDirector.PlayUi(game.Engine, sound);
            long at = rec.Frames;
            game.Seconds(0.3f);
            Assert.True(rec.Level(at, 0.3f) > 0.02f, $"{sound} is silent");
        }

        // Without sound in the engine the call is harmless.
        using var silent = new Engine(1);
        // This engine was given no sound service; the test passes if the call does not throw.
        SoundDirector.PlayUi(silent, sound);
    }
}
