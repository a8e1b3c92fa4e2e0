namespace Brakko.Engine;

/// <summary>Runs frames. Order: input → physics → start steps → per-frame steps → routines → tweens → drawing →
/// end-of-frame waits → deferred destruction → pending scene load.</summary>
public static class Engine
{
    /// <summary>Run when the engine is reset (tests), so higher layers can clear class-wide state.</summary>
    public static event Action? Resetting;

    /// <summary>Called while drawing, for hosts and tests that want to see the frame.</summary>
    public static bool IsStepping { get; private set; }

    /// <summary>Clears every object, routine, tween, scene registration and clock. Tests call this before each run.</summary>
    public static void Reset()
    {
        Resetting?.Invoke();
        Runtime.Reset();
        Routines.Reset();
        Tweens.Reset();
        Scenes.Reset();
        GameTime.Reset();
        Subsystems.Reset();
        AppHost.Reset();
    }

    /// <summary>Loads the scene at once (before the first frame).</summary>
    public static void Boot(string firstScene)
    {
        if (Scenes.Load(firstScene))
        {
            Scenes.ProcessPendingLoad();
        }
    }

    /// <summary>One frame of the given unscaled length. The host draws inside <paramref name="draw"/>.</summary>
    public static void Step(float unscaledDelta, Action? draw = null)
    {
        IsStepping = true;
        try
        {
            GameTime.Advance(unscaledDelta);
            Subsystems.Input();
            Subsystems.Physics(GameTime.DeltaTime);
            Runtime.RunStarts();
            Runtime.RunUpdates();
            Routines.Step();
            Tweens.Step();
            Subsystems.LateUpdate();
            draw?.Invoke();
            Routines.StepEndOfFrame();
            Runtime.FlushDestroyed();
            Scenes.ProcessPendingLoad();
            Subsystems.EndFrame();
        }
        finally
        {
            IsStepping = false;
        }
    }

    /// <summary>Live objects (for benchmarks and tests).</summary>
    public static int ObjectCount => Runtime.ObjectCount;
}

/// <summary>Where the engine's own systems (input, physics, interface, audio, effects) hook into the frame.</summary>
internal static class Subsystems
{
    internal static event Action? OnReset;

    internal static event Action? OnInput;

    internal static event Action<float>? OnPhysics;

    internal static event Action? OnLateUpdate;

    internal static event Action? OnEndFrame;

    internal static void Reset() => OnReset?.Invoke();

    internal static void Input() => OnInput?.Invoke();

    internal static void Physics(float dt) => OnPhysics?.Invoke(dt);

    internal static void LateUpdate() => OnLateUpdate?.Invoke();

    internal static void EndFrame() => OnEndFrame?.Invoke();
}
