using Brakko.Engine;
using Brakko.Game;
using static Brakko.Game.Tests.MenuInput;

namespace Brakko.Game.Tests;

public class StartMenuTests
{
    /// <summary>A start menu over a player file (help seen) and the given stored levels (null: absent).</summary>
    static GameTestRun Menu(int? startLevel = null, int? highest = null, float frameTime = 1f / 60f, IAudioOutput? audio = null)
    {
        return new GameTestRun(beforeBoot: r =>
        {
            if (audio != null)
            {
                AudioSystem.Output = audio;
            }
            WritePlayer(r);
            if (startLevel is { } s)
            {
                SettingsStore.SetInt("StartLevel", s);
            }
            if (highest is { } h)
            {
                SettingsStore.SetInt("HighestLevelReached", h);
            }
            r.Runner.FrameTime = frameTime;
        });
    }

    /// <summary>
    /// Looked up on each use, so a test that reloads the scene must ask again and not keep an
    /// earlier reference.
    /// </summary>
    static StartMenuUIController Controller => StartMenuUIController.Instance!;

    [Fact]
    public void AFreshInstallPicksLevelOneWithBothButtonsBlocked()
    {
        using var run = Menu();
        var menu = Controller;
        Assert.Equal(1, menu.currentLevel);
        Assert.Equal("1", menu.startLevelText!.Text);
        Assert.False(menu.btnMinus!.Interactable);
        Assert.False(menu.btnPlus!.Interactable);
        // Direct handler calls do not depend on the buttons being blocked, so the limit has to
        // hold inside the handlers too; the tap and the arrow keys then try the same from outside.
        menu.OnBtnPlusClick();
        menu.OnBtnMinusClick();
        Tap(run, CentreOf(menu.btnPlus));
        TapKey(run, "Right");
        TapKey(run, "Left");
        Assert.Equal(1, menu.currentLevel);
        Assert.Equal("1", menu.startLevelText.Text);
    }

    [Theory]
    [InlineData(40, 40, 40, 39)] // at the top plus is blocked, minus steps down
    [InlineData(1, 40, 2, 1)] // at the bottom minus is blocked, plus steps up
    [InlineData(50, 40, 40, 39)] // a stored level above the highest is brought down to it; plus is blocked, minus works
    [InlineData(-5, 40, 2, 1)] // one below 1 starts at 1
    public void ThePickerStaysBetweenOneAndTheHighestLevel(int stored, int highest, int afterPlus, int afterMinus)
    {
        using var run = Menu(stored, highest);
        var menu = Controller;
        int shown = Math.Clamp(stored, 1, highest);
        Assert.Equal(shown, menu.currentLevel);
        Assert.Equal(shown.ToString(), menu.startLevelText!.Text);
        menu.OnBtnPlusClick();
        Assert.Equal(afterPlus, menu.currentLevel);
        menu.currentLevel = shown;
        menu.OnBtnMinusClick();
        Assert.Equal(afterMinus, menu.currentLevel);
        Assert.Equal(afterMinus.ToString(), menu.startLevelText.Text);
    }

    /// <summary>At 50 frames a second, a 0.5 s hold of plus from level 1 steps after the 8th, 16th and 24th frame; the click at
    /// release adds one more. The mouse on the button and the arrow key follow the same rule.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HoldingPlusStepsEveryFifteenHundredthsAndTheReleaseClicks(bool byKey)
    {
        // The highest level of 10 leaves room for all the steps, so the upper limit cannot hide an
        // extra one.
        using var run = Menu(highest: 10, frameTime: 0.02f);
        var menu = Controller;
        var at = CentreOf(menu.btnPlus!);
        var levels = new List<int>();
        for (int frame = 1; frame <= 25; frame++)
        {
            if (byKey)
            {
                Input.FeedKey("Right", true);
            }
            else
            {
                Input.FeedFinger(0, at);
            }
            run.Step();
            levels.Add(menu.currentLevel);
        }
        // Index 7 is the 8th frame. Seven frames make 0.14 s, short of the 0.15 s step, and the
        // eighth makes 0.16 s, so the level changes from 1 to 2 exactly there.
        Assert.Equal(2, levels[7]);
        Assert.Equal(1, levels[6]);
        Assert.Equal(3, levels[15]);
        Assert.Equal(4, levels[23]);
        Assert.Equal(4, levels[24]);
        if (byKey)
        {
            Input.FeedKey("Right", false);
        }
        else
        {
            Input.FeedLift(0);
        }
        run.Step();
        Assert.Equal(5, menu.currentLevel);
        Assert.False(menu.isPlusHold);
        // Twenty frames are 0.4 s, enough for two more steps if the hold had outlived the release.
        run.Step(20);
        Assert.Equal(5, menu.currentLevel);
        Assert.Equal("5", menu.startLevelText!.Text);
    }

