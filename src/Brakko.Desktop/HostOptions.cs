using System.Globalization;
using Brakko.Engine;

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

/// <summary>The command line: our own small parser (a general one cost the start-up tens of milliseconds), with the
/// forms, messages and --help text players already know: <c>--name value</c>, <c>--name=value</c>,
/// <c>--name:value</c>, switches that may take true or false, <c>@file</c> for arguments read from a file.</summary>
public static class CommandLine
{
    public const int BadOptionExitCode = 2;

    const string Description = "Brakko: swipe to throw shuriken, kunai and bombs at the numbered blocks.";

    /// <summary>Every option in the order --help lists them: name, value name (null for a switch), description.</summary>
    static readonly (string name, string? valueName, string description)[] options =
    [
        ("--size", "WxH", "Window size in pixels, for example 540x960"),
        ("--fullscreen", null, "Start in full screen (F11 toggles)"),
        ("--data-dir", "DIR", "Folder for progress, settings, logs and screenshots"),
        ("--seed", "N", "Seed for the game's random numbers"),
        ("--debug", null, "Debug mode"),
        ("--start-scene", "NAME", "Screen to load once the start menu has set up the session"),
        ("--script", "FILE", "Play timed input from a script file (see README)"),
        ("--replay", "FILE", "Watch a recorded game (replays/last.txt, replays/best.txt in the data folder)"),
        ("--screenshot", "FILE", "Save a PNG of the frame given by --at-frame"),
        ("--at-frame", "N", "Frame for --screenshot (default 30)"),
        ("--exit-after-frames", "N", "Quit after this many frames"),
        ("--safe-insets", "T,R,B,L", "Pixels the screens keep clear at the top, right, bottom and left, as on a phone with cut-outs"),
        ("--fixed-step", null, "Run each frame as 1/60 s of game time as fast as frames go (for scripts)"),
    ];

    const int Size = 0, FullScreen = 1, DataDir = 2, Seed = 3, Debug = 4, StartScene = 5, Script = 6, Replay = 7,
        Screenshot = 8, AtFrame = 9, ExitAfter = 10, SafeInsets = 11, FixedStep = 12;

    const string VersionOption = "--version";

    static bool IsHelpToken(string token) => token is "--help" or "-h" or "-?" or "/?" or "/h";

