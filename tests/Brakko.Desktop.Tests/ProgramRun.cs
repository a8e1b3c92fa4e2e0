using System.Diagnostics;
using System.Text;

namespace Brakko.Desktop.Tests;

/// <summary>What one run of the real program left behind; disposing it removes its data folder.</summary>
public sealed class RunResult : IDisposable
{
    public required int ExitCode { get; init; }

    public required string StdErr { get; init; }

    public required string StdOut { get; init; }

    public required string DataDir { get; init; }

    public string[] ErrorLines => StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public string Describe() => "exit " + ExitCode + "\n--- stderr ---\n" + StdErr + "\n--- stdout ---\n" + StdOut;

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Starts the built Brakko program (the desktop project's own output) and waits for it to end.</summary>
public static class ProgramRun
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>The program's Brakko.dll: the desktop project's output beside this test build, or the copy in the test
    /// folder when the layout is different.</summary>
    public static string ProgramDll { get; } = FindProgram();

    static string FindProgram()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // tests/Brakko.Desktop.Tests/bin/<Configuration>/<Framework>/
        string framework = here.Name;
        string? configuration = here.Parent?.Name;
        for (var d = here; d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Brakko.sln")) && configuration != null)
            {
                string dll = Path.Combine(d.FullName, "src", "Brakko.Desktop", "bin", configuration, framework, "Brakko.dll");
                if (File.Exists(dll))
                {
                    return dll;
                }
                break;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "Brakko.dll");
    }

    static string DotnetHost()
    {
        string? p = Environment.ProcessPath;
        if (p != null && Path.GetFileNameWithoutExtension(p).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return p;
        }
        return "dotnet";
    }

    /// <summary>Runs the program with <paramref name="args"/> and a fresh data folder (added as --data-dir unless
    /// <paramref name="addDataDir"/> is false). <paramref name="display"/> null runs it with no X display at all.
    /// <paramref name="openAlConfig"/> is OpenAL Soft's configuration; by default sound goes to OpenAL's null output.
    /// <paramref name="prepare"/> may put files into the data folder first; <paramref name="limit"/> replaces the usual
    /// time limit for long runs.</summary>
    public static RunResult Run(IEnumerable<string> args, string? display, string? openAlConfig = null, bool addDataDir = true,
        Action<string>? prepare = null, TimeSpan? limit = null)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "brakko-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dataDir);
        prepare?.Invoke(dataDir);
        if (openAlConfig == null)
        {
            // Keeps test runs quiet on a machine with speakers.
            openAlConfig = Path.Combine(dataDir, "openal-null.conf");
            File.WriteAllText(openAlConfig, "[general]\ndrivers=null\n");
        }
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = dataDir,
        };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (addDataDir)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
        }
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display;
        }
        else
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        psi.Environment["ALSOFT_CONF"] = openAlConfig;

        using var p = new Process { StartInfo = psi };
        var err = new StringBuilder();
        var output = new StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (err)
                {
                    err.AppendLine(e.Data);
                }
            }
        };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (output)
                {
                    output.AppendLine(e.Data);
                }
            }
        };
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var timeLimit = limit ?? Limit;
        if (!p.WaitForExit(timeLimit))
        {
            p.Kill(true);
            p.WaitForExit();
            throw new TimeoutException("Brakko did not end within " + timeLimit.TotalSeconds + " s: " + string.Join(' ', psi.ArgumentList) + "\n" + err);
        }
        p.WaitForExit();
        return new RunResult { ExitCode = p.ExitCode, StdErr = DropAudioLibraryNoise(err.ToString()), StdOut = output.ToString(), DataDir = dataDir };
    }

    /// <summary>ALSA prints its own complaints when a machine has no sound card; they are not the program's lines.</summary>
    static string DropAudioLibraryNoise(string text)
    {
        var sb = new StringBuilder();
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith("ALSA lib ", StringComparison.Ordinal) || line.Trim().Length == 0)
            {
                continue;
            }
            sb.Append(line.TrimEnd('\r')).Append('\n');
        }
        return sb.ToString();
    }
}
