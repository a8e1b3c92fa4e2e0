/*
 * Exercises the game session on a headless run: video rewards, analytics start-up, best score,
 * weapon lookup and the score and video-offer counters. Tests act on the session and then compare
 * its in-memory state with the files in the run's data folder, where the feature writes any.
 * Passing analyticsReady: false leaves the analytics check pending, so the test decides its
 * outcome through AnalyticsCheck.SetResult.
 */
using System.Globalization;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

public class SessionTests
{
    [Fact]
    public void AWatchedVideoCountsTheCoinLabelUpAndStoresTheReward()
    {
        using var run = new GameTestRun();
        run.Player.Coin.SetValue(120);
        int views = run.Player.ViewVideoReward;
        var label = SceneObject.Find(Const.COIN_SCORE_TEXT)!.GetComponent<Label>()!;

        run.Session.AddVideoReward();
        // The reward is 50 coins. The balance has its full value at once; only the label takes
        // time to catch up.
        Assert.Equal(170, run.Player.Coin.GetValue());
        Assert.Equal(views + 1, run.Player.ViewVideoReward);
        Assert.Equal(DateTime.Today.ToString(CultureInfo.CurrentCulture), run.Player.LastLogin);
        Assert.Contains("\"coin\"", File.ReadAllText(run.PlayerFilePath));

        var seen = new List<int>();
        for (int i = 0; i < 100; i++)
        {
            run.Step();
            seen.Add(int.Parse(label.Text, CultureInfo.InvariantCulture));
        }
        // Index 44 is the 45th frame. At 60 frames a second that is 0.75 s, where an even count
        // from 120 to 170 stands near 145.
        Assert.InRange(seen[44], 130, 160); // about halfway through 1.5 s
        Assert.Equal(170, seen[^1]);
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1]);
        }
        // A count of 1.5 s lasts 90 frames and so ends near index 89; 88 leaves room for one
        // frame.
        Assert.True(seen.IndexOf(170) >= 88, "reached 170 too early");
    }

    [Fact]
    public void EventsBeforeAnalyticsIsReadyAreDroppedForGood()
    {
        using var run = new GameTestRun(analyticsReady: false);
        Log.CaptureLines(true);
        run.Session.LogAnalyticsEvent("EventEarly");
        // The early event does reach the captured log lines, which are separate from
        // analytics.log, the file checked below.
        Assert.Contains(Log.Captured!, l => l.Contains("EventEarly"));
        Log.CaptureLines(false);

        // Completing the check switches analytics on, and the absence of EventEarly from the file
        // shows that nothing was queued for later.
        run.AnalyticsCheck.SetResult(DependencyStatus.Available);
        Assert.True(run.Session.AnalyticsInitialized);
        run.Session.LogAnalyticsEvent("EventLate");
        string log = File.ReadAllText(Path.Combine(run.DataFolder, "analytics.log"));
        Assert.Contains("EventLate", log);
        Assert.DoesNotContain("EventEarly", log);
    }

    [Fact]
    public void AFailedAnalyticsCheckLogsItsStatusAndStaysOff()
    {
        using var run = new GameTestRun(analyticsReady: false);
        Log.CaptureLines(true);
        run.AnalyticsCheck.SetResult(DependencyStatus.UnavailableMissing);
        Assert.Contains(Log.Captured!, l => l.Contains("UnavailableMissing"));
        Log.CaptureLines(false);
        Assert.False(run.Session.AnalyticsInitialized);
        run.Session.LogAnalyticsEvent("EventGamePlay");
        // The event is logged after the failed check, so a missing file proves it was not written.
        Assert.False(File.Exists(Path.Combine(run.DataFolder, "analytics.log")));
    }

    [Fact]
    public void OnlyAHigherScoreIsStoredAsTheBest()
    {
        using var run = new GameTestRun();
        // With the file removed, its reappearance tells whether UpdateBestScore saved. A tie at 50
        // must not bring it back; 51 must.
        File.Delete(run.PlayerFilePath);
        run.Player.BestScore.SetValue(50);
        run.Session.CurrentScore = 50;
        run.Session.UpdateBestScore();
        Assert.False(File.Exists(run.PlayerFilePath));

        run.Session.CurrentScore = 51;
        run.Session.UpdateBestScore();
        Assert.Equal(51, run.Player.BestScore.GetValue());
        var stored = ResourceDataLoader.ParsePlayer(File.ReadAllText(run.PlayerFilePath)).record!;
        Assert.Equal(51, stored.BestScore.GetValue());
    }

    [Fact]
    public void WeaponLookupReturnsTheFirstMatchOrNothing()
    {
        using var run = new GameTestRun();
        var first = new WeaponData { id = 5, name = "first" };
        // Two entries share id 5, and the reference comparison below tells them apart.
        run.Session.WeaponDataList = new WeaponDataList { listWeaponData = { first, new WeaponData { id = 5, name = "second" } } };
        Assert.Same(first, run.Session.GetWeaponDataById(5));
        Assert.Null(run.Session.GetWeaponDataById(6));
    }

    [Fact]
    public void ScoreAndVideoOfferBookkeeping()
    {
        using var run = new GameTestRun();
        run.Session.IncreaseCurrentScore(10);
        run.Session.IncreaseCurrentScore(20);
        Assert.Equal(30, run.Session.CurrentScore);
        run.Session.ResetCurrentScore();
        Assert.Equal(0, run.Session.CurrentScore);

        Assert.True(run.Session.CanOfferVideoReward);
        run.StepSeconds(1f);
        run.Session.TimeSinceWatchVideoAds = GameTime.Time;
        Assert.False(run.Session.CanOfferVideoReward);
        // The extra 0.1 s puts the clock clearly past the waiting time instead of on its boundary.
        run.StepSeconds(GameSession.WATCH_ADS_RESTRICT_TIME + 0.1f);
        Assert.True(run.Session.CanOfferVideoReward);
    }
}
