using System.Globalization;
using System.Numerics;
using System.Text;

namespace Brakko.Engine;

/// <summary>The kinds of recorded input a replay plays back at their frames.</summary>
public enum ReplayEventKind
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
}

/// <summary>One recorded input. Positions are in the logical 540×960 window (origin top-left, y down), as scripts have them;
/// a resize carries the new screen size in pixels as its position.</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, int Finger = 0, Vector2 Position = default, string? Key = null);

/// <summary>Records what the host feeds the input system frame by frame, and plays such a record back instead of the host.
/// Frame 1 is the first frame stepped after recording or playback starts. While either runs every frame has the engine's
/// fixed length. A recorded finger position is rounded to the text form first and the rounded position is the one the
/// game gets, so playback feeds exactly the same numbers. During playback the host's input is kept from the game; its
/// keys are latched for whoever runs the replay (Escape ends it).</summary>
public static class InputReplay
{
    public const float LogicalWidth = 540f;
    public const float LogicalHeight = 960f;

    static readonly List<ReplayEvent> recorded = new();
    static IReadOnlyList<ReplayEvent> playing = Array.Empty<ReplayEvent>();
    static int next;
    static int startFrame;
    static int recordedWidth;
    static int recordedHeight;
    static readonly HashSet<string> liveKeysDown = new(StringComparer.OrdinalIgnoreCase);

    public static bool Recording { get; private set; }

    public static bool Playing { get; private set; }

    /// <summary>Frames stepped since recording or playback started.</summary>
    public static int Frame => GameTime.FrameCount - startFrame;

    /// <summary>Every recorded event has been fed.</summary>
    public static bool PlaybackDone => next >= playing.Count;

    public static IReadOnlyList<ReplayEvent> Recorded => recorded;

    public static void StartRecording()
    {
        Playing = false;
        Recording = true;
        recorded.Clear();
        // Room for a long game's input up front, so recording does not grow the list mid-game.
        recorded.EnsureCapacity(8192);
        startFrame = GameTime.FrameCount;
        recordedWidth = Screen.Width;
        recordedHeight = Screen.Height;
    }

    public static void StopRecording() => Recording = false;

    /// <summary>Set by the host: makes the window this size (a replay follows the resizes of its game). Without one the
    /// screen size is set directly (headless).</summary>
    public static Action<int, int>? ResizeWindow { get; set; }

    /// <summary>Puts the screen at the size a replay was recorded at; a size no window may have is left alone (a replay
    /// read from a file never has one).</summary>
    public static void MatchScreen(int width, int height)
    {
        if (!Screen.IsAllowedSize(width, height) || (width == Screen.Width && height == Screen.Height))
        {
            return;
        }
        if (ResizeWindow != null)
        {
            ResizeWindow(width, height);
        }
        else
        {
            Screen.SetSize(width, height);
        }
    }

    public static void StartPlayback(IReadOnlyList<ReplayEvent> events)
    {
        Recording = false;
        Playing = true;
        playing = events;
        next = 0;
        startFrame = GameTime.FrameCount;
        liveKeysDown.Clear();
    }

    public static void StopPlayback()
    {
        Playing = false;
        playing = Array.Empty<ReplayEvent>();
        next = 0;
        liveKeysDown.Clear();
    }

    /// <summary>The viewer pressed the key since the last ask (only while a replay plays).</summary>
    public static bool TakeLiveKeyDown(string key) => liveKeysDown.Remove(key);

    internal static void LiveKey(string key, bool down)
    {
        if (down)
        {
            liveKeysDown.Add(key);
        }
    }

    internal static void Reset()
    {
        Recording = false;
        StopPlayback();
        recorded.Clear();
    }

    // Recording (called by the input system with the state before the feed)

    static int NextFrame => GameTime.FrameCount - startFrame + 1;

    /// <summary>A new screen size goes into the record before whatever input was measured against it.</summary>
    static void NoteScreen(int frame)
    {
        if (Screen.Width != recordedWidth || Screen.Height != recordedHeight)
        {
            recordedWidth = Screen.Width;
            recordedHeight = Screen.Height;
            recorded.Add(new ReplayEvent(frame, ReplayEventKind.Resize, Position: new Vector2(recordedWidth, recordedHeight)));
        }
    }

