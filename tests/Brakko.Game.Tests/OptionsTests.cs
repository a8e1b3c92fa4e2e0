/*
 * Boots the real game headless and drives the options panel with clicks, fed fingers and keys,
 * then reads the outcome from the recorded audio, the switch captions, the settings store and the
 * camera. The volume test boots two games in turn on one data folder, which is how it shows that a
 * value outlives its run. The audio output and the window hooks are static, so they are set before
 * the boot that relies on them. Fed input takes effect in the next stepped frame, so feeding and
 * stepping alternate throughout.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game.Tests;

/// <summary>The options panel: volumes that reach the outputs at once and stay across runs, switches kept in the settings
/// store, reduce motion.</summary>
public class OptionsTests
{
    /// <summary>
    /// Turns t into a screen point at half the slider's height, with 0 at the left edge and 1 at
    /// the right. For a slider at x 100 with a width of 400, t 0.25 gives x 200. Nothing clamps t,
    /// so a value outside 0 to 1 lands beside the slider.
    /// </summary>
    static Vector2 AlongSlider(Slider slider, float t)
    {
        var r = slider.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width * t, r.Y + r.Height * 0.5f);
    }

    [Fact]
    public void VolumeSlidersScaleWhatPlaysWhileDraggedAndAreKeptForTheNextRun()
    {
        // Both runs below must get this same folder, while the GUID keeps it apart from those of
        // other test runs.
        string folder = Path.Combine(Path.GetTempPath(), "brakko-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rec = new RecordingAudioOutput();
            float musicAtFull;
            // The recorder has to be in place before the boot, or the start of the menu music
            // would not be recorded.
            using (var run = new GameTestRun(folder, beforeBoot: _ => AudioSystem.Output = rec))
            {
                run.Step(2);
                // The start event gives the volume at that moment and the voice; the voice is the
                // handle for asking the present volume after the slider has moved.
                var music = rec.Started.Find(e => e.ClipName == "music/bgm");
                musicAtFull = music.Volume;
                Assert.True(musicAtFull > 0f);

                SceneObject.Find("Options Button")!.GetComponent<Button>()!.SimulateClick();
                var panel = SceneObject.FindObjectOfType<OptionsPanel>()!;
                Assert.True(panel.IsOpen);

                // A press on the music track at a quarter, then a drag to a half: the playing music follows each step.
                Input.FeedFinger(0, AlongSlider(panel.musicSlider!, 0.25f));
                run.Step();
                Assert.Equal(musicAtFull * 0.25f, rec.VolumeNow(music.Voice), 3);
                Input.FeedFinger(0, AlongSlider(panel.musicSlider!, 0.5f));
                run.Step();
                Assert.Equal(musicAtFull * 0.5f, rec.VolumeNow(music.Voice), 3);
                Assert.Equal("50 %", panel.musicValueText!.Text);
                Input.FeedLift(0);
                run.Step();

                // Effects at 40 %: the drag ticks at the new volume, and every effect plays scaled.
                rec.Clear();
                Input.FeedFinger(0, AlongSlider(panel.effectsSlider!, 0.4f));
                run.Step();
                Input.FeedLift(0);
                run.Step();
                // The tick's own volume 0.1 times the slider's 0.4 gives 0.04. The tolerance
                // allows for the rounding on the way from screen point to volume.
                Assert.Contains(rec.Started, e => e.ClipName == "sounds/click_2" && Math.Abs(e.Volume - 0.1f * 0.4f) < 1e-3f);
                rec.Clear();
                SoundFxController.Instance.PlayHitSoundFx();
                // The hit was played last, so it is the newest entry: 0.6 times 0.4 is 0.24.
                Assert.Equal(0.6f * 0.4f, rec.Started[^1].Volume, 3);

                // The back key closes the panel rather than asking to quit.
                Input.FeedKey("Escape", true);
                run.Step();
                Input.FeedKey("Escape", false);
                // The release has been fed but not stepped, so it is the frame of the key press
                // that must have closed the panel.
                Assert.False(panel.IsOpen);
                Assert.False(SceneObject.FindObjectOfType<StartMenuUIController>()!.quitPopup!.ActiveSelf);

                // The mute switch still silences everything.
                SoundSwitch.Toggle();
                rec.Clear();
                SoundFxController.Instance.PlayHitSoundFx();
                Assert.DoesNotContain(rec.Started, e => e.ClipName == "sounds/hit");
                // Sound goes back on before this run ends, because the next run starts from the
                // same folder and has to play its music.
                SoundSwitch.Toggle();
            }

            // The lambda captures the variable, not its value, so the fresh recorder must be
            // assigned before the second boot. It then holds only what the second run plays.
            rec = new RecordingAudioOutput();
            using (var again = new GameTestRun(folder, beforeBoot: _ => AudioSystem.Output = rec))
            {
                again.Step(2);
                Assert.Equal((50, 40), (GameOptions.MusicVolume, GameOptions.EffectsVolume));
                var music = rec.Started.FindLast(e => e.ClipName == "music/bgm");
                // The present volume of the voice is compared with the first run's full volume, so
                // the stored 50 must have reached the output without the panel being opened.
                Assert.Equal(musicAtFull * 0.5f, rec.VolumeNow(music.Voice), 3);
            }
        }
        finally
        {
            // Both games are disposed by now, since their using blocks end inside the try.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void TheSwitchesAreStoredAndTheGearOnThePausePanelOpensTheSamePanel()
    {
        using var run = new GameTestRun();
        run.GoTo(SceneLoader.GAME_SCENE);
        PauseButtonController.Instance.ShowModalPanel();
        run.Step();
        SceneObject.Find("Pause Options Button")!.GetComponent<Button>()!.SimulateClick();
        var panel = SceneObject.FindObjectOfType<OptionsPanel>()!;
        Assert.True(panel.IsOpen);
        // A fresh data folder shows the defaults: full screen off, pause on lost focus on, reduce
        // motion off. Each click below flips one of them.
        Assert.Equal(("OFF", "ON", "OFF"), (panel.fullScreenSwitch!.Caption.Text, panel.pauseOnFocusSwitch!.Caption.Text, panel.reduceMotionSwitch!.Caption.Text));
        panel.pauseOnFocusSwitch.Button.SimulateClick();
        panel.reduceMotionSwitch.Button.SimulateClick();
        panel.fullScreenSwitch.Button.SimulateClick();
        Assert.Equal(("ON", "OFF", "ON"), (panel.fullScreenSwitch.Caption.Text, panel.pauseOnFocusSwitch.Caption.Text, panel.reduceMotionSwitch.Caption.Text));
        SettingsStore.Reload();
        // The order differs from the captions above: pause on focus is now 0, reduce motion 1 and
        // full screen 1.
        Assert.Equal((0, 1, 1), (SettingsStore.GetInt(GameOptions.PAUSE_ON_FOCUS_LOSS_KEY), SettingsStore.GetInt(GameOptions.REDUCE_MOTION_KEY),
            SettingsStore.GetInt(GameOptions.FULL_SCREEN_KEY)));

        // Focus lost with the switch off: the game goes on.
        panel.Close();
        // The game must be running again before the focus is lost; still paused, the time scale
        // would be 0 whatever the switch said.
        SceneObject.FindObjectOfType<PauseModalPanel>()!.PressContinue();
        run.Step();
        AppHost.RaiseFocusLost();
        run.Step();
        Assert.Equal(1f, GameTime.TimeScale);
    }

    /// <summary>A window that switches full screen a frame after it is asked, as the desktop's does, and by F11 on its
    /// own: the switch shows what the window is, whichever way it changed.</summary>
    [Fact]
    public void TheFullScreenSwitchShowsTheWindowsStateWhicheverWayItChanged()
    {
        // Stands for the window's real state, which the game reads through the hook. The request
        // below stays apart from it until the next window frame, and null means that nothing was
        // asked.
        bool window = false;
        bool? asked = null;
        AppHost.IsFullScreen = () => window;
        AppHost.SetFullScreen = on => asked = on;
        try
        {
            using var run = new GameTestRun();
            run.Step(2);
            SceneObject.Find("Options Button")!.GetComponent<Button>()!.SimulateClick();
            var panel = SceneObject.FindObjectOfType<OptionsPanel>()!;
            var sw = panel.fullScreenSwitch!;
            Assert.Equal("OFF", sw.Caption.Text);

            // Carries out a waiting request first and then steps the game, so the game sees the
            // new state in that same frame. The request is cleared so that it is applied once and
            // cannot undo a later change.
            void WindowFrame()
            {
                if (asked is bool on)
                {
                    window = on;
                    asked = null;
                }
                run.Step();
            }

            sw.Button.SimulateClick();
            WindowFrame();
            Assert.Equal(("ON", Theme.Green), (sw.Caption.Text, sw.Face.Color));
            sw.Button.SimulateClick();
            WindowFrame();
            Assert.Equal(("OFF", Theme.Slate), (sw.Caption.Text, sw.Face.Color));

            // F11 switches the window without the panel.
            window = true;
            run.Step();
            Assert.Equal(("ON", Theme.Green), (sw.Caption.Text, sw.Face.Color));

            // Changed while the panel was closed: it opens showing the window's state.
            panel.Close();
            window = false;
            run.Step();
            // No step follows the opening, so Open itself must refresh the caption; waiting for
            // the next frame would show the old ON here.
            panel.Open();
            Assert.Equal("OFF", sw.Caption.Text);
        }
        finally
        {
            // The hooks are static and close over this test's locals, so left in place they would
            // go on answering for later tests.
            AppHost.IsFullScreen = null;
            AppHost.SetFullScreen = null;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReduceMotionStopsTheBlastsShake(bool reduce)
    {
        // Weapon 65 sits in the first slot with its lifetime cut to 0.2 s, so that its blast falls
        // within the 40 frames watched below.
        using var arena = WeaponArena.Start(slot1: 65, slot2: 1, tuning: _ => GameOptions.ReduceMotion = reduce, weapons: (id, w) =>
        {
            if (id == 65)
            {
                w.lifetime = 0.2f;
            }
        });
        var cam = Camera.Main!.Transform;
        arena.Tap(Vector2.Zero);
        float largest = 0f;
        for (int f = 0; f < 40; f++)
        {
            arena.Step();
            // Half a turn is added and taken off again so that small tilts either way measure
            // small. With angles wrapped into one turn, 359° becomes 179 and differs from 180 by
            // 1, not by 359. The largest value is kept because the shake may be back at rest by
            // the last frame.
            largest = Math.Max(largest, Math.Abs(WeaponArena.Normal(cam.LocalEulerAngles.Z + 180f) - 180f));
        }
        if (reduce)
        {
            Assert.Equal(0f, largest);
        }
        else
        {
            Assert.True(largest > 1f, "the blast shook the camera by " + largest + "°");
        }
    }
}
