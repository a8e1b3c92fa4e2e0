using Brakko.Engine;

namespace Brakko.Game.AdNetworks;

/// <summary>The desktop's stand-in for the AdMob SDK: initialise with an app id.</summary>
public static class MobileAds
{
    static MobileAds()
    {
        Engine.Engine.Resetting += () => AppId = null;
    }

    /// <summary>The app id given at initialisation; null before it.</summary>
    public static string? AppId { get; private set; }

    public static bool IsInitialized => !string.IsNullOrEmpty(AppId);

    public static void Initialize(string appId)
    {
        if (string.IsNullOrEmpty(appId))
        {
            Log.Error("AdMob: no app id in the settings; no adverts will load.");
            return;
        }
        AppId = appId;
    }
}

/// <summary>An ad request; declares the devices that get test adverts.</summary>
public sealed class AdRequest
{
    AdRequest(List<string> testDevices)
    {
        TestDevices = testDevices;
    }

    public IReadOnlyList<string> TestDevices { get; }

    public sealed class Builder
    {
        readonly List<string> devices = new();

        public Builder AddTestDevice(string deviceId)
        {
            devices.Add(deviceId);
            return this;
        }

        public AdRequest Build() => new(new List<string>(devices));
    }
}

/// <summary>One AdMob interstitial for an ad unit: load with a request, ask whether loaded, show, destroy; its opening
/// and closed events arrive in the frame after the advert opened or closed. The load takes the stand-in's load time and
/// gives an advert only when the settings say the network has one.</summary>
public sealed class InterstitialAd
{
    enum State
    {
        Idle,
        Loading,
        Shown,
        Destroyed,
    }

    State state;
    float readyAt;
    bool willFill;

    public InterstitialAd(string adUnitId)
    {
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>The handlers subscribed now (for checks).</summary>
    public int SubscriberCount => (OnAdOpening?.GetInvocationList().Length ?? 0) + (OnAdClosed?.GetInvocationList().Length ?? 0);

    public bool IsDestroyed => state == State.Destroyed;

    public void LoadAd(AdRequest request)
    {
        if (state == State.Destroyed)
        {
            return;
        }
        if (!MobileAds.IsInitialized || string.IsNullOrEmpty(AdUnitId))
        {
            // Nothing to load from; the object stays unloaded.
            Log.Warning("AdMob: interstitial not loaded (no app id or ad unit).");
            return;
        }
        var settings = StandInAds.Current.AdmobInterstitial;
        state = State.Loading;
        willFill = settings.Fill;
        readyAt = GameTime.UnscaledTime + MathF.Max(0f, settings.LoadSeconds);
    }

    public bool IsLoaded() => state == State.Loading && willFill && GameTime.UnscaledTime >= readyAt;

    public void Show()
    {
        if (!IsLoaded())
        {
            Log.Warning("AdMob: interstitial shown before it loaded; nothing shown.");
            return;
        }
        if (!AdOverlay.ShowInterstitial("AdMob", Closed))
        {
            return;
        }
        // One advert per load.
        state = State.Shown;
        AdNetworkEvents.Post(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    void Closed() => AdNetworkEvents.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));

    public void Destroy()
    {
        state = State.Destroyed;
    }
}
