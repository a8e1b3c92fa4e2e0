using Brakko.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brakko.Desktop;

/// <summary>The window's size and full screen: the size it opens at (asked for, remembered or fitted to the display),
/// resizes by the player or a script, F11, and what is remembered when it closes.</summary>
sealed class WindowSize
{
    readonly GraphicsDeviceManager graphics;
    readonly GameWindow window;
    readonly HostOptions options;
    readonly bool remember;
    readonly bool fitted;
    Point lastWindowedPosition;
    bool resizing;
    int windowedWidth;
    int windowedHeight;

    /// <summary>Sets the graphics device's first back buffer and full screen state; the window is not made yet.</summary>
    public WindowSize(GraphicsDeviceManager graphics, GameWindow window, HostOptions options)
    {
        this.graphics = graphics;
        this.window = window;
        this.options = options;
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
    }

    public bool IsFullScreen => graphics.IsFullScreen;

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
        if (WindowPlacement.RoomForWindow(window) is not var (aw, ah, rw, rh))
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

    /// <summary>Once the window exists: placed where it was left, or fitted so no edge of it or its frame is off the display.</summary>
    public void Place()
    {
        window.ClientSizeChanged += OnClientSizeChanged;
        if (remember && !graphics.IsFullScreen)
        {
            var (dw, dh) = DisplaySize();
            if (WindowMemory.Position(windowedWidth, windowedHeight, dw, dh) is var (x, y))
            {
                window.Position = new Point(x, y);
            }
        }
        else if (fitted && !graphics.IsFullScreen && WindowPlacement.FittedPosition(window, windowedWidth, windowedHeight) is Point at)
        {
            // As large as the usable area allows: placed so that no edge of it, or of its frame, is off the display.
            window.Position = at;
        }
    }

    /// <summary>The window was resized from outside (or its size changed for another reason).</summary>
    public Action? Changed { get; set; }

    void OnClientSizeChanged(object? sender, EventArgs e)
    {
        Changed?.Invoke();
        if (resizing || graphics.IsFullScreen)
        {
            return;
        }
        var b = window.ClientBounds;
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

    public void ToggleFullScreen()
    {
        resizing = true;
        if (!graphics.IsFullScreen)
        {
            lastWindowedPosition = WindowPlacement.KeptPosition(window);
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

    /// <summary>A script's resize: the windowed size, ignored in full screen. True when the size changed.</summary>
    public bool Resize(int width, int height)
    {
        if (graphics.IsFullScreen)
        {
            return false;
        }
        resizing = true;
        windowedWidth = width;
        windowedHeight = height;
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.ApplyChanges();
        resizing = false;
        return true;
    }

    /// <summary>The window closes: its windowed size and place are kept for the next start.</summary>
    public void Remember()
    {
        if (!remember)
        {
            return;
        }
        var at = graphics.IsFullScreen ? lastWindowedPosition : WindowPlacement.KeptPosition(window);
        WindowMemory.SaveWindowed(windowedWidth, windowedHeight, at.X, at.Y);
    }
}
