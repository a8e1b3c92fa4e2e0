using System.Globalization;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Every game is recorded: its seed, start level, carried weapons and input. The last game and the best-scoring
/// one are kept in "replays/" in the data folder. Watching one plays the recorded input into a fresh play screen with the
/// same seed, level and weapons, and changes nothing that lasts: no setting, no file, no progress, no advert.</summary>
public static class Replays
{
    public const string FOLDER = "replays";
    public const string LAST_FILE = "last.txt";
    public const string BEST_FILE = "best.txt";

    /// <summary>A replay that stalls (its game did not end with its input) is let go this long after its last frame.</summary>
    const int OVERRUN_FRAMES = 180;

    static ReplayRecord? recording;
    static ReplayRecord? pending;
    static string pendingReturn = SceneLoader.START_SCENE;
    static Snapshot? saved;

    /// <summary>The replay being watched, or null.</summary>
    public static ReplayRecord? Watched { get; private set; }

    public static bool Watching => Watched != null;

    /// <summary>Score and coins the last watched replay reached when it ended.</summary>
    public static (int Score, int Coins) LastWatch { get; private set; }

    /// <summary>A replay is waiting for the play screen to load (set from the command line before the first screen).</summary>
    public static bool HasPending => pending != null;

    public static string FolderPath => Path.Combine(DataPaths.PersistentDataPath, FOLDER);

    public static string LastPath => Path.Combine(FolderPath, LAST_FILE);

    public static string BestPath => Path.Combine(FolderPath, BEST_FILE);

    /// <summary>The game now being played and recorded, or null.</summary>
    public static ReplayRecord? Recording => recording;

    /// <summary>The last game finished in this run (what the game-over screen's watch button plays).</summary>
    public static ReplayRecord? LastFinished { get; private set; }

    static Replays()
    {
        Engine.Engine.Resetting += Reset;
    }

    sealed record Snapshot(int Score, int Coin, int StartLevel, string BackScreen, string WeaponBackScene, float TimeSinceVideo, DailyChallenge.Day? Daily);

    /// <summary>Clears what a run remembers (tests start each run fresh).</summary>
    public static void Reset()
    {
        recording = null;
        pending = null;
        Watched = null;
        saved = null;
        LastFinished = null;
        pendingReturn = SceneLoader.START_SCENE;
    }

    /// <summary>Reads a replay file. Null (and a log line) when it cannot be read or is not a replay.</summary>
    public static ReplayRecord? Load(string path)
    {
        string? text = FileUtil.LoadTextFileContent(path);
        if (text == null)
        {
            return null;
        }
        try
        {
            return ReplayRecord.Parse(text);
        }
        catch (FormatException e)
        {
            Log.Error("Not a replay: " + path + ". Message = " + e.Message);
            return null;
        }
    }

    /// <summary>Plays the replay on the play screen; when it ends (or Escape) the <paramref name="returnScene"/> loads.</summary>
    public static void Watch(ReplayRecord replay, string returnScene)
    {
        Queue(replay, returnScene);
        Scenes.Load(SceneLoader.GAME_SCENE);
    }

    /// <summary>The next play screen plays this replay (the command line queues one before the first screen).</summary>
    public static void Queue(ReplayRecord replay, string returnScene)
    {
        pending = replay;
        pendingReturn = returnScene;
    }

    /// <summary>The play screen's builder calls this first: a queued replay starts playing, any other game starts recording.
    /// Either way the game's random streams are seeded and the game clock starts from 0.</summary>
    public static void BeginGame()
    {
        var session = GameSession.Instance;
        recording = null;
        int seed;
        if (pending != null)
        {
            var r = pending;
            pending = null;
            Watched = r;
            // The clock restarts first, so the kept time of the last video request counts on the clock the player
            // comes back to.
            RestartClock(session);
            saved = new Snapshot(session.CurrentScore, session.CurrentCoin, session.StartLevel, session.BackScreen,
                session.WeaponBackScene, session.TimeSinceWatchVideoAds, session.DailyGame);
            SettingsStore.Frozen = true;
            session.StartLevel = r.StartLevel;
            // Nothing is written while watching: the file is read again when the replay ends.
            PlayerProgress.Carry(r.Weapon1, r.Weapon2);
            session.DailyGame = null;
            // The same screen gives the same field: a replay starts at the size its game started at.
            InputReplay.MatchScreen(r.ScreenWidth, r.ScreenHeight);
            seed = r.Seed;
            Seed(seed);
            InputReplay.StartPlayback(r.Events);
            Log.Info("Watching a replay: seed " + N(seed) + ", level " + N(r.StartLevel) + ", " + N(r.Events.Count) + " inputs.");
            return;
        }

        var daily = session.DailyGame;
        if (daily != null)
        {
            session.StartLevel = 1;
            seed = daily.Seed;
        }
        else
        {
            seed = GameRandom.Range(int.MinValue, int.MaxValue);
        }
        Seed(seed);
        RestartClock(session);
        recording = new ReplayRecord
        {
            Seed = seed,
            StartLevel = session.StartLevel,
            Weapon1 = session.PlayerData.WeaponSlotId1,
            Weapon2 = session.PlayerData.WeaponSlotId2,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            PauseOnFocusLoss = GameOptions.PauseOnFocusLoss,
            ReduceMotion = GameOptions.ReduceMotion,
            Daily = daily?.Key,
            LongLayout = daily == null && Wall.CheckLongDeviceName(),
        };
        InputReplay.StartRecording();
    }

