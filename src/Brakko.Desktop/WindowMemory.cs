using Brakko.Engine;

namespace Brakko.Desktop;

/// <summary>The window's size, place and full-screen state, kept in the settings store and brought back at the next start,
/// clamped to the display, unless the command line gives a size or full screen.</summary>
public static class WindowMemory
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";

    /// <summary>Smallest window brought back (a window shrunk to nothing would look like no window).</summary>
    const int MinSide = 180;

    /// <summary>Whether this run uses and keeps the remembered window: not when the command line sets the size.</summary>
    public static bool Applies(HostOptions options) => options.Width == null && !options.FullScreen;

    /// <summary>The remembered windowed size within the display, or null when none is kept.</summary>
    public static (int w, int h)? Size(int displayWidth, int displayHeight)
    {
        if (!SettingsStore.HasKey(WidthKey) || !SettingsStore.HasKey(HeightKey))
        {
            return null;
        }
        int w = SettingsStore.GetInt(WidthKey), h = SettingsStore.GetInt(HeightKey);
        if (displayWidth > 0 && displayHeight > 0)
        {
            w = Math.Min(w, displayWidth);
            h = Math.Min(h, displayHeight);
        }
        w = Math.Clamp(w, MinSide, Screen.MaxSide);
        h = Math.Clamp(h, MinSide, Screen.MaxSide);
        return (w, h);
    }

    /// <summary>The remembered top-left corner, moved so the whole window is on the display; null when none is kept.</summary>
    public static (int x, int y)? Position(int width, int height, int displayWidth, int displayHeight)
    {
        if (!SettingsStore.HasKey(XKey) || !SettingsStore.HasKey(YKey))
        {
            return null;
        }
        int x = SettingsStore.GetInt(XKey), y = SettingsStore.GetInt(YKey);
        if (displayWidth > 0 && displayHeight > 0)
        {
            x = Math.Clamp(x, 0, Math.Max(0, displayWidth - width));
            y = Math.Clamp(y, 0, Math.Max(0, displayHeight - height));
        }
        return (x, y);
    }

    public static bool FullScreen => SettingsStore.GetInt(AppHost.FullScreenKey, 0) != 0;

    public static void SaveWindowed(int width, int height, int x, int y)
    {
        SettingsStore.SetInt(WidthKey, width);
        SettingsStore.SetInt(HeightKey, height);
        SettingsStore.SetInt(XKey, x);
        SettingsStore.SetInt(YKey, y);
    }

    public static void SaveFullScreen(bool on) => SettingsStore.SetInt(AppHost.FullScreenKey, on ? 1 : 0);
}
