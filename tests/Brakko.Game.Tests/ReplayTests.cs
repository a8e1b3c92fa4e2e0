/*
 * Plays scripted games through the input feed, then replays the recorded input and compares the
 * result. PlayUntilOver drives a game started by Start and returns a text picture of the blocks at
 * one fixed frame; the replay is pictured at the same frame, so a drift shows even if the final
 * score agrees. Other tests cover what a replay must leave alone, such as files, session values
 * and the wait for a video reward, and the text form with its limits.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Brakko.Engine;

namespace Brakko.Game.Tests;

/// <summary>Recorded games: kept as files, and replayed headless to the same score, coins and field without touching a file.</summary>
public class ReplayTests
{
    /// <summary>
    /// The frame at which both the played game and its replay are pictured. A game has to last
    /// beyond it, or the picture stays empty and the replay test fails.
    /// </summary>
    const int FieldFrame = 150;

    /// <summary>Active blocks with their places and health, in pool order.</summary>
    static string Field()
    {
        // Uses the round-trip format and the invariant culture, so equal text means equal floats
        // and the computer's language plays no part. Pool order is kept on purpose: blocks handed
        // out in another order count as a difference.
        var sb = new StringBuilder();
        foreach (var b in Wall.Instance.blockPool)
        {
            if (b.SceneObject.ActiveInHierarchy)
            {
                var p = b.Transform.Position;
                sb.Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
                  .Append(p.Y.ToString("R", CultureInfo.InvariantCulture)).Append(':').Append(b.GetBlockHealth()).Append(' ');
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Converts with the camera as it is now, so touches still land on the intended place in the
    /// world after the window is resized.
    /// </summary>
    static Vector2 ToScreen(Vector2 world) => Camera.Main!.WorldToScreenPoint(new Vector3(world, 0f));

    /// <summary>Plays a game with both carried weapons until it is over: swipes (or taps for a bomb), a Tab switch now and
    /// then, a pause and continue by the P key. Returns the field at <see cref="FieldFrame"/>.</summary>
    static string PlayUntilOver(GameTestRun run, bool resize = false)
    {
        string field = "";
        int n = 0;
        void Step()
        {
            // Every frame of the script goes through this local function, so the picture is taken
            // wherever the chosen frame falls, be it in a swipe, a pause or a key press.
            run.Step();
            if (Replays.Recording != null && InputReplay.Frame == FieldFrame)
            {
                field = Field();
            }
        }
        // The limit of 400 rounds keeps a game that does not end from hanging the test. The loop
        // can therefore stop before the game over scene is reached, and callers still wait for it.
        while (run.ActiveScene == SceneLoader.GAME_SCENE && n < 400)
        {
            n++;
            if (resize && n == 9)
            {
                // Dragged to a narrower shape mid-game: the field refits, and the replay has to follow.
                Screen.SetSize(900, 1920);
            }
            // Rounds 3, 10, 17 and so on switch weapons. The key is held for one step, so press
            // and release fall in different frames.
            if (n % 7 == 3)
            {
                Input.FeedKey("Tab", true);
                Step();
                Input.FeedKey("Tab", false);
            }
            // The first press of P pauses and the second continues. It is released and stepped in
            // between, so that the second press counts as a new one.
            if (n == 5)
            {
                Input.FeedKey("P", true);
                Step();
                Input.FeedKey("P", false);
                Step();
                Step();
                Input.FeedKey("P", true);
                Step();
                Input.FeedKey("P", false);
            }
            // Asked anew in each round, because a Tab switch may have changed the weapon.
            bool bomb = Attack().TypeOfWeapon == WeaponInfo.Type.Bomb;
            // Spreads the start points over -3.5 up to 3.5 without randomness: round 1 gives
            // -2.13, and round 6 wraps around to -2.28. The script has to be the same on each run.
            float x = -3.5f + (n * 1.37f % 7f);
            var from = new Vector2(x, -5.2f);
            var to = bomb ? from : new Vector2(x * 0.4f + 0.3f, -2.5f);
            if (bomb)
            {
                // A bomb is tapped in the field itself, at a height of 2, 3 or 4 depending on the
                // round, and the move loop below is skipped for it.
                from = to = new Vector2(x, 2f + n % 3);
            }
            Input.FeedFinger(0, ToScreen(from));
            Step();
            for (int k = 1; k <= 4 && !bomb; k++)
            {
                Input.FeedFinger(0, ToScreen(Vector2.Lerp(from, to, k / 4f)));
                Step();
            }
            Input.FeedLift(0);
            for (int k = 0; k < 8; k++)
            {
                Step();
            }
        }
        return field;
    }

    static Attack Attack() => SceneObject.FindObjectOfType<Attack>()!;

    /// <summary>
    /// Reads each file under the folder whole, keyed by its relative path, so two snapshots reveal
    /// added, removed and changed files.
    /// </summary>
    static Dictionary<string, byte[]> Files(string folder)
    {
        var all = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            all[Path.GetRelativePath(folder, f)] = File.ReadAllBytes(f);
        }
        return all;
    }

    static GameTestRun Start(int slot1, int slot2)
    {
        // The screen size is shared by all runs and a resize test leaves it changed, so it is set
        // again before boot.
        Screen.SetSize(1080, 1920);
        var run = new GameTestRun(seed: 4242);
        // Carried weapons must be owned: the loader carries the starter weapons again in place of any other.
        Own(run, slot1);
        Own(run, slot2);
        run.Player.WeaponSlotId1 = slot1;
        run.Player.WeaponSlotId2 = slot2;
        // The reload applies the ownership rule to the new slots, so both weapons must be in the
        // owned list before this call.
        ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
        // Lines come fast, so a game ends in seconds.
        run.Session.ParameterData.WaitSecondThenMove = 0.5f;
        run.Session.ParameterData.SpeedMoveLine = 0.2f;
        return run;
    }

    static void Own(GameTestRun run, int id)
    {
        // Keeps the owned list free of duplicates when the weapon is already there.
        if (!run.Player.isWeaponUnlocked(id))
        {
            run.Player.WeaponUnlockedId.Add(id);
        }
    }

    /// <summary>
    /// Records a game, then watches it in the same run. The replay must reach the same score, coins
    /// and field, while files, balance, best score, counters and carried weapons stay as they were
    /// before it.
    /// </summary>
    [Theory]
    [InlineData(1, 33, false)]   // shuriken, kunai
    [InlineData(17, 65, false)]  // triple shuriken, bomb
    [InlineData(49, 65, false)]  // triple kunai, bomb
    [InlineData(1, 65, true)]    // a window resized mid-game
    public void ARecordedGameReplaysToTheSameScoreCoinsAndFieldAndChangesNoFile(int slot1, int slot2, bool resize)
    {
        using var run = Start(slot1, slot2);
        run.Session.StartLevel = 3;
        run.GoTo(SceneLoader.GAME_SCENE);
        string field = PlayUntilOver(run, resize);
        Assert.True(run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_OVER_SCENE, 60));
        int score = run.Session.CurrentScore;
        int coins = run.Session.CurrentCoin;
        Assert.True(score > 0, "the scripted game scores");
        Assert.NotEqual("", field);

        var last = Replays.Load(Replays.LastPath)!;
        Assert.NotNull(last);
        Assert.Equal((score, coins, 3, slot1, slot2), (last.Score, last.Coins, last.StartLevel, last.Weapon1, last.Weapon2));
        // This is the first game of a new data folder, so it is the last game and the best one at
        // once.
        Assert.Equal(File.ReadAllText(Replays.LastPath), File.ReadAllText(Replays.BestPath));
        Assert.Contains(last.Events, e => e.Kind == InputEventKind.KeyDown && e.Text == "Tab");

        // Watching changes nothing on disk and nothing in the session's record.
        int balance = run.Player.Coin.GetValue();
        int best = run.Player.BestScore.GetValue();
        int overs = SettingsStore.GetInt("GameOverVideoRequestCount");
        // Carries a weapon the recording does not use. A replay that played with the player's
        // current slots, or left the recorded ones behind, would show.
        Own(run, 9);
        run.Player.WeaponSlotId1 = 9;
        ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
        var before = Files(run.DataFolder);

        string replayField = "";
        // Undoes a resize made during play, so the replay does not begin at the size the recorded
        // game ended with.
        Screen.SetSize(1080, 1920);
        Replays.Watch(last, SceneLoader.GAME_OVER_SCENE);
        // Waits until the replay is neither running nor pending. Right after Watch it may only be
        // pending, so testing Watching alone could end the wait before it starts.
        Assert.True(run.StepUntil(() =>
        {
            if (Replays.Watching && InputReplay.Frame == FieldFrame)
            {
                replayField = Field();
            }
            return !Replays.Watching && !Replays.HasPending;
        }, last.Frames + 60));
        Assert.Equal((score, coins), Replays.LastWatch);
        Assert.Equal(field, replayField);
        run.Step(3);
        Assert.Equal(SceneLoader.GAME_OVER_SCENE, run.ActiveScene);

        var after = Files(run.DataFolder);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(after[name]), name + " changed while a replay was watched");
        }
        Assert.Equal((balance, best, overs), (run.Player.Coin.GetValue(), run.Player.BestScore.GetValue(), SettingsStore.GetInt("GameOverVideoRequestCount")));
        Assert.Equal(9, run.Player.WeaponSlotId1);
        Assert.Equal(resize, last.Events.Exists(e => e.Kind == InputEventKind.Resize));
        // The session must show the player's own result after the replay, as the game over scene
        // is shown again.
        Assert.Equal((score, coins), (run.Session.CurrentScore, run.Session.CurrentCoin));
    }

    /// <summary>
    /// The 120 seconds run on the player's real time, and watching a replay neither restarts nor
    /// stops them. The time is summed step by step from the request, through the replay, until the
    /// offer returns.
    /// </summary>
    [Fact]
    public void AVideoAskedForBeforeAReplayIsOfferedAgainAfter120SecondsOfThePlayersTime()
    {
        using var run = Start(1, 33);
        run.GoTo(SceneLoader.GAME_SCENE);
        PlayUntilOver(run);
        Assert.True(run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_OVER_SCENE, 60));
        // The clock reads far from 0 when the video is asked for, so a kept time on the wrong clock shows.
        run.StepSeconds(40f);
        AdManager.Instance.RequestMovieAdIfNeed();
        Assert.False(run.Session.CanOfferVideoReward);

        float elapsed = 0f;
        void Step()
        {
            run.Step();
            elapsed += GameTime.UnscaledDeltaTime;
        }
        Step();
        GameOverUIController.Instance!.WatchReplay();
        // Three waits follow the replay through its phases: until it really runs, until it ends,
        // and until the game over scene is back. Each step adds to the elapsed time.
        while (!Replays.Watching || Replays.HasPending)
        {
            Step();
        }
        while (Replays.Watching)
        {
            Step();
        }
        while (run.ActiveScene != SceneLoader.GAME_OVER_SCENE)
        {
            Step();
        }
        // The replay has to end before the 120 seconds are over, or the remaining wait would not
        // be tested.
        Assert.InRange(elapsed, 1f, 119f);
        while (!run.Session.CanOfferVideoReward)
        {
            Assert.True(elapsed < 121f, "still held back after " + elapsed.ToString(CultureInfo.InvariantCulture) + " s");
            Step();
        }
        // The lower bound allows for rounding in the summed floats, and the upper one for the
        // single frame in which the limit is passed.
        Assert.InRange(elapsed, 120f - 0.001f, 120f + GameTime.MaxFrame);
        run.GoTo(SceneLoader.START_SCENE);
        Assert.True(SceneObject.FindObjectOfType<StartMenuUIController>()!.btnRewardVideo!.ActiveSelf);
    }

    /// <summary>
    /// A lower score replaces the last game but not the best one, and Escape during a replay
    /// returns to the scene named when the replay was started.
    /// </summary>
    [Fact]
    public void EscapeLeavesAReplayAndTheBestGameIsKeptOverALowerOne()
    {
        using var run = Start(1, 33);
        run.GoTo(SceneLoader.GAME_SCENE);
        PlayUntilOver(run);
        run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_OVER_SCENE, 60);
        string best = File.ReadAllText(Replays.BestPath);
        int bestScore = Replays.Load(Replays.BestPath)!.Score;

        // A game thrown away at once scores less: it is the last game, not the best.
        run.GoTo(SceneLoader.GAME_SCENE);
        // No input is fed here, so the game runs to its end on its own, which needs a much longer
        // wait.
        Assert.True(run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_OVER_SCENE, 3000));
        Assert.True(Replays.Load(Replays.LastPath)!.Score < bestScore);
        Assert.Equal(best, File.ReadAllText(Replays.BestPath));

        Replays.Watch(Replays.Load(Replays.BestPath)!, SceneLoader.GAME_OVER_SCENE);
        run.Step(30);
        Assert.True(Replays.Watching);
        Assert.NotNull(SceneObject.Find("Replay Badge"));
        // The viewer's Escape ends it; the game under the replay never sees it as its back key (no pause panel).
        Input.FeedKey("Escape", true);
        run.Step();
        Input.FeedKey("Escape", false);
        run.Step(3);
        Assert.False(Replays.Watching);
        Assert.Equal(SceneLoader.GAME_OVER_SCENE, run.ActiveScene);
    }

    [Fact]
    public void TheTextFormReadsBackAndRejectsWhatIsNotAReplay()
    {
        // Values are picked to strain the text form: a negative seed, fractional positions, two
        // events in one frame, a second finger, and events without a position.
        var r = new ReplayRecord
        {
            Seed = -17,
            StartLevel = 4,
            Weapon1 = 17,
            Weapon2 = 65,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
            Daily = "2026-12-24",
            LongLayout = false,
            Score = 120,
            Coins = 3,
            Frames = 900,
            Events =
            [
                new InputEvent(1, InputEventKind.Down, 0, new Vector2(270.25f, 800f)),
                new InputEvent(2, InputEventKind.Move, 0, new Vector2(271f, 790.5f)),
                new InputEvent(3, InputEventKind.Up),
                new InputEvent(3, InputEventKind.Down, 2, new Vector2(10f, 20f)),
                new InputEvent(9, InputEventKind.KeyDown, Text: "Tab"),
                new InputEvent(10, InputEventKind.KeyUp, Text: "Tab"),
                new InputEvent(11, InputEventKind.FocusLost),
            ],
        };
        string text = r.ToText();
        // The finger is written only when it is not finger 0, as these two lines show.
        Assert.Contains("at 1 down 270.25 800\n", text);
        Assert.Contains("at 3 down 10 20 finger 2\n", text);
        Assert.Contains("# layout normal\n", text);
        var back = ReplayRecord.Parse(text);
        // Compares text with text, which covers every field the form writes without comparing the
        // records member by member.
        Assert.Equal(text, back.ToText());
        // A file from before the layout line: its layout follows from its screen, as it did when it was played.
        Assert.Null(ReplayRecord.Parse(text.Replace("# layout normal\n", "", StringComparison.Ordinal)).LongLayout);
        Assert.True(ReplayRecord.Parse(text.Replace("# layout normal", "# layout long", StringComparison.Ordinal)).LongLayout);
        Assert.Throws<FormatException>(() => ReplayRecord.Parse(text.Replace("# layout normal", "# layout wide", StringComparison.Ordinal)));

        // Three refusals: an event without any header, an event at frame 2 after one at frame 11,
        // and an event of an unknown kind.
        Assert.Throws<FormatException>(() => ReplayRecord.Parse("at 1 down 1 2\n"));
        Assert.Throws<FormatException>(() => ReplayRecord.Parse(text + "at 2 up\n"));
        Assert.Throws<FormatException>(() => ReplayRecord.Parse(text + "at 99 swipe 1 2 3 4 5\n"));
    }
    /// <summary>A replay asks for its window in its header and in its resize lines: both keep the bounds a script's resize
    /// has, so no replay can ask for a window the renderer cannot make.</summary>
    [Theory]
    [InlineData("# screen 540 960", "", true)]
    [InlineData("# screen 8192 64", "at 5 resize 8192 8192\n", true)]
    [InlineData("# screen 100000 100000", "", false)]
    [InlineData("# screen 8193 960", "", false)]
    [InlineData("# screen 540 63", "", false)]
    [InlineData("# screen 0 0", "", false)]
    [InlineData("# screen -540 960", "", false)]
    [InlineData("# screen 540 960", "at 5 resize 16384 16384\n", false)]
    [InlineData("# screen 540 960", "at 5 resize 8193 900\n", false)]
    [InlineData("# screen 540 960", "at 5 resize 540 63\n", false)]
    public void AReplayAsksOnlyForAWindowAScriptMayAskFor(string screen, string events, bool accepted)
    {
        // Builds the smallest record around the given screen line. Each side may run from 64 to
        // 8192: a screen of 8192 by 64 passes with both limits met exactly, while 8193 or 63 fails
        // on either side.
        string text = "# brakko-replay 1\n# seed 1\n# level 1\n# weapons 1 33\n" + screen + "\n# score 0\n# coins 0\n# frames 10\n" + events;
        if (accepted)
        {
            Assert.Equal(events.Length > 0 ? 1 : 0, ReplayRecord.Parse(text).Events.Count);
            return;
        }
        var e = Assert.Throws<FormatException>(() => ReplayRecord.Parse(text));
        // The message must name the permitted range, which also shows that the size caused the
        // refusal and not some other part of the text.
        Assert.Contains("from " + Screen.MinSide + " to " + Screen.MaxSide, e.Message);
    }
}
