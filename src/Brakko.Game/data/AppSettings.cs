using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The app's store identifiers.</summary>
public sealed class PackageInfo
{
    public string Android = "com.merrow.brakko";
    public string iOS = "com.merrow.brakko";
    public string AppleId = "1450000000";
}

/// <summary>The settings asset "Settings/AppSettings": package ids and two values kept for servers the game does not use.</summary>
public sealed class AppSettings
{
    public const string ASSET = "Settings/AppSettings";

    public PackageInfo PackageInfo = new();
    public string AppID = "";
    public string UrlServerApiPrefix = "";

    static AppSettings? entity;

    static AppSettings()
    {
        Engine.Engine.Resetting += () => entity = null;
    }

    /// <summary>The asset, loaded at the first request and kept; null (with an error line) when it cannot be loaded, and the
    /// next request tries again.</summary>
    public static AppSettings? Entity
    {
        get
        {
            if (entity == null)
            {
                entity = Load();
            }
            return entity;
        }
    }

    static AppSettings? Load()
    {
        string? text = BuiltInAssets.LoadText(ASSET);
        if (text != null)
        {
            try
            {
                return JsonRecords.Read<AppSettings>(text);
            }
            catch (System.Text.Json.JsonException e)
            {
                Log.Error("Failed to load AppSettings: " + e.Message);
                return null;
            }
        }
        Log.Error("Failed to load AppSettings");
        return null;
    }
}

/// <summary>App-level helpers.</summary>
public static class AppUtil
{
    /// <summary>The Android store's web address.</summary>
    public const string STORE_WEB_ADDRESS = "https://play.google.com";

    /// <summary>The web address of the app's store page. Without the settings asset the default package id stands in.</summary>
    public static string GetAppUrl()
    {
        string id = AppSettings.Entity?.PackageInfo?.Android ?? new PackageInfo().Android;
        return STORE_WEB_ADDRESS + "/store/apps/details" + "?id=" + Uri.EscapeDataString(id);
    }
}
