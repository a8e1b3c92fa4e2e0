/*
 * Drives the game-over screen through a running game and checks its scores, stored record, video
 * button, keys and sound switch. Most tests build their run with EndedGame, which prepares the
 * player file and the session before opening the scene, and then read the live screen through
 * Controller. Tests that care about saving delete the player file beforehand, so finding it again
 * proves that the action under test wrote it. Sounds are checked through a recording output put in
 * place before the game boots.
 */
using Brakko.Engine;
using Brakko.Game;
using static Brakko.Game.Tests.MenuInput;

namespace Brakko.Game.Tests;

public class GameOverTests
{
    /// <summary>
    /// Looked up at each use, so after the scene is opened again it gives the current screen and
    /// not the one before.
    /// </summary>
    static GameOverUIController Controller => GameOverUIController.Instance!;

    /// <summary>A run whose player has this best score, ended with this score, handed over from play or not.</summary>
    static GameTestRun EndedGame(int best, int score, bool fromGameplay = true, bool muted = false, RecordingAudioOutput? rec = null)
    {
        // The player file and the audio output must be in place before boot, which is why they are
        // set in this callback.
        var run = new GameTestRun(beforeBoot: r =>
        {
            if (rec != null)
            {
                AudioSystem.Output = rec;
            }
            WritePlayer(r, best: best, coins: 77, muted: muted);
        });
        // The session is filled in before the scene opens, because the screen works out its best
        // score and animation while opening.
        run.Session.CurrentScore = score;
        run.Session.IsFromGameplay = fromGameplay;
        // Removes the file written before boot, so a player file found later was saved after this
        // point.
        File.Delete(run.PlayerFilePath);
        run.GoTo(SceneLoader.GAME_OVER_SCENE);
        return run;
    }

    [Fact]
    public void AnEqualScoreIsNoNewBestAndWritesNothing()
    {
        using var run = EndedGame(best: 300, score: 300);
        var screen = Controller;
        // Only a strictly higher score counts as a new best: 300 against 300 leaves the mark
        // hidden and writes no file.
        Assert.False(screen.highScoreImage!.ActiveSelf);
        Assert.Equal("300", screen.bestScoreText!.Text);
        Assert.Equal("300", screen.currentScoreText!.Text);
        Assert.Equal(300, run.Player.BestScore.GetValue());
        Assert.False(File.Exists(run.PlayerFilePath));
    }

