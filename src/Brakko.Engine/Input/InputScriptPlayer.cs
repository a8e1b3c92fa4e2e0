using System.Numerics;

namespace Brakko.Engine;

/// <summary>What a script asks of whoever shows the game: a window saves a screenshot, resizes or closes, and answers
/// its own keys (full screen, a screenshot); headless, the screen is resized and the rest only noted.</summary>
public interface IInputScriptHost
{
    void ScriptKey(string key, bool down);

    void ScriptScreenshot(string file);

    void ScriptResize(int width, int height);

    void ScriptQuit();
}

/// <summary>Plays timed input into the engine's input, frame by frame: the window's --script, the headless runs and a
/// recorded game alike. A held finger is fed again every frame (<see cref="FeedHeld"/>), so it stays where the script
/// put it in the logical window when the window changes size; a recorded game feeds each finger once per recorded
/// event, exactly as the record was made, past the host's own input.</summary>
public sealed class InputScriptPlayer
{
    readonly IReadOnlyList<InputEvent> events;
    readonly IInputScriptHost? host;
    readonly bool recorded;
    readonly bool[] held = new bool[Input.MaxTouches];
    readonly Vector2[] heldAt = new Vector2[Input.MaxTouches];
    int next;

    /// <summary>Plays <paramref name="events"/> in frame order, as <see cref="InputScript.Parse"/> gives them.</summary>
    public InputScriptPlayer(IReadOnlyList<InputEvent> events, IInputScriptHost? host = null)
        : this(events, host, recorded: false)
    {
    }

    InputScriptPlayer(IReadOnlyList<InputEvent> events, IInputScriptHost? host, bool recorded)
    {
        this.events = events;
        this.host = host;
        this.recorded = recorded;
    }

    /// <summary>A recorded game's player: it feeds the engine while the host's input is kept from the game.</summary>
    internal static InputScriptPlayer ForRecording(IReadOnlyList<InputEvent> events) => new(events, null, recorded: true);

    /// <summary>The frame of the last event (0 for an empty script).</summary>
    public int LastFrame => events.Count > 0 ? events[^1].Frame : 0;

    /// <summary>Every event has been played.</summary>
    public bool Done => next >= events.Count;

    /// <summary>Every event has been played and no scripted finger is down.</summary>
    public bool Finished => Done && Array.IndexOf(held, true) < 0;

    /// <summary>The scripted first finger is down.</summary>
    public bool FingerDown => held[0];

    /// <summary>Where the scripted first finger is, in the logical window.</summary>
    public Vector2 FingerPosition => heldAt[0];

    /// <summary>Where a "hover" command put the mouse, if one has run (logical window).</summary>
    public Vector2? HoverPosition { get; private set; }

    /// <summary>Plays the events up to <paramref name="frame"/>, then feeds what is held: all a headless run needs.</summary>
    public void Play(int frame)
    {
        Advance(frame);
        FeedHeld();
        FeedHover();
    }

    /// <summary>Plays the events up to <paramref name="frame"/>. Presses and moves of a script take effect at
    /// <see cref="FeedHeld"/>, so a host can feed its own pointer in between when no scripted finger is down.</summary>
    public void Advance(int frame)
    {
        while (next < events.Count && events[next].Frame <= frame)
        {
            Run(events[next++]);
        }
    }

    /// <summary>Feeds every scripted finger that is down at its logical position on the screen as it is now.</summary>
    public void FeedHeld()
    {
        if (recorded)
        {
            return;
        }
        for (int f = 0; f < held.Length; f++)
        {
            if (held[f])
            {
                Input.FeedFinger(f, LogicalScreen.ToScreen(heldAt[f]));
            }
        }
    }

    /// <summary>Feeds the scripted mouse position, if a "hover" has set one.</summary>
    public void FeedHover()
    {
        if (!recorded && HoverPosition is { } hover)
        {
            Input.FeedHover(LogicalScreen.ToScreen(hover));
        }
    }

    void Run(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Down:
            case InputEventKind.Move:
                Hold(e.Finger, e.Position);
                break;
            case InputEventKind.TapWidget:
                if (WidgetCentre(e.Text!) is { } centre)
                {
                    Hold(0, centre);
                }
                else
                {
                    Log.Warning("Script frame " + e.Frame + ": no widget \"" + e.Text + "\" shows to tap.");
                }
                break;
            case InputEventKind.Up:
                if (recorded)
                {
                    Input.LiftCore(e.Finger);
                }
                else if (held[e.Finger])
                {
                    held[e.Finger] = false;
                    Input.FeedLift(e.Finger);
                }
                break;
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                bool down = e.Kind == InputEventKind.KeyDown;
                if (recorded)
                {
                    Input.KeyCore(e.Text!, down);
                }
                else if (host != null)
                {
                    host.ScriptKey(e.Text!, down);
                }
                else
                {
                    Input.FeedKey(e.Text!, down);
                }
                break;
            case InputEventKind.Cancel:
                if (recorded)
                {
                    Input.CancelAllCore();
                }
                else
                {
                    Input.FeedCancelAll();
                }
                break;
            case InputEventKind.FocusLost:
                if (recorded)
                {
                    AppHost.FocusLostCore();
                }
                else
                {
                    AppHost.RaiseFocusLost();
                }
                break;
            case InputEventKind.FocusGained:
                if (recorded)
                {
                    AppHost.FocusGainedCore();
                }
                else
                {
                    AppHost.RaiseFocusGained();
                }
                break;
            case InputEventKind.Resize:
                int width = (int)e.Position.X;
                int height = (int)e.Position.Y;
                if (recorded)
                {
                    InputReplay.MatchScreen(width, height);
                }
                else if (host != null)
                {
                    host.ScriptResize(width, height);
                }
                else
                {
                    Screen.SetSize(width, height);
                }
                break;
            case InputEventKind.Hover:
                HoverPosition = e.Position;
                break;
            case InputEventKind.Scroll:
                Input.FeedScroll(e.Amount);
                break;
            case InputEventKind.Screenshot:
                host?.ScriptScreenshot(e.Text!);
                break;
            case InputEventKind.Quit:
                host?.ScriptQuit();
                break;
        }
    }

    void Hold(int finger, Vector2 logical)
    {
        if (recorded)
        {
            Input.FingerCore(finger, LogicalScreen.ToScreen(logical));
            return;
        }
        held[finger] = true;
        heldAt[finger] = logical;
    }

    /// <summary>The middle of the showing widget of that name, in the logical window.</summary>
    static Vector2? WidgetCentre(string name)
    {
        var rect = SceneObject.Find(name)?.GetComponent<RectTransform>();
        return rect == null ? null : LogicalScreen.ToLogical(rect.ScreenRect.Center);
    }
}
