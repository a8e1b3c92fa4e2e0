using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Brakko.Desktop;
using Brakko.Engine;

namespace Brakko.HostBench;

/// <summary>The desktop host against a bare MonoGame window, figure by figure, in one run: each figure is measured
/// several times, game and bare window taking turns, and reported as median and spread with the ratio.
/// Run under a display (Xvfb is fine: it then measures the software renderer):
/// <c>dotnet run -c Release --project tools/Brakko.HostBench [-- --rounds N] [--quick] [--ready-to-run] [--baseline DIR] [--program PATH]</c>.
/// <c>--ready-to-run</c> publishes the bench, and with it the game, compiled ahead as players get it, and runs that copy;
/// <c>--baseline DIR</c> (a folder holding another build's bench, built or published) measures that build in the same
/// rounds, taking its turn between this one and the bare window, for before and after on a shared machine;
/// <c>--program PATH</c> names a Brakko.dll or a package's executable (tools/package.sh), which then starts on its own.</summary>
public static partial class Program
{
    /// <summary>
    /// The marks are the contract between child and parent: a child starts a line with one, and
    /// Env.Field looks for it. The values follow, separated by single spaces.
    /// </summary>
    const string FirstFrameMark = "BENCH-FIRST-FRAME";
    const string FramesMark = "BENCH-FRAMES";
    const string WorkMark = "BENCH-WORK";
    const string InfoMark = "BENCH-INFO";
    const int Width = 495;
    const int Height = 880;
    /// <summary>
    /// Frames left out at the start of a child's run, so that loading and first-use costs stay out
    /// of the frame figures.
    /// </summary>
    const int WarmUp = 120;
    /// <summary>The start menu has settled well before this frame.</summary>
    const int PlayPressFrame = 150;

    /// <summary>Starts of each program measured a round.</summary>
    const int FirstFramesPerRound = 3;

