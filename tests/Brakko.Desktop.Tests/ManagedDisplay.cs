using System.Diagnostics;

namespace Brakko.Desktop.Tests;

/// <summary>An Xvfb of its own with a window manager (openbox) on it, for what only a managed window does: full screen
/// fills the screen only when a window manager sizes the window. Both stop when it is disposed.</summary>
public sealed class ManagedDisplay : IDisposable
{
    readonly Process server;
    readonly Process? manager;

    /// <summary>Why a managed display cannot be had here, or null when it can.</summary>
    public static string? Unavailable { get; } = Find("Xvfb") == null
        ? "Needs Xvfb (apt-get install xvfb, or run .ci/run)."
        : Find("openbox") == null ? "Needs a window manager for full screen (apt-get install openbox, or run .ci/run)." : null;

    public string Name { get; }

    ManagedDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
        string ready = Path.Combine(Path.GetTempPath(), "brakko-wm-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = new ProcessStartInfo(Find("openbox")!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("--sm-disable");
        psi.ArgumentList.Add("--startup");
        psi.ArgumentList.Add("touch " + ready);
        psi.Environment["DISPLAY"] = name;
        manager = Process.Start(psi);
        if (manager != null)
        {
            manager.ErrorDataReceived += (_, _) => { };
            manager.OutputDataReceived += (_, _) => { };
            manager.BeginErrorReadLine();
            manager.BeginOutputReadLine();
        }
        // Ready once it has taken the screen and runs its start-up command.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(ready) && manager is { HasExited: false } && DateTime.UtcNow < until)
        {
            Thread.Sleep(50);
        }
        bool up = File.Exists(ready);
        File.Delete(ready);
        if (!up)
        {
            Dispose();
            throw new InvalidOperationException("openbox did not start on " + name + " within 20 s.");
        }
    }

    public static ManagedDisplay Start()
    {
        // -displayfd makes Xvfb pick a free display and print its number once it accepts clients.
        var psi = new ProcessStartInfo(Find("Xvfb") ?? throw new InvalidOperationException(Unavailable),
            "-displayfd 1 -screen 0 1600x1600x24 -nolisten tcp")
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
        return new ManagedDisplay(server, ":" + line.Result.Trim());
    }

    static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string p = Path.Combine(dir, program);
            if (File.Exists(p))
            {
                return p;
            }
        }
        return null;
    }

    public void Dispose()
    {
        Stop(manager);
        Stop(server);
        manager?.Dispose();
        server.Dispose();
    }

    static void Stop(Process? p)
    {
        if (p is { HasExited: false })
        {
            p.Kill();
            p.WaitForExit(5000);
        }
    }
}

/// <summary>A test that needs a managed display; skipped, saying why, where Xvfb or openbox is missing.</summary>
public sealed class ManagedWindowFactAttribute : FactAttribute
{
    public ManagedWindowFactAttribute()
    {
        if (ManagedDisplay.Unavailable != null)
        {
            Skip = ManagedDisplay.Unavailable;
        }
    }
}