    /// <summary>The screen point as the text form will give it back.</summary>
    internal static Vector2 Quantize(Vector2 screen, out Vector2 logical)
    {
        NoteScreen(NextFrame);
        logical = Round(ToLogical(screen));
        return ToScreen(logical);
    }

    internal static void RecordFinger(int finger, Vector2 logical, bool wasDown) =>
        recorded.Add(new ReplayEvent(NextFrame, wasDown ? ReplayEventKind.Move : ReplayEventKind.Down, finger, logical));

    internal static void RecordLift(int finger)
    {
        NoteScreen(NextFrame);
        recorded.Add(new ReplayEvent(NextFrame, ReplayEventKind.Up, finger));
    }

    internal static void RecordKey(string key, bool down)
    {
        NoteScreen(NextFrame);
        recorded.Add(new ReplayEvent(NextFrame, down ? ReplayEventKind.KeyDown : ReplayEventKind.KeyUp, Key: key));
    }

    internal static void RecordCancel()
    {
        NoteScreen(NextFrame);
        recorded.Add(new ReplayEvent(NextFrame, ReplayEventKind.Cancel));
    }

    internal static void RecordFocus(bool gained)
    {
        NoteScreen(NextFrame);
        recorded.Add(new ReplayEvent(NextFrame, gained ? ReplayEventKind.FocusGained : ReplayEventKind.FocusLost));
    }

    // Playback (the engine's frame step, before the input step)

    internal static void FeedFrame()
    {
        if (Recording)
        {
            NoteScreen(Frame);
            return;
        }
        if (!Playing)
        {
            return;
        }
        int frame = Frame;
        while (next < playing.Count && playing[next].Frame <= frame)
        {
            var e = playing[next++];
            switch (e.Kind)
            {
                case ReplayEventKind.Down:
                case ReplayEventKind.Move:
                    Input.FingerCore(e.Finger, ToScreen(e.Position));
                    break;
                case ReplayEventKind.Up:
                    Input.LiftCore(e.Finger);
                    break;
                case ReplayEventKind.KeyDown:
                    Input.KeyCore(e.Key!, true);
                    break;
                case ReplayEventKind.KeyUp:
                    Input.KeyCore(e.Key!, false);
                    break;
                case ReplayEventKind.Cancel:
                    Input.CancelAllCore();
                    break;
                case ReplayEventKind.FocusLost:
                    AppHost.FocusLostCore();
                    break;
                case ReplayEventKind.FocusGained:
                    AppHost.FocusGainedCore();
                    break;
                case ReplayEventKind.Resize:
                    MatchScreen((int)e.Position.X, (int)e.Position.Y);
                    break;
            }
        }
    }

    // Positions

    static Vector2 ToLogical(Vector2 screen) =>
        new(screen.X * LogicalWidth / Screen.Width, (Screen.Height - screen.Y) * LogicalHeight / Screen.Height);

    /// <summary>The same sum the desktop's script player does, so a replay and a script put a finger in one place.</summary>
    public static Vector2 ToScreen(Vector2 logical) =>
        new(logical.X * Screen.Width / LogicalWidth, Screen.Height - logical.Y * Screen.Height / LogicalHeight);

    static Vector2 Round(Vector2 p) => new(Parse(Format(p.X)), Parse(Format(p.Y)));