    /// <summary>
    /// Parent and child both write and read numbers in this culture; a local decimal comma would
    /// break the parsing and the tables.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bare")
        {
            // bare FRAMES SPRITES throttled|fast [FILE listing pictures to hold [parallel]]
            return RunBare(int.Parse(args[1], Inv), int.Parse(args[2], Inv), args[3] == "throttled", args.Length > 4 ? File.ReadAllLines(args[4]) : null, args.Length > 5 && args[5] == "parallel");
        }
        if (args.Length > 0 && args[0] == "busy")
        {
            return RunBusy(int.Parse(args[1], Inv));
        }
        int rounds = 3;
        bool quick = false;
        string? program = null;
        string? baseline = null;
        if (args.Contains("--ready-to-run"))
        {
            return RunReadyToRun(args.Where(a => a != "--ready-to-run").ToArray());
        }
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--baseline" && i + 1 < args.Length)
            {
                baseline = Path.GetFullPath(args[++i]);
            }
            else if (args[i] == "--rounds" && i + 1 < args.Length)
            {
                rounds = int.Parse(args[++i], Inv);
            }
            else if (args[i] == "--quick")
            {
                quick = true;
            }
            else if (args[i] == "--program" && i + 1 < args.Length)
            {
                program = Path.GetFullPath(args[++i]);
            }
        }
        return Compare(Math.Max(1, rounds), quick, program, baseline);
    }

    /// <summary>Publishes this bench (the game comes with it) for this machine, compiled ahead, and runs that copy with
    /// <paramref name="args"/>: both the game and the bare window then start as a player's package does.</summary>
    static int RunReadyToRun(string[] args)
    {
        string? project = null;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && project == null; d = d.Parent)
        {
            string p = Path.Combine(d.FullName, "tools", "Brakko.HostBench", "Brakko.HostBench.csproj");
            project = File.Exists(p) ? p : null;
        }
        if (project == null)
        {
            Console.Error.WriteLine("--ready-to-run: tools/Brakko.HostBench/Brakko.HostBench.csproj not found above " + AppContext.BaseDirectory);
            return 2;
        }
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        string output = Path.Combine(Path.GetTempPath(), "brakko-hostbench-r2r-" + Environment.ProcessId);
        var publish = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-nologo", "-v", "q", "-c", "Release", "-r", rid, "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output })
        {
            publish.ArgumentList.Add(a);
        }
        using (var p = Process.Start(publish)!)
        {
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine("--ready-to-run: publishing the bench failed");
                return p.ExitCode;
            }
        }
        try
        {
            // From the tree's root, where the published copy finds the demo script.
            var run = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(project)!, "..", "..")) };
            run.ArgumentList.Add(Path.Combine(output, "Brakko.HostBench.dll"));
            foreach (var a in args)
            {
                run.ArgumentList.Add(a);
            }
            using var p = Process.Start(run)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        finally
        {
            try
            {
                Directory.Delete(output, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Written by a child at its first drawn frame, with the milliseconds since its process started.</summary>
    public static void ReportFirstFrame()
    {
        // The process start time is given in local time, so it is compared with Now and not with
        // UtcNow.
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine(FirstFrameMark + " " + ms.ToString("F1", Inv));
        // The parent may be waiting for this line while the child runs on, as Idle does, so it
        // must not stay in a buffer.
        Console.Out.Flush();
    }

    static int RunBare(int frames, int sprites, bool throttled, IReadOnlyList<string>? pictures, bool parallelDecode)
    {
        using var game = new BareWindow(Width, Height, frames, sprites, throttled, pictures, parallelDecode);
        // Returns once the window has drawn its number of frames and called Exit. Only then are
        // the clock's lists complete.
        game.Run();
        PrintFrames(game.Clock.Intervals, game.Clock.Work);
        return 0;
    }

    /// <summary>A scene busier than any screen: 500 moving sprites, 100 changing labels, 3 particle effects, unthrottled.</summary>
    static int RunBusy(int frames)
    {
        // The folder is named after this process, so runs side by side do not share saved data.
        DataPaths.PersistentDataPath = Path.Combine(Path.GetTempPath(), "brakko-hostbench-" + Environment.ProcessId);
        var options = new HostOptions { Width = Width, Height = Height, Unthrottled = true, ExitAfterFrames = frames, Seed = 3 };
        // The scene must be registered before the host starts with its name.
        Scenes.Register(BusyScene.Name, BusyScene.Build);
        using var host = new BrakkoHost(options, null, BusyScene.Name);
        var clock = new FrameClock();
        long quads = 0;
        int counted = 0;
        host.AfterFrame = f =>
        {
            // The busy run records no work time, hence the zero. Busy reads only the intervals,
            // which Tick takes itself.
            clock.Tick(0);
            if (f > WarmUp)
            {
                // Quads are summed after the warm-up only and averaged below. A missing renderer
                // adds 0.
                quads += host.Renderer?.Batch.Quads ?? 0;
                counted++;
            }
        };
        host.Run();
        PrintFrames(clock.Intervals, clock.Work);
        var stats = host.DrawStats;
        // Split at spaces, the mark is field 0, the quads field 2 and the bytes a frame field 4,
        // which are the positions Busy reads.
        Console.Out.WriteLine(InfoMark + " quads " + (quads / Math.Max(1, counted)).ToString(Inv)
            + " alloc " + (stats.AllocatedAfterWarmUp / (double)Math.Max(1, stats.CountedFrames)).ToString("F1", Inv));
        try
        {
            // The figures are already printed, so a folder that cannot be deleted does not fail
            // the run.
            Directory.Delete(DataPaths.PersistentDataPath, true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>
    /// Prints the frame figures a parent reads: mean, median, 99th percentile and worst interval as
    /// fields 1 to 4, then median and worst work as fields 1 and 2. Reordering them would silently
    /// change what Env reads.
    /// </summary>
    static void PrintFrames(IReadOnlyList<double> intervals, IReadOnlyList<double> work)
    {
        // The warm-up is skipped before sorting, while the list is still in time order. A run of
        // 120 frames or fewer leaves nothing, and its line is not printed; the three-frame starts
        // need only the first-frame line.
        var s = intervals.Skip(WarmUp).OrderBy(x => x).ToArray();
        var w = work.Skip(WarmUp).OrderBy(x => x).ToArray();
        if (s.Length > 0)
        {
            Console.Out.WriteLine(FramesMark + " " + F3(s.Average()) + " " + F3(Pct(s, 0.5)) + " " + F3(Pct(s, 0.99)) + " " + F3(s[^1]));
        }
        if (w.Length > 0)
        {
            Console.Out.WriteLine(WorkMark + " " + F3(Pct(w, 0.5)) + " " + F3(w[^1]));
        }
    }

    /// <summary>
    /// Takes the element at that share of a sorted, non-empty array without interpolating: with
    /// 1380 values and p = 0.99 it is index 1366. The cap keeps p = 1 inside the array.
    /// </summary>
    static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    // The comparison

    sealed class Figure(string key, string title, string unit, string target)
    {
        public readonly string Key = key;
        public readonly string Title = title;
        public readonly string Unit = unit;
        public readonly string Target = target;
        public readonly List<double> Game = new();
        public readonly List<double> Bare = new();
        public readonly List<double> Before = new();
        public string Note = "";
        public bool NoRatio;
    }

    static int Compare(int rounds, bool quick, string? program, string? baseline)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("HostBench needs a display: run it with DISPLAY set (for example under Xvfb :99).");
            return 2;
        }
        var env = new Env(program);
        Env? old = baseline != null ? Env.Baseline(baseline) : null;
        Console.WriteLine("Brakko host bench: " + Width + "x" + Height + ", " + rounds + " rounds, game" + (old != null ? ", baseline" : "") + " and bare window in turn");
        Console.WriteLine("program: " + env.Brakko);
        if (old != null)
        {
            Console.WriteLine("baseline: " + old.Brakko);
        }

        var first = new Figure("first-frame", "process start to first drawn start-menu frame", "ms", "≤ 1.3")
        {
            Note = "counted once the frame is presented, for both; a build older than the start-up phase log (given with --program) counts it before presenting",
        };
        // Not a target: the bare window also decoding, holding and drawing the first frame's pictures and as many
        // quads as the game's first frame, which any program showing that screen pays for.
        var firstPictures = new Figure("first-frame-pictures", "process start to first drawn start-menu frame (bare: the same pictures and quads)", "ms", "(floor)");
        var cpu = new Figure("idle-cpu", "CPU of the whole process, a returning player's start menu, no input", "% of a core", "≤ 1.3");
        var rssMenu = new Figure("rss-menu", "peak resident memory, start menu", "MB", "≤ 1.3");
        var rssGame = new Figure("rss-game", "peak resident memory, a scripted game (bare: same sprites)", "MB", "≤ 1.3");
        // Not targets: the same two figures against a bare window that also holds and draws the pictures the game
        // holds then, which any program showing them pays for.
        var rssMenuPictures = new Figure("rss-menu-pictures", "peak resident memory, start menu (bare: the same pictures)", "MB", "(floor)");
        var rssGamePictures = new Figure("rss-game-pictures", "peak resident memory, a scripted game (bare: same sprites and pictures)", "MB", "(floor)");
        var busyMean = new Figure("busy-mean", "drawn frame, busy field, mean (bare: same quads)", "ms", "≤ 1.0");
        var busyP99 = new Figure("busy-p99", "drawn frame, busy field, 99th percentile", "ms", "≤ 1.1");
        var worst = new Figure("worst-frame", "worst frame of a scripted game / its median frame", "x median", "≤ 2") { NoRatio = true };
        var playPress = new Figure("play-press", "press of PLAY on the start menu to the play screen's first drawn frame", "ms", "≤ 100") { NoRatio = true };
        var allocPlay = new Figure("alloc-play", "bytes allocated per drawn frame, scripted game", "B", "0") { NoRatio = true };
        var allocBusy = new Figure("alloc-busy", "bytes allocated per drawn frame, busy field", "B", "0") { NoRatio = true };
        var figures = new[] { first, firstPictures, cpu, rssMenu, rssMenuPictures, rssGame, rssGamePictures, busyMean, busyP99, worst, playPress, allocPlay, allocBusy };

        int idleSeconds = quick ? 4 : 10;
        int gameFrames = quick ? 900 : 2400;
        int busyFrames = quick ? 600 : 1500;

        // Warm the disk cache once for both (and leave the game its start-up profile).
        env.GameFirstFrame();
        var (firstFile, firstQuads, firstNote) = env.FirstFrameScene();
        env.BareFirstFrame();
        env.BareFirstFrame(firstQuads, firstFile);
        old?.GameFirstFrame();
        // Starts vary more than anything else measured here: several a round.
        for (int r = 0; r < rounds * FirstFramesPerRound; r++)
        {
            double g = env.GameFirstFrame();
            first.Game.Add(g);
            firstPictures.Game.Add(g);
            if (old != null)
            {
                double o = old.GameFirstFrame();
                first.Before.Add(o);
                firstPictures.Before.Add(o);
            }
            first.Bare.Add(env.BareFirstFrame());
            firstPictures.Bare.Add(env.BareFirstFrame(firstQuads, firstFile));
        }
        firstPictures.Note = firstNote;
        var (menuPictures, menuPictureNote) = env.MenuPictures();
        for (int r = 0; r < rounds; r++)
        {
            var g = env.Idle(true, idleSeconds);
            if (old != null)
            {
                var o = old.Idle(true, idleSeconds);
                cpu.Before.Add(o.cpu);
                rssMenu.Before.Add(o.rssMb);
                rssMenuPictures.Before.Add(o.rssMb);
            }
            var b = env.Idle(false, idleSeconds);
            var bp = env.Idle(false, idleSeconds, menuPictures);
            rssMenuPictures.Game.Add(g.rssMb);
            rssMenuPictures.Bare.Add(bp.rssMb);
            cpu.Game.Add(g.cpu);
            cpu.Bare.Add(b.cpu);
            rssMenu.Game.Add(g.rssMb);
            rssMenu.Bare.Add(b.rssMb);
            rssMenu.Note = "resident now, game − bare, by mapping: " + string.Join(", ", g.maps.Keys.Union(b.maps.Keys)
                .Select(k => (k, d: g.maps.GetValueOrDefault(k) - b.maps.GetValueOrDefault(k)))
                .Where(x => Math.Abs(x.d) >= 1).OrderByDescending(x => Math.Abs(x.d)).Take(8)
                .Select(x => x.k + " " + (x.d >= 0 ? "+" : "") + x.d.ToString("F0", Inv) + " MB"));
        }
        int quads = 0;
        for (int r = 0; r < rounds; r++)
        {
            var g = env.Busy(busyFrames);
            quads = g.quads;
            if (old != null)
            {
                var o = old.Busy(busyFrames);
                busyMean.Before.Add(o.mean);
                busyP99.Before.Add(o.p99);
                allocBusy.Before.Add(o.alloc);
            }
            var b = env.BareFrames(busyFrames, quads, throttled: false);
            busyMean.Game.Add(g.mean);
            busyMean.Bare.Add(b.mean);
            busyP99.Game.Add(g.p99);
            busyP99.Bare.Add(b.p99);
            allocBusy.Game.Add(g.alloc);
        }
        busyMean.Note = "busy scene: 500 sprites, 100 labels, 3 particle effects = " + quads + " quads a frame";
        int playQuads = 0;
        for (int r = 0; r < rounds; r++)
        {
            var g = env.ScriptedGame(gameFrames);
            playQuads = g.quads;
            if (old != null)
            {
                var o = old.ScriptedGame(gameFrames);
                rssGame.Before.Add(o.rssMb);
                rssGamePictures.Before.Add(o.rssMb);
                worst.Before.Add(o.worst / Math.Max(0.001, o.median));
                allocPlay.Before.Add(o.alloc);
            }
            var b = env.BareFrames(gameFrames, Math.Max(1, g.quads), throttled: true);
            var bp = env.BareFrames(gameFrames, Math.Max(1, g.quads), throttled: true, g.pictures);
            rssGame.Game.Add(g.rssMb);
            rssGame.Bare.Add(b.rssMb);
            rssGamePictures.Game.Add(g.rssMb);
            rssGamePictures.Bare.Add(bp.rssMb);
            rssGamePictures.Note = g.pictureNote;
            worst.Game.Add(g.worst / Math.Max(0.001, g.median));
            worst.Bare.Add(b.worst / Math.Max(0.001, b.median));
            allocPlay.Game.Add(g.alloc);
            worst.Note = "game: median " + F3(g.median) + " ms, worst " + F3(g.worst) + " ms at frame " + g.worstFrame + ", " + g.fullCollections
                + " full collections after the warm-up; bare: median " + F3(b.median) + " ms, worst " + F3(b.worst) + " ms"
                + (g.worstNote.Length > 0 ? "; the game's worst " + g.worstNote : "");
        }
        for (int r = 0; r < rounds; r++)
        {
            playPress.Game.Add(env.PlayPress());
            if (old != null)
            {
                playPress.Before.Add(old.PlayPress());
            }
        }
        rssMenuPictures.Note = menuPictureNote;
        playPress.Note = "a returning player's start menu, PLAY tapped at frame " + PlayPressFrame + "; from the start of the frame the tap's release is handled in to the end of the play screen's first presented frame";
        rssGame.Note = "scripted game: tools/scripts/demo.txt, " + gameFrames + " frames; bare window draws " + playQuads + " sprites a frame";
        env.Cleanup();
        old?.Cleanup();

        Console.WriteLine();
        if (old == null)
        {
            Console.WriteLine("| figure | game | bare | ratio | target |");
            Console.WriteLine("|---|---|---|---|---|");
        }
        else
        {
            Console.WriteLine("| figure | baseline | game | bare | ratio, baseline | ratio | target |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
        }
        foreach (var f in figures)
        {
            string ratio = f.NoRatio || f.Bare.Count == 0 ? "" : Ratio(f).ToString("F2", Inv);
            string bare = f.Bare.Count > 0 ? Spread(f.Bare) : "";
            if (old == null)
            {
                Console.WriteLine("| " + f.Title + " (" + f.Unit + ") | " + Spread(f.Game) + " | " + bare + " | " + ratio + " | " + f.Target + " |");
            }
            else
            {
                string before = f.Before.Count > 0 ? Spread(f.Before) : "";
                string ratioBefore = f.NoRatio || f.Bare.Count == 0 || f.Before.Count == 0 ? "" : (Median(f.Before) / Math.Max(1e-9, Median(f.Bare))).ToString("F2", Inv);
                Console.WriteLine("| " + f.Title + " (" + f.Unit + ") | " + before + " | " + Spread(f.Game) + " | " + bare + " | " + ratioBefore + " | " + ratio + " | " + f.Target + " |");
            }
        }
        Console.WriteLine();
        foreach (var f in figures)
        {
            if (f.Note.Length > 0)
            {
                Console.WriteLine("note, " + f.Key + ": " + f.Note);
            }
        }
        Console.WriteLine();
        foreach (var f in figures)
        {
            string line = f.Key + ": game " + Num(Median(f.Game)) + " " + f.Unit;
            if (f.Before.Count > 0)
            {
                line += ", baseline " + Num(Median(f.Before)) + " " + f.Unit;
            }
            if (f.Bare.Count > 0)
            {
                line += ", bare " + Num(Median(f.Bare)) + " " + f.Unit;
            }
            if (!f.NoRatio && f.Bare.Count > 0)
            {
                line += ", ratio " + Ratio(f).ToString("F2", Inv);
            }
            Console.WriteLine(line + " (target " + f.Target + ")");
        }
        return 0;
    }

    /// <summary>
    /// Divides the medians and not the single rounds, so one odd round has little weight. The floor
    /// guards against a bare median of 0.
    /// </summary>
    static double Ratio(Figure f) => Median(f.Game) / Math.Max(1e-9, Median(f.Bare));

    /// <summary>
    /// Median with the lowest and highest sample. Min and Max throw on an empty list, so callers
    /// check Bare first.
    /// </summary>
    static string Spread(List<double> v) => Num(Median(v)) + " [" + Num(v.Min()) + "–" + Num(v.Max()) + "]";

    /// <summary>
    /// Keeps about three significant digits: 123.4 prints as 123, 12.34 as 12.3 and 1.234 as 1.23.
    /// </summary>
    static string Num(double v) => Math.Abs(v) >= 100 ? v.ToString("F0", Inv) : Math.Abs(v) >= 10 ? v.ToString("F1", Inv) : v.ToString("F2", Inv);

    static string F3(double v) => v.ToString("F3", Inv);

    /// <summary>
    /// Sorts a copy, so the samples stay in the order of the rounds. With an even count it averages
    /// the middle two: 1, 2, 4, 9 gives 3. An empty list gives 0.
    /// </summary>
    static double Median(List<double> v)
    {
        if (v.Count == 0)
        {
            return 0;
        }
        var s = v.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// These patterns follow the wording of the game's log and must change together with it. Here
    /// the groups are the number of pictures, their megabytes and the names up to the end of the
    /// line.
    /// </summary>
    [GeneratedRegex(@"Pictures held: (\d+), ([\d.]+) MB with mip levels: ([^\n]*)")]
    private static partial Regex PicturesLine();

    [GeneratedRegex(@"First frame drawn after (\d+) ms")]
    private static partial Regex GameFirstFrameLine();

    /// <summary>
    /// The same log line as above in its longer form, read for the quads. If the bracket is
    /// missing, the caller takes 0.
    /// </summary>
    [GeneratedRegex(@"First frame drawn after \d+ ms \(window \d+x\d+, (\d+) quads\)")]
    private static partial Regex FirstFrameQuadsLine();

    /// <summary>The first (slowest) of the frames the program lists as over twice its median, with where its time went.</summary>
    [GeneratedRegex(@"Frames over twice the median:\s*\n\s*(frame [^\n]*)")]
    private static partial Regex SlowestLine();

    [GeneratedRegex(@"Scene 1_Game shown ([\d.]+) ms after the start of the frame that asked for it")]
    private static partial Regex PlayShownLine();

    /// <summary>
    /// Group 1 is the total of bytes and group 2 the frames they were counted over; ScriptedGame
    /// divides them.
    /// </summary>
    [GeneratedRegex(@"allocated while drawing after \d+ drawn frames: (\d+) B in (\d+) frames")]
    private static partial Regex AllocLine();

    /// <summary>
    /// Groups in order: median, worst, frame of the worst, quads a frame, full collections.
    /// ScriptedGame returns them in another order, so check the numbers when adding one.
    /// </summary>
    [GeneratedRegex(@"Frame work: median ([\d.]+) ms, worst ([\d.]+) ms at frame (\d+); (\d+) quads a drawn frame; (\d+) full collections")]
    private static partial Regex WorkLine();

    /// <summary>Children, files and the /proc readings the figures come from.</summary>
    sealed class Env
    {
        readonly string self;
        readonly string data;
        readonly string alConf;
        readonly string script;

        public Env(string? program, string? bench = null)
        {
            // Each its own files, so a baseline's folders and a program's do not meet.
            string tag = Environment.ProcessId + (bench != null ? "-baseline" : "");
            data = Path.Combine(Path.GetTempPath(), "brakko-hostbench-" + tag);
            alConf = Path.Combine(Path.GetTempPath(), "brakko-hostbench-null-" + tag + ".conf");
            self = bench ?? typeof(Program).Assembly.Location;
            Brakko = program ?? FindBrakko(Path.GetDirectoryName(self)!);
            File.WriteAllText(alConf, "[general]\ndrivers=null\n");
            // The demo's screenshots are the script's own cost, not the game's: the bench plays it without them.
            script = Path.Combine(Path.GetTempPath(), "brakko-hostbench-demo-" + tag + ".txt");
            File.WriteAllLines(script, File.ReadAllLines(FindScript()).Where(l => !l.Contains("screenshot", StringComparison.Ordinal)));
        }

        public string Brakko { get; }

        /// <summary>Another build's bench in <paramref name="folder"/> (its build output or a published copy), with the
        /// game it was built with: its busy field is its own, as the game's figures are.</summary>
        public static Env Baseline(string folder)
        {
            string bench = Path.Combine(folder, "Brakko.HostBench.dll");
            if (!File.Exists(bench))
            {
                throw new FileNotFoundException("--baseline: no Brakko.HostBench.dll in " + folder);
            }
            return new Env(null, bench);
        }

        string Size => Width + "x" + Height;

        public double GameFirstFrame()
        {
            // Started with an empty data folder, so each start is that of a new player. Three
            // frames are enough, as the program logs the time of the first.
            var (_, err) = RunToEnd([Brakko, "--size", Size, "--data-dir", Fresh(), "--exit-after-frames", "3"], null);
            var m = GameFirstFrameLine().Match(err);
            // Without the line there is no figure, so the child's whole log goes into the
            // exception to show why.
            return m.Success ? double.Parse(m.Groups[1].Value, Inv) : throw new InvalidOperationException("no first frame:\n" + err);
        }

        /// <summary>The bare window's start; with <paramref name="pictures"/>, decoding them on workers, holding them and
        /// drawing them and <paramref name="sprites"/> sprites from its first frame.</summary>
        public double BareFirstFrame(int sprites = 0, string? pictures = null)
        {
            string[] args = [self, "bare", "3", sprites.ToString(Inv), "throttled"];
            // The picture list and the word "parallel" come last, in the places where Main looks
            // for them.
            var (output, _) = RunToEnd(pictures != null ? [.. args, pictures, "parallel"] : args, null);
            return double.Parse(Field(output, FirstFrameMark, 1), Inv);
        }

        /// <summary>What a first launch's first frame holds and draws: a file listing its pictures for the bare window,
        /// its quads, and a note.</summary>
        public (string? file, int quads, string note) FirstFrameScene()
        {
            // Ends after one frame, so the pictures logged belong to the first frame and not to
            // what loads later.
            var (_, err) = RunToEnd([Brakko, "--size", Size, "--data-dir", Fresh(), "--exit-after-frames", "1"], null);
            var q = FirstFrameQuadsLine().Match(err);
            int quads = q.Success ? int.Parse(q.Groups[1].Value, Inv) : 0;
            var (file, note) = Pictures(err, "decodes (on workers), holds and draws");
            return (file, quads, note + " and " + quads + " sprites from its first frame");
        }

        /// <summary>Start menu (or bare window) left alone: CPU over <paramref name="seconds"/> after it settled, peak RSS.</summary>
        public (double cpu, double rssMb, Dictionary<string, double> maps) Idle(bool game, int seconds, string? pictures = null)
        {
            // A million frames at 60 a second is over four hours, so the child cannot end by
            // itself during the measurement; it is killed below.
            string[] args = game
                ? [Brakko, "--size", Size, "--data-dir", ReturningPlayer(), "--exit-after-frames", "1000000"]
                : pictures != null ? [self, "bare", "1000000", "0", "throttled", pictures] : [self, "bare", "1000000", "0", "throttled"];
            using var p = Process.Start(Child(args))!;
            using var firstSeen = new ManualResetEventSlim();
            // Set on either stream, because the game logs its first frame to standard error and
            // the bare window prints its mark to standard output.
            DataReceivedEventHandler watch = (_, e) =>
            {
                if (e.Data != null && (e.Data.Contains("First frame drawn", StringComparison.Ordinal) || e.Data.StartsWith(FirstFrameMark, StringComparison.Ordinal)))
                {
                    firstSeen.Set();
                }
            };
            p.OutputDataReceived += watch;
            p.ErrorDataReceived += watch;
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Waits a minute at most. On failure the child is killed first, as it would otherwise
            // stay open with its long frame count.
            if (!firstSeen.Wait(60000))
            {
                p.Kill(true);
                throw new InvalidOperationException("no first frame from " + string.Join(' ', args));
            }
            // Leaves two seconds for start-up work to die down before the first reading.
            Thread.Sleep(2000);
            long t0 = CpuTicks(p.Id);
            var wall = Stopwatch.StartNew();
            Thread.Sleep(seconds * 1000);
            long t1 = CpuTicks(p.Id);
            // The real time between the readings is used, since a sleep may last longer than
            // asked.
            double elapsed = wall.Elapsed.TotalSeconds;
            // Both memory readings are taken while the child is alive, because its /proc entries
            // go with it.
            double rss = PeakRssMb(p.Id);
            var maps = Mappings(p.Id);
            p.Kill(true);
            p.WaitForExit();
            // 100 ticks make a second, so 30 ticks over 10 s are 0.3 s of work, or 3 % of one
            // core. Several busy threads can take it above 100.
            return ((t1 - t0) / 100.0 / elapsed * 100.0, rss, maps);
        }

        public (double mean, double p99, int quads, double alloc) Busy(int frames)
        {
            var (output, _) = RunToEnd([self, "busy", frames.ToString(Inv)], null);
            // Fields 1 and 3 of the frames line are mean and 99th percentile.
            return (Num(output, FramesMark, 1), Num(output, FramesMark, 3), (int)Num(output, InfoMark, 2), Num(output, InfoMark, 4));
        }

        public (double mean, double p99, double median, double worst, double rssMb) BareFrames(int frames, int sprites, bool throttled, string? pictures = null)
        {
            double rss = 0;
            string[] args = [self, "bare", frames.ToString(Inv), sprites.ToString(Inv), throttled ? "throttled" : "fast"];
            // Mean and 99th percentile come from the frame intervals, median and worst from the
            // work times, which leave out the wait for the next frame. Memory is polled during the
            // run, since it cannot be read after the exit.
            var (output, _) = RunToEnd(pictures != null ? [.. args, pictures] : args, pid => rss = Math.Max(rss, PeakRssMb(pid)));
            return (Num(output, FramesMark, 1), Num(output, FramesMark, 3), Num(output, WorkMark, 1), Num(output, WorkMark, 2), rss);
        }

        /// <summary>The pictures a returning player's settled start menu holds: a file listing them for the bare window,
        /// and the program's own count of them.</summary>
        public (string? file, string note) MenuPictures()
        {
            // 300 frames give the menu time to load what it holds before the program logs its
            // pictures.
            var (_, err) = RunToEnd([Brakko, "--size", Size, "--data-dir", ReturningPlayer(), "--exit-after-frames", "300"], null);
            return Pictures(err);
        }

        (string? file, string note) Pictures(string log, string does = "holds and draws")
        {
            var m = PicturesLine().Match(log);
            if (!m.Success)
            {
                // An older program (given with --program) does not list them.
                return (null, "");
            }
            string assets = Path.Combine(Path.GetDirectoryName(Brakko)!, "assets");
            // Turns the logged names into paths of PNG files under the game's assets folder; names
            // with no such file are left out.
            var files = m.Groups[3].Value.Split(", ", StringSplitOptions.RemoveEmptyEntries).Select(n => Path.Combine(assets, n + ".png")).Where(File.Exists).ToArray();
            string file = Path.Combine(data, "pictures-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
            // The data folder exists by now, since each caller has made a Fresh folder under it
            // for the run it is reading.
            File.WriteAllLines(file, files);
            return (file, "the bare window " + does + " the game's " + m.Groups[1].Value + " pictures (" + m.Groups[2].Value + " MB with mip levels)");
        }

        public (double rssMb, double median, double worst, int worstFrame, int fullCollections, double alloc, int quads, string worstNote, string? pictures, string pictureNote) ScriptedGame(int frames)
        {
            // Raised by the poll while the game runs and kept even when the log cannot be read, so
            // an older program still gives a memory figure.
            double rss = 0;
            var (_, err) = RunToEnd(
                [Brakko, "--size", Size, "--seed", "3", "--data-dir", Fresh(), "--start-scene", "1_Game", "--script", script, "--exit-after-frames", frames.ToString(Inv)],
                pid => rss = Math.Max(rss, PeakRssMb(pid)));
            var w = WorkLine().Match(err);
            var a = AllocLine().Match(err);
            if (!w.Success || !a.Success)
            {
                // An older program (given with --program) does not report its frames.
                return (rss, double.NaN, double.NaN, 0, 0, double.NaN, 500, "", null, "");
            }
            // The average over the frames counted: 4800 B in 2400 frames is 2 B a frame. The floor
            // avoids dividing by zero frames.
            double alloc = double.Parse(a.Groups[1].Value, Inv) / Math.Max(1, int.Parse(a.Groups[2].Value, Inv));
            // This line may be missing, when the program lists no frame over twice its median; the
            // note is then left empty.
            var slow = SlowestLine().Match(err);
            var pictures = Pictures(err);
            return (rss, double.Parse(w.Groups[1].Value, Inv), double.Parse(w.Groups[2].Value, Inv), int.Parse(w.Groups[3].Value, Inv),
                int.Parse(w.Groups[5].Value, Inv), alloc, int.Parse(w.Groups[4].Value, Inv), slow.Success ? slow.Groups[1].Value.Trim() : "", pictures.file, pictures.note);
        }

        /// <summary>Milliseconds from the frame that handles the tap on PLAY to the end of the play screen's first drawn frame.</summary>
        public double PlayPress()
        {
            // Written straight into the data folder, which has to exist already. Compare calls
            // this after the runs that create it.
            string tap = Path.Combine(data, "play-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
            // PLAY sits just under the middle of the 540x960 script space.
            File.WriteAllText(tap, "at " + PlayPressFrame + " tap 270 530\n");
            // The game runs 40 frames past the tap, 190 in all, and the play screen has to be
            // shown within them.
            var (_, err) = RunToEnd([Brakko, "--size", Size, "--seed", "3", "--data-dir", ReturningPlayer(), "--script", tap, "--exit-after-frames", (PlayPressFrame + 40).ToString(Inv)], null);
            var m = PlayShownLine().Match(err);
            // An older program (given with --program) does not log when a screen is shown.
            return m.Success ? double.Parse(m.Groups[1].Value, Inv) : double.NaN;
        }

        public void Cleanup()
        {
            try
            {
                // An IOException ends the clean-up quietly, so the report is still printed.
                Directory.Delete(data, true);
                File.Delete(alConf);
                File.Delete(script);
            }
            catch (IOException)
            {
            }
        }

        /// <summary>A data folder of a player who has seen the first launch's help, so the start menu holds still.</summary>
        string ReturningPlayer()
        {
            string d = Fresh();
            // Written before the child starts, into a new folder each time, so nothing one run
            // saves reaches the next.
            File.WriteAllText(Path.Combine(d, "player_data"),
                "{\"weaponUnlockId\":[1,33],\"muteSound\":false,\"weaponSlot1Id\":1,\"weaponSlot2Id\":33,\"weaponNextUnlockId\":[2,34,65]," +
                "\"coin\":{\"offset\":0,\"value\":0},\"bestScore\":{\"offset\":0,\"value\":0},\"notPlayIntroYet\":false}");
            return d;
        }

        string Fresh()
        {
            // Eight hex digits of a new GUID name the folder, so each child starts from its own
            // empty one.
            string d = Path.Combine(data, Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(d);
            return d;
        }

        ProcessStartInfo Child(string[] args)
        {
            string host = Environment.ProcessPath != null && Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath : "dotnet";
            // A packaged program (--program DIR/Brakko) starts as players start it, without the dotnet host.
            bool direct = !args[0].EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
            var psi = new ProcessStartInfo(direct ? args[0] : host)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in direct ? args[1..] : args)
            {
                psi.ArgumentList.Add(a);
            }
            psi.Environment["ALSOFT_CONF"] = alConf;
            return psi;
        }

        /// <summary>Runs a child to its end; <paramref name="poll"/> sees its pid every 50 ms while it runs.</summary>
        (string output, string error) RunToEnd(string[] args, Action<int>? poll)
        {
            using var p = Process.Start(Child(args))!;
            var err = new System.Text.StringBuilder();
            // Runs on another thread as lines arrive, hence the lock around the builder.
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
            p.BeginErrorReadLine();
            // Both streams are read while the child runs. If one were left until the end, its pipe
            // could fill up and the child would stop, waiting for it to be emptied.
            var output = p.StandardOutput.ReadToEndAsync();
            var limit = Stopwatch.StartNew();
            // Each wait of 50 ms that ends with the child still running gives one poll, so a child
            // gone sooner is not polled.
            while (!p.WaitForExit(50))
            {
                poll?.Invoke(p.Id);
                // Three minutes is the limit for one child. A hung one is killed and the whole
                // comparison ends with its command line in the exception.
                if (limit.Elapsed > TimeSpan.FromMinutes(3))
                {
                    p.Kill(true);
                    throw new InvalidOperationException("child did not end: " + string.Join(' ', args));
                }
            }
            // The wait with a timeout can return before the last error lines are delivered; this
            // one also waits for them, and the log lines searched for may be among the last.
            p.WaitForExit();
            lock (err)
            {
                return (output.Result, err.ToString());
            }
        }

        /// <summary>The game of the bench in <paramref name="benchFolder"/>: in a build, the desktop project's own build of
        /// the same configuration; in a published copy, the one published beside it.</summary>
        static string FindBrakko(string benchFolder)
        {
            var here = new DirectoryInfo(benchFolder.TrimEnd(Path.DirectorySeparatorChar));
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
            return Path.Combine(benchFolder, "Brakko.dll");
        }

        /// <summary>The demo script of the tree the bench was built in, or (a published copy) of the tree it is run from.</summary>
        static string FindScript()
        {
            foreach (string start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            {
                for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                {
                    string s = Path.Combine(d.FullName, "tools", "scripts", "demo.txt");
                    if (File.Exists(s))
                    {
                        return s;
                    }
                }
            }
            throw new FileNotFoundException("tools/scripts/demo.txt not found above " + AppContext.BaseDirectory + " or " + Environment.CurrentDirectory);
        }

        static string Field(string output, string mark, int index)
        {
            foreach (var line in output.Split('\n'))
            {
                if (line.StartsWith(mark, StringComparison.Ordinal))
                {
                    // Field 0 is the mark itself: for "BENCH-FRAMES 1.200 1.100 2.500 4.000",
                    // index 3 gives 2.500. Only the first line with the mark is read, and Trim
                    // removes a carriage return.
                    return line.Trim().Split(' ')[index];
                }
            }
            throw new InvalidOperationException("no " + mark + " line in:\n" + output);
        }

        static double Num(string output, string mark, int index) => double.Parse(Field(output, mark, index), Inv);

        /// <summary>User and system time of the process, in clock ticks (100 a second).</summary>
        static long CpuTicks(int pid)
        {
            string stat = File.ReadAllText("/proc/" + pid + "/stat");
            // The process name stands in brackets and may hold spaces or brackets itself, so
            // counting starts after the last ')' and the space behind it.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Fields after the name: state is 0, utime 11, stime 12.
            return long.Parse(f[11], Inv) + long.Parse(f[12], Inv);
        }

        /// <summary>Resident megabytes by what is mapped: each library or file by name, "[heap]" (the C heap) and
        /// "[anon]" (the managed heap, compiled code and other anonymous memory).</summary>
        public static Dictionary<string, double> Mappings(int pid)
        {
            var by = new Dictionary<string, double>();
            // The header of a mapping comes before its Rss line, so the name is remembered from
            // one line to the next.
            string name = "[anon]";
            try
            {
                foreach (var line in File.ReadLines("/proc/" + pid + "/smaps"))
                {
                    var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    // Tells a header from the "Key: value" lines: an address range with a dash
                    // that starts with a hex digit, then four letters of permissions such as r-xp.
                    if (f.Length >= 5 && f[1].Length == 4 && f[0].Contains('-', StringComparison.Ordinal) && Uri.IsHexDigit(f[0][0]))
                    {
                        // "start-end perms offset dev inode [path]"
                        name = f.Length > 5 ? (Path.GetFileName(f[5]) is { Length: > 0 } n ? n : f[5]) : "[anon]";
                    }
                    else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                    {
                        // The value is in kB. A library has several mappings, and adding by name
                        // joins them into one entry.
                        double kb = double.Parse(line[4..].Trim().Split(' ')[0], Inv);
                        by[name] = by.GetValueOrDefault(name) + kb / 1024.0;
                    }
                }
            }
            catch (IOException)
            {
            }
            // If the process ends during the reading, what was summed so far is returned, which
            // may be nothing.
            return by;
        }

        /// <summary>
        /// Reads the peak the kernel itself keeps, so a peak between two polls is still seen by the
        /// next one.
        /// </summary>
        static double PeakRssMb(int pid)
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/" + pid + "/status"))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    {
                        return long.Parse(line[6..].Trim().Split(' ')[0], Inv) / 1024.0;
                    }
                }
            }
            catch (IOException)
            {
            }
            // Reached when the process is gone or shows no such line. Pollers keep the larger
            // value, so a late 0 does not erase an earlier reading.
            return 0;
        }
    }
}
