using Brakko.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVec2 = System.Numerics.Vector2;

namespace Brakko.Desktop;

/// <summary>Input from the window: mouse events, touches, the wheel and keys, fed to the engine in its coordinates.</summary>
sealed class WindowInput : IDisposable
{
    const int MaxTouches = 10;

    static readonly string[] keyNames = BuildKeyNames();

    readonly GameWindow window;
    readonly Func<bool> booted;
    readonly bool[] keyWasDown = new bool[256];
    readonly int[] touchIds = new int[MaxTouches];
    readonly bool[] touchSeen = new bool[MaxTouches];
    readonly PointerEvents? pointer;
    bool mouseWasDown;
    int lastScroll;

    /// <summary>Keys are fed only once <paramref name="booted"/> says the engine has booted.</summary>
    public WindowInput(GameWindow window, Func<bool> booted)
    {
        this.window = window;
        this.booted = booted;
        Array.Fill(touchIds, -1);
        // Keys arrive as events, so one pressed and released between two frames still counts.
        window.KeyDown += (_, e) => KeyEvent(e.Key, true);
        window.KeyUp += (_, e) => KeyEvent(e.Key, false);
        pointer = PointerEvents.TryCreate();
    }

    /// <summary>A key the host handles itself (F11, F12) went down.</summary>
    public Action<Keys>? HostKey { get; set; }

    public static NVec2 WindowToEngine(float x, float y) => new(x, Screen.Height - y);

    /// <summary>One frame's input. While a scripted finger is down (the script player feeds it) the mouse is left out.</summary>
    public void Feed(bool active, bool scriptedFinger)
    {
        var ms = Mouse.GetState();
        if (scriptedFinger)
        {
            pointer?.Clear();
        }
        else if (pointer != null)
        {
            FeedPointerEvents();
        }
        else
        {
            bool mouseDown = active && ms.LeftButton == ButtonState.Pressed;
            if (mouseDown)
            {
                Input.FeedFinger(0, WindowToEngine(ms.X, ms.Y));
            }
            else if (mouseWasDown)
            {
                Input.FeedLift(0);
            }
            mouseWasDown = mouseDown;
        }

        if (active)
        {
            if (pointer == null)
            {
                Input.FeedHover(WindowToEngine(ms.X, ms.Y));
            }
            int wheel = ms.ScrollWheelValue;
            if (wheel != lastScroll)
            {
                Input.FeedScroll((wheel - lastScroll) / 120f);
            }
            lastScroll = wheel;
            FeedTouches();
        }
        else
        {
            lastScroll = ms.ScrollWheelValue;
        }
    }

    /// <summary>Replays the window's mouse events in order. A press ends the frame's share (the press is reported
    /// where it happened, its moves next frame), and so does a lift (reported where the finger left).</summary>
    void FeedPointerEvents()
    {
        var b = window.ClientBounds;
        float sx = b.Width > 0 ? Screen.Width / (float)b.Width : 1f;
        float sy = b.Height > 0 ? Screen.Height / (float)b.Height : 1f;
        while (pointer!.TryPeek(out var e))
        {
            var at = WindowToEngine(e.X * sx, e.Y * sy);
            if (e.Kind == PointerEvents.Kind.Move)
            {
                pointer.Pop();
                if (mouseWasDown)
                {
                    Input.FeedFinger(0, at);
                }
                else
                {
                    Input.FeedHover(at);
                }
                continue;
            }
            if (e.Kind == PointerEvents.Kind.Down)
            {
                if (mouseWasDown)
                {
                    pointer.Pop();
                    continue;
                }
                pointer.Pop();
                mouseWasDown = true;
                Input.FeedFinger(0, at);
                return;
            }
            pointer.Pop();
            if (mouseWasDown)
            {
                Input.FeedFinger(0, at);
                Input.FeedLift(0);
                mouseWasDown = false;
                return;
            }
        }
    }

    void FeedTouches()
    {
        TouchCollection touches;
        try
        {
            touches = TouchPanel.GetState();
        }
        catch (InvalidOperationException)
        {
            return;
        }
        Array.Clear(touchSeen);
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            int slot = SlotFor(t.Id, t.State is TouchLocationState.Pressed or TouchLocationState.Moved);
            if (slot < 0)
            {
                continue;
            }
            if (t.State is TouchLocationState.Released or TouchLocationState.Invalid)
            {
                Input.FeedLift(slot);
                touchIds[slot] = -1;
            }
            else
            {
                touchSeen[slot] = true;
                Input.FeedFinger(slot, WindowToEngine(t.Position.X, t.Position.Y));
            }
        }
        for (int s = 1; s < MaxTouches; s++)
        {
            if (touchIds[s] >= 0 && !touchSeen[s])
            {
                Input.FeedLift(s);
                touchIds[s] = -1;
            }
        }
    }

    /// <summary>Touch ids become finger ids 1..9 (0 is the mouse).</summary>
    int SlotFor(int id, bool allocate)
    {
        for (int s = 1; s < MaxTouches; s++)
        {
            if (touchIds[s] == id)
            {
                return s;
            }
        }
        if (!allocate)
        {
            return -1;
        }
        for (int s = 1; s < MaxTouches; s++)
        {
            if (touchIds[s] < 0)
            {
                touchIds[s] = id;
                return s;
            }
        }
        return -1;
    }

    void KeyEvent(Keys key, bool down)
    {
        int k = (int)key;
        if (!booted() || k <= 0 || k >= 256 || keyNames[k].Length == 0 || keyWasDown[k] == down)
        {
            return;
        }
        keyWasDown[k] = down;
        Input.FeedKey(keyNames[k], down);
        if (down && key is Keys.F11 or Keys.F12)
        {
            HostKey?.Invoke(key);
        }
    }

    /// <summary>The window lost the focus: input in progress would otherwise stay pressed forever.</summary>
    public void CancelAll()
    {
        Input.FeedCancelAll();
        for (int k = 1; k < 256; k++)
        {
            if (keyWasDown[k])
            {
                keyWasDown[k] = false;
                Input.FeedKey(keyNames[k], false);
            }
        }
        mouseWasDown = false;
        pointer?.Clear();
        Array.Fill(touchIds, -1);
    }

    static string[] BuildKeyNames()
    {
        var names = new string[256];
        Array.Fill(names, "");
        foreach (Keys k in Enum.GetValues<Keys>())
        {
            int i = (int)k;
            if (i > 0 && i < 256)
            {
                string n = k.ToString();
                // Digits read as "1" rather than "D1".
                if (n.Length == 2 && n[0] == 'D' && char.IsDigit(n[1]))
                {
                    n = n[1..];
                }
                names[i] = n;
            }
        }
        return names;
    }

    /// <summary>Off SDL's event stream: no call into managed code while the program ends.</summary>
    public void Dispose() => pointer?.Dispose();
}
