/*
 * Checks that saves through the real file code stay whole when the process is killed, the disk
 * fills up, the backup cannot be written or a second copy meets the same folder. The kill and lock
 * tests start this test assembly again as a child process, wait for the word it prints and then
 * look at the files it left. The other tests run in this process, either watching the steps of a
 * write through static hooks or reading the captured log. Those hooks and the log capture are
 * shared by the whole process, so a test that sets them has to turn them off again. The full-disk
 * test mounts a small tmpfs over its folder, and its attribute probes beforehand whether that can
 * be done.
 */
using System.Diagnostics;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>Saves that survive kills, power cuts, full disks and a backup that cannot be written, through the real files.</summary>
public class DurabilityTests
{
    static string NewFolder(string tag)
    {
        // Twelve hex digits of a fresh GUID keep parallel workers and repeated runs out of each
        // other's folders.
        string folder = Path.Combine(Path.GetTempPath(), "brakko-" + tag + "-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A whole player record: every member present, and the coin count and the text written with it agree.</summary>
    static void AssertWholeRecord(string path, bool mayBeAbsent)
    {
        // Only the backup may be absent. For the main file the caller passes false, so a missing
        // file makes the read below throw.
        if (mayBeAbsent && !File.Exists(path))
        {
            return;
        }
        string text = File.ReadAllText(path);
        var (record, problem, report) = ResourceDataLoader.ParsePlayer(text);
        Assert.True(problem == null && record != null, path + " is not a whole record: " + problem + "\n" + text);
        // A record that parses can still lack members, so the number assigned must equal the
        // number PlayerData has.
        Assert.Equal(JsonRecords.MemberNames(typeof(PlayerData)).Count(), report!.Assigned.Count);
        Assert.Empty(report.Problems);
        // The text is derived from the coin count, which exposes a file mixed from two saves. With
        // 11 coins, 11 * 37 = 407 and 407 % 400 = 7, so the text must be "save 11 " and seven x's.
        // A record with no coins skips this check.
        int i = record!.Coin.GetValue();
        if (i > 0)
        {
            Assert.Equal("save " + i + " " + new string('x', i * 37 % 400), record.LastLogin);
        }
    }

    [Fact]
    public void KillsDuringSavesLeaveAWholeRecordAndAWholeOrAbsentBackup()
    {
        const int workers = 3;
        const int killsEach = 100;
        string dll = typeof(SaveWorker).Assembly.Location;
        var folders = new string[workers];
        var tempsSeen = new int[workers];
        try
        {
            // Each iteration writes only its own index of the two arrays, so the workers need no
            // lock. An entry in folders stays null if its folder could not be made, which the
            // cleanup allows for.
            Parallel.For(0, workers, w =>
            {
                folders[w] = NewFolder("kill");
                // A fixed seed per worker repeats the same delays on each run, though where the
                // kill lands still depends on the machine.
                var random = new Random(w + 11);
                for (int k = 0; k < killsEach; k++)
                {
                    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                    psi.ArgumentList.Add("exec");
                    psi.ArgumentList.Add(dll);
                    psi.ArgumentList.Add("save-worker");
                    psi.ArgumentList.Add(folders[w]);
                    using var p = Process.Start(psi)!;
                    // Blocks until the worker prints a line, and gives null if it exits without
                    // one. By "ready" the player file and settings.txt must both exist, because
                    // the checks after the kill read them unconditionally.
                    string? first = p.StandardOutput.ReadLine();
                    Assert.Equal("ready", first);
                    // The upper bound is exclusive, so the wait is 0 to 24 ms and the kill falls
                    // at varying points of the worker's saves.
                    Thread.Sleep(random.Next(0, 25));
                    p.Kill();
                    // The files are read only once the process has gone, otherwise the checks
                    // would race with a write still under way.
                    Assert.True(p.WaitForExit(10000), "the worker did not die");
                    AssertWholeRecord(Path.Combine(folders[w], "player_data"), false);
                    AssertWholeRecord(Path.Combine(folders[w], "player_data.bak"), true);
                    foreach (var line in File.ReadAllLines(Path.Combine(folders[w], "settings.txt")))
                    {
                        Assert.Matches("^(HighestLevelReached|GameOverVideoRequestCount)=[0-9]+$", line);
                    }
                    // A kill may leave the temporary file of the write it cut short, never more: the next start clears them.
                    int temps = Directory.GetFiles(folders[w], "*" + AtomicFile.TempMarker + "*").Length;
                    Assert.InRange(temps, 0, 2);
                    tempsSeen[w] += temps;
                }
                // No worker starts after the last kill, so the test clears the final leftovers
                // itself.
                AtomicFile.RemoveStaleTemporaries(folders[w]);
                Assert.Empty(Directory.GetFiles(folders[w], "*" + AtomicFile.TempMarker + "*"));
            });
        }
        finally
        {
            foreach (var f in folders)
            {
                if (f != null)
                {
                    Directory.Delete(f, true);
                }
            }
        }
    }

    [Fact]
    public void TheFolderIsSyncedAfterEachRenameOfThePlayerFileAndTheSettingsStore()
    {
        var steps = new List<string>();
        using var run = new GameTestRun();
        // The hooks are set after the run has been built, so writes made while it starts are not
        // in the list.
        AtomicFile.FaultInjector = s => steps.Add(s);
        SafeFile.FolderSynced = dir => steps.Add("synced " + dir);
        try
        {
            run.Player.Coin.SetValue(5);
            ResourceDataLoader.Instance.SavePlayerDataToTextFile();
            run.Player.Coin.SetValue(6);
            ResourceDataLoader.Instance.SavePlayerDataToTextFile();
            SettingsStore.SetInt("StartLevel", 3);
        }
        finally
        {
            // Both hooks are static. Left in place, they would go on adding to this test's list
            // during later tests.
            AtomicFile.FaultInjector = null;
            SafeFile.FolderSynced = null;
        }
        string synced = "synced " + Path.GetFullPath(run.DataFolder);
        // Three writes, each: temporary file flushed (and the backup kept, for the player file), renamed into place, then
        // the folder synced before it is done.
        var writes = string.Join(" | ", steps).Split(" | done", StringSplitOptions.RemoveEmptyEntries)
            .Select(w => w.Trim(' ', '|')).Where(w => w.Length > 0).ToArray();
        // Splitting at " | done" leaves the second and third pieces starting with " | create", and
        // trimming spaces and bars brings them back to "create". The count therefore relies on
        // each write ending in a done step.
        Assert.Equal(3, writes.Length);
        string tail = "replace | sync-folder | " + synced;
        Assert.Equal("create | write | flush | backup | backup-replace | " + tail, writes[0]);
        Assert.Equal("create | write | flush | backup | backup-replace | " + tail, writes[1]);
        // The settings write has the same order without the two backup steps.
        Assert.Equal("create | write | flush | " + tail, writes[2]);
    }

    [Fact]
    public void EachSaveUsesItsOwnTemporaryNameAndLeftoversAreRemovedAtStart()
    {
        string folder = NewFolder("temps");
        try
        {
            var names = new HashSet<string>();
            // At the "replace" step the temporary file still has its own name, so this is the
            // moment to note it. Three writes must leave three names in the set; a reused name
            // would leave fewer.
            AtomicFile.FaultInjector = s =>
            {
                if (s == "replace")
                {
                    foreach (var f in Directory.GetFiles(folder, "player_data" + AtomicFile.TempMarker + "*"))
                    {
                        names.Add(f);
                    }
                }
            };
            try
            {
                for (int i = 0; i < 3; i++)
                {
                    AtomicFile.WriteAllText(Path.Combine(folder, "player_data"), "{}" + i);
                }
            }
            finally
            {
                AtomicFile.FaultInjector = null;
            }
            Assert.Equal(3, names.Count);

            // Two leftovers pair a data file's name with the marker and twelve hex digits. The
            // third differs in both its base name and its ending, and must be neither counted nor
            // deleted.
            string stale = Path.Combine(folder, "player_data" + AtomicFile.TempMarker + "0123456789ab");
            string staleSettings = Path.Combine(folder, "settings.txt" + AtomicFile.TempMarker + "ba9876543210");
            string notOurs = Path.Combine(folder, "notes" + AtomicFile.TempMarker + "mine");
            File.WriteAllText(stale, "{\"weap");
            File.WriteAllText(staleSettings, "Start");
            File.WriteAllText(notOurs, "keep me");
            Assert.Equal(2, AtomicFile.RemoveStaleTemporaries(folder));
            Assert.False(File.Exists(stale));
            Assert.False(File.Exists(staleSettings));
            Assert.True(File.Exists(notOurs));
            // The loop wrote "{}0", "{}1" and "{}2", so the last write stands and the clean-up has
            // not touched the real file.
            Assert.Equal("{}2", File.ReadAllText(Path.Combine(folder, "player_data")));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AFolderNamedLikeTheBackupDoesNotStopSaves()
    {
        using var run = new GameTestRun();
        ResourceDataLoader.Instance.SavePlayerDataToTextFile();
        // The file has to go first, since a folder cannot be created where a file of that name
        // exists.
        File.Delete(run.PlayerFilePath + ".bak");
        Directory.CreateDirectory(run.PlayerFilePath + ".bak");
        Log.CaptureLines(true);
        for (int coins = 10; coins <= 30; coins += 10)
        {
            run.Player.Coin.SetValue(coins);
            // Reloading makes the check below read what reached the disk. After a failed save the
            // coins would fall back to the previous value.
            ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
            Assert.Equal(coins, run.Player.Coin.GetValue());
        }
        // The list is fetched while capture is on, so the checks do not depend on what Captured
        // holds afterwards.
        var lines = Log.Captured!;
        Log.CaptureLines(false);
        Assert.DoesNotContain(lines, l => l.StartsWith("Failed to SaveFile", StringComparison.Ordinal));
        // Said once, not at every save.
        Assert.Single(lines, l => l.StartsWith("Could not keep the previous save as " + run.PlayerFilePath + ".bak", StringComparison.Ordinal));
        Assert.True(Directory.Exists(run.PlayerFilePath + ".bak"));
        Assert.Empty(Directory.GetFiles(run.DataFolder, "*" + AtomicFile.TempMarker + "*"));
        using var again = new GameTestRun(run.DataFolder);
        Assert.Equal(30, again.Player.Coin.GetValue());
    }

    /// <summary>
    /// Waits for umount to end, because callers delete the folder next and a folder cannot be
    /// removed while something is mounted on it.
    /// </summary>
    internal static void Unmount(string folder)
    {
        using var p = Process.Start("umount", folder);
        p.WaitForExit();
    }

    /// <summary>Fills the disk until fewer than keepFree bytes are left.</summary>
    static void FillDisk(string folder, long keepFree)
    {
        string filler = Path.Combine(folder, "filler");
        // Append lets a second call add to the same filler. Creating the file anew would give back
        // the space already taken.
        using var f = new FileStream(filler, FileMode.Append);
        var block = new byte[1024];
        while (new DriveInfo(folder).AvailableFreeSpace > keepFree)
        {
            try
            {
                f.Write(block);
                // Flushed block by block so that the free space read by the loop counts what was
                // just written.
                f.Flush(true);
            }
            catch (IOException)
            {
                // A full disk is an expected end here, and with keepFree at 0 the loop may finish
                // this way.
                break;
            }
        }
    }

    [SmallDiskFact]
    public void AFullDiskNeverTearsTheRecordAndRoomForOneFileStillSavesWithoutTheBackup()
    {
        string folder = NewFolder("full");
        Assert.True(SmallDiskFactAttribute.Mount(folder, out string? why), why);
        try
        {
            using var run = new GameTestRun(folder);
            run.Player.Coin.SetValue(100);
            ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
            // The second save has a previous record to keep, which gives the .bak checked below.
            ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
            Assert.True(File.Exists(run.PlayerFilePath + ".bak"));

            // Room for one small file (a tmpfs counts whole pages): the new record, not its backup.
            FillDisk(folder, 4096 + 2048);
            // With 4096-byte pages, free space falls in whole pages: 8192 is above the 6144 asked
            // for, so filling goes on, and 4096 is below it, so filling stops with one page left.
            Log.CaptureLines(true);
            run.Player.Coin.SetValue(200);
            ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
            Assert.Equal(200, run.Player.Coin.GetValue());
            Assert.Contains(Log.Captured!, l => l.StartsWith("Could not keep the previous save as ", StringComparison.Ordinal));
            Assert.DoesNotContain(Log.Captured!, l => l.StartsWith("Failed to SaveFile", StringComparison.Ordinal));

            // No room at all: the save fails and says so, and the last record stays whole.
            FillDisk(folder, 0);
            // Drops the lines of the save that worked, so the failure found below belongs to this
            // one.
            Log.Captured!.Clear();
            run.Player.Coin.SetValue(300);
            ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
            Assert.Contains(Log.Captured!, l => l.StartsWith("Failed to SaveFile to + ", StringComparison.Ordinal));
            Log.CaptureLines(false);
            // The reload replaced the unsaved 300 with the 200 still on disk.
            Assert.Equal(200, run.Player.Coin.GetValue());
            Assert.Null(ResourceDataLoader.ParsePlayer(File.ReadAllText(run.PlayerFilePath)).problem);
            Assert.Empty(Directory.GetFiles(folder, "*" + AtomicFile.TempMarker + "*"));
        }
        finally
        {
            // The run is declared inside the try, so it is disposed before this block starts.
            // Unmounting must come before the delete.
            Log.CaptureLines(false);
            Engine.Engine.Reset();
            Unmount(folder);
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void OneCopyOwnsTheDataFolderAtATime()
    {
        string folder = NewFolder("lock");
        try
        {
            Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryAcquire(folder, out var first, out _));
            // The lock also holds within one process: a second attempt here is refused and gets
            // null.
            Assert.Equal(DataFolderLock.Outcome.HeldByAnother, DataFolderLock.TryAcquire(folder, out var second, out _));
            Assert.Null(second);
            second?.Dispose();

            // Another process meets the same lock and stops before touching anything.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", typeof(SaveWorker).Assembly.Location, "save-worker", folder })
            {
                psi.ArgumentList.Add(a);
            }
            using (var p = Process.Start(psi)!)
            {
                Assert.Equal("locked", p.StandardOutput.ReadLine());
                p.WaitForExit();
                // The worker reports a held lock both by its printed word and by exit code 3.
                Assert.Equal(3, p.ExitCode);
            }
            Assert.False(File.Exists(Path.Combine(folder, "player_data")));

            // Disposing releases the folder, so the next attempt must succeed.
            first!.Dispose();
            Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryAcquire(folder, out var third, out _));
            third!.Dispose();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

/// <summary>A test that needs a small disk of its own (a 64 KB tmpfs); skipped, with the reason, where one cannot be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    /// <summary>
    /// Null means a small disk can be mounted; other values are the reason to skip. Lazy runs the
    /// probe once, however often the attribute is constructed.
    /// </summary>
    static readonly Lazy<string?> unavailable = new(Probe);

    public SmallDiskFactAttribute()
    {
        if (unavailable.Value != null)
        {
            Skip = unavailable.Value;
        }
    }

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a small disk needs a Linux tmpfs";
        }
        string folder = Path.Combine(Path.GetTempPath(), "brakko-probe-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        try
        {
            if (!Mount(folder, out string? why))
            {
                return why;
            }
            // The probe really mounts, since being on Linux does not prove the right to do so, and
            // then undoes it before the folder is deleted.
            DurabilityTests.Unmount(folder);
            return null;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    public static bool Mount(string folder, out string? why)
    {
        why = null;
        try
        {
            var psi = new ProcessStartInfo("mount") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder })
            {
                psi.ArgumentList.Add(a);
            }
            using var p = Process.Start(psi)!;
            // Read to the end before waiting, because mount could block on a full error pipe while
            // this process waits for it to exit.
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                why = "cannot mount a small tmpfs for a full disk here: " + err.Trim();
                return false;
            }
            return true;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws this when the command cannot be started, so a machine without
            // mount skips the tests instead of failing them.
            why = "no mount command for a small tmpfs: " + e.Message;
            return false;
        }
    }
}
