using System.Diagnostics;
using System.Globalization;
using Brakko.Desktop;
using Brakko.Engine;

namespace Brakko.HostBench;

/// <summary>Start-up and frame time of the desktop host against a bare MonoGame window, in the same run.
/// Run under a display (Xvfb is fine: it then measures software GL):
/// <c>dotnet run -c Release --project tools/Brakko.HostBench [-- rounds frames]</c>.</summary>
public static class Program
{
    const string FirstFrameMark = "BENCH-FIRST-FRAME";
    const string FramesMark = "BENCH-FRAMES";
    const int WarmUp = 120;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bare")
        {
            return RunBare(int.Parse(args[1], Inv));
        }
        if (args.Length > 0 && args[0] is "busy" or "busy-mixed")
        {
            BusyScene.Interleave = args[0] == "busy-mixed";
            return RunBusy(int.Parse(args[1], Inv), false);
        }
        if (args.Length > 0 && args[0] == "play")
        {
            return RunBusy(int.Parse(args[1], Inv), true);
        }
        int rounds = args.Length > 0 ? int.Parse(args[0], Inv) : 7;
        int frames = args.Length > 1 ? int.Parse(args[1], Inv) : 1200;
        return Compare(rounds, frames);
    }

    /// <summary>Written by a child at its first drawn frame; the parent times from start to this line.</summary>
    public static void ReportFirstFrame()
    {
        Console.Out.WriteLine(FirstFrameMark);
        Console.Out.Flush();
    }

    static int RunBare(int frames)
    {
        using var game = new BareWindow(frames);
        game.Run();
        PrintFrames(game.Clock);
        return 0;
    }

    /// <summary>The busy scene, or with <paramref name="playScreen"/> the game's own play screen.</summary>
    static int RunBusy(int frames, bool playScreen)
    {
        DataPaths.PersistentDataPath = Path.Combine(Path.GetTempPath(), "brakko-hostbench-" + Environment.ProcessId);
        var clock = new FrameClock();
        var options = new HostOptions { Width = 540, Height = 960, Unthrottled = true, ExitAfterFrames = frames, Seed = 3 };
        string first = BusyScene.Name;
        if (playScreen)
        {
            Brakko.Game.GameScenes.RegisterAll();
            first = Brakko.Desktop.Program.FirstScene;
            options.StartScene = "1_Game";
        }
        else
        {
            Scenes.Register(BusyScene.Name, BusyScene.Build);
        }
        using var host = new BrakkoHost(options, null, first);
        long allocStart = 0, allocEnd = 0;
        int gcStart = 0, gcEnd = 0;
        host.AfterFrame = f =>
        {
            clock.Tick();
            if (f == WarmUp)
            {
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                gcStart = GC.CollectionCount(0);
            }
            else if (f == frames - 1)
            {
                allocEnd = GC.GetAllocatedBytesForCurrentThread();
                gcEnd = GC.CollectionCount(0);
            }
        };
        host.Run();
        var r = host.Renderer;
        PrintFrames(clock);
        try
        {
            Directory.Delete(DataPaths.PersistentDataPath, true);
        }
        catch (IOException)
        {
        }
        Console.Out.WriteLine("drawn items: " + r?.LastWorldItems + " world, " + r?.LastInterfaceItems + " interface; draw calls "
            + r?.Batch.DrawCalls + ", texture switches " + r?.Batch.TextureSwitches + "; allocated "
            + ((allocEnd - allocStart) / (double)Math.Max(1, frames - 1 - WarmUp)).ToString("F0", Inv) + " bytes/frame, " + (gcEnd - gcStart) + " gen-0 collections");
        return 0;
    }

    static void PrintFrames(FrameClock clock)
    {
        var (mean, p50, p95, count) = clock.Summary(WarmUp);
        Console.Out.WriteLine(FramesMark + " " + mean.ToString("R", Inv) + " " + p50.ToString("R", Inv) + " " + p95.ToString("R", Inv) + " " + count.ToString(Inv));
    }

    static int Compare(int rounds, int frames)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("HostBench needs a display: run it with DISPLAY set (for example under Xvfb :99).");
            return 2;
        }
        string self = typeof(Program).Assembly.Location;
        string brakko = FindBrakko();
        string data = Path.Combine(Path.GetTempPath(), "brakko-hostbench-" + Environment.ProcessId);
        string alConf = Path.Combine(Path.GetTempPath(), "brakko-hostbench-null-" + Environment.ProcessId + ".conf");
        File.WriteAllText(alConf, "[general]\ndrivers=null\n");
        Console.WriteLine("Brakko host bench: " + rounds + " cold starts each, " + frames + " frames each (first " + WarmUp + " not counted)");
        Console.WriteLine("program: " + brakko);

        var brakkoStarts = new List<double>();
        var bareStarts = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            // Alternate so disk cache and CPU clock changes hit both alike; round 0 only warms the caches.
            double b = TimeToFirstFrame([brakko, "--size", "540x960", "--data-dir", data, "--exit-after-frames", "3"], "First frame drawn", alConf);
            double w = TimeToFirstFrame([self, "bare", "3"], FirstFrameMark, alConf);
            if (i > 0 || rounds == 1)
            {
                brakkoStarts.Add(b);
                bareStarts.Add(w);
            }
        }
        double bMed = Median(brakkoStarts), wMed = Median(bareStarts);
        Console.WriteLine();
        Console.WriteLine("Start to first drawn frame (median of " + brakkoStarts.Count + ")");
        Console.WriteLine("  bare MonoGame window : " + F(wMed) + " ms   (min " + F(bareStarts.Min()) + ")");
        Console.WriteLine("  Brakko start menu    : " + F(bMed) + " ms   (min " + F(brakkoStarts.Min()) + ")");
        Console.WriteLine("  ratio                : " + (bMed / wMed).ToString("F2", Inv) + "x");

        var bare = Frames([self, "bare", frames.ToString(Inv)], alConf, out _);
        var busy = Frames([self, "busy", frames.ToString(Inv)], alConf, out string busyInfo);
        var mixed = Frames([self, "busy-mixed", frames.ToString(Inv)], alConf, out string mixedInfo);
        var play = Frames([self, "play", frames.ToString(Inv)], alConf, out string playInfo);
        Console.WriteLine();
        Console.WriteLine("Frame time, unthrottled, 540x960 (mean / median / 95th percentile)");
        Console.WriteLine("  bare window (clear + present)              : " + F3(bare.mean) + " / " + F3(bare.p50) + " / " + F3(bare.p95) + " ms");
        Console.WriteLine("  busy (500 sprites, 100 labels, 3 effects)  : " + F3(busy.mean) + " / " + F3(busy.p50) + " / " + F3(busy.p95) + " ms");
        Console.WriteLine("  busy / bare (mean)                         : " + (busy.mean / bare.mean).ToString("F2", Inv) + "x");
        Console.WriteLine("  busy above bare (mean)                     : " + F3(busy.mean - bare.mean) + " ms of a 16.667 ms frame");
        Console.WriteLine("    " + busyInfo);
        Console.WriteLine("  busy, pictures alternating in one order    : " + F3(mixed.mean) + " / " + F3(mixed.p50) + " / " + F3(mixed.p95) + " ms ("
            + (mixed.mean / bare.mean).ToString("F2", Inv) + "x)");
        Console.WriteLine("    " + mixedInfo);
        Console.WriteLine("  the game's play screen at its start        : " + F3(play.mean) + " / " + F3(play.p50) + " / " + F3(play.p95) + " ms ("
            + (play.mean / bare.mean).ToString("F2", Inv) + "x)");
        Console.WriteLine("    " + playInfo);
        try
        {
            Directory.Delete(data, true);
            File.Delete(alConf);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    static string F(double v) => v.ToString("F0", Inv);

    static string F3(double v) => v.ToString("F3", Inv);

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    static ProcessStartInfo Child(string[] args, string alConf)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath != null && Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["ALSOFT_CONF"] = alConf;
        return psi;
    }

    /// <summary>Wall time from starting the process to the line that says its first frame is drawn.</summary>
    static double TimeToFirstFrame(string[] args, string mark, string alConf)
    {
        var psi = Child(args, alConf);
        var sw = Stopwatch.StartNew();
        double at = -1;
        using var p = new Process { StartInfo = psi };
        DataReceivedEventHandler seen = (_, e) =>
        {
            if (e.Data != null && at < 0 && e.Data.Contains(mark, StringComparison.Ordinal))
            {
                at = sw.Elapsed.TotalMilliseconds;
            }
        };
        p.OutputDataReceived += seen;
        p.ErrorDataReceived += seen;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(60000))
        {
            p.Kill(true);
        }
        p.WaitForExit();
        if (at < 0)
        {
            throw new InvalidOperationException("no first frame from " + string.Join(' ', args) + " (exit " + p.ExitCode + ")");
        }
        return at;
    }

    static (double mean, double p50, double p95) Frames(string[] args, string alConf, out string info)
    {
        var psi = Child(args, alConf);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        info = "";
        (double, double, double)? times = null;
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("drawn items", StringComparison.Ordinal))
            {
                info = line.Trim();
            }
            if (line.StartsWith(FramesMark, StringComparison.Ordinal))
            {
                var w = line.Split(' ');
                times = (double.Parse(w[1], Inv), double.Parse(w[2], Inv), double.Parse(w[3], Inv));
            }
        }
        return times ?? throw new InvalidOperationException("no frame times from " + string.Join(' ', args) + ":\n" + output);
    }

    /// <summary>The desktop project's own build of the same configuration, else the copy beside this tool.</summary>
    static string FindBrakko()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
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
}
