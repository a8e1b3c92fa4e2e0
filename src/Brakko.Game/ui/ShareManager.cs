using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The share action. A desktop has no share sheet: the text goes to the system clipboard and a notice says so.</summary>
public sealed class ShareManager : Component
{
    public const string SHARE_EVENT = "EventShareSocial";
    public const string SHARE_TITLE = "Brakko #brakko";
    public const string SETTINGS_ASSET = "Settings/ShareSettings";

    /// <summary>What is shared: the title line, then the link to the game's web page.</summary>
    public static string ShareText => SHARE_TITLE + "\n" + ShareSettings.Entity.WebPage;

    public void OnClickShare()
    {
        GameSession.Instance.LogAnalyticsEvent(SHARE_EVENT);
        bool copied = AppHost.CopyToClipboard(ShareText);
        if (copied)
        {
            Log.Info("Share text copied to the clipboard.");
        }
        else
        {
            Log.Warning("Could not put the share text on the clipboard.");
        }
        ScreenNotice.ShowOnTop(copied ? "Link copied! Paste it anywhere to share." : "Couldn't reach the clipboard. Try again.", failed: !copied);
    }
}

/// <summary>The share settings asset: the game's web page, shared after the title line.</summary>
public sealed class ShareSettings
{
    public const string DEFAULT_WEB_PAGE = "https://play.google.com/store/apps/details?id=com.merrow.brakko";

    public string WebPage = DEFAULT_WEB_PAGE;

    static ShareSettings? entity;

    static ShareSettings()
    {
        Engine.Engine.Resetting += () => entity = null;
    }

    /// <summary>Loaded at the first request and kept; a missing or broken asset logs and keeps the built-in address.</summary>
    public static ShareSettings Entity
    {
        get
        {
            if (entity != null)
            {
                return entity;
            }
            var text = BuiltInAssets.LoadText(ShareManager.SETTINGS_ASSET);
            var loaded = new ShareSettings();
            if (text == null)
            {
                Log.Error("Failed to load " + ShareManager.SETTINGS_ASSET);
            }
            else
            {
                try
                {
                    loaded = JsonRecords.Read<ShareSettings>(text);
                }
                catch (System.Text.Json.JsonException e)
                {
                    Log.Error("Failed to load " + ShareManager.SETTINGS_ASSET + ". Message = " + e.Message);
                }
            }
            if (string.IsNullOrWhiteSpace(loaded.WebPage))
            {
                loaded.WebPage = DEFAULT_WEB_PAGE;
            }
            return entity = loaded;
        }
    }
}
