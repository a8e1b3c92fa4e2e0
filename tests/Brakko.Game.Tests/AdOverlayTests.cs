using Brakko.Engine;
using Brakko.Game;
using Brakko.Game.AdNetworks;

namespace Brakko.Game.Tests;

/// <summary>The stand-in networks' overlay: it takes every press and key, survives scene loads, and the networks' events
/// arrive in the next frame.</summary>
public class AdOverlayTests
{
    /// <summary>
    /// The short load times are set first and the caller's settings after them, so a test can
    /// override either. AdRun.Start writes the counter of 3 to the settings store before the boot,
    /// where the start menu's advert logic can find it.
    /// </summary>
    static GameTestRun LaunchInterstitial(Action<StandInAds>? settings = null) => AdRun.Start(s =>
    {
        s.AdmobInterstitial.LoadSeconds = 0.5f;
        s.AppLovinInterstitial.LoadSeconds = 0.5f;
        settings?.Invoke(s);
    }, storedCounter: 3);

    [Fact]
    public void WhileAnAdvertIsUpTheScreenBelowGetsNoPressOrKey()
    {
        using var run = LaunchInterstitial();
        AdRun.WaitForAdvert(run);
        // The popup is fetched before any key is sent, because its active flag is how the test
        // sees whether Escape reached the menu.
        var quit = StartMenuUIController.Instance!.quitPopup!;
        // The first launch's help would take the back key first.
        HelpPanelController.Instance()?.closeButton?.SimulateClick();
        // PLAY is under the advert.
        Play.Tap(run, SceneObject.Find("Play Button")!.GetComponent<Button>()!);
        Play.Key(run, "Escape");
        run.Step(3);
        Assert.Equal(SceneLoader.START_SCENE, run.ActiveScene);
        Assert.False(quit.ActiveSelf);
        Assert.True(AdOverlay.IsShowing);
        // Once the close control shows, Escape closes the advert, and only the advert.
        Assert.True(run.StepUntil(() => AdRun.Overlay.interstitialClose!.ActiveSelf, 600));
        Play.Key(run, "Escape");
        // The overlay must be gone at once, while the two further frames show that the same Escape
        // does not also reach the menu. The next Escape then opens the quit popup, which proves
        // the keys were handed back.
        Assert.False(AdOverlay.IsShowing);
        run.Step(2);
        Assert.False(quit.ActiveSelf);
        Assert.False(Input.KeysCaptured);
        Play.Key(run, "Escape");
        Assert.True(quit.ActiveSelf);
    }

    [Fact]
    public void AnAdvertStaysUpWhileScenesChangeBelowIt()
    {
        using var run = LaunchInterstitial();
        AdRun.WaitForAdvert(run);
        run.GoTo(SceneLoader.WEAPON_SHOP_SCENE);
        run.GoTo(SceneLoader.GAME_OVER_SCENE);
        Assert.True(AdOverlay.IsShowing);
        // The shade being active in the hierarchy shows that the overlay's objects outlived both
        // loads, not merely the static flag.
        Assert.True(AdRun.Overlay.shade!.ActiveInHierarchy);
        AdRun.CloseInterstitial(run);
        run.Step(3);
        Assert.Equal(SceneLoader.GAME_OVER_SCENE, run.ActiveScene);
    }

    [Fact]
    public void TheNetworksEventsArriveInTheNextFrame()
    {
        using var run = AdRun.Start(s => s.VideoAdSupported = false);
        // The request below must show its advert without a frame in between, so the loading time
        // has to pass first.
        run.StepSeconds(4f);
        AdManager.Instance.RequestMovieAdIfNeed();
        // Shown at once; "DISPLAYEDREWARDED" waits for the next frame, the music for that frame's end.
        Assert.True(AdOverlay.IsShowing);
        Assert.Equal(1, AdRun.PendingEvents);
        Assert.False(AdRun.MusicPaused);
        run.Step();
        Assert.Equal(0, AdRun.PendingEvents);
        Assert.True(AdRun.MusicPaused);
    }

    [Fact]
    public void AnInterstitialCannotBeClosedBeforeItsCountdownEnds()
    {
        using var run = LaunchInterstitial(s => s.InterstitialCloseSeconds = 2f);
        AdRun.WaitForAdvert(run);
        // After 1.1 of the 2 seconds, 0.9 is left and the text reads "1", so the countdown rounds
        // up. Close called in that time is ignored; at 2.1 seconds the close control has replaced
        // the countdown.
        run.StepSeconds(1.1f);
        Assert.False(AdRun.Overlay.interstitialClose!.ActiveSelf);
        Assert.Equal("1", AdRun.Overlay.countdownText!.Text);
        AdRun.Overlay.Close();
        Assert.True(AdOverlay.IsShowing);
        run.StepSeconds(1f);
        Assert.True(AdRun.Overlay.interstitialClose!.ActiveSelf);
        Assert.False(AdRun.Overlay.countdown!.ActiveSelf);
    }

