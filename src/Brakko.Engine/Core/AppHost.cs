namespace Brakko.Engine;

/// <summary>What the game asks of the program that hosts it: quitting, opening addresses, the clipboard, focus changes.</summary>
public static class AppHost
{
    /// <summary>The session's debug mode (command line --debug).</summary>
    public static bool DebugMode { get; set; }

    /// <summary>Set by the host; the game calls <see cref="Quit"/>.</summary>
    public static Action? QuitRequested { get; set; }

    /// <summary>Set by the host: opens an address with the desktop's handler. Returns false when nothing could open it.</summary>
    public static Func<string, bool>? UrlOpener { get; set; }

    /// <summary>Set by the host: puts text on the system clipboard. Returns false on failure.</summary>
    public static Func<string, bool>? ClipboardWriter { get; set; }

    /// <summary>Raised by the host when the window loses focus.</summary>
    public static event Action? FocusLost;

    /// <summary>Raised by the host when the window gains focus again.</summary>
    public static event Action? FocusGained;

    /// <summary>Set by the game: shows a short message, with an optional detail line, over whatever is on screen; the flag
    /// marks something that could not be done.</summary>
    public static Action<string, string?, bool>? NoticeShower { get; set; }

    /// <summary>Set by the game: takes the notice off the screen at once (so a screenshot shows the game, not the last
    /// screenshot's notice).</summary>
    public static Action? NoticeHider { get; set; }

    public static bool QuitWasRequested { get; private set; }

    /// <summary>The settings-store key the window keeps its full-screen state under.</summary>
    public const string FullScreenKey = "WindowFullScreen";

    /// <summary>Set by the host: whether the window is full screen.</summary>
    public static Func<bool>? IsFullScreen { get; set; }

    /// <summary>Set by the host: switches full screen on or off (and remembers it).</summary>
    public static Action<bool>? SetFullScreen { get; set; }

    public static void Quit()
    {
        QuitWasRequested = true;
        Log.Info("Quit requested.");
        QuitRequested?.Invoke();
    }

    public static bool OpenUrl(string url)
    {
        if (UrlOpener == null)
        {
            Log.Info("No URL handler; not opened: " + url);
            return false;
        }
        return UrlOpener(url);
    }

    /// <summary>A short message for the player; only logged when the game shows none.</summary>
    public static void ShowNotice(string message, string? detail = null, bool failed = false)
    {
        if (NoticeShower == null)
        {
            Log.Info(detail == null ? "Notice: " + message : "Notice: " + message + " " + detail);
            return;
        }
        NoticeShower(message, detail, failed);
    }

    public static void HideNotice() => NoticeHider?.Invoke();

    public static bool CopyToClipboard(string text) => ClipboardWriter?.Invoke(text) ?? false;

    public static void RaiseFocusLost()
    {
        if (InputReplay.Playing)
        {
            return;
        }
        if (InputReplay.Recording)
        {
            InputReplay.RecordFocus(false);
        }
        FocusLostCore();
    }

    public static void RaiseFocusGained()
    {
        if (InputReplay.Playing)
        {
            return;
        }
        if (InputReplay.Recording)
        {
            InputReplay.RecordFocus(true);
        }
        FocusGainedCore();
    }

    internal static void FocusLostCore() => FocusLost?.Invoke();

    internal static void FocusGainedCore() => FocusGained?.Invoke();

    /// <summary>Today's date where the player is. Tests set it.</summary>
    public static Func<DateOnly> Today { get; set; } = () => DateOnly.FromDateTime(DateTime.Now);

    internal static void Reset()
    {
        QuitWasRequested = false;
        FocusLost = null;
        FocusGained = null;
        Today = () => DateOnly.FromDateTime(DateTime.Now);
    }
}
