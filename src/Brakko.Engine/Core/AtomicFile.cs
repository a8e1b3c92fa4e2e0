namespace Brakko.Engine;

/// <summary>Writes a file so that a crash or a full disk leaves either the old or the new contents, never a torn file.</summary>
public static class AtomicFile
{
    /// <summary>Hook for tests: called between the steps of a write with the step's name; throwing simulates a failure there.</summary>
    public static Action<string>? FaultInjector { get; set; }

    /// <summary>Writes text (UTF-8, no byte-order mark) to a temporary file beside the target, flushes it, then replaces the target.
    /// When backupPath is given, the previous target is kept there.</summary>
    public static void WriteAllText(string path, string contents, string? backupPath = null)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        FaultInjector?.Invoke("create");
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            byte[] bytes = new System.Text.UTF8Encoding(false).GetBytes(contents);
            FaultInjector?.Invoke("write");
            stream.Write(bytes, 0, bytes.Length);
            FaultInjector?.Invoke("flush");
            stream.Flush(true);
        }
        FaultInjector?.Invoke("replace");
        if (backupPath != null && File.Exists(path))
        {
            // Copy, not move: the target must exist at every instant.
            File.Copy(path, backupPath, true);
            FaultInjector?.Invoke("backup");
        }
        // A rename within one folder replaces the target in one step.
        File.Move(tmp, path, true);
        FaultInjector?.Invoke("done");
    }
}
