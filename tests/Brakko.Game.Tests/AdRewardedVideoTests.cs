/*
 * Checks what a rewarded video does to the coins, the music, the overlay and the video button.
 * Most tests boot a run through AdRun with chosen networks filled, let game time pass so that a
 * video can load, note the coin total and ask for a video through AdManager or a button. They then
 * watch or skip it and compare the total with the noted one. Ad events arrive some frames after
 * their cause, so music and coins are read after AdRun.Settle. The ad settings, the debug flag and
 * the game's managers are static, so a test must dispose its run.
 */
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>Rewarded videos from the video ad service and from AppLovin: the reward, the music, skipping.</summary>
public class AdRewardedVideoTests
{
    /// <summary>
    /// With no AppLovin rewarded video to fill the request, the video service is the one left to
    /// answer it.
    /// </summary>
    static GameTestRun VideoServiceOnly() => AdRun.Start(s => s.AppLovinRewarded.Fill = false);

    /// <summary>
    /// Parses the player file afresh from disk, so a reward that was added in memory but not saved
    /// shows up as a difference from AdRun.Coins.
    /// </summary>
    static int StoredCoins(GameTestRun run) => JsonRecords.Read<PlayerData>(File.ReadAllText(run.PlayerFilePath)).Coin.GetValue();

    /// <summary>
    /// Switching off support for the video service leaves AppLovin to answer the request.
    /// </summary>
    static GameTestRun AppLovinOnly() => AdRun.Start(s => s.VideoAdSupported = false);

