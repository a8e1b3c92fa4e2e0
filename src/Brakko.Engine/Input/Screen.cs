namespace Brakko.Engine;

/// <summary>The screen (window client area) in pixels and its safe area.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1080;

    public static int Height { get; private set; } = 1920;

    /// <summary>Smallest window side anyone may ask for: the command line, a script's resize, a replay.</summary>
    public const int MinSide = 64;

    /// <summary>Largest window side anyone may ask for: beyond this no screen shows it, and the software renderer
    /// stalls on it (a 16384-pixel square took 3.9 GB and drew no frame).</summary>
    public const int MaxSide = 8192;

    /// <summary>Whether a window of this size may be asked for.</summary>
    public static bool IsAllowedSize(int width, int height) => width >= MinSide && height >= MinSide && width <= MaxSide && height <= MaxSide;

    /// <summary>The bounds as a phrase for a refusal.</summary>
    public static string AllowedSizes => "a size from " + MinSide + " to " + MaxSide + " each way";

    static Rect? safeArea;

    /// <summary>The whole screen unless set otherwise.</summary>
    public static Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, Width, Height);
        set => safeArea = value;
    }

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public static void ResetSafeArea() => safeArea = null;
}
