/*
 * Checks which sounds the game starts, at what volume and in which way, by putting a
 * RecordingAudioOutput in place of the real output. Start boots a run with the recorder already in
 * place and, if asked, a muted player. Tests clear the recorder just before the action they care
 * about, so that what remains in its list comes from that action. AudioSystem.Output is static, so
 * it has to be set for each run.
 */
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

public class AudioTests
{
    /// <summary>
    /// Hands back the run together with its recorder; the caller must dispose the run. The recorder
    /// goes in before boot because the music starts during boot and would otherwise be missed.
    /// </summary>
    static (GameTestRun run, RecordingAudioOutput rec) Start(bool muted)
    {
        var rec = new RecordingAudioOutput();
        var run = new GameTestRun(beforeBoot: r =>
        {
            AudioSystem.Output = rec;
            if (muted)
            {
                // The mute has to be in the player file before boot, so that the game loads it and
                // never starts the music. The rest is a plain record with no coins and the two
                // starting weapons.
                File.WriteAllText(r.PlayerFilePath,
                    "{\"weaponUnlockId\":[1,33],\"muteSound\":true,\"weaponSlot1Id\":1,\"weaponSlot2Id\":33,\"weaponNextUnlockId\":[2,34,65]," +
                    "\"coin\":{\"offset\":0,\"value\":0},\"bestScore\":{\"offset\":0,\"value\":0}}");
            }
        });
        return (run, rec);
    }

    /// <summary>
    /// The order of these calls matters: the tests compare the recorded sounds with expected lists
    /// position by position.
    /// </summary>
    static void PlayEveryEffect()
    {
        var fx = SoundFxController.Instance;
        fx.PlayStartButtonClickSound();
        fx.PlayBackButtonClickSound();
        fx.PlayNormalButtonClickSound();
        fx.PlayCoinSoundFx();
        fx.PlayHitSoundFx();
        fx.PlayThrowSoundFx();
        fx.PlayKunaiSoundFx();
        fx.PlayWallSound();
    }

    [Fact]
    public void EffectsPlayAtTheirVolumesAndWays()
    {
        var (run, rec) = Start(muted: false);
        using (run)
        {
            Assert.Contains(rec.Started, e => e.ClipName == "music/bgm" && e.Loop);
            rec.Clear();
            PlayEveryEffect();
            var started = rec.Started;
            Assert.Equal(new[] { "sounds/click_1", "sounds/click_3", "sounds/click_2", "sounds/coin", "sounds/hit", "sounds/throw", "sounds/kunai_hit", "sounds/wall" },
                started.ConvertAll(e => e.ClipName));
            // The three lists run in parallel. The third entry, for example, is click_2 at volume
            // 0.1 and not a one-shot, while hit and throw are one-shots.
            Assert.Equal(new[] { 0.5f, 0.5f, 0.1f, 0.4f, 0.6f, 0.3f, 0.2f, 0.5f }, started.ConvertAll(e => e.Volume));
            Assert.Equal(new[] { false, false, false, false, true, true, false, false }, started.ConvertAll(e => e.OneShot));
        }
    }

    [Fact]
    public void MuteSilencesEverythingButTheWallSound()
    {
        var (run, rec) = Start(muted: true);
        using (run)
        {
            run.Step();
            Assert.DoesNotContain(rec.Started, e => e.ClipName == "music/bgm");
            rec.Clear();
            PlayEveryEffect();
            // The same eight calls are made as in the unmuted test, so a list of one shows that
            // the other seven were held back by the mute.
            Assert.Equal(new[] { "sounds/wall" }, rec.Started.ConvertAll(e => e.ClipName));
        }
    }

    [Fact]
    public void PauseWhileMutedThenUnmuteRestartsTheMusic()
    {
        var (run, rec) = Start(muted: true);
        using (run)
        {
            var bgm = BGMController.Instance;
            // The pause comes while the music has never started, so there is nothing to resume
            // later. ResumeBGM must start it anew, which shows as music playing with no Resume
            // event recorded.
            bgm.PauseBGM();
            run.Step();
            run.Player.MuteSound = false;
            bgm.InitBGM();
            rec.Clear();
            bgm.ResumeBGM();
            run.Step();
            Assert.Empty(rec.Of(AudioEventKind.Resume));
            Assert.True(bgm.audioSource!.IsPlaying);
        }
    }

    [Fact]
    public void AClickOnAButtonPlaysItsSound()
    {
        var (run, rec) = Start(muted: false);
        using (run)
        {
            rec.Clear();
            SceneObject.Find("Shop Button")!.GetComponent<Button>()!.SimulateClick();
            Assert.Contains(rec.Started, e => e.ClipName == "sounds/click_2" && e.Volume == 0.1f);
        }
    }

    [Fact]
    public void ClearingTheFieldAndTheEndOfAGameAreHeard()
    {
        // A wait of 100 s keeps the field's next beat far away from the few frames stepped here.
        using var run = Play.Start(s => s.ParameterData.WaitSecondThenMove = 100f);
        var rec = new RecordingAudioOutput();
        // The recorder is put in after boot this time, so it holds nothing from the start of the
        // game.
        AudioSystem.Output = rec;
        Play.DestroyAllBlocks();
        run.Step(2);
        Assert.Contains(rec.Started, e => e.ClipName == "sounds/clear");
        rec.Clear();
        Play.Wall.GameOver();
        Assert.Contains(rec.Started, e => e.ClipName == "sounds/game_over");
    }

    [Fact]
    public void TheStartMenusSoundSwitchClicksBothWays()
    {
        var (run, rec) = Start(muted: false);
        using (run)
        {
            run.Step(2);
            rec.Clear();
            SceneObject.Find("Sound On Button")!.GetComponent<Button>()!.SimulateClick();
            run.Step();
            Assert.True(run.Player.MuteSound);
            Assert.Contains(rec.Started, e => e.ClipName.StartsWith("sounds/click", StringComparison.Ordinal));
            rec.Clear();
            // The first click muted the game, so this second one also shows that switching sound
            // back on is heard.
            SceneObject.Find("Sound Off Button")!.GetComponent<Button>()!.SimulateClick();
            run.Step();
            Assert.False(run.Player.MuteSound);
            Assert.Contains(rec.Started, e => e.ClipName.StartsWith("sounds/click", StringComparison.Ordinal));
        }
    }
}