    [Fact]
    public void AVideoWatchedToTheEndPausesTheMusicThenPays50CoinsCountedUpOnTheLabel()
    {
        using var run = VideoServiceOnly();
        // Game time must pass before the request: the service has to initialise and load a video,
        // and a request made too early finds nothing to show.
        run.StepSeconds(4f);
        int before = AdRun.Coins;
        AdManager.Instance.RequestMovieAdIfNeed();
        Assert.True(AdOverlay.IsShowing);
        Assert.Equal("Ad · Video Ads", AdRun.ShownNetwork);
        // The overlay is up at once, but the pause reaches the music through events, so three
        // frames are stepped before it is checked.
        AdRun.Settle(run);
        Assert.True(AdRun.MusicPaused);
        run.StepSeconds(4f);
        Assert.True(AdRun.MusicPaused);
        // Four seconds into the video nothing has been paid yet; the reward depends on reaching
        // the end.
        Assert.Equal(before, AdRun.Coins);
        AdRun.WatchVideo(run);
        AdRun.Settle(run);
        Assert.False(AdRun.MusicPaused);
        Assert.True(AdRun.Music.IsPlaying);
        Assert.Equal(before + 50, AdRun.Coins);
        Assert.Equal(1, run.Player.ViewVideoReward);
        // The label counts up from the old total to the new one over 1.5 s.
        run.StepSeconds(0.7f);
        // At 0.7 s of the 1.5 s count the label must lie strictly between the totals: from 1000 to
        // 1050, for example, anything from 1001 to 1049 passes. One more second makes 1.7 s, past
        // the end of the count.
        int shown = int.Parse(AdRun.CoinLabel.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, before + 1, before + 49);
        run.StepSeconds(1f);
        Assert.Equal(Widgets.Number(before + 50), AdRun.CoinLabel.Text);
        // Stored, not only in memory.
        Assert.Equal(before + 50, StoredCoins(run));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASkippedVideoPaysNothingAndTheMusicResumes(bool applovin)
    {
        using var run = applovin ? AppLovinOnly() : VideoServiceOnly();
        run.StepSeconds(4f);
        int before = AdRun.Coins;
        AdManager.Instance.RequestMovieAdIfNeed();
        AdRun.Settle(run);
        Assert.True(AdRun.MusicPaused);
        run.StepSeconds(2f);
        // Each network is left by its own route, a key press for AppLovin and a real tap on the
        // overlay for the video service, and both must end in the same state.
        if (applovin)
        {
            // Escape counts as the skip control.
            Play.Key(run, "Escape");
        }
        else
        {
            AdRun.Tap(run, AdRun.Overlay.skip!);
        }
        Assert.False(AdOverlay.IsShowing);
        AdRun.Settle(run);
        Assert.False(AdRun.MusicPaused);
        // Two more seconds give a late reward time to arrive, so the unchanged total is not just a
        // matter of reading it too soon.
        run.StepSeconds(2f);
        Assert.Equal(before, AdRun.Coins);
        Assert.Equal(0, run.Player.ViewVideoReward);
        Assert.Equal(SceneLoader.START_SCENE, run.ActiveScene);
        // The request time stands: screens opened within 120 s hide their video button.
        Assert.False(run.Session.CanOfferVideoReward);
    }

    [Fact]
    public void AnAppLovinRewardIsGrantedOnceAlthoughTheMusicResumesTwice()
    {
        using var run = AppLovinOnly();
        run.StepSeconds(4f);
        int before = AdRun.Coins;
        Assert.True(ApplovinManager.Instance.IsPreloadedRewardVideo());
        AdManager.Instance.RequestMovieAdIfNeed();
        Assert.Equal("Ad · AppLovin", AdRun.ShownNetwork);
        // Showing the video uses up the preloaded one, so the slot is empty until another has
        // loaded.
        Assert.False(ApplovinManager.Instance.IsPreloadedRewardVideo());
        AdRun.Settle(run);
        Assert.True(AdRun.MusicPaused);
        AdRun.WatchVideo(run);
        // "REWARDAPPROVED" and "HIDDENREWARDED" arrive together; each resumes the music.
        Assert.Equal(2, AdRun.PendingEvents);
        // The two events were counted while still queued; settling delivers them, and the total
        // must rise by 50, not 100.
        AdRun.Settle(run);
        Assert.False(AdRun.MusicPaused);
        Assert.Equal(before + 50, AdRun.Coins);
        Assert.Equal(1, run.Player.ViewVideoReward);
        run.StepSeconds(2f);
        Assert.Equal(before + 50, AdRun.Coins);
        // The next rewarded video loads.
        run.StepSeconds(3f);
        Assert.True(ApplovinManager.Instance.IsPreloadedRewardVideo());
    }

    [Fact]
    public void WithNoVideoAnywhereNothingShowsAndNothingIsPaid()
    {
        using var run = AdRun.Start(s =>
        {
            // Both sources have to be empty, since either one alone would answer the request.
            s.AppLovinRewarded.Fill = false;
            s.VideoAdRewarded.Fill = false;
        });
        run.StepSeconds(5f);
        int before = AdRun.Coins;
        AdManager.Instance.RequestMovieAdIfNeed();
        run.StepSeconds(1f);
        Assert.False(AdOverlay.IsShowing);
        Assert.False(AdRun.MusicPaused);
        Assert.Equal(before, AdRun.Coins);
    }

    [Fact]
    public void TheVideoServiceIsNotReadyBeforeItHasInitialised()
    {
        using var run = AdRun.Start(s =>
        {
            // Loading takes no time here, so the 3 s of initialisation are the only wait: not
            // ready at 0 s, ready at 3.1 s.
            s.VideoAdInitSeconds = 3f;
            s.VideoAdRewarded.LoadSeconds = 0f;
            s.AppLovinRewarded.Fill = false;
        });
        var video = AdManager.Instance.videoAdsManager!;
        Assert.True(video.IsSupportVideoAd());
        Assert.False(video.IsReady2Show());
        // A call made too early returns false instead of waiting for the service.
        Assert.False(video.ShowRewardedVideo());
        run.StepSeconds(3.1f);
        Assert.True(video.IsReady2Show());
    }

    [Fact]
    public void InDebugModeTheVideoButtonAlsoGrants3000CoinsAtOnce()
    {
        // The debug flag is set before boot so that the session already has it when the start menu
        // is built. No network fills, so the coins can come only from the button itself.
        using var run = AdRun.Start(s => s.NoFill(), beforeBoot: _ => AppHost.DebugMode = true);
        try
        {
            Assert.True(run.Session.DebugMode);
            var menu = StartMenuUIController.Instance!;
            var button = menu.btnRewardVideo!.GetComponent<Button>()!;
            run.Step();
            int before = AdRun.Coins;
            button.SimulateClick();
            // No frame is stepped after the click: total, label and file must all have changed
            // within the click itself.
            Assert.Equal(before + 3000, AdRun.Coins);
            Assert.Equal(Widgets.Number(before + 3000), menu.currentCoinText!.Text);
            Assert.Equal(before + 3000, StoredCoins(run));
            // The video request ran as well: with nothing to show, the notice.
            Assert.NotEqual(0f, run.Session.TimeSinceWatchVideoAds);
            Assert.True(menu.noAdsPopup!.ActiveSelf);
        }
        finally
        {
            // The flag is static and would otherwise stay on for the tests that follow.
            AppHost.DebugMode = false;
        }
    }

    [Fact]
    public void OutsideDebugModeTheVideoButtonGrantsNothingByItself()
    {
        using var run = AdRun.Start(s => s.NoFill());
        int before = AdRun.Coins;
        StartMenuUIController.Instance!.btnRewardVideo!.GetComponent<Button>()!.SimulateClick();
        run.Step();
        Assert.Equal(before, AdRun.Coins);
    }

    [Fact]
    public void OnTheStartMenuNoVideoShowsTheNoticeAndKeepsTheButton()
    {
        using var run = AdRun.Start(s => s.NoFill());
        var menu = StartMenuUIController.Instance!;
        menu.btnRewardVideo!.GetComponent<Button>()!.SimulateClick();
        run.Step();
        Assert.True(menu.noAdsPopup!.ActiveSelf);
        Assert.True(menu.btnRewardVideo.ActiveSelf);
        Assert.False(AdOverlay.IsShowing);
    }

    [Fact]
    public void AVideoFromTheGameOverScreenHidesItsButtonForTwoMinutes()
    {
        using var run = VideoServiceOnly();
        run.StepSeconds(4f);
        run.GoTo(SceneLoader.GAME_OVER_SCENE);
        var screen = GameOverUIController.Instance!;
        Assert.True(screen.btnRewardVideo!.ActiveSelf);
        screen.btnRewardVideo.GetComponent<Button>()!.SimulateClick();
        Assert.True(AdOverlay.IsShowing);
        // The button goes as soon as the request is made, before the video has ended, and the
        // notice stays away because a video was found.
        Assert.False(screen.btnRewardVideo.ActiveSelf);
        Assert.False(screen.noAdsPopup!.ActiveSelf);
        AdRun.WatchVideo(run);
        AdRun.Settle(run);
        // Screens opened within the two minutes keep the button hidden.
        run.GoTo(SceneLoader.START_SCENE);
        Assert.False(StartMenuUIController.Instance!.btnRewardVideo!.ActiveSelf);
        // The longest allowed frame covers the two minutes in far fewer steps.
        run.Runner.FrameTime = GameTime.MaxFrame;
        // The wait counts from the request, so the time spent watching plus these 120 s is past
        // the limit when the next screen opens.
        run.StepSeconds(120f);
        run.GoTo(SceneLoader.GAME_OVER_SCENE);
        Assert.True(GameOverUIController.Instance!.btnRewardVideo!.ActiveSelf);
    }
}
