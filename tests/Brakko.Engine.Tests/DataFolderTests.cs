/*
 * Exercises the engine's folder and file code against real files under Linux: the private
 * temporary folder, the flushing of new folders, and the clearing of abandoned temporary files.
 * Each test works inside one freshly named parent folder, made by the constructor and deleted by
 * Dispose. Two of the tests watch or pause the engine through static hooks on SafeFile and
 * AtomicFile, so these hooks must be cleared again before the next test runs. Owners are set and
 * read outside .NET's file API, through libc and the stat program.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Brakko.Engine;

namespace Brakko.Engine.Tests;

/// <summary>The folders the game writes in: a temporary folder nobody else can hold for us, new folders that survive a power
/// cut, and temporary files removed at start only when no write holds them.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Mode 0700. The test compares for equality, so one extra bit for the group or for others
    /// fails it.
    /// </summary>
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// The eight hex digits of a new GUID keep runs apart, so leftovers of an interrupted run are
    /// not met again.
    /// </summary>
    readonly string parent = Path.Combine(Path.GetTempPath(), "brakko-test-folders-" + Guid.NewGuid().ToString("N")[..8]);

    public DataFolderTests() => Directory.CreateDirectory(parent);

    /// <summary>
    /// Both hooks are static and would outlive this instance: a hook left set would be called by
    /// later tests' writes, with lists and events that belong to a finished test.
    /// </summary>
    public void Dispose()
    {
        AtomicFile.FaultInjector = null;
        SafeFile.FolderSynced = null;
        Directory.Delete(parent, true);
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure, which is why the caller asserts on the result.
    /// </summary>
    [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    static extern int Chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int owner, int group);

    [DllImport("libc", EntryPoint = "geteuid")]
    static extern uint GetEuid();

    /// <summary>
    /// Gives the owner's numeric id as text, to be compared with the effective user id. The output
    /// is read to its end before the wait, so a full pipe cannot hold the child back.
    /// </summary>
    static string OwnerOf(string path)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%u", path]) { RedirectStandardOutput = true };
        using var p = System.Diagnostics.Process.Start(psi)!;
        string owner = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return owner;
    }

    [Theory]
    [InlineData("none yet")]
    [InlineData("ours, open to everyone")]
    [InlineData("a planted link")]
    [InlineData("a planted file")]
    [InlineData("another user's folder")]
    public void TheTemporaryFolderIsTheUsersOwnAndOnlyTheyCanOpenIt(string found)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string uid = GetEuid().ToString(CultureInfo.InvariantCulture);
        string usual = Path.Combine(parent, "Brakko-" + uid);
        string elsewhere = Path.Combine(parent, "someone-elses");
        Directory.CreateDirectory(elsewhere);
        // True where the usual name is taken by something that must not be used, so a different
        // folder is expected. The two cases that may use the usual name set it to false.
        bool refused = true;
        switch (found)
        {
            case "none yet":
                refused = false;
                break;
            case "ours, open to everyone":
                Directory.CreateDirectory(usual);
                // 0x1FF is octal 0777. It is set in a separate call because a mode given at
                // creation is cut down by the umask, and the folder has to be open to everyone
                // before the call under test narrows it to 0700.
                File.SetUnixFileMode(usual, (UnixFileMode)0x1FF);
                refused = false;
                break;
            case "a planted link":
                // The target exists and is a folder, so a check that follows links would take the
                // planted name for a good folder.
                File.CreateSymbolicLink(usual, elsewhere);
                break;
            case "a planted file":
                File.WriteAllText(usual, "");
                break;
            case "another user's folder":
                if (!Environment.IsPrivilegedProcess)
                {
                    // Only the administrator can give a folder away.
                    return;
                }
                Directory.CreateDirectory(usual, (UnixFileMode)0x1FF);
                Assert.Equal(0, Chown(usual, 48211, 48211));
                break;
        }

        string used = DataPaths.PrivateTemporaryFolder(parent);

        // From here the same demands hold for the usual folder and for its replacement: directly
        // under the parent, same name prefix, a real folder and not a link, mode 0700, owned by
        // this user.
        Assert.Equal(refused, used != usual);
        Assert.Equal(parent, Path.GetDirectoryName(used));
        Assert.StartsWith("Brakko-" + uid, Path.GetFileName(used), StringComparison.Ordinal);
        Assert.Null(new DirectoryInfo(used).LinkTarget);
        Assert.True(Directory.Exists(used));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(used));
        Assert.Equal(uid, OwnerOf(used));
        // Nothing may have been created through the planted link.
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        if (found == "a planted link")
        {
            // The link itself is left where it was; the engine steps aside and does not delete it.
            Assert.NotNull(new FileInfo(usual).LinkTarget);
        }
        // A second start finds the same folder again.
        if (!refused)
        {
            Assert.Equal(used, DataPaths.PrivateTemporaryFolder(parent));
        }
    }

    [Fact]
    public void NewFoldersAreFlushedIntoTheirParents()
    {
        var synced = new List<string>();
        SafeFile.FolderSynced = dir =>
        {
            lock (synced)
            {
                synced.Add(dir);
            }
        };
        string data = Path.Combine(parent, "share", "Brakko");
        // The first start makes the data folder, the first game its replays folder.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryAcquire(data, out var held, out _));
        held!.Dispose();
        // A new folder is an entry in its parent, so the parent is what gets flushed, outermost
        // first: parent for "share", then "share" for "Brakko".
        Assert.Equal([parent, Path.Combine(parent, "share")], synced);
        synced.Clear();
        AtomicFile.WriteAllText(Path.Combine(data, "replays", "last.replay"), "replay");
        // The data folder gained "replays", and "replays" gained the file, so both are flushed in
        // that order.
        Assert.Equal([data, Path.Combine(data, "replays")], synced);
    }

    [Fact]
    public void ATemporaryFileIsRemovedAtStartOnlyWhenNoWriteHoldsIt()
    {
        string target = Path.Combine(parent, "player_data");
        // Has the marker of a temporary file but no open writer, as a write cut off halfway would
        // leave it.
        string abandoned = target + AtomicFile.TempMarker + "0123456789ab";
        File.WriteAllText(abandoned, "{\"coi");
        using var paused = new ManualResetEventSlim();
        using var resume = new ManualResetEventSlim();
        // Declared before the hook so that the lambda can capture it. Comparing it with the
        // current thread limits the pause to this one writer.
        Thread? writer = null;
        AtomicFile.FaultInjector = step =>
        {
            // Held just before the rename: the temporary file is whole and still has its temporary name.
            if (Thread.CurrentThread == writer && step == "replace")
            {
                paused.Set();
                // The time limit lets the writer end even if the test fails before it sets resume.
                resume.Wait(TimeSpan.FromSeconds(30));
            }
        };
        writer = new Thread(() => AtomicFile.WriteAllText(target, "{\"coin\":7}"));
        writer.Start();
        Assert.True(paused.Wait(TimeSpan.FromSeconds(30)));
        string inProgress = Assert.Single(Directory.GetFiles(parent, "*" + AtomicFile.TempMarker + "*"), f => f != abandoned);

        // Both files match by name, so a count of 1 shows that the choice rests on whether a
        // writer still holds the file.
        Assert.Equal(1, AtomicFile.RemoveStaleTemporaries(parent));

        Assert.False(File.Exists(abandoned));
        Assert.True(File.Exists(inProgress));
        resume.Set();
        // Once released, the rename must still succeed: the target holds the whole text and no
        // temporary name is left over.
        Assert.True(writer.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal("{\"coin\":7}", File.ReadAllText(target));
        Assert.Empty(Directory.GetFiles(parent, "*" + AtomicFile.TempMarker + "*"));
    }
}