    [Fact]
    public void TheGameStandsStillUnderAnAdvert()
    {
        using var run = Play.Start();
        var wall = Play.Wall;
        run.StepSeconds(1f);
        bool closed = false;
        Assert.True(AdOverlay.ShowInterstitial("AdMob", () => closed = true));
        int round = wall.round;
        float y = wall.Transform.Position.Y;
        // Twenty seconds under the advert change neither round nor position. The same twenty
        // seconds after closing do raise the round, so the first check cannot pass merely because
        // the span was too short.
        run.StepSeconds(20f);
        Assert.Equal(round, wall.round);
        Assert.Equal(y, wall.Transform.Position.Y);
        Assert.False(wall.gameOver);
        AdRun.CloseInterstitial(run);
        Assert.True(closed);
        Assert.Equal(1f, GameTime.TimeScale);
        run.StepSeconds(20f);
        Assert.True(wall.round > round);
    }

    /// <summary>The card's GET IT NOW darkens while held, clicks when let go over it, and leaves the advert up.</summary>
    [Fact]
    public void TheAdvertsButtonLooksPressedWhileHeldAndClicks()
    {
        var rec = new RecordingAudioOutput();
        using var run = Play.Start(beforeBoot: _ => AudioSystem.Output = rec);
        Assert.True(AdOverlay.ShowInterstitial("AdMob", () => { }));
        run.Step();
        var overlay = AdRun.Overlay;
        var at = overlay.getButton!.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Sounds from the boot and from the advert's opening are dropped, so the click found later
        // comes from this press.
        rec.Clear();
        Input.FeedFinger(1, at);
        run.Step(2);
        Assert.True(overlay.getButtonShade!.ActiveInHierarchy);
        Assert.True(AdOverlay.IsShowing);
        Input.FeedLift(1);
        run.Step(2);
        Assert.False(overlay.getButtonShade.ActiveSelf);
        Assert.Contains(rec.Started, e => e.ClipName == "sounds/click_1");
        Assert.True(AdOverlay.IsShowing);

        // A press that slides off lets the button go up again.
        Input.FeedFinger(1, at);
        run.Step(2);
        Assert.True(overlay.getButtonShade.ActiveSelf);
        // Feeding finger 1 again moves it while it stays down, here 400 pixels off the button. The
        // shade must go before the finger lifts.
        Input.FeedFinger(1, at + new System.Numerics.Vector2(0, -400));
        run.Step(2);
        Assert.False(overlay.getButtonShade.ActiveSelf);
        Input.FeedLift(1);
        run.Step();
        AdRun.CloseInterstitial(run);
    }

    [Fact]
    public void AnAdvertOverThePausePanelLeavesTheGamePaused()
    {
        using var run = Play.Start();
        // The scale is 0 before the advert opens, so closing has to put back the value it found;
        // setting a fixed 1 would unpause the game.
        GameTime.TimeScale = 0f;
        Assert.True(AdOverlay.ShowInterstitial("AppLovin", () => { }));
        AdRun.CloseInterstitial(run);
        Assert.Equal(0f, GameTime.TimeScale);
    }

    [Fact]
    public void TheSdkKeyIsASettingThatNeverReachesTheLog()
    {
        Log.CaptureLines(true);
        try
        {
            string key;
            // The inner block disposes the first run before the second boots with a key cut to 40
            // characters.
            using (var run = AdRun.Start(storedCounter: 3))
            {
                key = ApplovinManager.SDK_KEY;
                Assert.True(AppLovin.IsWellFormedKey(key));
                Assert.True(AppLovin.IsInitialized);
                run.StepSeconds(4f);
            }
            using (var run = AdRun.Start(beforeBoot: _ => AdSettings.Entity!.AppLovinSdkKey = key[..40]))
            {
                run.StepSeconds(4f);
                Assert.False(AppLovin.IsInitialized);
                Assert.False(ApplovinManager.Instance.IsPreloadedInterstitial());
            }
            Assert.Contains(Log.Captured!, l => l.Contains("SDK key", StringComparison.Ordinal));
            // Searching for the first 40 characters covers both runs, since the full key begins
            // with the cut one.
            Assert.DoesNotContain(Log.Captured!, l => l.Contains(key[..40], StringComparison.Ordinal));
        }
        finally
        {
            Log.CaptureLines(false);
        }
    }

    [Fact]
    public void MissingAdSettingsAreReportedAtEachUseAndLeaveTheNetworksEmpty()
    {
        using var runner = new HeadlessRunner(assetsRoot: Path.Combine(Path.GetTempPath(), "brakko-no-assets-" + Guid.NewGuid().ToString("N")));
        Log.CaptureLines(true);
        try
        {
            // Two reads must give two log lines, so a failed load is not remembered.
            Assert.Null(AdSettings.Entity);
            Assert.Null(AdSettings.Entity);
            Assert.Equal(2, Log.Captured!.Count(l => l == "Failed to load AdSettings"));
            Assert.False(StandInAds.Current.AdmobInterstitial.Fill);
            Assert.False(StandInAds.Current.VideoAdSupported);
        }
        finally
        {
            Log.CaptureLines(false);
        }
    }
}