    static void Seed(int seed)
    {
        GameRandom.Seed(seed);
        // The field has a stream of its own, so its lines do not depend on how the game is played.
        GameRandom.SeedField(unchecked(seed * -1640531535 + 0x2545F491));
    }

    static void RestartClock(GameSession session)
    {
        float back = Engine.Engine.RestartGameClock();
        if (session.TimeSinceWatchVideoAds != 0f)
        {
            session.TimeSinceWatchVideoAds -= back;
        }
    }

    /// <summary>Reduce motion as this game has it: a game keeps the setting it started with, so its replay shakes alike.</summary>
    public static bool ReduceMotion => (Watched ?? recording)?.ReduceMotion ?? GameOptions.ReduceMotion;

    /// <summary>The field layout this game plays with, or null when no game is recorded or watched (or the watched file
    /// predates the layout line).</summary>
    public static bool? LongLayout => (Watched ?? recording)?.LongLayout;

    /// <summary>Whether the pause-on-focus-loss rule holds in this game (a replay keeps the one it was recorded with).</summary>
    public static bool PauseOnFocusLoss => Watched?.PauseOnFocusLoss ?? GameOptions.PauseOnFocusLoss;

    /// <summary>The play field ended a recorded game: keep it as the last game, and as the best when it scored most.</summary>
    public static void EndGame(int score, int coins)
    {
        var r = recording;
        recording = null;
        if (r == null || !InputReplay.Recording)
        {
            return;
        }
        r.Frames = InputReplay.Frame;
        r.Events = new List<InputEvent>(InputReplay.Recorded);
        r.Score = score;
        r.Coins = coins;
        InputReplay.StopRecording();
        LastFinished = r;
        string text = r.ToText();
        Save(LastPath, text);
        if (BeatsBest(score))
        {
            Save(BestPath, text);
        }
    }

    /// <summary>Whether a game of this score takes the best game's place. A best file that cannot be read is kept aside
    /// first (then any game takes its place), and left alone when it cannot be.</summary>
    static bool BeatsBest(int score)
    {
        var read = FileUtil.ReadFile(BestPath);
        if (read.Status == FileReadStatus.Missing)
        {
            return true;
        }
        string problem;
        if (read.Ok)
        {
            try
            {
                return score > ReplayRecord.Parse(SafeFile.DecodeText(read.Bytes!)).Score;
            }
            catch (FormatException e)
            {
                problem = "it is not a replay (" + e.Message + ")";
            }
        }
        else
        {
            problem = "it cannot be read (" + read.Problem + ")";
        }
        Log.Error("The best game's replay " + BestPath + " is damaged: " + problem + ".");
        if (DamagedFile.KeepAside(BestPath, read.Bytes) == null)
        {
            Log.Error("This game is not kept as the best, so the damaged file is not written over.");
            return false;
        }
        return true;
    }

    /// <summary>The play screen is left before its game ended: nothing is kept of it.</summary>
    public static void AbandonGame()
    {
        recording = null;
        InputReplay.StopRecording();
    }

    static void Save(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Failed to SaveFile to + " + path + ". Message = " + e.Message);
        }
    }

    /// <summary>Ends the replay being watched: everything it touched in memory goes back, and the screen it was started
    /// from loads.</summary>
    public static void StopWatching()
    {
        if (Watched == null)
        {
            return;
        }
        var session = GameSession.Instance;
        LastWatch = (session.CurrentScore, session.CurrentCoin);
        Log.Info("Replay ended at frame " + N(InputReplay.Frame) + ": score " + N(LastWatch.Score) + ", coins " + N(LastWatch.Coins)
            + " (the game scored " + N(Watched.Score) + " with " + N(Watched.Coins) + " coins).");
        Watched = null;
        InputReplay.StopPlayback();
        SettingsStore.Frozen = false;
        GameTime.TimeScale = 1f;
        session.PauseGame = false;
        if (saved != null)
        {
            session.CurrentScore = saved.Score;
            session.CurrentCoin = saved.Coin;
            session.StartLevel = saved.StartLevel;
            session.BackScreen = saved.BackScreen;
            session.WeaponBackScene = saved.WeaponBackScene;
            session.TimeSinceWatchVideoAds = saved.TimeSinceVideo;
            session.DailyGame = saved.Daily;
            saved = null;
        }
        // The record on disk is the truth: the replay's weapons and any switch it pressed go.
        PlayerProgress.Reload();
        BGMController.Instance.InitBGM();
        Scenes.Load(pendingReturn);
    }

    /// <summary>Per frame while watching: Escape from the viewer ends it, and so does a replay that runs past its end.</summary>
    public static void WatchStep()
    {
        if (Watched == null)
        {
            return;
        }
        if (InputReplay.TakeLiveKeyDown("Escape") || (InputReplay.PlaybackDone && InputReplay.Frame > Watched.Frames + OVERRUN_FRAMES))
        {
            StopWatching();
        }
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
