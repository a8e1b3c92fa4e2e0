/*
 * Checks when the game tries an interstitial and how long a video request keeps the video button
 * away. Launches and game overs share one stored counter: a decision that finds it below 3 adds
 * one and shows nothing, and one that finds 3 tries an advert and sets it back to 0. A test picks
 * its place in that cycle with storedCounter, remembering that booting the run is itself a launch
 * and moves the counter once. It then ends a game or lets time pass, and checks the overlay, the
 * scene and the counter.
 */
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>When an advert is tried: the shared counter, the launch and game-over decisions, the video request.</summary>
public class AdSchedulingTests
{
    [Fact]
    public void AFreshInstallCountsItsFirstLaunchAndShowsNoAdvert()
    {
        // With no storedCounter the setting is left unwritten and reads as 0, so this launch takes
        // it to 1. The ten seconds after that give an unwanted advert time to appear.
        using var run = AdRun.Start();
        Assert.Equal(1, AdRun.Counter);
        run.StepSeconds(10f);
        Assert.False(AdOverlay.IsShowing);
        Assert.Equal(1, AdRun.Counter);
    }

    [Fact]
    public void TheFourthLaunchTriesTheLaunchInterstitialOnTheStartMenu()
    {
        // A stored 3 stands for three earlier launches or game overs. This boot finds it, tries
        // the advert and leaves 0, before the interstitial has even come up.
        using var run = AdRun.Start(storedCounter: 3);
        Assert.Equal(0, AdRun.Counter);
        AdRun.WaitForAdvert(run);
        Assert.Equal(SceneLoader.START_SCENE, run.ActiveScene);
        AdRun.Settle(run);
        Assert.True(AdRun.MusicPaused);
        AdRun.CloseInterstitial(run);
        AdRun.Settle(run);
        Assert.False(AdRun.MusicPaused);
        // Shown from the start menu: closing it loads nothing.
        run.Step(10);
        Assert.Equal(SceneLoader.START_SCENE, run.ActiveScene);
    }

    [Fact]
    public void TheLaunchDecisionPicksEitherNetwork()
    {
        var seen = new HashSet<string>();
        // The seed decides the network, so seeds are tried until both have been seen, twelve at
        // most. The outcome is the same on each test run because the seeds are fixed.
        for (int seed = 1; seed <= 12 && seen.Count < 2; seed++)
        {
            using var run = AdRun.Start(seed: seed, storedCounter: 3);
            AdRun.WaitForAdvert(run);
            seen.Add(AdRun.ShownNetwork);
        }
        // Sorting takes out the order in which the seeds happened to produce the two names.
        Assert.Equal(new[] { "Ad · AdMob", "Ad · AppLovin" }, seen.Order());
    }

    [Fact]
    public void ALaunchInterstitialThatLoadsAfterThePlayerLeftTheStartMenuIsDropped()
    {
        using var run = AdRun.Start(s =>
        {
            // Both networks are slowed to 5 s, since either may be picked. The player leaves after
            // 1 s and the 6 s on the play screen reach past the moment of loading.
            s.AdmobInterstitial.LoadSeconds = 5f;
            s.AppLovinInterstitial.LoadSeconds = 5f;
        }, storedCounter: 3);
        run.StepSeconds(1f);
        run.GoTo(SceneLoader.GAME_SCENE);
        run.StepSeconds(6f);
        Assert.False(AdOverlay.IsShowing);
        // Back on the start menu the wait has ended: nothing comes up there either.
        run.GoTo(SceneLoader.START_SCENE);
        run.StepSeconds(3f);
        Assert.False(AdOverlay.IsShowing);
    }

