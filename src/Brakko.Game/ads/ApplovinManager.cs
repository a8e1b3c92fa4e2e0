using System.Collections;
using Brakko.Engine;
using Brakko.Game.AdNetworks;

namespace Brakko.Game;

/// <summary>AppLovin for the whole run: keeps one interstitial and one rewarded video preloaded, shows them on request and
/// takes the network's events (music, reward, reloads, the game-over screen after an interstitial from play).</summary>
public sealed class ApplovinManager : PersistentSingleton<ApplovinManager>, IAppLovinEventReceiver
{
    string showInterFromScene = "";

    static readonly WaitForSeconds checkAgain = new(0.5f);

    /// <summary>The SDK key, held in the ad settings. A secret: never logged.</summary>
    public static string SDK_KEY => AdSettings.Entity?.AppLovinSdkKey ?? "";

    protected override void OnStart()
    {
        if (IsDuplicate)
        {
            return;
        }
        AppLovin.SetSdkKey(SDK_KEY);
        AppLovin.InitializeSdk();
        AppLovin.SetUnityAdListener("ApplovinManager");
        AppLovin.LoadRewardedInterstitial();
        AppLovin.PreloadInterstitial();
    }

    public bool IsPreloadedInterstitial() => AppLovin.HasPreloadedInterstitial();

    public bool IsPreloadedRewardVideo() => AppLovin.IsIncentInterstitialReady();

    /// <summary>Shows an interstitial once one is preloaded (at once when one is).</summary>
    public void ShowInterstitial()
    {
        showInterFromScene = Scenes.ActiveSceneName;
        StartRoutine(CoShowInterstitial());
    }

    IEnumerator CoShowInterstitial()
    {
        while (!IsPreloadedInterstitial())
        {
            yield return checkAgain;
        }
        if (showInterFromScene == SceneLoader.START_SCENE && Scenes.ActiveSceneName != SceneLoader.START_SCENE)
        {
            yield break;
        }
        AppLovin.ShowInterstitial();
    }

    public void ShowRewardedVideo()
    {
        if (IsPreloadedRewardVideo())
        {
            AppLovin.ShowRewardedInterstitial();
        }
    }

    void IAppLovinEventReceiver.ReceiveAppLovinEvent(string ev) => onAppLovinEventReceived(ev);

    void onAppLovinEventReceived(string ev)
    {
        if (ev == "REWARDAPPROVED")
        {
            BGMController.Instance.ResumeBGM();
            GameSession.Instance.AddVideoReward();
        }
        else if (ev == "DISPLAYEDINTER" || ev == "DISPLAYEDREWARDED")
        {
            BGMController.Instance.PauseBGM();
        }
        else if (ev == "HIDDENREWARDED")
        {
            BGMController.Instance.ResumeBGM();
            AppLovin.LoadRewardedInterstitial();
        }
        else if (ev == "HIDDENINTER")
        {
            BGMController.Instance.ResumeBGM();
            AppLovin.PreloadInterstitial();
            if (showInterFromScene == SceneLoader.GAME_SCENE)
            {
                // Straight to the engine: the screen opens without the hand-over flag.
                Scenes.Load(SceneLoader.GAME_OVER_SCENE);
            }
        }
    }
}
