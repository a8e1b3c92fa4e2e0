using System.CommandLine;
using System.Globalization;
using Brakko.Engine;

namespace Brakko.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Set together with Height from --size; both stay null when the option is not given.
    /// </summary>
    public int? Width { get; set; }

    public int? Height { get; set; }

    public bool FullScreen { get; set; }

    public string? DataDir { get; set; }

    public int? Seed { get; set; }

    public bool Debug { get; set; }

    public string? StartScene { get; set; }

    public string? ScriptFile { get; set; }

    /// <summary>A recorded game to watch once the start menu has set up the session.</summary>
    public string? ReplayFile { get; set; }

    public string? ScreenshotFile { get; set; }

    /// <summary>
    /// Parse overwrites this only when --at-frame is given, so 30 is the real default that the help
    /// text quotes.
    /// </summary>
    public int ScreenshotFrame { get; set; } = 30;

    public int? ExitAfterFrames { get; set; }

    /// <summary>Pixels kept clear at the top, right, bottom and left, as a phone's cut-outs would (none by default).</summary>
    public (int top, int right, int bottom, int left)? SafeInsets { get; set; }

    /// <summary>The window opens at exactly Width × Height even where the display is smaller (a replay's size, which its
    /// play field depends on); a size from the command line is fitted to the display.</summary>
    public bool ExactSize { get; set; }

    /// <summary>Benchmarks: run frames as fast as they go (no fixed step, no vertical sync).</summary>
    public bool Unthrottled { get; set; }

    /// <summary>Scripted runs: each frame is a sixtieth of a second of game time, run as soon as the last one is done,
    /// so a script's frames play out as they would at 60 a second without waiting on the clock.</summary>
    public bool FixedStep { get; set; }

    /// <summary>Largest frame number or count: a day at 60 frames a second.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 24;

    /// <summary>Parses "540x960". Null when malformed or out of range.</summary>
    public static (int w, int h)? ParseSize(string text)
    {
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == text.Length - 1)
        {
            return null;
        }
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            return null;
        }
        if (!Screen.IsAllowedSize(w, h))
        {
            return null;
        }
        return (w, h);
    }

    /// <summary>Parses "T,R,B,L" pixel insets (0 to 4096 each). Null when malformed or out of range.</summary>
    public static (int top, int right, int bottom, int left)? ParseInsets(string text)
    {
        // Split keeps empty pieces, so "60,,40,0" still counts four parts and is refused by the
        // number parsing below.
        var parts = text.Split(',');
        if (parts.Length != 4)
        {
            return null;
        }
        var v = new int[4];
        for (int i = 0; i < 4; i++)
        {
            // Trim allows "60, 0, 40, 0". No test for negatives is needed, since NumberStyles.None
            // already refuses a minus sign.
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out v[i]) || v[i] > 4096)
            {
                return null;
            }
        }
        return (v[0], v[1], v[2], v[3]);
    }
}
