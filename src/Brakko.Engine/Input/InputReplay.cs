using System.Numerics;

namespace Brakko.Engine;

/// <summary>Records what the host feeds the input system frame by frame, and plays such a record back instead of the host.
/// Frame 1 is the first frame stepped after recording or playback starts. While either runs every frame has the engine's
/// fixed length. A recorded finger position is rounded to the text form first and the rounded position is the one the
/// game gets, so playback feeds exactly the same numbers. During playback the host's input is kept from the game; its
/// keys are latched for whoever runs the replay (Escape ends it).</summary>
public static class InputReplay
{
    static readonly List<InputEvent> recorded = new();
    static InputScriptPlayer? player;
    static int startFrame;
    static int recordedWidth;
    static int recordedHeight;
    static readonly HashSet<string> liveKeysDown = new(StringComparer.OrdinalIgnoreCase);

    public static bool Recording { get; private set; }

    public static bool Playing { get; private set; }

    /// <summary>Frames stepped since recording or playback started.</summary>
    public static int Frame => GameTime.FrameCount - startFrame;

    /// <summary>Every recorded event has been fed.</summary>
    public static bool PlaybackDone => player == null || player.Done;

    public static IReadOnlyList<InputEvent> Recorded => recorded;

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

    public static void StartPlayback(IReadOnlyList<InputEvent> events)
    {
        Recording = false;
        Playing = true;
        player = InputScriptPlayer.ForRecording(events);
        startFrame = GameTime.FrameCount;
        liveKeysDown.Clear();
    }

    public static void StopPlayback()
    {
        Playing = false;
        player = null;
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
            recorded.Add(new InputEvent(frame, InputEventKind.Resize, Position: new Vector2(recordedWidth, recordedHeight)));
        }
    }

    /// <summary>The screen point as the text form will give it back.</summary>
    internal static Vector2 Quantize(Vector2 screen, out Vector2 logical)
    {
        NoteScreen(NextFrame);
        logical = InputScript.Round(LogicalScreen.ToLogical(screen));
        return LogicalScreen.ToScreen(logical);
    }

    internal static void RecordFinger(int finger, Vector2 logical, bool wasDown) =>
        recorded.Add(new InputEvent(NextFrame, wasDown ? InputEventKind.Move : InputEventKind.Down, finger, logical));

    internal static void RecordLift(int finger)
    {
        NoteScreen(NextFrame);
        recorded.Add(new InputEvent(NextFrame, InputEventKind.Up, finger));
    }

    internal static void RecordKey(string key, bool down)
    {
        NoteScreen(NextFrame);
        recorded.Add(new InputEvent(NextFrame, down ? InputEventKind.KeyDown : InputEventKind.KeyUp, Text: key));
    }

    internal static void RecordCancel()
    {
        NoteScreen(NextFrame);
        recorded.Add(new InputEvent(NextFrame, InputEventKind.Cancel));
    }

    internal static void RecordFocus(bool gained)
    {
        NoteScreen(NextFrame);
        recorded.Add(new InputEvent(NextFrame, gained ? InputEventKind.FocusGained : InputEventKind.FocusLost));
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
        player?.Advance(Frame);
    }
}
