using System.Numerics;

namespace Brakko.Engine;

/// <summary>Where a finger is in its touch: down this frame, moving, resting, lifted or cut off.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch of this frame. Positions are screen pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Touches, the primary pointer, the back key and keys, fed by the host (or a test) once per frame.
/// A fed finger stays down at its last position until it is lifted; phases come from comparing with the previous frame.
/// A touch that begins on an interface control belongs to the interface and is not among the play field's touches.</summary>
public static partial class Input
{
    public const int MaxTouches = 10;

    sealed class Slot
    {
        public int FingerId = -1;
        // What the host says now.
        public bool FedDown;
        public bool LiftRequested;
        public Vector2 FedPosition;
        // What this frame reports.
        public bool Down;
        public Vector2 Position;
        public Vector2 PreviousPosition;
        public TouchPhase Phase;
        public bool Reported;
        public bool OnControl;
    }

    sealed class KeyState
    {
        public bool Fed;
        public bool PressLatched;
        public bool Held;
        public bool DownThisFrame;
        public bool UpThisFrame;
    }

    static readonly Slot[] slots = CreateSlots();
    static readonly Touch[] visible = new Touch[MaxTouches];
    static readonly Dictionary<string, KeyState> keys = new(StringComparer.OrdinalIgnoreCase);
    static int visibleCount;
    static bool cancelRequested;
    static float pendingScroll;
    static float scroll;
    static Vector2 hover;
    static bool hoverSeen;
    static bool hoverMoved;
    static Vector2 firstHover;
    static bool pointerHeld;
    static bool pointerWasHeld;
    static Vector2 pointerPosition;

