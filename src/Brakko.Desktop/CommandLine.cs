using System.CommandLine;
using System.Globalization;
using Brakko.Engine;

namespace Brakko.Desktop;

/// <summary>The command line, read by System.CommandLine: <c>--name value</c>, <c>--name=value</c>, <c>--name:value</c>,
/// switches that may take true or false, <c>@file</c> for arguments read from a file, and its --help and --version.
/// Each value is checked here, so a bad one gets a plain message rather than the parser's type names. Against the
/// small parser of our own it replaced, it adds 9 ms to the main thread's start (the "options" phase, 7 to 16 ms) and
/// 4 ms to the first frame (185.5 to 189.5 ms), medians of 12 interleaved starts of the package, the rest overlapping
/// the start-up worker.</summary>
public static class CommandLine
{
    public const int BadOptionExitCode = 2;

    const string Description = "Brakko: swipe to throw shuriken, kunai and bombs at the numbered blocks.";

    /// <summary>The options, each taking its value as text, and the parser's configuration.</summary>
    sealed class Grammar
    {
        public readonly RootCommand Root = new(Description) { HelpName = "Brakko" };
        public readonly Option<string> Size = Value("--size", "WxH", "Window size in pixels, for example 540x960");
        public readonly Option<bool> FullScreen = Switch("--fullscreen", "Start in full screen (F11 toggles)");
        public readonly Option<string> DataDir = Value("--data-dir", "DIR", "Folder for progress, settings, logs and screenshots");
        public readonly Option<string> Seed = Value("--seed", "N", "Seed for the game's random numbers");
        public readonly Option<bool> Debug = Switch("--debug", "Debug mode");
        public readonly Option<string> StartScene = Value("--start-scene", "NAME", "Screen to load once the start menu has set up the session");
        public readonly Option<string> Script = Value("--script", "FILE", "Play timed input from a script file (see README)");
        public readonly Option<string> Replay = Value("--replay", "FILE", "Watch a recorded game (replays/last.txt, replays/best.txt in the data folder)");
        public readonly Option<string> Screenshot = Value("--screenshot", "FILE", "Save a PNG of the frame given by --at-frame");
        public readonly Option<string> AtFrame = Value("--at-frame", "N", "Frame for --screenshot (default 30)");
        public readonly Option<string> ExitAfter = Value("--exit-after-frames", "N", "Quit after this many frames");
        public readonly Option<string> SafeInsets = Value("--safe-insets", "T,R,B,L", "Pixels the screens keep clear at the top, right, bottom and left, as on a phone with cut-outs");
        public readonly Option<bool> FixedStep = Switch("--fixed-step", "Run each frame as 1/60 s of game time as fast as frames go (for scripts)");
        public readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = ReadResponseFile };

        public Grammar()
        {
            // In the order --help lists them, before its own --help and --version.
            var mine = new Option[] { Size, FullScreen, DataDir, Seed, Debug, StartScene, Script, Replay, Screenshot, AtFrame, ExitAfter, SafeInsets, FixedStep };
            // A game takes no "[suggest]" or other directives (see Parse).
            Root.Directives.Clear();
            var own = Root.Options.ToList();
            Root.Options.Clear();
            foreach (var o in mine)
            {
                Root.Options.Add(o);
            }
            foreach (var o in own)
            {
                if (o is System.CommandLine.Help.HelpOption { Action: System.CommandLine.Help.HelpAction help })
                {
                    // One line per option whatever the terminal's width.
                    help.MaxWidth = int.MaxValue;
                }
                Root.Options.Add(o);
            }
        }

        static Option<string> Value(string name, string valueName, string description) => new(name) { HelpName = valueName, Description = description };

        static Option<bool> Switch(string name, string description) => new(name) { Description = description };
    }

    /// <summary>Parses the arguments. Returns the options, or an exit code when the program should stop (help or
    /// version shown, bad value).</summary>
    public static (HostOptions? options, int exitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        // The parser takes leading "[name]" arguments as directives and, having none, would drop them unseen: they
        // are refused like any argument it does not know.
        if (args.Length > 0 && args[0].Length > 2 && args[0][0] == '[' && args[0][1] is not (']' or ':') && args[0][^1] == ']')
        {
            error.WriteLine("brakko: Unrecognized command or argument '" + Printable(args[0]) + "'.");
            return (null, BadOptionExitCode);
        }
        var g = new Grammar();
        var result = g.Root.Parse(args, g.Configuration);
        bool help = result.Action is System.CommandLine.Help.HelpAction;
        if (!help && result.Errors.Count > 0)
        {
            error.WriteLine("brakko: " + result.Errors[0].Message);
            return (null, BadOptionExitCode);
        }
        if (result.Action != null)
        {
            // --help, which wins over everything else, or --version alone: the parser writes them.
            var text = new StringWriter();
            result.Invoke(new InvocationConfiguration { Output = text, Error = text });
            output.Write(text.ToString().ReplaceLineEndings("\n"));
            return (null, 0);
        }

        var o2 = new HostOptions
        {
            FullScreen = result.GetValue(g.FullScreen),
            FixedStep = result.GetValue(g.FixedStep),
            DataDir = result.GetValue(g.DataDir),
            Debug = result.GetValue(g.Debug),
            StartScene = result.GetValue(g.StartScene),
            ScriptFile = result.GetValue(g.Script),
            ReplayFile = result.GetValue(g.Replay),
            ScreenshotFile = result.GetValue(g.Screenshot),
        };
        string? sizeText = result.GetValue(g.Size);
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
        string? insetsText = result.GetValue(g.SafeInsets);
        if (insetsText != null)
        {
            o2.SafeInsets = HostOptions.ParseInsets(insetsText);
            if (o2.SafeInsets == null)
            {
                error.WriteLine("brakko: invalid --safe-insets '" + insetsText + "': expected four pixel counts T,R,B,L from 0 to 4096, for example 60,0,40,0.");
                return (null, BadOptionExitCode);
            }
        }
        if (!TryNumber(result.GetValue(g.Seed), "--seed", int.MinValue, "a whole number", error, out int? seedValue)
            || !TryNumber(result.GetValue(g.AtFrame), "--at-frame", 1, "a frame number from 1 to " + HostOptions.MaxFrames, error, out int? at, HostOptions.MaxFrames)
            || !TryNumber(result.GetValue(g.ExitAfter), "--exit-after-frames", 1, "a frame count from 1 to " + HostOptions.MaxFrames, error, out int? exitAfterFrames, HostOptions.MaxFrames))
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

    /// <summary>The arguments of an @file, read like every other file: a pipe or a device is refused at once and the size
    /// is bounded. Split as the parser splits them: at spaces, double quotes keeping spaces in one, a line starting
    /// with # a comment.</summary>
    static bool ReadResponseFile(string file, out IReadOnlyList<string>? tokens, out string? problem)
    {
        tokens = null;
        problem = null;
        var read = Brakko.Engine.SafeFile.Read(file, Brakko.Engine.SafeFile.DocumentLimit);
        if (read.Status == Brakko.Engine.FileReadStatus.Missing)
        {
            problem = "Response file not found '" + Printable(file) + "'.";
            return false;
        }
        if (!read.Ok)
        {
            problem = "cannot read response file '" + Printable(file) + "': " + read.Problem + ".";
            return false;
        }
        var found = new List<string>();
        using var reader = new StringReader(Brakko.Engine.SafeFile.DecodeText(read.Bytes!));
        for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            SplitLine(line, found);
        }
        tokens = found;
        return true;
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