    [Fact]
    public void HoldTimeOfAPressReleasedOffTheButtonCountsTowardsTheNextHold()
    {
        using var run = Menu(startLevel: 5, highest: 10, frameTime: 0.02f);
        var menu = Controller;
        var at = CentreOf(menu.btnMinus!);
        for (int i = 0; i < 5; i++)
        {
            Input.FeedFinger(0, at);
            run.Step();
        }
        // Dragged off (still held: a sixth frame of hold) and let go there: no click, the 0.12 s gathered stays.
        Input.FeedFinger(0, at + new System.Numerics.Vector2(0, 400));
        run.Step();
        // Lifting away from the button must not click: a click would take the level from 5 to 4
        // here.
        Input.FeedLift(0);
        run.Step();
        Assert.Equal(5, menu.currentLevel);
        Assert.Equal(0.12f, menu.levelCooldown, 3);
        // The first frame of the new press brings the total to 0.14 s, still too little for a
        // step.
        Input.FeedFinger(0, at);
        run.Step();
        Assert.Equal(5, menu.currentLevel);
        // The second frame makes 0.16 s and the level drops. Without the time carried over, a step
        // would need eight frames of this press.
        Input.FeedFinger(0, at);
        run.Step();
        Assert.Equal(4, menu.currentLevel);
    }

