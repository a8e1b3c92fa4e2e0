using System.Globalization;
using System.Numerics;

namespace Brakko.Desktop;

public enum ScriptActionKind
{
    FingerDown,
    FingerMove,
    FingerUp,
    Hover,
    KeyDown,
    KeyUp,
    Scroll,
    Screenshot,
    Resize,
    Quit,
}

/// <summary>One primitive input of a script at a frame. Positions are in the logical 540×960 window, y down.</summary>
public readonly record struct ScriptAction(int Frame, ScriptActionKind Kind, Vector2 Position = default, string? Text = null, float Amount = 0);

/// <summary>Timed input for demos and tests. One command a line:
/// <code>
/// at FRAME down X Y         finger down (X, Y in the logical 540×960 window, origin top-left, y down)
/// at FRAME move X Y         finger moves
/// at FRAME up               finger lifts
/// at FRAME hover X Y        the mouse rests there, no button held
/// at FRAME tap X Y          down, and up two frames later
/// at FRAME swipe X1 Y1 X2 Y2 N   down at the start, N frames of movement, up the frame after
/// at FRAME key NAME         key pressed this frame, released the next ("Escape", "Space", "P", …)
/// at FRAME keydown NAME / keyup NAME
/// at FRAME scroll STEPS     mouse wheel
/// at FRAME screenshot FILE  save the frame as PNG (relative names go to the data folder)
/// at FRAME resize W H       resize the window to W×H pixels, as a drag of its border would
/// at FRAME quit             close the program
/// </code>
/// A recorded game (replays/*.txt) is written in these lines too; its "finger N" suffix for a second finger and its
/// "cancel", "blur" and "focus" lines are read and skipped here (the script drives one finger; --replay plays them all).
/// FRAME counts steps from 1; "3.5s" means seconds (at 60 frames a second). '#' starts a comment.</summary>
public sealed class InputScript
{
    public const float LogicalWidth = 540f;
    public const float LogicalHeight = 960f;

    /// <summary>Longest swipe: ten seconds of movement.</summary>
    public const int MaxSwipeFrames = 600;

    /// <summary>Positions, in the logical window, stay within this far of it.</summary>
    public const float MaxCoordinate = 10000f;

    /// <summary>Most mouse-wheel steps in one command.</summary>
    public const float MaxScroll = 1000f;

    /// <summary>Most primitive actions in one script, so no script can exhaust memory.</summary>
    public const int MaxActions = 1_000_000;

    readonly List<ScriptAction> actions;
    int next;

    InputScript(List<ScriptAction> actions)
    {
        this.actions = actions;
    }

    public IReadOnlyList<ScriptAction> Actions => actions;

    /// <summary>The scripted finger is down (fed every frame while it is).</summary>
    public bool FingerDown { get; private set; }

    public Vector2 FingerPosition { get; private set; }

    /// <summary>Where a "hover" command put the mouse, if one has run.</summary>
    public Vector2? HoverPosition { get; private set; }

    public bool Finished => next >= actions.Count && !FingerDown;

