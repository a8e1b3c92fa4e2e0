using System.Globalization;
using System.Numerics;
using System.Text;

namespace Brakko.Engine;

/// <summary>The kinds of timed input a script or a recorded game holds.</summary>
public enum InputEventKind
{
    Down,
    Move,
    Up,
    KeyDown,
    KeyUp,
    Cancel,
    FocusLost,
    FocusGained,
    Resize,
    Hover,
    Scroll,
    Screenshot,
    Quit,

    /// <summary>Finger 0 goes down on the widget named <see cref="InputEvent.Text"/>, wherever it is on that frame.</summary>
    TapWidget,
}

/// <summary>One timed input. Positions are in the logical 540×960 window (origin top-left, y down); a resize carries the
/// new screen size in pixels as its position. <see cref="Text"/> is a key's name, a screenshot's file or a widget's name;
/// <see cref="Amount"/> is a scroll's steps.</summary>
public readonly record struct InputEvent(int Frame, InputEventKind Kind, int Finger = 0, Vector2 Position = default, string? Text = null, float Amount = 0);

/// <summary>The logical window scripts and recorded games are written in, and its one mapping to the engine's screen
/// (pixels, origin bottom-left, y up).</summary>
public static class LogicalScreen
{
    public const float Width = 540f;
    public const float Height = 960f;

    public static Vector2 ToScreen(Vector2 logical) =>
        new(logical.X * Screen.Width / Width, Screen.Height - logical.Y * Screen.Height / Height);

    public static Vector2 ToLogical(Vector2 screen) =>
        new(screen.X * Width / Screen.Width, (Screen.Height - screen.Y) * Height / Screen.Height);
}

/// <summary>The text form of timed input, for demos, tests and recorded games. One command a line:
/// <code>
/// at FRAME down X Y         finger down (X, Y in the logical 540×960 window, origin top-left, y down)
/// at FRAME move X Y         finger moves
/// at FRAME up               finger lifts
/// at FRAME hover X Y        the mouse rests there, no button held
/// at FRAME tap X Y          down, and up two frames later
/// at FRAME tap "NAME"       the same on the widget of that name, wherever it is on that frame
/// at FRAME down "NAME"      finger down on that widget
/// at FRAME swipe X1 Y1 X2 Y2 N   down at the start, N frames of movement, up the frame after
/// at FRAME key NAME         key pressed this frame, released the next ("Escape", "Space", "P", …)
/// at FRAME keydown NAME / keyup NAME
/// at FRAME scroll STEPS     mouse wheel
/// at FRAME screenshot FILE  save the frame as PNG (relative names go to the data folder)
/// at FRAME resize W H       resize the window to W×H pixels, as a drag of its border would
/// at FRAME cancel           every touch ends as cancelled
/// at FRAME blur / focus     the window loses or gains the focus
/// at FRAME quit             close the program
/// </code>
/// down, move and up take "finger N" at the end for a finger other than the first. FRAME counts steps from 1; "3.5s"
/// means seconds (at 60 frames a second). '#' starts a comment; a line "# KEY VALUE" is also a header entry.</summary>
public static class InputScript
{
    /// <summary>Longest swipe: ten seconds of movement.</summary>
    public const int MaxSwipeFrames = 600;

    /// <summary>Positions, in the logical window, stay within this far of it.</summary>
    public const float MaxCoordinate = 10000f;

    /// <summary>Most mouse-wheel steps in one command.</summary>
    public const float MaxScroll = 1000f;

    /// <summary>Most events in one script, so no script can exhaust memory.</summary>
    public const int MaxEvents = 1_000_000;

    /// <summary>The last frame a script may name: a day.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 24;

    /// <summary>The commands a recorded game is written in: what the input system was fed, one event a line.</summary>
    static readonly string[] RecordedCommands = ["down", "move", "up", "keydown", "keyup", "cancel", "blur", "focus", "resize"];

    /// <summary>Reads the events, ordered by frame (events of one frame keep their written order), and the header
    /// entries. Throws <see cref="FormatException"/> naming the line of a bad command.</summary>
    public static List<InputEvent> Parse(string text, Dictionary<string, string>? header = null) => Parse(text, header, recorded: false);

