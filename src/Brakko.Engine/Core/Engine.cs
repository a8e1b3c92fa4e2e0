namespace Brakko.Engine;

/// <summary>Runs frames. Every frame, in this order, each subsystem called here by name:
/// start steps of components made since the last frame → clock → input → start steps of components that became
/// active → physics (fixed steps; components made during a step
/// start before the next one) → start steps of components made during physics → per-frame steps → late steps
/// (interface layouts and scrolling, trails) → routines → tweens → start steps of components made by those, at
/// this frame's time → drawing (undrawn: the interface's layout, as a drawn frame would do it) → end-of-frame waits → deferred destruction → pending scene load.
/// A start step thus runs before the component first takes part in physics or gets a per-frame step, and in the
/// frame the component was made, so an object made from a template behaves exactly like one from a pool.</summary>
public static class Engine
{
    /// <summary>Run when the engine is reset (tests), so higher layers can clear class-wide state.</summary>
    public static event Action? Resetting;

    /// <summary>True while a frame is being stepped.</summary>
    public static bool IsStepping { get; private set; }

    /// <summary>Clears every object, routine, tween, scene registration and clock. Tests call this before each run.</summary>
    public static void Reset()
    {
        Resetting?.Invoke();
        ObjectRegistry.Reset();
        Routines.Reset();
        Tweens.Reset();
        Scenes.Reset();
        GameTime.Reset();
        Input.Reset();
        PhysicsWorld.Reset();
        UISystem.Reset();
        WorldRenderList.Reset();
        Camera.Reset();
        AppHost.Reset();
        InputReplay.Reset();
        AudioSystem.Reset();
        SettingsStore.Frozen = false;
    }

    /// <summary>Length of every frame of a recorded or replayed game, whatever the host measured.</summary>
    public const float FixedFrame = 1f / 60f;

    /// <summary>Starts scaled game time again from 0, with no part physics step carried over and no finger or key held, so a
    /// game begun here runs the same float for float whatever ran before it. Scaled routine waits keep their remaining time.
    /// Returns how many seconds the clock went back, for holders of scaled time stamps.</summary>
    public static float RestartGameClock()
    {
        float back = GameTime.RestartScaled();
        Routines.ShiftScaledWaits(back);
        PhysicsWorld.ClearCarriedTime();
        Input.ReleaseEverything();
        return back;
    }

    /// <summary>Makes the engine's class-wide state that is slow to make (the physics library's world, the device's
    /// hashed identifier) on the calling thread. A host calls it on a worker as it starts, so the first frame finds it
    /// made; it touches nothing else, and a frame that needs it first simply waits for it or makes it again.</summary>
    public static void PrepareAhead()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(PhysicsWorld).TypeHandle);
        _ = DeviceInfo.UniqueIdentifier;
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
            // Made between two frames (drawing, end-of-frame waits, a scene load, the host): started at that time.
            ObjectRegistry.RunStarts();
            if (InputReplay.Recording || InputReplay.Playing)
            {
                unscaledDelta = FixedFrame;
            }
            GameTime.Advance(unscaledDelta);
            InputReplay.FeedFrame();
            Input.Step();
            ObjectRegistry.RunStarts();
            int steps = PhysicsWorld.TakeSteps(GameTime.DeltaTime);
            for (int i = 0; i < steps; i++)
            {
                if (i > 0)
                {
                    ObjectRegistry.RunStarts();
                }
                PhysicsWorld.StepOnce();
            }
            ObjectRegistry.RunStarts();
            ObjectRegistry.RunUpdates();
            UISystem.LateStep();
            WorldRenderList.SampleTrails();
            Routines.Step();
            Tweens.Step();
            ObjectRegistry.RunStarts();
            draw?.Invoke();
            UISystem.LayOutUndrawn();
            Routines.StepEndOfFrame();
            ObjectRegistry.FlushDestroyed();
            Scenes.ProcessPendingLoad();
        }
        finally
        {
            IsStepping = false;
        }
    }

    /// <summary>Live objects (for benchmarks and tests).</summary>
    public static int ObjectCount => ObjectRegistry.ObjectCount;
}
