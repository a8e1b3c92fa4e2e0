using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Decides when an advert is tried and on which network: the launch interstitial (once per run, at its start in
/// the first scene), the game-over interstitial, and the rewarded video of the video buttons. Lives for the whole run and
/// owns the AdMob and video-service managers; AppLovin is its own run-long manager.</summary>
public sealed class AdManager : PersistentSingleton<AdManager>
{
    public AdmobManager? admobManager;
    public VideoAdsManager? videoAdsManager;

    public const string topAdRequestCountKey = "GameOverVideoRequestCount";
    public const string gameOverAdRequestCountKey = "GameOverVideoRequestCount";
    public const int TOP_AD_SHOW_FREQUENCY = 3;
    public const int GAMEOVER_AD_SHOW_FREQUENCY = 3;

    public enum AdType
    {
        TopInterstitial = 0,
        GameOverInterstitial = 1,
    }

    protected override void OnStart()
    {
        if (IsDuplicate)
        {
            return;
        }
        admobManager ??= new AdmobManager();
        videoAdsManager ??= new VideoAdsManager();
        // Started only to watch a replay: that is no launch for the adverts.
        if (!Replays.HasPending)
        {
            ShowTopAdInterstitial();
        }
    }

    protected override void OnDestroy()
    {
        admobManager?.UnsubscribeAllEvents();
        base.OnDestroy();
    }

    public int GetAdRequestFrequency(AdType adType)
    {
        switch (adType)
        {
            case AdType.TopInterstitial:
                return TOP_AD_SHOW_FREQUENCY;
            case AdType.GameOverInterstitial:
                return GAMEOVER_AD_SHOW_FREQUENCY;
            default:
                Log.Error("Invalid AdType");
                return 0;
        }
    }

    /// <summary>The launch decision: every fourth launch (counting games over too) tries an interstitial.</summary>
    public void ShowTopAdInterstitial()
    {
        // Compared before adding, so a stored count at the largest value cannot wrap round to a negative one.
        if (SettingsStore.GetInt(topAdRequestCountKey, 0) < TOP_AD_SHOW_FREQUENCY)
        {
            SettingsStore.AddInt(topAdRequestCountKey, 1);
            return;
        }
        SettingsStore.SetInt(topAdRequestCountKey, 0);
        // No readiness check and no fallback: the chosen network waits for its advert.
        if (PickNetwork() == 1)
        {
            admobManager?.ShowTopInterstitial();
        }
        else
        {
            ApplovinManager.Instance.ShowInterstitial();
        }
    }

    /// <summary>The game-over decision, called by the play field once the shared counter has reached 4.</summary>
    public void ShowGameoverAdInterstitial()
    {
        SettingsStore.SetInt(gameOverAdRequestCountKey, 0);
        bool admobFirst = PickNetwork() == 1;
        if (admobFirst ? TryAdmobGameOver() || TryApplovinGameOver() : TryApplovinGameOver() || TryAdmobGameOver())
        {
            // The network opens the game-over screen when its advert closes.
            return;
        }
        GameSession.Instance.IsFromGameplay = true;
        SceneLoader.Instance.LoadGameOverScene();
    }

    bool TryAdmobGameOver()
    {
        if (admobManager == null || !admobManager.IsGameoverAdLoaded())
        {
            return false;
        }
        admobManager.ShowGameoverInterstitial();
        return true;
    }

    static bool TryApplovinGameOver()
    {
        var applovin = ApplovinManager.Instance;
        if (!applovin.IsPreloadedInterstitial())
        {
            return false;
        }
        applovin.ShowInterstitial();
        return true;
    }

    /// <summary>The video buttons' request. The reward comes later, when the network reports the video watched.</summary>
    public void RequestMovieAdIfNeed()
    {
        var session = GameSession.Instance;
        session.LogAnalyticsEvent("EventPresent");
        session.TimeSinceWatchVideoAds = GameTime.Time;
        bool serviceFirst = PickNetwork() == 1;
        bool started = serviceFirst ? TryVideoService() || TryApplovinVideo() : TryApplovinVideo() || TryVideoService();
        string scene = Scenes.ActiveSceneName;
        if (scene == SceneLoader.START_SCENE)
        {
            var menu = StartMenuUIController.Instance;
            if (started)
            {
                menu?.HideVideoButton();
            }
            else
            {
                menu?.ShowNoAdsPopup();
            }
        }
        else if (scene == SceneLoader.GAME_OVER_SCENE)
        {
            var gameOver = GameOverUIController.Instance;
            if (started)
            {
                gameOver?.HideVideoButton();
            }
            else
            {
                gameOver?.ShowNoAdsPopup();
            }
        }
    }

    bool TryVideoService()
    {
        if (videoAdsManager == null || !videoAdsManager.IsSupportVideoAd() || !videoAdsManager.IsReady2Show())
        {
            return false;
        }
        return videoAdsManager.ShowRewardedVideo();
    }

    static bool TryApplovinVideo()
    {
        var applovin = ApplovinManager.Instance;
        if (!applovin.IsPreloadedRewardVideo())
        {
            return false;
        }
        applovin.ShowRewardedVideo();
        return true;
    }

    /// <summary>Each decision picks the network to try first: 1 or 2, with equal chance.</summary>
    static int PickNetwork() => GameRandom.RangeInclusive(1, 2);
}
