using System.Collections;
using Brakko.Engine;
using Brakko.Game.AdNetworks;

namespace Brakko.Game;

/// <summary>The two AdMob interstitials: the launch one and the game-over one. Each is requested when the manager is made
/// and again whenever it has been closed; the music pauses while one is up.</summary>
public sealed class AdmobManager
{
    InterstitialAd? topInterstitial;
    InterstitialAd? gameOverInterstitial;
    string showInterFromScene = "";

    static readonly WaitForSeconds checkAgain = new(0.5f);

    public AdmobManager()
    {
        Log.Info("======Init AdMob ======");
        MobileAds.Initialize(AdSettings.Entity?.Admob.Android.AppID ?? "");
        RequestTopInterstitial();
        RequestGameoverInterstitial();
    }

    /// <summary>The launch slot's current object (for checks).</summary>
    public InterstitialAd? TopInterstitial => topInterstitial;

    /// <summary>The game-over slot's current object (for checks).</summary>
    public InterstitialAd? GameOverInterstitial => gameOverInterstitial;

    public bool IsTopAdLoaded() => topInterstitial != null && topInterstitial.IsLoaded();

    public bool IsGameoverAdLoaded() => gameOverInterstitial != null && gameOverInterstitial.IsLoaded();

    /// <summary>Shows the launch interstitial once it has loaded, unless the player has left the start menu by then.</summary>
    public void ShowTopInterstitial()
    {
        showInterFromScene = Scenes.ActiveSceneName;
        // On the run-long manager, so the wait outlives scene loads.
        AdManager.Instance.StartRoutine(CoShowTopInterstitial());
    }

    IEnumerator CoShowTopInterstitial()
    {
        while (!IsTopAdLoaded())
        {
            yield return checkAgain;
        }
        if (showInterFromScene == SceneLoader.START_SCENE && Scenes.ActiveSceneName != SceneLoader.START_SCENE)
        {
            yield break;
        }
        topInterstitial!.Show();
    }

    public void ShowGameoverInterstitial()
    {
        showInterFromScene = Scenes.ActiveSceneName;
        if (IsGameoverAdLoaded())
        {
            gameOverInterstitial!.Show();
        }
    }

    public void DestroyTopInterstitial() => topInterstitial?.Destroy();

    public void DestroyGameoverInterstitial() => gameOverInterstitial?.Destroy();

    public void UnsubscribeAllEvents()
    {
        if (topInterstitial != null)
        {
            topInterstitial.OnAdOpening -= TopInterstitial_OnAdOpening;
            topInterstitial.OnAdClosed -= TopInterstitial_OnAdClosed;
        }
        if (gameOverInterstitial != null)
        {
            gameOverInterstitial.OnAdOpening -= GameOverInterstitial_OnAdOpening;
            gameOverInterstitial.OnAdClosed -= GameoverInterstitial_OnAdClosed;
        }
    }

    void RequestTopInterstitial()
    {
        topInterstitial = new InterstitialAd(GetTopAdId());
        var request = BuildRequest();
        topInterstitial.OnAdOpening += TopInterstitial_OnAdOpening;
        topInterstitial.OnAdClosed += TopInterstitial_OnAdClosed;
        topInterstitial.LoadAd(request);
    }

    void RequestGameoverInterstitial()
    {
        gameOverInterstitial = new InterstitialAd(GetGameOverAdId());
        var request = BuildRequest();
        gameOverInterstitial.OnAdOpening += GameOverInterstitial_OnAdOpening;
        gameOverInterstitial.OnAdClosed += GameoverInterstitial_OnAdClosed;
        gameOverInterstitial.LoadAd(request);
    }

    static AdRequest BuildRequest() => new AdRequest.Builder()
        .AddTestDevice("SIMULATOR")
        .AddTestDevice(DeviceInfo.UniqueIdentifier)
        .Build();

    static string GetTopAdId() => AdSettings.Entity?.Admob.Android.TopAdId ?? "";

    static string GetGameOverAdId() => AdSettings.Entity?.Admob.Android.GameOverAdId ?? "";

    void TopInterstitial_OnAdOpening(object? sender, EventArgs args) => BGMController.Instance.PauseBGM();

    void TopInterstitial_OnAdClosed(object? sender, EventArgs args)
    {
        BGMController.Instance.ResumeBGM();
        topInterstitial?.Destroy();
        RequestTopInterstitial();
    }

    void GameOverInterstitial_OnAdOpening(object? sender, EventArgs args) => BGMController.Instance.PauseBGM();

    void GameoverInterstitial_OnAdClosed(object? sender, EventArgs args)
    {
        BGMController.Instance.ResumeBGM();
        gameOverInterstitial?.Destroy();
        RequestGameoverInterstitial();
        if (showInterFromScene == SceneLoader.GAME_SCENE)
        {
            // Straight to the engine: the screen opens without the hand-over flag.
            Scenes.Load(SceneLoader.GAME_OVER_SCENE);
        }
    }
}
