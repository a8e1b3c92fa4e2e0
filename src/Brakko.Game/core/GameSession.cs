/*
 * Holds the in-memory state that screens, PlayerProgress and Replays share, and runs the start-up
 * sequence. OnStart applies the stored volumes, launches the analytics check, makes sure the data
 * is loaded, then shows either the install problem or the refreshed start menu. The analytics
 * check reports back later, through the one flag that lets LogAnalyticsEvent write. Lasting
 * changes to the player's record go through PlayerProgress, which decides when the file is
 * written. Replays.BeginGame snapshots several of these fields and StopWatching restores them, so
 * a new field that a replay can change needs the same care there.
 */
using System.Globalization;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The run-long hub: loaded data, the game's score and coins, values handed between screens, analytics state.</summary>
public sealed class GameSession : PersistentSingleton<GameSession>
{
    public bool DebugMode;
    int currentScore;
    string backScreen = "";
    public MasterData ParameterData = new();
    StartMenuUIController? startMenuUIController;
    WeaponDataList weaponDataList = new();
    bool slot1Wating;
    bool slot2Wating;
    bool pauseGame;
    AudioSource? myAudioSource;
    /// <summary>
    /// Volatile because the check's callback may set it on a worker thread while game code reads
    /// it.
    /// </summary>
    volatile bool analyticsInitialized;
    public const int WATCH_ADS_RESTRICT_TIME = 120;
    /// <summary>
    /// Game-clock time of the last video request; 0 doubles as "none yet". Replays shifts a
    /// non-zero value when the clock restarts, so it can go negative: a request at 300 with 350
    /// taken off becomes -50, and the offer returns at 70.
    /// </summary>
    public float TimeSinceWatchVideoAds;
    int currentCoin;
    public string WeaponBackScene = "";
    public bool IsFromGameplay;
    public int StartLevel = 1;

    /// <summary>The day whose challenge is being played, or null for an ordinary game.</summary>
    public DailyChallenge.Day? DailyGame;
    /// <summary>
    /// PlayerProgress.StartOver puts a new object here, so fetch the record afresh instead of
    /// keeping a reference.
    /// </summary>
    PlayerData playerData = new();

    public const int VIDEO_REWARD_COIN = 50;
    const float COIN_COUNT_UP_TIME = 1.5f;

    public int CurrentScore { get => currentScore; set => currentScore = value; }
    public int CurrentCoin { get => currentCoin; set => currentCoin = value; }
    public bool PauseGame { get => pauseGame; set => pauseGame = value; }
    public string BackScreen { get => backScreen; set => backScreen = value; }
    public PlayerData PlayerData { get => playerData; set => playerData = value; }
    public WeaponDataList WeaponDataList { get => weaponDataList; set => weaponDataList = value; }
    public bool Slot1Wating { get => slot1Wating; set => slot1Wating = value; }
    public bool Slot2Wating { get => slot2Wating; set => slot2Wating = value; }

    /// <summary>The analytics service has reported ready.</summary>
    public bool AnalyticsInitialized => analyticsInitialized;

    public AudioSource? MyAudioSource => myAudioSource;

    /// <summary>The video-reward buttons may show: no request yet in this run, or the waiting time has passed.</summary>
    public bool CanOfferVideoReward => TimeSinceWatchVideoAds == 0f || GameTime.Time - TimeSinceWatchVideoAds >= WATCH_ADS_RESTRICT_TIME;

    protected override void OnStart()
    {
        // A duplicate must not repeat the start-up work, such as a second analytics check.
        if (IsDuplicate)
        {
            return;
        }
        GameOptions.Apply();
        InitializeAnalytics();
        startMenuUIController = SceneObject.FindObjectOfType<StartMenuUIController>();
        var loader = ResourceDataLoader.Instance;
        if (!loader.IsDataInitialized())
        {
            loader.LoadData();
        }
        // Tested even when the data was loaded earlier; a problem takes the place of both the
        // label refresh and the intro.
        if (loader.InstallProblem != null)
        {
            BrokenInstall.Show(loader.InstallProblem);
        }
        else if (startMenuUIController != null)
        {
            startMenuUIController.UpdateUIText();
            startMenuUIController.PlayIntro();
        }
        myAudioSource = GetComponent<AudioSource>();
    }

