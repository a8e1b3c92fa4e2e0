using System.Globalization;

namespace Brakko.Engine;

/// <summary>Writes a file so that a crash, a power cut or a full disk leaves either the old or the new contents, never
/// a torn file: a uniquely named temporary file in the same folder, flushed to disk, renamed over the target, then the
/// folder flushed so the rename itself is on disk.</summary>
public static class AtomicFile
{
    /// <summary>Marks the temporary files of a write: "player_data.tmp-1a2b3c4d".</summary>
    public const string TempMarker = ".tmp-";

    /// <summary>Hook for tests: called between the steps of a write with the step's name; throwing simulates a failure there.</summary>
    public static Action<string>? FaultInjector { get; set; }

    /// <summary>Set when another running copy owns the data folder: every write is refused, so that copy is left alone.</summary>
    public static string? WritesRefused { get; set; }

    static readonly HashSet<string> backupWarned = new(StringComparer.Ordinal);

    /// <summary>Writes text (UTF-8, no byte-order mark) durably in place of the target. When backupPath is given, the
    /// previous target is kept there first, also atomically; that copy is an extra, so its failure is logged and the new
    /// file still goes in place.</summary>
    public static void WriteAllText(string path, string contents, string? backupPath = null)
    {
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(contents), backupPath);
    }

    public static void WriteAllBytes(string path, byte[] bytes, string? backupPath = null)
    {
        if (WritesRefused != null)
        {
            throw new IOException(WritesRefused);
        }
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        DataPaths.CreateFolder(dir);
        var (tmp, held) = WriteTemporary(full, bytes, true);
        try
        {
            if (backupPath != null)
            {
                KeepBackup(full, Path.GetFullPath(backupPath));
            }
            FaultInjector?.Invoke("replace");
            // A rename within one folder replaces the target in one step.
            Replace(tmp, full, ref held);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        finally
        {
            held?.Dispose();
        }
        FaultInjector?.Invoke("sync-folder");
        if (!SafeFile.SyncFolder(dir))
        {
            Log.Warning("Could not flush the folder " + dir + " to disk after saving " + full + ".");
        }
        FaultInjector?.Invoke("done");
    }

    /// <summary>Writes the bytes to a new temporary file beside the target and flushes it to disk; returns its path and, on
    /// Linux and macOS, the still open file, whose lock tells a start-up clean-up that this write is still going on.</summary>
    static (string path, FileStream? held) WriteTemporary(string target, ReadOnlySpan<byte> bytes, bool injectFaults)
    {
        string tmp = target + TempMarker + Guid.NewGuid().ToString("N")[..12];
        if (injectFaults)
        {
            FaultInjector?.Invoke("create");
        }
        FileStream? stream = null;
        try
        {
            stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            if (!OperatingSystem.IsWindows())
            {
                // The runtime takes this lock too unless told not to; the clean-up must be able to count on it.
                UnixFolders.Lock(stream.SafeFileHandle, out _);
            }
            if (injectFaults)
            {
                FaultInjector?.Invoke("write");
            }
            stream.Write(bytes);
            if (injectFaults)
            {
                FaultInjector?.Invoke("flush");
            }
            stream.Flush(true);
        }
        catch
        {
            CloseQuietly(stream);
            TryDelete(tmp);
            throw;
        }
        if (OperatingSystem.IsWindows())
        {
            // Windows renames no file that is open without sharing.
            stream.Dispose();
            return (tmp, null);
        }
        return (tmp, stream);
    }

    /// <summary>Closes a file whose write already failed; closing flushes what is buffered, which fails again on a full disk.</summary>
    static void CloseQuietly(FileStream? stream)
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write's own failure is the one reported.
        }
    }

    /// <summary>Renames the temporary file over the target; the lock on it is let go only once it has its new name.</summary>
    static void Replace(string tmp, string target, ref FileStream? held)
    {
        File.Move(tmp, target, true);
        held?.Dispose();
        held = null;
    }

    /// <summary>Copies the current target to the backup through a temporary file of its own. Best effort: a backup that
    /// cannot be written (a folder in its place, a full disk) must never block the save itself.</summary>
    static void KeepBackup(string target, string backupPath)
    {
        var current = SafeFile.Read(target, SafeFile.SmallFileLimit * 4);
        if (current.Status == FileReadStatus.Missing)
        {
            return;
        }
        string? tmp = null;
        FileStream? held = null;
        try
        {
            if (!current.Ok)
            {
                throw new IOException("the current file cannot be copied: " + current.Problem);
            }
            FaultInjector?.Invoke("backup");
            (tmp, held) = WriteTemporary(backupPath, current.Bytes, false);
            FaultInjector?.Invoke("backup-replace");
            Replace(tmp, backupPath, ref held);
            tmp = null;
            lock (backupWarned)
            {
                backupWarned.Remove(backupPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            held?.Dispose();
            if (tmp != null)
            {
                TryDelete(tmp);
            }
            bool first;
            lock (backupWarned)
            {
                first = backupWarned.Add(backupPath);
            }
            if (first)
            {
                Log.Warning("Could not keep the previous save as " + backupPath + "; saving without it. Message = " + e.Message);
            }
        }
    }

    /// <summary>Removes temporary files that an interrupted write left in the folder. Only for the folder's owner, and only
    /// files nobody is writing: a write holds its temporary file locked until it has been renamed into place, so one that
    /// can be locked here was left by a write that ended without finishing.</summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        int removed = 0;
        int kept = 0;
        try
        {
            foreach (string f in Directory.EnumerateFiles(folder, "*" + TempMarker + "*"))
            {
                string name = Path.GetFileName(f);
                int at = name.LastIndexOf(TempMarker, StringComparison.Ordinal);
                if (at <= 0 || !IsTempTag(name.AsSpan(at + TempMarker.Length)))
                {
                    continue;
                }
                if (!TryDeleteUnused(f))
                {
                    kept++;
                }
                else
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not look for leftover temporary files in " + folder + ". Message = " + e.Message);
        }
        if (removed > 0)
        {
            Log.Info("Removed " + removed.ToString(CultureInfo.InvariantCulture) + " temporary file(s) left by an interrupted save in " + folder + ".");
        }
        if (kept > 0)
        {
            Log.Warning("Left " + kept.ToString(CultureInfo.InvariantCulture) + " temporary file(s) in " + folder + " alone: a save may still be writing them.");
        }
        return removed;
    }

    /// <summary>Deletes the temporary file when no write holds it. Windows refuses to delete a file open without sharing.</summary>
    static bool TryDeleteUnused(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return TryDelete(path);
        }
        Microsoft.Win32.SafeHandles.SafeFileHandle? handle = null;
        try
        {
            if (UnixFolders.OpenLocked(path, out handle, out _) != LockResult.Locked)
            {
                return false;
            }
            // Names are never reused, so the name still holds the file locked here, or nothing at all.
            return TryDelete(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        finally
        {
            handle?.Dispose();
        }
    }

    static bool IsTempTag(ReadOnlySpan<char> tag)
    {
        if (tag.Length != 12)
        {
            return false;
        }
        foreach (char c in tag)
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }
        return true;
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