    [Fact]
    public void AtCounterTwoAGameOverOpensTheGameOverScreenDirectly()
    {
        // The launch moves the stored 1 to 2, and the game over moves it on to 3 without an
        // advert; only the next decision would try one.
        using var run = AdRun.Start(storedCounter: 1);
        Assert.Equal(2, AdRun.Counter);
        AdRun.EndAGame(run);
        Assert.Equal(3, AdRun.Counter);
        run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_OVER_SCENE, 5);
        Assert.Equal(SceneLoader.GAME_OVER_SCENE, run.ActiveScene);
        Assert.True(run.Session.IsFromGameplay);
        Assert.False(AdOverlay.IsShowing);
    }

    [Fact]
    public void AGameOverWithNeitherNetworkReadyOpensTheGameOverScreenAndResetsTheCounter()
    {
        using var run = AdRun.Start(s =>
        {
            // The launch moves 2 to 3, so this game over is due an advert. The counter returns to
            // 0 even though neither network has one, so the next try comes only after a whole new
            // cycle.
            s.AdmobInterstitial.Fill = false;
            s.AppLovinInterstitial.Fill = false;
        }, storedCounter: 2);
        run.StepSeconds(4f);
        AdRun.EndAGame(run);
        Assert.Equal(0, AdRun.Counter);
        run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_OVER_SCENE, 5);
        Assert.Equal(SceneLoader.GAME_OVER_SCENE, run.ActiveScene);
        Assert.True(run.Session.IsFromGameplay);
        Assert.False(AdOverlay.IsShowing);
    }

    [Theory]
    [InlineData(true, false, "Ad · AdMob")]
    [InlineData(false, true, "Ad · AppLovin")]
    public void AtCounterThreeAGameOverShowsAnInterstitialThatClosesOntoTheGameOverScreen(bool admob, bool applovin, string network)
    {
        // One network is filled at a time, which settles which advert must appear whatever the
        // seed.
        using var run = AdRun.Start(s =>
        {
            s.AdmobInterstitial.Fill = admob;
            s.AppLovinInterstitial.Fill = applovin;
        }, storedCounter: 2);
        run.StepSeconds(4f);
        // A score 100 above the best makes this a new record, so the check further down can tell
        // whether it was stored on the way through the advert.
        AdRun.EndAGame(run, run.Player.BestScore.GetValue() + 100);
        Assert.Equal(0, AdRun.Counter);
        // The advert is up as soon as GameOver returns, with no frame stepped in between.
        Assert.True(AdOverlay.IsShowing);
        Assert.Equal(network, AdRun.ShownNetwork);
        // The game stays behind the advert until it closes.
        run.StepSeconds(1f);
        Assert.Equal(SceneLoader.GAME_SCENE, run.ActiveScene);
        Assert.True(AdRun.MusicPaused);
        AdRun.CloseInterstitial(run);
        run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_OVER_SCENE, 5);
        Assert.Equal(SceneLoader.GAME_OVER_SCENE, run.ActiveScene);
        run.Step(2);
        Assert.False(AdRun.MusicPaused);
        // Not handed over by the play screen: the game-over screen leaves out its current-score state.
        Assert.False(run.Session.IsFromGameplay);
        Assert.NotEqual(GameOverUIController.CURRENT_SCORE_STATE, GameOverUIController.Instance!.anim!.CurrentState);
        // The new best is stored all the same.
        Assert.Equal(run.Session.CurrentScore, run.Player.BestScore.GetValue());
        // A new interstitial is on its way for the next time.
        run.StepSeconds(4f);
        // Only the network that was given fill can load another, so only that one is asked.
        if (admob)
        {
            Assert.True(AdManager.Instance.admobManager!.IsGameoverAdLoaded());
        }
        else
        {
            Assert.True(ApplovinManager.Instance.IsPreloadedInterstitial());
        }
    }

    [Fact]
    public void TheAdMobSlotsAreRequestedAgainAfterEachClose()
    {
        using var run = AdRun.Start(s => s.AppLovinInterstitial.Fill = false, storedCounter: 2);
        run.StepSeconds(4f);
        var admob = AdManager.Instance.admobManager!;
        var first = admob.GameOverInterstitial!;
        // Keeps hold of the first interstitial object and its two handlers, to tell below whether
        // it was really replaced and whether the new one was wired up the same way.
        Assert.Equal(2, first.SubscriberCount);
        AdRun.EndAGame(run);
        AdRun.CloseInterstitial(run);
        run.Step(3);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, admob.GameOverInterstitial);
        Assert.Equal(2, admob.GameOverInterstitial!.SubscriberCount);
        // Three frames after the close the replacement exists but has not loaded yet.
        Assert.False(admob.IsGameoverAdLoaded());
        // The destruction step lets go of the handlers.
        var current = admob.GameOverInterstitial;
        SceneObject.Destroy(AdManager.Instance.SceneObject);
        run.Step();
        Assert.Equal(0, current.SubscriberCount);
    }

    [Fact]
    public void AVideoRequestSendsItsEventAndHoldsTheVideoButtonsBackFor120Seconds()
    {
        using var run = AdRun.Start(s => s.NoFill());
        run.StepSeconds(2f);
        Assert.True(run.Session.CanOfferVideoReward);
        AdManager.Instance.RequestMovieAdIfNeed();
        // No frame runs between the request and this reading, so the two times can be compared
        // exactly.
        float at = GameTime.Time;
        Assert.Equal(at, run.Session.TimeSinceWatchVideoAds);
        Assert.False(AdOverlay.IsShowing);
        run.Runner.FrameTime = GameTime.MaxFrame;
        run.StepSeconds(119f);
        Assert.False(run.Session.CanOfferVideoReward);
        // A second press makes a new request and restarts the wait.
        AdManager.Instance.RequestMovieAdIfNeed();
        // This makes 121 s since the first request but only 2 s since the second, so the offer
        // must still be held back. Another 119 s make 121 s since the second, and it returns.
        run.StepSeconds(2f);
        Assert.False(run.Session.CanOfferVideoReward);
        run.StepSeconds(119f);
        Assert.True(run.Session.CanOfferVideoReward);
        // Each of the two requests must have written one line to the analytics log, even though
        // neither found a video.
        Assert.Equal(2, File.ReadAllLines(AnalyticsService.LogPath).Count(l => l.EndsWith(" EventPresent", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnUnknownAdTypeHasNoFrequency()
    {
        using var run = AdRun.Start();
        Log.CaptureLines(true);
        Assert.Equal(3, AdManager.Instance.GetAdRequestFrequency(AdManager.AdType.TopInterstitial));
        Assert.Equal(3, AdManager.Instance.GetAdRequestFrequency(AdManager.AdType.GameOverInterstitial));
        // The cast makes a value outside the two known types; the answer is 0 together with a log
        // line, not an exception.
        Assert.Equal(0, AdManager.Instance.GetAdRequestFrequency((AdManager.AdType)7));
        Assert.Contains("Invalid AdType", Log.Captured!);
        Log.CaptureLines(false);
    }
}
