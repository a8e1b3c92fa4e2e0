namespace Brakko.Engine;

/// <summary>Game time: scaled by <see cref="TimeScale"/> (0 stops it), plus unscaled time for overlays.</summary>
public static class GameTime
{
    /// <summary>Seconds of scaled game time since the run began.</summary>
    public static float Time { get; internal set; }

    /// <summary>Scaled length of this frame.</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    public static int FrameCount { get; internal set; }

    /// <summary>Fixed physics step, in seconds of game time.</summary>
    public static float FixedDeltaTime { get; set; } = 1f / 60f;

    static float timeScale = 1f;

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Longest frame the game accepts; a stall never turns into a huge jump.</summary>
    public const float MaxFrame = 0.1f;

    internal static void Reset()
    {
        Time = 0;
        DeltaTime = 0;
        UnscaledTime = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
        timeScale = 1f;
    }

    /// <summary>Scaled time starts again from 0; returns how far it went back.</summary>
    internal static float RestartScaled()
    {
        float old = Time;
        Time = 0f;
        DeltaTime = 0f;
        return old;
    }

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta > MaxFrame)
        {
            unscaledDelta = MaxFrame;
        }
        if (unscaledDelta < 0)
        {
            unscaledDelta = 0;
        }
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