    /// <summary>At an end of the picker the blocked button still takes its tap, with its click sound: the level stays, but the
    /// hold time gathered by an earlier press of the other button is cleared, so the next hold waits its full 0.15 s.</summary>
    [Theory]
    [InlineData(1, false)] // minus greyed at level 1, plus held
    [InlineData(10, true)] // plus greyed at the highest level, minus held
    public void ATapOnAGreyedLevelButtonClearsTheHoldTime(int level, bool greyedIsPlus)
    {
        var rec = new RecordingAudioOutput();
        using var run = Menu(startLevel: level, highest: 10, frameTime: 0.02f, audio: rec);
        var menu = Controller;
        var live = greyedIsPlus ? menu.btnMinus! : menu.btnPlus!;
        var greyed = greyedIsPlus ? menu.btnPlus! : menu.btnMinus!;
        Assert.False(greyed.Interactable);
        var at = CentreOf(live);
        for (int i = 0; i < 6; i++)
        {
            Input.FeedFinger(0, at);
            run.Step();
        }
        // Let go off the button: no click, the hold time stays.
        Input.FeedFinger(0, at + new System.Numerics.Vector2(0, 400));
        run.Step();
        Input.FeedLift(0);
        run.Step();
        Assert.Equal(level, menu.currentLevel);
        Assert.True(menu.levelCooldown > 0.1f);

        rec.Clear();
        Tap(run, CentreOf(greyed));
        // The tap is heard, though the level stays.
        Assert.Single(rec.Started, e => e.ClipName == "sounds/click_2");
        Assert.Equal(0f, menu.levelCooldown);
        Assert.Equal(level, menu.currentLevel);
        Assert.False(greyed.Interactable);
        Assert.False(menu.isMinusHold || menu.isPlusHold);

        // The next hold steps after its own 8th frame, not at once.
        var levels = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            Input.FeedFinger(0, at);
            run.Step();
            levels.Add(menu.currentLevel);
        }
        Assert.Equal(level, levels[6]);
        Assert.Equal(greyedIsPlus ? level - 1 : level + 1, levels[7]);
        Input.FeedFinger(0, at + new System.Numerics.Vector2(0, 400));
        run.Step();
        Input.FeedLift(0);
        run.Step();
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Enter")]
    [InlineData("Space")]
    public void StartStoresTheChosenLevelAndLoadsThePlayScreen(string how)
    {
        using var run = Menu(startLevel: 2, highest: 7);
        var menu = Controller;
        // Moves the picker from the stored 2 to 3, so a start that left the old setting in place
        // would fail the checks below.
        menu.OnBtnPlusClick();
        if (how == "button")
        {
            Tap(run, CentreOf(menu.btnStart!));
        }
        else
        {
            TapKey(run, how);
        }
        run.Step();
        Assert.Equal(3, SettingsStore.GetInt("StartLevel"));
        Assert.Equal(3, run.Session.StartLevel);
        Assert.Equal(SceneLoader.GAME_SCENE, run.ActiveScene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBackKeyOpensThenClosesTheQuitQuestionWithItsSound(bool muted)
    {
        var rec = new RecordingAudioOutput();
        using var run = new GameTestRun(beforeBoot: r =>
        {
            AudioSystem.Output = rec;
            WritePlayer(r, muted: muted);
        });
        var popup = Controller.quitPopup!;
        // Drops whatever sounded during boot, so that the count below covers only the key presses.
        rec.Clear();
        TapKey(run, "Escape");
        Assert.True(popup.ActiveSelf);
        // Brought in front of the other panels when it opens.
        Assert.Equal(popup.Transform.Parent!.ChildCount - 1, popup.Transform.GetSiblingIndex());
        TapKey(run, "Escape");
        Assert.False(popup.ActiveSelf);
        // One click sound for opening and one for closing; with sound muted, neither starts.
        Assert.Equal(muted ? 0 : 2, rec.Started.FindAll(e => e.ClipName == "sounds/click_3").Count);

        // Opens the question a third time so that its cancel button can be tried, which must close
        // it without asking the host to quit.
        TapKey(run, "Escape");
        SceneObject.Find("Quit Cancel Button")!.GetComponent<Button>()!.SimulateClick();
        Assert.False(popup.ActiveSelf);
        Assert.False(AppHost.QuitWasRequested);
    }

    [Fact]
    public void KeysDoNotStartAGameOrMoveThePickerUnderAPanel()
    {
        // With 5 as the highest level the Right key could move the picker to 2, so a level still
        // at 1 shows that the panel held the key back.
        using var run = Menu(highest: 5);
        var menu = Controller;
        TapKey(run, "Escape");
        TapKey(run, "Right");
        TapKey(run, "Enter");
        run.Step();
        Assert.Equal(1, menu.currentLevel);
        Assert.Equal(SceneLoader.START_SCENE, run.ActiveScene);
    }

    [Fact]
    public void TheFirstLaunchOpensTheHelpOnceAndMarksItShown()
    {
        // A new folder name per run means no player file from an earlier test can be found, which
        // is what makes this a first launch.
        string folder = Path.Combine(Path.GetTempPath(), "brakko-first-" + Guid.NewGuid().ToString("N")[..8]);
        // The block ends the first run before the second opens the same folder, as a relaunch of
        // the game would.
        using (var run = new GameTestRun(folder))
        {
            Assert.True(HelpPanelController.Instance()!.IsOpen);
            Assert.Equal(1, Count(AnalyticsLog(run), "EventHowToPlay"));
            Assert.Contains("\"notPlayIntroYet\":false", File.ReadAllText(run.PlayerFilePath));
            Assert.False(run.Player.NotPlayIntroYet);
        }
        using (var again = new GameTestRun(folder))
        {
            Assert.False(HelpPanelController.Instance()!.IsOpen);
            // The log still holds the entry from the first run, so a count of 1 means that the
            // second launch added none.
            Assert.Equal(1, Count(AnalyticsLog(again), "EventHowToPlay"));
        }
    }

    [Fact]
    public void TheBackKeyClosesTheFirstLaunchHelpBeforeItAsksToQuit()
    {
        string folder = Path.Combine(Path.GetTempPath(), "brakko-first-" + Guid.NewGuid().ToString("N")[..8]);
        using var run = new GameTestRun(folder);
        var help = HelpPanelController.Instance()!;
        Assert.True(help.IsOpen);
        // One press does one thing: it closes the help and must not open the quit question as
        // well.
        TapKey(run, "Escape");
        Assert.False(help.IsOpen);
        Assert.False(Controller.quitPopup!.ActiveSelf);
        TapKey(run, "Escape");
        Assert.True(Controller.quitPopup.ActiveSelf);
        // With the quit question up, the back key answers it and leaves the rest alone.
        TapKey(run, "Escape");
        Assert.False(Controller.quitPopup.ActiveSelf);
    }

    [Fact]
    public void AVideoRequestWithNoVideoShowsTheNoticeAndKeepsTheButton()
    {
        using var run = Menu();
        var menu = Controller;
        Assert.True(menu.btnRewardVideo!.ActiveSelf);
        // Lets half a second pass, so that the recorded request time checked below differs from
        // zero.
        run.Step(30);
        menu.btnRewardVideo.GetComponent<Button>()!.SimulateClick();
        Assert.True(menu.noAdsPopup!.ActiveSelf);
        Assert.True(menu.btnRewardVideo.ActiveSelf);
        // No frame runs between the click and this check, so the two times can be compared
        // exactly.
        Assert.Equal(GameTime.Time, run.Session.TimeSinceWatchVideoAds);
        Assert.Contains("EventPresent", AnalyticsLog(run));

        SceneObject.Find("No Ads OK Button")!.GetComponent<Button>()!.SimulateClick();
        Assert.False(menu.noAdsPopup.ActiveSelf);

        // Reopened within the waiting time: no button.
        SceneLoader.Instance.LoadStartScene();
        run.Step(2);
        // Instance is read afresh because the local variable refers to the menu from before the
        // reload. Only two frames have passed since the load, well within the wait.
        Assert.False(StartMenuUIController.Instance!.btnRewardVideo!.ActiveSelf);
    }

    [Fact]
    public void TheLabelsShowTheStoredCoinsAndBestScore()
    {
        // The two amounts differ, so labels filled the wrong way round would fail.
        using var run = new GameTestRun(beforeBoot: r => WritePlayer(r, best: 1234, coins: 560));
        Assert.Equal("560", Controller.currentCoinText!.Text);
        Assert.Equal(Const.COIN_SCORE_TEXT, Controller.currentCoinText.Name);
        Assert.Equal("1234", Controller.bestscoreText!.Text);
    }
}