    static Slot[] CreateSlots()
    {
        var a = new Slot[MaxTouches];
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = new Slot();
        }
        return a;
    }

    /// <summary>Touches of this frame in slot order (at most ten).</summary>
    public static int TouchCount
    {
        get => visibleCount;
    }

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)visibleCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return visible[index];
    }

    /// <summary>The primary pointer (mouse or first finger) is down.</summary>
    public static bool PointerHeld => pointerHeld;

    public static bool PointerPressedThisFrame => pointerHeld && !pointerWasHeld;

    public static bool PointerReleasedThisFrame => !pointerHeld && pointerWasHeld;

    public static Vector2 PointerPosition => pointerPosition;

    /// <summary>The device's back key (Escape) went down this frame.</summary>
    public static bool BackKeyDown => GetKeyDown("Escape");

    /// <summary>Key names as the desktop reports them: "Escape", "Tab", "P", "F11", "Space", "Left", …
    /// Nothing while the keys are captured.</summary>
    public static bool GetKeyDown(string key) => !KeysCaptured && RawKeyDown(key);

    public static bool GetKey(string key) => !KeysCaptured && keys.TryGetValue(key, out var k) && k.Held;

    /// <summary>The key was let go this frame.</summary>
    public static bool GetKeyUp(string key) => !KeysCaptured && keys.TryGetValue(key, out var k) && k.UpThisFrame;

    /// <summary>Mouse wheel steps this frame (positive: up); nothing while the keys are captured.</summary>
    public static float ScrollDelta => KeysCaptured ? 0f : scroll;

    /// <summary>While set, keys and the wheel reach nobody but the capturer (an overlay in front of the whole game,
    /// as an app in the background gets no keys), which reads them with <see cref="GetCapturedKeyDown"/>.</summary>
    public static bool KeysCaptured { get; set; }

    /// <summary>The key went down this frame, whether or not the keys are captured.</summary>
    public static bool GetCapturedKeyDown(string key) => RawKeyDown(key);

    static bool RawKeyDown(string key) => keys.TryGetValue(key, out var k) && k.DownThisFrame;

    // Feeding (host and tests). Takes effect at the next frame's input step.

    /// <summary>Finger <paramref name="fingerId"/> is down at the screen point (call every frame while it is down).</summary>
    public static void FeedFinger(int fingerId, Vector2 screenPosition)
    {
        if (InputReplay.Playing)
        {
            return;
        }
        if (InputReplay.Recording)
        {
            var fed = FindSlot(fingerId);
            bool wasDown = fed != null && fed.FedDown && !fed.LiftRequested;
            screenPosition = InputReplay.Quantize(screenPosition, out var logical);
            if (wasDown && fed!.FedPosition == screenPosition)
            {
                return;
            }
            InputReplay.RecordFinger(fingerId, logical, fed != null && fed.FedDown);
        }
        FingerCore(fingerId, screenPosition);
    }

    internal static void FingerCore(int fingerId, Vector2 screenPosition)
    {
        var s = FindSlot(fingerId) ?? FreeSlot();
        if (s == null)
        {
            return;
        }
        s.FingerId = fingerId;
        s.FedDown = true;
        s.LiftRequested = false;
        s.FedPosition = screenPosition;
        hover = screenPosition;
    }

    /// <summary>Finger lifted. A finger that went down and up between two frames still reports its press first.</summary>
    public static void FeedLift(int fingerId)
    {
        if (InputReplay.Playing)
        {
            return;
        }
        if (InputReplay.Recording)
        {
            var fed = FindSlot(fingerId);
            if (fed == null || !fed.FedDown)
            {
                return;
            }
            InputReplay.RecordLift(fingerId);
        }
        LiftCore(fingerId);
    }

    internal static void LiftCore(int fingerId)
    {
        var s = FindSlot(fingerId);
        if (s != null && s.FedDown)
        {
            s.LiftRequested = true;
        }
    }

    /// <summary>Every touch in progress ends as cancelled (window lost focus).</summary>
    public static void FeedCancelAll()
    {
        if (InputReplay.Playing)
        {
            return;
        }
        if (InputReplay.Recording)
        {
            InputReplay.RecordCancel();
        }
        CancelAllCore();
    }

    internal static void CancelAllCore()
    {
        cancelRequested = true;
        foreach (var k in keys.Values)
        {
            k.Fed = false;
        }
    }

    public static void FeedKey(string key, bool down)
    {
        if (InputReplay.Playing)
        {
            // The game hears the recording; the viewer's keys go to the replay (Escape ends it).
            InputReplay.LiveKey(key, down);
            return;
        }
        if (InputReplay.Recording)
        {
            bool fed = keys.TryGetValue(key, out var known) && known.Fed;
            if (fed == down)
            {
                return;
            }
            InputReplay.RecordKey(key, down);
        }
        KeyCore(key, down);
    }

    internal static void KeyCore(string key, bool down)
    {
        if (!keys.TryGetValue(key, out var k))
        {
            k = new KeyState();
            keys.Add(key, k);
        }
        if (down && !k.Fed)
        {
            k.PressLatched = true;
        }
        k.Fed = down;
    }

    public static void FeedScroll(float steps)
    {
        if (!InputReplay.Playing)
        {
            pendingScroll += steps;
        }
    }

    /// <summary>Where the mouse rests when no button is held (the wheel scrolls the list under it).</summary>
    public static void FeedHover(Vector2 screenPosition)
    {
        if (InputReplay.Playing)
        {
            return;
        }
        hover = screenPosition;
        // A mouse that has not moved since the window opened (a script's run, a virtual display) lights no button.
        if (!hoverSeen)
        {
            hoverSeen = true;
            firstHover = screenPosition;
        }
        else if (screenPosition != firstHover)
        {
            hoverMoved = true;
        }
    }

    /// <summary>Where a moving mouse rests with no button held, for hover looks.</summary>
    public static bool TryGetHover(out Vector2 screenPosition)
    {
        screenPosition = hover;
        return hoverMoved && !pointerHeld;
    }

    /// <summary>The last position the mouse was fed at, held or not.</summary>
    public static Vector2 HoverPosition => hover;

    static Slot? FindSlot(int fingerId)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].FingerId == fingerId)
            {
                return slots[i];
            }
        }
        return null;
    }

    static Slot? FreeSlot()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].FingerId < 0)
            {
                return slots[i];
            }
        }
        // A touch that reported its end last frame gives up its slot at the next step anyway.
        for (int i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            if (s.Reported && !s.FedDown && s.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>The frame's input step: fed touches become this frame's phases, latched keys this frame's presses.</summary>
    internal static void Step()
    {
        pointerWasHeld = pointerHeld;
        bool cancel = cancelRequested;
        cancelRequested = false;
        for (int i = 0; i < slots.Length; i++)
        {
            StepSlot(slots[i], cancel);
        }

        foreach (var k in keys.Values)
        {
            bool wasHeld = k.Held;
            k.DownThisFrame = k.PressLatched;
            k.PressLatched = false;
            k.Held = k.Fed || k.DownThisFrame;
            k.UpThisFrame = wasHeld && !k.Held;
        }

        scroll = pendingScroll;
        pendingScroll = 0f;
        if (scroll != 0f && !KeysCaptured)
        {
            UISystem.Wheel(pointerHeld ? pointerPosition : hover, scroll);
        }

        // The play field sees the touches that did not begin on a control.
        visibleCount = 0;
        pointerHeld = false;
        bool pointerFound = false;
        for (int i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            if (!s.Reported)
            {
                continue;
            }
            if (!pointerFound)
            {
                pointerFound = true;
                pointerPosition = s.Position;
                pointerHeld = s.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            }
            if (!s.OnControl)
            {
                visible[visibleCount++] = new Touch(s.FingerId, s.Position, s.Position - s.PreviousPosition, s.Phase);
            }
        }
    }

    static void StepSlot(Slot s, bool cancel)
    {
        if (s.Reported && s.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            // Reported its end last frame: the slot is free again unless the finger came back down.
            s.Reported = false;
            s.Down = false;
            s.OnControl = false;
            if (!s.FedDown)
            {
                s.FingerId = -1;
            }
        }
        if (s.FingerId < 0)
        {
            return;
        }

        if (s.Down && cancel)
        {
            s.FedDown = false;
            s.LiftRequested = false;
            s.PreviousPosition = s.Position;
            s.Phase = TouchPhase.Canceled;
            s.Reported = true;
            if (s.OnControl)
            {
                UISystem.Lift(s.FingerId, s.Position, false);
            }
            return;
        }
        if (cancel && !s.Down)
        {
            s.FedDown = false;
            s.LiftRequested = false;
            s.FingerId = -1;
            return;
        }

        if (!s.Down)
        {
            if (!s.FedDown)
            {
                s.FingerId = -1;
                return;
            }
            s.Down = true;
            s.Position = s.PreviousPosition = s.FedPosition;
            s.Phase = TouchPhase.Began;
            s.Reported = true;
            s.OnControl = UISystem.Press(s.FingerId, s.Position);
            return;
        }

        s.PreviousPosition = s.Position;
        s.Position = s.FedPosition;
        s.Reported = true;
        if (s.LiftRequested || !s.FedDown)
        {
            s.FedDown = false;
            s.LiftRequested = false;
            s.Phase = TouchPhase.Ended;
            if (s.OnControl)
            {
                UISystem.Lift(s.FingerId, s.Position, true);
            }
            return;
        }
        s.Phase = s.Position != s.PreviousPosition ? TouchPhase.Moved : TouchPhase.Stationary;
        if (s.OnControl && s.Phase == TouchPhase.Moved)
        {
            UISystem.Move(s.FingerId, s.Position);
        }
    }

    /// <summary>Every finger up and every key released at once, with no phases reported (a recorded game starts here).</summary>
    internal static void ReleaseEverything()
    {
        foreach (var s in slots)
        {
            s.FingerId = -1;
            s.FedDown = s.LiftRequested = s.Down = s.Reported = s.OnControl = false;
        }
        foreach (var k in keys.Values)
        {
            k.Fed = k.PressLatched = k.Held = k.DownThisFrame = false;
        }
        visibleCount = 0;
        cancelRequested = false;
        pendingScroll = scroll = 0f;
        pointerHeld = pointerWasHeld = false;
        UISystem.ReleaseAllPresses();
    }

    internal static void Reset()
    {
        foreach (var s in slots)
        {
            s.FingerId = -1;
            s.FedDown = s.LiftRequested = s.Down = s.Reported = s.OnControl = false;
        }
        keys.Clear();
        visibleCount = 0;
        cancelRequested = false;
        pendingScroll = scroll = 0f;
        pointerHeld = pointerWasHeld = false;
        hoverSeen = hoverMoved = false;
        KeysCaptured = false;
    }
}
