using System.Diagnostics;

namespace Brakko.Desktop.Tests;

/// <summary>The X display window tests draw on: $DISPLAY when set, else an Xvfb of our own on a free display
/// (started once, stopped when the tests end).</summary>
public static class XDisplay
{
    static readonly object gate = new();
    static string? display;
    static Process? server;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable { get; } = FindReason();

    static string? FindReason()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        if (XvfbPath() != null)
        {
            return null;
        }
        return "Window tests need an X display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb, or run .ci/run).";
    }

    internal static string? XvfbPath()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p))
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>The display name to hand the program, e.g. ":0".</summary>
    public static string Get()
    {
        lock (gate)
        {
            if (display != null)
            {
                return display;
            }
            string? env = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(env))
            {
                display = env;
                return display;
            }
            display = StartXvfb();
            return display;
        }
    }

    static string StartXvfb()
    {
        string path = XvfbPath() ?? throw new InvalidOperationException(Unavailable);
        // -displayfd makes Xvfb pick a free display and print its number once it accepts clients. Tall enough for the
        // tallest window a test asks for (1620x2880) with room for a frame: a larger one is fitted to the display.
        var psi = new ProcessStartInfo(path, "-displayfd 1 -screen 0 3072x3072x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not report a display within 20 s.");
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        return ":" + line.Result.Trim();
    }

    static void Stop()
    {
        lock (gate)
        {
            if (server is { HasExited: false })
            {
                server.Kill();
                server.WaitForExit(5000);
            }
            server = null;
        }
    }
}

/// <summary>A test that opens the game's window; skipped, saying why, where there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XDisplay.Unavailable != null)
        {
            Skip = XDisplay.Unavailable;
        }
    }
}

/// <summary>A table of window cases; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XDisplay.Unavailable != null)
        {
            Skip = XDisplay.Unavailable;
        }
    }
}
