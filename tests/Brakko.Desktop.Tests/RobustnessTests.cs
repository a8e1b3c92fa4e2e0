/*
 * Runs the program with out-of-range arguments, odd files, a damaged weapon catalogue, a stalled
 * teardown and a data folder that is already owned, and checks that it ends with the expected exit
 * code. Refused input gives code 2, a locked folder 3, and a broken catalogue or stalled teardown
 * still 0. The tests build their inputs under TempFile names, run the program through
 * ProgramRun.Run with a time limit, then read the error output, the log in the data folder and
 * sometimes a screenshot. Files made for a run are removed in finally blocks once the program has
 * ended.
 */
using System.Diagnostics;
using Brakko.Engine;

namespace Brakko.Desktop.Tests;

/// <summary>The real program against hostile inputs and a hostile shutdown: bad values are one line, odd files never hang
/// it, a second copy leaves the first alone, and every run ends.</summary>
public sealed class RobustnessTests
{
    /// <summary>
    /// Only makes a name and creates nothing; callers turn it into a file, folder, link or pipe.
    /// Eight digits of a fresh GUID keep tests that run at the same time apart.
    /// </summary>
    static string TempFile(string tag) => Path.Combine(Path.GetTempPath(), "brakko-test-" + tag + "-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>
    /// Holds a refusal to exit code 2 and exactly one error line, which must contain each of the
    /// given fragments. The exit code is checked first so that a crash is reported with the run's
    /// full description.
    /// </summary>
    static void AssertOneLine(RunResult run, params string[] named)
    {
        Assert.True(run.ExitCode == 2, "expected exit code 2\n" + run.Describe());
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("brakko: ", line);
        foreach (var n in named)
        {
            Assert.Contains(n, line);
        }
    }

    /// <summary>
    /// The numbers lie past a bound, such as 8193 against the 8192 that the message must name. The
    /// texts carry control characters; a newline echoed as it stands from "data\nfolder" would
    /// split the message and break the one-line rule.
    /// </summary>
    [Theory]
    [InlineData("--size", "16384x16384", "--size")]
    [InlineData("--size", "8193x900", "8192")]
    [InlineData("--exit-after-frames", "999999999", "--exit-after-frames")]
    [InlineData("--at-frame", "5184001", "--at-frame")]
    [InlineData("--screenshot", "shot\u0001.png", "--screenshot")]
    [InlineData("--data-dir", "data\nfolder", "--data-dir")]
    [InlineData("--script", "play\u0007.txt", "--script")]
    public void OutOfBoundsCommandLineValuesAreOneLine(string option, string value, string named)
    {
        using var run = ProgramRun.Run([option, value], display: null, limit: TimeSpan.FromSeconds(30));
        AssertOneLine(run, named);
    }

    /// <summary>
    /// Some numbers would overflow a careless conversion: 99999999999 does not fit a 32-bit
    /// integer, and 1e30 fits neither a 32-bit nor a 64-bit one. The message has to name the faulty
    /// part, not merely fail.
    /// </summary>
    [Theory]
    [InlineData("at 10 swipe 100 100 200 200 50000000", "swipe")]
    [InlineData("at 10 swipe 100 100 200 200 1e30", "swipe")]
    [InlineData("at 99999999999 tap 100 100", "frames count up to")]
    [InlineData("at 1e30s tap 100 100", "frames count up to")]
    [InlineData("at 10 tap 1e30 100", "position")]
    [InlineData("at 10 scroll 1e30", "scroll")]
    [InlineData("at 10 resize 16384 16384", "resize")]
    [InlineData("at 10 screenshot shot\u0000.png", "screenshot")]
    public void OutOfBoundsScriptValuesAreOneLine(string line, string named)
    {
        string script = TempFile("script") + ".txt";
        File.WriteAllText(script, "at 5 tap 100 100\n" + line + "\n");
        try
        {
            using var run = ProgramRun.Run(["--script", script], display: null, limit: TimeSpan.FromSeconds(30));
            AssertOneLine(run, "line 2", named);
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>A replay that asks for a window beyond the bounds is refused before any window opens (it crashed the
    /// renderer, or ran without a frame at 3.9 GB).</summary>
    [Theory]
    [InlineData("# screen 100000 100000\n")]
    [InlineData("# screen 540 960\nat 5 resize 16384 16384\n")]
    public void AReplayAskingForAnOversizedWindowIsRefused(string tail)
    {
        string replay = TempFile("replay") + ".txt";
        // The shared header is complete up to the screen size. One tail puts the oversized window
        // in the header itself, the other has a good 540 by 960 header and asks for 16384 by 16384
        // in a later event, so both places must be checked.
        File.WriteAllText(replay, "# brakko-replay 1\n# seed 1\n# level 1\n# weapons 1 33\n# score 0\n# coins 0\n# frames 10\n" + tail);
        try
        {
            using var run = ProgramRun.Run(["--replay", replay], display: null, limit: TimeSpan.FromSeconds(30));
            Assert.True(run.ExitCode == 2, "expected exit code 2\n" + run.Describe());
            Assert.Contains("brakko: not a replay: " + replay, run.StdErr);
            // The error output only says that the file is no replay; the reason, with the allowed
            // range, is looked for in the log.
            Assert.Contains("from " + Screen.MinSide + " to " + Screen.MaxSide + " each way", File.ReadAllText(Path.Combine(run.DataDir, "brakko.log")));
        }
        finally
        {
            File.Delete(replay);
        }
    }

    [Theory]
    [InlineData("pipe", "it is a pipe")]
    [InlineData("endless device", "it is a device")]
    [InlineData("oversized", "it is larger than 4 MB")]
    public void AScriptThatIsNoRegularFileIsRefusedAtOnce(string kind, string expected)
    {
        string script = TempFile("odd-script");
        switch (kind)
        {
            case "pipe":
                // The pipe must exist before the program starts, hence the wait. Nobody ever
                // writes to it, so a program that simply opened it for reading would block until
                // the 30-second limit.
                using (var p = Process.Start("mkfifo", script))
                {
                    p.WaitForExit();
                }
                break;
            case "endless device":
                // Reading /dev/zero never reaches an end, so a reader that waits for the end of
                // the file would not stop by itself.
                File.CreateSymbolicLink(script, "/dev/zero");
                break;
            default:
                using (var f = File.Create(script))
                {
                    // Setting the length makes the file one byte too large without writing any
                    // content.
                    f.SetLength(SafeFile.DocumentLimit + 1);
                }
                break;
        }
        try
        {
            using var run = ProgramRun.Run(["--script", script], display: null, limit: TimeSpan.FromSeconds(30));
            AssertOneLine(run, "cannot read script", expected);
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>A copy of the built program whose weapon catalogue holds <paramref name="catalogue"/>; the rest is linked.</summary>
    static string ProgramWithCatalogue(byte[] catalogue)
    {
        string from = Path.GetDirectoryName(ProgramRun.ProgramDll)!;
        string to = TempFile("program");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        // Folders other than assets can be links because nothing in them changes. The assets
        // folder has to be a real one, so that its weapon.json can differ from the built
        // program's.
        foreach (var dir in Directory.GetDirectories(from))
        {
            if (Path.GetFileName(dir) != "assets")
            {
                Directory.CreateSymbolicLink(Path.Combine(to, Path.GetFileName(dir)), dir);
            }
        }
        string assets = Path.Combine(to, "assets");
        Directory.CreateDirectory(assets);
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(from, "assets")))
        {
            // Linking this entry too would make the write below follow the link and overwrite the
            // built program's own catalogue.
            if (Path.GetFileName(entry) != "weapon.json")
            {
                File.CreateSymbolicLink(Path.Combine(assets, Path.GetFileName(entry)), entry);
            }
        }
        File.WriteAllBytes(Path.Combine(assets, "weapon.json"), catalogue);
        return to;
    }

    /// <summary>
    /// Each row gives the fault, the way into play and the text expected in the log. All three
    /// faults are tried through the game scene, then the empty list through the shop and a replay.
    /// A bare "--replay" gets its file path in the test.
    /// </summary>
    public static TheoryData<string, string, string> BrokenCatalogues() => new()
    {
        { "empty list", "--start-scene 1_Game", "lists no weapons" },
        { "not JSON", "--start-scene 1_Game", "is not valid JSON" },
        { "UTF-16", "--start-scene 1_Game", "not UTF-8 text" },
        { "empty list", "--start-scene 4_Weapon_Shopping", "lists no weapons" },
        { "empty list", "--replay", "lists no weapons" },
    };

    /// <summary>However the program is told to go into play, a broken catalogue gives the broken-install screen, a clean exit
    /// and no progress written.</summary>
    [WindowTheory]
    [MemberData(nameof(BrokenCatalogues))]
    public void EveryWayIntoPlayWithABrokenCatalogueShowsTheBrokenInstallScreen(string fault, string how, string expected)
    {
        string shipped = File.ReadAllText(Path.Combine(Path.GetDirectoryName(ProgramRun.ProgramDll)!, "assets", "weapon.json"));
        // Half of the shipped file is JSON that breaks off in the middle. The last case keeps the
        // content whole but encodes it as UTF-16 with its byte order mark, so only the encoding is
        // at fault.
        byte[] catalogue = fault switch
        {
            "empty list" => System.Text.Encoding.UTF8.GetBytes("{\"listWeaponData\":[]}"),
            "not JSON" => System.Text.Encoding.UTF8.GetBytes(shipped[..(shipped.Length / 2)]),
            _ => [.. System.Text.Encoding.Unicode.GetPreamble(), .. System.Text.Encoding.Unicode.GetBytes(shipped)],
        };
        string program = ProgramWithCatalogue(catalogue);
        string replay = TempFile("replay") + ".txt";
        // The replay is well formed, which leaves the catalogue as the only thing wrong. Its 60
        // frames outlast the 40 after which the run ends.
        File.WriteAllText(replay, new Brakko.Game.ReplayRecord { Seed = 5, StartLevel = 1, Weapon1 = 1, Weapon2 = 33, ScreenWidth = 540, ScreenHeight = 960, Frames = 60 }.ToText());
        try
        {
            var args = new List<string> { "--size", "540x960", "--exit-after-frames", "40" };
            args.AddRange(how == "--replay" ? ["--replay", replay] : how.Split(' '));
            using var run = ProgramRun.Run(args, XDisplay.Get(), program: Path.Combine(program, "Brakko.dll"), limit: TimeSpan.FromSeconds(60));
            Assert.True(run.ExitCode == 0, "expected exit code 0\n" + run.Describe());
            string log = File.ReadAllText(Path.Combine(run.DataDir, "brakko.log"));
            Assert.Contains("Broken install: ", log);
            Assert.Contains(expected, log);
            // The log must show that the replacement screen was built, since exit code 0 alone
            // would also fit a run that ignored the fault.
            Assert.Contains("'Broken_Install' is built in its place.", log);
            Assert.DoesNotContain("Unhandled", log);
            Assert.False(File.Exists(Path.Combine(run.DataDir, "player_data")), "a broken install must not write progress");
        }
        finally
        {
            // A recursive delete removes the links themselves and does not descend into the linked
            // folders, so the built program stays whole.
            Directory.Delete(program, true);
            File.Delete(replay);
        }
    }

    /// <summary>Many short runs side by side (load makes a stuck teardown likelier): every one ends, cleanly, in time.</summary>
    [WindowFact]
    public void ShortWindowRunsAllExit()
    {
        const int rounds = 15;
        const int parallel = 4;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        string display = XDisplay.Get();
        // This makes 15 × 4 = 60 runs, at most four at a time, each with its index as seed.
        // Failures are gathered in a thread-safe bag, so the final assertion can report them all
        // together.
        Parallel.For(0, rounds * parallel, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            try
            {
                using var run = ProgramRun.Run(["--size", "270x480", "--seed", i.ToString(), "--exit-after-frames", "3"], display,
                    limit: TimeSpan.FromSeconds(45));
                string log = File.ReadAllText(Path.Combine(run.DataDir, "brakko.log"));
                // The closing line is required besides exit code 0, because it proves that the run
                // got through its three frames.
                if (run.ExitCode != 0 || !log.Contains("Brakko closing after 3 frames.", StringComparison.Ordinal))
                {
                    failures.Add("run " + i + ": " + run.Describe());
                }
            }
            catch (TimeoutException e)
            {
                // A run that exceeds its 45 seconds becomes an entry in the list; left uncaught,
                // the exception would stop the loop from starting further runs.
                failures.Add("run " + i + ": " + e.Message);
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures));
    }

    /// <summary>A window teardown that never returns (as a stuck GL driver's) still ends the process, with its exit code,
    /// a couple of seconds after the log is complete.</summary>
    [WindowFact]
    public void AHungTeardownStillEndsTheProcess()
    {
        var watch = Stopwatch.StartNew();
        using var run = ProgramRun.Run([StalledTeardown.Verb, "--size", "270x480", "--exit-after-frames", "3"], XDisplay.Get(), limit: TimeSpan.FromSeconds(45),
            program: StalledTeardown.Dll);
        Assert.True(run.ExitCode == 0, "expected exit code 0\n" + run.Describe());
        string log = File.ReadAllText(Path.Combine(run.DataDir, "brakko.log"));
        Assert.Contains("Brakko closing after 3 frames.", log);
        Assert.Contains("The window did not finish closing within 2 s; ending the process.", log);
        // The stopwatch covers start, frames and teardown. Its 40-second bound is tighter than the
        // 45-second limit of the run, so an end that comes only just before that limit still
        // fails.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(40), "took " + watch.Elapsed);
    }

    /// <summary>While one copy owns the data folder, a second says so in its window and its log, and touches nothing there.</summary>
    [WindowFact]
    public void ASecondCopyOnTheSameDataFolderSaysSoAndLeavesTheFirstAlone()
    {
        string folder = TempFile("owned");
        Directory.CreateDirectory(folder);
        string player = "{\"weaponUnlockId\":[1,33],\"coin\":{\"offset\":0,\"value\":5}}";
        File.WriteAllText(Path.Combine(folder, "player_data"), player);
        File.WriteAllText(Path.Combine(folder, "brakko.log"), "the first copy's log\n");
        File.WriteAllText(Path.Combine(folder, "settings.txt"), "StartLevel=3\n");
        // A write of the first copy in progress.
        string temp = Path.Combine(folder, "player_data" + AtomicFile.TempMarker + "0123456789ab");
        File.WriteAllText(temp, "{\"weapon");
        // The listing is taken before the lock, and compared with one made while the lock is still
        // held. A lock file inside the folder would therefore show up as a difference.
        var before = Directory.GetFileSystemEntries(folder).Order().ToArray();
        // The test itself plays the first copy by holding the lock; no other program is started.
        // The lock must be held until the second copy has ended, or that copy would find the
        // folder free.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryAcquire(folder, out var held, out _));
        string shot = TempFile("in-use") + ".png";
        try
        {
            // The run gets the owned folder through its own --data-dir, so addDataDir is off and
            // the results are read from that folder and not from run.DataDir.
            using var run = ProgramRun.Run(["--size", "540x960", "--data-dir", folder, "--screenshot", shot, "--at-frame", "20", "--exit-after-frames", "25"],
                XDisplay.Get(), addDataDir: false, limit: TimeSpan.FromSeconds(60));
            Assert.True(run.ExitCode == 3, "expected exit code 3\n" + run.Describe());
            const string said = "Brakko is already running with the data folder ";
            Assert.Contains(said + folder, run.StdErr);
            Assert.Contains(said + folder, File.ReadAllText(Path.Combine(folder, "brakko-second-copy.log")));

            Assert.Equal("the first copy's log\n", File.ReadAllText(Path.Combine(folder, "brakko.log")));
            Assert.Equal(player, File.ReadAllText(Path.Combine(folder, "player_data")));
            Assert.Equal("StartLevel=3\n", File.ReadAllText(Path.Combine(folder, "settings.txt")));
            Assert.True(File.Exists(temp), "the first copy's temporary file was removed");
            // The second copy's own log is the one new entry allowed, so it is left out before the
            // comparison.
            var after = Directory.GetFileSystemEntries(folder).Where(f => !f.EndsWith("brakko-second-copy.log", StringComparison.Ordinal)).Order().ToArray();
            // Not even a lock file: the lock is on the folder itself.
            Assert.Equal(before, after);

            var pic = Picture.Load(shot);
            Assert.True(pic.Share(80, 270, 460, 310, Hue.Coral) > 0.2, "no coral title on the message: " + pic.Describe(270, 290));
            Assert.True(pic.Share(170, 630, 370, 690, Hue.Coral) > 0.5, "no QUIT button: " + pic.Describe(270, 660));
        }
        finally
        {
            // The lock is released before the folder it rests on is deleted.
            held!.Dispose();
            File.Delete(shot);
            Directory.Delete(folder, true);
        }
    }
}
