using System.CommandLine;
using System.Globalization;

namespace Brakko.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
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

    public int ScreenshotFrame { get; set; } = 30;

    public int? ExitAfterFrames { get; set; }

    /// <summary>Pixels kept clear at the top, right, bottom and left, as a phone's cut-outs would (none by default).</summary>
    public (int top, int right, int bottom, int left)? SafeInsets { get; set; }

    /// <summary>Benchmarks: run frames as fast as they go (no fixed step, no vertical sync).</summary>
    public bool Unthrottled { get; set; }

    /// <summary>Largest window side: beyond this no screen shows it, and the software renderer would stall on it.</summary>
    public const int MaxSide = 8192;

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
        if (w < 64 || h < 64 || w > MaxSide || h > MaxSide)
        {
            return null;
        }
        return (w, h);
    }

    /// <summary>Parses "T,R,B,L" pixel insets (0 to 4096 each). Null when malformed or out of range.</summary>
    public static (int top, int right, int bottom, int left)? ParseInsets(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4)
        {
            return null;
        }
        var v = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out v[i]) || v[i] > 4096)
            {
                return null;
            }
        }
        return (v[0], v[1], v[2], v[3]);
    }
}

/// <summary>The command line: System.CommandLine for parsing and --help, our own checks for values.</summary>
public static class CommandLine
{
    public const int BadOptionExitCode = 2;

    /// <summary>Parses the arguments. Returns the options, or an exit code when the program should stop (help shown, bad value).</summary>
    public static (HostOptions? options, int exitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        var size = new Option<string?>("--size") { Description = "Window size in pixels, for example 540x960", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for progress, settings, logs and screenshots", HelpName = "DIR" };
        var seed = new Option<string?>("--seed") { Description = "Seed for the game's random numbers", HelpName = "N" };
        var debug = new Option<bool>("--debug") { Description = "Debug mode" };
        var startScene = new Option<string?>("--start-scene") { Description = "Screen to load once the start menu has set up the session", HelpName = "NAME" };
        var script = new Option<string?>("--script") { Description = "Play timed input from a script file (see README)", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Watch a recorded game (replays/last.txt, replays/best.txt in the data folder)", HelpName = "FILE" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the frame given by --at-frame", HelpName = "FILE" };
        var atFrame = new Option<string?>("--at-frame") { Description = "Frame for --screenshot (default 30)", HelpName = "N" };
        var exitAfter = new Option<string?>("--exit-after-frames") { Description = "Quit after this many frames", HelpName = "N" };
        var safeInsets = new Option<string?>("--safe-insets") { Description = "Pixels the screens keep clear at the top, right, bottom and left, as on a phone with cut-outs", HelpName = "T,R,B,L" };

        var root = new RootCommand("Brakko: swipe to throw shuriken, kunai and bombs at the numbered blocks.");
        foreach (var o in new Option[] { size, fullscreen, dataDir, seed, debug, startScene, script, replay, screenshot, atFrame, exitAfter, safeInsets })
        {
            root.Options.Add(o);
        }

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine("brakko: " + result.Errors[0].Message);
            return (null, BadOptionExitCode);
        }
        if (result.Action != null && result.CommandResult.Command == root && IsHelp(args))
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return (null, 0);
        }

