using System.Numerics;

namespace Brakko.Engine;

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
/// Feeding gives the fingers currently down; phases are derived by comparing with the previous frame.</summary>
public static partial class Input
{
    /// <summary>Touches of this frame in slot order (at most ten).</summary>
    public static int TouchCount => throw new NotImplementedException();

    public static Touch GetTouch(int index) => throw new NotImplementedException();

    /// <summary>The primary pointer (mouse or first finger) is down.</summary>
    public static bool PointerHeld => throw new NotImplementedException();

    public static bool PointerPressedThisFrame => throw new NotImplementedException();

    public static bool PointerReleasedThisFrame => throw new NotImplementedException();

    public static Vector2 PointerPosition => throw new NotImplementedException();

    /// <summary>The device's back key (Escape) went down this frame.</summary>
    public static bool BackKeyDown => throw new NotImplementedException();

    /// <summary>Key names as the desktop reports them: "Escape", "Tab", "P", "F11", "Space", "Left", …</summary>
    public static bool GetKeyDown(string key) => throw new NotImplementedException();

    public static bool GetKey(string key) => throw new NotImplementedException();

    /// <summary>Mouse wheel steps this frame (positive: up).</summary>
    public static float ScrollDelta => throw new NotImplementedException();

    // Feeding (host and tests). Takes effect at the next frame's input step.

    /// <summary>Finger <paramref name="fingerId"/> is down at the screen point (call every frame while it is down).</summary>
    public static void FeedFinger(int fingerId, Vector2 screenPosition) => throw new NotImplementedException();

    /// <summary>Finger lifted (or simply not fed again).</summary>
    public static void FeedLift(int fingerId) => throw new NotImplementedException();

    /// <summary>Every touch in progress ends as cancelled (window lost focus).</summary>
    public static void FeedCancelAll() => throw new NotImplementedException();

    public static void FeedKey(string key, bool down) => throw new NotImplementedException();

    public static void FeedScroll(float steps) => throw new NotImplementedException();
}
