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
    /// time limit for long runs; <paramref name="environment"/> adds to the program's environment; <paramref name="user"/>
    /// runs it as that user id (and group id) instead of ours, which needs the administrator; <paramref name="program"/>
    /// runs another copy of Brakko.dll. A window run takes its frames at a fixed step, as fast as they go
    /// (<c>--fixed-step</c>): the script's frames are the same game, only sooner. <paramref name="realTime"/> keeps the
    /// clock's pace, for a test that acts on the window while it runs.</summary>
    public static RunResult Run(IEnumerable<string> args, string? display, string? openAlConfig = null, bool addDataDir = true,
        Action<string>? prepare = null, TimeSpan? limit = null, IDictionary<string, string>? environment = null, int? user = null,
        string? program = null, bool realTime = false)
    {
        using var running = Start(args, display, openAlConfig, addDataDir, prepare, limit, environment, user, program: program,
            realTime: realTime || display == null);
        return running.Finish();
    }

    /// <summary>Starts the program as <see cref="Run"/> does and returns at once, so a test can act on its window.
    /// <paramref name="launcher"/> is a command that executes the program in its own place (same process), such as
    /// env with its options. It keeps the clock's pace unless <paramref name="realTime"/> is false.</summary>
    public static RunningProgram Start(IEnumerable<string> args, string? display, string? openAlConfig = null, bool addDataDir = true,
        Action<string>? prepare = null, TimeSpan? limit = null, IDictionary<string, string>? environment = null, int? user = null,
        IReadOnlyList<string>? launcher = null, string? program = null, bool realTime = true)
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
        // The command line starts with the launchers, each executing the next in the same process: setpriv for
        // another user, then whatever the test asked for.
        var prefix = new List<string>();
        if (user is int id)
        {
            prefix.AddRange(["setpriv", "--reuid=" + id, "--regid=" + id, "--clear-groups", "--"]);
        }
        if (launcher != null)
        {
            prefix.AddRange(launcher);
        }
        var psi = new ProcessStartInfo(prefix.Count > 0 ? prefix[0] : DotnetHost())
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = dataDir,
        };
        if (prefix.Count > 0)
        {
            for (int i = 1; i < prefix.Count; i++)
            {
                psi.ArgumentList.Add(prefix[i]);
            }
            psi.ArgumentList.Add(DotnetHost());
        }
        psi.ArgumentList.Add(program ?? ProgramDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (addDataDir)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
        }
        if (!realTime)
        {
            psi.ArgumentList.Add("--fixed-step");
        }
        ProgramEnvironment.Set(psi.Environment, display, openAlConfig);
        if (environment != null)
        {
            foreach (var pair in environment)
            {
                psi.Environment[pair.Key] = pair.Value;
            }
        }
        return new RunningProgram(psi, dataDir, limit ?? Limit);
    }

    internal static string DropNoise(string text) => DropAudioLibraryNoise(text);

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

/// <summary>The environment the program runs in under test, built from nothing: the machine lends only where programs,
/// the runtime and the user's folders are, and the test sets the rest. What a developer has set for their own use
/// (OpenAL Soft's <c>ALSOFT_*</c>, SDL's <c>SDL_*</c>, the runtime's <c>DOTNET_*</c>, a locale, a Wayland session) never
/// reaches it.</summary>
public static class ProgramEnvironment
{
    static readonly string[] FromMachine =
    [
        "PATH", "HOME", "USER", "LOGNAME", "TMPDIR", "LD_LIBRARY_PATH", "DOTNET_ROOT", "DOTNET_ROOT_X64", "XAUTHORITY",
    ];

    /// <summary>Replaces <paramref name="env"/> (a child's, filled from this process) with the controlled one: the X
    /// display given (none when null), OpenAL Soft's configuration file, and one locale.</summary>
    public static void Set(IDictionary<string, string?> env, string? display, string openAlConfig)
    {
        var machine = new Dictionary<string, string?>(env);
        env.Clear();
        foreach (string name in FromMachine)
        {
            if (machine.TryGetValue(name, out var value) && value != null)
            {
                env[name] = value;
            }
        }
        env["LANG"] = "C.UTF-8";
        if (display != null)
        {
            env["DISPLAY"] = display;
        }
        env["ALSOFT_CONF"] = openAlConfig;
    }
}

/// <summary>The program while it runs: its process, data folder and output so far.</summary>
public sealed class RunningProgram : IDisposable
{
    readonly Process process;
    readonly StringBuilder err = new();
    readonly StringBuilder output = new();
    readonly DateTime deadline;

    internal RunningProgram(ProcessStartInfo psi, string dataDir, TimeSpan limit)
    {
        DataDir = dataDir;
        process = new Process { StartInfo = psi };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (err)
                {
                    err.AppendLine(e.Data);
                }
            }
        };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (output)
                {
                    output.AppendLine(e.Data);
                }
            }
        };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        deadline = DateTime.UtcNow + limit;
    }

    public string DataDir { get; }

    public int ProcessId => process.Id;

    public bool HasExited => process.HasExited;

    public string StdErrSoFar
    {
        get
        {
            lock (err)
            {
                return err.ToString();
            }
        }
    }

    /// <summary>Waits for the program to write a line holding the text to standard error.</summary>
    public bool WaitForLog(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            if (StdErrSoFar.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
            Thread.Sleep(50);
        }
        return StdErrSoFar.Contains(text, StringComparison.Ordinal);
    }

    /// <summary>Waits for a file the program writes into its data folder (a screenshot); false when it did not come in time
    /// or the program ended first.</summary>
    public bool WaitForFile(string name, TimeSpan timeout)
    {
        string path = Path.Combine(DataDir, name);
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(path) && new FileInfo(path).Length > 0)
            {
                // A moment for the writer to finish the file.
                Thread.Sleep(200);
                return true;
            }
            if (process.HasExited)
            {
                return false;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Waits for the program to end by itself within its time limit, or ends it; then what it left behind.</summary>
    public RunResult Finish(bool endNow = false)
    {
        if (endNow && !process.HasExited)
        {
            process.Kill(true);
        }
        var left = deadline - DateTime.UtcNow;
        if (!process.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero))
        {
            process.Kill(true);
            process.WaitForExit();
            throw new TimeoutException("Brakko did not end in time: " + string.Join(' ', process.StartInfo.ArgumentList) + "\n" + StdErrSoFar);
        }
        process.WaitForExit();
        string e;
        string o;
        lock (err)
        {
            e = err.ToString();
        }
        lock (output)
        {
            o = output.ToString();
        }
        return new RunResult { ExitCode = process.ExitCode, StdErr = ProgramRun.DropNoise(e), StdOut = o, DataDir = DataDir };
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}
