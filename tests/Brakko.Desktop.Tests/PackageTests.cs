/*
 * Builds the Linux package with its script, runs a copy of it with .NET hidden, and installs its
 * desktop entry into a temporary folder. Child processes all go through Exec, which gathers their
 * output, enforces a time limit and can call back while the process runs. That callback is where
 * HeapSettings and WindowIcon poll the live program, since neither its environment nor its window
 * can be read after it ends. The screenshot and the output are checked afterwards. The steps
 * depend on each other in order and share one work folder, which is removed at the end.
 */
using System.Diagnostics;
using System.Text;

namespace Brakko.Desktop.Tests;

/// <summary>The Linux package from tools/package.sh, copied to a folder of its own and started with no .NET on the path:
/// it opens its window with its icon, draws the start menu and exits cleanly; its desktop entry installs.</summary>
public sealed class PackageTests
{
    static readonly TimeSpan PublishLimit = TimeSpan.FromMinutes(6);
    static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    [WindowFact]
    public void LinuxPackageStartsFromACleanFolderWithoutDotnet()
    {
        // On other systems the test returns early and counts as passed, not skipped.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string root = RepositoryRoot();
        string work = Path.Combine(Path.GetTempPath(), "brakko-package-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            // Publish into one folder, then run a copy elsewhere: nothing may point back at the build.
            string built = Path.Combine(work, "out");
            // A test run started by dotnet can carry MSBuild variables of its own; they are
            // removed so that they do not steer the build inside the script.
            var publish = Exec("bash", [Path.Combine(root, "tools", "package.sh"), "--out", built, "--no-archive", "linux-x64"], root,
                PublishLimit, env => { foreach (var k in MsBuildVariables(env)) { env.Remove(k); } });
            Assert.True(publish.Code == 0, "package.sh failed\n" + publish.Text);
            Assert.Contains("linux-x64: ReadyToRun=true", publish.Text);

            string app = Path.Combine(work, "clean", "brakko");
            Directory.CreateDirectory(Path.GetDirectoryName(app)!);
            // The target must not exist yet, or cp would put the package inside it, so only its
            // parent was created. The -a option keeps the execute permissions and links.
            var copy = Exec("cp", ["-a", Path.Combine(built, "brakko-linux-x64"), app], work, RunLimit);
            Assert.True(copy.Code == 0, copy.Text);
            // With the build output gone, a path that still led back to it would fail in the run
            // below.
            Directory.Delete(built, true);
            foreach (var file in new[] { "Brakko", "brakko.desktop", "install-desktop-entry.sh", "icons/brakko-256.png", "Brakko.bin", "assets/weapon.json", "assets/fonts/Inter-Regular.ttf", "assets/fonts/Inter-OFL.txt" })
            {
                Assert.True(File.Exists(Path.Combine(app, file)), file + " is missing from the package");
            }
            Assert.True(File.Exists(Path.Combine(app, "libcoreclr.so")), "the package does not carry its own runtime");

            string data = Path.Combine(work, "data");
            Directory.CreateDirectory(data);
            string alConf = Path.Combine(work, "openal-null.conf");
            File.WriteAllText(alConf, "[general]\ndrivers=null\n");
            string? iconSeen = null;
            string? windowClass = null;
            string heapSettings = "";
            // The picture is taken at frame 150 and the program ends at 160. No --fixed-step is
            // given, so frames keep the clock's pace and the callback has time to inspect the
            // window.
            var run = Exec(Path.Combine(app, "Brakko"),
                ["--size", "540x960", "--data-dir", data, "--screenshot", Path.Combine(data, "menu.png"), "--at-frame", "150", "--exit-after-frames", "160"],
                Path.Combine(work, "clean"), RunLimit, env =>
                {
                    // Set must come first: it clears the environment and copies back PATH and
                    // DOTNET_ROOT, which WithoutDotnet then trims or removes.
                    ProgramEnvironment.Set(env, XDisplay.Get(), alConf);
                    WithoutDotnet(env);
                }, pid =>
                {
                    // This waits until the launcher has become the program, so the window search
                    // starts with the right process running.
                    heapSettings = HeapSettings(pid);
                    iconSeen = WindowIcon(pid, out windowClass);
                });
            Assert.True(run.Code == 0, "the packaged program failed\n" + run.Text);
            Assert.Contains("Brakko closing after 160 frames.", run.Text);
            Assert.DoesNotContain("ERROR", run.Text);
            var pic = Picture.Load(Path.Combine(data, "menu.png"));
            Assert.True(pic.ColourCount() > 200, "the packaged program drew a blank window: " + pic.ColourCount() + " colours");
            // Null means xprop or xdotool is missing and the check is left out. A search that
            // timed out returns a sentence instead, which fails the check.
            if (iconSeen != null)
            {
                Assert.Contains("Icon (64 x 64)", iconSeen);
                // Started through the launcher, the window still carries the class the desktop entry names.
                Assert.Contains("\"Brakko\", \"Brakko\"", windowClass);
            }
            // The launcher set glibc's heap up for the program it started.
            Assert.Contains("MALLOC_ARENA_MAX=1", heapSettings);
            Assert.Contains("MALLOC_MMAP_THRESHOLD_=131072", heapSettings);

            // The desktop entry points at wherever the folder is, with the icon in the user's theme.
            string xdg = Path.Combine(work, "xdg");
            // XDG_DATA_HOME sends the installed entry and icons into the work folder, leaving the
            // user's own menus alone.
            var install = Exec("sh", [Path.Combine(app, "install-desktop-entry.sh")], work, RunLimit, env => env["XDG_DATA_HOME"] = xdg);
            Assert.True(install.Code == 0, install.Text);
            string entry = File.ReadAllText(Path.Combine(xdg, "applications", "brakko.desktop"));
            Assert.Contains("Exec=\"" + Path.Combine(app, "Brakko") + "\"", entry);
            Assert.Contains("StartupWMClass=Brakko", entry);
            Assert.True(File.Exists(Path.Combine(xdg, "icons", "hicolor", "128x128", "apps", "brakko.png")));
        }
        finally
        {
            // A failed delete must not hide the test's result. A work folder that was never
            // created also ends here, as DirectoryNotFoundException is an IOException.
            try
            {
                Directory.Delete(work, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>No dotnet on the path and no hint where one is: the package must carry its own runtime.</summary>
    static void WithoutDotnet(IDictionary<string, string?> env)
    {
        var keep = new List<string>();
        foreach (var dir in (env.TryGetValue("PATH", out var p) ? p ?? "" : "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            // A folder is dropped whole if it holds a dotnet file or has dotnet in its path, in
            // any case. From /opt/dotnet:/opt/tools, with no dotnet file in the second, only
            // /opt/tools stays.
            if (!File.Exists(Path.Combine(dir, "dotnet")) && !dir.Contains("dotnet", StringComparison.OrdinalIgnoreCase))
            {
                keep.Add(dir);
            }
        }
        env["PATH"] = string.Join(':', keep);
        // The list is a copy of the matching keys, so removing them does not disturb the
        // enumeration.
        foreach (var k in env.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            env.Remove(k);
        }
        env["DISPLAY"] = XDisplay.Get();
    }

    /// <summary>
    /// Returns a finished list, not a lazy query, because the caller removes these keys from the
    /// same dictionary while looping.
    /// </summary>
    static List<string> MsBuildVariables(IDictionary<string, string?> env) =>
        env.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k == "DOTNET_HOST_PATH").ToList();

    /// <summary>The C heap's settings in the running program's environment, one per line.</summary>
    static string HeapSettings(int pid)
    {
        // Polls, because the process starts as the launcher and /proc shows the program only after
        // the launcher has executed it. A process that vanishes between the check and the read
        // raises an exception, which just leads to another try.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < until)
        {
            try
            {
                // The launcher runs the program in its own process: its environment is the program's once it is running.
                if (File.Exists(Path.Combine("/proc", pid.ToString(), "exe")) && Path.GetFileName(new FileInfo(Path.Combine("/proc", pid.ToString(), "exe")).LinkTarget) == "Brakko.bin")
                {
                    // The environ file holds the variables as passed at the last exec, separated
                    // by NUL characters.
                    var vars = File.ReadAllText(Path.Combine("/proc", pid.ToString(), "environ")).Split('\0');
                    return string.Join('\n', vars.Where(v => v.StartsWith("MALLOC_", StringComparison.Ordinal)));
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
            Thread.Sleep(50);
        }
        // Returned rather than thrown, so the caller's search for MALLOC_ARENA_MAX fails and shows
        // this sentence.
        return "the packaged program never ran as Brakko.bin";
    }

    /// <summary>The _NET_WM_ICON the program's window carries, or null when xprop or xdotool is missing; and its WM_CLASS.</summary>
    static string? WindowIcon(int pid, out string? windowClass)
    {
        windowClass = null;
        if (RealInputTests.Xdotool == null || !File.Exists("/usr/bin/xprop"))
        {
            return null;
        }
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < until)
        {
            // Until the window exists the search prints no id, and the loop tries again.
            var search = Exec(RealInputTests.Xdotool, ["search", "--pid", pid.ToString(), "--name", "Brakko"], "/", TimeSpan.FromSeconds(10),
                env => env["DISPLAY"] = XDisplay.Get());
            string id = search.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
            if (id.Length > 0)
            {
                var prop = Exec("/usr/bin/xprop", ["-id", id, "_NET_WM_ICON"], "/", TimeSpan.FromSeconds(10), env => env["DISPLAY"] = XDisplay.Get());
                // The size stands at the start of xprop's output and the picture data follows it,
                // so the first 200 characters are enough.
                string head = prop.Stdout.Length > 200 ? prop.Stdout[..200] : prop.Stdout;
                // A window can be found before its icon is set, so finding the id alone does not
                // end the wait.
                if (head.Contains("Icon (", StringComparison.Ordinal))
                {
                    windowClass = Exec("/usr/bin/xprop", ["-id", id, "WM_CLASS"], "/", TimeSpan.FromSeconds(10), env => env["DISPLAY"] = XDisplay.Get()).Stdout;
                    return head;
                }
            }
            Thread.Sleep(200);
        }
        return "no window icon seen";
    }

    /// <summary>
    /// Text joins both streams, without ALSA messages and blank lines, for assertions and failure
    /// messages. Stdout is the standard output alone and unfiltered, for parsing.
    /// </summary>
    sealed record Outcome(int Code, string Text, string Stdout);

    /// <summary>
    /// The env callback edits the environment inherited from this process. The whileRunning
    /// callback runs on the calling thread, and the limit starts counting only once it has
    /// returned.
    /// </summary>
    static Outcome Exec(string file, string[] args, string cwd, TimeSpan limit, Action<IDictionary<string, string?>>? env = null,
        Action<int>? whileRunning = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = cwd,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        env?.Invoke(psi.Environment);
        var text = new StringBuilder();
        var stdout = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // Output arrives on other threads, so one lock on text guards both builders. Null data
        // marks the end of a stream.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (text)
                {
                    text.AppendLine(e.Data);
                    stdout.AppendLine(e.Data);
                }
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (text)
                {
                    text.AppendLine(e.Data);
                }
            }
        };
        p.Start();
        // Reading starts before the callback, so a child that writes a lot does not block on a
        // full pipe meanwhile.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        whileRunning?.Invoke(p.Id);
        if (!p.WaitForExit(limit))
        {
            // Kills the child processes too, since a script such as package.sh starts others that
            // would outlive it.
            p.Kill(true);
            p.WaitForExit();
            throw new TimeoutException(file + " did not end within " + limit + "\n" + text);
        }
        // The wait with a limit can return before the last lines have been delivered; this one
        // also waits for both streams to end.
        p.WaitForExit();
        lock (text)
        {
            return new Outcome(p.ExitCode, ProgramRun.DropNoise(text.ToString()), stdout.ToString());
        }
    }

    /// <summary>
    /// Climbs from the test's output folder to the first folder holding both the solution and the
    /// package script, so it does not depend on the working folder.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Brakko.sln")) && File.Exists(Path.Combine(d.FullName, "tools", "package.sh")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("tools/package.sh not found above " + AppContext.BaseDirectory);
    }
}