    /// <summary>Reads a recorded game's events: only the commands a recording writes, at whole frames that never go
    /// backwards, so a file that is not a record is refused rather than half played.</summary>
    public static List<InputEvent> ParseRecorded(string text, Dictionary<string, string> header) => Parse(text, header, recorded: true);

    static List<InputEvent> Parse(string text, Dictionary<string, string>? header, bool recorded)
    {
        var list = new List<InputEvent>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string line = raw.Trim();
            if (line.StartsWith('#'))
            {
                var h = line[1..].Trim();
                int sp = h.IndexOf(' ');
                if (header != null && sp > 0)
                {
                    header[h[..sp]] = h[(sp + 1)..].Trim();
                }
                continue;
            }
            try
            {
                var w = Words(line);
                if (w.Count == 0)
                {
                    continue;
                }
                if (recorded)
                {
                    CheckRecorded(w, list);
                }
                ParseLine(w, list);
                if (list.Count > MaxEvents)
                {
                    throw new FormatException("the script holds more than " + MaxEvents + " steps");
                }
            }
            catch (FormatException e)
            {
                throw new FormatException("line " + lineNo + ": " + e.Message + " (" + Printable(line) + ")", e);
            }
        }
        // Stable by frame: a tap's lift or a swipe's moves fall between later lines.
        var ordered = list.Select((a, i) => (a, i)).OrderBy(p => p.a.Frame).ThenBy(p => p.i).Select(p => p.a).ToList();
        return ordered;
    }

    /// <summary>Reads and parses a script file; an IOException says why a file cannot be read (not a regular file, too
    /// large).</summary>
    public static List<InputEvent> Load(string path)
    {
        var read = SafeFile.Read(path, SafeFile.DocumentLimit);
        if (!read.Ok)
        {
            throw new IOException(read.Problem);
        }
        return Parse(SafeFile.DecodeText(read.Bytes!));
    }

    /// <summary>Splits at white space up to a '#'; a word in double quotes may hold spaces (and '#').</summary>
    static List<string> Words(string line)
    {
        var w = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
            }
            else if (c == '#')
            {
                break;
            }
            else if (c == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0)
                {
                    throw new FormatException("a quoted name has no closing quote");
                }
                w.Add(line[i..(end + 1)]);
                i = end + 1;
            }
            else
            {
                int start = i;
                while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    i++;
                }
                w.Add(line[start..i]);
            }
        }
        return w;
    }

    static void CheckRecorded(List<string> w, List<InputEvent> list)
    {
        if (w.Count < 3 || w[0] != "at" || !w[1].All(char.IsAsciiDigit))
        {
            throw new FormatException("expected 'at FRAME COMMAND'");
        }
        if (!RecordedCommands.Contains(w[2]) || w.Exists(word => word.StartsWith('"')))
        {
            throw new FormatException("not a replay command");
        }
        if (list.Count > 0 && list[^1].Frame > ParseFrame(w[1]))
        {
            throw new FormatException("frames go backwards");
        }
    }

    static void ParseLine(List<string> words, List<InputEvent> list)
    {
        if (words.Count < 3 || !words[0].Equals("at", StringComparison.OrdinalIgnoreCase))
        {
            throw new FormatException("expected 'at FRAME COMMAND ...'");
        }
        int f = ParseFrame(words[1]);
        string cmd = words[2].ToLowerInvariant();
        var w = words.ToArray();
        int finger = 0;
        if (w.Length >= 5 && w[^2].Equals("finger", StringComparison.OrdinalIgnoreCase) && cmd is "down" or "move" or "up")
        {
            if (!int.TryParse(w[^1], NumberStyles.None, CultureInfo.InvariantCulture, out finger) || finger >= Input.MaxTouches)
            {
                throw new FormatException("a finger is numbered 0 to " + (Input.MaxTouches - 1));
            }
            w = w[..^2];
        }
        switch (cmd)
        {
            case "cancel":
                Need(w, 3);
                list.Add(new InputEvent(f, InputEventKind.Cancel));
                break;
            case "blur":
                Need(w, 3);
                list.Add(new InputEvent(f, InputEventKind.FocusLost));
                break;
            case "focus":
                Need(w, 3);
                list.Add(new InputEvent(f, InputEventKind.FocusGained));
                break;
            case "tap" or "down" when w.Length == 4 && w[3].Length >= 2 && w[3][0] == '"' && finger == 0:
                {
                    string name = w[3][1..^1];
                    if (name.Length == 0 || !IsUsablePath(name))
                    {
                        throw new FormatException("a widget's name may not be empty or hold control characters");
                    }
                    list.Add(new InputEvent(f, InputEventKind.TapWidget, Text: name));
                    if (cmd == "tap")
                    {
                        list.Add(new InputEvent(f + 2, InputEventKind.Up));
                    }
                    break;
                }
            case "down":
                Need(w, 5);
                list.Add(new InputEvent(f, InputEventKind.Down, finger, Pos(w, 3)));
                break;
            case "move":
                Need(w, 5);
                list.Add(new InputEvent(f, InputEventKind.Move, finger, Pos(w, 3)));
                break;
            case "hover":
                Need(w, 5);
                list.Add(new InputEvent(f, InputEventKind.Hover, Position: Pos(w, 3)));
                break;
            case "up":
                Need(w, 3);
                list.Add(new InputEvent(f, InputEventKind.Up, finger));
                break;
            case "tap":
                Need(w, 5);
                list.Add(new InputEvent(f, InputEventKind.Down, 0, Pos(w, 3)));
                list.Add(new InputEvent(f + 2, InputEventKind.Up));
                break;
            case "swipe":
                {
                    Need(w, 8);
                    var a = Pos(w, 3);
                    var b = Pos(w, 5);
                    float frames = Number(w[7]);
                    if (frames < 1 || frames > MaxSwipeFrames)
                    {
                        throw new FormatException("a swipe takes 1 to " + MaxSwipeFrames + " frames");
                    }
                    int n = (int)frames;
                    list.Add(new InputEvent(f, InputEventKind.Down, 0, a));
                    for (int i = 1; i <= n; i++)
                    {
                        list.Add(new InputEvent(f + i, InputEventKind.Move, 0, Vector2.Lerp(a, b, i / (float)n)));
                    }
                    list.Add(new InputEvent(f + n + 1, InputEventKind.Up));
                    break;
                }
            case "key":
                Need(w, 4);
                list.Add(new InputEvent(f, InputEventKind.KeyDown, Text: w[3]));
                list.Add(new InputEvent(f + 1, InputEventKind.KeyUp, Text: w[3]));
                break;
            case "keydown":
                Need(w, 4);
                list.Add(new InputEvent(f, InputEventKind.KeyDown, Text: w[3]));
                break;
            case "keyup":
                Need(w, 4);
                list.Add(new InputEvent(f, InputEventKind.KeyUp, Text: w[3]));
                break;
            case "scroll":
                Need(w, 4);
                float steps = Number(w[3]);
                if (MathF.Abs(steps) > MaxScroll)
                {
                    throw new FormatException("scroll takes at most " + MaxScroll + " steps either way");
                }
                list.Add(new InputEvent(f, InputEventKind.Scroll, Amount: steps));
                break;
            case "screenshot":
                Need(w, 4);
                if (!IsUsablePath(w[3]))
                {
                    throw new FormatException("a screenshot name may not hold control characters");
                }
                if (!w[3].EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(w[3]).Length <= 4)
                {
                    throw new FormatException("a screenshot is saved only under a file name that ends in .png");
                }
                list.Add(new InputEvent(f, InputEventKind.Screenshot, Text: w[3]));
                break;
            case "resize":
                {
                    Need(w, 5);
                    var size = new Vector2(Number(w[3]), Number(w[4]));
                    if (!Screen.IsAllowedSize((int)size.X, (int)size.Y))
                    {
                        throw new FormatException("resize takes " + Screen.AllowedSizes);
                    }
                    list.Add(new InputEvent(f, InputEventKind.Resize, Position: new Vector2((int)size.X, (int)size.Y)));
                    break;
                }
            case "quit":
                Need(w, 3);
                list.Add(new InputEvent(f, InputEventKind.Quit));
                break;
            default:
                throw new FormatException("unknown command '" + w[2] + "'");
        }
    }

    static void Need(string[] w, int count)
    {
        if (w.Length != count)
        {
            throw new FormatException("'" + w[2] + "' takes " + (count - 3) + " value(s)");
        }
    }

    static Vector2 Pos(string[] w, int i)
    {
        var p = new Vector2(Number(w[i]), Number(w[i + 1]));
        if (MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate)
        {
            throw new FormatException("a position lies within " + MaxCoordinate + " of the window");
        }
        return p;
    }

    static float Number(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw new FormatException("not a number: '" + s + "'");
        }
        return v;
    }

    static int ParseFrame(string s)
    {
        double frame;
        if (s.EndsWith('s'))
        {
            frame = Math.Round(Number(s[..^1]) * 60.0);
        }
        else if (s.Length > 0 && s.All(char.IsAsciiDigit))
        {
            frame = double.Parse(s, CultureInfo.InvariantCulture);
        }
        else
        {
            throw new FormatException("bad frame '" + s + "'");
        }
        if (frame < 1)
        {
            throw new FormatException("frames count from 1");
        }
        if (frame > MaxFrames)
        {
            throw new FormatException("frames count up to " + MaxFrames + " (a day)");
        }
        return (int)frame;
    }

    static bool IsUsablePath(string path)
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
    static string Printable(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text)
        {
            sb.Append(char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) : c.ToString());
        }
        return sb.ToString();
    }

    // Writing

    /// <summary>A logical position rounded to what its text form reads back as.</summary>
    public static Vector2 Round(Vector2 p) => new(RoundOne(p.X), RoundOne(p.Y));

    /// <summary>Through the text form without a string: a held finger is rounded every recorded frame.</summary>
    static float RoundOne(float v)
    {
        Span<char> text = stackalloc char[32];
        v.TryFormat(text, out int length, "0.##", CultureInfo.InvariantCulture);
        return float.Parse(text[..length], NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    static string Format(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The events as script lines, one each (a tap or a swipe is written as the downs, moves and lifts it
    /// stands for).</summary>
    public static string Write(IReadOnlyList<InputEvent> events)
    {
        var sb = new StringBuilder(events.Count * 24);
        foreach (var e in events)
        {
            sb.Append("at ").Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
            switch (e.Kind)
            {
                case InputEventKind.Down:
                case InputEventKind.Move:
                case InputEventKind.Hover:
                    sb.Append(e.Kind switch { InputEventKind.Down => "down ", InputEventKind.Move => "move ", _ => "hover " })
                        .Append(Format(e.Position.X)).Append(' ').Append(Format(e.Position.Y));
                    break;
                case InputEventKind.Up:
                    sb.Append("up");
                    break;
                case InputEventKind.KeyDown:
                    sb.Append("keydown ").Append(e.Text);
                    break;
                case InputEventKind.KeyUp:
                    sb.Append("keyup ").Append(e.Text);
                    break;
                case InputEventKind.Cancel:
                    sb.Append("cancel");
                    break;
                case InputEventKind.FocusLost:
                    sb.Append("blur");
                    break;
                case InputEventKind.FocusGained:
                    sb.Append("focus");
                    break;
                case InputEventKind.Resize:
                    sb.Append("resize ").Append(((int)e.Position.X).ToString(CultureInfo.InvariantCulture)).Append(' ')
                        .Append(((int)e.Position.Y).ToString(CultureInfo.InvariantCulture));
                    break;
                case InputEventKind.Scroll:
                    sb.Append("scroll ").Append(Format(e.Amount));
                    break;
                case InputEventKind.Screenshot:
                    sb.Append("screenshot ").Append(e.Text);
                    break;
                case InputEventKind.Quit:
                    sb.Append("quit");
                    break;
                case InputEventKind.TapWidget:
                    // Its lift is an event of its own, so this is the press alone.
                    sb.Append("down \"").Append(e.Text).Append('"');
                    break;
            }
            if (e.Finger != 0)
            {
                sb.Append(" finger ").Append(e.Finger.ToString(CultureInfo.InvariantCulture));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
