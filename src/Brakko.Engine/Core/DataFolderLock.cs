using Microsoft.Win32.SafeHandles;

namespace Brakko.Engine;

/// <summary>One running copy owns the data folder for as long as it runs. On Linux and macOS the lock is the system's
/// own lock on the folder itself, so nothing done to the files in it (an unreadable or foreign lock file, a folder in its
/// place, deleting it) lets a second copy in. Windows locks an open file there, which the system will not let anyone
/// delete while it is held. Either way the system drops the lock when the process ends, however it ends.</summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file on Windows; elsewhere the folder itself is locked and no file is made.</summary>
    public const string FileName = "brakko.lock";

    readonly IDisposable handle;

    DataFolderLock(IDisposable handle, string folder)
    {
        this.handle = handle;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>What became of an attempt to take the lock.</summary>
    public enum Outcome
    {
        Taken,
        HeldByAnother,
        Unavailable,
    }

    /// <summary>Takes the folder's lock. HeldByAnother only when another running copy has it; Unavailable when it cannot be
    /// taken at all (the folder cannot be made or opened, or the system has no locks there), and then the caller must not
    /// write in the folder, since another copy might be using it.</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        string full;
        try
        {
            full = Path.GetFullPath(folder);
            DataPaths.CreateFolder(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        return OperatingSystem.IsWindows() ? LockFile(full, out held, out problem) : LockFolder(full, out held, out problem);
    }

    static Outcome LockFolder(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        SafeFileHandle? fd = null;
        try
        {
            var result = UnixFolders.OpenLocked(folder, out fd, out problem);
            if (result == LockResult.Locked)
            {
                held = new DataFolderLock(fd!, folder);
                fd = null;
                return Outcome.Taken;
            }
            return result == LockResult.HeldByAnother ? Outcome.HeldByAnother : Outcome.Unavailable;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the system offers no file locks: " + e.Message;
            return Outcome.Unavailable;
        }
        finally
        {
            fd?.Dispose();
        }
    }

    static Outcome LockFile(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        try
        {
            // No sharing at all: no other open, and no delete or rename, while it is held.
            var fs = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(fs, folder);
            return Outcome.Taken;
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is 32 or 33)
        {
            // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION: another copy has it open.
            problem = e.Message;
            return Outcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => handle.Dispose();
}