    static string Format(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    static float Parse(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    // Text form: the script's own lines ("at FRAME down X Y", "up", "keydown NAME", …), '#' lines for the header.

    /// <summary>The events as script lines; a finger other than the first says so with "finger N".</summary>
    public static string Write(IReadOnlyList<ReplayEvent> events)
    {
        var sb = new StringBuilder(events.Count * 24);
        foreach (var e in events)
        {
            sb.Append("at ").Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
            switch (e.Kind)
            {
                case ReplayEventKind.Down:
                case ReplayEventKind.Move:
                    sb.Append(e.Kind == ReplayEventKind.Down ? "down " : "move ").Append(Format(e.Position.X)).Append(' ').Append(Format(e.Position.Y));
                    break;
                case ReplayEventKind.Up:
                    sb.Append("up");
                    break;
                case ReplayEventKind.KeyDown:
                    sb.Append("keydown ").Append(e.Key);
                    break;
                case ReplayEventKind.KeyUp:
                    sb.Append("keyup ").Append(e.Key);
                    break;
                case ReplayEventKind.Cancel:
                    sb.Append("cancel");
                    break;
                case ReplayEventKind.FocusLost:
                    sb.Append("blur");
                    break;
                case ReplayEventKind.FocusGained:
                    sb.Append("focus");
                    break;
                case ReplayEventKind.Resize:
                    sb.Append("resize ").Append(((int)e.Position.X).ToString(CultureInfo.InvariantCulture)).Append(' ')
                        .Append(((int)e.Position.Y).ToString(CultureInfo.InvariantCulture));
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

    /// <summary>Reads the events and the "# key value" header lines. Throws <see cref="FormatException"/> on a bad line.</summary>
    public static List<ReplayEvent> Parse(string text, Dictionary<string, string> header)
    {
        var list = new List<ReplayEvent>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string line = raw.Trim();
            if (line.StartsWith('#'))
            {
                var h = line[1..].Trim();
                int sp = h.IndexOf(' ');
                if (sp > 0)
                {
                    header[h[..sp]] = h[(sp + 1)..].Trim();
                }
                continue;
            }
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0)
            {
                continue;
            }
            if (w.Length < 3 || w[0] != "at" || !int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            {
                throw new FormatException("line " + lineNo + ": expected 'at FRAME COMMAND'");
            }
            int finger = 0;
            int end = w.Length;
            if (end >= 5 && w[end - 2] == "finger")
            {
                if (!int.TryParse(w[end - 1], NumberStyles.None, CultureInfo.InvariantCulture, out finger) || finger >= Input.MaxTouches)
                {
                    throw new FormatException("line " + lineNo + ": bad finger");
                }
                end -= 2;
            }
            ReplayEvent e = (w[2], end) switch
            {
                ("down", 5) => new ReplayEvent(frame, ReplayEventKind.Down, finger, Pos(w, lineNo)),
                ("move", 5) => new ReplayEvent(frame, ReplayEventKind.Move, finger, Pos(w, lineNo)),
                ("up", 3) => new ReplayEvent(frame, ReplayEventKind.Up, finger),
                ("keydown", 4) => new ReplayEvent(frame, ReplayEventKind.KeyDown, Key: w[3]),
                ("keyup", 4) => new ReplayEvent(frame, ReplayEventKind.KeyUp, Key: w[3]),
                ("cancel", 3) => new ReplayEvent(frame, ReplayEventKind.Cancel),
                ("blur", 3) => new ReplayEvent(frame, ReplayEventKind.FocusLost),
                ("focus", 3) => new ReplayEvent(frame, ReplayEventKind.FocusGained),
                ("resize", 5) => new ReplayEvent(frame, ReplayEventKind.Resize, Position: Size(w, lineNo)),
                _ => throw new FormatException("line " + lineNo + ": not a replay command: " + line),
            };
            if (list.Count > 0 && list[^1].Frame > frame)
            {
                throw new FormatException("line " + lineNo + ": frames go backwards");
            }
            list.Add(e);
        }
        return list;
    }

    static Vector2 Size(string[] w, int lineNo)
    {
        if (!int.TryParse(w[3], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(w[4], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            || !Screen.IsAllowedSize(width, height))
        {
            throw new FormatException("line " + lineNo + ": resize takes " + Screen.AllowedSizes);
        }
        return new Vector2(width, height);
    }

    static Vector2 Pos(string[] w, int lineNo)
    {
        if (!float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)
            || !float.TryParse(w[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
        {
            throw new FormatException("line " + lineNo + ": bad position");
        }
        return new Vector2(x, y);
    }
}