    /// <summary>The --help text.</summary>
    public static string HelpText()
    {
        var rows = new List<(string left, string right)>(options.Length + 2);
        foreach (var (name, valueName, description) in options)
        {
            rows.Add((valueName == null ? name : name + " <" + valueName + ">", description));
        }
        rows.Add(("-?, -h, --help", "Show help and usage information"));
        rows.Add((VersionOption, "Show version information"));
        int column = 0;
        foreach (var (left, _) in rows)
        {
            column = Math.Max(column, left.Length);
        }
        var sb = new System.Text.StringBuilder();
        sb.Append("Description:\n  ").Append(Description).Append("\n\nUsage:\n  Brakko [options]\n\nOptions:\n");
        foreach (var (left, right) in rows)
        {
            sb.Append("  ").Append(left.PadRight(column + 2)).Append(right).Append('\n');
        }
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>Parses the arguments. Returns the options, or an exit code when the program should stop (help or
    /// version shown, bad value).</summary>
    public static (HostOptions? options, int exitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        var tokens = new List<string>(args.Length);
        foreach (var a in args)
        {
            if (a.Length > 1 && a[0] == '@')
            {
                string file = a[1..];
                // Read like every other file: a pipe or a device is refused at once, and the size is bounded.
                var read = Brakko.Engine.SafeFile.Read(file, Brakko.Engine.SafeFile.DocumentLimit);
                if (read.Status == Brakko.Engine.FileReadStatus.Missing)
                {
                    error.WriteLine("brakko: Response file not found '" + Printable(file) + "'.");
                    return (null, BadOptionExitCode);
                }
                if (!read.Ok)
                {
                    error.WriteLine("brakko: cannot read response file '" + Printable(file) + "': " + read.Problem + ".");
                    return (null, BadOptionExitCode);
                }
                using var reader = new StringReader(Brakko.Engine.SafeFile.DecodeText(read.Bytes!));
                for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
                {
                    SplitLine(line, tokens);
                }
            }
            else
            {
                tokens.Add(a);
            }
        }

        var values = new List<string>?[options.Length];
        var switches = new bool[options.Length];
        string? unrecognized = null;
        var missing = new bool[options.Length];
        bool help = false, version = false, others = false, literal = false;
        for (int i = 0; i < tokens.Count; i++)
        {
            string t = tokens[i];
            if (literal)
            {
                unrecognized ??= t;
                continue;
            }
            if (t == "--")
            {
                literal = true;
                continue;
            }
            if (IsHelpToken(t))
            {
                help = true;
                continue;
            }
            if (t == VersionOption)
            {
                version = true;
                continue;
            }
            others = true;
            string name = t;
            string? attached = null;
            int cut = t.StartsWith("--", StringComparison.Ordinal) ? t.IndexOfAny(['=', ':'], 2) : -1;
            if (cut > 2)
            {
                name = t[..cut];
                attached = t[(cut + 1)..];
            }
            int o = Find(name);
            if (o < 0)
            {
                unrecognized ??= t;
                continue;
            }
            if (options[o].valueName == null)
            {
                // A switch: on by itself, or given true or false.
                switches[o] = true;
                string? value = attached;
                if (value == null && i + 1 < tokens.Count && bool.TryParse(tokens[i + 1], out _))
                {
                    value = tokens[++i];
                }
                if (value != null)
                {
                    if (!bool.TryParse(value, out _))
                    {
                        unrecognized ??= value;
                        continue;
                    }
                    (values[o] ??= new()).Add(value);
                }
                continue;
            }
            // An option with a value takes the next argument, whatever it looks like.
            string? v = attached is { Length: > 0 } ? attached : i + 1 < tokens.Count ? tokens[++i] : null;
            if (v == null)
            {
                missing[o] = true;
                continue;
            }
            (values[o] ??= new()).Add(v);
        }

        if (help)
        {
            output.Write(HelpText());
            return (null, 0);
        }
        if (version)
        {
            if (others || unrecognized != null)
            {
                error.WriteLine("brakko: --version option cannot be combined with other arguments.");
                return (null, BadOptionExitCode);
            }
            output.WriteLine(VersionText());
            return (null, 0);
        }
        if (unrecognized != null)
        {
            error.WriteLine("brakko: Unrecognized command or argument '" + unrecognized + "'.");
            return (null, BadOptionExitCode);
        }
        for (int o = 0; o < options.Length; o++)
        {
            if (missing[o] && values[o] == null)
            {
                error.WriteLine("brakko: Required argument missing for option: '" + options[o].name + "'.");
                return (null, BadOptionExitCode);
            }
            if (values[o] is { Count: > 1 } several)
            {
                error.WriteLine("brakko: Option '" + options[o].name + "' expects a single argument but " + several.Count + " were provided.");
                return (null, BadOptionExitCode);
            }
        }

        string? Value(int o) => values[o]?[0];
        bool On(int o) => switches[o] && (values[o] == null || bool.Parse(values[o]![0]));

        var o2 = new HostOptions
        {
            FullScreen = On(FullScreen),
            DataDir = Value(DataDir),
            Debug = On(Debug),
            StartScene = Value(StartScene),
            ScriptFile = Value(Script),
            ReplayFile = Value(Replay),
            ScreenshotFile = Value(Screenshot),
            FixedStep = On(FixedStep),
        };
        string? sizeText = Value(Size);
        if (sizeText != null)
        {
            var parsed = HostOptions.ParseSize(sizeText);
            if (parsed == null)
            {
                error.WriteLine("brakko: invalid --size '" + Printable(sizeText) + "': expected WxH between " + Screen.MinSide + " and " + Screen.MaxSide + ", for example 540x960.");
                return (null, BadOptionExitCode);
            }
            (o2.Width, o2.Height) = parsed.Value;
        }
        string? insetsText = Value(SafeInsets);
        if (insetsText != null)
        {
            o2.SafeInsets = HostOptions.ParseInsets(insetsText);
            if (o2.SafeInsets == null)
            {
                error.WriteLine("brakko: invalid --safe-insets '" + insetsText + "': expected four pixel counts T,R,B,L from 0 to 4096, for example 60,0,40,0.");
                return (null, BadOptionExitCode);
            }
        }
        if (!TryNumber(Value(Seed), "--seed", int.MinValue, "a whole number", error, out int? seedValue)
            || !TryNumber(Value(AtFrame), "--at-frame", 1, "a frame number from 1 to " + HostOptions.MaxFrames, error, out int? at, HostOptions.MaxFrames)
            || !TryNumber(Value(ExitAfter), "--exit-after-frames", 1, "a frame count from 1 to " + HostOptions.MaxFrames, error, out int? exitAfterFrames, HostOptions.MaxFrames))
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
        if (o2.ScreenshotFile != null && ScreenshotNameProblem(o2.ScreenshotFile) is string shotProblem)
        {
            error.WriteLine("brakko: invalid --screenshot '" + Printable(o2.ScreenshotFile) + "': " + shotProblem + ".");
            return (null, BadOptionExitCode);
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

    /// <summary>Why a screenshot may not be saved under this name, or null when it may: only a name ending in ".png",
    /// and never over anything but a regular file (a pipe would block the write, a link would be followed).</summary>
    public static string? ScreenshotNameProblem(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(path).Length <= 4)
        {
            return "a screenshot is saved only under a file name that ends in .png";
        }
        var kind = Brakko.Engine.SafeFile.KindOf(path);
        return kind is Brakko.Engine.PathKind.Missing or Brakko.Engine.PathKind.Regular ? null : Brakko.Engine.SafeFile.DescribeKind(kind);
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

    static int Find(string name)
    {
        for (int i = 0; i < options.Length; i++)
        {
            if (options[i].name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>What --version prints: the program's version as built.</summary>
    static string VersionText()
    {
        var asm = typeof(CommandLine).Assembly;
        var info = (System.Reflection.AssemblyInformationalVersionAttribute?)Attribute.GetCustomAttribute(asm, typeof(System.Reflection.AssemblyInformationalVersionAttribute));
        return info?.InformationalVersion ?? asm.GetName().Version?.ToString() ?? "";
    }

    /// <summary>One line of an @file: arguments split at spaces, double quotes keeping spaces in one; a line starting
    /// with # is a comment.</summary>
    static void SplitLine(string line, List<string> tokens)
    {
        string trimmed = line.Trim();
        if (trimmed.Length == 0 || trimmed[0] == '#')
        {
            return;
        }
        var current = new System.Text.StringBuilder();
        bool quoted = false, any = false;
        foreach (char c in trimmed)
        {
            if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any)
                {
                    tokens.Add(current.ToString());
                    current.Clear();
                    any = false;
                }
            }
            else
            {
                current.Append(c);
                any = true;
            }
        }
        if (any)
        {
            tokens.Add(current.ToString());
        }
    }
}
