using Brakko.Engine;

namespace Brakko.Game.Tests;

/// <summary>The game of the day: one field per date for everyone, from level 1, paid and counted like any game.</summary>
public class DailyChallengeTests
{
    /// <summary>Health of each line's blocks as the field builds them over a few beats, no finger on it.</summary>
    static string FieldOf(DateOnly date, int seed, int startLevel, int width = 1080, int height = 1920)
    {
        Screen.SetSize(width, height);
        using var run = new GameTestRun(seed: seed);
        AppHost.Today = () => date;
        run.Session.StartLevel = startLevel;
        DailyChallenge.Start();
        run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_SCENE, 10);
        run.Step();
        var sb = new System.Text.StringBuilder();
        for (int beat = 0; beat < 4; beat++)
        {
            foreach (var b in Wall.Instance.blockPool)
            {
                if (b.SceneObject.ActiveInHierarchy)
                {
                    var p = b.Transform.Position;
                    sb.Append(p.X.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)).Append(',')
                      .Append(p.Y.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)).Append(':')
                      .Append(b.GetBlockHealth()).Append(' ');
                }
            }
            sb.Append('|');
            run.StepSeconds(run.Session.ParameterData.WaitSecondThenMove);
        }
        Assert.Equal(1, run.Session.StartLevel);
        Assert.False(Wall.Instance.LongLayout);
        return sb.ToString();
    }

    [Fact]
    public void TheSameDateGivesTheSameFieldToEveryPlayerAndTheNextDateAnother()
    {
        var day = new DateOnly(2026, 12, 24);
        string a = FieldOf(day, seed: 1, startLevel: 7);
        // Seed and start level both differ from the first run while the date is the same. The
        // third run repeats the first one's seed and level and changes only the date, so a
        // difference there can come only from the date.
        string b = FieldOf(day, seed: 999, startLevel: 2);
        string c = FieldOf(day.AddDays(1), seed: 1, startLevel: 7);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.Contains(":1 ", a); // level 1: the first line's blocks have one step of health
    }

    [Fact]
    public void TheDailyFieldIsTheSameOnEveryWindowShapeAndATallerOneGetsTheBars()
    {
        var day = new DateOnly(2027, 1, 3);
        string normal = FieldOf(day, seed: 4, startLevel: 1, 540, 960);
        // 540 x 1080 is exactly 1:2, where an ordinary game takes the long layout with its smaller blocks.
        foreach (var (w, h) in new[] { (540, 1080), (540, 1200), (1080, 2400) })
        {
            Assert.Equal(normal, FieldOf(day, seed: 4, startLevel: 1, w, h));
        }

        // The taller window's spare height goes to the bars' bands; an ordinary game there keeps the long layout.
        Screen.SetSize(540, 1080);
        using var run = new GameTestRun();
        AppHost.Today = () => day;
        DailyChallenge.Start();
        Assert.True(run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_SCENE, 10));
        run.Step();
        Assert.True(Camera.Main!.OrthographicSize > Wall.BaseViewHalfHeight);
        Assert.True(Wall.Instance.headerFill!.SceneObject.ActiveSelf && Wall.Instance.bottomFill!.SceneObject.ActiveSelf);
        Wall.Instance.GameOver();
        run.Step(2);
        var replay = Replays.Load(Replays.LastPath)!;
        Assert.False(replay.LongLayout);

        // Its replay, watched in the same window, plays the same normal field.
        Replays.Watch(replay, SceneLoader.START_SCENE);
        run.Step(3);
        Assert.True(Replays.Watching);
        Assert.False(Wall.Instance.LongLayout);
        Replays.StopWatching();
        run.Step(3);

        run.GoTo(SceneLoader.GAME_SCENE);
        Assert.True(Wall.Instance.LongLayout);
        Assert.True(Replays.Recording!.LongLayout);
    }

    [Fact]
    public void ADailyGamePaysCountsAndKeepsItsOwnBestPerDay()
    {
        Screen.SetSize(1080, 1920);
        using var run = new GameTestRun();
        var day = new DateOnly(2026, 12, 24);
        AppHost.Today = () => day;
        run.Session.ParameterData.WaitSecondThenMove = 0.4f;
        // Read before the game so that the check can ask for one more, whatever the launch left in
        // the counter.
        int overs = SettingsStore.GetInt("GameOverVideoRequestCount");
        DailyChallenge.Start();
        Assert.True(run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_SCENE, 10));
        run.Step();
        var wall = Wall.Instance;
        run.Session.CurrentScore = 230;
        run.Session.CurrentCoin = 4;
        int balance = run.Player.Coin.GetValue();
        wall.GameOver();
        run.Step(2);
        Assert.Equal(balance + 4, run.Player.Coin.GetValue());
        Assert.Equal(overs + 1, SettingsStore.GetInt("GameOverVideoRequestCount"));
        Assert.Equal(230, DailyChallenge.BestOf(DailyChallenge.Today));
        Assert.Equal(0, DailyChallenge.BestOf(new DailyChallenge.Day(day.AddDays(-1))));
        Assert.Equal("2026-12-24", Replays.Load(Replays.LastPath)!.Daily);

        // A lower score the same day keeps the best; the next day starts from nothing.
        run.GoTo(SceneLoader.GAME_SCENE);
        run.Session.CurrentScore = 100;
        Wall.Instance.GameOver();
        run.Step(2);
        Assert.Equal(230, DailyChallenge.BestOf(DailyChallenge.Today));
        // Changing the date within the same run is enough, since the current day is worked out
        // when it is asked for.
        AppHost.Today = () => day.AddDays(1);
        Assert.Equal(0, DailyChallenge.BestOf(DailyChallenge.Today));
        Assert.StartsWith("2026-12-24 230", File.ReadAllText(DailyChallenge.FilePath));
    }
}
