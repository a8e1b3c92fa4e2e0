using Brakko.Engine;

namespace Brakko.Game.AdNetworks;

/// <summary>Receives the AppLovin stand-in's events on the object registered by name.</summary>
public interface IAppLovinEventReceiver
{
    void ReceiveAppLovinEvent(string ev);
}

/// <summary>The desktop's stand-in for the AppLovin SDK: key, initialisation, the receiving object's name, one interstitial
/// and one rewarded interstitial (default zone) that preload, report ready and show. Events, by name, in the frame after
/// they happen: "DISPLAYEDINTER", "HIDDENINTER", "DISPLAYEDREWARDED", "REWARDAPPROVED" (a video that ran to the end, sent
/// as it closes) and "HIDDENREWARDED".</summary>
public static class AppLovin
{
    public const string DISPLAYED_INTER = "DISPLAYEDINTER";
    public const string HIDDEN_INTER = "HIDDENINTER";
    public const string DISPLAYED_REWARDED = "DISPLAYEDREWARDED";
    public const string REWARD_APPROVED = "REWARDAPPROVED";
    public const string HIDDEN_REWARDED = "HIDDENREWARDED";

    /// <summary>An SDK key: 86 letters, digits, "-" or "_".</summary>
    public const int SDK_KEY_LENGTH = 86;

    sealed class Slot
    {
        public bool Loading;
        public bool WillFill;
        public float ReadyAt;
        public float VideoSeconds;

        public bool Ready => Loading && WillFill && GameTime.UnscaledTime >= ReadyAt;

        public void Load(StandInAd settings)
        {
            Loading = true;
            WillFill = settings.Fill;
            ReadyAt = GameTime.UnscaledTime + MathF.Max(0f, settings.LoadSeconds);
            VideoSeconds = settings.VideoSeconds;
        }
    }

    static string sdkKey = "";
    static string? receiver;
    static readonly Slot inter = new();
    static readonly Slot rewarded = new();

    static AppLovin()
    {
        Engine.Engine.Resetting += () =>
        {
            sdkKey = "";
            receiver = null;
            IsInitialized = false;
            inter.Loading = rewarded.Loading = false;
        };
    }

    public static bool IsInitialized { get; private set; }

    public static void SetSdkKey(string key) => sdkKey = key ?? "";

    /// <summary>Starts the SDK when its key is well formed; the key itself never reaches the log.</summary>
    public static void InitializeSdk()
    {
        if (!IsWellFormedKey(sdkKey))
        {
            Log.Error("AppLovin: the SDK key in the settings is missing or malformed; AppLovin adverts are off.");
            return;
        }
        IsInitialized = true;
    }

    public static bool IsWellFormedKey(string key)
    {
        if (key.Length != SDK_KEY_LENGTH)
        {
            return false;
        }
        foreach (char c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The name of the scene object whose <see cref="IAppLovinEventReceiver"/> gets the events.</summary>
    public static void SetUnityAdListener(string objectName) => receiver = objectName;

    public static void PreloadInterstitial()
    {
        if (IsInitialized && !inter.Loading)
        {
            inter.Load(StandInAds.Current.AppLovinInterstitial);
        }
    }

    public static void LoadRewardedInterstitial()
    {
        if (IsInitialized && !rewarded.Loading)
        {
            rewarded.Load(StandInAds.Current.AppLovinRewarded);
        }
    }

    public static bool HasPreloadedInterstitial() => IsInitialized && inter.Ready;

    public static bool IsIncentInterstitialReady() => IsInitialized && rewarded.Ready;

    public static void ShowInterstitial()
    {
        if (!HasPreloadedInterstitial())
        {
            Log.Warning("AppLovin: no interstitial preloaded; nothing shown.");
            return;
        }
        if (!AdOverlay.ShowInterstitial("AppLovin", () => Send(HIDDEN_INTER)))
        {
            return;
        }
        inter.Loading = false;
        Send(DISPLAYED_INTER);
    }

    public static void ShowRewardedInterstitial()
    {
        if (!IsIncentInterstitialReady())
        {
            Log.Warning("AppLovin: no rewarded video ready; nothing shown.");
            return;
        }
        if (!AdOverlay.ShowRewardedVideo("AppLovin", rewarded.VideoSeconds, RewardedClosed))
        {
            return;
        }
        rewarded.Loading = false;
        Send(DISPLAYED_REWARDED);
    }

    static void RewardedClosed(bool watched)
    {
        if (watched)
        {
            Send(REWARD_APPROVED);
        }
        Send(HIDDEN_REWARDED);
    }

    static void Send(string ev) => AdNetworkEvents.Post(() => Deliver(ev));

    static void Deliver(string ev)
    {
        var target = receiver == null ? null : SceneObject.Find(receiver);
        var r = target?.GetComponent<IAppLovinEventReceiver>();
        if (r == null)
        {
            Log.Warning("AppLovin: no receiver for event " + ev);
            return;
        }
        r.ReceiveAppLovinEvent(ev);
    }
}
