using System.Diagnostics;
using Brakko.Desktop.Audio;
using Brakko.Desktop.Rendering;
using Brakko.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using NVec2 = System.Numerics.Vector2;
using XnaGame = Microsoft.Xna.Framework.Game;
using XnaGameTime = Microsoft.Xna.Framework.GameTime;

namespace Brakko.Desktop;

/// <summary>The window: hands the engine each frame's input and time, steps it, and draws the loaded scene. Its rooms:
/// <see cref="WindowInput"/> (mouse, touches, keys), <see cref="FrameNotes"/> (what each frame cost),
/// <see cref="Screenshots"/> and <see cref="WindowSize"/> (size, full screen, what is remembered).</summary>
public sealed class BrakkoHost : XnaGame, IInputScriptHost
{
    const int StartSceneFrame = 5;
    const float Step = 1f / 60f;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "The Game owns its graphics device manager and disposes it.")]
    readonly GraphicsDeviceManager graphics;
    readonly HostOptions options;
    readonly InputScriptPlayer? script;
    readonly string firstScene;
    readonly Action drawFrame;
    readonly FrameNotes notes = new();
    readonly Screenshots shots = new();
    readonly WindowSize size;
    bool windowHidden;
    int drawnClientWidth;
    int drawnClientHeight;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "Released in UnloadContent, which the Game calls while it is disposed.")]
    SceneRenderer? renderer;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "Released in UnloadContent, which the Game calls while it is disposed.")]
    MonoGameAudioOutput? audio;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "Released in UnloadContent, which the Game calls while it is disposed.")]
    WindowInput? input;
    bool fullScreenRequested;
    int frame;
    bool booted;
    bool firstFrameLogged;
    bool drewFrame;

    public BrakkoHost(HostOptions options, IReadOnlyList<InputEvent>? script, string firstScene = "0_Start_Menu")
    {
        this.options = options;
        this.script = script == null ? null : new InputScriptPlayer(script, this);
        this.firstScene = firstScene;
        drawFrame = DrawFrame;
        // A fixed-step run waits on nothing: each frame starts as soon as the last one is done.
        bool paced = !options.Unthrottled && !options.FixedStep;
        graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = paced,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        size = new WindowSize(graphics, Window, options);
        IsFixedTimeStep = paced;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.Title = "Brakko";
        Window.AllowUserResizing = true;
    }

    /// <summary>What the process returns when the window closes.</summary>
    public int ExitCode { get; set; }

    /// <summary>The program's own window: once it starts closing, the process ends within the shutdown guard's grace
    /// time even if the window system's teardown never returns. Off for benchmarks that open several windows.</summary>
    public bool GuardExit { get; set; }

    /// <summary>Runs at the end of the window's teardown, while the shutdown guard is armed; tests put a teardown that
    /// never returns here, as a stuck GL driver's would.</summary>
    public Action? AfterTeardown { get; set; }

    /// <summary>Frames stepped so far.</summary>
    public int Frame => frame;

    public SceneRenderer? Renderer => renderer;

    /// <summary>Called on every drawn frame after the scene, for benchmarks that time frames.</summary>
    public Action<int>? AfterFrame { get; set; }

    /// <summary>What the renderer did this run (frames drawn, glyphs made, bytes allocated while drawing).</summary>
    public DrawStats DrawStats => notes.DrawStats;

    protected override void Initialize()
    {
        StartupPhases.Mark("graphics device");
        base.Initialize();
        size.Changed = () => renderer?.Settle();
        input = new WindowInput(Window, () => booted) { HostKey = OnHostKey };
        ExternalClose.WatchWindow(Window.Handle);
        AppHost.QuitRequested = Exit;
        AppHost.IsFullScreen = () => graphics.IsFullScreen;
        InputReplay.ResizeWindow = ScriptResize;
        AppHost.SetFullScreen = on => fullScreenRequested = on != graphics.IsFullScreen;
        size.Place();
    }

    protected override void LoadContent()
    {
        StartupPhases.Mark("input");
        // Has to exist before Boot, as OnSceneBuilt asks it to prepare labels for the new scene.
        renderer = new SceneRenderer(GraphicsDevice);
        StartupPhases.Mark("renderer");
        // Waits for the device if it is still being opened on the worker thread. Without one the
        // engine gets a silent output, so its sound calls still have somewhere to go.
        audio = MonoGameAudioOutput.TryCreate();
        AudioSystem.Output = audio != null ? audio : new SilentAudioOutput();
        StartupPhases.Mark("audio");
        UpdateScreenSize();
        // Subscribed ahead of Boot so that a scene built during it is counted and timed too.
        Scenes.Loaded += OnSceneBuilt;
        Brakko.Engine.Engine.Boot(firstScene);
        StartupPhases.Mark("first screen built");
        // The first screen's pictures decode on workers while its first frame is stepped.
        renderer.Prefetch();
        booted = true;
        Log.Info("Brakko started: " + Screen.Width + "x" + Screen.Height + (audio != null ? ", sound on" : ", silent"));
        StartupPhases.Mark("pictures named");
    }

    protected override void Update(XnaGameTime gameTime)
    {
        notes.UpdateStarts(renderer);
        if (ExternalClose.TakeRequest() is string why)
        {
            // A signal, an X error or a window destroyed from outside: closed as the window's close button does.
            Log.Info(why);
            Exit();
            return;
        }
        if (!booted)
        {
            return;
        }
        if (frame == 0)
        {
            StartupPhases.Mark("to first update");
        }
        frame++;
        script?.Advance(frame);
        UpdateScreenSize();
        // A scripted finger that is down stands in for the mouse.
        bool scriptedFinger = script is { FingerDown: true };
        if (scriptedFinger)
        {
            script!.FeedHeld();
        }
        input!.Feed(IsActive, scriptedFinger);
        script?.FeedHover();
        if (fullScreenRequested)
        {
            fullScreenRequested = false;
            size.ToggleFullScreen();
        }
        if (DesktopServices.TakeFailedOpen() is string unopened)
        {
            Log.Warning("No browser opened " + unopened);
            AppHost.ShowNotice("No browser opened. The page is at", unopened, failed: true);
        }
        if (frame == StartSceneFrame && options.StartScene != null)
        {
            Scenes.Load(options.StartScene);
        }
        if (options.ScreenshotFile != null && frame == options.ScreenshotFrame)
        {
            shots.Request(options.ScreenshotFile, false);
        }
        UpdateScreenSize();
        float dt = options.FixedStep ? Step : (float)Math.Min(0.1, gameTime.ElapsedGameTime.TotalSeconds);
        if (dt <= 0f)
        {
            dt = Step;
        }
        Brakko.Engine.Engine.Step(dt, drawFrame);
        audio?.Update();
        if (options.ExitAfterFrames is int n && frame >= n)
        {
            Log.Info("Exiting after " + frame + " frames.");
            Exit();
        }
    }

    protected override void EndDraw()
    {
        long presentStart = Stopwatch.GetTimestamp();
        base.EndDraw();
        long presentEnd = Stopwatch.GetTimestamp();
        notes.LogSceneIfShown(frame);
        if (drewFrame)
        {
            // Work that can wait until the frame is on screen.
            drewFrame = false;
            renderer?.AfterDrawn();
        }
        notes.Presented(frame, presentStart, presentEnd, renderer);
    }

    void OnSceneBuilt(string name)
    {
        renderer?.PrepareLabelsAhead();
        notes.SceneBuilt(name);
    }

    /// <summary>The frame, drawn inside the engine's step (its drawing slot); presenting happens after MonoGame's Draw.</summary>
    void DrawFrame()
    {
        long start = Stopwatch.GetTimestamp();
        DrawScene();
        notes.Drawn(start);
    }

    void DrawScene()
    {
        var r = renderer!;
        if (firstFrameLogged && WindowVisibility.IsHidden(Window))
        {
            // Minimised or hidden: nothing to draw until it shows again, then all of it.
            windowHidden = true;
            SkipFrame();
            return;
        }
        var client = Window.ClientBounds;
        if (windowHidden || client.Width != drawnClientWidth || client.Height != drawnClientHeight)
        {
            // Shown again, or the window system has only now given the window its size.
            windowHidden = false;
            drawnClientWidth = client.Width;
            drawnClientHeight = client.Height;
            r.Settle();
        }
        if (!firstFrameLogged)
        {
            StartupPhases.Mark("first step");
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A frame that would look like the last drawn one is neither drawn nor presented.
        if (!r.Render(force: shots.Pending))
        {
            SkipFrame();
            return;
        }
        notes.DrawStats.Drew(frame, GC.GetAllocatedBytesForCurrentThread() - before, r.Fonts.GlyphsMade, r.Textures.Loaded);
        notes.SceneDrawn();
        shots.TakePending(GraphicsDevice);
        if (!firstFrameLogged)
        {
            firstFrameLogged = true;
            PresentFirstFrame(r);
        }
        drewFrame = true;
        AfterFrame?.Invoke(frame);
    }

    void SkipFrame()
    {
        notes.Close();
        notes.DrawStats.Skip();
        SuppressDraw();
    }

    void PresentFirstFrame(SceneRenderer r)
    {
        StartupPhases.Mark("first draw");
        // Shown at once: MonoGame would first catch up the steps whose time the first frame took, drawing each of
        // them. It counts once on screen (the software renderer rasterises a frame as it presents it).
        GraphicsDevice.Present();
        SuppressDraw();
        StartupPhases.Mark("present");
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // Up to here every picture load and glyph belongs to the first frame.
        Log.Info(StartupPhases.Describe(ms) + "; pictures " + TicksMs(r.Textures.LoadTicks) + " ms (" + r.Textures.Loaded + " loaded), glyphs "
            + TicksMs(r.Fonts.RasterTicks) + " ms (" + r.Fonts.GlyphsMade + " made)");
        Log.Info("First frame drawn after " + ms.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " ms (window " + Window.ClientBounds.Width + "x" + Window.ClientBounds.Height + ", " + r.Batch.Quads + " quads)");
        notes.LogSceneIfShown(frame);
        // Its times are in the phases above; the frame notes start with the next one.
        notes.Close();
        // What start-up read and built (the documents, the player file, the first screen's text) is garbage now,
        // and a game allocates too little for the collector ever to run on its own, so it would stay in memory
        // for the whole run. One collection that gives the freed memory back (4-5 ms, once, with the first frame
        // on screen) takes about 2 MB off a game's peak.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // The start-up compilation profile ends at the first frame: what play compiles later is not start-up's,
        // and the next start would otherwise compile it ahead of its first frame too. What play first runs is
        // compiled ahead in the package (ReadyToRun): compiling all of the game's methods on a worker after this
        // frame as well took 5 methods (0.2 ms) off the press of PLAY's frame and 4 (0.4 ms) off the first
        // throw's, measured in the package over six interleaved rounds with and without, so it is not done.
        System.Runtime.ProfileOptimization.StartProfile(null);
    }

    static string TicksMs(long ticks) => (ticks * 1000.0 / Stopwatch.Frequency).ToString("F0", System.Globalization.CultureInfo.InvariantCulture);

    void UpdateScreenSize()
    {
        // Taken from the back buffer rather than the client area, as the two can differ;
        // FeedPointerEvents scales from one to the other.
        var pp = GraphicsDevice.PresentationParameters;
        Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
        if (options.SafeInsets is var (top, right, bottom, left))
        {
            // The insets shrink with a window too small for them rather than turning the safe area inside out.
            int w = Screen.Width, h = Screen.Height;
            // Each inset is held to half its side, so two opposite ones cannot exceed it. In a
            // width of 100, insets of 80 and 10 become 50 and 10 and leave 40.
            int l = Math.Min(left, w / 2), r = Math.Min(right, w / 2), b = Math.Min(bottom, h / 2), t = Math.Min(top, h / 2);
            Screen.SafeArea = new Rect(l, b, w - l - r, h - b - t);
        }
    }

    void OnHostKey(Keys key)
    {
        if (key == Keys.F11)
        {
            // Switched after the event pump, not inside it.
            fullScreenRequested = true;
        }
        else
        {
            shots.Request(null, true);
        }
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        if (!booted)
        {
            return;
        }
        input?.CancelAll();
        AppHost.RaiseFocusLost();
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        // The window may have been covered: draw it whole again.
        renderer?.Settle();
        if (booted)
        {
            AppHost.RaiseFocusGained();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Log.Info("Brakko closing after " + frame + " frames.");
        if (booted)
        {
            size.Remember();
        }
        Log.Info(notes.DrawStats.Describe(frame));
        if (renderer != null)
        {
            Log.Info(renderer.Textures.DescribeHeld());
        }
        // Off SDL's event stream before anything is torn down: no call into managed code while the program ends.
        input?.Dispose();
        if (GuardExit && ExternalClose.WindowLost)
        {
            // Everything is saved; what is left would only wait on a window that is gone.
            ShutdownGuard.EndNow(ExitCode, "The window is gone; ending without its teardown.");
        }
        if (GuardExit)
        {
            ShutdownGuard.ExitCode = ExitCode;
            ShutdownGuard.Arm();
        }
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        AudioSystem.Output = new SilentAudioOutput();
        audio?.Dispose();
        input?.Dispose();
        renderer?.Dispose();
        base.UnloadContent();
        if (GuardExit)
        {
            AfterTeardown?.Invoke();
        }
    }

    // The script player: where it touches the host.

    public void ScriptKey(string key, bool down)
    {
        Input.FeedKey(key, down);
        // The host's own keys work from scripts too.
        if (down && key == "F11")
        {
            size.ToggleFullScreen();
        }
        else if (down && key == "F12")
        {
            shots.Request(null, true);
        }
    }

    public void ScriptScreenshot(string file) => shots.Request(file, true);

    public void ScriptResize(int width, int height)
    {
        if (size.Resize(width, height))
        {
            UpdateScreenSize();
        }
    }

    public void ScriptQuit()
    {
        Log.Info("Script asked to quit at frame " + frame + ".");
        Exit();
    }
}