        var o2 = new HostOptions
        {
            FullScreen = result.GetValue(fullscreen),
            DataDir = result.GetValue(dataDir),
            Debug = result.GetValue(debug),
            StartScene = result.GetValue(startScene),
            ScriptFile = result.GetValue(script),
            ReplayFile = result.GetValue(replay),
            ScreenshotFile = result.GetValue(screenshot),
        };
        string? sizeText = result.GetValue(size);
        if (sizeText != null)
        {
            var parsed = HostOptions.ParseSize(sizeText);
            if (parsed == null)
            {
                error.WriteLine("brakko: invalid --size '" + Printable(sizeText) + "': expected WxH between 64 and " + HostOptions.MaxSide + ", for example 540x960.");
                return (null, BadOptionExitCode);
            }
            (o2.Width, o2.Height) = parsed.Value;
        }
        string? insetsText = result.GetValue(safeInsets);
        if (insetsText != null)
        {
            o2.SafeInsets = HostOptions.ParseInsets(insetsText);
            if (o2.SafeInsets == null)
            {
                error.WriteLine("brakko: invalid --safe-insets '" + insetsText + "': expected four pixel counts T,R,B,L from 0 to 4096, for example 60,0,40,0.");
                return (null, BadOptionExitCode);
            }
        }
        if (!TryNumber(result.GetValue(seed), "--seed", int.MinValue, "a whole number", error, out int? seedValue)
            || !TryNumber(result.GetValue(atFrame), "--at-frame", 1, "a frame number from 1 to " + HostOptions.MaxFrames, error, out int? at, HostOptions.MaxFrames)
            || !TryNumber(result.GetValue(exitAfter), "--exit-after-frames", 1, "a frame count from 1 to " + HostOptions.MaxFrames, error, out int? exitAfterFrames, HostOptions.MaxFrames))
        {
            return (null, BadOptionExitCode);
        }
        o2.Seed = seedValue;
        o2.ExitAfterFrames = exitAfterFrames;
        if (at != null)
        {
            o2.ScreenshotFrame = at.Value;
        }
        foreach (var (name, path) in new[] { ("--data-dir", o2.DataDir), ("--script", o2.ScriptFile), ("--screenshot", o2.ScreenshotFile) })
        {
            if (path != null && !IsUsablePath(path))
            {
                error.WriteLine("brakko: invalid " + name + " '" + Printable(path) + "': a path may not hold control characters.");
                return (null, BadOptionExitCode);
            }
        }
        if (o2.ScriptFile != null && !File.Exists(o2.ScriptFile))
        {
            error.WriteLine("brakko: script file not found: " + o2.ScriptFile);
            return (null, BadOptionExitCode);
        }
        if (o2.ReplayFile != null && !File.Exists(o2.ReplayFile))
        {
            error.WriteLine("brakko: replay file not found: " + o2.ReplayFile);
            return (null, BadOptionExitCode);
        }
        if (o2.ReplayFile != null && o2.StartScene != null)
        {
            error.WriteLine("brakko: --replay and --start-scene cannot be used together.");
            return (null, BadOptionExitCode);
        }
        if (o2.DataDir != null && o2.DataDir.Trim().Length == 0)
        {
            error.WriteLine("brakko: invalid --data-dir: empty path.");
            return (null, BadOptionExitCode);
        }
        if (o2.StartScene != null && o2.StartScene.Trim().Length == 0)
        {
            error.WriteLine("brakko: invalid --start-scene: empty name.");
            return (null, BadOptionExitCode);
        }
        return (o2, 0);
    }

    /// <summary>A path the system can take: no NUL or other control characters.</summary>
    public static bool IsUsablePath(string path)
    {
        foreach (char c in path)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }
        return path.Length > 0;
    }

    /// <summary>The text with control characters shown as \uXXXX, so the error line stays one readable line.</summary>
    internal static string Printable(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in text)
        {
            sb.Append(char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) : c.ToString());
        }
        return sb.ToString();
    }

    /// <summary>Our own number parsing, so a bad value gets a plain message rather than the parser's type names.</summary>
    static bool TryNumber(string? text, string name, int min, string expected, TextWriter error, out int? value, int max = int.MaxValue)
    {
        value = null;
        if (text == null)
        {
            return true;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
        {
            error.WriteLine("brakko: invalid " + name + " '" + Printable(text) + "': expected " + expected + ".");
            return false;
        }
        value = v;
        return true;
    }

    static bool IsHelp(string[] args)
    {
        foreach (var a in args)
        {
            if (a is "--help" or "-h" or "-?" or "/?" or "/h")
            {
                return true;
            }
        }
        return false;
    }
}
