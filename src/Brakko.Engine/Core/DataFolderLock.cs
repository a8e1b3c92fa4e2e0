namespace Brakko.Engine;

/// <summary>One running copy owns the data folder: it holds an exclusive lock on a file there for as long as it runs.
/// The system drops the lock when the process ends, however it ends, so a crash never leaves the folder locked.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "brakko.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream, string folder)
    {
        this.stream = stream;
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

    /// <summary>Takes the folder's lock. HeldByAnother when another running copy has it; Unavailable when the lock file
    /// cannot be made at all (an unwritable folder), in which case the caller carries on without one.</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive lock on the open file: on Linux and macOS an advisory lock, on Windows a
            // sharing mode; either way a second open fails while the first is held.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(fs, folder);
            return Outcome.Taken;
        }
        catch (IOException e) when (Path.Exists(path) && IsSharingViolation(e))
        {
            problem = e.Message;
            return Outcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    static bool IsSharingViolation(IOException e)
    {
        // Windows reports ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION; Unix reports EWOULDBLOCK through the same type.
        int code = e.HResult & 0xFFFF;
        return code is 32 or 33 || e.GetType() == typeof(IOException);
    }

    public void Dispose() => stream.Dispose();
}
