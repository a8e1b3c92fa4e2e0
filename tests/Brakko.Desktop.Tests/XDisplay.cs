using System.Diagnostics;

namespace Brakko.Desktop.Tests;

/// <summary>The X display window tests draw on. Tests run side by side, each on an Xvfb of its own: a test takes the
/// display of the test thread it runs on (started on first use, stopped when the tests end), and keeps it for the whole
/// test, so no two tests' windows ever share a screen. Without Xvfb, $DISPLAY is used, and windows share it. Side by
/// side and at a fixed step, the whole suite on a clean clone took 70 to 118 s on a 15-core machine with other builds
/// running, against 8 min 43 s to 8 min 48 s one window at a time at the clock's pace (three rounds of each, taking
/// turns).</summary>
public static class XDisplay
{
    static readonly object gate = new();
    static readonly List<Process> servers = [];
    static readonly ThreadLocal<string?> ofThread = new();
    static readonly AsyncLocal<string?> ofTest = new();
    static bool stopHooked;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable { get; } = FindReason();

    static string? FindReason()
    {
        if (XvfbPath() != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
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

    /// <summary>The display name to hand the program, e.g. ":0": the same for every call of one test.</summary>
    public static string Get()
    {
        if (ofTest.Value is string held)
        {
            return held;
        }
        if (XvfbPath() == null)
        {
            return Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException(Unavailable);
        }
        // A test thread runs one test at a time, so its display is that test's alone.
        string display = ofThread.Value ??= StartXvfb();
        ofTest.Value = display;
        return display;
    }

    static string StartXvfb()
    {
        // Tall enough for the tallest window a test asks for (1620x2880) with room for a frame: a larger one is fitted
        // to the display.
        var (server, display) = StartServer(3072, 3072);
        lock (gate)
        {
            servers.Add(server);
            if (!stopHooked)
            {
                stopHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            }
        }
        return display;
    }

    /// <summary>Starts an Xvfb of the given screen size on a free display and returns it once it accepts clients; the
    /// caller stops it.</summary>
    internal static (Process server, string display) StartServer(int width, int height)
    {
        string path = XvfbPath() ?? throw new InvalidOperationException(Unavailable);
        // -displayfd makes Xvfb pick a free display and print its number once it accepts clients.
        var psi = new ProcessStartInfo(path, "-displayfd 1 -screen 0 " + width + "x" + height + "x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 20 s.");
        }
        return (server, ":" + line.Result.Trim());
    }

    static void Stop()
    {
        lock (gate)
        {
            foreach (var server in servers)
            {
                if (!server.HasExited)
                {
                    server.Kill();
                    server.WaitForExit(5000);
                }
                server.Dispose();
            }
            servers.Clear();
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
