/*
 * Runs the program under the user id Player against a data folder prepared, as administrator, in
 * one of six situations. Where the folder can be locked, the test process takes the lock itself
 * and so stands in for the first copy; the program must then refuse to start. In the other two
 * situations no lock is taken and the program must play without saving. Snapshots from before and
 * after the run are compared in both branches, so the preparation and the locking have to be
 * finished before the first one.
 */
using System.Runtime.InteropServices;
using Brakko.Engine;

namespace Brakko.Desktop.Tests;

/// <summary>The real program, run as a player without the administrator's rights, against data folders it cannot own:
/// whatever is done to the lock file, a second copy is refused while the first runs, and a folder it cannot lock, read or
/// write is played without saving, with a notice on screen and nothing changed there.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DataFolderAccessTests
{
    /// <summary>The player: a user id of its own, so that permission bits apply (they do not to the administrator).</summary>
    const int Player = 48211;

    /// <summary>
    /// SetLastError keeps the C error number, which Own puts into its failure message.
    /// </summary>
    [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    static extern int Chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int owner, int group);

    static void Own(string path, int user)
    {
        // chown returns 0 on success. The one number serves as both user and group id, so the
        // folder's group is the player's own too.
        Assert.True(Chown(path, user, user) == 0, "chown " + path + ": " + Marshal.GetLastPInvokeError());
    }

    /// <summary>
    /// The coin and best score are read as value minus offset, so this player has 5 coins and a
    /// best score of 40.
    /// </summary>
    const string Record = "{\"weaponUnlockId\":[1,33],\"weaponNextUnlockId\":[9],\"coin\":{\"offset\":0,\"value\":5},\"bestScore\":{\"offset\":0,\"value\":40}}";

    /// <summary>Every entry of the folder with its contents, to show that a run changed nothing.</summary>
    static SortedDictionary<string, string> Snapshot(string folder)
    {
        var seen = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in Directory.GetFileSystemEntries(folder))
        {
            // A subfolder is noted only as present, since it cannot be read as text. The
            // administrator can read files whose permission bits shut the player out, so the
            // snapshot works in every situation.
            seen[Path.GetFileName(e)] = Directory.Exists(e) ? "<folder>" : File.ReadAllText(e);
        }
        // The folder's own permissions count as content, so a program that opened them up to get
        // in would fail the comparison.
        seen["<mode>"] = File.GetUnixFileMode(folder).ToString();
        return seen;
    }

    /// <summary>
    /// Each string must match a case label in the test's switch exactly: an unmatched one would
    /// prepare nothing and run as a plain second copy.
    /// </summary>
    public static TheoryData<string> LockCases => new()
    {
        "lock file unreadable",
        "lock file is a folder",
        "lock file of another user",
        "lock file deleted while the first runs",
        "read-only folder holding a lock file",
        "folder unreadable",
    };

    [OtherUserWindowTheory]
    [MemberData(nameof(LockCases))]
    public void NoLockFileLetsASecondCopyInAndAFolderThatCannotBeOwnedIsPlayedWithoutSaving(string situation)
    {
        string root = Path.Combine(Path.GetTempPath(), "brakko-test-access-" + Guid.NewGuid().ToString("N")[..8]);
        string home = Path.Combine(root, "home");
        string data = Path.Combine(root, "data");
        string lockFile = Path.Combine(data, DataFolderLock.FileName);
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(data);
        Own(home, Player);
        Own(data, Player);
        File.WriteAllText(Path.Combine(data, "player_data"), Record);
        File.WriteAllText(Path.Combine(data, "settings.txt"), "StartLevel=3\n");
        Own(Path.Combine(data, "player_data"), Player);
        Own(Path.Combine(data, "settings.txt"), Player);
        DataFolderLock? first = null;
        // True expects a refusal with exit code 3; the two situations where the folder cannot be
        // locked set it to false and expect a normal game.
        bool secondCopy = true;
        switch (situation)
        {
            case "lock file unreadable":
                File.WriteAllText(lockFile, "");
                Own(lockFile, Player);
                File.SetUnixFileMode(lockFile, UnixFileMode.None);
                break;
            case "lock file is a folder":
                Directory.CreateDirectory(lockFile);
                // Not handed to the player, so the folder in the lock file's place stays the
                // administrator's.
                break;
            case "lock file of another user":
                File.WriteAllText(lockFile, "");
                // Own is left out on purpose: the file stays the administrator's, and owner-only
                // read and write keep the player from opening it.
                File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                break;
            case "lock file deleted while the first runs":
                File.WriteAllText(lockFile, "");
                Own(lockFile, Player);
                break;
            case "read-only folder holding a lock file":
                File.WriteAllText(lockFile, "");
                Own(lockFile, Player);
                // Read and enter for everyone, write for nobody: the player can list the folder
                // and read its files but cannot create or delete an entry.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute |
                    UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                secondCopy = false;
                break;
            case "folder unreadable":
                File.SetUnixFileMode(data, UnixFileMode.None);
                secondCopy = false;
                break;
        }
        if (secondCopy)
        {
            Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryAcquire(data, out first, out _));
            if (situation == "lock file deleted while the first runs")
            {
                // The lock is still held through first while its file name is gone, so the program
                // cannot rely on finding the file to notice the other copy.
                File.Delete(lockFile);
            }
        }
        // Taken after the lock and the deletion, so that the test's own changes are not blamed on
        // the program.
        var before = Snapshot(data);
        string shot = Path.Combine(home, "shot.png");
        try
        {
            // The screenshot, HOME and TMPDIR all point to a folder the player owns outside the
            // data folder, so what is written there cannot disturb the comparison.
            using var run = ProgramRun.Run(["--size", "540x960", "--data-dir", data, "--screenshot", shot, "--at-frame", "30", "--exit-after-frames", "35"],
                XDisplay.Get(), addDataDir: false, limit: TimeSpan.FromSeconds(60), user: Player,
                environment: new Dictionary<string, string> { ["HOME"] = home, ["TMPDIR"] = home });
            var pic = Picture.Load(shot);
            if (secondCopy)
            {
                Assert.True(run.ExitCode == 3, "expected exit code 3\n" + run.Describe());
                Assert.Contains("Brakko is already running with the data folder " + data, run.StdErr);
                Assert.True(pic.Share(80, 270, 460, 310, Hue.Coral) > 0.2, "no coral title on the message: " + pic.Describe(270, 290));
                // The refused copy may add this one log. Reading it fails if it is missing, and
                // its text is accepted as found; any other difference still fails below.
                before["brakko-second-copy.log"] = File.ReadAllText(Path.Combine(data, "brakko-second-copy.log"));
            }
            else
            {
                Assert.True(run.ExitCode == 0, "expected exit code 0\n" + run.Describe());
                Assert.Contains("Playing without saving: the data folder " + data, run.StdErr);
                string notice = situation == "folder unreadable"
                    ? "Your progress cannot be read or saved. This session saves nothing."
                    : "Your progress cannot be saved. This session saves nothing.";
                Assert.Contains("Save notice shown: " + notice, run.StdErr);
                Assert.DoesNotContain("already running", run.StdErr, StringComparison.Ordinal);
                // The notice's ribbon and its OK button over the start menu.
                Assert.True(pic.Share(140, 325, 400, 365, Hue.Coral) > 0.5, "no notice ribbon: " + pic.Describe(270, 345));
                Assert.True(pic.Share(190, 525, 350, 570, Hue.Teal) > 0.5, "no OK button: " + pic.Describe(270, 547));
            }
            Assert.Equal(before, Snapshot(data));
        }
        finally
        {
            // Stays null where no lock was taken; otherwise the lock is released before its folder
            // is deleted.
            first?.Dispose();
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(root, true);
        }
    }
}

/// <summary>A table of window cases run as another user: skipped unless windows can be shown, this is Linux, the tests run
/// as the administrator (who alone may run a program as someone else) and setpriv is there.</summary>
public sealed class OtherUserWindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// A Skip left null lets the cases run. The checks go in order and the first that fails gives
    /// the reason shown.
    /// </summary>
    public OtherUserWindowTheoryAttribute()
    {
        if (XDisplay.Unavailable != null)
        {
            Skip = XDisplay.Unavailable;
        }
        else if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Skip = "Running the program as another user needs Linux and the administrator.";
        }
        else if (!File.Exists("/usr/bin/setpriv") && !File.Exists("/bin/setpriv"))
        {
            Skip = "Running the program as another user needs setpriv (apt-get install util-linux).";
        }
    }
}
