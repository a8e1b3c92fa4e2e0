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
        Directory.CreateDirectory(dir);
        string tmp = WriteTemporary(full, bytes, true);
        try
        {
            if (backupPath != null)
            {
                KeepBackup(full, Path.GetFullPath(backupPath));
            }
            FaultInjector?.Invoke("replace");
            // A rename within one folder replaces the target in one step.
            File.Move(tmp, full, true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        FaultInjector?.Invoke("sync-folder");
        if (!SafeFile.SyncFolder(dir))
        {
            Log.Warning("Could not flush the folder " + dir + " to disk after saving " + full + ".");
        }
        FaultInjector?.Invoke("done");
    }

    /// <summary>Writes the bytes to a new temporary file beside the target and flushes it to disk; returns its path.</summary>
    static string WriteTemporary(string target, ReadOnlySpan<byte> bytes, bool injectFaults)
    {
        string tmp = target + TempMarker + Guid.NewGuid().ToString("N")[..12];
        if (injectFaults)
        {
            FaultInjector?.Invoke("create");
        }
        try
        {
            using var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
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
            TryDelete(tmp);
            throw;
        }
        return tmp;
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
        try
        {
            if (!current.Ok)
            {
                throw new IOException("the current file cannot be copied: " + current.Problem);
            }
            FaultInjector?.Invoke("backup");
            tmp = WriteTemporary(backupPath, current.Bytes, false);
            FaultInjector?.Invoke("backup-replace");
            File.Move(tmp, backupPath, true);
            tmp = null;
            lock (backupWarned)
            {
                backupWarned.Remove(backupPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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

    /// <summary>Removes temporary files that an interrupted write left in the folder. Only for the folder's owner: another
    /// running copy's write in progress would look the same.</summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        int removed = 0;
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
                if (TryDelete(f))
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
        return removed;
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