    public static InputScript Parse(string text)
    {
        var list = new List<ScriptAction>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0)
            {
                continue;
            }
            try
            {
                ParseLine(w, list);
                if (list.Count > MaxActions)
                {
                    throw new FormatException("the script holds more than " + MaxActions + " steps");
                }
            }
            catch (FormatException e)
            {
                throw new FormatException("line " + lineNo + ": " + e.Message + " (" + CommandLine.Printable(raw.Trim()) + ")", e);
            }
        }
        // Stable by frame: same-frame actions keep their written order.
        var ordered = list.Select((a, i) => (a, i)).OrderBy(p => p.a.Frame).ThenBy(p => p.i).Select(p => p.a).ToList();
        return new InputScript(ordered);
    }

    /// <summary>Reads and parses a script file; an IOException says why a file cannot be read (not a regular file, too
    /// large).</summary>
    public static InputScript Load(string path)
    {
        var read = Brakko.Engine.SafeFile.Read(path, Brakko.Engine.SafeFile.DocumentLimit);
        if (!read.Ok)
        {
            throw new IOException(read.Problem);
        }
        return Parse(Brakko.Engine.SafeFile.DecodeText(read.Bytes!));
    }

    static void ParseLine(string[] w, List<ScriptAction> list)
    {
        if (w.Length < 3 || !w[0].Equals("at", StringComparison.OrdinalIgnoreCase))
        {
            throw new FormatException("expected 'at FRAME COMMAND ...'");
        }
        int f = ParseFrame(w[1]);
        string cmd = w[2].ToLowerInvariant();
        if (w.Length >= 5 && w[^2].Equals("finger", StringComparison.OrdinalIgnoreCase) && cmd is "down" or "move" or "up")
        {
            if (w[^1] != "0")
            {
                return;
            }
            w = w[..^2];
        }
        switch (cmd)
        {
            case "cancel":
            case "blur":
            case "focus":
                Need(w, 3);
                break;
            case "down":
                Need(w, 5);
                list.Add(new ScriptAction(f, ScriptActionKind.FingerDown, Pos(w, 3)));
                break;
            case "move":
                Need(w, 5);
                list.Add(new ScriptAction(f, ScriptActionKind.FingerMove, Pos(w, 3)));
                break;
            case "hover":
                Need(w, 5);
                list.Add(new ScriptAction(f, ScriptActionKind.Hover, Pos(w, 3)));
                break;
            case "up":
                Need(w, 3);
                list.Add(new ScriptAction(f, ScriptActionKind.FingerUp));
                break;
            case "tap":
                Need(w, 5);
                list.Add(new ScriptAction(f, ScriptActionKind.FingerDown, Pos(w, 3)));
                list.Add(new ScriptAction(f + 2, ScriptActionKind.FingerUp));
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
                list.Add(new ScriptAction(f, ScriptActionKind.FingerDown, a));
                for (int i = 1; i <= n; i++)
                {
                    list.Add(new ScriptAction(f + i, ScriptActionKind.FingerMove, Vector2.Lerp(a, b, i / (float)n)));
                }
                list.Add(new ScriptAction(f + n + 1, ScriptActionKind.FingerUp));
                break;
            }
            case "key":
                Need(w, 4);
                list.Add(new ScriptAction(f, ScriptActionKind.KeyDown, Text: w[3]));
                list.Add(new ScriptAction(f + 1, ScriptActionKind.KeyUp, Text: w[3]));
                break;
            case "keydown":
                Need(w, 4);
                list.Add(new ScriptAction(f, ScriptActionKind.KeyDown, Text: w[3]));
                break;
            case "keyup":
                Need(w, 4);
                list.Add(new ScriptAction(f, ScriptActionKind.KeyUp, Text: w[3]));
                break;
            case "scroll":
                Need(w, 4);
                float steps = Number(w[3]);
                if (MathF.Abs(steps) > MaxScroll)
                {
                    throw new FormatException("scroll takes at most " + MaxScroll + " steps either way");
                }
                list.Add(new ScriptAction(f, ScriptActionKind.Scroll, Amount: steps));
                break;
            case "screenshot":
                Need(w, 4);
                if (!CommandLine.IsUsablePath(w[3]))
                {
                    throw new FormatException("a screenshot name may not hold control characters");
                }
                if (!w[3].EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(w[3]).Length <= 4)
                {
                    throw new FormatException("a screenshot is saved only under a file name that ends in .png");
                }
                list.Add(new ScriptAction(f, ScriptActionKind.Screenshot, Text: w[3]));
                break;
            case "resize":
            {
                Need(w, 5);
                var size = Pos(w, 3);
                if (size.X < Brakko.Engine.Screen.MinSide || size.Y < Brakko.Engine.Screen.MinSide || size.X > Brakko.Engine.Screen.MaxSide || size.Y > Brakko.Engine.Screen.MaxSide)
                {
                    throw new FormatException("resize takes " + Brakko.Engine.Screen.AllowedSizes);
                }
                list.Add(new ScriptAction(f, ScriptActionKind.Resize, size));
                break;
            }
            case "quit":
                list.Add(new ScriptAction(f, ScriptActionKind.Quit));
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
        if (frame > HostOptions.MaxFrames)
        {
            throw new FormatException("frames count up to " + HostOptions.MaxFrames + " (a day)");
        }
        return (int)frame;
    }

    /// <summary>Runs the actions of <paramref name="frame"/> through the sink.</summary>
    public void Advance(int frame, IScriptSink sink)
    {
        while (next < actions.Count && actions[next].Frame <= frame)
        {
            var a = actions[next++];
            switch (a.Kind)
            {
                case ScriptActionKind.FingerDown:
                case ScriptActionKind.FingerMove:
                    FingerDown = true;
                    FingerPosition = a.Position;
                    break;
                case ScriptActionKind.Hover:
                    HoverPosition = a.Position;
                    break;
                case ScriptActionKind.FingerUp:
                    if (FingerDown)
                    {
                        FingerDown = false;
                        sink.ScriptLift();
                    }
                    break;
                case ScriptActionKind.KeyDown:
                    sink.ScriptKey(a.Text!, true);
                    break;
                case ScriptActionKind.KeyUp:
                    sink.ScriptKey(a.Text!, false);
                    break;
                case ScriptActionKind.Scroll:
                    sink.ScriptScroll(a.Amount);
                    break;
                case ScriptActionKind.Screenshot:
                    sink.ScriptScreenshot(a.Text!);
                    break;
                case ScriptActionKind.Resize:
                    sink.ScriptResize((int)a.Position.X, (int)a.Position.Y);
                    break;
                case ScriptActionKind.Quit:
                    sink.ScriptQuit();
                    break;
            }
        }
    }
}

/// <summary>Where a script's non-finger actions go.</summary>
public interface IScriptSink
{
    void ScriptLift();

    void ScriptKey(string key, bool down);

    void ScriptScroll(float steps);

    void ScriptScreenshot(string file);

    void ScriptResize(int width, int height);

    void ScriptQuit();
}
