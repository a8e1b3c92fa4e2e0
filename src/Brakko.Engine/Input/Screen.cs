namespace Brakko.Engine;

/// <summary>The screen (window client area) in pixels and its safe area.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1080;

    public static int Height { get; private set; } = 1920;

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