    [Fact]
    public void AHigherScoreIsMarkedStoredAndShown()
    {
        using var run = EndedGame(best: 300, score: 301);
        var screen = Controller;
        Assert.True(screen.highScoreImage!.ActiveSelf);
        Assert.Equal("301", screen.bestScoreText!.Text);
        Assert.Equal("301", screen.currentScoreText!.Text);
        Assert.Equal("77", screen.currentCoinText!.Text);
        Assert.Equal(Const.COIN_SCORE_TEXT, screen.currentCoinText.Name);
        // The file was deleted before the screen opened, so this 301 comes from a save made by the
        // screen.
        Assert.Contains("\"value\":301", File.ReadAllText(run.PlayerFilePath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheScoreStatePlaysOnlyWhenHandedOverFromPlay(bool fromGameplay)
    {
        using var run = EndedGame(best: 0, score: 40, fromGameplay: fromGameplay);
        // Opening the screen clears the flag in both cases, so one finished game is not handed
        // over twice.
        Assert.False(run.Session.IsFromGameplay);
        Assert.Equal(fromGameplay, Controller.anim!.CurrentState == GameOverUIController.CURRENT_SCORE_STATE);
        // The opening clip plays either way.
        Assert.True(Controller.GetComponent<Animation>()!.IsPlaying);
    }

    /// <summary>The button shows on the run's first game over, is hidden 119 s after a video request and shows again from 120 s.</summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(119f, false)]
    [InlineData(120.5f, true)]
    [InlineData(600f, true)]
    public void TheVideoButtonWaitsTwoMinutesAfterARequest(float? secondsSinceRequest, bool shown)
    {
        using var run = new GameTestRun(beforeBoot: r => WritePlayer(r));
        run.StepSeconds(1f);
        // Null leaves the session as it starts, with no request made.
        if (secondsSinceRequest is { } s)
        {
            // Places the request in the past instead of stepping through two minutes. With the
            // clock at 1 s, 119 gives a request time of -118, so negative times have to work. The
            // 120.5 case keeps clear of the exact limit.
            run.Session.TimeSinceWatchVideoAds = GameTime.Time - s;
        }
        run.GoTo(SceneLoader.GAME_OVER_SCENE);
        Assert.Equal(shown, Controller.btnRewardVideo!.ActiveSelf);
    }

    [Fact]
    public void PressingTheVideoButtonWithNoVideoHidesItAndShowsTheNotice()
    {
        using var run = EndedGame(best: 0, score: 10);
        var button = Controller.btnRewardVideo!;
        button.GetComponent<Button>()!.SimulateClick();
        Assert.False(button.ActiveSelf);
        Assert.True(Controller.noAdsPopup!.ActiveSelf);
        // A press outside the notice closes it.
        Tap(run, new System.Numerics.Vector2(5, 5));
        Assert.False(Controller.noAdsPopup.ActiveSelf);

        // The press has to outlast the screen: opened again straight away, it must still hide the
        // button.
        run.GoTo(SceneLoader.GAME_OVER_SCENE);
        Assert.False(Controller.btnRewardVideo!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBackKeyLeadsToTheStartMenuWithItsSoundUnlessMuted(bool muted)
    {
        var rec = new RecordingAudioOutput();
        using var run = EndedGame(best: 0, score: 10, muted: muted, rec: rec);
        // Forgets the sounds of booting and opening, so the count below covers only the key press.
        rec.Clear();
        TapKey(run, "Escape");
        run.Step();
        Assert.Equal(SceneLoader.START_SCENE, run.ActiveScene);
        // Unmuted, the click must start exactly once; muted, it must not reach the output at all.
        Assert.Equal(muted ? 0 : 1, rec.Started.FindAll(e => e.ClipName == "sounds/click_3").Count);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    public void EnterOrSpacePlaysAgain(string key)
    {
        using var run = EndedGame(best: 0, score: 10);
        TapKey(run, key);
        run.Step();
        Assert.Equal(SceneLoader.GAME_SCENE, run.ActiveScene);
    }

    /// <summary>Both screens: each toggle flips the setting, writes the file and swaps the two buttons; the switch clicks.</summary>
    [Theory]
    [InlineData(SceneLoader.START_SCENE)]
    [InlineData(SceneLoader.GAME_OVER_SCENE)]
    public void TogglingSoundTwiceWritesTheFileTwiceAndEndsWhereItStarted(string scene)
    {
        var rec = new RecordingAudioOutput();
        using var run = new GameTestRun(beforeBoot: r =>
        {
            AudioSystem.Output = rec;
            WritePlayer(r);
        });
        // The game boots into the start menu, so only the other screen has to be opened.
        if (scene != SceneLoader.START_SCENE)
        {
            run.GoTo(scene);
        }
        SceneObject on = scene == SceneLoader.START_SCENE ? StartMenuUIController.Instance!.soundButtonObject! : Controller.soundButtonObject!;
        SceneObject off = scene == SceneLoader.START_SCENE ? StartMenuUIController.Instance!.muteSoundButtonObject! : Controller.muteSoundButtonObject!;
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        // The first pass goes from sound on to muted, the second back again, and each is checked
        // in full.
        foreach (bool expectMuted in new[] { true, false })
        {
            // Deleted in each pass, so the read below fails unless this very tap saved the file.
            File.Delete(run.PlayerFilePath);
            rec.Clear();
            // Only the button now showing can be tapped: the sound button when about to mute, the
            // mute button when about to unmute.
            var shown = expectMuted ? on : off;
            Tap(run, CentreOf(shown));
            Assert.Equal(expectMuted, run.Player.MuteSound);
            Assert.Contains("\"muteSound\":" + (expectMuted ? "true" : "false"), File.ReadAllText(run.PlayerFilePath));
            Assert.Equal(!expectMuted, on.ActiveSelf);
            Assert.Equal(expectMuted, off.ActiveSelf);
            // The click is expected in both passes, including the one that turns the sound off.
            Assert.Single(rec.Started, e => e.ClipName == "sounds/click_2");
        }
    }

    [Fact]
    public void TheSoundSwitchMatchesTheStoredSettingWhenTheScreenOpens()
    {
        // Nothing is tapped here; the switch must take its state from the stored record alone.
        using var run = EndedGame(best: 0, score: 10, muted: true);
        Assert.False(Controller.soundButtonObject!.ActiveSelf);
        Assert.True(Controller.muteSoundButtonObject!.ActiveSelf);
    }
}
