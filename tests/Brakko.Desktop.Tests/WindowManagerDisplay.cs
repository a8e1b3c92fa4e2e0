using System.Diagnostics;

namespace Brakko.Desktop.Tests;

/// <summary>An X display of a test's own with a window manager (openbox) on it, which frames windows, places them and
/// keeps a usable area, as a desktop does; the shared display has none. Disposing it stops both.</summary>
public sealed class WindowManagerDisplay : IDisposable
{
    readonly Process server;
    readonly Process manager;

    WindowManagerDisplay(Process server, Process manager, string display)
    {
        this.server = server;
        this.manager = manager;
        Display = display;
    }

    public string Display { get; }

    /// <summary>Why such a display cannot be had here, or null when it can.</summary>
    public static string? Unavailable { get; } = FindReason();

    static string? Openbox() => new[] { "/usr/bin/openbox", "/usr/local/bin/openbox" }.FirstOrDefault(File.Exists);

    static string? FindReason()
    {
        if (XDisplay.XvfbPath() == null)
        {
            return "Xvfb is not installed (apt-get install xvfb).";
        }
        if (Openbox() == null)
        {
            return "openbox is not installed (apt-get install openbox); the window manager tests need it.";
        }
        return RealInputTests.Xdotool == null ? "xdotool is not installed." : null;
    }

    public static WindowManagerDisplay Start(int width, int height)
    {
        var (server, display) = XDisplay.StartServer(width, height);
        // --startup runs its command once openbox manages the screen.
        var wm = new ProcessStartInfo(Openbox()!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        wm.ArgumentList.Add("--startup");
        wm.ArgumentList.Add("echo window-manager-ready");
        wm.Environment["DISPLAY"] = display;
        var manager = Process.Start(wm) ?? throw new InvalidOperationException("openbox did not start.");
        manager.ErrorDataReceived += (_, _) => { };
        manager.BeginErrorReadLine();
        var held = new WindowManagerDisplay(server, manager, display);
        // It may say other things first (a missing menu file).
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        string? said = null;
        while (said?.Trim() != "window-manager-ready")
        {
            var next = manager.StandardOutput.ReadLineAsync();
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !next.Wait(left) || next.Result == null)
            {
                held.Dispose();
                throw new InvalidOperationException("openbox did not come up within 20 s.");
            }
            said = next.Result;
        }
        _ = manager.StandardOutput.ReadToEndAsync();
        return held;
    }

    public void Dispose()
    {
        foreach (var p in new[] { manager, server })
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
            p.Dispose();
        }
    }
}

/// <summary>A test that needs a window manager's display; skipped, saying why, where one cannot be had.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        if (WindowManagerDisplay.Unavailable != null)
        {
            Skip = WindowManagerDisplay.Unavailable;
        }
    }
}
