using Brakko.Engine;

namespace Brakko.Game.AdNetworks;

/// <summary>How a show of the video ad service ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>Options of a show: the callback that gets its result.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback;
}

/// <summary>The desktop's stand-in for the video ad service: supported and ready queries, initialisation with a game id and
/// a test-mode flag, and a show of the default placement whose result arrives in the frame after the video closes.</summary>
public static class Advertisement
{
    static float initialisedAt;
    static bool initialising;
    static bool placementLoading;
    static bool placementFills;
    static float placementReadyAt;

    static Advertisement()
    {
        Engine.Engine.Resetting += () =>
        {
            initialising = placementLoading = false;
            GameId = null;
            TestMode = false;
        };
    }

    public static bool isSupported => StandInAds.Current.VideoAdSupported;

    public static bool isInitialized => initialising && GameTime.UnscaledTime >= initialisedAt;

    public static string? GameId { get; private set; }

    public static bool TestMode { get; private set; }

    public static void Initialize(string gameId, bool testMode)
    {
        if (!isSupported)
        {
            Log.Warning("Video ads: not supported on this device.");
            return;
        }
        if (string.IsNullOrEmpty(gameId))
        {
            Log.Error("Video ads: no game id in the settings; no videos will load.");
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        initialising = true;
        initialisedAt = GameTime.UnscaledTime + MathF.Max(0f, StandInAds.Current.VideoAdInitSeconds);
        LoadPlacement(initialisedAt);
    }

    static void LoadPlacement(float from)
    {
        var s = StandInAds.Current.VideoAdRewarded;
        placementLoading = true;
        placementFills = s.Fill;
        placementReadyAt = from + MathF.Max(0f, s.LoadSeconds);
    }

    /// <summary>The default placement has a video ready.</summary>
    public static bool IsReady() => isInitialized && placementLoading && placementFills && GameTime.UnscaledTime >= placementReadyAt;

    public static void Show(ShowOptions options)
    {
        var callback = options.resultCallback;
        if (!IsReady() || !AdOverlay.ShowRewardedVideo("Video Ads", StandInAds.Current.VideoAdRewarded.VideoSeconds, watched =>
            {
                // The next video starts loading once this one is gone.
                LoadPlacement(GameTime.UnscaledTime);
                var result = watched ? ShowResult.Finished : ShowResult.Skipped;
                AdNetworkEvents.Post(() => callback?.Invoke(result));
            }))
        {
            AdNetworkEvents.Post(() => callback?.Invoke(ShowResult.Failed));
            return;
        }
        placementLoading = false;
    }
}
