using System.Diagnostics;
using Brakko.Desktop.Audio;
using Brakko.Desktop.Rendering;
using Brakko.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVec2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;
using XnaGame = Microsoft.Xna.Framework.Game;
using XnaGameTime = Microsoft.Xna.Framework.GameTime;

namespace Brakko.Desktop;

/// <summary>The window: hands the engine each frame's input and time, steps it, and draws the loaded scene.</summary>
public sealed class BrakkoHost : XnaGame, IInputScriptHost
{
    const int StartSceneFrame = 5;
    const int MaxTouches = 10;

    static readonly string[] keyNames = BuildKeyNames();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "The Game owns its graphics device manager and disposes it.")]
    readonly GraphicsDeviceManager graphics;
    readonly HostOptions options;
    readonly InputScriptPlayer? script;
    readonly string firstScene;
    readonly Action drawFrame;
    readonly bool[] keyWasDown = new bool[256];
    readonly int[] touchIds = new int[MaxTouches];
    readonly bool[] touchSeen = new bool[MaxTouches];
    readonly DrawStats drawStats = new();
    bool windowHidden;
    int drawnClientWidth;
    int drawnClientHeight;
    long frameStart;
    bool frameOpen;
    long drawTicks;
    long drawEnd;
    long allocAtStart;
    long compiledAtStart;
    TimeSpan compileTimeAtStart;
    int gen0AtStart;
    int gen1AtStart;
    int gen2AtStart;
    int glyphsAtStart;
    int picturesAtStart;
    long pictureTicksAtStart;
    long glyphTicksAtStart;
    int scenesBuilt;
    int scenesAtStart;
    string? sceneToShow;
    long sceneAskedAt;
    bool sceneShown;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "Released in UnloadContent, which the Game calls while it is disposed.")]
    SceneRenderer? renderer;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "Released in UnloadContent, which the Game calls while it is disposed.")]
    MonoGameAudioOutput? audio;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213:Disposable fields should be disposed", Justification = "Released in UnloadContent, which the Game calls while it is disposed.")]
    PointerEvents? pointer;
    bool fullScreenRequested;
    bool fitted;
    readonly bool remember;
    Point lastWindowedPosition;
    int frame;
    bool mouseWasDown;
    int lastScroll;
    bool booted;
    bool firstFrameLogged;
    bool drewFrame;
    bool resizing;
    int windowedWidth;
    int windowedHeight;
    string? pendingShot;
    bool pendingShotInDataFolder;
    bool pendingShotAnnounced;

    public BrakkoHost(HostOptions options, IReadOnlyList<InputEvent>? script, string firstScene = "0_Start_Menu")
    {
        this.options = options;
        this.script = script == null ? null : new InputScriptPlayer(script, this);
        this.firstScene = firstScene;
        drawFrame = DrawFrame;
        graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = !options.Unthrottled,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        (windowedWidth, windowedHeight) = InitialSize(options);
        if (options.Width != null && !options.ExactSize)
        {
            var asked = (windowedWidth, windowedHeight);
            (windowedWidth, windowedHeight) = FitToDisplay(windowedWidth, windowedHeight);
            fitted = (windowedWidth, windowedHeight) != asked;
        }
        remember = WindowMemory.Applies(options);
        bool fullScreen = options.FullScreen;
        if (remember)
        {
            var (dw, dh) = DisplaySize();
            if (WindowMemory.Size(dw, dh) is var (rw, rh))
            {
                (windowedWidth, windowedHeight) = (rw, rh);
            }
            fullScreen = WindowMemory.FullScreen;
        }
        graphics.PreferredBackBufferWidth = windowedWidth;
        graphics.PreferredBackBufferHeight = windowedHeight;
        if (fullScreen)
        {
            var (dw, dh) = DisplaySize();
            if (dw > 0 && dh > 0)
            {
                graphics.PreferredBackBufferWidth = dw;
                graphics.PreferredBackBufferHeight = dh;
            }
        }
        graphics.IsFullScreen = fullScreen;
        IsFixedTimeStep = !options.Unthrottled;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.Title = "Brakko";
        Window.AllowUserResizing = true;
        Array.Fill(touchIds, -1);
    }

    /// <summary>The display's size in pixels, or zeros when unknown.</summary>
    static (int w, int h) DisplaySize()
    {
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter?.CurrentDisplayMode;
            return mode != null ? (mode.Width, mode.Height) : (0, 0);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or DllNotFoundException)
        {
            return (0, 0);
        }
    }

    /// <summary>A size asked for on the command line, made to fit the display's usable area with the window's frame,
    /// keeping its shape: a window taller than the display would hide the dock and the menu's lower buttons.</summary>
    (int w, int h) FitToDisplay(int width, int height)
    {
        if (WindowPlacement.RoomForWindow(Window) is not var (aw, ah, rw, rh))
        {
            return (width, height);
        }
        var (w, h) = WindowPlacement.Fit(width, height, rw, rh);
        if ((w, h) != (width, height))
        {
            Log.Info("The window asked for, " + width + "x" + height + ", does not fit the display's usable area of " + aw + "x" + ah
                + " with its frame; it opens at " + w + "x" + h + ", the same shape.");
        }
        return (w, h);
    }

    /// <summary>What the process returns when the window closes.</summary>
    public int ExitCode { get; set; }

    /// <summary>The program's own window: once it starts closing, the process ends within the shutdown guard's grace
    /// time even if the window system's teardown never returns. Off for benchmarks that open several windows.</summary>
    public bool GuardExit { get; set; }

    /// <summary>Frames stepped so far.</summary>
    public int Frame => frame;

    public SceneRenderer? Renderer => renderer;

    /// <summary>Called on every drawn frame after the scene, for benchmarks that time frames.</summary>
    public Action<int>? AfterFrame { get; set; }

    /// <summary>Portrait 9:16, as large as the display allows with a margin; 540×960 when the display is unknown.</summary>
    public static (int w, int h) InitialSize(HostOptions options)
    {
        if (options.Width is int w && options.Height is int h)
        {
            return (w, h);
        }
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter?.CurrentDisplayMode;
            if (mode != null && mode.Width > 0 && mode.Height > 0)
            {
                int height = mode.Height - 140;
                int width = height * 9 / 16;
                if (width > mode.Width - 80)
                {
                    width = mode.Width - 80;
                    height = width * 16 / 9;
                }
                height = height / 16 * 16;
                width = height / 16 * 9;
                if (width >= 180 && height >= 320)
                {
                    return (width, height);
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or DllNotFoundException)
        {
            Log.Info("Display size unknown: " + e.Message);
        }
        return (540, 960);
    }

    protected override void Initialize()
    {
        StartupPhases.Mark("graphics device");
        base.Initialize();
        Window.ClientSizeChanged += OnClientSizeChanged;
        // Keys arrive as events, so one pressed and released between two frames still counts.
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        pointer = PointerEvents.TryCreate();
        ExternalClose.WatchWindow(Window.Handle);
        AppHost.QuitRequested = Exit;
        AppHost.IsFullScreen = () => graphics.IsFullScreen;
        InputReplay.ResizeWindow = ScriptResize;
        AppHost.SetFullScreen = on => fullScreenRequested = on != graphics.IsFullScreen;
        if (remember && !graphics.IsFullScreen)
        {
            var (dw, dh) = DisplaySize();
            if (WindowMemory.Position(windowedWidth, windowedHeight, dw, dh) is var (x, y))
            {
                Window.Position = new Point(x, y);
            }
        }
        else if (fitted && !graphics.IsFullScreen && WindowPlacement.FittedPosition(Window, windowedWidth, windowedHeight) is Point at)
        {
            // As large as the usable area allows: placed so that no edge of it, or of its frame, is off the display.
            Window.Position = at;
        }
    }

    protected override void LoadContent()
    {
        StartupPhases.Mark("input");
        renderer = new SceneRenderer(GraphicsDevice);
        StartupPhases.Mark("renderer");
        audio = MonoGameAudioOutput.TryCreate();
        AudioSystem.Output = audio != null ? audio : new SilentAudioOutput();
        StartupPhases.Mark("audio");
        UpdateScreenSize();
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
        long now = Stopwatch.GetTimestamp();
        if (!frameOpen)
        {
            // Not when catching up (an update whose drawing is not presented yet): the presented frame carries both.
            BeginFrameNote(now);
        }
        frameOpen = true;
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
        FeedInput();
        if (fullScreenRequested)
        {
            fullScreenRequested = false;
            ToggleFullScreen();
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
            RequestShot(options.ScreenshotFile, false);
        }
        UpdateScreenSize();
        float dt = (float)Math.Min(0.1, gameTime.ElapsedGameTime.TotalSeconds);
        if (dt <= 0f)
        {
            dt = 1f / 60f;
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
        if (sceneShown)
        {
            LogSceneShown();
        }
        if (drewFrame)
        {
            // Work that can wait until the frame is on screen.
            drewFrame = false;
            renderer?.AfterDrawn();
        }
        long end = Stopwatch.GetTimestamp();
        long drawnTo = drawEnd != 0 ? drawEnd : presentStart;
        double draw = drawTicks * 1000.0 / Stopwatch.Frequency;
        var note = new DrawStats.FrameNote
        {
            Frame = frame,
            Ms = Ms(frameStart, end),
            UpdateMs = Ms(frameStart, drawnTo) - draw,
            DrawMs = draw,
            AfterDrawMs = Ms(drawnTo, presentStart) + Ms(presentEnd, end),
            PresentMs = Ms(presentStart, presentEnd),
            MethodsCompiled = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledAtStart),
            CompileMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compileTimeAtStart).TotalMilliseconds,
            Gen0 = GC.CollectionCount(0) - gen0AtStart,
            Gen1 = GC.CollectionCount(1) - gen1AtStart,
            Gen2 = GC.CollectionCount(2) - gen2AtStart,
            Allocated = GC.GetAllocatedBytesForCurrentThread() - allocAtStart,
            Glyphs = (renderer?.Fonts.GlyphsMade ?? 0) - glyphsAtStart,
            Pictures = (renderer?.Textures.Loaded ?? 0) - picturesAtStart,
            PicturesMs = ((renderer?.Textures.LoadTicks ?? 0) - pictureTicksAtStart) * 1000.0 / Stopwatch.Frequency,
            GlyphsMs = ((renderer?.Fonts.RasterTicks ?? 0) - glyphTicksAtStart) * 1000.0 / Stopwatch.Frequency,
            SceneLoaded = scenesBuilt != scenesAtStart,
        };
        drawStats.Work(note, renderer?.Batch.Quads ?? 0);
        frameOpen = false;
    }

    void BeginFrameNote(long now)
    {
        frameStart = now;
        drawTicks = 0;
        drawEnd = 0;
        allocAtStart = GC.GetAllocatedBytesForCurrentThread();
        compiledAtStart = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        compileTimeAtStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        gen0AtStart = GC.CollectionCount(0);
        gen1AtStart = GC.CollectionCount(1);
        gen2AtStart = GC.CollectionCount(2);
        glyphsAtStart = renderer?.Fonts.GlyphsMade ?? 0;
        picturesAtStart = renderer?.Textures.Loaded ?? 0;
        pictureTicksAtStart = renderer?.Textures.LoadTicks ?? 0;
        glyphTicksAtStart = renderer?.Fonts.RasterTicks ?? 0;
        scenesAtStart = scenesBuilt;
    }

    /// <summary>A scene is built at the end of the frame that asked for it (a press, a key); the time to its first
    /// presented frame is measured from that frame's start.</summary>
    void OnSceneBuilt(string name)
    {
        scenesBuilt++;
        renderer?.PrepareLabelsAhead();
        sceneToShow = name;
        sceneAskedAt = frameStart != 0 ? frameStart : Stopwatch.GetTimestamp();
        sceneShown = false;
    }

    void LogSceneShown()
    {
        double ms = Stopwatch.GetElapsedTime(sceneAskedAt).TotalMilliseconds;
        Log.Info("Scene " + sceneToShow + " shown " + ms.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)
            + " ms after the start of the frame that asked for it (frame " + frame + ")");
        sceneToShow = null;
        sceneShown = false;
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    protected override void Draw(XnaGameTime gameTime)
    {
        // The frame was drawn inside the engine's step (its drawing slot); presenting happens after this.
        base.Draw(gameTime);
    }

    void DrawFrame()
    {
        long start = Stopwatch.GetTimestamp();
        DrawScene();
        drawEnd = Stopwatch.GetTimestamp();
        drawTicks += drawEnd - start;
    }

    void DrawScene()
    {
        var r = renderer!;
        if (firstFrameLogged && WindowVisibility.IsHidden(Window))
        {
            // Minimised or hidden: nothing to draw until it shows again, then all of it.
            windowHidden = true;
            frameOpen = false;
            drawStats.Skip();
            SuppressDraw();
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
        if (!r.Render(force: pendingShot != null))
        {
            frameOpen = false;
            drawStats.Skip();
            SuppressDraw();
            return;
        }
        drawStats.Drew(frame, GC.GetAllocatedBytesForCurrentThread() - before, r.Fonts.GlyphsMade, r.Textures.Loaded);
        sceneShown = sceneToShow != null;
        if (pendingShot != null)
        {
            bool saved = SaveScreenshot(pendingShot, pendingShotInDataFolder);
            if (pendingShotAnnounced)
            {
                // After the shot, so the notice is not in the picture it announces.
                AppHost.ShowNotice(saved ? "Screenshot saved" : "The screenshot could not be saved", Path.GetFileName(pendingShot), !saved);
            }
            pendingShot = null;
        }
        if (!firstFrameLogged)
        {
            firstFrameLogged = true;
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
            if (sceneShown)
            {
                LogSceneShown();
            }
            // Its times are in the phases above; the frame notes start with the next one.
            frameOpen = false;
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
        drewFrame = true;
        AfterFrame?.Invoke(frame);
    }

    static string TicksMs(long ticks) => (ticks * 1000.0 / Stopwatch.Frequency).ToString("F0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What the renderer did this run (frames drawn, glyphs made, bytes allocated while drawing).</summary>
    public DrawStats DrawStats => drawStats;

    void UpdateScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
        if (options.SafeInsets is var (top, right, bottom, left))
        {
            // The insets shrink with a window too small for them rather than turning the safe area inside out.
            int w = Screen.Width, h = Screen.Height;
            int l = Math.Min(left, w / 2), r = Math.Min(right, w / 2), b = Math.Min(bottom, h / 2), t = Math.Min(top, h / 2);
            Screen.SafeArea = new Rect(l, b, w - l - r, h - b - t);
        }
    }

    void OnClientSizeChanged(object? sender, EventArgs e)
    {
        renderer?.Settle();
        if (resizing || graphics.IsFullScreen)
        {
            return;
        }
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0 || (b.Width == graphics.PreferredBackBufferWidth && b.Height == graphics.PreferredBackBufferHeight))
        {
            return;
        }
        resizing = true;
        windowedWidth = b.Width;
        windowedHeight = b.Height;
        graphics.PreferredBackBufferWidth = b.Width;
        graphics.PreferredBackBufferHeight = b.Height;
        graphics.ApplyChanges();
        resizing = false;
    }

    void ToggleFullScreen()
    {
        resizing = true;
        if (!graphics.IsFullScreen)
        {
            lastWindowedPosition = WindowPlacement.KeptPosition(Window);
        }
        if (graphics.IsFullScreen)
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowedWidth;
            graphics.PreferredBackBufferHeight = windowedHeight;
        }
        else
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.IsFullScreen = true;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
        }
        graphics.ApplyChanges();
        resizing = false;
        WindowMemory.SaveFullScreen(graphics.IsFullScreen);
    }

    // Input

    NVec2 WindowToEngine(float x, float y) => new(x, Screen.Height - y);

    void FeedInput()
    {
        UpdateScreenSize();
        bool active = IsActive;
        var ms = Mouse.GetState();
        if (script != null && script.FingerDown)
        {
            script.FeedHeld();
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
        script?.FeedHover();
    }

    /// <summary>Replays the window's mouse events in order. A press ends the frame's share (the press is reported
    /// where it happened, its moves next frame), and so does a lift (reported where the finger left).</summary>
    void FeedPointerEvents()
    {
        var b = Window.ClientBounds;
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

    void OnKeyDown(object? sender, InputKeyEventArgs e) => KeyEvent(e.Key, true);

    void OnKeyUp(object? sender, InputKeyEventArgs e) => KeyEvent(e.Key, false);

    void KeyEvent(Keys key, bool down)
    {
        int k = (int)key;
        if (!booted || k <= 0 || k >= 256 || keyNames[k].Length == 0 || keyWasDown[k] == down)
        {
            return;
        }
        keyWasDown[k] = down;
        Input.FeedKey(keyNames[k], down);
        if (down && key == Keys.F11)
        {
            // Switched after the event pump, not inside it.
            fullScreenRequested = true;
        }
        else if (down && key == Keys.F12)
        {
            RequestShot(null, true);
        }
    }

    void ReleaseAllKeys()
    {
        for (int k = 1; k < 256; k++)
        {
            if (keyWasDown[k])
            {
                keyWasDown[k] = false;
                Input.FeedKey(keyNames[k], false);
            }
        }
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

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        if (!booted)
        {
            return;
        }
        // Input in progress would otherwise stay pressed forever.
        Input.FeedCancelAll();
        ReleaseAllKeys();
        mouseWasDown = false;
        pointer?.Clear();
        Array.Fill(touchIds, -1);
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
        if (remember && booted)
        {
            var at = graphics.IsFullScreen ? lastWindowedPosition : WindowPlacement.KeptPosition(Window);
            WindowMemory.SaveWindowed(windowedWidth, windowedHeight, at.X, at.Y);
        }
        Log.Info(drawStats.Describe(frame));
        if (renderer != null)
        {
            Log.Info(renderer.Textures.DescribeHeld());
        }
        // Off SDL's event stream before anything is torn down: no call into managed code while the program ends.
        pointer?.Dispose();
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
        pointer?.Dispose();
        renderer?.Dispose();
        base.UnloadContent();
        if (GuardExit && Environment.GetEnvironmentVariable("BRAKKO_TEST_STALL_TEARDOWN") == "1")
        {
            // Test hook: a teardown that never returns, as a stuck GL driver's would.
            Thread.Sleep(Timeout.Infinite);
        }
    }

    // Screenshots

    void RequestShot(string? file, bool inDataFolder)
    {
        pendingShot = file ?? NextScreenshotName();
        pendingShotInDataFolder = inDataFolder;
        // F12's shots (no name given) say so on screen; the frames a script or --screenshot names stay as drawn.
        pendingShotAnnounced = file == null;
        if (pendingShotAnnounced)
        {
            // A quick second F12 would otherwise picture the first one's notice.
            AppHost.HideNotice();
        }
    }

    static string NextScreenshotName()
    {
        string dir = DataPaths.PersistentDataPath;
        for (int n = 1; ; n++)
        {
            string name = "screenshot-" + n + ".png";
            if (!File.Exists(Path.Combine(dir, name)))
            {
                return name;
            }
        }
    }

    bool SaveScreenshot(string file, bool inDataFolder)
    {
        string path = file;
        try
        {
            path = inDataFolder && !Path.IsPathRooted(file) ? Path.Combine(DataPaths.PersistentDataPath, file) : Path.GetFullPath(file);
            // Only a PNG of its own: never one of the game's files (the progress would be lost), never a pipe or a link.
            string? refused = CommandLine.ScreenshotNameProblem(path)
                ?? (Brakko.Game.DataLoaderUtil.IsOwnFile(path) ? "it is one of the game's own files" : null);
            if (refused != null)
            {
                Log.Error("Screenshot refused: " + path + ": " + refused + ".");
                return false;
            }
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var data = new XColor[w * h];
            GraphicsDevice.GetBackBufferData(data);
            for (int i = 0; i < data.Length; i++)
            {
                data[i].A = 255;
            }
            using var tex = new Texture2D(GraphicsDevice, w, h);
            tex.SetData(data);
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            using (var f = SafeFile.OpenWrite(path, false, out string? problem) ?? throw new IOException(problem))
            {
                tex.SaveAsPng(f, w, h);
            }
            Log.Info("Screenshot saved: " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error("Screenshot failed: " + path + ". Message = " + e.Message);
            return false;
        }
    }

    // Script sink

    public void ScriptKey(string key, bool down)
    {
        Input.FeedKey(key, down);
        // The host's own keys work from scripts too.
        if (down && key == "F11")
        {
            ToggleFullScreen();
        }
        else if (down && key == "F12")
        {
            RequestShot(null, true);
        }
    }

    public void ScriptScreenshot(string file) => RequestShot(file, true);

    public void ScriptResize(int width, int height)
    {
        if (graphics.IsFullScreen)
        {
            return;
        }
        resizing = true;
        windowedWidth = width;
        windowedHeight = height;
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.ApplyChanges();
        resizing = false;
        UpdateScreenSize();
    }

    public void ScriptQuit()
    {
        Log.Info("Script asked to quit at frame " + frame + ".");
        Exit();
    }
}
