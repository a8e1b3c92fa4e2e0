/*
 * Pays the video reward for a video watched to its end and pauses the background music around it.
 * Construction starts the ad service; ShowRewardedVideo then checks readiness, pauses the music
 * and hands over HandleShowResult, which gets the outcome in a later frame. Each outcome has to
 * resume the music, because the pause comes before the show is known to work.
 */
using Brakko.Engine;
using Brakko.Game.AdNetworks;

namespace Brakko.Game;

/// <summary>Rewarded videos from the video ad service: a video watched to the end pays the video reward.</summary>
public sealed class VideoAdsManager
{
    public VideoAdsManager()
    {
        Initialize();
    }

    void Initialize()
    {
        if (IsSupportVideoAd())
        {
            Advertisement.Initialize(GetAdId(), true);
        }
    }

    static string GetAdId() => AdSettings.Entity?.VideoAd.AndoridAdId ?? "";

    public bool IsSupportVideoAd() => Advertisement.isSupported;

    /// <summary>
    /// Readiness is timed: with 1 second to initialise and 2 to load, this turns true 3 seconds
    /// after Initialize, provided the placement fills.
    /// </summary>
    public bool IsReady2Show() => Advertisement.isInitialized && Advertisement.IsReady();

    /// <summary>Starts a video; false when none could be started.</summary>
    public bool ShowRewardedVideo()
    {
        if (!IsSupportVideoAd() || !IsReady2Show())
        {
            return false;
        }
        BGMController.Instance.PauseBGM();
        Advertisement.Show(new ShowOptions { resultCallback = HandleShowResult });
        return true;
    }

    static void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                BGMController.Instance.ResumeBGM();
                GameSession.Instance.AddVideoReward();
                break;
            case ShowResult.Skipped:
                Log.Info("The video was skipped before the end; no reward.");
                BGMController.Instance.ResumeBGM();
                break;
            case ShowResult.Failed:
                Log.Error("The video failed to be shown.");
                BGMController.Instance.ResumeBGM();
                break;
        }
    }
}