    void InitializeAnalytics()
    {
        Task<DependencyStatus> check;
        // The check can throw before it hands back a task, and start-up must still go on.
        try
        {
            check = AnalyticsService.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Log.Error("Could not resolve all analytics dependencies: " + e.Message);
            return;
        }
        // Nothing waits here: the callback runs on whichever thread completes the check, or on
        // this one if it is already complete.
        check.ContinueWith(OnAnalyticsChecked, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    void OnAnalyticsChecked(Task<DependencyStatus> task)
    {
        // Must precede task.Result, which throws for a failed or cancelled task. A cancelled task
        // has no Exception, hence the fallback text.
        if (task.IsFaulted || task.IsCanceled)
        {
            Log.Error("Could not resolve all analytics dependencies: " + (task.Exception?.GetBaseException().Message ?? "cancelled"));
            return;
        }
        var status = task.Result;
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all analytics dependencies: " + status);
            return;
        }
        AnalyticsService.SetAnalyticsCollectionEnabled(true);
        AnalyticsService.SetMinimumSessionDuration(TimeSpan.FromSeconds(10));
        AnalyticsService.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        // Set last, so whoever sees true also finds collection enabled and the durations set.
        analyticsInitialized = true;
    }

    public void IncreaseCurrentScore(int score) => currentScore = Counts.Add(currentScore, score);

    public void ResetCurrentScore() => currentScore = 0;

    /// <summary>Stores a new best score (saved, not reloaded); an equal or lower score changes nothing.</summary>
    public void UpdateBestScore()
    {
        // During a replay the new best stays in memory, and the reload at its end discards it.
        PlayerProgress.RecordScore(currentScore);
    }

    /// <summary>The first catalogue entry with this id, or null.</summary>
    public WeaponData? GetWeaponDataById(int _weaponId)
    {
        var list = weaponDataList?.listWeaponData;
        if (list == null)
        {
            return null;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != null && list[i].id == _weaponId)
            {
                return list[i];
            }
        }
        return null;
    }

    /// <summary>Sends an event once analytics is ready; earlier events are dropped, not queued.</summary>
    public void LogAnalyticsEvent(string _eventName)
    {
        // A watched replay runs the game's code again, so its events must not count as play.
        if (Replays.Watching)
        {
            return;
        }
        if (analyticsInitialized)
        {
            AnalyticsService.LogEvent(_eventName);
        }
        else
        {
            Log.Info("Analytics is not initialized yet; event dropped: " + _eventName);
        }
    }

    /// <summary>Pays for a completely watched rewarded video: counts the coin label up, stores the coins and the date.</summary>
    public void AddVideoReward()
    {
        var label = SceneObject.Find(Const.COIN_SCORE_TEXT)?.GetComponentInChildren<Label>();
        // Read before the payment below raises the balance: with 30 coins the label counts from 30
        // to 80.
        int c = playerData.Coin.GetValue();
        if (label != null)
        {
            ShowCoinCountUp(c, Counts.Add(c, VIDEO_REWARD_COIN), label);
        }
        else
        {
            Log.Warning("No \"Coin Score Text\" label to count the video reward up on.");
        }
        PlayerProgress.AddVideoReward(VIDEO_REWARD_COIN, DateTime.Today.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>Counts a coin total up (or down) on a label over 1.5 s; returns at once.</summary>
    public void ShowCoinCountUp(int _fromCoin, int _toCoin, Label _text)
    {
        // A start value no ordinary total equals, so the first step writes the label; later steps
        // write only when the whole number changes.
        int shown = int.MinValue;
        // The steps are floats, which cannot hold every int above 16,777,216, so completion writes
        // the exact total.
        Tweens.Value(_fromCoin, _toCoin, COIN_COUNT_UP_TIME, v =>
        {
            int n = (int)MathF.Floor(v);
            if (n != shown)
            {
                shown = n;
                _text.Text = n.ToString(CultureInfo.InvariantCulture);
            }
        }).SetEase(Ease.Linear).SetOnComplete(() => _text.Text = _toCoin.ToString(CultureInfo.InvariantCulture));
    }

    public bool CheckInternectConnection() => NetworkStatus.IsAvailable();

    /// <summary>
    /// Does nothing until OnStart has found an audio source.
    /// </summary>
    public void PlayBackGroundMusic() => myAudioSource?.Play();

    public void StopBackgroundMusic() => myAudioSource?.Stop();
}
