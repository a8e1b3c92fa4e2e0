using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The settings asset "Settings/AdSettings": the ad networks' identifiers, and how the desktop's stand-in networks
/// behave (load times, fill, video length).</summary>
public sealed class AdSettings
{
    public const string ASSET_PATH = "Settings/AdSettings";

    static AdSettings? _entity;

    static AdSettings()
    {
        Engine.Engine.Resetting += () => _entity = null;
    }

    public Admob Admob = new();
    public VideoAd VideoAd = new();
    public string AppLovinAppId = "";
    public int AdTopFrequency;
    public int AdGameOverFrequency;
    public int AdVideoFrequency;

    /// <summary>The second network's SDK key. A secret: never logged or shown.</summary>
    public string AppLovinSdkKey = "";

    public StandInAds StandIn = new();

    /// <summary>The asset, loaded at the first use and kept; null (with an error line) while it cannot be loaded.</summary>
    public static AdSettings? Entity
    {
        get
        {
            if (_entity != null)
            {
                return _entity;
            }
            string? text = BuiltInAssets.LoadText(ASSET_PATH);
            if (text == null)
            {
                Log.Error("Failed to load AdSettings");
                return null;
            }
            try
            {
                _entity = JsonRecords.Read<AdSettings>(text);
            }
            catch (System.Text.Json.JsonException e)
            {
                Log.Error("Failed to load AdSettings. Message = " + e.Message);
            }
            return _entity;
        }
    }
}

/// <summary>AdMob identifiers per platform.</summary>
public sealed class Admob
{
    public Android Android = new();
    public IOS IOS = new();
}

/// <summary>AdMob ad units and app id on Android (the ones the game reads).</summary>
public sealed class Android
{
    public string TopAdId = "";
    public string GameOverAdId = "";
    public string AppID = "";
}

/// <summary>AdMob ad units and app id on iOS (carried, not read).</summary>
public sealed class IOS
{
    public string TopAdId = "";
    public string GameOverAdId = "";
    public string AppID = "";
}

/// <summary>The video ad service's game ids.</summary>
public sealed class VideoAd
{
    public string AndoridAdId = "";
    public string iOSAdId = "";
    public string AppID = "";
}

/// <summary>How one stand-in advert behaves: seconds until it has loaded (real time), whether the network has one to give
/// at all, and for videos their length.</summary>
public sealed class StandInAd
{
    public float LoadSeconds = 2f;
    public bool Fill = true;
    public float VideoSeconds = 8f;
}

/// <summary>The desktop's stand-in networks.</summary>
public sealed class StandInAds
{
    public StandInAd AdmobInterstitial = new();
    public StandInAd AppLovinInterstitial = new();
    public StandInAd AppLovinRewarded = new();
    public StandInAd VideoAdRewarded = new();

    /// <summary>Whether this device supports the video ad service.</summary>
    public bool VideoAdSupported = true;

    /// <summary>Seconds the video ad service takes to initialise.</summary>
    public float VideoAdInitSeconds = 1f;

    /// <summary>Seconds before an interstitial's close control shows.</summary>
    public float InterstitialCloseSeconds = 3f;

    /// <summary>No network has anything to show (the defaults of a missing asset, and of tests that want no adverts).</summary>
    public void NoFill()
    {
        AdmobInterstitial.Fill = false;
        AppLovinInterstitial.Fill = false;
        AppLovinRewarded.Fill = false;
        VideoAdRewarded.Fill = false;
    }

    /// <summary>The settings in force: the asset's, or nothing to show when it is missing.</summary>
    internal static StandInAds Current => AdSettings.Entity?.StandIn ?? missing;

    static readonly StandInAds missing = CreateMissing();

    static StandInAds CreateMissing()
    {
        var s = new StandInAds();
        s.NoFill();
        s.VideoAdSupported = false;
        return s;
    }
}
